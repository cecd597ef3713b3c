using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using GameSession = Rollpath.Game.Game;

namespace Rollpath.Window.Tests;

/// <summary>Level 1 started as <c>--level 1</c> starts it, in the real window, played with a swipe.</summary>
[Collection("Window")]
public class LevelWindowTests
{
    readonly WindowFixture fx;

    public LevelWindowTests(WindowFixture fx) { this.fx = fx; }

    static string Describe(Color c) => $"({c.r:F2}, {c.g:F2}, {c.b:F2})";

    static float Luma(Color c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;

    string Save(Texture2D frame, string name)
    {
        Directory.CreateDirectory(fx.screenshotFolder);
        var shot = Path.Combine(fx.screenshotFolder, name);
        File.WriteAllBytes(shot, frame.EncodeToPNG());
        var keep = Environment.GetEnvironmentVariable("ROLLPATH_KEEP_SCREENSHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(keep))!, name), true);
        return shot;
    }

    [WindowFact]
    public void Level1ShowsSkyLitFloorAndTheBallInTheMiddleAndASwipeRollsIt()
    {
        fx.Reset();
        // the swipe comes from the engine's input simulator, which takes over from the window's device input
        var input = InputSimulator.Attach(fx.Host.engine);
        try
        {
            var starter = LevelDirectStart.Begin(1);
            for (int i = 0; i < 300 && !(starter.ready && GameSession.gameState == GameState.ReadyToStart && GameSession.ballActive); i++) fx.Host.Step();
            Assert.Equal(GameState.ReadyToStart, GameSession.gameState);
            fx.Host.Run(60);
            var ball = BallBehaviour.GetInstance()!;
            var cam = OrbitCamera.GetInstance()!.camera!;
            var startPos = ball.transform.position;

            var frame = fx.Host.CaptureFrame();
            Save(frame, "level1-start.png");
            int w = frame.width, h = frame.height;

            // the ball in the middle of the picture, a little below the centre (the camera looks over it)
            var c = cam.WorldToScreenPoint(startPos);
            Assert.InRange(c.X, w / 2f - 40, w / 2f + 40);
            Assert.InRange(c.Y, h * 0.15f, h * 0.5f);
            // through the glass the striped core: warm or light, not the green pad
            var middle = frame.GetPixel((int)c.X, (int)c.Y);
            Assert.False(middle.g > middle.r + 0.15f, $"core expected at the ball's centre, got {Describe(middle)}");

            // sky above, bluer towards the top
            var top = frame.GetPixel(w / 2, h - 4);
            Assert.True(top.b > 0.6f && top.b > top.r + 0.15f, $"sky expected at the top, got {Describe(top)}");

            // the lit start pad beside the ball: green, brighter than ambient light alone could make it
            var beside = cam.WorldToScreenPoint(startPos + new Vector3(1.6f, -0.5f, 0.3f));
            var pad = frame.GetPixel((int)beside.X, (int)beside.Y);
            Assert.True(pad.g > pad.r + 0.15f && pad.g > pad.b + 0.1f, $"start pad expected beside the ball, got {Describe(pad)}");
            Assert.True(pad.g > 0.5f, $"the pad is lit by the sun: {Describe(pad)}");
            // the tiled floor ahead: light tiles, distinct from the sky at its height
            var ahead = cam.WorldToScreenPoint(startPos + new Vector3(0.4f, -0.5f, 8f));
            var tile = frame.GetPixel((int)ahead.X, (int)ahead.Y);
            Assert.True(Luma(tile) > 0.45f, $"a lit floor tile ahead, got {Describe(tile)}");
            var sideSky = frame.GetPixel(20, (int)ahead.Y);
            Assert.True(MathF.Abs(tile.r - sideSky.r) + MathF.Abs(tile.g - sideSky.g) + MathF.Abs(tile.b - sideSky.b) > 0.15f,
                $"floor {Describe(tile)} against sky {Describe(sideSky)}");

            // a swipe up the screen rolls the ball forward along the first floor; the camera follows
            var centre = new Vector2(w / 2f, h / 2f);
            input.Swipe(0, centre, centre + new Vector2(0, 160), 10);
            fx.Host.Run(20);
            input.Swipe(0, centre, centre + new Vector2(0, 160), 10);
            fx.Host.Run(70);
            Assert.Equal(GameState.Playing, GameSession.gameState);
            var moved = ball.transform.position;
            Assert.True(moved.Z - startPos.Z > 1.5f, $"the ball rolled forward: {startPos} → {moved}");
            Assert.InRange(MathF.Abs(moved.X - startPos.X), 0f, 1f);

            var after = fx.Host.CaptureFrame();
            Save(after, "level1-rolling.png");
            var c2 = cam.WorldToScreenPoint(ball.transform.position);
            Assert.InRange(c2.X, w / 2f - 80, w / 2f + 80);
            Assert.InRange(c2.Y, h * 0.1f, h * 0.55f);
            Assert.True(GameSession.levelTime > 0f);
        }
        finally
        {
            // the audio player keeps itself across scene loads; the next test starts without it
            GameSession.Unpause(false);
            var audio = GameObject.Find(Audio.KeptName);
            if (audio is not null) EngineObject.DestroyImmediate(audio);
            input.EndTouch(0);
            // the device input is the window's again for the other tests
            fx.Host.engine.RemoveSystem(input);
        }
    }

    [WindowFact]
    public void TheExecutableStartsLevel1AndWritesItsScreenshot()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Rollpath.dll");
        Assert.True(File.Exists(exe), exe);
        var shot = Path.Combine(fx.screenshotFolder, "exe-level1.png");
        Directory.CreateDirectory(fx.screenshotFolder);
        var data = Path.Combine(fx.screenshotFolder, "exe-data");
        var (code, output) = Tools.Run("dotnet", new[] { exe, "--level", "1", "--frames", "90", "--screenshot", shot, "--no-audio", "--hidden", "--data-dir", data });
        Assert.True(code == 0, output);
        Assert.Contains("Starting level 1 directly", output);
        var tex = Texture2D.LoadFromFile(shot);
        Assert.NotNull(tex);
        var top = tex!.GetPixel(tex.width / 2, tex.height - 4);
        Assert.True(top.b > 0.6f && top.b > top.r + 0.15f, $"sky at the top, got {Describe(top)}");
        // the green start pad fills much of the lower third
        int green = 0, all = 0;
        for (int y = 0; y < tex.height / 3; y += 4)
            for (int x = 0; x < tex.width; x += 4, all++)
            {
                var p = tex.GetPixel(x, y);
                if (p.g > p.r + 0.15f && p.g > p.b + 0.1f) green++;
            }
        Assert.True(green > all / 4, $"start pad pixels in the lower third: {green} of {all}");
    }

    [WindowFact]
    public void ASecondGameOnTheSameDataFolderIsRefused()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Rollpath.dll");
        var data = Path.Combine(fx.screenshotFolder, "exe-shared-data");
        Directory.CreateDirectory(data);
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { exe, "--level", "1", "--frames", "100000", "--no-audio", "--hidden", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var first = System.Diagnostics.Process.Start(psi)!;
        try
        {
            // the first game is up once its level runs
            var started = new TaskCompletionSource();
            first.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("Starting level 1 directly", StringComparison.Ordinal) == true) started.TrySetResult(); };
            first.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Starting level 1 directly", StringComparison.Ordinal) == true) started.TrySetResult(); };
            first.BeginErrorReadLine();
            first.BeginOutputReadLine();
            Assert.True(started.Task.Wait(60000), "the first game did not start");

            var (code, output) = Tools.Run("dotnet", new[] { exe, "--level", "1", "--frames", "30", "--no-audio", "--hidden", "--data-dir", data });
            Assert.True(code == 3, output);
            Assert.Contains("another game is using the data folder \"" + data + "\"", output);
            Assert.DoesNotContain("Starting level", output);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // the killed game left no lock behind
        var (again, text) = Tools.Run("dotnet", new[] { exe, "--level", "1", "--frames", "5", "--no-audio", "--hidden", "--data-dir", data });
        Assert.True(again == 0, text);
    }
}
