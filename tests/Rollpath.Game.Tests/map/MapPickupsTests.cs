using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

public class MapPickupsTests : IDisposable
{
    readonly CoreWorld world = new(realAssets: true);
    readonly BallBehaviour ball;
    readonly Rigidbody body;
    readonly GameUI ui;
    readonly Game_Manager owner;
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
        Roll(30);
        Assert.True(early.IsAlive() && early.GetComponent<CoinMap>()!.box!.enabled);
        Assert.Equal(0, ui.coin_cur);

        Game.gameState = GameState.Playing;
        for (int i = 0; i < 80 && ui.coin_cur == 0; i++) Roll(1);
        Assert.Equal(10, ui.coin_cur);
        var coin = first.GetComponent<CoinMap>()!;
        Assert.False(coin.box!.enabled);
        Assert.Same(BallTorvex.GetInstance()!.transform, first.transform.parent);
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
        int coins = map.GetComponentsInChildren<CoinMap>().Length;
        Assert.True(coins > 5);
        foreach (var c in map.GetComponentsInChildren<CoinMap>()) Destroy(c.gameObject);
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
        Roll(40);
        Assert.False(key.trigger);
        Assert.Equal(held, owner.data.key_cur);
        Assert.Equal(1, world.audio.Count("key"));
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
        Game.GameStateChangedEvent += () => states.Add(Game.gameState);
        body.useGravity = true;
        body.position = new Vector3(0f, 1.5f, 0f);
        Steps(1);
        Game.gameState = GameState.Playing;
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
        Assert.Equal(25.98f, Hammer_Lac.Swing(30f, 1f, 30f, 0f), 2);
        var hammer = Place(MapPickupTemplates.hammerSwingPath, new Vector3(0f, 5f, 20f)).GetComponent<Hammer_Lac>()!;
        Steps(1);
        Assert.Equal(25.98f, hammer.angle, 2);
        var swings = new List<float>();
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
        var deck = new GameObject("Deck");
        deck.transform.SetParent(map.transform, false);
        deck.transform.position = new Vector3(0f, -0.25f, 0f);
        deck.AddComponent<BoxCollider>().size = new Vector3(4f, 0.5f, 4f);
        deck.AddComponent<Rigidbody>().isKinematic = true;
        deck.AddComponent<Platform_Moving>();
        body.useGravity = true;
        body.position = new Vector3(0f, 0.6f, 0f);
        Steps(1);
        Game.gameState = GameState.Playing;
        Steps(20);
        Assert.Same(deck.transform, ball.transform.parent);

        gp.Init_Spin();
        Assert.Same(holder, ball.transform.parent);
        Steps(2);
        Assert.True(ball.IsAlive());
    }
}
