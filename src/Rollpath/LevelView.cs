using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Raylib;
using Rollpath.Game;
using GameSession = Rollpath.Game.Game;

namespace Rollpath;

/// <summary>
/// A designer's look at a level or map: it starts as <c>--level N</c> or <c>--race</c> start it, waits until the
/// ball rests on the start, writes what the start camera shows to PREFIX-start.png, then puts the camera high above
/// the middle of the level, looking straight down with the whole level in view, writes PREFIX-top.png and quits.
/// </summary>
public static class LevelView
{
    /// <summary>The start of <paramref name="target"/> (a level number, or a map name such as "race1", "lv1",
    /// "lvbonus"); null when there is no such level or map.</summary>
    public static Func<bool>? Begin(string target)
    {
        if (int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            var starter = LevelDirectStart.Begin(n);
            return () => starter.ready && GameSession.gameState == GameState.ReadyToStart && GameSession.ballActive;
        }
        if (!target.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') || !Assets.Exists<Template>("Levels/" + target)) return null;
        var map = MapRaceStart.Begin("Levels/" + target, withRivals: false);
        return () => map.ready;
    }

    /// <summary>Runs the frames of the look and writes both pictures; false when the level never got ready.</summary>
    public static bool Run(DesktopHost host, Func<bool> ready, string prefix, Action step)
    {
        int frames = 0;
        while (!ready() && frames++ < 1200 && !host.shouldClose) step();
        if (!ready()) return false;
        // the camera settles behind the ball
        for (int i = 0; i < 90 && !host.shouldClose; i++) step();
        host.backend.RequestScreenshot(prefix + "-start.png");
        step();

        var orbit = OrbitCamera.GetInstance();
        var level = GameSession.GetInstance()?.levelCurrent ?? GamePlay.Existing?.level_cur?.gameObject;
        if (orbit is null || orbit.camera is null || level is null) return false;
        orbit.enabled = false;
        var bounds = Area(level);
        var cam = orbit.camera;
        float half = MathF.Tan(cam.fieldOfView * MathEx.Deg2Rad * 0.5f);
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        // the longer side of the level along the screen's width
        bool turn = bounds.size.Z > bounds.size.X;
        float across = turn ? bounds.size.Z : bounds.size.X, along = turn ? bounds.size.X : bounds.size.Z;
        float height = MathF.Max(across / (2f * half * aspect), along / (2f * half)) * 1.1f + bounds.size.Y;
        cam.farClipPlane = MathF.Max(cam.farClipPlane, height + bounds.size.Y + 50f);
        orbit.transform.position = bounds.center + new Vector3(0f, height, 0f);
        orbit.transform.rotation = MathEx.Euler(90f, turn ? 90f : 0f, 0f);
        cam.transform.localPosition = Vector3.Zero;
        for (int i = 0; i < 3; i++) step();
        host.backend.RequestScreenshot(prefix + "-top.png");
        step();
        step();
        return true;
    }

    static Bounds Area(GameObject level)
    {
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (var r in level.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.bounds;
            lo = Vector3.Min(lo, b.min);
            hi = Vector3.Max(hi, b.max);
        }
        if (!lo.IsFinite()) return new Bounds(level.transform.position, new Vector3(20f));
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }
}
