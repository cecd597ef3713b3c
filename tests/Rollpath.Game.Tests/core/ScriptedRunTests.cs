using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>
/// Whole runs with the real parts of this area: the audio player with the real clips (heard through the
/// recording backend), the spinning core, the orbit camera, the real ball on real physics and the session.
/// </summary>
public class ScriptedRunTests : IDisposable
{
    const float Step = BallWorld.Step;
    readonly CoreWorld w = new();
    readonly InputSimulator input;
    BallBehaviour ball = null!;
    Rigidbody body = null!;
    BallTorvex core = null!;
    OrbitCamera orbit = null!;
    Audio audio = null!;

    public ScriptedRunTests()
    {
        Screen.Set(1280, 720, 326f);
        input = InputSimulator.Attach(w.host.engine);
    }

    public void Dispose() => w.Dispose();

    void Frames(int n = 1) => w.host.Step(n, Step);

    void Until(Func<bool> condition, int max, string what) => Assert.True(w.host.StepUntil(condition, max, Step), what);

    /// <summary>The scene as the start-up leaves it: audio player, core, camera, touch poller, ball and session.</summary>
    void CreateScene()
    {
        // the clips come from the repository's store; the levels from the test's own folder
        var levels = Assets.root;
        Assets.root = CoreWorld.RepoAssets();
        audio = Audio.Build().GetComponent<Audio>()!;
        Assets.root = levels;

        var coreGo = new GameObject(BallTorvex.ObjectName);
        var visible = new GameObject("Core");
        visible.transform.SetParent(coreGo.transform, false);
        core = coreGo.AddComponent<BallTorvex>();
        core.rotationParent = visible;

        var rig = new GameObject(OrbitCamera.ObjectName);
        var eye = new GameObject("Camera");
        eye.transform.SetParent(rig.transform, false);
        orbit = rig.AddComponent<OrbitCamera>();
        orbit.camera = eye.AddComponent<Camera>();

        new GameObject("MainManager").AddComponent<TouchHandler>();
        var ballGo = new GameObject("TheBall") { layer = BallWorld.BallLayer };
        ballGo.transform.position = new Vector3(0, 100, 0);
        ballGo.AddComponent<SphereCollider>().radius = 0.5f;
        body = ballGo.AddComponent<Rigidbody>();
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        ball = ballGo.AddComponent<BallBehaviour>();
        ball.terrainLayers = 1 << BallWorld.Terrain;
        ball.obstaclesLayers = 1 << BallWorld.Obstacles;
        ball.soundRollFloorLayers = 1 << BallWorld.Terrain;
        ball.soundRollPipeLayers = 1 << BallWorld.Pipes;
        ball.ballTorvex = core;
        orbit.target = ballGo;
        core.ball = ball;

        new GameObject("_GAME_").AddComponent<Game>();
        Frames();
        ball.StopMovement();
        ball.SetToNeutralPosition();
    }

    string WriteLevel(string name, string children)
    {
        w.session.WriteAsset($"LevelPrefabs/{name}/{name}.json", "{ \"name\": \"" + name + "\", \"children\": [ " + children + " ] }");
        return $"LevelPrefabs/{name}/{name}";
    }

    int First(string clip)
    {
        var i = w.audio.played.FindIndex(p => p.clip == clip);
        Assert.True(i >= 0, clip + " was requested; heard: " + string.Join(", ", w.audio.Names.Distinct()));
        return i;
    }

    [Fact]
    public void StartRollImpactAndFinishRequestTheirClipsInOrder()
    {
        CreateScene();
        // a floor, a step down of 1.5 at z = 6 (the impact), and the finish gate at z = 14 (the session centres
        // the level between start and finish)
        var path = WriteLevel("Level.01", BallWorld.StartNode() + ","
            + BallWorld.FloorNode("Upper", -5, 6) + ","
            + BallWorld.FloorNode("Lower", 6, 30, top: -1.5f) + ","
            + BallWorld.FinishNode(14f).Replace("[0, 1.5, 0]", "[0, 0, 0]"));
        Assert.Equal(Audio.KeptName, audio.gameObject.name);

        // start: the level, the game music, the respawn with the core's drop-in
        Game.LoadLevel(path, 1);
        Until(() => !Game.IsLevelLoading(), 20, "the level loaded");
        Audio.StartMusic(MusicMode.game, 2f);
        Game.Respawn(false, 0f);
        Frames(10);
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        Assert.True(ball.isActive && !body.isKinematic, "the ball was released after the drop-in");
        Assert.True(core.rotationParent!.activeSelf);
        Assert.Equal(Vector3.Zero, core.rotationParent.transform.localPosition);
        Assert.Equal("", orbit.customBehaviour);
        int respawn = First("soundRespawn");
        int music = First("soundMusicGame");

        // roll: the first touch starts the run, the ball rolls on the floor
        input.Swipe(0, new Vector2(640, 300), new Vector2(640, 310), 1);
        Frames(4);
        Assert.Equal(GameState.Playing, Game.gameState);
        body.velocity = new Vector3(0, 0, 8f);
        Frames(30);
        int rolling = First("soundRollingFloor");
        Assert.True(audio.sourceBallRolling!.isPlaying);
        Assert.True(Audio.rollingSoundVolume > 0.02f, $"rolling level {Audio.rollingSoundVolume}");
        // the core rides with the ball and spins; the camera follows from behind
        Assert.True(Vector3.Distance(core.transform.position, body.position) < 0.3f);
        Assert.True(MathEx.Angle(Quaternion.Identity, core.rotationParent.transform.localRotation) > 1f, "the core spins");
        Assert.True(orbit.transform.position.Z < body.position.Z);

        // impact: over the step and down onto the lower floor
        bool shook = false;
        bool landed = false;
        BallBehaviour.BallLandedEvent += () => landed = true;
        Until(() => { shook |= orbit.shaking; return landed; }, 300, "the landing was heard");
        Assert.True(body.position.Y < -0.9f, "on the lower floor");
        // the landing is the loudest impact (rolling over the floor may touch it lightly before)
        var landing = w.audio.played.Where(p => p.clip == "soundCollisionFloor").MaxBy(p => p.volume)!;
        int impact = w.audio.played.IndexOf(landing);
        Assert.True(landing.volume > 0.05f, $"impact volume {landing.volume}");
        for (int i = 0; i < 3; i++) { Frames(); shook |= orbit.shaking; }
        Assert.True(shook, "a hard landing shakes the camera");

        // finish: the gate plays the finish sound and the run ends
        int finishes = 0;
        Game.GameFinishEvent += () => finishes++;
        Until(() => Game.gameState == GameState.Finished, 400, "the ball reached the finish");
        int finish = First("soundLevelFinish");
        Until(() => finishes > 0, 60, "the goal slide ended");

        Assert.True(respawn < rolling && rolling < impact && impact < finish,
            $"order respawn {respawn}, roll {rolling}, impact {impact}, finish {finish}");
        Assert.True(music < rolling);
        Assert.Equal(1, w.audio.Count("soundRespawn"));
        Assert.Equal(1, w.audio.Count("soundMusicGame"));
    }

    [Fact]
    public void APauseStopsTheRollingLoopAndTheCoreAndCameraStandStill()
    {
        CreateScene();
        var path = WriteLevel("Level.02", BallWorld.StartNode() + "," + BallWorld.FloorNode("Floor", -5, 60));
        Game.LoadLevel(path, 2);
        Until(() => !Game.IsLevelLoading(), 20, "the level loaded");
        Game.Respawn(false, 0f);
        Frames(10);
        input.Swipe(0, new Vector2(640, 300), new Vector2(640, 310), 1);
        Frames(4);
        body.velocity = new Vector3(0, 0, 5f);
        Frames(30);
        Assert.True(audio.sourceBallRolling!.isPlaying);

        Game.Pause();
        Assert.False(audio.sourceBallRolling.isPlaying);
        var rig = orbit.transform.position;
        var at = core.transform.position;
        Frames(30);
        Assert.Equal(rig, orbit.transform.position);
        Assert.Equal(at, core.transform.position);
        Game.Unpause(true);
        Frames(30);
        Assert.True(audio.sourceBallRolling.isPlaying, "the ball's next rolling mode starts the loop again");
        Assert.NotEqual(rig, orbit.transform.position);
    }
}
