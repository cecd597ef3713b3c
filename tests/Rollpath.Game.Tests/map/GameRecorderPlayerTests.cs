/*
 * Tests the replay side of recordings: loading a file, applying one pose per physics step, showing
 * swipe hints, ranking the entries and measuring progress along a course. Entry builds a replay
 * that drives a plain object from a temporary file, and Overlay adds the hint view a swipe
 * animates. Everything is stepped by hand at 0.02 s, so a number of steps equals a number of
 * poses. Ranking and progress run by themselves only while the static Game.gameState is Playing,
 * so the tests switch it and the statics are reset around each one.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

public class GameRecorderPlayerTests : IDisposable
{
    readonly CoreWorld world = new();

    /// <summary>
    /// Static state outlives a test, so it is cleared on both sides: here after the world field has
    /// been created, and again in Dispose once the world is gone.
    /// </summary>
    public GameRecorderPlayerTests() => MapRun.ResetStatics();

    public void Dispose()
    {
        world.Dispose();
        MapRun.ResetStatics();
    }

    /// <summary>
    /// The length of one physics step, so each of the n steps applies one pose of a running replay.
    /// </summary>
    void Steps(int n) => world.host.Step(n, 0.02f);

    /// <summary>An entry that drives a plain object, as a rival's does, from a file.</summary>
    GameRecorderPlayer Entry(string text, out Transform ball)
    {
        var go = new GameObject("Rival Ball");
        var p = go.AddComponent<GameRecorderPlayer>();
        p.isplayer = true;
        // The replay moves a bare transform here, with no rigidbody to hand over or give back; the
        // test with a real ball sets ballBehaviour instead.
        p.ballTransform = ball = go.transform;
        p.filePath = Recordings.WriteTemp(text);
        p.resumeAfterPlay = false;
        Steps(1);
        return p;
    }

    /// <summary>The overlay with its hint, as a scene has it.</summary>
    TutorialTouchView Overlay()
    {
        var canvas = new GameObject(TutorialInterface.ObjectName);
        canvas.AddComponent<Canvas>();
        var rect = RectTransform.Of(canvas);
        var hint = RectTransform.Create("Hint", rect);
        var view = hint.gameObject.AddComponent<TutorialTouchView>();
        view.canvasRect = rect;
        canvas.AddComponent<TutorialInterface>().touchView = view;
        Steps(1);
        return view;
    }

    [Fact]
    public void AReplayAppliesOneStepPerPhysicsStepAndEndsOnItsLastPose()
    {
        // Pose k of the line lies at z = 0.1 k. The first step applies pose 0, the 499th pose 498
        // at 49.8, and the 500th pose 499 at 49.9, which also ends the replay.
        var p = Entry(Recordings.Line(500), out var ball);
        p.Play(restartLevel: false, refreshRecord: true);
        Assert.True(p.isAvailable && p.isPlaying);
        Steps(1);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), ball.position);
        Steps(498);
        Assert.True(p.isPlaying);
        Assert.Equal(49.8f, ball.position.Z, 3);
        Steps(1);
        Assert.False(p.isPlaying);
        // Further steps after the end must leave the ball where it is.
        Steps(10);
        Assert.Equal(49.9f, ball.position.Z, 3);
        Assert.Contains("GameRecorderPlayer -> RefreshRecord - record found : frames = 500, touches = 0", world.log.Texts);
    }

    /// <summary>
    /// A hint is due at its frame minus 5: 40 gives 35, and 5 gives 0, the first step. Frame 3
    /// would give -2, a step that never comes, so the swipe at 60 behind it is not shown either and
    /// the result stays -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40 }, 35)]
    [InlineData(new[] { 5, 60 }, 0)]
    [InlineData(new[] { 3, 60 }, -1)]
    public void ASwipeIsShownFiveStepsBeforeItsFingerWentDown(int[] frames, int shownAtStep)
    {
        var view = Overlay();
        var p = Entry(Recordings.Line(100, frames.Select(f => new RecordedSwipe(f, new Vector3(0.5f, 0.2f, 0f), new Vector3(0.5f, 0.6f, 0f), 0.3f)).ToArray()), out _);
        p.Play(false, true);
        int shown = -1;
        for (int j = 0; j < 100; j++)
        {
            Steps(1);
            // The view gets a tween when a hint starts, so the first step with one is the step at
            // which the hint appeared.
            if (shown < 0 && view.tween is not null) shown = j;
        }
        Assert.Equal(shownAtStep, shown);
        // a swipe below 5 holds back every later one
        if (shownAtStep < 0) Assert.Equal(0, p.currentStepTouches);
    }

    [Fact]
    public void BadOrMissingRecordingsLeaveThePlayerUnavailableWithALogLine()
    {
        // Cutting the text after 150 characters leaves its XML unclosed, which is reported
        // differently from a file that cannot be opened.
        var p = Entry(Recordings.Line(10)[..150], out _);
        p.Play(false, true);
        Assert.False(p.isAvailable || p.isPlaying);
        Assert.Contains(world.log.Texts, t => t.StartsWith("GameRecorderPlayer -> RefreshRecord - no record found (Exception UNKNOWN)", StringComparison.Ordinal));

        // The new name makes sure that no such file exists, so opening it fails with an
        // IOException.
        p.filePath = Path.Combine(DataFolder.path, "none-" + Guid.NewGuid().ToString("N") + ".xml");
        p.Play(false, true);
        Assert.False(p.isAvailable || p.isPlaying);
        Assert.Contains(world.log.Texts, t => t.StartsWith("GameRecorderPlayer -> RefreshRecord - no record found (IOException) : ", StringComparison.Ordinal));

        // a missing store asset is quiet
        int lines = world.log.Lines.Count;
        p.loadFromResources = true;
        p.assetPath = "Recordings/none";
        p.Play(false, true);
        Assert.False(p.isAvailable || p.isPlaying);
        Assert.Equal(lines, world.log.Lines.Count);
    }

    [Fact]
    public void ALoadThatShortensTheListsOfARunningReplayEndsItWithoutOverrunning()
    {
        var p = Entry(Recordings.Line(10), out var ball);
        p.Play(false, true);
        // Five steps have applied poses 0 to 4, so the ball is at z 0.4 and the next index is 5.
        Steps(5);
        File.WriteAllText(p.filePath, Recordings.Line(3));
        // Only three poses remain, so index 5 lies past the end. The next step must end the replay
        // without reading the list, and the ball keeps its 0.4.
        p.RefreshRecord();
        Steps(1);
        Assert.False(p.isPlaying);
        Assert.Equal(0.4f, ball.position.Z, 3);
    }

    [Fact]
    public void AnEmptyRecordingEndsAtTheFirstStepAndStopGivesTheBallBack()
    {
        var go = new GameObject("TheBall");
        go.AddComponent<SphereCollider>().radius = 0.5f;
        go.AddComponent<Rigidbody>();
        var ball = go.AddComponent<BallBehaviour>();
        var p = go.AddComponent<GameRecorderPlayer>();
        p.isplayer = true;
        p.ballBehaviour = ball;
        p.resumeAfterPlay = false;
        // A recording with no steps still loads and starts; the end is noticed only when the first
        // physics step finds no pose.
        p.filePath = Recordings.WriteTemp(Recordings.Line(0));
        Steps(1);
        p.Play(false, true);
        Assert.True(p.isPlaying);
        Steps(1);
        Assert.False(p.isPlaying);
        // With resumeAfterPlay off, a replay that runs out leaves the ball kinematic, held at its
        // last pose.
        Assert.True(ball.rigidbody!.isKinematic);

        p.filePath = Recordings.WriteTemp(Recordings.Line(50));
        p.Play(false, true);
        Steps(10);
        Assert.True(ball.rigidbody.isKinematic);
        // Stop differs from running out: it returns the ball to physics even though
        // resumeAfterPlay is off.
        p.Stop();
        Assert.False(p.isPlaying);
        Assert.False(ball.rigidbody.isKinematic);
    }

    [Fact]
    public void EntriesAreRankedByProgressWithTheCrownAndSuffixes()
    {
        var control = new GameObject("Control").AddComponent<TutorialRecordControl>();
        // The second entry leads with 15.5 and the first follows with 12; the rest already fall in
        // order, so only these two change places.
        var progress = new[] { 12f, 15.5f, 9.1f, 8f, 7f, 6f, 5f, 4f, 3f };
        var entries = progress.Select((v, i) =>
        {
            var go = new GameObject("Entry " + i);
            var e = go.AddComponent<GameRecorderPlayer>();
            e.isplayer = true;
            e.Process = v;
            e.img_Crown = new GameObject("Crown " + i);
            e.txt_number = new GameObject("Number " + i).AddComponent<Text>();
            e.txt_stt = new GameObject("Suffix " + i).AddComponent<Text>();
            return e;
        }).ToList();
        control.gameRecorderPlayer.AddRange(entries);
        Steps(1);
        control.Sort_rank();
        Assert.Equal(new[] { 2, 1, 3, 4, 5, 6, 7, 8, 9 }, entries.Select(e => e.number_racing));
        Assert.Equal(new[] { "nd", "st", "rd", "th", "th", "th", "th", "th", "th" }, entries.Select(e => e.txt_stt!.text));
        Assert.Equal(new[] { false, true, false }, entries.Take(3).Select(e => e.img_Crown!.activeSelf));
        Assert.Equal("1", entries[1].txt_number!.text);
        // Sorting reorders the control's own list, while entries keeps the order of creation that
        // the checks rely on.
        Assert.Same(entries[1], control.gameRecorderPlayer[0]);

        // entries out of the ranking are skipped, and places start after those already taken
        entries[1].Complete = true;
        // With one ball finished the free places start at 2. Entry 0 takes 2 and entry 2 takes 3,
        // while the finished entry keeps its 1.
        control.Ball_complete = 1;
        control.Sort_rank();
        Assert.Equal(new[] { 2, 1, 3, 4 }, entries.Take(4).Select(e => e.number_racing));

        // the ranking runs by itself only while playing
        entries[1].Complete = false;
        control.Ball_complete = 0;
        // The last entry now has by far the most progress, yet its place stays 9 until the state
        // changes, since no sort has run.
        entries[8].Process = 100f;
        Steps(1);
        Assert.Equal(9, entries[8].number_racing);
        Game.gameState = GameState.Playing;
        Steps(1);
        Assert.Equal(1, entries[8].number_racing);
    }

    [Fact]
    public void ProgressFollowsTheCourseThroughItsTurnsAndReachesTheFullValueAtTheFinish()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(10, 3, 20), new Vector3(10, 3, 40) }
            .Select(v => { var t = new GameObject("P").transform; t.position = v; return (Transform?)t; }).ToList();
        var measure = new GameObject("Measure").AddComponent<Map_Point>();
        measure.SetPoints(points);
        // The length is taken in three dimensions: 20 on the first leg, the root of 10² + 3² or
        // about 10.44 on the rising one, and 20 again, about 50.44 in all.
        float full = 20f + MathF.Sqrt(109f) + 20f;
        Assert.Equal(full, measure.Pos_FInish, 3);
        // A position behind the first point counts as 0, not as negative progress.
        Assert.Equal(0f, measure.GetCurrentProgress(new Vector3(0, 0.5f, -3)));
        Assert.Equal(full, measure.GetCurrentProgress(new Vector3(10, 3.5f, 40)), 2);
        // along the course, weaving a unit to each side, the measure falls by no more than a corner cut
        float last = -1f;
        for (float s = 0; s <= 1f; s += 0.01f)
        {
            // s runs over the whole course: up to 0.4 on the first leg, up to 0.6 on the rising
            // one, then on the last. The sine pushes the point up to one unit to either side of
            // each leg.
            var p = s < 0.4f ? new Vector3(MathF.Sin(s * 40), 0.5f, s / 0.4f * 20f)
                : s < 0.6f ? new Vector3((s - 0.4f) / 0.2f * 10f, 0.5f + (s - 0.4f) / 0.2f * 3f, 20f + MathF.Sin(s * 40))
                : new Vector3(10 + MathF.Sin(s * 40), 3.5f, 20f + (s - 0.6f) / 0.4f * 20f);
            float v = measure.GetCurrentProgress(p);
            Assert.True(v >= last - 1f, $"progress fell from {last} to {v} at {p}");
            // The highest value so far is kept, so the allowance of 1 covers the whole walk and
            // small falls cannot add up unnoticed.
            last = Math.Max(last, v);
        }

        // written into the entries only while playing
        var entry = new GameObject("Ball").AddComponent<GameRecorderPlayer>();
        entry.isplayer = true;
        entry.transform.position = new Vector3(0, 0.5f, 10);
        measure.entries = new List<GameRecorderPlayer> { entry };
        Steps(1);
        Assert.Equal(0f, entry.Process);
        Game.gameState = GameState.Playing;
        Steps(1);
        Assert.Equal(10f, entry.Process, 3);
        // ListBall runs parallel to entries, so index 0 holds the progress of the first entry.
        Assert.Equal(10f, measure.ListBall[0], 3);
    }
}
