using System.Runtime;

namespace Rollpath.Engine;

/// <summary>
/// A full compacting collection between two frames, at a moment the game names where a short pause goes unseen
/// (the first screen shown, a level loaded and waiting for the first swipe), so that what loading left behind,
/// released pixels and the held pixels of atlas pages not drawn yet leave the process. It runs only in an engine where it was installed.
/// </summary>
public sealed class MemoryTidy : IEngineSystem
{
    static MemoryTidy? installed;
    bool requested;

    /// <summary>Collections run since the process started.</summary>
    public static int collections { get; private set; }

    public int order => 2000;

    /// <summary>Lets <see cref="Request"/> take effect in <paramref name="engine"/>.</summary>
    public static void Install(Engine engine)
    {
        installed = new MemoryTidy();
        engine.AddSystem(installed);
    }

    /// <summary>What a process with one window for its whole life sets up: draw-only textures leave the CPU once
    /// uploaded, and requested collections run.</summary>
    public static void InstallForOneWindow(Engine engine)
    {
        Texture2D.releaseDrawOnlyPixels = true;
        Install(engine);
    }

    /// <summary>Asks for one collection at the end of this frame; nothing without <see cref="Install"/>.</summary>
    public static void Request()
    {
        if (installed is not null) installed.requested = true;
    }

    void IEngineSystem.OnEndOfFrame()
    {
        if (!requested) return;
        requested = false;
        SpriteAtlas.GiveUpUndrawnPixelsEverywhere();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        collections++;
    }

    void IEngineSystem.OnShutdown()
    {
        if (ReferenceEquals(installed, this)) installed = null;
    }
}
