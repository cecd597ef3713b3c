using System.Runtime.CompilerServices;

namespace Rollpath.Engine.UI;

/// <summary>Registers the UI with every host and its asset types with the store.</summary>
static class UIModule
{
    // a library initializer on purpose: every host created in this process gets the UI without a call
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        HostInitializers.Register(Install);
        ComponentTypes.MarkUnique(typeof(RectTransform));
        ComponentTypes.MarkUnique(typeof(Canvas));
        SpriteAtlas.RegisterLoaders();
        Font.RegisterLoader();
    }

    static void Install(Engine engine) => UISystem.For(engine);
}
