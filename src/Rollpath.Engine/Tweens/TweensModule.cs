using System.Runtime.CompilerServices;

namespace Rollpath.Engine.Tweens;

static class TweensModule
{
    // a library initializer on purpose: every host created in this process drives tweens without a call
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => HostInitializers.Register(Tweening.Install);
}
