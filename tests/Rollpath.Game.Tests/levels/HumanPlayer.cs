using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

/// <summary>How a <see cref="HumanPlayer"/> plays: how late it sees, how fast and how exactly it swipes.</summary>
public sealed record HumanSkill
{
    /// <summary>Seconds from what the screen shows to the hand acting on it.</summary>
    public float reaction { get; init; } = 0.25f;
    /// <summary>Share of the intended swipe length that goes wrong (standard deviation).</summary>
    public float lengthError { get; init; } = 0.2f;
    /// <summary>Error of a swipe's direction, as a share of a radian (standard deviation).</summary>
    public float directionError { get; init; } = 0.2f;
    /// <summary>Most strokes a second.</summary>
    public float strokesPerSecond { get; init; } = 3f;
    /// <summary>How long the finger takes for one stroke, in seconds.</summary>
    public float strokeSeconds { get; init; } = 0.12f;
    /// <summary>Least pause between two strokes, in seconds.</summary>
    public float pauseSeconds { get; init; } = 0.1f;
    /// <summary>Speeds the player goes for: open track, before a turn, on narrow ground (units/s).</summary>
    public float cruiseSpeed { get; init; } = 5f;
    public float turnSpeed { get; init; } = 3f;
    public float narrowSpeed { get; init; } = 2.2f;
    /// <summary>How much of the reaction delay the player makes up by looking ahead (0 none, 1 all).</summary>
    public float anticipation { get; init; } = 0.6f;
    /// <summary>Pixels by which the eye misplaces the ball on the screen (standard deviation).</summary>
    public float eyeError { get; init; } = 1.5f;
    /// <summary>Shortest and longest stroke a hand makes, in pixels.</summary>
    public float minStroke { get; init; } = 10f;
    public float maxStroke { get; init; } = 600f;
    /// <summary>A speed error below this (units/s) is left alone.</summary>
    public float tolerance { get; init; } = 0.5f;
    /// <summary>Pixels of swipe the player first expects per unit/s of speed change; learnt from what it sees.</summary>
    public float firstGain { get; init; } = 40f;

    public static readonly HumanSkill Average = new();

    /// <summary>A player between a beginner (0) and a practised one (1): faster, steadier, more exact.</summary>
    public static HumanSkill At(float skill)
    {
        float s = Math.Clamp(skill, 0f, 1f);
        return new HumanSkill
        {
            reaction = 0.32f - 0.14f * s,
            lengthError = 0.26f - 0.12f * s,
            directionError = 0.26f - 0.12f * s,
            strokesPerSecond = 2.5f + 1f * s,
            cruiseSpeed = 4.2f + 2.6f * s,
            turnSpeed = 2.6f + 1.2f * s,
            narrowSpeed = 2f + 0.6f * s,
            anticipation = 0.45f + 0.35f * s,
        };
    }
}

/// <summary>
/// A model of a person playing with a mouse. It sees only the screen: where the ball is drawn (through the
/// camera's projection, misplaced by a little, seen <see cref="HumanSkill.reaction"/> late) and the track (the
/// walkable surface, its checkpoints and its gate). Its motion it estimates from earlier sightings. It swipes in
/// discrete strokes through the game's touch path, each of a length and direction with a random error, at most
/// a few a second with pauses between, and learns from what it sees how much speed a pixel of swipe gives.
/// Seeded, so a try is repeatable.
/// </summary>
public sealed class HumanPlayer
{
    public readonly HumanSkill skill;
    readonly Random rnd;
    readonly InputSimulator input;
    readonly BallBehaviour ball;
    readonly OrbitCamera camera;
    readonly WalkGrid grid;
    readonly List<(Vector3 point, Bounds zone)> goals;
    readonly Collider[] movers;

    /// <summary>What the eye saw: game time and the ball's place on the track.</summary>
    readonly List<(float t, Vector3 p)> seen = new();

    int goal;
    int activated;
    List<Vector3>? path;
    bool reachable = true;
    /// <summary>Pixels per unit/s the player expects on each look of ground: plain, icy, and in the air.</summary>
    readonly float[] gains = new float[3];
    float nextDecision;
    int refresh;

    // the stroke under way
    bool stroking;
    Vector2 strokeFrom, strokeTo;
    int strokeFrame, strokeFrames;
    float strokeStartTime;
    Vector3 strokeWorldDir;
    float strokePixels;
    /// <summary>Strokes whose effect the player has yet to note: start and end time, direction, pixels.</summary>
    readonly List<(float start, float end, Vector3 dir, float pixels, int surface)> toLearn = new();
    int strokeSurface;

    public int goalIndex => goal;
    public int goalCount => goals.Count;
    public IReadOnlyList<Vector3>? currentPath => path;
    public int strokes { get; private set; }
    /// <summary>Pixels per unit/s the player has come to expect on plain ground.</summary>
    public float learntGain => gains[0];

    public HumanPlayer(InputSimulator input, BallBehaviour ball, OrbitCamera camera, GameObject level, int seed, HumanSkill? skill = null)
    {
        this.input = input;
        this.ball = ball;
        this.camera = camera;
        this.skill = skill ?? HumanSkill.Average;
        rnd = new Random(seed);
        Array.Fill(gains, this.skill.firstGain);
        grid = new WalkGrid(WalkGrid.AreaOf(level));
        goals = SteeringBot.Goals(level);
        movers = level.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger && WalkGrid.IsMoving(c) && !WalkGrid.IsProjectile(c)).ToArray();
        // the player starts with a short look at the course
        nextDecision = Time.time + this.skill.reaction + (float)rnd.NextDouble() * 0.5f;
        BallBehaviour.BallResumedEvent += OnResumed;
        Game.CheckpointActivatedEvent += OnCheckpoint;
    }

    public void Detach()
    {
        BallBehaviour.BallResumedEvent -= OnResumed;
        Game.CheckpointActivatedEvent -= OnCheckpoint;
        if (stroking) input.EndTouch(0);
        stroking = false;
    }

    void OnCheckpoint(int number) => activated = Math.Max(activated, number);

    /// <summary>After a respawn the player looks again before it swipes; the goal is the one after the last
    /// activated checkpoint.</summary>
    void OnResumed()
    {
        if (stroking) input.EndTouch(0);
        stroking = false;
        seen.Clear();
        toLearn.Clear();
        goal = Math.Min(activated, goals.Count - 1);
        path = null;
        jumping.Clear();
        nextDecision = Time.time + skill.reaction + 0.2f;
    }

    /// <summary>One frame of play; call it before each engine frame.</summary>
    public void Frame()
    {
        float now = Time.time;
        Look(now);
        // the effect of a stroke shows on the screen a little after it; the player notes it a reaction later
        while (toLearn.Count > 0 && now >= toLearn[0].end + 0.16f + skill.reaction)
        {
            Learn(toLearn[0]);
            toLearn.RemoveAt(0);
        }
        if (stroking) { Stroke(); return; }
        if (now < nextDecision) return;
        Decide(now);
    }

    // ---- the eye ----

    void Look(float now)
    {
        var cam = camera.camera;
        if (cam is null) return;
        var s = cam.WorldToScreenPoint(ball.transform.position);
        if (s.Z <= 0f) return;
        s.X += Gauss() * skill.eyeError;
        s.Y += Gauss() * skill.eyeError;
        var p = cam.ScreenToWorldPoint(s);
        if (!p.IsFinite()) return;
        seen.Add((now, p));
        while (seen.Count > 0 && seen[0].t < now - 2f) seen.RemoveAt(0);
    }

    /// <summary>Where the ball was seen <paramref name="ago"/> seconds back (the nearest sighting).</summary>
    bool SeenAt(float time, out Vector3 p)
    {
        p = default;
        if (seen.Count == 0) return false;
        int best = 0;
        float d = float.PositiveInfinity;
        for (int i = 0; i < seen.Count; i++)
        {
            float e = MathF.Abs(seen[i].t - time);
            if (e < d) { d = e; best = i; }
        }
        p = seen[best].p;
        return true;
    }

    /// <summary>The ball's place and motion as the player knows them now: seen a reaction time ago, the motion from
    /// the sightings before that, carried forward by the share of the delay the player foresees.</summary>
    bool Estimate(float now, out Vector3 pos, out Vector3 vel)
    {
        pos = vel = default;
        float t1 = now - skill.reaction, t0 = t1 - 0.15f;
        if (!SeenAt(t1, out var p1) || !SeenAt(t0, out var p0)) return false;
        if (seen[0].t > t0 + 0.02f) return false;
        vel = Horizontal(p1 - p0) / 0.15f;
        pos = p1 + vel * (skill.reaction * skill.anticipation);
        // the player knows the strokes it just made, whose effect the screen does not show yet
        foreach (var s in toLearn)
        {
            float shown = Math.Clamp((t1 - s.start) / (s.end - s.start + 0.1f), 0f, 1f);
            vel += s.dir * (s.pixels / gains[s.surface]) * (1f - shown);
        }
        if (stroking)
            vel += strokeWorldDir * (strokePixels / gains[strokeSurface]);
        return true;
    }

    // ---- the plan ----

    void Decide(float now)
    {
        if (!Estimate(now, out var pos, out var vel)) { nextDecision = now + 0.05f; return; }
        var (target, zone) = goals[goal];
        var flat = new Vector3(pos.X, zone.center.Y, pos.Z);
        if (goal < goals.Count - 1 && zone.Contains(flat)) { goal++; (target, _) = goals[goal]; path = null; }

        if (movers.Length > 0 && --refresh <= 0)
        {
            grid.Refresh(movers.Where(c => c.IsAlive() && Horizontal(c.bounds.center - pos).Length() < 30f + c.bounds.extents.Length())
                .Select(c => c.bounds), pos, 30f);
            refresh = 2;
        }
        int surface = SurfaceUnder(pos);
        bool airborne = surface == 2;
        if (!jumping.inFlight || path is null) path = grid.Path(pos, target, out reachable, jumping.ahead);
        if (path.Count == 0) path.Add(target);

        var end = reachable ? target : path[^1];
        Vector3 desired;
        float room = float.PositiveInfinity;
        if (jumping.Desired(pos, vel, airborne) is { } jump)
            desired = jump;
        else if (!reachable && Horizontal(end - pos).Length() < 1.5f)
            desired = Horizontal(end - pos);
        else
        {
            var aim = LookAhead(pos, 2.5f);
            var far = LookAhead(pos, 7f);
            var toAim = Horizontal(aim - pos);
            var toFar = Horizontal(far - pos);
            float speed = skill.cruiseSpeed;
            if (toAim.Length() > 0.01f && toFar.Length() > 0.01f && MathEx.Angle(toAim, toFar) > 30f) speed = skill.turnSpeed;
            room = MathF.Min(grid.ClearanceAt(pos), grid.ClearanceAt(aim));
            if (room < 2f) speed = MathF.Min(speed, skill.narrowSpeed);
            float remaining = Horizontal(end - pos).Length();
            desired = toAim.Length() > 0.05f ? Vector3.Normalize(toAim) * MathF.Min(speed, 1f + remaining) : Vector3.Zero;
            // off the line on narrow ground: back towards it
            if (room < 2f) desired += CrossTrack(pos) * 2.5f;
        }
        desired += CarrierMotion(pos);

        var error = desired - vel;
        // on narrow ground a player minds smaller errors
        if (error.Length() < (room < 2f ? 0.5f : 1f) * skill.tolerance)
        {
            nextDecision = now + 0.1f;
            return;
        }
        strokeSurface = surface;
        BeginStroke(now, error);
    }

    /// <summary>What the ball rolls on, as it looks: 0 plain ground, 1 ice (the slippery look), 2 nothing (in the air).</summary>
    static int SurfaceUnder(Vector3 pos)
    {
        if (!Physics.Raycast(pos + Vector3.UnitY * 0.2f, -Vector3.UnitY, out var hit, 1.2f, ~(1 << 8), QueryTriggerInteraction.Ignore)
            || hit.collider is not { } c) return 2;
        return c.gameObject.CompareTag("slippery") ? 1 : 0;
    }

    /// <summary>How fast the thing under the ball moves on the screen (a platform that carries it).</summary>
    Vector3 CarrierMotion(Vector3 pos)
    {
        if (!Physics.Raycast(pos + Vector3.UnitY * 0.2f, -Vector3.UnitY, out var hit, 2f, ~(1 << 8), QueryTriggerInteraction.Ignore)
            || hit.collider is not { } c || !WalkGrid.IsMoving(c))
        {
            carrier = null;
            return Vector3.Zero;
        }
        var t = c.transform;
        var p = t.position;
        Vector3 v = Vector3.Zero;
        if (carrier == t && Time.time > carrierTime) v = Horizontal(p - carrierLast) / (Time.time - carrierTime);
        carrier = t;
        carrierLast = p;
        carrierTime = Time.time;
        return v.Length() < 20f ? v : Vector3.Zero;
    }

    Transform? carrier;
    Vector3 carrierLast;
    float carrierTime;
    readonly JumpPlan jumping = new();

    // ---- the hand ----

    void BeginStroke(float now, Vector3 error)
    {
        float pixels = Math.Clamp(error.Length() * gains[strokeSurface], skill.minStroke, skill.maxStroke);
        pixels *= MathF.Max(0.2f, 1f + Gauss() * skill.lengthError);
        float yaw = camera.currentAngleHorizontal * MathEx.Deg2Rad;
        var fwd = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var dir = Vector3.Normalize(error);
        float angle = MathF.Atan2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd)) + Gauss() * skill.directionError;
        var onScreen = new Vector2(MathF.Sin(angle), MathF.Cos(angle));

        // the hand starts where it is comfortable: around the middle, back from where it will go
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        var jitter = new Vector2((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f) * 80f;
        strokeFrom = centre + jitter - onScreen * pixels * 0.5f;
        strokeTo = strokeFrom + onScreen * pixels;
        strokeFrames = Math.Max(3, (int)MathF.Round(skill.strokeSeconds * (0.8f + 0.4f * (float)rnd.NextDouble()) / Frame60));
        strokeFrame = 0;
        stroking = true;
        strokeStartTime = now;
        strokeWorldDir = Vector3.Normalize(fwd * MathF.Cos(angle) + right * MathF.Sin(angle));
        strokePixels = pixels;
        strokes++;
        input.BeginTouch(0, strokeFrom);
    }

    const float Frame60 = 1f / 60f;

    void Stroke()
    {
        strokeFrame++;
        if (strokeFrame <= strokeFrames)
        {
            float k = strokeFrame / (float)strokeFrames;
            input.MoveTouch(0, Vector2.Lerp(strokeFrom, strokeTo, k));
            return;
        }
        input.EndTouch(0);
        stroking = false;
        float now = Time.time;
        float period = 1f / skill.strokesPerSecond;
        float pause = skill.pauseSeconds * (0.8f + 0.6f * (float)rnd.NextDouble());
        nextDecision = MathF.Max(strokeStartTime + period, now + pause);
        toLearn.Add((strokeStartTime, now, strokeWorldDir, strokePixels, strokeSurface));
    }

    /// <summary>Compares the speed change the stroke meant with the one the screen showed (the motion seen just
    /// before the stroke against the motion seen just after it), and sets the expectation part of the way to it.</summary>
    void Learn((float start, float end, Vector3 dir, float pixels, int surface) stroke)
    {
        if (!MotionSeen(stroke.start - 0.12f, stroke.start, out var before)
            || !MotionSeen(stroke.end + 0.04f, stroke.end + 0.16f, out var after)) return;
        // on a slope the ball gathers or loses speed by itself: the player takes the feel from level ground
        if (SeenAt(stroke.start - 0.12f, out var a) && SeenAt(stroke.end + 0.16f, out var b)
            && MathF.Abs(b.Y - a.Y) > 0.08f * MathF.Max(0.5f, Horizontal(b - a).Length())) return;
        float change = Vector3.Dot(after - before, stroke.dir);
        if (change < 0.3f) return;
        float measured = stroke.pixels / change;
        ref float gain = ref gains[stroke.surface];
        // one odd stroke does not change the feel much
        if (measured > 3f * gain || measured < gain / 3f) measured = Math.Clamp(measured, gain / 3f, 3f * gain);
        gain = Math.Clamp(gain + (measured - gain) * 0.25f, 8f, 600f);
    }

    bool MotionSeen(float from, float to, out Vector3 v)
    {
        v = default;
        if (!SeenAt(from, out var a) || !SeenAt(to, out var b)) return false;
        v = Horizontal(b - a) / (to - from);
        return true;
    }

    // ---- the course ----

    Vector3 LookAhead(Vector3 pos, float distance) => PathGeometry.LookAhead(path, pos, distance, goals[goal].point);

    Vector3 CrossTrack(Vector3 pos) => PathGeometry.CrossTrack(path, pos);

    float Gauss()
    {
        double u1 = 1.0 - rnd.NextDouble(), u2 = rnd.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
