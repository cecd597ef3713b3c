/*
 * Runs the shipped maps and the race logic under real physics, mostly with a steering bot in the
 * player's place. MapRun brings up a map with or without rivals and holds the ball, camera and
 * input that the bot uses; each test then reads progress, checkpoints and places from the live
 * objects. With rivals, nine entries share TutorialRecordControl, the player's and eight replays
 * whose recordings come from the numbers in listRandomAI. Other tests set up GamePlay by hand to
 * check the draw of recordings, the fallback for absent maps and the reset between races.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Levels;

namespace Rollpath.Game.Tests.Map;

public class GamePlayTests : IDisposable
{
    readonly MapRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Every map of "Levels": the race maps, the bonus map and the spin-wheel levels.</summary>
    public static IEnumerable<object[]> ShippedMaps() => MapNames().Select(m => new object[] { m });

    /// <summary>The maps whose skip goes through checkpoints to the pre-finish point: all but the bonus map.</summary>
    public static IEnumerable<object[]> MapsWithAGate() => MapNames().Where(m => m != "lvbonus").Select(m => new object[] { m });

    /// <summary>
    /// The names come from the asset folder, so a newly added map is tested without a change here.
    /// The whole extension is cut, so race2.level.json gives race2, and the ordinal sort keeps the
    /// order of cases the same on every machine.
    /// </summary>
    static IEnumerable<string> MapNames() =>
        Directory.GetFiles(Path.Combine(Core.CoreWorld.RepoAssets(), "Levels"), "*" + LevelFile.extension)
            .Select(f => Path.GetFileName(f)[..^LevelFile.extension.Length]).Order(StringComparer.Ordinal);

    /// <summary>Every shipped map reads without a problem line, places as a map (start, checkpoints in order,
    /// pre-finish point, a progress measure to the finish) and the bot finishes it.</summary>
    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void EveryShippedMapIsAFairCourseTheBotFinishes(string name)
    {
        var file = LevelFile.Parse(File.ReadAllText(Path.Combine(Core.CoreWorld.RepoAssets(), "Levels", name + ".level.json")), name);
        Assert.Empty(file.problems);
        run.Start("Levels/" + name, withRivals: false);
        var map = run.gamePlay.level_cur!;
        Assert.Equal("LEVEL", map.gameObject.name);
        // The list must already stand in number order, since the checkpoint skip walks it by
        // index.
        Assert.Equal(map.Listcheckpoint.OrderBy(c => c.checkPointNumber), map.Listcheckpoint);
        // Equal counts show that no checkpoint placed in the map is missing from the list.
        Assert.Equal(map.Listcheckpoint.Count, map.gameObject.GetComponentsInChildren<CheckpointInstant>().Length);
        Assert.InRange(Vector3.Distance(run.ball.rigidbody!.position, map.start_Pos!.position), 0f, 0.1f);
        var measure = map.GetComponent<Map_Point>()!;
        Assert.True(measure.Pos_FInish > 20f);

        var passed = new List<int>();
        // Numbers are gathered as they fire, so the comparison after the run catches a checkpoint
        // that is missed, counted twice or taken out of order.
        Game.CheckpointActivatedEvent += n => passed.Add(n);
        var bot = new SteeringBot(run.input, run.ball, run.level);
        bool finished = run.Play(bot, 90f);
        bot.Detach();
        Assert.True(finished, "the bot did not finish " + name + "; ball at " + run.ball.rigidbody.position);
        Assert.Equal(map.Listcheckpoint.Select(c => c.checkPointNumber), passed);
        // the bonus map's run ends on a pad of its field, the others in the gate
        var pad = map.GetComponentsInChildren<Bonus_Map>().Length > 0;
        float progress = measure.GetCurrentProgress(run.ball.rigidbody.position);
        // A pad may lie well before the end of the measured course, so the bonus map only needs 30
        // units of progress, while a gate run must end within 2 units before the full length or 1
        // past it.
        if (pad) Assert.InRange(progress, 30f, measure.Pos_FInish + 1f);
        else Assert.InRange(progress, measure.Pos_FInish - 2f, measure.Pos_FInish + 1f);
    }

    [Fact]
    public void AReplayOnThePlayersBallFollowsTheRecordedRunUnderRealPhysics()
    {
        // One ball first makes the recording and then replays it, so every recorded pose can be
        // compared with the pose the replay produces.
        run.Start("Levels/race1", withRivals: false);
        var recorder = new GameObject("Recorder").AddComponent<GameRecorder>();
        recorder.ball = run.ball;
        // Folder and file name are joined as plain text, so the folder must end with its slash.
        recorder.filePath = DataFolder.path + "/";
        recorder.fileName = "replay-" + Guid.NewGuid().ToString("N") + ".xml";
        recorder.StartRecording();
        var bot = new SteeringBot(run.input, run.ball, run.level);
        // The bot steers by the camera's current angle, so it is asked anew before each frame.
        for (int f = 0; f < 480; f++) { bot.Frame(run.camera.currentAngleHorizontal); run.Frames(1); }
        bot.Detach();
        recorder.StopRecording();
        var recorded = GameRecording.Read(File.ReadAllText(recorder.filePath + recorder.fileName), out _, out _)!.steps;
        // A recording of a ball that stood still would replay perfectly and prove nothing, so the
        // run must have covered some distance.
        Assert.True(recorded[^1].position.Z > 20f, "the run went somewhere");

        var entry = run.ball.gameObject.AddComponent<GameRecorderPlayer>();
        entry.isplayer = true;
        entry.ballBehaviour = run.ball;
        entry.filePath = recorder.filePath + recorder.fileName;
        run.Frames(1);
        entry.Play(restartLevel: true, refreshRecord: true);
        float worst = 0f;
        while (entry.isPlaying)
        {
            // A step of 0.02 s is one physics step and applies one recorded pose, so no pose goes
            // by without being compared.
            run.host.Step(1, 0.02f);
            // recordFrame already points at the next pose, so the one just applied is one lower;
            // before the first pose this gives -1, which is skipped.
            int j = entry.recordFrame - 1;
            if (j >= 0) worst = MathF.Max(worst, Vector3.Distance(run.ball.rigidbody!.position, recorded[j].position));
        }
        Assert.InRange(worst, 0f, 0.01f);
        // given back to physics at the end
        Assert.False(run.ball.rigidbody!.isKinematic);
    }

    [Fact]
    public void ARaceWithEightReplaysRunsToTheFinishAndRanksEveryBall()
    {
        run.Start("Levels/race2");
        var control = TutorialRecordControl.Existing!;
        Assert.Equal(9, control.gameRecorderPlayer.Count);
        Assert.Same(run.gamePlay.Player, control.gameRecorderPlayer[0]);
        var rivals = run.gamePlay.listballrace;
        Assert.Equal(Enumerable.Range(1, 8), rivals.Select(r => r.idplayer));
        // A rival's number is its index into the draw. Numbers start at 1, so the entry at index 0
        // is not used by these eight.
        Assert.Equal(rivals.Select(r => run.gamePlay.listRandomAI[r.idplayer]), rivals.Select(r => r.idata));
        Assert.Equal(8, rivals.Select(r => r.idata).Distinct().Count());
        Assert.All(rivals, r => Assert.True(r.playerAI!.isAvailable && r.playerAI.isPlaying, r.playerAI.assetPath));
        // The path joins map and recording number: on map 2 a rival that drew 5 replays
        // Recordings/2_5.
        Assert.All(rivals, r => Assert.Equal("Recordings/2_" + r.idata, r.playerAI!.assetPath));

        var bot = new SteeringBot(run.input, run.ball, run.level);
        bool checkedMidRace = false;
        bool finished = run.Play(bot, 90f, () =>
        {
            // The callback may run many times, but the checks are made once, when the player has
            // covered 30 units. The flag is asserted after the run, so a race that never got there
            // cannot pass unchecked.
            if (checkedMidRace || run.gamePlay.Player!.Process < 30f) return;
            checkedMidRace = true;
            // The list itself is kept in ranking order, so the entry at index 0 holds place 1, and
            // progress must fall from there on.
            Assert.Equal(Enumerable.Range(1, 9), control.gameRecorderPlayer.Select(e => e.number_racing));
            Assert.All(rivals, r =>
            {
                var e = r.playerAI!;
                Assert.True(e.isPlaying);
                // The ball must sit on the pose applied last, which shows that physics does not
                // push a replayed ball off its recording.
                Assert.InRange(Vector3.Distance(e.recordPosition[e.recordFrame - 1], e.BallPosition), 0f, 1e-3f);
            });
            var processes = control.gameRecorderPlayer.Select(e => e.Process).ToList();
            Assert.Equal(processes.OrderByDescending(p => p), processes);
        });
        bot.Detach();
        Assert.True(finished, "the player's ball did not finish");
        Assert.True(checkedMidRace);
        Assert.InRange(run.gamePlay.Player!.number_racing, 1, 9);
        var places = control.gameRecorderPlayer.Select(e => e.number_racing).OrderBy(n => n);
        Assert.Equal(Enumerable.Range(1, 9), places);

        // rivals run to the end of their recordings (the slowest a minute and more after a quick finish) and stay
        // on its last pose
        for (int f = 0; f < 60 * 120 && rivals.Any(r => r.playerAI!.isPlaying); f++) run.Frames(1);
        run.Frames(30);
        Assert.All(rivals, r =>
        {
            var e = r.playerAI!;
            Assert.False(e.isPlaying);
            Assert.InRange(Vector3.Distance(e.recordPosition[^1], e.BallPosition), 0f, 1e-3f);
        });
    }

    [Fact]
    public void TheFirstRaceOfALoadCreatesTheRivalsAndLaterRacesResetThem()
    {
        var owner = new GameObject("Game_Manager").AddComponent<Game_Manager>();
        run.Frames(1);
        // Ten names for eight rivals: the first eight are handed out in list order and two stay
        // unused.
        owner.data_AI = Enumerable.Range(0, 10).Select(i => new Data_AI { Name = "Rival " + i }).ToList();
        owner.data.level = 1;
        run.Start("Levels/race1");
        // A copy is needed, because the check after the second InitAI compares the live list with
        // these very objects.
        var rivals = run.gamePlay.listballrace.ToList();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Rival " + i), rivals.Select(r => r.playerAI!.txt_name!.text));
        run.Frames(30);

        run.gamePlay.InitMap();
        Assert.Equal("race1", run.gamePlay.level_cur!.mapName);
        // A second call must reuse the rivals: same objects, still nine entries, with replay,
        // place text and crown cleared.
        run.gamePlay.InitAI();
        Assert.Equal(rivals, run.gamePlay.listballrace);
        Assert.Equal(9, TutorialRecordControl.Existing!.gameRecorderPlayer.Count);
        Assert.All(rivals, r =>
        {
            Assert.False(r.playerAI!.isPlaying);
            Assert.Equal("", r.playerAI.txt_number!.text);
            Assert.False(r.playerAI.img_Crown!.activeSelf);
        });

        // past the loop the map number starts again at map 20; the rivals replay that map's runs
        owner.data.level = owner.level_loop + 1;
        // level_loop is 40, as the message about map 41 in the next test shows, so level 41 leads
        // back to race20.
        run.gamePlay.InitMap();
        Assert.Equal("race20", run.gamePlay.level_cur!.mapName);
        run.Frames(2);
        TutorialRecordControl.Existing!.PlayFromResources();
        Assert.All(rivals, r => Assert.Equal("Recordings/20_" + r.idata, r.playerAI!.assetPath));

        // on a level without recordings the rivals sit the race out
        run.gamePlay.Init_Spin();
        run.Frames(2);
        TutorialRecordControl.Existing!.PlayFromResources();
        Assert.All(rivals, r => Assert.False(r.playerAI!.gameObject.activeSelf));
    }

    [Fact]
    public void TheRivalsDrawElevenDistinctRecordingsAndTheRaceMapNeedsItsFlagAndAsset()
    {
        var gp = run.gamePlay = new GameObject("GamePlay").AddComponent<GamePlay>();
        Assert.Equal(11, gp.listRandomAI.Distinct().Count());
        Assert.All(gp.listRandomAI, n => Assert.InRange(n, 1, 12));
        // Eleven drawn numbers and the one left in listAI together give 1 to 12 once each, so
        // nothing is lost or repeated by the draw.
        Assert.Equal(Enumerable.Range(1, 12), gp.listRandomAI.Concat(gp.listAI).OrderBy(n => n));

        var owner = new GameObject("Game_Manager").AddComponent<Game_Manager>();
        run.Frames(1);
        // With the flag off InitMap places nothing, which leaves level_cur null.
        owner.Racemap = false;
        gp.InitMap();
        Assert.Null(gp.level_cur);
        owner.Racemap = true;
        // every map the loop counts ships; a missing one races map 1 and says so
        for (int map = 1; map <= owner.level_loop; map++) Assert.Equal(map, GamePlay.ShippedRaceMap(map));
        // The first number past the loop falls back to map 1 and logs an error, so a caller still
        // gets a map it can race on.
        Assert.Equal(1, GamePlay.ShippedRaceMap(owner.level_loop + 1));
        Assert.Contains(run.world.log.AtLeast(LogLevel.Error), l => l.Contains("no map 41 in the store", StringComparison.Ordinal));
        // PlaceMap has no such fallback: an unknown path gives null, and the caller must check for
        // it.
        Assert.Null(gp.PlaceMap("Levels/race999"));
        Assert.Contains(run.world.log.AtLeast(LogLevel.Error), l => l.Contains("no map at Levels/race999", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(MapsWithAGate))]
    public void TheCheckpointSkipUsesTheMapsCheckpointsThenThePreFinishPointFromWhichTheBallFinishes(string name)
    {
        run.Start("Levels/" + name, withRivals: false);
        var map = run.gamePlay.level_cur!;
        var session = Game.GetInstance()!;
        // each skip goes to the next checkpoint: landing in its trigger does not count it again
        for (int i = 0; i < map.Listcheckpoint.Count; i++)
        {
            // Complete moves the ball to the checkpoint after the last one counted. The 90 frames
            // let it land and touch the trigger there, which would show as a count above i + 1 if
            // the landing were counted too.
            session.Complete();
            run.Frames(90);
            Assert.Equal(i + 1, session.count_checkpoint);
            Assert.InRange(Vector3.Distance(run.ball.rigidbody!.position, map.Listcheckpoint[i].spawnPosition), 0f, 1.5f);
        }

        // past the last checkpoint: the pre-finish point, on the floor before the gate with every button ahead
        session.Complete();
        run.Frames(90);
        var at = run.ball.rigidbody!.position;
        Assert.InRange(Vector3.Distance(at, map.pos_Prefinish!.position), 0f, 0.5f);
        var gate = LevelController.FindFinish(map.gameObject)!.transform;
        // The dot product is the distance along the gate's forward direction, negative in front of
        // it. For an unrotated gate at z 40 a ball at z 35 gives -5, which passes; one at z 36
        // gives -4 and fails.
        Assert.True(Vector3.Dot(at - gate.position, Vector3.Transform(Vector3.UnitZ, gate.rotation)) < -4.5f, name + ": the skip ends at " + at);
        var bot = new SteeringBot(run.input, run.ball, run.level);
        Assert.True(run.Play(bot, 20f), "the ball did not finish from the pre-finish point");
        bot.Detach();
    }

    [Fact]
    public void TheBonusMapsSkipStopsShortOfThePadsAndTheRunStillEndsOnOne()
    {
        var owner = new GameObject("Game_Manager").AddComponent<Game_Manager>();
        run.Start("Levels/lvbonus", withRivals: false);
        var map = run.gamePlay.level_cur!;
        // The pad with the smallest Z is the first one a ball coming from the start can meet.
        var nearest = map.GetComponentsInChildren<Bonus_Map>().Min(p => p.transform.position.Z);
        Game.GetInstance()!.Complete();
        run.Frames(90);
        // Three units of room leave the player some rolling to do, so the skip does not pick the
        // pad for them.
        Assert.True(run.ball.rigidbody!.position.Z < nearest - 3f, "the skip ended at " + run.ball.rigidbody.position);
        var bot = new SteeringBot(run.input, run.ball, run.level);
        Assert.True(run.Play(bot, 30f), "the run did not end");
        bot.Detach();
        // The pad reached sets the multiplier on the owner, which is why this test creates one
        // before the map starts.
        Assert.InRange(owner.xbonus, 1, 5);
    }

    [Fact]
    public void ARivalReplaysTheRecordingItsNumberDrawsOnTheMapInPlace()
    {
        // The rival is instantiated from a template path, so the templates must be registered
        // first.
        GameTemplates.RegisterAll();
        var gp = new GameObject("GamePlay").AddComponent<GamePlay>();
        gp.listRandomAI.Clear();
        // A fixed order replaces the random draw, so the expected recording can be written down.
        gp.listRandomAI.AddRange(new[] { 7, 2, 11, 5, 1, 9, 12, 3, 10, 6, 4 });
        gp.level_cur = gp.PlaceMap("Levels/race3");
        var rival = Assets.Instantiate(MapRaceTemplates.raceBallPath)!.GetComponent<RaceBall>()!;
        // The number is set before the frame in which the rival picks its recording. Index 3 of
        // the list holds 5, so on map 3 it takes Recordings/3_5.
        rival.idplayer = 3;
        run.Frames(1);
        Assert.Equal("Recordings/3_5", rival.playerAI!.assetPath);
        Assert.Equal(5, rival.idata);
    }

    /// <summary>
    /// Each milestone is tested beside an ordinary session, 4 before 5 and 12 after 11, for which
    /// the result is null.
    /// </summary>
    [Theory]
    [InlineData(4, null)]
    [InlineData(5, Analytics.ML_EVENT_TYPE.session_5)]
    [InlineData(11, Analytics.ML_EVENT_TYPE.session_11)]
    [InlineData(12, null)]
    public void OnlyMilestoneSessionsAreLogged(int session, Analytics.ML_EVENT_TYPE? expected) =>
        Assert.Equal(expected, GamePlay.SessionMilestone(session));
}
