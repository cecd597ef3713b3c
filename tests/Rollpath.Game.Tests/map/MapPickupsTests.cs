/*
 * Places the map's moving and collectable pieces (coins, keys, bonus pad, crates, hammers,
 * platforms, turners, sign, ball stand, banner) in a headless engine and checks how they act on a
 * ball and on the shared game state. The constructor builds the small cast they need: an owner, an
 * interface, the core and a ball with its body. A test then places a template, sets the static
 * Game.gameState that switches pieces on, and steps time by hand before asserting. Since much of
 * that state is static, it is reset both before the cast is built and after the world is disposed.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

public class MapPickupsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// statics are reset and the templates registered. xUnit makes a new instance for each test
    /// case, so no two cases share a world.
    /// </summary>
    readonly CoreWorld world = new(realAssets: true);
    readonly BallBehaviour ball;
    readonly Rigidbody body;
    readonly GameUI ui;
    readonly Game_Manager owner;
    /// <summary>
    /// The ball's parent whenever no platform carries it; the platform tests compare against it to
    /// see that the ball was let go.
    /// </summary>
    readonly Transform holder;

    public MapPickupsTests()
    {
        MapRun.ResetStatics();
        GameTemplates.RegisterAll();
        world.StartAudio();
        owner = new GameObject("Game_Manager").AddComponent<Game_Manager>();
        ui = new GameObject("GameUI").AddComponent<GameUI>();
        ui.camview = new GameObject("camview").transform;
        Assets.Instantiate(CoreTemplates.corePath)!.name = "BallTorvex";
        holder = new GameObject("_GAME_").transform;
        var go = new GameObject("TheBall") { layer = LayerMask.NameToLayer("Ball") };
        go.transform.SetParent(holder, false);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        body = go.AddComponent<Rigidbody>();
        // With gravity off the ball keeps its height without a floor. Tests that need it to fall
        // or rest on something switch gravity on themselves.
        body.useGravity = false;
        body.position = new Vector3(0f, 0.5f, -5f);
        ball = go.AddComponent<BallBehaviour>();
        Steps(1);
        ball.ResumeMovement();
    }

    public void Dispose()
    {
        Game.gameState = GameState.NoGame;
        world.Dispose();
        MapRun.ResetStatics();
    }

    /// <summary>
    /// A step is 0.02 s, so 50 steps make a second. Tests that wait for a timed animation call the
    /// host directly with a frame time of their own.
    /// </summary>
    void Steps(int n) => world.host.Step(n, 0.02f);

    GameObject Place(string template, Vector3 at)
    {
        var go = Assets.Instantiate(template)!;
        go.transform.position = at;
        return go;
    }

    /// <summary>Rolls the ball along +z through x = 0 at 5 units a second for <paramref name="steps"/> steps.</summary>
    void Roll(int steps)
    {
        // The velocity is set again before each step, so a contact cannot slow the ball for longer
        // than one step. Each step covers 5 × 0.02 = 0.1 units: Roll(30) moves it 3 units.
        for (int i = 0; i < steps; i++)
        {
            body.velocity = new Vector3(0f, 0f, 5f);
            Steps(1);
        }
    }

    [Fact]
    public void CoinsAreCollectedOnceDuringARaceAndComeBackWithTheMap()
    {
        var early = Place(MapPickupTemplates.coinPath, new Vector3(0f, 0.8f, -3f));
        var first = Place(MapPickupTemplates.coinPath, new Vector3(0f, 0.8f, 1f));
        var second = Place(MapPickupTemplates.coinPath, new Vector3(0f, 0.8f, 3f));
        Steps(1);
        // the countdown: passing a coin does nothing
        Game.gameState = GameState.ReadyToStart;
        // Three units take the ball from z = -5 to about -2, past the early coin at -3.
        Roll(30);
        Assert.True(early.IsAlive() && early.GetComponent<CoinMap>()!.box!.enabled);
        Assert.Equal(0, ui.coin_cur);

        Game.gameState = GameState.Playing;
        // Rolls one step at a time and stops at the first coin, so the checks below see that coin
        // just after it was taken, while it is still alive. The limit of 80 steps keeps a missed
        // coin from looping forever.
        for (int i = 0; i < 80 && ui.coin_cur == 0; i++) Roll(1);
        Assert.Equal(10, ui.coin_cur);
        var coin = first.GetComponent<CoinMap>()!;
        Assert.False(coin.box!.enabled);
        Assert.Same(BallTorvex.GetInstance()!.transform, first.transform.parent);
        // Four more units carry the ball past the second coin at z = 3.
        Roll(40);
        Assert.Equal(20, ui.coin_cur);
        Assert.Equal(2, world.audio.Count("coin"));
        // gone about a second later, and passing again adds nothing
        world.host.Step(80, 1f / 60f);
        Assert.False(first.IsAlive() || second.IsAlive());
        Assert.Equal(20, ui.coin_cur);

        // a rebuilt map brings its coins back
        var gp = new GameObject("GamePlay").AddComponent<GamePlay>();
        var map = gp.PlaceMap("Levels/race1")!;
        // Counted before the coins are destroyed, as the number that the second PlaceMap has to
        // bring back.
        int coins = map.GetComponentsInChildren<CoinMap>().Length;
        Assert.True(coins > 5);
        foreach (var c in map.GetComponentsInChildren<CoinMap>()) Destroy(c.gameObject);
        // Destruction takes effect with the step, so the old coins are gone before the map is
        // placed again.
        Steps(1);
        Assert.Equal(coins, gp.PlaceMap("Levels/race1")!.GetComponentsInChildren<CoinMap>().Length);
    }

    static void Destroy(GameObject go) => EngineObject.Destroy(go);

    // the key bar has three marks: a fourth key was kept and not shown
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void AKeyCountsOnlyWhenItsFlightEndsUpToTheBarsThreeMarks(int held, int after)
    {
        var key = Place(MapPickupTemplates.keyPath, new Vector3(0f, 0.9f, 0f)).GetComponent<KeyMap>()!;
        owner.data.key_cur = held;
        Steps(1);
        Game.gameState = GameState.Playing;
        // Forty steps bring the ball's centre to about z = -1, near enough for its 0.5 radius to
        // touch the key at 0.
        Roll(40);
        Assert.False(key.trigger);
        Assert.Equal(held, owner.data.key_cur);
        Assert.Equal(1, world.audio.Count("key"));
        // 70 frames at 60 a second are about 1.17 s, enough for the key to finish its flight, be
        // counted and disappear.
        world.host.Step(70, 1f / 60f);
        Assert.Equal(after, owner.data.key_cur);
        Assert.False(key.IsAlive());
    }

    [Fact]
    public void ABonusPadEndsTheRunWithItsMultiplierOnce()
    {
        var pad = Place(MapPickupTemplates.bonusPadPath, new Vector3(0f, 0f, 0f)).GetComponent<Bonus_Map>()!;
        pad.id = 3;
        var states = new List<GameState>();
        // Assigning Playing below adds no entry to this list, so its one expected entry comes from
        // the pad ending the run.
        Game.GameStateChangedEvent += () => states.Add(Game.gameState);
        body.useGravity = true;
        body.position = new Vector3(0f, 1.5f, 0f);
        Steps(1);
        Game.gameState = GameState.Playing;
        // 0.8 s leaves the ball time to drop from y = 1.5 onto the pad.
        Steps(40);
        Assert.Equal(3, owner.xbonus);
        Assert.Equal(new[] { GameState.Finished }, states);
        Assert.Equal(1, world.audio.Count("soundLevelFinish"));
        world.host.Step(100, 1f / 60f);
        Assert.Equal(-15f, ui.camview!.localPosition.Z, 3);

        // touching it again after the finish changes nothing
        owner.xbonus = 0;
        pad.Action();
        Assert.Equal(0, owner.xbonus);
        Assert.Single(states);
    }

    /// <summary>
    /// The crates are kinematic until the ball arrives, so physics cannot topple the stack
    /// beforehand. Rolling 60 steps takes the ball from z = -5 to about 1, which already reaches
    /// into the stack placed at z = 2.
    /// </summary>
    [Fact]
    public void TheCratesFallWhenTheBallEntersTheirStack()
    {
        var stack = Place(MapPickupTemplates.cratesPath, new Vector3(0f, -0.5f, 2f));
        Steps(1);
        var crates = stack.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(8, crates.Length);
        Assert.All(crates, c => Assert.True(c.isKinematic));
        Roll(60);
        Assert.All(crates, c => Assert.False(c.isKinematic));
    }

    [Fact]
    public void ASwingingHammerStartsAtItsPhaseAndSwingsOnceIn349Steps()
    {
        // 25.98 is 30 × cos 30°. The static function is checked first, then the placed hammer has
        // to show the same angle after its first step.
        Assert.Equal(25.98f, Hammer_Lac.Swing(30f, 1f, 30f, 0f), 2);
        var hammer = Place(MapPickupTemplates.hammerSwingPath, new Vector3(0f, 5f, 20f)).GetComponent<Hammer_Lac>()!;
        Steps(1);
        Assert.Equal(25.98f, hammer.angle, 2);
        var swings = new List<float>();
        // 349 steps are 6.98 s, one full swing. The extremes must reach 30 degrees on both sides,
        // and the last angle must match the starting one when rounded to whole degrees.
        for (int i = 0; i < 349; i++) { Steps(1); swings.Add(hammer.angle); }
        Assert.Equal(-30f, swings.Min(), 1);
        Assert.Equal(30f, swings.Max(), 1);
        Assert.Equal(25.98f, swings[^1], 0);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void ATurningHammerTurnsAQuarterTurnASecondAtAnyFrameRate(float fps)
    {
        var turner = new GameObject("Turner").AddComponent<Hammer_rota>();
        turner.speed = 90;
        world.host.Step(1, 1f / fps);
        float start = turner.angle.Y;
        // As many frames as the rate has in a second, so the time is 1 s in both cases and a speed
        // of 90 must give 90 degrees, whether in 30 large steps or 144 small ones.
        world.host.Step((int)fps, 1f / fps);
        Assert.Equal(90f, turner.angle.Y - start, 1);
    }

    [Fact]
    public void APlatformCarriesTheBallDuringARunAndARebuiltMapLetsItGo()
    {
        var gp = new GameObject("GamePlay").AddComponent<GamePlay>();
        owner.level_bonus = 1;
        gp.Init_Spin();
        var map = gp.level_cur!;
        // The deck is made a child of the map so that it goes away with the map when Init_Spin
        // builds the next one.
        var deck = Assets.Instantiate(MapPickupTemplates.platformPath, map.transform)!;
        deck.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        body.useGravity = true;
        body.position = new Vector3(0f, 0.85f, 0f);
        Steps(1);
        Game.gameState = GameState.Playing;
        Steps(20);
        Assert.Same(deck.transform, ball.transform.parent);

        gp.Init_Spin();
        // Checked before any step runs: the ball must leave the deck within Init_Spin itself,
        // since a child is destroyed together with its parent. The two steps that follow give the
        // destruction time to happen and show that the ball survived it.
        Assert.Same(holder, ball.transform.parent);
        Steps(2);
        Assert.True(ball.IsAlive());
    }

    /// <summary>A static floor of <paramref name="size"/> whose top is at y = 0, centred on <paramref name="centre"/>.</summary>
    static void Floor(Vector3 centre, Vector3 size)
    {
        var f = new GameObject("Floor");
        // A box collider is centred on its object, so the object is lowered by half the height to
        // put the top at centre.Y. With a height of 0.5 and a centre at y = 0, the middle lies at
        // -0.25.
        f.transform.position = centre - new Vector3(0f, size.Y / 2f, 0f);
        f.AddComponent<BoxCollider>().size = size;
    }

    // along, across and up: the ball rides each way without slipping or sinking, and a platform waits at its start
    // until the run begins, then stands where the race clock puts it
    [Theory]
    [InlineData(0f, 0f, 8f)]
    [InlineData(6f, 0f, 0f)]
    [InlineData(0f, 3f, 0f)]
    public void AMovingPlatformCarriesTheBallOnTheRaceClock(float x, float y, float z)
    {
        var plat = Place(MapPickupTemplates.platformPath, Vector3.Zero);
        var path = plat.GetComponent<PlatformPath>()!;
        path.travel = new Vector3(x, y, z);
        body.useGravity = true;
        body.position = new Vector3(0f, 0.5f, 0f);
        Game.gameState = GameState.ReadyToStart;
        Steps(60);
        Assert.Equal(Vector3.Zero, plat.transform.position);
        Assert.NotSame(plat.transform, ball.transform.parent);

        Game.gameState = GameState.Playing;
        // The ball's offset from the deck as the run starts; the largest later departure from it
        // measures slipping and sinking together.
        var onDeck = body.position - plat.transform.position;
        float worst = 0f;
        // Steps for the opening pause plus one full travel, and five spare. With a pause of 1 s
        // and 8 units at 2 units a second this would be (1 + 4) / 0.02 + 5 = 255.
        int leg = (int)((path.pause + path.travel.Length() / path.speed) / 0.02f) + 5;
        for (int k = 0; k < leg; k++)
        {
            Steps(1);
            // The first playing step has to match time 0, hence k and not k + 1. The platform has
            // no parent, so its local and world positions are the same.
            Assert.True(Vector3.Distance(path.LocalAt(k * 0.02f), plat.transform.position) < 1e-4f);
            worst = MathF.Max(worst, Vector3.Distance(body.position - plat.transform.position, onDeck));
        }
        // The spare steps fall into the rest at the far end, so the platform must stand exactly
        // one travel from its start.
        Assert.True(Vector3.Distance(path.travel, plat.transform.position) < 1e-4f);
        Assert.Same(plat.transform, ball.transform.parent);
        // a rising deck presses into the ball by a few hundredths at most
        Assert.True(worst < 0.1f, $"the ball slipped {worst} on the deck");
    }

    [Fact]
    public void ABallThatRollsOffAMovingPlatformIsLetGo()
    {
        var plat = Place(MapPickupTemplates.platformPath, Vector3.Zero);
        // Covers z from 2 to 8 level with the deck's top, so the ball rolls from one onto the
        // other without a drop.
        Floor(new Vector3(0f, -MapPickupTemplates.PlatformTopBelow, 5f), new Vector3(4f, 0.5f, 6f));
        body.useGravity = true;
        body.position = new Vector3(0f, 0.5f, 0f);
        Game.gameState = GameState.Playing;
        Steps(10);
        Assert.Same(plat.transform, ball.transform.parent);
        for (int i = 0; i < 60; i++)
        {
            // Only the forward speed is forced; keeping Y leaves gravity at work, so the height
            // check below can tell rolling on the floor from falling.
            body.velocity = new Vector3(0f, body.velocity.Y, 4f);
            Steps(1);
        }
        Assert.True(body.position.Z > 3f && body.position.Y > 0.3f);
        Assert.Same(holder, ball.transform.parent);
    }

    [Theory]
    [InlineData(45)]
    [InlineData(-45)]
    public void TheZTurnerSweepsTheBallAsideAndLetsItPassBetweenItsBlades(int speed)
    {
        Floor(Vector3.Zero, new Vector3(12f, 0.5f, 12f));
        var turner = Place(MapPickupTemplates.turnerZPath, new Vector3(0f, MapPickupTemplates.TurnerHubHeight, 0f)).GetComponent<RotaZ>()!;
        turner.speed = speed;
        body.useGravity = true;
        // a ball waiting where the blade comes down, on the side it comes from
        float side = speed > 0 ? 1.2f : -1.2f;
        body.position = new Vector3(side, 0.5f, 0f);
        Game.gameState = GameState.Playing;
        Steps(1);
        // Starts 60 degrees before upright and turns 45 degrees a second for 2 s, which sweeps
        // from -60 to 30, or mirrored for the negative speed.
        turner.angle = new Vector3(0f, 0f, speed > 0 ? -60f : 60f);
        for (int i = 0; i < 100; i++) Steps(1);
        // Either outcome counts as swept aside: the ball crossed to the other side, or it was
        // pushed more than 0.5 further out, beyond 1.7.
        Assert.True(MathF.Sign(body.position.X) == -MathF.Sign(side) || MathF.Abs(body.position.X) > MathF.Abs(side) + 0.5f,
            $"the ball stood at {body.position}");
        Assert.InRange(body.position.Y, 0.4f, 0.6f);

        // with the blades across, the way under the hub is open: a ball rolls through and on
        body.position = new Vector3(0f, 0.5f, -4f);
        body.velocity = Vector3.Zero;
        turner.angle = new Vector3(0f, 0f, 90f);
        turner.speed = 0;
        Steps(2);
        // 120 steps of 0.08 units are 9.6, from z = -4 to about 5.6 if nothing blocks the way.
        for (int i = 0; i < 120; i++)
        {
            body.velocity = new Vector3(0f, body.velocity.Y, 4f);
            Steps(1);
        }
        Assert.True(body.position.Z > 4f, $"the ball stood at {body.position}");
    }

    [Fact]
    public void TheSignsSweepRunsItsTwoFloatsAndStartsAgainWhenShownAgain()
    {
        var sign = Place(MapPickupTemplates.signPath, new Vector3(3f, 2.4f, 0f));
        world.host.Step(1, 0.1f);
        var m = sign.GetComponent<SpriteRenderer>()!.sharedMaterial!;
        Assert.Equal(Shader.SpriteShine, m.shader.name);
        Assert.Equal(0.2f, m.GetFloat("_Width"));
        // Changed while the sweep runs; the material must take the new width over from the
        // component, which is checked after the loop.
        sign.GetComponent<Shining>()!.width = 0.3f;
        var seen = new List<float>();
        for (int i = 0; i < 30; i++) { world.host.Step(1, 0.1f); seen.Add(m.GetFloat("_TimeController")); }
        // rises over the second, rests at 1 for a second, then sweeps again
        Assert.InRange(seen[3], 0.35f, 0.65f);
        Assert.Equal(1f, seen[12]);
        Assert.Contains(seen.Skip(20), t => t < 0.5f);
        Assert.Equal(0.3f, m.GetFloat("_Width"));

        sign.SetActive(false);
        float held = m.GetFloat("_TimeController");
        world.host.Step(5, 0.1f);
        Assert.Equal(held, m.GetFloat("_TimeController"));
        sign.SetActive(true);
        world.host.Step(1, 0.1f);
        // One step after being shown again the value is near the start of a sweep, not continued
        // from the held one.
        Assert.InRange(m.GetFloat("_TimeController"), 0f, 0.25f);
    }

    [Fact]
    public void TheBallStandShowsOneShopBallAndAFreshCopyEachTimeItIsShown()
    {
        var stand = Place(MapPickupTemplates.ballStandPath, new Vector3(-4f, 0f, 0f)).GetComponent<Init_ball>()!;
        Steps(1);
        Assert.Equal(MapTemplates.BallCount, stand.listball.Length);
        var first = stand.obj!;
        Assert.Same(stand.Parent, first.transform.parent);
        Assert.NotNull(first.GetComponent<MeshRenderer>()!.sharedMaterial);
        stand.gameObject.SetActive(false);
        stand.gameObject.SetActive(true);
        // The old copy goes with this step. A single child afterwards shows that copies do not
        // pile up under the stand each time it is shown.
        Steps(1);
        Assert.False(first.IsAlive());
        Assert.Equal(1, stand.Parent!.childCount);
        Assert.Same(stand.obj, stand.Parent.GetChild(0).gameObject);
    }

    [Fact]
    public void TheStartBannerLiftsAwayWhenTheRaceBeginsAndHidesItself()
    {
        var banner = Place(MapPickupTemplates.bannerPath, new Vector3(0f, 0f, 2f));
        Game.gameState = GameState.ReadyToStart;
        world.host.Step(120, 1f / 60f);
        Assert.True(banner.activeSelf);
        Assert.Equal(0f, banner.transform.position.Y);
        Game.gameState = GameState.Playing;
        // Half a second into the race the banner is still visible but already above the ground;
        // after a full second it has switched itself off.
        world.host.Step(30, 1f / 60f);
        Assert.True(banner.activeSelf && banner.transform.position.Y > 0f);
        world.host.Step(30, 1f / 60f);
        Assert.False(banner.activeSelf);
    }
}
