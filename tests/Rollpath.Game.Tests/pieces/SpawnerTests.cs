/*
 * Checks when launchers fire and what becomes of their projectiles, using the "Spawners" level
 * with its Chute, Portal and Gun. The schedule tests go through Launches, which steps the physics
 * and notes when new projectiles appear, and OnGrid, which compares those times with the expected
 * ones. The others let a projectile appear and then follow its body, scale and end of life.
 * Launcher values are set on the controllers before w.Start; the spawners and projectiles are read
 * after it.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Pieces;

public class SpawnerTests : IDisposable
{
    readonly PieceWorld w = new();
    public void Dispose() => w.Dispose();

    static GameObject Top(GameObject level, string name) => PieceWorld.Part(level, name);

    /// <summary>Steps physics and records, per launcher, the times (from the first step after ready) at which new
    /// projectiles appeared under it.</summary>
    Dictionary<string, List<float>> Launches(GameObject level, float seconds, Action<int>? atStep = null, params string[] launchers)
    {
        // A projectile stays under its launcher for many steps; remembering those seen makes it
        // count once, at the step where it first appears.
        var seen = new HashSet<GameObject>();
        var times = launchers.ToDictionary(l => l, _ => new List<float>());
        // Rounded, because the division may come out just below a whole number and a plain cast
        // would then lose a step.
        int steps = (int)MathF.Round(seconds / PieceWorld.Step);
        for (int i = 0; i < steps; i++)
        {
            // Runs before the step, so an action at i = 300 happens at 6.00 s, ahead of whatever
            // that step launches.
            atStep?.Invoke(i);
            w.Steps(1);
            foreach (var l in launchers)
            {
                var t = Top(level, l).transform;
                foreach (var child in t.Children().ToArray())
                {
                    var go = child.gameObject;
                    // The time is that of the step's start, so a launch in the very first step
                    // counts as 0 s.
                    if (go.name.Contains("Ball", StringComparison.Ordinal) && seen.Add(go)) times[l].Add(i * PieceWorld.Step);
                }
            }
        }
        return times;
    }

    /// <summary>
    /// Rounding to 0.01 removes float noise but is finer than the step of 0.02 s, so a launch one
    /// step early or late fails. A missing or extra launch fails as well.
    /// </summary>
    static void OnGrid(IEnumerable<float> times, params float[] expected) =>
        Assert.Equal(expected, times.Select(t => MathF.Round(t, 2)).ToArray());

    [Fact]
    public void Launchers_fire_on_schedule_the_shooter_one_gap_after_its_delay()
    {
        var level = w.Level("Spawners");
        w.Start(level);
        var t = Launches(level, 12f, null, "Chute", "Portal", "Gun");
        // The chute waits 2 s and then fires every 3 s; the portal waits 1 s and fires every 2 s.
        OnGrid(t["Chute"], 2f, 5f, 8f, 11f);
        OnGrid(t["Portal"], 1f, 3f, 5f, 7f, 9f, 11f);
        // With a gap of 3 s, the gun's first shot at 5 s means a delay of 2 s and then one full
        // gap.
        OnGrid(t["Gun"], 5f, 8f, 11f);
    }

    [Fact]
    public void With_variation_every_launch_after_the_first_lies_within_it_of_its_grid_point()
    {
        var level = w.Level("Spawners");
        level.transform.Find("Chute")!.GetComponent<ControllerRollingBallSpawner>()!.intervalVariation = 0.5f;
        w.Start(level);
        var t = Launches(level, 40f, null, "Chute")["Chute"];
        Assert.Equal(2f, t[0], 2);
        Assert.True(t.Count >= 12);
        // The variation is taken around a fixed grid and does not add up: launch 10 must lie near
        // 2 + 30 = 32 s, however the earlier ones were shifted.
        for (int k = 1; k < t.Count; k++) Assert.InRange(t[k] - (2f + 3f * k), -0.51f, 0.51f);
        var gaps = t.Zip(t.Skip(1), (a, b) => b - a).ToList();
        // Two neighbours may be shifted by 0.5 s in opposite directions, so a gap can be anything
        // from 3 - 1 to 3 + 1 s.
        Assert.All(gaps, g => Assert.InRange(g, 1.99f, 4.01f));
        // Without this a launcher that ignored the variation would pass, since a perfectly even
        // schedule meets the limits above.
        Assert.Contains(gaps, g => MathF.Abs(g - 3f) > 0.05f);
    }

    [Fact]
    public void A_world_reset_clears_the_projectiles_and_restarts_the_launchers_delays_while_the_shooter_keeps_its_rhythm()
    {
        var level = w.Level("Spawners");
        w.Start(level);
        var t = Launches(level, 12f, i => { if (i == 300) PieceWorld.WorldReset(); }, "Chute", "Portal", "Gun");
        // reset at 6 s: the chute's balls and the bullets in flight go
        OnGrid(t["Chute"], 2f, 5f, 8f, 11f);   // 2, 5, then 6 + 2 = 8 and 11
        OnGrid(t["Portal"], 1f, 3f, 5f, 7f, 9f, 11f);   // 6 + 1 = 7
        // The gun goes on counting through the reset. If it had started again at 6 s, its next
        // shot would come at 6 + 5 = 11 s and the one at 8 s would be missing.
        OnGrid(t["Gun"], 5f, 8f, 11f);
        var chute = Top(level, "Chute").transform;
        Assert.Equal(2, chute.Children().Count(c => c.IsAlive()));   // launched at 8 and 11; those of 2 and 5 went
    }

    [Fact]
    public void A_reset_makes_the_launchers_count_their_delay_again()
    {
        var level = w.Level("Spawners");
        w.Start(level);
        var t = Launches(level, 6.5f, i => { if (i == 200) PieceWorld.WorldReset(); }, "Chute", "Portal");
        // Without the reset the second launch would come at 5 s.
        OnGrid(t["Chute"], 2f, 6f);    // reset at 4: again 2 s of delay
        // For the portal, 4 + 1 = 5 s is also its undisturbed time, so it is the chute's times
        // that tell a restart from none.
        OnGrid(t["Portal"], 1f, 3f, 5f);
    }

    [Fact]
    public void A_rolling_ball_slides_out_of_its_chute_rolls_off_and_shrinks_away_below_its_fall_limit()
    {
        var level = w.Level("Spawners");
        var chute = level.transform.Find("Chute")!.GetComponent<ControllerRollingBallSpawner>()!;
        // No delay and a very long interval give a single ball, launched in the first step, so the
        // lookup below cannot find another.
        chute.delay = 0f;
        chute.interval = 100f;
        chute.fallDistance = 4f;
        w.Start(level);
        w.Steps(1);
        var ball = Top(level, "Chute").GetComponentInChildren<RollingBall>()!;
        // The limit is relative to the launch height of 5: the ball may fall 4, down to a height
        // of 1.
        Assert.Equal(-4f, ball.destroyYLimit);
        var body = ball.GetComponent<Rigidbody>()!;
        // Inside the chute the ball is moved along and not simulated; it gets a free body when it
        // leaves.
        Assert.True(body.isKinematic);
        Assert.Equal(20f, body.maxAngularVelocity);
        w.Seconds(0.36f);   // a frame, the end of the next one, then 0.3 s of chute
        Assert.False(body.isKinematic);
        PieceWorld.Near(new Vector3(0, 5, 1.1f), ball.transform.position, 0.15f);   // at the chute's end, just let go
        Assert.Equal(ShadowCastingMode.On, ball.GetComponent<MeshRenderer>()!.shadowCastingMode);
        Assert.True(body.velocity.Z > 1.5f);

        // 3.5 below the start lies inside the last unit of the fall, where the ball shrinks and no
        // longer collides.
        Assert.True(w.host.StepUntil(() => ball.transform.position.Y < 5f - 3.5f, 200, PieceWorld.Step));
        Assert.False(ball.GetComponent<SphereCollider>()!.enabled);
        float dy = ball.transform.position.Y - 5f;
        // The scale runs from 1 at a fall of 3 to 0 at the limit of 4. At 3.5 it is (-4 + 3.5) /
        // -1 = 0.5.
        Assert.Equal((-4f - dy) / -1f, ball.transform.localScale.X, 2);
        Assert.True(w.host.StepUntil(() => !ball.IsAlive(), 200, PieceWorld.Step));
    }

    [Fact]
    public void The_shooters_bullet_shrinks_over_its_last_quarter_and_the_portals_keeps_its_size_to_the_end()
    {
        var level = w.Level("Spawners");
        w.Start(level);
        // The gun fires first at 5 s, so at 5.1 s its bullet has just set out.
        w.Seconds(5.1f);
        var gunBullet = Top(level, "Gun").GetComponentInChildren<BulletBall>()!;
        // Should several portal bullets be in flight, the one that has travelled furthest is
        // taken.
        var portalBullet = Top(level, "Portal").GetComponentsInChildren<BulletBall>().OrderBy(b => b.distanceCurrent).Last();
        Assert.True(gunBullet.finalShrink);
        Assert.False(portalBullet.finalShrink);
        float start = gunBullet.startScale.X;
        // The gun's rail is 20 long and shrinking starts at 15, so up to there the scale must not
        // change.
        while (gunBullet.distanceCurrent < 15f)
        {
            Assert.Equal(start, gunBullet.transform.localScale.X, 5);
            w.Steps(1);
        }
        // The last 5 units bring the scale down evenly: at 16 it is (20 - 16) / 5 = 0.8 of the
        // start.
        Assert.Equal(start * (20f - gunBullet.distanceCurrent) / 5f, gunBullet.transform.localScale.X, 3);
        Assert.InRange(gunBullet.transform.position.X, 39.99f, 40.01f);
        Assert.True(w.host.StepUntil(() => !gunBullet.IsAlive(), 100, PieceWorld.Step));
        float portalStart = portalBullet.startScale.X;
        // This bullet must keep its full size up to the step in which it disappears.
        while (portalBullet.IsAlive())
        {
            Assert.Equal(portalStart, portalBullet.transform.localScale.X, 5);
            w.Steps(1);
        }
    }

    [Fact]
    public void A_bullet_pushed_off_its_rail_is_put_back_at_the_next_step()
    {
        var level = w.Level("Spawners");
        w.Start(level);
        w.Seconds(1.2f);
        var bullet = Top(level, "Portal").GetComponentInChildren<BulletBall>()!;
        var body = bullet.GetComponent<Rigidbody>()!;
        // The bullet runs along Z at 5, so a shift in X and Y takes it off its line.
        Assert.InRange(body.velocity.Z, 4.99f, 5.01f);
        body.position += new Vector3(0.5f, 0.2f, 0);
        w.Steps(1);
        // X and Y must be those of the rail again, 20 and 1, after a single step.
        Assert.InRange(bullet.transform.position.X, 19.99f, 20.01f);
        Assert.InRange(bullet.transform.position.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void Bullets_reaching_their_end_ask_for_one_coalesced_release_of_assets()
    {
        var level = w.Level("Spawners");
        w.Start(level);
        w.Seconds(3.1f);   // the first portal bullet has reached its end
        Assert.True(Game.unloadResourcesLater);
        // A marker value: if the next bullet's end started the wait again, 150 would be
        // overwritten.
        Game.unloadResourcesFrameCounter = 150;
        w.Seconds(2f);     // the next one reaches its end: the pending release is not pushed back
        Assert.Equal(150, Game.unloadResourcesFrameCounter);
    }

    [Fact]
    public void Bad_launcher_values_are_raised_or_refused_with_a_log_line_and_never_reach_a_body()
    {
        var level = w.Level("Spawners");
        var chute = level.transform.Find("Chute")!.GetComponent<ControllerRollingBallSpawner>()!;
        // The three launchers are given different faults: the chute's values can be replaced by
        // usable ones, while the portal and the gun must not launch at all.
        chute.interval = 0f;
        chute.delay = 0f;
        chute.fallDistance = -5f;
        var portal = level.transform.Find("Portal")!.GetComponent<ControllerBulletBallSpawner2>()!;
        portal.receiver!.transform.localPosition = Vector3.Zero;   // a rail whose end is its start
        var gun = level.transform.Find("Gun")!.GetComponent<ControllerBulletBallSpawner>()!;
        // Comparisons with NaN are false, so a check such as "speed <= 0" would let this value
        // through.
        gun.bulletSpeed = float.NaN;
        w.Start(level);

        var spawner = Top(level, "Chute").GetComponent<RollingBallSpawner>()!;
        Assert.Equal(0.02f, spawner.interval);
        Assert.Equal(100f, spawner.fallDistance);
        Assert.True(w.Logged("interval 0 s is not above one physics step; raised to 0.02 s"));
        Assert.True(w.Logged("fall distance -5 is not positive; 100 is used"));

        // With an interval of one step, 6 s would mean 300 launches. The cap has to hold the
        // number of live balls at 32.
        w.Seconds(6f);
        // every step fires, up to the cap of live balls
        Assert.Equal(32, Top(level, "Chute").GetComponentsInChildren<RollingBall>().Length);
        Assert.True(w.Logged("32 projectiles in flight; further launches are skipped"));
        Assert.Empty(Top(level, "Portal").GetComponentsInChildren<BulletBall>());
        Assert.True(w.Logged("its rail has no length"));
        Assert.Empty(Top(level, "Gun").GetComponentsInChildren<BulletBall>());
        // A rail without length or a speed of NaN could spread through the motion as values that
        // are not numbers, so the bodies under the level are checked at the end.
        foreach (var rb in level.GetComponentsInChildren<Rigidbody>())
        {
            Assert.True(rb.position.IsFinite());
            Assert.True(rb.velocity.IsFinite());
        }
    }
}
