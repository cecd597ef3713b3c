using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

using S = GameState;

/// <summary>Whole runs through the session facade: level templates, the real ball on real physics, simulated touches.</summary>
public class LevelRunTests : IDisposable
{
    readonly BallWorld b = new();
    public void Dispose() => b.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Frames until the condition holds; fails after <paramref name="max"/>.</summary>
    void Until(Func<bool> condition, int max, string what) =>
        Assert.True(b.host.StepUntil(condition, max, BallWorld.Step), what);

    [Fact]
    public void A_ball_pushed_off_the_edge_dies_once_past_the_fall_limit_and_restarts_at_the_start()
    {
        // heard before the session's own listener, which respawns the ball at once
        var deaths = new List<(float fallen, float limit, float fallSpeed)>();
        BallBehaviour.BallWillDieEvent += () =>
        {
            var v = b.ball.velocity;
            deaths.Add((b.ball.freeFallStartY - b.body.position.Y, BallBehaviour.FallLimit(MathF.Sqrt(v.X * v.X + v.Z * v.Z)), -b.body.velocity.Y));
        };
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.01", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 10)));
        var spawn = new Vector3(0, 0.5415f, 0);
        int worldResets = 0;
        EventManager.WorldResetEvent += () => worldResets++;
        b.StartRun(6f);
        b.w.states.Clear();

        Until(() => deaths.Count > 0, 400, "the ball died");
        var (fallen, limit, fallSpeed) = Assert.Single(deaths);
        // the limit of the ball's horizontal speed as it fell (it rolled off slowly): above 30, at most 38
        Assert.InRange(limit, 30.1f, 38f);
        Assert.True(fallen > limit && fallen - limit <= fallSpeed * BallWorld.Step + 0.05f, $"fallen {fallen}, limit {limit}");
        // no economy: the session respawned at once, from the start, with a world reset
        Assert.Equal(1, worldResets);
        Assert.Equal(new[] { S.WillSpawn, S.SpawningForRestart, S.ReadyToStart }, b.w.states);
        Near(spawn, b.body.position);
        Assert.False(b.ball.dying);
        b.Frames(10);
        Assert.Single(deaths);
        Assert.True(b.ball.isActive && !b.body.isKinematic && b.ball.processTouch);
        Assert.True(b.ball.initState);
    }

    [Fact]
    public void A_contact_checkpoint_becomes_the_respawn_point_once_and_a_later_fall_returns_there()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.02", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 30) + ","
            + BallWorld.ContactCheckpointNode(3f, 7)));
        var activated = new List<int>();
        Game.CheckpointActivatedEvent += n => activated.Add(n);
        int worldResets = 0;
        EventManager.WorldResetEvent += () => worldResets++;
        var checkpoint = BallWorld.Find("Checkpoint 7")!.GetComponent<CheckPointOnContact>()!;
        b.StartRun(2.5f);

        // activation 1.2 s after the entry (the ball stays on the ground)
        Until(() => checkpoint.willActivate, 100, "the ball entered the checkpoint");
        b.Frames(58);
        Assert.Empty(activated);
        Until(() => activated.Count > 0, 4, "the checkpoint activated");
        Assert.Equal(new[] { 7 }, activated);
        Assert.False(SpawnPoint.isLevelStart);
        var marker = new Vector3(0, 0.5415f, 3f);
        Near(marker, SpawnPoint.GetSpawnPointObject().transform.position);
        Assert.Null(BallWorld.Find("Spawn 7"));

        // pushed on past the floor's end and down
        b.body.velocity = new Vector3(0, 0, 12f);
        b.w.states.Clear();
        float timeAtDeath = -1f;
        BallBehaviour.BallWillDieEvent += () => timeAtDeath = Game.levelTime;
        Until(() => timeAtDeath >= 0f, 1500, "the ball died");
        Assert.Equal(new[] { S.WillSpawn, S.SpawningForReset, S.ReadyToContinue }, b.w.states);
        Assert.Equal(0, worldResets);
        Near(marker, b.body.position);
        Assert.Equal(new[] { 7 }, activated);
        // the clock goes on through a respawn at a checkpoint
        b.Frames(10);
        Assert.True(Game.levelTime > timeAtDeath);
    }

    [Fact]
    public void A_fall_within_the_checkpoints_delay_keeps_the_old_spawn_point()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.03", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 5) + ","
            + BallWorld.ContactCheckpointNode(4f, 1)));
        var activated = new List<int>();
        Game.CheckpointActivatedEvent += n => activated.Add(n);
        // fast over the checkpoint and off the end: the fall lasts longer than the delay, so the death's reset drops it
        b.StartRun(8f);
        Until(() => b.w.states.Contains(S.SpawningForRestart), 600, "the ball died and restarted");
        b.Frames(120);
        Assert.Empty(activated);
        Assert.True(SpawnPoint.isLevelStart);
    }

    [Fact]
    public void A_ball_still_in_the_air_after_the_delay_activates_on_its_first_grounded_frame()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.04", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 30) + ","
            + BallWorld.ContactCheckpointNode(3f, 1, delay: 0.3f)));
        var checkpoint = BallWorld.Find("Checkpoint 1")!.GetComponent<CheckPointOnContact>()!;
        var activated = new List<bool>();
        Game.CheckpointActivatedEvent += _ => activated.Add(b.ball.isAirborne);
        b.StartRun(3f);
        Until(() => checkpoint.willActivate, 100, "the ball entered the checkpoint");
        b.body.velocity = new Vector3(0, 8, 0.5f);
        Until(() => b.ball.isAirborne, 30, "the ball took off");
        b.Frames(10);
        Assert.Empty(activated);
        Until(() => activated.Count > 0, 200, "the checkpoint activated");
        Assert.Equal(new[] { false }, activated);
    }

    [Fact]
    public void An_instant_checkpoint_activates_once_while_playing_and_a_world_reset_switches_it_back()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.05", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 60) + ","
            + BallWorld.InstantCheckpointNode(5f, 3)));
        var cp = BallWorld.Find("Instant 3")!.GetComponent<CheckpointInstant>()!;
        var activated = new List<int>();
        Game.CheckpointActivatedEvent += n => activated.Add(n);

        // a ball in it before the run starts (ReadyToStart) does not activate it
        b.body.position = new Vector3(0, 0.5f, 5f);
        b.Frames(5);
        Assert.Equal(S.ReadyToStart, Game.gameState);
        Assert.Empty(activated);
        b.body.position = new Vector3(0, 0.5f, 0f);
        b.body.velocity = Vector3.Zero;
        b.Frames(5);

        b.StartRun(6f);
        Until(() => activated.Count > 0, 200, "the checkpoint activated");
        Assert.Equal(new[] { 3 }, activated);
        Assert.Equal(1, b.game.count_checkpoint);
        Assert.Contains("checkpoint", b.audio.calls);
        Near(new Vector3(0, 0.5415f, 6f), SpawnPoint.GetSpawnPointObject().transform.position);
        Assert.False(cp.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(BallWorld.Find("On 3")!.activeSelf);

        // through it again: nothing
        b.body.position = new Vector3(0, 0.5f, 1f);
        b.body.velocity = new Vector3(0, 0, 6f);
        b.Frames(100);
        Assert.Single(activated);

        EventManager.WorldReset();
        Assert.False(cp.isActivated);
        Assert.True(cp.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(cp.par1!.activeSelf);
        Assert.False(cp.par2!.activeSelf);
    }

    [Fact]
    public void The_finish_gate_ends_the_run_and_the_ball_slides_into_the_goal_before_the_finish_event()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.06", BallWorld.StartNode(-4) + "," + BallWorld.FloorNode("Floor", -10, 10) + ","
            + BallWorld.FinishNode(4)));
        // the root went to (start - finish) / 2 = (0, 0, -4): the start is at z -8 and the finish at 0
        var finish = BallWorld.Find("Level Finish")!.transform.position;
        Near(new Vector3(0, 0, 0), finish);
        var log = new List<string>();
        Game.GameStateChangedEvent += () => log.Add($"{Game.gameStatePrevious} > {Game.gameState}");
        LevelEnd.LevelEndEnterEvent += _ => log.Add("level end");
        Game.GameWillFinishEvent += () => log.Add("will finish");
        Game.GameFinishEvent += () => log.Add("finish " + Time.time.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
        b.StartRun(6f);
        log.Clear();

        Until(() => log.Contains("level end"), 300, "the gate was reached");
        float reached = Time.time;
        // the gate's change, then the finish event, whose first listener is the session's (timer, will finish,
        // Finished again); this test's listener comes after it
        Assert.Equal(new[] { "Playing > Finished", "will finish", "Finished > Finished", "level end" }, log);
        Assert.Contains("finish", b.audio.calls);
        // stopped, then driven by the slide: active and kinematic, no touches
        Assert.True(b.body.isKinematic && !b.ball.processTouch);
        b.Frames(1);
        Assert.True(b.ball.isActive && b.body.isKinematic && !b.ball.processTouch);

        Until(() => log.Count == 5, 40, "the finish event");
        float slide = float.Parse(log[4]["finish ".Length..], System.Globalization.CultureInfo.InvariantCulture) - reached;
        Assert.InRange(slide, 0.39f, 0.46f);
        b.Frames(2);
        Near(finish + new Vector3(0, 0.75f, 0), b.body.position);
        Assert.Equal(S.Finished, Game.gameState);
        b.Frames(30);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void The_seven_ball_events_come_in_order_over_a_scripted_run()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.07", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 10)));
        Assert.Equal(new[] { "reset", "resumed" }, b.ballEvents);

        b.StartRun(0f);
        // a jump straight up: lift-off on the sixth step without ground, the apex, the landing
        b.body.velocity = new Vector3(0, 6, 0);
        Until(() => b.ballEvents.Contains("landed"), 200, "the ball landed");
        // then off the edge and down
        b.body.velocity = new Vector3(0, 0, 8);
        Until(() => b.ballEvents.Count(e => e == "resumed") == 2, 600, "the ball died and came back");
        Assert.Equal(new[] { "reset", "resumed", "first move", "lift-off", "apex", "landed", "lift-off", "apex", "will die", "reset", "resumed" },
            b.ballEvents);
    }

    /// <summary>Samples the ball every physics step as a recorder does.</summary>
    sealed class Recorder : Component
    {
        public BallBehaviour? ball;
        public readonly List<(Vector3 p, Quaternion q, Vector3 v, Vector3 w, bool touch, Vector3 at, Utils.TouchState state)> records = new();

        protected override void FixedUpdate()
        {
            ball!.GetRecordData(out var p, out var q, out var v, out var w, out var touch, out var at, out var state);
            records.Add((p, q, v, w, touch, at, state));
        }
    }

    /// <summary>Drives a ball from records every physics step, as the replay player does, and notes where the ball
    /// stood at each of its steps.</summary>
    sealed class Player : Component
    {
        public BallBehaviour? ball;
        public List<(Vector3 p, Quaternion q, Vector3 v, Vector3 w, bool touch, Vector3 at, Utils.TouchState state)> records = new();
        public readonly List<Vector3> seen = new();
        int next;

        protected override void FixedUpdate()
        {
            seen.Add(ball!.rigidbody!.position);
            if (next >= records.Count) return;
            var r = records[next++];
            ball.SetManualData(r.p, r.q, r.v, r.w);
        }
    }

    [Fact]
    public void A_recorded_run_replays_pose_for_pose_and_reports_each_touch_edge_once()
    {
        b.CreateSession();
        b.LoadAndSpawn(b.WriteLevel("Level.08", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -10, 40)));
        var recorder = new GameObject("Recorder").AddComponent<Recorder>();
        recorder.ball = b.ball;
        b.input.Swipe(0, new Vector2(640, 300), new Vector2(700, 420), 6);
        b.Frames(60);
        var records = recorder.records.ToList();
        EngineObject.DestroyImmediate(recorder.gameObject);

        var edges = records.Where(r => r.touch).Select(r => (r.state, r.at)).ToList();
        Assert.Equal(new[] { (Utils.TouchState.touchBegin, new Vector3(640, 300, 0)), (Utils.TouchState.touchEnd, new Vector3(700, 420, 0)) }, edges);
        Assert.True(records[^1].p.Z > 0.5f, "the run moved the ball");

        // replay into a second ball
        var race = b.CreateBall("Race ball", new Vector3(50, 50, 50));
        b.Frames(1);
        var player = new GameObject("Player").AddComponent<Player>();
        player.ball = race;
        player.records = records;
        b.Frames(records.Count + 2);
        // each step puts the ball where the record says, one step after the call
        for (int i = 0; i < records.Count; i++) Near(records[i].p, player.seen[i + 1], 1e-4f);
        Assert.True(race.isActive && race.rigidbody!.isKinematic);
        // the given velocity drives the heading while replayed
        var last = records.Last(r => r.v.Length() > 0.01f).v;
        Assert.True(Vector3.Distance(Vector3.Normalize(last), Vector3.Normalize(race.heading)) < 0.05f, $"heading {race.heading}");
    }
}
