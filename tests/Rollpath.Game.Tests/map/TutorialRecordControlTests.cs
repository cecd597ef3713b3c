/*
 * Exercises the recording controls on a bare ball and then in a full race. TutorialRecordControl
 * drives a GameRecorder that writes a file, and the GameRecorderPlayer entries in its list read
 * that file back and move the ball. Because the reload comes a few steps after recording stops,
 * the tests step the host before they look at the players. Separate tests cover the steering
 * offsets kept by Record_Ball and replayed by AI_TouchOffset, and the level number typed into
 * Hack_LV.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

public class TutorialRecordControlTests : IDisposable
{
    readonly CoreWorld world = new();
    readonly BallBehaviour ball;
    readonly TutorialRecordControl control;
    readonly GameRecorder recorder;

    /// <summary>
    /// Builds the ball and the controls by hand in place of a loaded scene. Gravity is off because
    /// there is no ground to hold the ball, and the closing step lets the new components start
    /// before a test uses them.
    /// </summary>
    public TutorialRecordControlTests()
    {
        MapRun.ResetStatics();
        var go = new GameObject("TheBall");
        go.AddComponent<SphereCollider>().radius = 0.5f;
        go.AddComponent<Rigidbody>().useGravity = false;
        ball = go.AddComponent<BallBehaviour>();
        control = new GameObject("Controls").AddComponent<TutorialRecordControl>();
        recorder = control.gameObject.AddComponent<GameRecorder>();
        recorder.ball = ball;
        control.gameRecorder = control.gameObject.GetComponent<GameRecorder>();
        control.buttonRec = new GameObject("Rec").AddComponent<Button>();
        control.buttonPlay = new GameObject("Play").AddComponent<Button>();
        control.textStatus = new GameObject("Status").AddComponent<Text>();
        Steps(1);
    }

    /// <summary>
    /// The game state and the singletons are static, so they are put back here to keep one test's
    /// race out of the next.
    /// </summary>
    public void Dispose()
    {
        Game.gameState = GameState.NoGame;
        world.Dispose();
        MapRun.ResetStatics();
    }

    void Steps(int n) => world.host.Step(n, 0.02f);

    /// <summary>
    /// Appends the player to the control's list; the order of calls matters, because the last entry
    /// decides whether play is enabled.
    /// </summary>
    GameRecorderPlayer Player(string path)
    {
        var p = new GameObject("Player").AddComponent<GameRecorderPlayer>();
        p.isplayer = true;
        p.ballBehaviour = ball;
        p.filePath = path;
        control.gameRecorderPlayer.Add(p);
        return p;
    }

    [Fact]
    public void RecordTwiceRecordsSavesAndReloadsThePlayersThreeFramesLater()
    {
        recorder.btn_record = new GameObject("Record Control");
        recorder.btn_stop = new GameObject("Stop Control");
        recorder.fileName = "controls-" + Guid.NewGuid().ToString("N") + ".xml";
        // The player reads the very path the recorder will write. The GUID in the name means no
        // such file exists yet, so play starts out disabled.
        var p = Player(recorder.filePath + recorder.fileName);
        control.RefreshRecording();
        Assert.False(control.buttonPlay!.interactable);

        control.OnRec();
        Assert.True(recorder.isRecording);
        Assert.False(recorder.btn_record.activeSelf);
        Assert.Equal(("REC", 1f), (control.textStatus!.text, control.textStatus.color.r));
        Assert.False(control.buttonPlay.interactable);
        // One pose is recorded per step, so these 25 steps become the 25 positions counted after
        // the reload.
        Steps(25);

        control.OnRec();
        Assert.False(recorder.isRecording);
        Assert.False(recorder.btn_stop.activeSelf);
        Assert.Equal("", control.textStatus.text);
        // The reload falls on the third step after the stop: after two the player is still
        // unavailable, after one more it has the file.
        Steps(2);
        Assert.False(p.isAvailable);
        Steps(1);
        Assert.True(p.isAvailable);
        Assert.Equal(25, p.recordPosition.Count);
        Assert.True(control.buttonPlay.interactable);

        // play replays the file on the ball, play again stops it
        control.OnPlay();
        Assert.True(p.isPlaying && p.resumeAfterPlay && !p.loadFromResources);
        Assert.Equal("PLAY", control.textStatus.text);
        Assert.False(control.buttonRec!.interactable);
        control.OnPlay();
        Assert.False(p.isPlaying);
    }

    [Fact]
    public void TheLastPlayerOfTheListDecidesTheControls()
    {
        var good = Player(Recordings.WriteTemp(Recordings.Line(5)));
        // This path has no file behind it. Being last in the list, it disables play although the
        // first player loaded well.
        Player(Path.Combine(DataFolder.path, "missing.xml"));
        control.RefreshRecording();
        Assert.True(good.isAvailable);
        Assert.False(control.buttonPlay!.interactable);
    }

    [Fact]
    public void StopAllEndsRecordingAndReplaysWithoutGivingTheBallBack()
    {
        var p = Player(Recordings.WriteTemp(Recordings.Line(50)));
        recorder.StartRecording();
        p.Play(false, true);
        Steps(3);
        control.StopAll();
        Assert.False(recorder.isRecording || p.isPlaying);
        // The ball stays kinematic after StopAll, so it is not handed back to the physics. The
        // recorded document is still there too.
        Assert.True(ball.rigidbody!.isKinematic);
        Assert.NotNull(recorder.xmlDocument);
    }

    [Fact]
    public void TheSteeringRecordedInOneRaceIsPlayedBackInTheStepsItWasTaken()
    {
        var owner = new GameObject("Game_Manager").AddComponent<Game_Manager>();
        owner.record = true;
        var rec = new GameObject("Record_Ball").AddComponent<Record_Ball>();
        Steps(1);
        Game.gameState = GameState.Playing;
        // Keys are step numbers. Steps without an entry get a zero offset, and the recorder is
        // expected to count them without storing them: 8 steps counted, 2 frames kept.
        var offsets = new Dictionary<int, Vector3> { [2] = new(3f, 4f, 0f), [5] = new(-1f, 2f, 0f) };
        for (int i = 0; i < 8; i++)
        {
            // the ball computes its movement at the start of its own step; here it is set for the step
            ball.touchOffset = offsets.TryGetValue(i, out var o) ? o : Vector3.Zero;
            Steps(1);
        }
        Assert.Equal(8, rec.Listframe.framecur);
        Assert.Equal(new[] { 2, 5 }, rec.Listframe.Frame.Select(f => f.frameCount));

        // Recording is switched off before the replay component is created, so the second pass
        // plays the steering instead of recording it.
        owner.record = false;
        var replay = new GameObject("AI").AddComponent<AI_TouchOffset>();
        var seen = new List<Vector3>();
        // This step already uses up recorded step 0. The loop's index therefore runs one behind
        // the recording: the offset of step 2 appears in seen[1] and that of step 5 in seen[4].
        Steps(1);
        for (int i = 0; i < 8; i++)
        {
            // Cleared before each step, so a non-zero value seen afterwards must have come from
            // the replay.
            ball.touchOffset = Vector3.Zero;
            Steps(1);
            seen.Add(ball.touchOffset);
        }
        Assert.Equal(new Vector3(3f, 4f, 0f), seen[1]);
        Assert.Equal(new Vector3(-1f, 2f, 0f), seen[4]);
        Assert.Equal(2, replay.index_touchOffset);
    }

    /// <summary>
    /// Zero, a negative number, 41 and text that is no number must leave the level alone; 7 is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("-3", false)]
    [InlineData("41", false)]
    [InlineData("two", false)]
    [InlineData("7", true)]
    public void TheJumpPanelTakesOnlyALevelInRange(string typed, bool jumps)
    {
        var owner = new GameObject("Game_Manager").AddComponent<Game_Manager>();
        Steps(1);
        owner.data.level = 3;
        // Level and map start from different numbers, 3 and 2, so that a rejected entry shows if
        // one was copied over the other.
        owner.data.levelmap = 2;
        var panel = new GameObject("Hack").AddComponent<Hack_LV>();
        panel.txt = new GameObject("Text").AddComponent<Text>();
        panel.txt.text = typed;
        panel.btn();
        Assert.Equal(jumps ? 7 : 3, owner.data.level);
        panel.Init_Map_Race();
        Assert.Equal(jumps ? 7 : 2, owner.data.levelmap);
    }
}

/// <summary>The developer's recording race: record a run with the overlay's controls, then play it back on the ball.</summary>
public class RecordingRaceTests : IDisposable
{
    readonly MapRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void ARunRecordedWithTheControlsPlaysBackOnTheBallWithItsHints()
    {
        // The starter is created directly here, so the run's ball and camera have to be filled in
        // by hand once it reports ready; the later steps depend on them.
        run.starter = MapRaceStart.BeginRecording("Levels/race1");
        Assert.True(run.host.StepUntil(() => run.starter.ready, 300, MapRun.FrameTime));
        run.ball = BallBehaviour.GetInstance()!;
        run.camera = OrbitCamera.GetInstance()!;
        var overlay = TutorialInterface.GetInstance()!;
        var control = overlay.recordControl!;
        var recorder = control.gameRecorder!;
        // a fresh file for this run
        recorder.fileName = "race-" + Guid.NewGuid().ToString("N") + ".xml";
        // The player must be pointed at the renamed file as well, or it would look for the
        // recording under its former path.
        control.gameRecorderPlayer.Single().filePath = recorder.filePath + recorder.fileName;
        control.RefreshRecording();
        Assert.False(control.buttonPlay!.interactable);

        control.OnRec();
        run.Frames(1);
        Assert.True(recorder.isRecording);
        Assert.True(recorder.btn_stop!.activeSelf && !recorder.btn_record!.activeSelf);
        // a first swipe within five steps of the start would hold every hint back
        run.Frames(20);
        var bot = new Rollpath.Game.Tests.Levels.SteeringBot(run.input, run.ball, GamePlay.Existing!.level_cur!.gameObject);
        for (int f = 0; f < 200; f++)
        {
            bot.Frame(run.camera.currentAngleHorizontal);
            // a lifted finger makes a swipe of the recording
            if (f == 120) run.input.EndTouch(0);
            run.Frames(1);
        }
        bot.Detach();
        control.OnRec();
        // The player reloads three steps after the stop, so four frames are enough for the new
        // file to be read.
        run.Frames(4);
        Assert.True(recorder.btn_record.activeSelf && !recorder.btn_stop.activeSelf);
        var player = control.gameRecorderPlayer.Single();
        Assert.True(player.isAvailable, player.filePath);
        Assert.NotEmpty(player.recordTouchFrames);
        Assert.True(control.buttonPlay.interactable);

        control.OnPlay();
        Assert.True(player.isPlaying);
        bool hinted = false;
        // The recording spans 1 + 20 + 200 = 221 frames, so 240 leave room for the replay to end
        // by itself.
        for (int f = 0; f < 240 && player.isPlaying; f++)
        {
            run.Frames(1);
            // Gathered over all frames, because a hint's tween may be over before the replay ends.
            hinted |= overlay.touchView!.tween is not null;
        }
        Assert.True(hinted, "no swipe hint was shown");
        Assert.False(player.isPlaying);
        Assert.InRange(Vector3.Distance(run.ball.rigidbody!.position, player.recordPosition[^1]), 0f, 0.05f);
    }
}
