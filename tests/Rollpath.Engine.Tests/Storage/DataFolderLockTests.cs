/*
 * Tests the lock that keeps two holders out of one data folder: refusal while held, release on
 * Dispose or when the holding process dies, and a folder that cannot be locked. TryAcquire answers
 * null on failure, and its held result tells "someone else has it" from other problems.
 */
using System.Diagnostics;

namespace Rollpath.Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void ASecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        using var dir = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(dir.path, out var problem, out var held))
        {
            Assert.NotNull(first);
            Assert.False(held);
            Assert.Null(problem);
            Assert.Null(DataFolderLock.TryAcquire(dir.path, out problem, out held));
            Assert.True(held);
            Assert.Contains(dir.path, problem);
        }
        using var next = DataFolderLock.TryAcquire(dir.path, out _, out _);
        Assert.NotNull(next);
    }

    [Fact]
    public void AKilledHolderLeavesNoLockBehind()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.path, DataFolderLock.FileName);
        // another process holds the same system lock, then dies without letting go
        using var holder = Process.Start(new ProcessStartInfo("flock", new[] { file, "sleep", "60" }) { UseShellExecute = false })!;
        // The file appears when flock opens it, slightly before the lock is taken, hence the
        // further pause below.
        for (int i = 0; i < 100 && !File.Exists(file); i++) Thread.Sleep(20);
        Thread.Sleep(100);
        Assert.Null(DataFolderLock.TryAcquire(dir.path, out _, out var held));
        Assert.True(held);
        // The sleep child inherits the open lock file, so killing flock alone would leave the lock
        // held.
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();

        DataFolderLock? after = null;
        // Retries for about a second (50 times 20 ms), as the killed child may let go slightly
        // later than its parent.
        for (int i = 0; i < 50 && after is null; i++) { after = DataFolderLock.TryAcquire(dir.path, out _, out _); if (after is null) Thread.Sleep(20); }
        Assert.NotNull(after);
        after!.Dispose();
    }

    [Fact]
    public void AFolderThatCannotHoldTheLockIsNotTakenForAHeldOne()
    {
        using var dir = new TempFolder();
        var blocked = Path.Combine(dir.path, "file");
        File.WriteAllText(blocked, "a file where the folder should be");
        Assert.Null(DataFolderLock.TryAcquire(blocked, out var problem, out var held));
        Assert.False(held);
        Assert.Contains("cannot be opened", problem);
    }
}
