/*
 * Checks that StorageNotice reports damaged or unwritable preference storage once and stays hidden
 * when there is nothing to tell. Each test sets Prefs.store to its own folder before it calls
 * Create, then steps the world, because the notice appears and hides as frames pass.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

public class StorageNoticeTests : IDisposable
{
    readonly CoreWorld world = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "rollpath-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        world.Dispose();
        // One test puts a plain file at this path, hence the two ways to delete; File.Delete does
        // nothing when the path does not exist.
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); else File.Delete(folder); } catch (IOException) { }
    }

    static bool Shown(StorageNotice n) => n.panel!.activeSelf;

    [Fact]
    public void DamagedProgressIsToldOnceWithTheFolder()
    {
        Directory.CreateDirectory(folder);
        // kLives holds text where an integer belongs, which makes the file count as damaged;
        // kWildcards is a proper number and must still read 3.
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "{\"ints\": {\"kLives\": \"7\", \"kWildcards\": 3}, \"floats\": {}, \"strings\": {}}");
        Prefs.store = PrefsStore.InFolder(folder);
        var notice = StorageNotice.Create();
        world.host.Step(2);
        Assert.True(Shown(notice));
        Assert.Contains($"Stored progress in \"{folder}\" was damaged", notice.text!.text);
        Assert.Contains("prefs.json.corrupt-", notice.text.text);
        Assert.Equal(3, Prefs.GetInt("kWildcards"));

        world.host.StepSeconds(StorageNotice.showSeconds + 1f);
        Assert.False(Shown(notice));
        world.host.StepSeconds(StorageNotice.retrySeconds * 3);
        Assert.False(Shown(notice));
        Assert.Same(notice, StorageNotice.Create());
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsToldAtOnceAndSavingGoesOnLater()
    {
        // A file in the folder's place blocks its creation without relying on access rights, which
        // differ between platforms.
        File.WriteAllText(folder, "a file where the data folder should be");
        Prefs.store = PrefsStore.InFolder(folder);
        var notice = StorageNotice.Create();
        world.host.Step(2);
        Assert.True(Shown(notice));
        Assert.Equal($"Progress cannot be saved in \"{folder}\". The game keeps trying.", notice.text!.text);

        Prefs.SetInt("kLives", 9);
        // The failed save must keep the 9 pending. Save is not called again, so only the notice's
        // own retry can write it later.
        Assert.False(Prefs.Save());
        // the folder becomes writable: the next try saves what waited, and the notice is not shown again
        File.Delete(folder);
        Directory.CreateDirectory(folder);
        world.host.StepSeconds(StorageNotice.retrySeconds + 0.5f);
        Assert.False(Prefs.store.hasUnsavedChanges);
        Assert.Null(Prefs.store.saveProblem);
        Assert.Equal(9, PrefsStore.InFolder(folder).GetInt("kLives"));
        world.host.StepSeconds(StorageNotice.showSeconds);
        Assert.False(Shown(notice));
        Assert.Single(world.log.Texts, l => l.StartsWith("StorageNotice:", StringComparison.Ordinal));
    }

    [Fact]
    public void NothingIsShownWhileAllIsWell()
    {
        // The folder does not exist yet, and that alone must not count as a problem.
        Prefs.store = PrefsStore.InFolder(folder);
        var notice = StorageNotice.Create();
        world.host.StepSeconds(1f);
        Assert.False(Shown(notice));
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json.probe")));
    }
}
