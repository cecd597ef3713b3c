using System.Runtime;
using System.Runtime.InteropServices;

namespace Rollpath.Engine;

/// <summary>
/// A full compacting collection between two frames, at a moment the game names where a short pause goes unseen
/// (the first screen shown, a level loaded and waiting for the first swipe), so that what loading left behind,
/// released pixels and the held pixels of atlas pages not drawn yet leave the process; and, every frame, a
/// collection of the youngest generation once a few MB of new objects stand since the last one. It runs only in an
/// engine where it was installed.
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

    /// <summary>Young garbage let stand between two collections of the youngest generation. The collector's own
    /// budget follows the CPU's cache (tens of MB on a large one), and every byte of it stays resident.</summary>
    public const long YoungBudgetBytes = 4 << 20;

    long allocatedAtYoung = -1;
    int youngCount;

    /// <summary>Young collections this system ran (the collector's own are not counted).</summary>
    public static int youngCollections { get; private set; }

    void IEngineSystem.OnEndOfFrame()
    {
        KeepYoungSmall();
        if (!requested) return;
        requested = false;
        SpriteAtlas.GiveUpUndrawnPixelsEverywhere();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
        collections++;
    }

    void KeepYoungSmall()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        int count = GC.CollectionCount(0);
        if (allocatedAtYoung < 0 || count != youngCount) { allocatedAtYoung = allocated; youngCount = count; return; }
        if (allocated - allocatedAtYoung < YoungBudgetBytes) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        youngCollections++;
        allocatedAtYoung = allocated;
        youngCount = GC.CollectionCount(0);
    }

    static bool trimUnavailable;

    /// <summary>Hands the native heap's free pages back to the system (glibc keeps them otherwise).</summary>
    static void TrimNativeHeap()
    {
        if (trimUnavailable || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimUnavailable = true; }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);

    void IEngineSystem.OnShutdown()
    {
        if (ReferenceEquals(installed, this)) installed = null;
    }
}
