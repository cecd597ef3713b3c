namespace Rollpath.Engine;

/// <summary>Gives every new engine its physics system and the default physics settings (gravity, layer matrix and
/// names, queries hitting triggers); the game sets its own after that.</summary>
internal static class PhysicsModule
{
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => HostInitializers.Register(OnEngineCreated);

    static void OnEngineCreated(Engine engine)
    {
        Physics.ResetSettings();
        LayerMask.ResetNames();
        PhysicsSystem.For(engine);
    }
}
