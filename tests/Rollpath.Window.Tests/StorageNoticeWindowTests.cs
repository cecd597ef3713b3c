using Rollpath.Engine;

namespace Rollpath.Window.Tests;

/// <summary>The executable on a data folder it cannot write tells the player so in the window.</summary>
[Collection("Window")]
public class StorageNoticeWindowTests
{
    readonly WindowFixture fx;

    public StorageNoticeWindowTests(WindowFixture fx) { this.fx = fx; }

    [WindowFact]
    public void AReadOnlyDataFolderIsToldOnScreen()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Rollpath.dll");
        var data = Path.Combine(fx.screenshotFolder, "read-only-data");
        Directory.CreateDirectory(data);
        // progress from an earlier run, which this one can read and not save
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\": {\"kLives\": 42}, \"floats\": {}, \"strings\": {}}");
        var shot = Path.Combine(fx.screenshotFolder, "read-only-notice.png");
        // the folder is mounted read-only for the game alone (its own user and mount namespace), which holds
        // for root too
        var (code, output) = Tools.Run("unshare", new[]
        {
            "--map-root-user", "--mount", "sh", "-c", "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" && exec \"$@\"",
            data, "dotnet", exe, "--level", "1", "--frames", "60", "--screenshot", shot, "--no-audio", "--hidden", "--data-dir", data,
        });
        if (code != 0 && output.Contains("unshare", StringComparison.Ordinal) && !File.Exists(shot))
            Assert.Fail("the read-only folder could not be set up: " + output);
        Assert.True(code == 0, output);
        Assert.Contains("Progress cannot be saved in \"" + data + "\"", output);
        Assert.Equal(42, PrefsStore.InFolder(data).GetInt("kLives")); // nothing was lost or replaced

        var tex = Texture2D.LoadFromFile(shot)!;
        float s = tex.height / 720f;
        // the banner: dark red across the bottom of the screen, with light text in its middle
        int red = 0, light = 0, all = 0;
        for (int x = (int)(tex.width / 2f - 540 * s); x < tex.width / 2f + 540 * s; x += 6)
            for (int y = (int)(10 * s); y < 74 * s; y += 3, all++)
            {
                var p = tex.GetPixel(x, y);
                if (p.r > 0.4f && p.g < 0.2f && p.b < 0.2f) red++;
                else if (p.r > 0.8f && p.g > 0.8f && p.b > 0.8f) light++;
            }
        Assert.True(red > all * 0.6, $"banner pixels: {red} of {all}");
        Assert.True(light > all * 0.02, $"text pixels in the banner: {light} of {all}");
    }
}
