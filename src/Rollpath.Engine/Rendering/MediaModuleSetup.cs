namespace Rollpath.Engine;

/// <summary>Resets the process-wide input, screen, lighting and listener state for every new engine and gives it an
/// <see cref="AudioSystem"/> on the silent backend (a desktop host swaps in real audio).</summary>
internal static class EngineModuleSetup
{
    // The engine assembly registers its own modules as it loads, so every host gets them.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        HostInitializers.Register(OnEngineCreated);
        MaterialFile.RegisterLoaders();
    }

    static void OnEngineCreated(Engine engine)
    {
        Input.Reset();
        Screen.Reset();
        Cursor.visible = true;
        Cursor.lockState = CursorLockMode.None;
        RenderSettings.Reset();
        RenderTexture.active = null;
        AudioListener.volume = 1f;
        AudioListener.pause = false;
        engine.AddSystem(new AudioSystem(new SilentAudioBackend()));
    }
}
