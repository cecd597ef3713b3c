/*
 * Covers the recording format, the recorder that writes it and the recordings that ship with the
 * race maps. The format tests build documents in memory, read them back, and check that damaged or
 * overlong ones are refused with a reason. The recorder tests use Rig, a ball without gravity
 * whose touch fields are set by hand, then save to a file and read it again through the same
 * reader. The last class loads each map's compressed runs and compares their start, end and jumps
 * with the level file, so a changed map or starting grid shows up as a recording that no longer
 * fits.
 */
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

public class GameRecorderTests : IDisposable
{
    readonly CoreWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheDocumentIsWrittenAsTheFormatFixesIt()
    {
        var doc = GameRecording.NewDocument(out var ballData, out var touchData);
        // Numbers are written with five decimals, so 0.541499 becomes 0.54150 and 12.000004
        // becomes 12.00000. The identity rotation comes out as 1;0;0;0, which shows that W is
        // written first.
        GameRecording.AppendStep(doc, ballData, new RecordedStep(new Vector3(1f, 0.541499f, -3.25f), Quaternion.Identity,
            new Vector3(1.5f, 0f, -2f), new Vector3(0f, 12.000004f, 0f)));
        // Twelve physics steps of 0.02 s last 0.24 s, the duration expected in the text.
        GameRecording.AppendSwipe(doc, touchData, new RecordedSwipe(7, new Vector3(0.5f, 0.2f, 0f), new Vector3(0.5f, 0.6f, 0f), 12 * 0.02f));
        Assert.Equal("<GameRecord version=\"1\"><BallData>"
                     + "<b pos=\"1.00000;0.54150;-3.25000\" rot=\"1.00000;0.00000;0.00000;0.00000\" vel=\"1.50000;0.00000;-2.00000\" avel=\"0.00000;12.00000;0.00000\" />"
                     + "</BallData><TouchData><t f=\"7\" posS=\"0.50000;0.20000;0.00000\" posE=\"0.50000;0.60000;0.00000\" dur=\"0.24000\" /></TouchData></GameRecord>",
            GameRecording.ToText(doc));
    }

    [Fact]
    public void ADocumentReadsBackAsWrittenWhateverTheMachinesLanguage()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma, so one number formatted by the current culture
            // would put a comma in the text and fail the check below.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var rot = Quaternion.Normalize(new Quaternion(0.1f, -0.7f, 0.2f, 0.68f));
            var doc = GameRecording.NewDocument(out var ballData, out var touchData);
            GameRecording.AppendStep(doc, ballData, new RecordedStep(new Vector3(-12.345678f, 3f, 1000.5f), rot, new Vector3(0.25f, -9.81f, 7f), new Vector3(-53f, 0f, 1e-6f)));
            GameRecording.AppendStep(doc, ballData, new RecordedStep(Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.Zero));
            GameRecording.AppendSwipe(doc, touchData, new RecordedSwipe(120, new Vector3(0.1f, 0.9f, 0f), new Vector3(0.8f, 0.05f, 0f), 0.5f));
            var text = GameRecording.ToText(doc);
            Assert.DoesNotContain(",", text);

            var data = GameRecording.Read(text, out var error, out _);
            Assert.Null(error);
            Assert.Equal(2, data!.steps.Count);
            var s = data.steps[0];
            Assert.True(Vector3.Distance(new Vector3(-12.34568f, 3f, 1000.5f), s.position) < 1e-3f);
            // A quaternion and its negative are the same rotation, so only the size of the dot
            // product counts.
            Assert.True(MathF.Abs(Quaternion.Dot(rot, s.rotation)) > 0.99999f);
            Assert.True(Vector3.Distance(new Vector3(0.25f, -9.81f, 7f), s.velocity) < 1e-5f);
            // 1e-6 is lost in five decimals and reads back as 0.
            Assert.True(Vector3.Distance(new Vector3(-53f, 0f, 0f), s.angularVelocity) < 1e-5f);
            Assert.Equal(new RecordedSwipe(120, new Vector3(0.1f, 0.9f, 0f), new Vector3(0.8f, 0.05f, 0f), 0.5f), data.swipes[0]);
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is put back
            // even when an assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void TheReaderTakesSectionsInOrderAndIgnoresWhitespaceAndOtherChildren()
    {
        // Only z varies, so it marks which section a step came from: the steps of both BallData
        // sections must arrive as 1, then 2. The odd root name, the Notes element and the absent
        // TouchData must all be accepted.
        const string b = "<b pos=\"0;0;{0}\" rot=\"1;0;0;0\" vel=\"0;0;0\" avel=\"0;0;0\"/>";
        var text = "<Anything>\n  <BallData>\n    " + string.Format(CultureInfo.InvariantCulture, b, 1) + "\n  </BallData>\n  <Notes/>\n"
                   + "  <BallData>" + string.Format(CultureInfo.InvariantCulture, b, 2) + "</BallData>\n</Anything>";
        var data = GameRecording.Read(text, out var error, out _);
        Assert.Null(error);
        Assert.Equal(new[] { 1f, 2f }, data!.steps.Select(s => s.position.Z));
        Assert.Empty(data.swipes);
    }

    /// <summary>
    /// Each row spoils one thing in a good document and names a part of the expected message. The
    /// replacements match the writer's exact five-decimal text; if that changes, nothing is
    /// replaced and the row fails because the document is accepted. Steps and swipes are numbered
    /// from 0, so the pose at z 0.1 is step 1. A value can also be refused for its size, as 1e30
    /// is, though it is finite.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { Recordings.Line(3)[..80], "not well-formed" },
        { Recordings.Line(2).Replace("0.00000;0.50000;0.10000", "0.00000;NaN;0.10000"), "step 1: \"pos\"" },
        { Recordings.Line(2).Replace("vel=\"0.00000;0.00000;5.00000\"", "vel=\"0.00000;5.00000\""), "step 0: \"vel\"" },
        { Recordings.Line(2).Replace("0.00000;0.50000;0.10000", "0.00000;0.5;1e30"), "step 1: \"pos\"" },
        { Recordings.Line(2).Replace("version=\"1\"", "version=\"2\""), "unknown version \"2\"" },
        { Recordings.Line(1).Replace(" avel=\"0.00000;0.00000;0.00000\"", ""), "step 0: no \"avel\"" },
        { Recordings.Line(1).Replace("<BallData>", "<BallData><!-- note -->"), "step 0 is not an element" },
        { Recordings.Line(1, new RecordedSwipe(9, Vector3.Zero, Vector3.One, 0.1f)).Replace("f=\"9\"", "f=\"9.5\""), "swipe 0: \"f\"" },
        { Recordings.Line(1, new RecordedSwipe(9, Vector3.Zero, Vector3.One, 0.1f)).Replace("dur=\"0.10000\"", "dur=\"-1\""), "swipe 0: \"dur\"" },
        { Recordings.Line(1).Replace("rot=\"1.00000;0.00000;0.00000;0.00000\"", "rot=\"0;0;0;0\""), "not a rotation" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void ABadDocumentIsRejectedWhole(string text, string why)
    {
        var data = GameRecording.Read(text, out var error, out _);
        // Good steps before the bad one do not save the document: the result is null, so a replay
        // never runs on half a recording.
        Assert.Null(data);
        Assert.Contains(why, error);
    }

    /// <summary>
    /// The cap is inclusive, so 3 steps pass and 4 do not. The same limit holds for swipes, counted
    /// apart from the steps: 2 steps with 4 swipes are refused for the swipes.
    /// </summary>
    [Theory]
    [InlineData(3, 0, null)]
    [InlineData(4, 0, "holds more than 3 steps")]
    [InlineData(2, 4, "holds more than 3 swipes")]
    public void StepsAndSwipesAboveTheCapRefuseTheRecording(int steps, int swipes, string? why)
    {
        var text = Recordings.Line(steps, Enumerable.Range(0, swipes).Select(i => new RecordedSwipe(i, Vector3.Zero, Vector3.One, 0.1f)).ToArray());
        var data = GameRecording.Read(new StringReader(text), out var error, out _, maxSteps: 3);
        if (why is null) Assert.Null(error);
        else
        {
            Assert.Null(data);
            Assert.Contains(why, error);
        }
    }

    [Fact]
    public void ARecordingLongerThanTheLongestRaceIsRefusedAsItIsRead()
    {
        // one step per physics step of the level timer's limit
        Assert.Equal(180_000, GameRecording.MaxSteps);
        // At 0.02 s a step the cap of 180,000 stands for one hour.
        const string b = "<b pos=\"0;0;0\" rot=\"1;0;0;0\" vel=\"0;0;0\" avel=\"0;0;0\"/>";
        var path = Path.Combine(DataFolder.path, "GameRecording_long.xml");
        Directory.CreateDirectory(DataFolder.path);
        using (var w = new StreamWriter(path))
        {
            w.Write("<GameRecord><BallData>");
            // The loop includes its bound and so writes 180,001 steps, just one too many.
            for (int i = 0; i <= GameRecording.MaxSteps; i++) w.Write(b);
            w.Write("</BallData><TouchData/>");
            w.Write(new string('x', 5_000_000)); // damage after the cap is never reached
        }
        var player = new GameObject("Rival").AddComponent<GameRecorderPlayer>();
        player.filePath = path;
        using var log = Log.Capture();
        player.RefreshRecord();
        Assert.False(player.isAvailable);
        // Exactly one line at warning level or above is expected. It must name the cap and not the
        // broken XML further on, which shows that reading stopped there.
        var line = Assert.Single(log.AtLeast(LogLevel.Warning));
        Assert.Contains("holds more than 180000 steps", line);
    }

    [Fact]
    public void DamagedDocumentsNeverThrowAndNeverYieldAnythingButFiniteSteps()
    {
        // The sound document includes a swipe, so damage can strike either section.
        var good = Recordings.Line(30, new RecordedSwipe(8, new Vector3(0.2f, 0.3f, 0f), new Vector3(0.6f, 0.7f, 0f), 0.2f));
        // The fixed seed gives the same 400 damaged texts on each run of one runtime, so a failure
        // can be repeated.
        var rnd = new Random(5);
        // Mostly characters the format itself uses, so many results are nearly valid and get
        // deeper into the reader than random text would.
        const string junk = "<>/\"=;.,-0123456789eE NaN∞\0";
        int rejected = 0;
        for (int n = 0; n < 400; n++)
        {
            var chars = good.ToCharArray().ToList();
            // The upper bound is exclusive, so each text gets one to five edits.
            for (int m = rnd.Next(1, 6); m > 0; m--)
            {
                int at = rnd.Next(chars.Count);
                switch (rnd.Next(3))
                {
                    case 0: chars.RemoveAt(at); break;
                    case 1: chars.Insert(at, junk[rnd.Next(junk.Length)]); break;
                    default: chars[at] = junk[rnd.Next(junk.Length)]; break;
                }
            }
            // The third result holds the steps read before a rejection. They are checked as well,
            // so not even a refused document may hand out a number that is not finite or a
            // rotation that is not of unit length.
            var data = GameRecording.Read(new string(chars.ToArray()), out var error, out var partial);
            if (data is null) { rejected++; Assert.False(string.IsNullOrEmpty(error)); }
            Assert.All(partial.steps, s => Assert.True(s.position.IsFinite() && s.velocity.IsFinite() && s.angularVelocity.IsFinite()
                                                       && float.IsFinite(s.rotation.W) && MathF.Abs(s.rotation.Length() - 1f) < 1e-3f));
        }
        // Guards the test itself: if the edits stopped doing harm, the checks above would pass
        // without having tested anything.
        Assert.True(rejected > 100, "most damage is caught");
    }

    // ---- the recorder ----

    sealed class Rig
    {
        public readonly BallBehaviour ball;
        public readonly GameRecorder recorder;

        /// <summary>
        /// Without gravity the ball stays at height 5, so recorded poses are known in advance. One
        /// step runs before a test uses the rig, ahead of any recording.
        /// </summary>
        public Rig(HeadlessHost host)
        {
            var go = new GameObject("TheBall");
            go.transform.position = new Vector3(0f, 5f, 0f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<Rigidbody>().useGravity = false;
            ball = go.AddComponent<BallBehaviour>();
            recorder = new GameObject("Recorder").AddComponent<GameRecorder>();
            recorder.ball = ball;
            host.Step(1, 0.02f);
        }

        /// <summary>
        /// Puts a touch straight into the fields the ball exposes to the recorder, so no real input
        /// is needed. The position is in pixels, and the recorder divides it by the screen size.
        /// </summary>
        public void Touch(Utils.TouchState state, float x, float y)
        {
            ball.recordTouch = true;
            ball.recordTouchState = state;
            ball.recordTouchPosition = new Vector3(x, y, 0f);
        }
    }

    /// <summary>
    /// Joins folder and name as the recorder does and reads with the game's own reader, so a file
    /// that cannot be read back fails the test.
    /// </summary>
    static GameRecording.Data Saved(GameRecorder r) => GameRecording.Read(File.ReadAllText(r.filePath + r.fileName), out _, out _)!;

    [Fact]
    public void ASwipeIsWrittenWithTheStepItBeganAtAndItsDuration()
    {
        // The sides differ so that a mix-up of width and height shows: (250, 100) must become
        // (0.25, 0.2) and (500, 400) must become (0.5, 0.8).
        Screen.Set(1000, 500, Screen.DefaultDpi);
        var rig = new Rig(world.host);
        rig.recorder.filePath = DataFolder.path + "/";
        rig.recorder.fileName = "swipe-" + Guid.NewGuid().ToString("N") + ".xml";
        rig.recorder.StartRecording();
        // a finger-up with no swipe begun (the finger was down before recording) writes nothing
        rig.Touch(Utils.TouchState.touchEnd, 10f, 10f);
        world.host.Step(3, 0.02f);
        // Three steps have been recorded, numbered 0 to 2, so the swipe begins at step 3.
        rig.Touch(Utils.TouchState.touchBegin, 250f, 100f);
        world.host.Step(12, 0.02f);
        rig.Touch(Utils.TouchState.touchEnd, 500f, 400f);
        world.host.Step(5, 0.02f);
        rig.recorder.StopRecording();

        var data = Saved(rig.recorder);
        // 3 steps before the swipe, 12 during it and 5 after it make 20.
        Assert.Equal(20, data.steps.Count);
        Assert.Equal(new RecordedSwipe(3, new Vector3(0.25f, 0.2f, 0f), new Vector3(0.5f, 0.8f, 0f), 0.24f), Assert.Single(data.swipes));
        Assert.All(data.steps, s => Assert.Equal(5f, s.position.Y, 3));
    }

    [Fact]
    public void RecordingsOfOneEnabledPeriodGoToOneFileAndEachSaveCountsOne()
    {
        var owner = new GameObject("Game_Manager").AddComponent<Game_Manager>();
        owner.data.levelmap = 4;
        owner.data.count_race = 2;
        var rig = new Rig(world.host);
        // The file name is made when the recorder is enabled, from the map and race count the
        // owner has then. Switching it off and on picks up the values set above: map 4 and count 2
        // give RecorMap4_2.xml.
        rig.recorder.enabled = false;
        rig.recorder.enabled = true;
        Assert.Equal("RecorMap4_2.xml", rig.recorder.fileName);

        // stopped before any physics step: both sections empty
        rig.recorder.StartRecording();
        rig.recorder.StopRecording();
        var first = Saved(rig.recorder);
        Assert.Empty(first.steps);
        Assert.Empty(first.swipes);
        Assert.Contains(world.log.Texts, t => t.StartsWith("GameRecorder -> StopRecording - saving xml took: ", StringComparison.Ordinal)
                                              && t.EndsWith(" path:" + DataFolder.path + "/RecorMap4_2.xml", StringComparison.Ordinal));

        rig.recorder.StartRecording();
        world.host.Step(4, 0.02f);
        rig.recorder.StopRecording();
        // The first save has already raised the count, yet the name stays until the recorder is
        // enabled again, so the second recording overwrites the first.
        Assert.Equal("RecorMap4_2.xml", rig.recorder.fileName);
        Assert.Equal(4, Saved(rig.recorder).steps.Count);
        // The count began at 2 and each of the two saves added one.
        Assert.Equal(4, owner.data.count_race);

        // a second stop saves nothing more
        rig.recorder.StopRecording();
        Assert.Equal(4, owner.data.count_race);
    }

    [Fact]
    public void AFailedSaveLogsAndKeepsTheDocumentAndTheCount()
    {
        var owner = new GameObject("Game_Manager").AddComponent<Game_Manager>();
        var rig = new Rig(world.host);
        var stop = new GameObject("Stop");
        rig.recorder.btn_stop = stop;
        // A plain file stands where the folder should be, so nothing can be created beneath it and
        // the save is bound to fail.
        var blocker = Path.Combine(DataFolder.path, "not-a-folder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder.path);
        File.WriteAllText(blocker, "");
        rig.recorder.filePath = blocker + "/";
        rig.recorder.StartRecording();
        world.host.Step(2, 0.02f);
        rig.recorder.StopRecording();
        // The recording ends in spite of the failure, but its document is kept, the stop button
        // stays visible and the race count does not rise, so nothing counts as saved.
        Assert.False(rig.recorder.isRecording);
        Assert.NotNull(rig.recorder.xmlDocument);
        Assert.True(stop.activeSelf);
        Assert.Equal(0, owner.data.count_race);
        Assert.Contains(world.log.AtLeast(LogLevel.Error), l => l.Contains("could not save", StringComparison.Ordinal));
    }
}

/// <summary>The shipped rivals: twelve recordings per race map, each a whole run of its own map.</summary>
public class ShippedRecordingTests
{
    /// <summary>Every race map the store ships.</summary>
    public static IEnumerable<object[]> RaceMaps() =>
        Directory.GetFiles(Path.Combine(CoreWorld.RepoAssets(), "Levels"), "race*.level.json")
            .Select(f => Path.GetFileName(f)["race".Length..^".level.json".Length])
            .Select(int.Parse).Order().Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(RaceMaps))]
    public void EachRaceMapHasTwelveDifferentRunsFromTheGridIntoItsGate(int map)
    {
        var assets = CoreWorld.RepoAssets();
        var level = LevelFile.Parse(File.ReadAllText(Path.Combine(assets, "Levels", "race" + map + ".level.json")), "race" + map);
        // Single throws unless the map has exactly one start and one finish, so a map with two of
        // either fails here.
        var pad = level.pieces.Single(p => p.kind.name == "LevelStart");
        var gate = level.pieces.Single(p => p.kind.name == "LevelFinish").position;
        var runs = new List<(int, Vector3)>();
        for (int k = 1; k <= GamePlay.RecordingsPerMap; k++)
        {
            // the store keeps them compressed
            var path = Path.Combine(assets, GamePlayRecordingPath(map, k) + ".xml" + TextAsset.CompressedExtension);
            var data = GameRecording.Read(TextAsset.FromFile(path).text, out var error, out _);
            Assert.True(data is not null, path + ": " + error);
            var steps = data!.steps;
            // run k starts from its place of the starting grid
            var start = pad.position + StartGrid.Local(StartGrid.PlaceOfRecording(k), pad.F("width"), pad.F("length"), LevelMap.SpawnHeight);
            // The loose 0.05 allows for rounding in the file, yet is tight enough to catch a run
            // made from another place of the grid.
            Assert.True(Vector3.Distance(start, steps[0].position) < 0.05f, path + " starts at " + steps[0].position);
            Assert.True(Vector3.Distance(gate, steps[^1].position) < 2f, path + " ends at " + steps[^1].position);
            // a rolled run: no step jumps further than a fast ball travels in 0.02 s, but where a rival that fell
            // off comes back, at its start or at a checkpoint it passed
            var respawns = level.pieces.Where(p => p.kind.name == "CheckpointInstant")
                .Select(p => p.position + Vector3.Transform(p.markers.TryGetValue("spawnPoint", out var m) ? m.position : Vector3.Zero, p.rotation))
                .Append(start).ToList();
            // Each pair of neighbouring steps must pass one of three tests: a short move, a fall
            // below the pad, or a return from below to a respawn point.
            for (int i = 1; i < steps.Count; i++)
            {
                // 0.6 units in 0.02 s is a speed of 30 units per second.
                if (Vector3.Distance(steps[i - 1].position, steps[i].position) < 0.6f) continue;
                // a long fall goes faster than any roll
                if (steps[i].position.Y < steps[i - 1].position.Y && steps[i].position.Y < pad.position.Y - 1f) continue;
                // A jump is only allowed from more than one unit below the start pad, meaning the
                // ball had left the course; a jump from floor level is a fault in the recording.
                Assert.True(steps[i - 1].position.Y < pad.position.Y - 1f, path + " jumps at step " + i + " from " + steps[i - 1].position);
                Assert.True(respawns.Any(r => Vector3.Distance(r, steps[i].position) < 0.1f), path + " comes back at " + steps[i].position);
            }
            // Step count and middle position serve as a short fingerprint; two runs count as the
            // same only if both agree exactly.
            runs.Add((steps.Count, steps[steps.Count / 2].position));
        }
        Assert.Equal(GamePlay.RecordingsPerMap, runs.Distinct().Count());
    }

    /// <summary>
    /// Uses the game's own path rule, so the test looks for the files where a rival will look.
    /// </summary>
    static string GamePlayRecordingPath(int map, int k) => GameRecorderPlayer.RecordingPath(map, k);
}
