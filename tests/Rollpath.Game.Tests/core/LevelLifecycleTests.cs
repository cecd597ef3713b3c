/*
 * Checks how a level becomes ready, is reset and is destroyed, and how the spawn point gets its
 * pose and its level-start mark. The level tests build a small object tree, subscribe to the
 * static level events and step the host, because the start routine and deferred destruction only
 * finish with a frame. The spawn tests call the static SpawnPoint methods and read the shared
 * scene object they place. Both classes hold a SessionWorld per test and dispose it, so static
 * state and listeners should not be relied on across tests.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

public class LevelControllerTests : IDisposable
{
    readonly SessionWorld w = new();
    public void Dispose() => w.Dispose();

    static GameObject Child(GameObject parent, string name, Vector3 position = default)
    {
        var c = new GameObject(name);
        c.transform.SetParent(parent.transform);
        // The position is set after the parent and in world space, so it holds wherever the parent
        // stands; a child made without one lands on the world origin.
        c.transform.position = position;
        return c;
    }

    [Fact]
    public void The_start_routine_runs_in_place_then_one_combining_pass_then_colliders_then_ready_at_the_frame_end()
    {
        var level = new GameObject("LEVEL");
        var controller = level.AddComponent<LevelController>();
        var colliders = Enumerable.Range(0, 3).Select(i => Child(level, "c" + i).AddComponent<FakeCollider>()).ToList();
        var other = Child(level, "not listed").AddComponent<FakeCollider>();
        // Switched off and left out of the list below, it shows that the controller enables the
        // listed colliders only, not every collider under the level.
        other.enabled = false;
        var log = new List<string>();
        LevelController.LevelInPlaceEvent += t => log.Add("in place " + t.gameObject.name);
        // IsAlive comes first so that a destroyed collider is not asked for its state. The count
        // is taken inside the event, which proves the colliders were already on when it was
        // raised.
        LevelController.LevelReadyEvent += t => log.Add($"ready {t.gameObject.name} {colliders.Count(c => c.IsAlive() && c.enabled)}");
        // The pass hands the controller its collider list and switches those colliders off. The 3
        // in the ready line can therefore only come from the controller enabling them after the
        // pass.
        LevelController.combiningPass = lc =>
        {
            log.Add("combine");
            lc.allColliders = colliders.Cast<Component>().ToList();
            foreach (var c in colliders) c.enabled = false;
        };

        controller.StartLevel();
        Assert.Empty(log);   // waits for the end of the frame
        w.host.Step();
        Assert.Equal(new[] { "in place LEVEL", "combine", "ready LEVEL 3" }, log);
        Assert.True(controller.optimized);
        Assert.False(other.enabled);

        // started again: both events again, no second pass; a listed collider that is gone is skipped
        foreach (var c in colliders) c.enabled = false;
        // The destroyed collider stays in the controller's list, so the second start meets a dead
        // entry: two are enabled, and nothing may be logged as an exception.
        EngineObject.DestroyImmediate(colliders[1].gameObject);
        log.Clear();
        controller.StartLevel();
        w.host.Step();
        Assert.Equal(new[] { "in place LEVEL", "ready LEVEL 2" }, log);
        Assert.DoesNotContain(w.log.Texts, l => l.Contains("Exception"));
    }

    [Fact]
    public void A_controller_removes_its_camera_fly_child_and_turns_world_resets_and_its_destruction_into_level_events()
    {
        var level = new GameObject("LEVEL");
        var fly = Child(level, "CameraFly");
        var controller = level.AddComponent<LevelController>();
        Assert.Contains("TEMPORARY: destroy cameraFly object ... de acolo vin warnigurile de missing reference", w.log.Texts);
        w.host.Step();
        Assert.False(fly.IsAlive());

        var resets = new List<Transform>();
        var destroyed = new List<Transform>();
        LevelController.LevelFinishResetEvent += resets.Add;
        LevelController.LevelDestroyEvent += destroyed.Add;
        EventManager.WorldReset();
        // The level event belongs to the second phase of the reset; WorldReset alone must not
        // raise it.
        Assert.Empty(resets);
        EventManager.AfterWorldReset();
        Assert.Equal(new[] { level.transform }, resets);

        EngineObject.Destroy(level);
        w.host.Step();
        Assert.Equal(new[] { level.transform }, destroyed);
        // The destroyed controller must have left the world event, otherwise this call would add a
        // second entry to resets.
        EventManager.AfterWorldReset();
        Assert.Single(resets);
    }

    [Fact]
    public void Start_and_finish_are_direct_children_by_name()
    {
        var level = new GameObject("LEVEL");
        var controller = level.AddComponent<LevelController>();
        // Without a start and a finish there is no length to measure, and -1 reports that.
        Assert.Equal(-1f, controller.GetLength());
        var old = Child(level, "Level Start Old", new Vector3(0, 0, 0));
        Assert.Same(old, controller.GetStartObject());
        var start = Child(level, "Level Start", new Vector3(3, 0, 0));
        Child(start, "Level Finish");   // not a direct child
        // The old name is accepted only while no child has the current one; once both exist,
        // "Level Start" wins although it was added later.
        Assert.Same(start, controller.GetStartObject());
        Assert.Null(controller.GetFinishObject());
        Child(level, "Level Finish", new Vector3(3, 4, 0));
        // From (3, 0, 0) to (3, 4, 0) the distance is 4.
        Assert.Equal(4f, controller.GetLength());
    }

    [Fact]
    public void The_counter_logs_three_lines_a_second_apart()
    {
        var controller = new GameObject("LEVEL").AddComponent<LevelController>();
        controller.StartCoroutine(controller.StartCounter("go"));
        Assert.Contains("go in 3", w.log.Texts);
        // The first line is logged as the coroutine starts. The extra 0.05 s carries the clock
        // safely past the first second, and the next step reaches 2.05 s for the last line.
        w.host.StepSeconds(1.05f);
        Assert.Contains("go in 2", w.log.Texts);
        Assert.DoesNotContain("go in 1", w.log.Texts);
        w.host.StepSeconds(1f);
        Assert.Contains("go in 1", w.log.Texts);
    }

    [Fact]
    public void The_session_adds_a_controller_to_a_level_without_one()
    {
        w.CreateSession();
        var level = new GameObject("LEVEL");
        w.game!.DoStartLevel();
        Assert.Contains("Game -> DoStartLevel : levelController = null, creating LevelController component ...", w.log.Texts);
        Assert.NotNull(level.GetComponent<LevelController>());
        Assert.Equal(GameState.LevelReady, Game.gameState);
    }
}

public class SpawnPointTests : IDisposable
{
    readonly SessionWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void SetPosition_sets_the_mark_and_SetRotation_keeps_it()
    {
        SpawnPoint.SetPosition(new Vector3(1, 2, 3), true);
        Assert.NotNull(GameObject.Find("SpawnPoint"));
        SpawnPoint.SetPosition(4, 5, 6, false);
        Assert.Equal(new Vector3(4, 5, 6), SpawnPoint.GetSpawnPointObject().transform.position);
        Assert.False(SpawnPoint.isLevelStart);
        // The mark is set again here because the call with false cleared it; SetRotation must then
        // leave it as it is.
        SpawnPoint.SetPosition(Vector3.Zero, true);
        SpawnPoint.SetRotation(MathEx.Euler(0, 30, 0));
        Assert.True(SpawnPoint.isLevelStart);
        Assert.Single(w.Roots(), r => r.name == "SpawnPoint");
    }

    [Theory]
    [InlineData(false, false, "Level Start", true, 0.5415f)]
    [InlineData(false, false, "Level Start Old", true, 0.75f)]
    [InlineData(true, false, "Level Start", false, 0f)]
    [InlineData(true, true, "Level Start", true, 0.5415f)]
    public void The_first_use_places_it_on_the_start_only_without_the_economy_or_in_the_editor(bool economy, bool editor, string startName, bool placed, float height)
    {
        SessionSeams.economyExists = () => economy;
        SessionSeams.runsInEditor = () => editor;
        var start = new GameObject(startName);
        start.transform.SetPositionAndRotation(new Vector3(2, 1, 0), MathEx.Euler(90, 0, 0));
        start.transform.localScale = new Vector3(2, 2, 2);
        var existing = new GameObject("SpawnPoint");
        existing.transform.rotation = MathEx.Euler(0, 45, 0);

        var sp = SpawnPoint.GetSpawnPointObject();
        Assert.Same(existing, sp);
        // The height is taken in the start's own space, so its turn and scale count. With 0.5415,
        // scale 2 gives 1.083 and the 90 degree turn about x lays it along z: the point is (2, 1,
        // 1.083), not (2, 1.5415, 0).
        var expected = placed ? start.transform.TransformPoint(new Vector3(0, height, 0)) : Vector3.Zero;
        Assert.True(Vector3.Distance(expected, sp.transform.position) < 1e-4f, $"{expected} vs {sp.transform.position}");
        Assert.Equal(placed, SpawnPoint.isLevelStart);
        Assert.True(Quaternion.Dot(MathEx.Euler(0, 45, 0), sp.transform.rotation) > 0.9999f);   // rotation kept
        Assert.Equal(placed, w.log.Contains("init spawn point to Level Start"));
    }

    [Fact]
    public void A_debug_spawn_object_gives_its_pose_without_the_mark()
    {
        // A level start is present too, so the test shows that the debug object takes precedence.
        // Its pose is used exactly, with no height added.
        new GameObject("Level Start");
        var debug = new GameObject("DEBUG Spawn");
        debug.transform.SetPositionAndRotation(new Vector3(7, 8, 9), MathEx.Euler(0, 90, 0));
        var sp = SpawnPoint.GetSpawnPointObject();
        Assert.Equal(new Vector3(7, 8, 9), sp.transform.position);
        Assert.True(Quaternion.Dot(debug.transform.rotation, sp.transform.rotation) > 0.9999f);
        Assert.False(SpawnPoint.isLevelStart);
    }
}
