/*
 * Builds one headless scene, a ball on a tiled floor with a stub camera and a silent audio player,
 * and measures it at two depths. Run moves the same ball from one situation to the next, stepping
 * the host in between so that it settles. Measure then calls the ball's step directly while the
 * world stands still, whereas Frames times the host's entire step. Both hand their raw samples to
 * Report, which sorts and prints them.
 */
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Bench;

/// <summary>
/// Cost of the ball's own physics step (ground test, air phases, sampling, swipe direction and force) on ordinary
/// ground, on slippery ground and in the air, each with a finger moving every step; then the whole fixed step of
/// a level of 200 floor tiles with the ball rolled and thrown by swipes. Prints medians, 90th percentiles and the
/// bytes allocated per step.
/// </summary>
static class BallBench
{
    /// <summary>
    /// Fixed camera for the ball: the angles are constants and the pose is set once in Awake, so
    /// camera movement adds nothing to the timings.
    /// </summary>
    sealed class Rig : Component, IBallCamera
    {
        /// <summary>
        /// Null until Awake has created the child camera.
        /// </summary>
        public Camera? camera { get; private set; }
        public float currentAngleHorizontal => 0f;
        public float currentAngleVertical => 20f;
        public bool lockVertical { get; set; }
        public bool lateralView => false;
        public void EndLateralView() { }
        public void Shake(float shakeDuration, float shakeMagnitude) { }

        protected override void Awake()
        {
            var child = new GameObject("Camera");
            child.transform.SetParent(transform, false);
            camera = child.AddComponent<Camera>();
            // The offset is turned by the same 20 degree pitch that currentAngleVertical reports,
            // so pose and reported angle agree.
            var rot = MathEx.Euler(20f, 0f, 0f);
            transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 1, -4), rot), rot);
        }
    }

    /// <summary>An audio player that plays nothing (both front ends have one).</summary>
    sealed class Silent : Component, IGameAudio
    {
        public float rollingSoundVolume { get; private set; }
        public float rollingSoundPitch { get; private set; }
        public GameObject? followTarget { get; set; }
        public void SetRollingSoundValues(float volume, float pitch) { rollingSoundVolume = volume; rollingSoundPitch = pitch; }
        public void SetRollingSoundMode(RollingMode rollingMode) { }
        public void StopRollingSound() { }
        public void PlaySoundCollisionFloor(float volume) { }
        public void PlaySoundCollisionPipe(float volume) { }
        public void PlaySoundCheckpoint() { }
        public void PlaySoundLevelFinish() { }
        public void PlaySoundGameButton(AudioSource source) { }
    }

    /// <summary>
    /// A layer number, used as it is on the tiles but shifted into a bit mask for the ball: 1
    /// &lt;&lt; 9 = 512.
    /// </summary>
    const int Terrain = 9;

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        Log.minLevel = LogLevel.Warning;
        Screen.Set(1280, 720, 326f);
        using var host = HeadlessHost.Create();
        new GameObject("Z Camera").AddComponent<Rig>();
        new GameObject("Audio").AddComponent<Silent>();
        // 10 by 20 tiles of 4 by 4 give centres from -18 to 18 in x and -38 to 38 in z, so the
        // floor ends at 20 and 40. The limits in Frames depend on these numbers.
        for (int x = -5; x < 5; x++)
            for (int z = -10; z < 10; z++)
            {
                var tile = new GameObject("tile") { layer = Terrain };
                // A box 1 high centred at -0.5 has its top at y = 0, so the ball of radius 0.5
                // rests at y = 0.5.
                tile.transform.position = new Vector3(x * 4 + 2, -0.5f, z * 4 + 2);
                tile.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
                if ((x + z) % 7 == 0) tile.tag = "slippery";
            }
        var go = new GameObject("TheBall") { layer = 8 };
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var ball = go.AddComponent<BallBehaviour>();
        ball.terrainLayers = 1 << Terrain;
        ball.soundRollFloorLayers = 1 << Terrain;
        host.Step(2, 0.02f);
        // The ball is put in place while its movement is stopped, then gets 20 steps of 0.02 s
        // (0.4 s of game time) to settle.
        ball.StopMovement();
        body.position = new Vector3(0, 0.5f, 0);
        ball.ResumeMovement();
        host.Step(20, 0.02f);

        // PhysicsStep is not public, so it is bound by name: renaming it breaks this at run time,
        // not at compile time. A delegate keeps the cost and allocations of a reflective invoke
        // out of the figures.
        var ballStep = typeof(BallBehaviour).GetMethod("PhysicsStep", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Action>(ball);
        Console.WriteLine($"ball: {steps} steps each, ball on a sphere of 0.5 over 200 tiles, a finger moving every step");
        Report("ball step, ordinary ground", Measure(steps, ball, ballStep));
        var slippery = GameObject.FindObjectsOfType<BoxCollider>().First(c => c.gameObject.CompareTag("slippery")).transform.position;
        // The tile's centre is at y = -0.5, so adding 1 puts the ball at 0.5, just touching the
        // top.
        body.position = slippery + new Vector3(0, 1f, 0);
        host.Step(3, 0.02f);
        Report("ball step, slippery ground", Measure(steps, ball, ballStep));
        // Far above the floor, and Measure does not step the world, so the ball stays airborne
        // however many steps are timed.
        body.position = new Vector3(0, 500, 0);
        host.Step(8, 0.02f);
        Report("ball step, in the air", Measure(steps, ball, ballStep));

        // the whole frame with the ball moving: swipes back and forth, a throw into the air now and then; then
        // the same frames with the ball's control switched off (a plain rigid ball pushed the same way)
        Report("frame with one fixed step (ball, world, contacts)", Frames(host, ball, body, steps, control: true));
        Report("same frames, ball control off", Frames(host, ball, body, steps, control: false));
        return 0;
    }

    /// <summary>
    /// Times are in microseconds and cover the ball's step alone; the byte count also takes in the
    /// touch move before it.
    /// </summary>
    static (double[] times, double bytesPerStep) Measure(int steps, BallBehaviour ball, Action ballStep)
    {
        var times = new double[steps];
        var finger = new Vector3(640, 300, 0);
        ball.OneTouchBegin(finger);
        // 200 untimed steps come first, so that first-call compilation stays out of the samples.
        for (int i = 0; i < 200; i++) { ball.OneTouchMove(finger += new Vector3(1, 2, 0)); ballStep(); }
        var sw = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            ball.OneTouchMove(finger += new Vector3(1, 2, 0));
            sw.Restart();
            ballStep();
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        ball.OneTouchEnd(finger);
        return (times, bytes / (double)steps);
    }

    /// <summary>
    /// Times are in milliseconds and cover host.Step only. The ball is left enabled or disabled as
    /// control says, which is why Run makes the control-off pass last.
    /// </summary>
    static (double[] times, double bytesPerStep) Frames(HeadlessHost host, BallBehaviour ball, Rigidbody body, int steps, bool control)
    {
        ball.enabled = control;
        body.position = new Vector3(0, 0.5f, 0);
        body.velocity = Vector3.Zero;
        host.Step(20, 0.02f);
        var times = new double[steps];
        var sw = new Stopwatch();
        var finger = new Vector3(640, 300, 0);
        ball.OneTouchBegin(finger);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            // The increments add up to a bounded path: x swings about 6 / 0.05 = 120 either side
            // of 760 and y about 6 / 0.031 = 194 either side of 300, which stays within the 1280
            // by 720 screen.
            finger += new Vector3(MathF.Sin(i * 0.05f) * 6f, MathF.Cos(i * 0.031f) * 6f, 0);
            ball.OneTouchMove(finger);
            // With control off the touches no longer steer, so a force with the same sine and
            // cosine phases keeps the body moving.
            if (!control) body.AddForce(new Vector3(MathF.Sin(i * 0.05f), 0, MathF.Cos(i * 0.031f)) * 40f);
            // Throws the ball up at i = 125, 375, 625 and so on, 8 times in 2000 steps.
            if (i % 250 == 125) body.velocity += new Vector3(0, 6, 0);
            var p = body.position;
            // Puts the ball back at the centre 2 units before the floor's edge, or once it has
            // fallen below it. This happens before the watch restarts, so only its effect on the
            // step is timed.
            if (MathF.Abs(p.X) > 18 || MathF.Abs(p.Z) > 38 || p.Y < -5) { body.position = new Vector3(0, 0.5f, 0); body.velocity = Vector3.Zero; }
            sw.Restart();
            host.Step(1, 0.02f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        ball.OneTouchEnd(finger);
        return (times, bytes / (double)steps);
    }

    static void Report(string what, (double[] times, double bytesPerStep) r)
    {
        var t = r.times;
        Array.Sort(t);
        // The unit follows from the label and nothing is converted: a label for Frames results
        // must contain "frame", and one for Measure results must not.
        string unit = what.Contains("frame") ? "ms" : "µs";
        Console.WriteLine(FormattableString.Invariant(
            $"  {what}: median {t[t.Length / 2]:F3} {unit}  p90 {t[t.Length * 9 / 10]:F3} {unit}  allocated {r.bytesPerStep:F0} bytes per step"));
    }
}
