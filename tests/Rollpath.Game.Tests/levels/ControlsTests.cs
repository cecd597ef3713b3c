using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

/// <summary>A mouse drag across a fifth of the game's window (256 of 1280 pixels) on the first straight of level 1
/// (6 units wide): with the density a desktop window reports it steers; with the old fallback (no usable density)
/// the same drag threw the ball off the track.</summary>
public class ControlsTests
{
    /// <summary>Gets the ball rolling up the first straight, then drags 256 px to the right in a quarter of a second
    /// and watches for a second: the sideways speed the drag gave and the farthest the ball went from the middle.</summary>
    static (float sideways, float farthest, bool fell) Drag(float dpi)
    {
        using var run = new LevelRun();
        // the ball takes its swipe scale from the screen when it starts
        Screen.Set(1280, 720, dpi);
        run.Start(1);
        var start = run.level.transform.Find("Level Start")!.position;
        var centre = new Vector2(640, 360);
        // a push up the screen, then let it roll to the middle of the straight
        run.input.Swipe(0, centre, centre + new Vector2(0, 120), 10);
        run.Frames(14);
        run.input.Swipe(0, centre, centre + new Vector2(0, 80), 10);
        for (int i = 0; i < 300 && run.ball.rigidbody!.position.Z - start.Z < 10f; i++) run.Frames(1);
        float x0 = run.ball.rigidbody!.velocity.X;
        run.input.Swipe(0, centre, centre + new Vector2(256, 0), 15);
        run.Frames(20);
        float sideways = run.ball.rigidbody!.velocity.X - x0;
        float farthest = 0f;
        bool fell = false;
        int deaths = 0;
        BallBehaviour.BallWillDieEvent += () => deaths++;
        for (int i = 0; i < 60; i++)
        {
            run.Frames(1);
            farthest = MathF.Max(farthest, MathF.Abs(run.ball.rigidbody!.position.X - start.X));
            fell |= run.ball.isAirborne || deaths > 0;
        }
        return (sideways, farthest, fell);
    }

    [Fact]
    public void ADragAcrossAFifthOfTheWindowSteersWithoutThrowingTheBallOff()
    {
        var (sideways, farthest, fell) = Drag(Screen.DesktopDensity(720));
        Console.WriteLine($"desktop density: sideways {sideways:F2} units/s, {farthest:F2} from the middle after 1 s");
        Assert.InRange(sideways, 1f, 3f);
        Assert.False(fell);
        Assert.True(farthest < 2.5f, $"{farthest} from the middle of a 6-wide track");
    }

    [Fact]
    public void WithoutAUsableDensityTheSameDragThrowsTheBallOff()
    {
        var (sideways, farthest, _) = Drag(Screen.DefaultDpi);
        Console.WriteLine($"no density: sideways {sideways:F2} units/s, {farthest:F2} from the middle after 1 s");
        Assert.True(sideways > 3f, $"{sideways} units/s");
        Assert.True(farthest > 3f, $"{farthest}");
    }
}
