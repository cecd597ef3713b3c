/*
 * Checks how OrderCheckpoints numbers the instant checkpoints of a level from 1 upwards: by the
 * depth of their placement handles, then by distance from a reference point, then by x, y and z.
 * The constructor builds a level with a start at the origin, the Checkpoint helper adds
 * checkpoints with handle chains of a chosen depth, and the tests read the numbers and log lines
 * that come out.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Pieces;

public class CheckpointNumberingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order in which they are written, so the world exists before
    /// the level object is created.
    /// </summary>
    readonly PieceWorld w = new();
    readonly GameObject level = new("Level");
    readonly LevelController controller;

    public CheckpointNumberingTests()
    {
        controller = level.AddComponent<LevelController>();
        // Left at the origin, so a checkpoint's distance from the start is simply the length of
        // its position.
        var start = new GameObject("Level Start");
        start.transform.SetParent(level.transform);
        start.AddComponent<ControllerLevelStart>();
    }

    public void Dispose() => w.Dispose();

    /// <summary>An instant checkpoint at a position whose handle sits <paramref name="depth"/> placement links deep
    /// (or has no handle).</summary>
    ControllerCheckpointInstant Checkpoint(string name, Vector3 at, int depth = 0, bool handle = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(level.transform);
        go.transform.position = at;
        var cp = go.AddComponent<ControllerCheckpointInstant>();
        if (!handle) return cp;
        RemoteControl? parent = null;
        // Builds the chain from the top down: for depth 2, link 0 has no parent, link 1 hangs on
        // link 0 and the handle hangs on link 1.
        for (int i = 0; i < depth; i++)
        {
            var link = new GameObject(name + " link " + i).AddComponent<RemoteControl>();
            link.placementParent = parent;
            parent = link;
        }
        var rc = new GameObject(name + " handle").AddComponent<RemoteControl>();
        rc.controller = go;
        rc.placementParent = parent;
        cp.remoteControl = rc;
        return cp;
    }

    [Fact]
    public void A_level_without_instant_checkpoints_only_says_so()
    {
        controller.OrderCheckpoints();
        // The whole log is compared, so an additional line would fail too.
        Assert.Equal(new[] { "No checkpoints found!" }, w.log.Texts);
    }

    [Fact]
    public void Deeper_placement_comes_later_whatever_the_distance()
    {
        var a = Checkpoint("A", new Vector3(1, 0, 0), depth: 2);
        var b = Checkpoint("B", new Vector3(50, 0, 0), depth: 0);
        var c = Checkpoint("C", new Vector3(9, 0, 0), depth: 1);
        controller.OrderCheckpoints();
        // A is nearest to the start at 1 unit but lies two links deep, so it comes after B, at 50
        // units with no link, and after C with one.
        Assert.Equal((3, 1, 2), (a.checkPointNumber, b.checkPointNumber, c.checkPointNumber));
        Assert.Contains("Found 3 checkpoints", w.log.Texts);
        Assert.Contains("setting B (ControllerCheckpointInstant) to 1", w.log.Texts);
    }

    [Fact]
    public void Equal_depths_go_by_distance_from_the_start_and_equal_distances_by_x_then_y_then_z()
    {
        var far = Checkpoint("far", new Vector3(0, 0, 10));
        var near = Checkpoint("near", new Vector3(0, 0, 5));
        controller.OrderCheckpoints();
        Assert.Equal((2, 1), (far.checkPointNumber, near.checkPointNumber));

        // Removed at once, because a checkpoint still under the level would take part in the
        // numbering that follows.
        foreach (var go in new[] { far.gameObject, near.gameObject }) EngineObject.DestroyImmediate(go);
        var right = Checkpoint("right", new Vector3(1, 0, 0));
        var left = Checkpoint("left", new Vector3(-1, 0, 0));
        controller.OrderCheckpoints();
        // Both are 1 unit away, so the smaller x decides: -1 comes before 1.
        Assert.Equal((2, 1), (right.checkPointNumber, left.checkPointNumber));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ties_are_ordered_the_same_way_whatever_the_list_order(bool swapped)
    {
        // equally far from the start; the first is smaller in x, the second in y
        var first = new Vector3(0, 1, 1);
        // Both positions are √2 from the start. The x values 0 and 1 settle the order before y is
        // looked at.
        var second = new Vector3(1, 0, 1);
        var a = Checkpoint("a", swapped ? second : first);
        var b = Checkpoint("b", swapped ? first : second);
        controller.OrderCheckpoints();
        // The checkpoint standing at the first position, whichever was created first.
        var atFirst = swapped ? b : a;
        Assert.Equal(1, atFirst.checkPointNumber);
        Assert.Equal(2, (swapped ? a : b).checkPointNumber);
    }

    [Fact]
    public void A_single_checkpoint_between_runs_does_not_move_the_reference_point()
    {
        // depth 0: a run of two, ending at (0, 0, 20); depth 1: one checkpoint; depth 2: a run of two
        var a = Checkpoint("a", new Vector3(0, 0, 10));
        var b = Checkpoint("b", new Vector3(0, 0, 20));
        var lone = Checkpoint("lone", new Vector3(0, 0, 100), depth: 1);
        var nearEnd = Checkpoint("nearEnd", new Vector3(0, 0, 26), depth: 2);
        var nearLone = Checkpoint("nearLone", new Vector3(0, 0, 95), depth: 2);
        controller.OrderCheckpoints();
        // The first run ends at z = 20 and that stays the reference, so nearEnd at 26 is 6 away
        // and nearLone at 95 is 75 away. Measured from the lone one at 100 they would be 74 and 5
        // away and change places.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, new[] { a, b, lone, nearEnd, nearLone }.Select(c => c.checkPointNumber));
    }

    [Fact]
    public void A_checkpoint_without_a_handle_is_left_out_without_a_gap_and_loses_a_number_handed_out_again()
    {
        var a = Checkpoint("a", new Vector3(0, 0, 5));
        var orphan = Checkpoint("orphan", new Vector3(0, 0, 7), handle: false);
        // Number 2 will be handed to b, so the orphan must give it up, while the 9 of the other
        // one clashes with nothing and stays.
        orphan.checkPointNumber = 2;
        var keeps = Checkpoint("keeps", new Vector3(0, 0, 8), handle: false);
        keeps.checkPointNumber = 9;
        var b = Checkpoint("b", new Vector3(0, 0, 10));
        controller.OrderCheckpoints();
        Assert.Equal((1, 2), (a.checkPointNumber, b.checkPointNumber));
        Assert.Contains("Did not find remote for orphan (ControllerCheckpointInstant)", w.log.Texts);
        Assert.Equal(-1, orphan.checkPointNumber);
        Assert.Equal(9, keeps.checkPointNumber);
        // Only positive numbers have to be unique; -1 stands for none and may occur more than
        // once.
        var numbers = level.GetComponentsInChildren<ControllerCheckpointInstant>().Select(c => c.checkPointNumber).Where(n => n > 0).ToList();
        Assert.Equal(numbers.Distinct().Count(), numbers.Count);
    }

    [Fact]
    public void A_cycle_of_placement_parents_stops_the_count_with_a_log_line()
    {
        var a = Checkpoint("a", new Vector3(0, 0, 5));
        var b = Checkpoint("b", new Vector3(0, 0, 10), depth: 1);
        var loop = new GameObject("loop").AddComponent<RemoteControl>();
        // The handle of a leads to loop and loop leads back to the handle, so counting the links
        // would never end unless the walk notices the repetition.
        a.remoteControl!.placementParent = loop;
        loop.placementParent = a.remoteControl;
        controller.OrderCheckpoints();
        Assert.Contains(w.log.Texts, l => l.StartsWith("The placement handles above a (ControllerCheckpointInstant) form a cycle", StringComparison.Ordinal));
        // The cycle costs a only its exact depth: it is still numbered, and so is b.
        Assert.Equal((1, 2), (a.checkPointNumber, b.checkPointNumber));
    }
}
