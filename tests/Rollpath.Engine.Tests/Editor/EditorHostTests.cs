/*
 * Drives an engine in edit mode through an EditRunner and asserts what its objects, selection and
 * log show afterwards. Each test gets a fresh runner, builds GameObjects that join the running
 * engine without being handed to it, advances time with run.Frame and switches to play by setting
 * run.playing. The small components at the top are probes: the Plain family writes its frame calls
 * into one static journal, Root carries the selection mark, and Settings offers fields and methods
 * to be reached by name. Because the journal is static it outlives a test, so the constructor must
 * empty it before anything is recorded.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;

namespace Rollpath.Engine.Tests.Editor;

class Plain : Component
{
    /// <summary>
    /// One list shared with the subclasses, so the order of calls across different objects can be
    /// compared. Entries read like "plain.Start".
    /// </summary>
    public static List<string> journal = new();
    protected override void Start() => journal.Add(gameObject.name + ".Start");
    protected override void Update() => journal.Add(gameObject.name + ".Update");
    protected override void LateUpdate() => journal.Add(gameObject.name + ".LateUpdate");
}

[RunInEditMode]
class Marked : Plain { }

/// <summary>
/// Carries no attribute of its own, so frame calls reaching it while editing prove that the mark on
/// Marked extends to subclasses.
/// </summary>
class MarkedChild : Marked { }

[SelectionBase]
class Root : Component { }

/// <summary>
/// The fields start at zero, false and Sunday, and the setter test relies on this to see that a
/// refused value changed nothing.
/// </summary>
class Settings : Component
{
    public float speed = 0f;
    public int count = 0;
    public bool on = false;
    public DayOfWeek day = DayOfWeek.Sunday;
    /// <summary>
    /// Bump adds 1 and Hidden adds 10, so the total tells which of them ran.
    /// </summary>
    public int calls;
    public void Bump() => calls++;
    /// <summary>
    /// Private, which makes it a probe for calls by name reaching non-public methods.
    /// </summary>
    void Hidden() => calls += 10;
    public void Fails() => throw new InvalidOperationException("no");
}

/// <summary>The editor host: edit mode runs only marked classes and no physics; play runs everything; the
/// selection base, picking, by-name calls and the field setter of the edit runner.</summary>
public class EditorHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no runner is carried from
    /// one case to the next.
    /// </summary>
    readonly EditRunner run = EditRunner.Create();
    public EditorHostTests() { Plain.journal.Clear(); }
    public void Dispose() => run.Dispose();

    [Fact]
    public void While_editing_only_marked_classes_and_their_subclasses_get_frame_calls_and_play_starts_the_rest()
    {
        Assert.True(EditorHost.isInEditor);
        Assert.False(EditorHost.isPlaying);
        Assert.True(run.engine.inEditMode);
        new GameObject("plain").AddComponent<Plain>();
        new GameObject("marked").AddComponent<Marked>();
        new GameObject("child").AddComponent<MarkedChild>();
        run.Frame(2);
        Assert.DoesNotContain(Plain.journal, j => j.StartsWith("plain.", StringComparison.Ordinal));
        // Calls are grouped by phase across objects, in creation order within a phase: both
        // Starts, both Updates, then both LateUpdates. Six entries make up the first of the two
        // frames.
        Assert.Equal(new[] { "marked.Start", "child.Start", "marked.Update", "child.Update", "marked.LateUpdate", "child.LateUpdate" },
            Plain.journal.Take(6));

        // Emptied so that the entries below can come only from the frame run after the switch to
        // play.
        Plain.journal.Clear();
        run.playing = true;
        Assert.True(EditorHost.isPlaying);
        Assert.False(run.engine.inEditMode);
        run.Frame();
        // A Start at this point shows that the unmarked object had not been started during
        // editing; its start was held back until play.
        Assert.Equal(new[] { "plain.Start", "plain.Update" }, Plain.journal.Where(j => j.StartsWith("plain.", StringComparison.Ordinal)).Take(2));
    }

    [Fact]
    public void No_physics_step_runs_while_editing()
    {
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        // Gravity would have moved the ball within these 30 frames, so an unchanged position means
        // that no step ran. The same count after the switch to play must move it.
        run.Frame(30);
        Assert.Equal(Vector3.Zero, ball.transform.position);
        run.playing = true;
        run.Frame(30);
        Assert.True(ball.transform.position.Y < -0.1f);
        Assert.NotNull(body);
    }

    [Fact]
    public void A_pick_selects_the_nearest_selection_base_above_the_picked_object_and_the_ray_takes_the_nearest_box()
    {
        var root = new GameObject("root");
        root.AddComponent<Root>();
        // The chain is root, part, leaf. Only root has a component marked as selection base, so
        // the search from leaf has to pass over part.
        var part = new GameObject("part");
        part.transform.SetParent(root.transform, false);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(part.transform, false);
        GameObject? seen = null;
        // The event must hand over the object finally selected, root, and not the leaf that was
        // picked.
        run.editor.selectionChanged += g => seen = g;
        run.Select(leaf);
        Assert.Same(root, run.editor.selection);
        Assert.Same(root, seen);
        // With no marked object above it, a pick falls back to the picked object itself.
        var lone = new GameObject("lone");
        run.Select(lone);
        Assert.Same(lone, run.editor.selection);
        // Destroying the selected object empties the selection, so no reference to a dead object
        // is left there.
        EngineObject.DestroyImmediate(lone);
        Assert.Null(run.editor.selection);

        // The ray runs along x = 0, y = 0 towards positive z. It meets "near" at z = 1 before
        // "far" at z = 5, although "far" comes first in the array. "aside" is closest in z but
        // lies at x = 3, off the ray.
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        var boxes = new[]
        {
            ("far", new Bounds(new Vector3(0, 0, 5), Vector3.One)),
            ("near", new Bounds(new Vector3(0, 0, 1), Vector3.One)),
            ("aside", new Bounds(new Vector3(3, 0, -5), Vector3.One)),
        };
        Assert.Equal("near", EditorHost.PickBox(ray, boxes));
        Assert.Null(EditorHost.PickBox(new Ray(new Vector3(0, 5, -10), Vector3.UnitZ), boxes));
        // The ray starts at the centre of this box, and starting inside counts as a hit.
        Assert.Equal("inside", EditorHost.PickBox(ray, new[] { ("inside", new Bounds(new Vector3(0, 0, -10), Vector3.One)) }));

        // a small box inside a larger one that the ray also enters is what the click means
        var nested = new[] { ("piece", new Bounds(new Vector3(0, 0, 2), new Vector3(4, 4, 4))), ("marker", new Bounds(new Vector3(0, 0, 2), Vector3.One)), ("far", new Bounds(new Vector3(0, 0, 9), Vector3.One)) };
        Assert.Equal("marker", EditorHost.PickNested(ray, nested));
        // At x = 1.5 the ray still enters the 4 wide piece but passes beside the marker, so the
        // outer box is the answer.
        Assert.Equal("piece", EditorHost.PickNested(new Ray(new Vector3(1.5f, 0, -10), Vector3.UnitZ), nested));
        Assert.Null(EditorHost.PickNested(new Ray(new Vector3(9, 9, -10), Vector3.UnitZ), nested));
    }

    [Fact]
    public void A_call_by_name_runs_on_every_component_that_has_the_operation_and_a_failing_one_is_logged()
    {
        using var log = Log.Capture();
        var go = new GameObject("o");
        var a = go.AddComponent<Settings>();
        var b = go.AddComponent<Settings>();
        // The return value is the number of components on which the method was called.
        Assert.Equal(2, EditorHost.SendMessage(go, "Bump"));
        Assert.Equal((1, 1), (a.calls, b.calls));
        Assert.Equal(2, EditorHost.SendMessage(go, "Hidden"));
        Assert.Equal(0, EditorHost.SendMessage(go, "Nothing"));
        // The exceptions do not reach the caller, and the failing calls still count: both
        // components are tried, giving 2, and the log names the class and method.
        Assert.Equal(2, EditorHost.SendMessage(go, "Fails"));
        Assert.Contains(log.Texts, t => t.Contains("Settings.Fails", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a field, a value and whether it is accepted. Text needs a decimal point, so
    /// "2,5" is refused rather than read as 25. NaN and infinity are refused although they are
    /// valid floats, and 12 is refused because DayOfWeek runs from 0 to 6.
    /// </summary>
    [Theory]
    [InlineData("speed", 3, true)]
    [InlineData("speed", "2.5", true)]
    [InlineData("speed", "2,5", false)]
    [InlineData("speed", float.NaN, false)]
    [InlineData("speed", double.PositiveInfinity, false)]
    [InlineData("count", 2.6, true)]
    [InlineData("on", "true", true)]
    [InlineData("day", "Monday", true)]
    [InlineData("day", 12, false)]
    [InlineData("nothing", 1, false)]
    public void The_field_setter_converts_like_an_inspector_and_refuses_what_does_not_fit(string field, object value, bool ok)
    {
        // Capture has to begin before the setter runs, since a refusal must leave a log entry and
        // a success must leave none.
        using var log = Log.Capture();
        var s = new GameObject("o").AddComponent<Settings>();
        Assert.Equal(ok, EditRunner.SetField(s, field, value));
        Assert.Equal(ok, !log.Texts.Any());
        if (field == "speed" && ok) Assert.True(s.speed is 3f or 2.5f);
        // 2.6 has to be rounded to 3; plain truncation would give 2.
        if (field == "count") Assert.Equal(3, s.count);
        if (!ok) Assert.Equal((0f, 0), (s.speed, s.count));
    }

    [Fact]
    public void The_primitive_cube_is_a_unit_cube_with_renderer_and_collider()
    {
        var cube = run.editor.CreatePrimitiveCube();
        // The bounds come from the renderer, so size one around the origin covers both the mesh
        // and the default placement.
        var b = cube.GetComponent<MeshRenderer>()!.bounds;
        Assert.Equal(Vector3.One, b.size);
        Assert.Equal(Vector3.Zero, b.center);
        Assert.NotNull(cube.GetComponent<BoxCollider>());
    }
}
