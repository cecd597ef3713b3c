using System.Diagnostics;
using System.Text;
using Rollpath.Engine;

namespace Rollpath.Window.Tests;

/// <summary>
/// The shipped executable as a new player meets it: started with a fresh data folder, driven only by the X
/// server's own pointer and key events (xdotool; clicks are press and release at once), looked at through its
/// F12 screenshots and its data folder.
/// </summary>
[Collection("Window")]
public class FirstHourWindowTests
{
    readonly WindowFixture fx;

    public FirstHourWindowTests(WindowFixture fx) { this.fx = fx; }

    /// <summary>One start of the game in a window of its own at the screen's top left.</summary>
    sealed class Game : IDisposable
    {
        readonly Process process;
        readonly StringBuilder output = new();
        readonly string shots;
        public readonly string data;
        string window = "";
        string? lastFile;

        public Game(string data, IDictionary<string, string>? env = null)
        {
            this.data = data;
            shots = Path.Combine(data, "Screenshots");
            var exe = Path.Combine(AppContext.BaseDirectory, "Rollpath.dll");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { exe, "--data-dir", data, "--no-audio" }) psi.ArgumentList.Add(a);
            if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
            process = Process.Start(psi)!;
            process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var sw = Stopwatch.StartNew();
            while (window.Length == 0 && sw.Elapsed.TotalSeconds < 30 && !process.HasExited)
            {
                var (code, text) = Tools.Run("xdotool", new[] { "search", "--onlyvisible", "--pid", process.Id.ToString() }, timeoutMs: 5000);
                if (code == 0) window = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "";
                if (window.Length == 0) Thread.Sleep(200);
            }
            Assert.True(window.Length > 0, "the game's window did not appear:\n" + log);
            Xdo("windowmove", window, "0", "0");
            Xdo("windowraise", window);
        }

        public string log { get { lock (output) return output.ToString(); } }
        public bool exited => process.HasExited;
        public int exitCode => process.ExitCode;

        static void Xdo(params string[] args)
        {
            var (code, text) = Tools.Run("xdotool", args, timeoutMs: 10000);
            Assert.True(code == 0, "xdotool " + string.Join(' ', args) + ": " + text);
        }

        /// <summary>A quick click: press and release in one go.</summary>
        public void Click(int x, int y, double settle = 0.6)
        {
            Xdo("mousemove", x.ToString(), y.ToString(), "click", "1");
            Thread.Sleep(TimeSpan.FromSeconds(settle));
        }

        public void Key(string key, double settle = 0.6)
        {
            Xdo("key", key);
            Thread.Sleep(TimeSpan.FromSeconds(settle));
        }

        /// <summary>A swipe through the points, held about 0.05 s at each.</summary>
        public void Drag(params (int x, int y)[] points)
        {
            var args = new List<string> { "mousemove", points[0].x.ToString(), points[0].y.ToString(), "mousedown", "1" };
            foreach (var (x, y) in points.Skip(1)) args.AddRange(new[] { "sleep", "0.05", "mousemove", x.ToString(), y.ToString() });
            args.AddRange(new[] { "sleep", "0.05", "mouseup", "1" });
            Xdo(args.ToArray());
        }

        /// <summary>A drag that comes to rest before it lets go, so the strip does not glide on.</summary>
        public void SlowDrag((int x, int y) from, (int x, int y) to)
        {
            var args = new List<string> { "mousemove", from.x.ToString(), from.y.ToString(), "mousedown", "1" };
            for (int i = 1; i <= 12; i++)
                args.AddRange(new[] { "sleep", "0.03", "mousemove", (from.x + (to.x - from.x) * i / 12).ToString(), (from.y + (to.y - from.y) * i / 12).ToString() });
            args.AddRange(new[] { "sleep", "0.4", "mouseup", "1" });
            Xdo(args.ToArray());
        }

        /// <summary>An F12 screenshot of the game's window, read back.</summary>
        public Texture2D Shot()
        {
            int before = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Length : 0;
            Xdo("mousemove", "1279", "719", "key", "F12");
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 10)
            {
                var files = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png") : Array.Empty<string>();
                if (files.Length > before)
                {
                    var newest = files.OrderBy(File.GetLastWriteTimeUtc).Last();
                    lastFile = newest;
                    Thread.Sleep(150);
                    var tex = Texture2D.LoadFromFile(newest);
                    if (tex is not null) return tex;
                }
                Thread.Sleep(100);
            }
            throw new Xunit.Sdk.XunitException("no screenshot came:\n" + log);
        }

        /// <summary>Takes screenshots until one shows what <paramref name="seen"/> looks for.</summary>
        public Texture2D WaitFor(string what, Func<Texture2D, bool> seen, double seconds = 30)
        {
            var sw = Stopwatch.StartNew();
            Texture2D last;
            do
            {
                last = Shot();
                if (seen(last))
                {
                    Thread.Sleep(400);   // what just came in has finished fading in before the next click
                    return last;
                }
                Thread.Sleep(300);
            }
            while (sw.Elapsed.TotalSeconds < seconds && !exited);
            KeepLastShot();
            throw new Xunit.Sdk.XunitException($"never saw {what}; last pixels: centre {Describe(At(last, 640, 300))}\n{log}");
        }

        /// <summary>The first screenshot within <paramref name="seconds"/> that shows what <paramref name="seen"/>
        /// looks for, or null.</summary>
        public Texture2D? Seen(Func<Texture2D, bool> seen, double seconds)
        {
            var sw = Stopwatch.StartNew();
            do
            {
                var shot = Shot();
                if (seen(shot)) return shot;
                Thread.Sleep(300);
            }
            while (sw.Elapsed.TotalSeconds < seconds && !exited);
            return null;
        }

        /// <summary>Keeps the last screenshot where a failed run can be looked at.</summary>
        public void KeepLastShot()
        {
            if (lastFile is not null && File.Exists(lastFile))
                File.Copy(lastFile, Path.Combine(Path.GetTempPath(), "rollpath-" + Path.GetFileName(data) + "-failed.png"), true);
        }

        public string Prefs() => File.Exists(Path.Combine(data, "prefs.json")) ? File.ReadAllText(Path.Combine(data, "prefs.json")) : "";

        public bool WaitForExit(double seconds) => process.WaitForExit(TimeSpan.FromSeconds(seconds));

        public void Dispose()
        {
            if (!process.HasExited) { try { process.Kill(true); } catch (InvalidOperationException) { } }
            process.WaitForExit(5000);
            process.Dispose();
        }
    }

    /// <summary>The pixel at (x, y) counted from the top left, as a player sees the screen.</summary>
    static Color At(Texture2D t, int x, int y) => t.GetPixel(x, t.height - 1 - y);

    static string Describe(Color c) => $"({c.r:F2}, {c.g:F2}, {c.b:F2})";

    /// <summary>Whether any pixel of the box (top-left coordinates, every third pixel) passes.</summary>
    static bool AnyIn(Texture2D t, int x0, int y0, int x1, int y1, Func<Color, bool> pass)
    {
        for (int y = y0; y <= y1; y += 3)
            for (int x = x0; x <= x1; x += 3)
                if (pass(At(t, x, y))) return true;
        return false;
    }

    static bool Ticked(Texture2D t) => AnyIn(t, 440, 436, 480, 476, Green);

    static bool White(Color c) => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f;
    static bool Green(Color c) => c.g > c.r + 0.2f && c.g > c.b + 0.15f;
    static bool Gold(Color c) => c.r > 0.8f && c.g > 0.55f && c.b < 0.35f;
    static bool Dark(Color c) => c.r < 0.25f && c.g < 0.25f && c.b < 0.25f;

    static bool DialogInTheMiddle(Texture2D t) => White(At(t, 385, 300)) && White(At(t, 895, 300));
    static bool Strip(Texture2D t) => !DialogInTheMiddle(t) && !Dark(At(t, 640, 360)) && At(t, 140, 320).b > 0.5f;

    /// <summary>The stars of the points display: how many are lit.</summary>
    static int LitStars(Texture2D t) => Enumerable.Range(0, 5).Count(i => Gold(At(t, 528 + 56 * i, 118)));

    static int StoredInt(string prefs, string key)
    {
        var m = System.Text.RegularExpressions.Regex.Match(prefs, "\"" + key + "\"\\s*:\\s*(-?\\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value) : int.MinValue;
    }

    string FreshFolder(string name)
    {
        var d = Path.Combine(fx.screenshotFolder, name);
        if (Directory.Exists(d)) Directory.Delete(d, true);
        return d;
    }

    /// <summary>Consent (the box, then OK) and the three help pages, each a quick click, to the strip.</summary>
    static void PassTheFirstStart(Game game)
    {
        var shot = game.WaitFor("the consent dialog", t => DialogInTheMiddle(t) && !Ticked(t));
        Assert.False(Green(At(shot, 640, 550)) && At(shot, 640, 550).g > 0.75f, "OK waits for the age box");
        game.Click(460, 456);
        game.WaitFor("the ticked age box", Ticked, 10);
        game.Click(640, 550, 1.5);
        game.WaitFor("the help", t => DialogInTheMiddle(t) && Green(At(t, 640, 568)), 10);
        Assert.Contains("\"GDPR\"", game.Prefs());
        for (int i = 0; i < 3; i++) game.Click(640, 568);
        game.WaitFor("the strip", Strip, 10);
        Thread.Sleep(1000);   // the help's fade has ended
    }

    [XdotoolFact]
    public void ALevelFileThatCannotBeReadBringsThePlayerBackToTheStripWithAWordAndCostsNothing()
    {
        // the shipped assets, but level 1's file is broken
        var assets = FreshFolder("broken-assets");
        var shipped = Path.GetDirectoryName(Tools.RepoFile("assets/.assets-root"))!;
        Directory.CreateDirectory(assets);
        File.Copy(Path.Combine(shipped, ".assets-root"), Path.Combine(assets, ".assets-root"));
        foreach (var dir in Directory.GetDirectories(shipped))
            if (Path.GetFileName(dir) != "LevelPrefabs") Directory.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(dir)), dir);
        var prefabs = Directory.CreateDirectory(Path.Combine(assets, "LevelPrefabs")).FullName;
        foreach (var dir in Directory.GetDirectories(Path.Combine(shipped, "LevelPrefabs")))
            if (Path.GetFileName(dir) != "Level.01") Directory.CreateSymbolicLink(Path.Combine(prefabs, Path.GetFileName(dir)), dir);
        Directory.CreateDirectory(Path.Combine(prefabs, "Level.01"));
        File.WriteAllText(Path.Combine(prefabs, "Level.01", "Level.01.level.json"), "{ \"name\": \"Level.01\", \"pieces\": [ { \"kind\": ");

        using var game = new Game(FreshFolder("broken-level"), new Dictionary<string, string> { ["ROLLPATH_ASSETS"] = assets });
        PassTheFirstStart(game);
        game.Click(140, 320);
        game.WaitFor("the level dialog", DialogInTheMiddle, 10);
        game.Click(508, 540, 3);
        var shot = game.WaitFor("the notice", t => DialogInTheMiddle(t) && Green(At(t, 640, 474)), 40);
        Assert.True(At(shot, 640, 700).b > 0.5f && !Green(At(shot, 300, 650)), "the strip behind the notice, not a level");
        game.Click(640, 474);
        game.WaitFor("the strip", Strip, 10);
        game.Key("Escape");
        Assert.True(game.WaitForExit(15), "Escape in the menu quits the game");
        int lives = StoredInt(game.Prefs(), "kLives");
        Assert.True(lives == int.MinValue || lives == Rollpath.Game.EconomySettings.startingLives, $"no sphere was spent: {lives}");
        Assert.Contains("Level.01", game.log);
    }

    [XdotoolFact]
    public void ANewPlayerGetsThroughConsentWithQuickClicksPlaysLevelOneAndTheNextStartAsksNothing()
    {
        var data = FreshFolder("first-hour");
        using (var game = new Game(data))
        {
            PassTheFirstStart(game);
            Texture2D shot;

            // level 1: its dialog, PLAY, then a swipe starts the run and costs a sphere
            int lives = StoredInt(game.Prefs(), "kLives");
            if (lives == int.MinValue) lives = Rollpath.Game.EconomySettings.startingLives;   // nothing saved yet
            game.Click(140, 320);
            game.WaitFor("the level dialog", DialogInTheMiddle, 10);
            game.Click(508, 540, 3);
            shot = game.WaitFor("level 1's start", t => At(t, 640, 700).g > 0.5f && Green(At(t, 300, 650)) && At(t, 640, 5).b > 0.6f, 20);
            Assert.Equal(5, LitStars(shot));
            game.Drag((640, 520), (640, 480), (640, 420), (640, 380));
            shot = game.WaitFor("the ball rolling away from the start pad", t => !Green(At(t, 640, 600)), 10);

            // pause and RESTART: back on the start pad
            game.Key("Escape");
            game.WaitFor("the pause dialog", DialogInTheMiddle, 10);
            game.Click(640, 370, 1);
            game.WaitFor("the start pad again", t => !DialogInTheMiddle(t) && Green(At(t, 300, 650)) && LitStars(t) == 5, 15);

            // a tap starts the next run where the ball stands; the clock runs past the five-point time
            game.Click(640, 600);
            Thread.Sleep(10000);
            Assert.True(LitStars(game.Shot()) < 5, "the clock ran past the five-point time");

            // the in-level reset before any checkpoint starts the run again: five stars, a full bar (a person
            // whose click on the button is not taken clicks again)
            game.Click(136, 80, 1);
            if (game.Seen(t => LitStars(t) == 5, 6) is null) game.Click(136, 80, 1);
            shot = game.WaitFor("five stars after the reset", t => LitStars(t) == 5, 15);
            Assert.True(Gold(At(shot, 770, 192)), $"the bar is full: {Describe(At(shot, 770, 192))}");

            // and so does pause and RESTART after the clock ran
            game.Click(640, 600);
            Thread.Sleep(10000);
            Assert.True(LitStars(game.Shot()) < 5, "the clock ran past the five-point time again");
            game.Key("Escape");
            game.WaitFor("the pause dialog", DialogInTheMiddle, 10);
            game.Click(640, 370, 1);
            game.WaitFor("five stars after the restart", t => LitStars(t) == 5 && !DialogInTheMiddle(t), 15);

            // MENU leads back to the strip; three runs were started
            game.Key("Escape");
            game.WaitFor("the pause dialog", DialogInTheMiddle, 10);
            game.Click(640, 538, 3);
            game.WaitFor("the strip after the level", Strip, 15);
            int left = StoredInt(game.Prefs(), "kLives");
            Assert.True(left == lives - 3, $"three spheres spent: {lives} before, {left} after\n{game.log}");

            // Escape in the menu quits
            game.Key("Escape");
            Assert.True(game.WaitForExit(15), "Escape in the menu quits the game");
            Assert.Equal(0, game.exitCode);
        }

        // the next start asks nothing: the strip, no dialog
        using (var game = new Game(data))
        {
            var shot = game.WaitFor("the strip of a second start", Strip, 30);
            Thread.Sleep(1500);
            shot = game.Shot();
            Assert.False(DialogInTheMiddle(shot), "no consent and no help on the second start");

            // the strip dragged to its end, then back a little: arena 9's tiles beside the promotion page
            static bool Purple(Color c) => c.r > c.g + 0.15f && c.b > c.g + 0.15f && c.b > c.r - 0.1f;   // not arena 8's pink
            static bool Slate(Color c) => c.b > c.r + 0.08f && c.g > c.r && !Purple(c);
            // where the promotion page begins on the screen (-1: not in view)
            static int PageEdge(Texture2D t) => Enumerable.Range(0, 320).Select(i => i * 4).Where(x => Purple(At(t, x, 300))).DefaultIfEmpty(-1).First();
            // the page in view with arena 9's tiles to its left
            static bool Beside(Texture2D t)
            {
                int edge = PageEdge(t);
                return edge >= 300 && Enumerable.Range(0, (edge - 20) / 4).Any(i => Slate(At(t, i * 4, 330)));
            }
            // the strip has come to rest when two shots agree on the page's edge
            Texture2D Settled()
            {
                var a = game.Shot();
                for (int i = 0; i < 10; i++)
                {
                    Thread.Sleep(300);
                    var b = game.Shot();
                    if (PageEdge(a) == PageEdge(b)) return b;
                    a = b;
                }
                return a;
            }
            for (int i = 0; i < 12 && !Beside(shot); i++)
            {
                int edge = PageEdge(shot);
                if (edge < 0) game.SlowDrag((1150, 400), (150, 400));   // the page is further on
                else
                {
                    // bring its left edge to about x 900, arena 9's tiles to its left
                    int d = Math.Clamp(900 - edge, -900, 900);
                    game.SlowDrag((640 - d / 2, 400), (640 + d / 2, 400));
                }
                shot = Settled();
            }
            game.KeepLastShot();
            Assert.True(Beside(shot), $"arena 9's tiles never showed beside the promotion page: its edge at {PageEdge(shot)}, {Describe(At(shot, 290, 330))}");
        }
    }
}
