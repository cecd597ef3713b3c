using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>Swipe force, ground and air models, soft top speed and pull-down, on real physics with simulated touches.</summary>
public class BallControlTests : IDisposable
{
    readonly BallWorld b = new();
    public void Dispose() => b.Dispose();

    const float Mass = 5f, Dt = 0.02f;

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The swipe limit after the first frame-rate sample: 50 frames per second on a 720 pixel high screen at 326 dpi.</summary>
    static float SampledLimit => 60f / 50f * 150f / ((720f / 326f / 2.3006134f - 1f) * 0.66f + 1f);

    /// <summary>The force of one step by the rules: the clamped offset times the sensitivity and the model's factor;
    /// on ordinary ground the push along the travel fades with speed and a small movement at rest is softened.</summary>
    static float ModelForce(Vector3 offset, Vector3 direction, Vector3 travel, bool air, float limit)
    {
        float m = MathF.Min(offset.Length(), limit) * ConfigParams.touchSensitivity;
        var f = direction * m * (air ? ConfigParams.forcePowerAir : ConfigParams.forcePower);
        if (!air)
        {
            float speed = travel.Length();
            var u = speed > 0 ? Vector3.Normalize(travel) : Vector3.Zero;
            float k = 1f - MathF.Tan(MathF.Min(speed, 23.187023f) / 15f) / 40f;
            float along = Vector3.Dot(f, u);
            if (along > 0) f -= (1 - k) * along * u;
            if (speed < 0.2f && offset.Length() < 4f) f *= speed + 0.02f;
        }
        return f.Length();
    }

    void IceFloor(float halfLength = 200f) =>
        BallWorld.Floor("Floor", new Vector3(0, -0.5f, 0), new Vector3(2 * halfLength, 1, 2 * halfLength), material: BallWorld.Ice);

    [Theory]
    // up: away from the camera
    [InlineData("up", 640, 300, 640, 400, 5, false, 0f)]
    // diagonal: the swipe plane lies flat under a camera pitched 20 degrees, so the screen's up stretches by
    // 1 / sin 20°: the push leans to the forward at atan(sin 20°)
    [InlineData("diagonal", 600, 300, 670.71f, 370.71f, 5, false, 18.88f)]
    // a short tap of 3 pixels at rest pushes with 2 % of the force (its direction leans to the camera's forward)
    [InlineData("short tap", 640, 300, 643, 300, 1, false, float.NaN)]
    // 500 pixels a step is cut to the sampled limit
    [InlineData("long drag", 640, 0, 640, 1000, 2, false, 0f)]
    [InlineData("during air", 640, 300, 640, 400, 5, true, 0f)]
    public void A_swipe_gives_the_force_and_speed_of_the_rules(string row, float x0, float y0, float x1, float y1, int frames, bool air, float expectedAngle)
    {
        b.CreateSession(withSession: false);
        if (air) b.Release(new Vector3(0, 300, 0));
        else
        {
            IceFloor();
            b.Release(new Vector3(0, 0.5f, 0), BallWorld.Ice);
        }
        b.Frames(40);   // settled, past the first frame-rate sample
        Assert.Equal(SampledLimit, b.ball.screenTouchLimit, 2);
        Assert.Equal(air, b.ball.isAirborne);
        Assert.Equal(!air, b.ball.isGrounded);

        b.input.Swipe(0, new Vector2(x0, y0), new Vector2(x1, y1), frames);
        var start = Horizontal(b.body.velocity);
        var offsets = new List<Vector3>();
        float drag = 1f + ConfigParams.ballDrag * Dt;
        for (int i = 0; i < frames + 6; i++)
        {
            var before = Horizontal(b.body.velocity);
            b.Frames(1);
            var offset = b.ball.touchOffset;
            offsets.Add(offset);
            // the push of the step: the speed before the drag of the step, less the speed before the step
            var push = Horizontal(b.body.velocity) * drag - before;
            float expected = offset == Vector3.Zero ? 0f
                : ModelForce(offset, Vector3.Normalize(push), before, air, SampledLimit) / Mass * Dt;
            Assert.True(MathF.Abs(push.Length() - expected) < 2e-5f + 1e-3f * expected,
                $"{row}, step {i}: offset {offset}, change of speed {push.Length()}, rules {expected}");
        }

        // the ball saw the finger's movement step by step, and nothing at the begin
        var perStep = new Vector3((x1 - x0) / frames, (y1 - y0) / frames, 0);
        Assert.Equal(frames, offsets.Count(o => o != Vector3.Zero));
        Assert.All(offsets.Where(o => o != Vector3.Zero), o => Assert.True(Vector3.Distance(perStep, o) < 1e-3f, $"{o}"));
        Assert.Equal(Vector3.Zero, offsets[0]);
        var moved = Horizontal(b.body.velocity) - start;
        if (row == "short tap")
        {
            float full = 3f * 1.5f * ConfigParams.forcePower / Mass * Dt;
            Assert.InRange(moved.Length() * drag, 0.019f * full, 0.023f * full);
        }
        else
        {
            // screen up is world forward (the camera looks along +z), screen right is +x
            float angle = MathF.Atan2(moved.X, moved.Z) * 180f / MathF.PI;
            Assert.InRange(angle, expectedAngle - 2f, expectedAngle + 2f);
            Assert.True(moved.Length() > 0.5f, $"{row}: the swipe moved the ball ({moved})");
        }
    }

    [Fact]
    public void The_air_model_also_spins_the_ball_toward_the_swipe()
    {
        b.CreateSession(withSession: false);
        b.Release(new Vector3(0, 300, 0));
        b.Frames(40);
        b.input.Swipe(0, new Vector2(640, 300), new Vector2(640, 340), 2);
        b.Frames(2);
        Assert.Equal(Vector3.Zero, b.body.angularVelocity);
        b.Frames(1);
        // 20 pixels: m = 30, torque = up × (forward × 30 × 1) = 30 about +x; inertia 2/5 × 5 × 0.25 = 0.5
        float expected = 30f * ConfigParams.torquePowerAir / 0.5f * Dt / (1f + 3f * ConfigParams.ballDrag * Dt);
        var w = b.body.angularVelocity;
        Assert.InRange(w.X, expected * 0.98f, expected * 1.02f);
        Assert.True(MathF.Abs(w.Y) < 1e-3f && MathF.Abs(w.Z) < 0.05f * expected, $"{w}");
    }

    [Fact]
    public void On_slippery_ground_a_quarter_of_the_force_and_a_torque_of_one_and_a_half_act()
    {
        b.CreateSession(withSession: false);
        BallWorld.Floor("Ice", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), material: BallWorld.Ice, tag: "slippery");
        b.Release(new Vector3(0, 0.5f, 0), BallWorld.Ice);
        b.Frames(40);
        Assert.True(b.ball.isGrounded && b.ball.isOnSlippery);
        b.input.Swipe(0, new Vector2(640, 300), new Vector2(640, 320), 1);
        b.Frames(3);
        Assert.Equal(20f, b.ball.touchOffset.Y, 3);
        // m = 20 × 1.5 = 30: force 0.25 × 30 along +z, torque 1.5 × 30 about +x
        float dv = 0.25f * 30f / Mass * Dt / (1f + ConfigParams.ballDrag * Dt);
        float dw = 1.5f * 30f / 0.5f * Dt / (1f + 3f * ConfigParams.ballDrag * Dt);
        Assert.InRange(b.body.velocity.Z, dv * 0.98f, dv * 1.02f);
        Assert.InRange(b.body.angularVelocity.X, dw * 0.98f, dw * 1.02f);
    }

    [Fact]
    public void At_the_top_speed_a_push_along_the_travel_adds_nothing_while_a_sideways_push_acts_in_full()
    {
        ConfigParams.ballDrag = 0f;
        b.CreateSession(withSession: false);
        IceFloor(2000f);
        b.Release(new Vector3(0, 0.5f, -1900f), BallWorld.Ice);
        b.Frames(30);
        b.body.velocity = new Vector3(0, 0, 24f);
        b.Frames(1);

        b.input.Swipe(0, new Vector2(640, 300), new Vector2(640, 320), 1);
        b.Frames(3);
        Assert.Equal(20f, b.ball.touchOffset.Length(), 3);
        Assert.Equal(24f, b.body.velocity.Z, 3);
        Assert.Equal(0f, b.body.velocity.X, 3);

        b.input.Swipe(0, new Vector2(640, 300), new Vector2(660, 300), 1);
        b.Frames(3);
        Assert.Equal(20f, b.ball.touchOffset.Length(), 3);
        float full = 20f * 1.5f * ConfigParams.forcePower / Mass * Dt;
        Assert.InRange(b.body.velocity.X, full * 0.97f, full * 1.03f);
        Assert.InRange(b.body.velocity.Z, 23.99f, 24.01f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 0.98f)]
    [InlineData(20f, 0.90f)]
    [InlineData(23.187023f, 0f)]
    [InlineData(40f, 0f)]
    public void The_forward_push_fades_with_speed(float speed, float share) =>
        Assert.Equal(share, BallBehaviour.ForwardFade(speed), 2);

    [Fact]
    public void Pull_down_adds_twice_the_speed_downward_up_to_ten_while_grounded()
    {
        ConfigParams.ballDrag = 0f;
        b.CreateSession(withSession: false);
        // a frictionless floor with no roof: the pull shows as the floor's push back, so measure it in the air
        // just above the ground where the ground test still holds
        IceFloor(2000f);
        b.Release(new Vector3(0, 0.5f, -1900f), BallWorld.Ice);
        b.Frames(20);
        b.body.position = new Vector3(0, 0.52f, -1900f);
        b.body.velocity = new Vector3(0, 0, 12f);
        b.Frames(1);
        // gravity plus 2 × min(12, 10) = 20: the fall speed of one step
        float expected = -(9.81f + 20f) * Dt;
        Assert.True(b.ball.isGrounded);
        Assert.InRange(b.body.velocity.Y, expected - 0.05f, expected + 0.05f);
    }

    [Fact]
    public void The_first_five_steps_without_ground_take_no_swipe_and_the_sixth_takes_the_air_model()
    {
        ConfigParams.ballDrag = 0f;
        b.CreateSession(withSession: false);
        IceFloor();
        b.Release(new Vector3(0, 0.5f, 0), BallWorld.Ice);
        b.Frames(10);
        var finger = new Vector2(640, 300);
        b.input.BeginTouch(0, finger);
        b.Frames(2);
        // the finger moves 10 pixels up every frame; after three steps on the ground the ball is lifted off it
        var pushed = new List<bool>();
        for (int i = -3; i < 8; i++)
        {
            finger += new Vector2(0, 10);
            b.input.MoveTouch(0, finger);
            if (i == 0)
            {
                Assert.True(b.ball.isGrounded);
                b.body.position = new Vector3(0, 300, 0);
                b.body.velocity = Vector3.Zero;
            }
            float before = b.body.velocity.Z;
            b.Frames(1);
            if (i < 0) continue;
            Assert.Equal(10f, b.ball.touchOffset.Y, 3);
            pushed.Add(MathF.Abs(b.body.velocity.Z - before) > 1e-6f);
            Assert.Equal(i >= 5, b.ball.isAirborne);
        }
        Assert.Equal(new[] { false, false, false, false, false, true, true, true }, pushed);
    }

    [Fact]
    public void A_finger_held_still_pushes_nothing_and_a_step_without_movement_answers_zero_never_NaN()
    {
        b.CreateSession(withSession: false);
        IceFloor();
        b.Release(new Vector3(0, 0.5f, 0), BallWorld.Ice);
        b.Frames(10);
        b.body.velocity = new Vector3(0, 0, 1f);
        b.input.BeginTouch(0, new Vector2(640, 300));
        b.Frames(30);
        Assert.Equal(Vector3.Zero, b.ball.touchOffset);
        Assert.True(b.body.velocity.IsFinite() && b.body.angularVelocity.IsFinite());
        // only the drag acted: 1 / (1 + 0.2 × 0.02) per step
        Assert.InRange(b.body.velocity.Z, MathF.Pow(1.004f, -31f) - 1e-4f, MathF.Pow(1.004f, -30f) + 1e-4f);
        // the direction of no movement at speed is zero, not NaN
        Assert.Equal(Vector3.Zero, b.ball.getDirectionForTouchOffset(Vector3.Zero));
        Assert.Equal(Vector3.Zero, BallBehaviour.FadeAlongTravel(Vector3.Zero, Vector3.Zero, 0f));
        Assert.Equal(new Vector3(1, 0, 0), BallBehaviour.FadeAlongTravel(new Vector3(1, 0, 0), Vector3.Zero, 30f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]      // camera along +z: up is +z
    [InlineData(90f, 0f, 0f, 1f, 0f)]     // camera turned right: up is +x
    [InlineData(0f, 20f, 0f, 1f, 0f)]     // right is +x
    [InlineData(180f, 20f, 0f, -1f, 0f)]  // right seen from behind is -x
    public void The_swipe_direction_turns_with_the_camera(float yaw, float dx, float dy, float ex, float ez)
    {
        b.CreateSession(withSession: false);
        b.camera.Place(yaw, 20f);
        b.Release(new Vector3(0, 300, 0));
        b.Frames(20);   // falling fast: no blend with the camera's forward
        var offset = dx != 0 ? new Vector3(dx, dy, 0) : new Vector3(0, 20, 0);
        var d = Vector3.Normalize(Horizontal(b.ball.getDirectionForTouchOffset(offset)));
        Assert.True(Vector3.Distance(new Vector3(ex, 0, ez), d) < 0.01f, $"direction {d}");
    }

    [Fact]
    public void Without_the_camera_the_screen_up_is_world_forward_with_a_log_line()
    {
        b.CreateSession(withSession: false);
        EngineObject.DestroyImmediate(b.camera.gameObject);
        BallSeams.ResetStatics();
        b.Release(new Vector3(0, 300, 0));
        b.Frames(20);
        var d = b.ball.getDirectionForTouchOffset(new Vector3(0, 20, 0));
        Assert.Equal(0f, d.X, 4);
        Assert.True(d.Z > 0);
        Assert.True(b.w.log.Contains("no orbit camera"));
    }
}
