/*
 * Builds small levels from JSON strings and checks where launched projectiles appear, how they
 * travel and when they go, and how an instant checkpoint is passed and set back. The running tests
 * call Create for the level object, Start to bake and start it, then Steps to advance the world;
 * the lane-end test stops after Create to read the controller. Track follows one projectile
 * through those steps and returns its positions, which are compared with distances worked out from
 * the JSON. Several tests also read the world's log, where a launcher reports trouble.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

/// <summary>The launchers and the instant checkpoint of a level file, built, baked and run.</summary>
public class LauncherPieceTests
{
    /// <summary>
    /// Lane is turned 90 degrees so its forward is +x, Gun is unturned and fires along +z, and
    /// Chute is turned -90 degrees and sends its ball along -x. The ground is 20 wide about x = 0,
    /// so its sides end at x = -10 and x = 10. The tests below carry numbers derived from these
    /// values (lane ends at 3.5 either side, gun range ending at z = 26), so change both together.
    /// </summary>
    const string Launchers = """
        { "pieces": [
          { "kind": "LevelStart" },
          { "kind": "Floor", "name": "Ground", "position": [0, -0.25, 20], "length": 60, "width": 20 },
          { "kind": "BulletBallSpawner2", "name": "Lane", "position": [0, 0.5, 10], "rotation": [0, 90, 0], "bulletRange": 8, "bulletSpeed": 4, "interval": 5 },
          { "kind": "BulletBallSpawner", "name": "Gun", "position": [0, 0.5, 20], "bulletRange": 6, "bulletSpeed": 6, "interval": 5 },
          { "kind": "RollingBallSpawner", "name": "Chute", "position": [0, 3, 30], "rotation": [0, -90, 0], "fallDistance": 10, "interval": 5 },
          { "kind": "LevelFinish", "position": [0, 0, 45] }
        ] }
        """;

    /// <summary>Every position the first projectile of a launcher took, until it was gone.</summary>
    static List<Vector3> Track(LevelWorld w, Transform launcher, int steps, string name)
    {
        // The first child whose name has the prefix is kept, so later projectiles never mix into
        // the path. Its position is read before the world steps, which makes the first entry the
        // spot where it was first found. The list is empty if none appears within the steps, and a
        // caller's path[0] then throws.
        var seen = new List<Vector3>();
        Transform? first = null;
        for (int i = 0; i < steps; i++)
        {
            first ??= launcher.Children().FirstOrDefault(t => t.gameObject.name.StartsWith(name, StringComparison.Ordinal));
            if (first is not null)
            {
                // A destroyed engine object still leaves a non-null C# reference, so its end has
                // to be asked for with IsAlive.
                if (!first.IsAlive()) break;
                seen.Add(first.position);
            }
            w.Steps(1);
        }
        return seen;
    }

    [Fact]
    public void Portal_bullets_run_the_lane_from_portal_to_portal_and_the_shooters_run_its_range_along_its_forward()
    {
        using var w = new LevelWorld();
        var level = w.Create(Launchers);
        w.Start(level);
        var lane = level.transform.Find("Lane")!;
        // the bake keeps the lane's object with its portals and the launcher behaviour, and removes the end markers
        Assert.Equal(new[] { "End Portal", "Start Portal" }, lane.Children().Where(t => !t.gameObject.name.StartsWith("Bullet", StringComparison.Ordinal))
            .Select(t => t.gameObject.name).Order());
        Assert.NotNull(lane.GetComponent<BulletBallSpawner2>());
        var path = Track(w, lane, 200, "Bullet Ball");
        Assert.Equal(new Vector3(-3.5f, 0.5f, 10f), path[0], new Vector3Comparer(1e-3f));
        // A range of 8 less half a unit at both ends puts the receiver at x = 3.5. The last
        // position seen may miss it by the travel of one step, speed 4 times the step length.
        Assert.InRange(path[^1].X, 3.5f - 4f * LevelWorld.Step, 3.5f + 4f * LevelWorld.Step);
        Assert.All(path, p => Assert.True(MathF.Abs(p.Z - 10f) < 0.02f && MathF.Abs(p.Y - 0.5f) < 0.02f, p.ToString()));
        // From -3.5 to 3.5 is 7 units, which at speed 4 takes 1.75 s; the number of positions
        // times the step length must come within 0.1 s of that.
        Assert.InRange(path.Count * LevelWorld.Step, 7f / 4f - 0.1f, 7f / 4f + 0.1f);

        // the shooter fires one interval after its start, from its muzzle along +z, over its range
        var gun = level.transform.Find("Gun")!;
        Assert.NotNull(gun.GetComponent<ControllerBulletBallSpawner>());
        // The steps spent on the lane have already used up part of the gun's 5 s interval. These
        // 400 steps have to cover the rest of the wait and the flight of 6 units at speed 6, which
        // is 1 s.
        path = Track(w, gun, 400, "Bullet Ball");
        Assert.Equal(new Vector3(0f, 0.5f, 20f), path[0], new Vector3Comparer(1e-3f));
        Assert.InRange(path[^1].Z, 26f - 6f * LevelWorld.Step, 26f + 6f * LevelWorld.Step);
        Assert.Empty(w.log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void The_stores_bullet_knocks_with_its_own_sound_and_both_projectiles_are_obstacles()
    {
        // Real assets are loaded here because the sound, layer and body settings under test belong
        // to the projectile templates themselves.
        using var w = new Rollpath.Game.Tests.Core.CoreWorld(realAssets: true);
        var bullet = Assets.Instantiate(ProjectileTemplates.bulletBallPath)!;
        var b = bullet.GetComponent<BulletBall>()!;
        Assert.NotNull(b.soundCollision);
        Assert.Same(b.soundCollision, b.soundSource!.clip);
        Assert.False(bullet.GetComponent<Rigidbody>()!.useGravity);
        var stone = Assets.Instantiate(ProjectileTemplates.rollingBallPath)!;
        Assert.NotNull(stone.GetComponent<RollingBall>()!.rigidbody);
        Assert.All(new[] { bullet, stone }, g => Assert.Equal(LayerMask.NameToLayer("Obstacles"), g.layer));
        Assert.Empty(w.log.AtLeast(LogLevel.Warning));
    }

    /// <summary>The lane's ends sit half a unit inside its length; a lane shorter than 1 runs backwards.</summary>
    [Theory]
    [InlineData(6f, -2.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(200f, -99.5f)]
    public void A_portal_lanes_ends_and_portals_sit_half_a_unit_inside_its_range(float range, float startZ)
    {
        // The start lies at 0.5 - range / 2 on the lane's own z axis and the receiver at the
        // negated value. A range of 6 gives -2.5 and 2.5; a range of 0.5 gives 0.25 and -0.25, so
        // the start is then ahead of the receiver.
        using var w = new LevelWorld();
        var level = w.Create(FormattableString.Invariant($$"""
            { "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 9] },
              { "kind": "BulletBallSpawner2", "name": "Lane", "bulletRange": {{range}} } ] }
            """));
        // The level is not started, because the bake removes the end markers whose positions are
        // read here.
        var c = level.transform.Find("Lane")!.GetComponent<ControllerBulletBallSpawner2>()!;
        Assert.Equal(range, c.bulletRange);
        Assert.Equal(new Vector3(0, 0, startZ), c.spawner!.transform.localPosition);
        Assert.Equal(new Vector3(0, 0, -startZ), c.receiver!.transform.localPosition);
        Assert.Equal(c.spawner.transform.localPosition, c.startPortal!.transform.localPosition);
        Assert.Equal(c.receiver.transform.localPosition, c.endPortal!.transform.localPosition);
    }

    [Fact]
    public void A_rolling_ball_slides_out_of_its_chute_falls_onto_the_track_rolls_on_and_goes_below_its_fall_distance()
    {
        using var w = new LevelWorld();
        var level = w.Create(Launchers);
        w.Start(level);
        var chute = level.transform.Find("Chute")!;
        // The bake drops the dummy ball but keeps the chute as a child, which has the same name as
        // the launcher itself.
        Assert.Null(chute.Find("ballDummy"));
        Assert.NotNull(chute.Find("Chute"));
        var path = Track(w, chute, 600, "Rolling Ball");
        Assert.Equal(new Vector3(0f, 3f, 30f), path[0], new Vector3Comparer(1e-3f));
        // out of the chute towards the launcher's forward (-x here), down onto the floor, then off its edge
        var landed = path.First(p => p.Y < ProjectileTemplates.rollingBallSize / 2 + 0.05f);
        Assert.True(landed.X < -1.1f && MathF.Abs(landed.Z - 30f) < 0.05f, landed.ToString());
        // The last position must be past the floor's edge at x = -10 and lower than 3 - 7.5 =
        // -4.5, so the ball really rolled off and fell instead of vanishing on the floor.
        Assert.True(path[^1].Y < 3f - 7.5f && path[^1].X < -10f, path[^1].ToString());
        Assert.True(path.Count < 600, "the ball was never removed");
    }

    [Fact]
    public void A_launcher_whose_template_makes_no_projectile_says_so_once_and_launches_nothing()
    {
        using var w = new LevelWorld();
        var level = w.Create("""
            { "pieces": [ { "kind": "LevelStart" }, { "kind": "LevelFinish", "position": [0, 0, 9] },
              { "kind": "RollingBallSpawner", "name": "Chute", "position": [0, 3, 20], "rollingBall": "Prefabs/Plain", "interval": 0.5 },
              { "kind": "BulletBallSpawner2", "name": "Lane", "position": [0, 1, 30], "bulletBall": "Prefabs/Plain", "interval": 0.5 },
              { "kind": "BulletBallSpawner", "name": "Gun", "position": [0, 1, 40], "bulletBall": "Prefabs/Plain", "interval": 0.5 } ] }
            """);
        w.Start(level);
        // These steps span several intervals of 0.5 s, so a launcher that reported at every launch
        // would leave more than the three lines counted below.
        w.Steps(250);
        var lines = w.log.AtLeast(LogLevel.Warning).ToList();
        Assert.Equal(3, lines.Count);
        // The message names the component's type, which for the gun is ControllerBulletBallSpawner
        // and not the kind written in the level file.
        foreach (var (type, name, what) in new[] { ("RollingBallSpawner", "Chute", "RollingBall"), ("BulletBallSpawner2", "Lane", "BulletBall"), ("ControllerBulletBallSpawner", "Gun", "BulletBall") })
        {
            Assert.Contains($"{type} \"{name}\": its template makes no {what}; nothing more is launched", lines);
            Assert.DoesNotContain(level.transform.Find(name)!.Children(), t => t.gameObject.name == "Plain Thing");
        }
    }

    [Fact]
    public void An_instant_checkpoint_from_a_file_is_passed_by_the_ball_while_playing_and_a_world_reset_sets_it_back()
    {
        using var w = new LevelWorld();
        var level = w.Create("""
            { "pieces": [
              { "kind": "LevelStart" },
              { "kind": "Floor", "name": "Ground", "position": [0, -0.25, 10], "length": 30, "width": 10 },
              { "kind": "CheckpointInstant", "name": "Instant", "position": [0, 0, 10], "checkPointNumber": 4,
                "spawnPoint": { "position": [0, 0.5415, 1], "rotation": [0, 90, 0] } },
              { "kind": "LevelFinish", "position": [0, 0, 20] }
            ] }
            """);
        w.Start(level);
        // The piece's own name is gone after the start; the trigger is found by its component and
        // named after its number, with two spaces before it.
        Assert.Null(level.transform.Find("Instant"));
        var cp = level.GetComponentInChildren<CheckpointInstant>()!;
        Assert.Equal(("Checkpoint Trigger  4", 4), (cp.gameObject.name, cp.checkPointNumber));
        // The spawn point is relative to the piece: (0, 0, 10) plus (0, 0.5415, 1) gives (0,
        // 0.5415, 11).
        Assert.Equal(new Vector3(0, 0.5415f, 11), cp.spawnPosition, new Vector3Comparer(1e-4f));
        var passed = cp.par2!;
        Assert.False(passed.activeSelf);

        var numbers = new List<int>();
        Game.CheckpointActivatedEvent += n => numbers.Add(n);
        // A minimal ball is put together by hand on the Ball layer, 4 units before the checkpoint
        // and, further down, rolling towards it at speed 4.
        var ball = new GameObject("TheBall") { layer = LayerMask.NameToLayer("Ball") };
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.position = new Vector3(0, 0.5f, 6);
        ball.AddComponent<BallBehaviour>().ResumeMovement();
        Game.gameState = GameState.Playing;
        try
        {
            body.velocity = new Vector3(0, 0, 4);
            w.Steps(60);
        }
        finally { Game.gameState = GameState.NoGame; }
        // Comparing the whole list proves that the number was announced exactly once while the
        // ball went through.
        Assert.Equal(new[] { 4 }, numbers);
        Assert.True(cp.isActivated && passed.activeSelf && !cp.par1!.activeSelf);
        Assert.Equal(LevelLooks.CheckpointOn, cp.mesh!.sharedMaterials[0]!.name);
        EventManager.WorldReset();
        Assert.False(cp.isActivated || passed.activeSelf);
        Assert.Equal(LevelLooks.CheckpointPad, cp.mesh.sharedMaterials[0]!.name);
    }

    /// <summary>
    /// Equality within a tolerance allows no useful hash, since two vectors counted as equal could
    /// hash differently; the constant 0 keeps the contract.
    /// </summary>
    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
