/*
 * Drives placement handles in a headless editor and checks where their boxes end up. Each test
 * makes its own EditWorld, which also resets the static switches of RemoteControl, so the world
 * has to come before any use of them. Handles come from w.Handle, which gives each a bare piece
 * object and one forced refresh. Most tests then set fields or move transforms as a designer would
 * and step a frame, because the refresh in that frame applies alignments and updates
 * displacements. The two small classes at the end cover chaining through the editor window and a
 * parent loop made directly on the handles.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Authoring;

/// <summary>Placement handles: displacement, the refresh, the placement tree, box alignment, the quarter turn
/// with children, and the overlay of the selected handle.</summary>
public class EditHandleTests
{
    /// <summary>
    /// Compares by the distance between the two points rather than component by component, so
    /// rounding in sums of positions and half sizes does not fail a test. The message prints both
    /// points, which a bare Assert.True would hide.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_moved_parent_keeping_its_displacement_and_moving_the_child_changes_only_its_own()
    {
        using var w = new EditWorld();
        var parent = w.Handle("P", new Vector3(0, 0, 0), Vector3.One);
        var child = w.Handle("C", new Vector3(3, 0, 0), Vector3.One);
        Assert.Equal(new Vector3(3, 0, 0), child.displacement);

        // The parent stands at the origin, so taking it as parent must leave the displacement at
        // (3, 0, 0); a non-zero parent position would hide whether the value was recomputed or
        // just kept.
        child.SetPlacementParent(parent);
        w.Frame();
        Assert.Equal(new Vector3(3, 0, 0), child.displacement);

        // The refresh has to tell a moved parent from a moved child. Here only the parent moved,
        // so the child goes to (0, 2, 5) + (3, 0, 0) = (3, 2, 5), while the parent, having no
        // parent itself, takes its own position as displacement.
        parent.transform.position = new Vector3(0, 2, 5);
        w.Frame();
        Near(new Vector3(3, 2, 5), child.transform.position);
        Assert.Equal(new Vector3(3, 0, 0), child.displacement);
        Near(new Vector3(0, 2, 5), parent.displacement);

        // Now only the child moved, so its displacement is recomputed as (4, 2, 5) - (0, 2, 5) =
        // (4, 0, 0) and the parent must not be dragged along.
        child.transform.position = new Vector3(4, 2, 5);
        w.Frame();
        Near(new Vector3(4, 0, 0), child.displacement);
        Near(new Vector3(0, 2, 5), parent.transform.position);

        // resizing the parent in place changes its box: an aligned child snaps to the new face
        child.alignX = BoxAlignment.RightOut;
        // RightOut puts the child's low face on the parent's high face: 0.5 (half the parent) +
        // 0.5 (half the child) = 1. With the parent 4 wide the same sum is 2 + 0.5 = 2.5. Y and z
        // are not aligned and keep following the displacement.
        w.Frame();
        Near(new Vector3(1, 2, 5), child.transform.position);
        parent.transform.localScale = new Vector3(4, 1, 1);
        w.Frame();
        Near(new Vector3(2.5f, 2, 5), child.transform.position);
    }

    // parent box: centre (1, 2, 3), size (4, 2, 6); child box size 1; offset 0.5 along the axis
    [Theory]
    [InlineData(0, BoxAlignment.LeftOut, -1.5f + 0.5f)]
    [InlineData(0, BoxAlignment.LeftIn, -0.5f + 0.5f)]
    [InlineData(0, BoxAlignment.Center, 1f + 0.5f)]
    [InlineData(0, BoxAlignment.RightIn, 2.5f + 0.5f)]
    [InlineData(0, BoxAlignment.RightOut, 3.5f + 0.5f)]
    [InlineData(1, BoxAlignment.LeftOut, 0.5f + 0.5f)]
    [InlineData(1, BoxAlignment.LeftIn, 1.5f + 0.5f)]
    [InlineData(1, BoxAlignment.Center, 2f + 0.5f)]
    [InlineData(1, BoxAlignment.RightIn, 2.5f + 0.5f)]
    [InlineData(1, BoxAlignment.RightOut, 3.5f + 0.5f)]
    [InlineData(2, BoxAlignment.LeftOut, -0.5f + 0.5f)]
    [InlineData(2, BoxAlignment.LeftIn, 0.5f + 0.5f)]
    [InlineData(2, BoxAlignment.Center, 3f + 0.5f)]
    [InlineData(2, BoxAlignment.RightIn, 5.5f + 0.5f)]
    [InlineData(2, BoxAlignment.RightOut, 6.5f + 0.5f)]
    public void Each_alignment_puts_the_box_against_or_inside_a_face_or_centred_then_adds_the_offset(int axis, BoxAlignment mode, float expected)
    {
        // On x the parent box runs from 1 - 2 = -1 to 1 + 2 = 3. The child's half size is 0.5, so
        // LeftOut gives -1.5, LeftIn -0.5, Center 1, RightIn 2.5 and RightOut 3.5, each before the
        // offset of 0.5 is added. The y box runs from 1 to 3 and the z box from 0 to 6.
        using var w = new EditWorld();
        var parent = w.Handle("P", new Vector3(1, 2, 3), new Vector3(4, 2, 6));
        var child = w.Handle("C", new Vector3(10, 20, 30), Vector3.One);
        child.SetPlacementParent(parent);
        if (axis == 0) { child.alignX = mode; child.alignXOffset = 0.5f; }
        if (axis == 1) { child.alignY = mode; child.alignYOffset = 0.5f; }
        if (axis == 2) { child.alignZ = mode; child.alignZOffset = 0.5f; }
        w.Frame();
        var p = child.transform.position;
        // Only the tested axis may change; the other two have no alignment and must still hold the
        // position the handle was created with.
        var free = new Vector3(10, 20, 30);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == axis ? expected : EditorKind.Get(free, i), EditorKind.Get(p, i), 4);

        // an aligned axis cannot be moved by hand: it snaps back at the next refresh; a free axis moves
        child.transform.position = p + new Vector3(7, 7, 7);
        // The hand move adds 7 on all three axes. The refresh overrides it on the aligned axis,
        // while the next axis, taken modulo 3 so that z wraps to x, keeps its 7.
        w.Frame();
        Assert.Equal(expected, EditorKind.Get(child.transform.position, axis), 4);
        Assert.Equal(EditorKind.Get(free, (axis + 1) % 3) + 7, EditorKind.Get(child.transform.position, (axis + 1) % 3), 4);
    }

    [Fact]
    public void A_child_larger_than_its_parent_sticks_out_and_without_a_parent_the_zero_box_at_the_origin_is_used()
    {
        using var w = new EditWorld();
        var parent = w.Handle("P", Vector3.Zero, new Vector3(2, 1, 1));
        var big = w.Handle("C", new Vector3(9, 0, 0), new Vector3(6, 1, 1));
        big.SetPlacementParent(parent);
        big.alignX = BoxAlignment.LeftIn;
        // LeftIn puts the child's low face on the parent's low face at -1 whatever the sizes are,
        // so a box 6 wide is centred at -1 + 3 = 2 and ends at 5, well past the parent's high face
        // at 1. No clamping takes place.
        w.Frame();
        Assert.Equal(2f, big.transform.position.X, 5);
        Assert.Equal(5f, big.GetPlacementBounds().max.X, 5);

        // With no parent the alignment still works, against a box of no size at the origin: Center
        // gives 0, plus the offset 1.5. The unaligned y and z stay at 4.
        var lone = w.Handle("L", new Vector3(4, 4, 4), Vector3.One);
        lone.alignX = BoxAlignment.Center;
        lone.alignXOffset = 1.5f;
        w.Frame();
        Assert.Equal(new Vector3(1.5f, 4, 4), lone.transform.position);
    }

    [Fact]
    public void Alignment_toggles_and_unparenting_clears_alignments_but_keeps_offsets()
    {
        using var w = new EditWorld();
        var parent = w.Handle("P", Vector3.Zero, Vector3.One);
        var rc = w.Handle("C", new Vector3(2, 0, 0), Vector3.One);
        // Setting the mode that is already active switches it off, while a different mode replaces
        // the old one directly, without passing through None.
        rc.SetAlignY(BoxAlignment.Center);
        rc.SetAlignY(BoxAlignment.Center);
        Assert.Equal(BoxAlignment.None, rc.alignY);
        rc.SetAlignY(BoxAlignment.Center);
        rc.SetAlignY(BoxAlignment.LeftIn);
        Assert.Equal(BoxAlignment.LeftIn, rc.alignY);

        rc.SetPlacementParent(parent);
        // Setting the same parent again must not list the child twice, or detaching it once would
        // leave a stale entry behind.
        rc.SetPlacementParent(parent);
        Assert.Single(parent.placementChildren!);
        (rc.alignX, rc.alignZ, rc.alignXOffset, rc.alignZOffset) = (BoxAlignment.RightOut, BoxAlignment.Center, 0.25f, -1f);
        // Offsets survive so that aligning again later brings the old spacing back. The
        // displacement falls back to the handle's own position, the rule for a handle without a
        // parent.
        rc.SetPlacementParent(null);
        Assert.Equal((BoxAlignment.None, BoxAlignment.None, BoxAlignment.None), (rc.alignX, rc.alignY, rc.alignZ));
        Assert.Equal((0.25f, -1f), (rc.alignXOffset, rc.alignZOffset));
        Assert.Equal(rc.transform.position, rc.displacement);
        Assert.Empty(parent.placementChildren!);
    }

    [Fact]
    public void The_subtree_search_finds_the_handle_itself_and_a_grandchild_but_not_the_parent_and_detaching_skips_deleted_children()
    {
        using var w = new EditWorld();
        var a = w.Handle("A", Vector3.Zero, Vector3.One);
        var b = w.Handle("B", Vector3.One, Vector3.One);
        var c = w.Handle("C", Vector3.One * 2, Vector3.One);
        var d = w.Handle("D", Vector3.One * 3, Vector3.One);
        b.SetPlacementParent(a);
        c.SetPlacementParent(b);
        d.SetPlacementParent(b);
        Assert.True(b.ContainsPlacementChildInSubtree(b));
        Assert.True(a.ContainsPlacementChildInSubtree(c));
        Assert.False(b.ContainsPlacementChildInSubtree(a));

        // The destroyed child was still one of b's placement children, so the detach below has to
        // get past it and still release d. The alignment put on d shows that detaching clears
        // alignments as unparenting does.
        EngineObject.DestroyImmediate(c.gameObject);
        d.alignX = BoxAlignment.Center;
        b.DetachPlacementChildren();
        Assert.Empty(b.placementChildren!);
        Assert.Null(d.placementParent);
        Assert.Equal(BoxAlignment.None, d.alignX);
    }

    [Fact]
    public void Unchanged_refreshes_count_up_to_two_a_forced_one_applies_and_manual_scale_undoes_hand_scaling()
    {
        using var w = new EditWorld();
        var rc = w.Handle("A", Vector3.Zero, new Vector3(2, 1, 1));
        // w.Handle already forced one refresh, so these three find nothing changed. The counter
        // stops at 2 instead of reaching 3, and the forced refresh below sets it back to 0.
        for (int i = 0; i < 3; i++) rc.Refresh(false);
        Assert.Equal(2, rc.recentUpdated);
        rc.Refresh(true);
        Assert.Equal(0, rc.recentUpdated);

        // With manualScale on, the scale from the last refresh wins over one set on the transform,
        // so (5, 5, 5) is put back to (2, 1, 1) even by an unforced refresh.
        rc.manualScale = true;
        rc.transform.localScale = new Vector3(5, 5, 5);
        rc.Refresh(false);
        Assert.Equal(new Vector3(2, 1, 1), rc.transform.localScale);
    }

    public static IEnumerable<object[]> Turns() => new[]
    {
        new object[] { new[] { 90f }, BoxAlignment.RightOut, 0.5f, BoxAlignment.LeftIn, -2f, BoxAlignment.LeftIn, -2f, BoxAlignment.LeftOut, -0.5f },
        new object[] { new[] { -90f }, BoxAlignment.RightOut, 0.5f, BoxAlignment.LeftIn, -2f, BoxAlignment.RightIn, 2f, BoxAlignment.RightOut, 0.5f },
        new object[] { new[] { 180f }, BoxAlignment.RightOut, 0.5f, BoxAlignment.LeftIn, -2f, BoxAlignment.RightOut, 0.5f, BoxAlignment.LeftIn, -2f },
        new object[] { new[] { 45f }, BoxAlignment.RightOut, 0.5f, BoxAlignment.LeftIn, -2f, BoxAlignment.RightOut, 0.5f, BoxAlignment.LeftIn, -2f },
        new object[] { new[] { 90f, -90f }, BoxAlignment.RightOut, 0.5f, BoxAlignment.LeftIn, -2f, BoxAlignment.RightOut, 0.5f, BoxAlignment.LeftIn, -2f },
        new object[] { new[] { 90f, 90f }, BoxAlignment.RightOut, 0.5f, BoxAlignment.LeftIn, -2f, BoxAlignment.LeftOut, -0.5f, BoxAlignment.RightIn, 2f },
        new object[] { new[] { 90f }, BoxAlignment.Center, 1f, BoxAlignment.None, 0f, BoxAlignment.None, 0f, BoxAlignment.Center, -1f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_quarter_turn_about_y_remaps_the_x_and_z_settings_and_others_leave_them(float[] turns, BoxAlignment x, float xo, BoxAlignment z, float zo,
        BoxAlignment x2, float xo2, BoxAlignment z2, float zo2)
    {
        // A turn of +90 moves the x setting to z mirrored (RightOut 0.5 becomes LeftOut -0.5) and
        // the z setting to x as it is. A turn of -90 mirrors the one going from z to x instead, so
        // the pair cancels out. Two calls of 90 mirror both axes, whereas a single call with 180
        // or 45 changes nothing. Center stays Center and only its offset changes sign.
        using var w = new EditWorld();
        var rc = w.Handle("A", Vector3.Zero, Vector3.One);
        (rc.alignX, rc.alignXOffset, rc.alignZ, rc.alignZOffset, rc.alignY, rc.alignYOffset) = (x, xo, z, zo, BoxAlignment.RightIn, 3f);
        foreach (var t in turns) rc.RotateAlignment(new Vector3(0, t, 0));
        Assert.Equal((x2, xo2, z2, zo2), (rc.alignX, rc.alignXOffset, rc.alignZ, rc.alignZOffset));
        // Y is the turning axis, so its alignment and offset must come through every row
        // untouched.
        Assert.Equal((BoxAlignment.RightIn, 3f), (rc.alignY, rc.alignYOffset));
    }

    [Fact]
    public void Turning_a_handle_with_its_children_keeps_a_child_against_the_same_face()
    {
        using var w = new EditWorld();
        var parent = w.Handle("P", Vector3.Zero, new Vector3(2, 1, 4));
        parent.remotesParent = null;
        var child = w.Handle("C", new Vector3(5, 0, 0), Vector3.One);
        child.SetPlacementParent(parent);
        (child.alignX, child.alignXOffset) = (BoxAlignment.RightOut, 0.5f);
        // The child has to settle before the turn: half the parent 1 + half the child 0.5 + offset
        // 0.5 = 2 on x.
        w.Frame();
        Near(new Vector3(2, 0, 0), child.transform.position);

        // The turn carries +x to -z, so RightOut 0.5 on x turns into LeftOut -0.5 on z. Position
        // and displacement are checked before any frame runs, because the call itself must leave
        // them in agreement.
        parent.RotateWithChildren(new Vector3(0, 90, 0));
        Assert.Equal((BoxAlignment.None, BoxAlignment.LeftOut, -0.5f), (child.alignX, child.alignZ, child.alignZOffset));
        Near(new Vector3(0, 0, -2), child.transform.position);
        Near(child.transform.position - parent.transform.position, child.displacement);
        Assert.Null(child.transform.parent);
        // This frame lets the remapped alignment act by itself: -1 (the parent's -z face) - 0.5
        // (half the child) - 0.5 (offset) = -2. A wrong remapping would make the child jump here.
        w.Frame();
        // the parent's box is now 4 wide on x and 2 long on z: the child touches its -z face, 0.5 further out
        Near(new Vector3(0, 0, -2f), child.transform.position);
    }

    [Fact]
    public void The_selected_handles_overlay_draws_fat_boxes_red_parent_white_own_green_children_or_the_yellow_candidate()
    {
        using var w = new EditWorld();
        var parent = w.Handle("P", Vector3.Zero, new Vector3(2, 2, 2));
        var rc = w.Handle("A", new Vector3(5, 0, 0), Vector3.One);
        var child = w.Handle("C", new Vector3(8, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        rc.SetPlacementParent(parent);
        child.SetPlacementParent(rc);
        rc.showChildrenBounds = true;
        w.run.editor.Select(rc.gameObject);
        w.Frame();
        var boxes = w.run.editor.overlay.wireBoxes;
        // Each outlined box is drawn as 13 wire boxes, some of them slightly shifted to make the
        // lines look thick, so three outlines give 39. The slices below depend on the drawing
        // order: parent, then the handle itself, then its children.
        Assert.Equal(39, boxes.Count);
        Assert.All(boxes.Take(13), b => Assert.Equal(RemoteControl.parentColor, b.color));
        Assert.All(boxes.Skip(13).Take(13), b => Assert.Equal(Color.white, b.color));
        Assert.All(boxes.Skip(26), b => Assert.Equal(RemoteControl.childColor, b.color));
        Assert.Equal(new Vector3(2, 2, 2), boxes[0].size);
        Assert.Equal(new Vector3(0.005f, 0, 0), boxes[1].center);
        Assert.Equal(new Vector3(0, 0, -0.0005f), boxes[12].center);

        // With both bounds switches off, just the candidate's 13 boxes remain, which shows that
        // picking a parent draws independently of those switches.
        RemoteControl.pickParent = true;
        RemoteControl.pickParentNew = child;
        RemoteControl.showPlacementBounds = false;
        rc.showChildrenBounds = false;
        w.Frame();
        Assert.Equal(13, w.run.editor.overlay.wireBoxes.Count);
        Assert.All(w.run.editor.overlay.wireBoxes, b => Assert.Equal(RemoteControl.candidateColor, b.color));
    }

    [Fact]
    public void A_handle_whose_piece_is_gone_warns_at_each_repaint_and_goes_at_its_next_frame_and_play_removes_every_handle()
    {
        using var w = new EditWorld();
        var rc = w.Handle("A", Vector3.Zero, Vector3.One);
        var keep = w.Handle("B", Vector3.One, Vector3.One);
        // Destroys the piece but not the handle. A repaint may only warn, so two repaints give two
        // lines; the count is taken before the frame, in which the handle removes itself.
        EngineObject.DestroyImmediate(rc.controller!);
        w.run.editor.Repaint();
        w.run.editor.Repaint();
        Assert.Equal(2, w.log.Texts.Count(t => t == "RemoteControl: target object missing: rc A"));
        w.Frame();
        Assert.False(rc.IsAlive());
        Assert.True(keep.IsAlive());

        w.run.playing = true;
        w.Frame();
        Assert.False(keep.IsAlive());
    }
}

/// <summary>
/// Tests EditorWindowMode.Chain, which sets parent and alignments in one call and returns false
/// when the parent is refused.
/// </summary>
public class EditChainTests
{
    [Fact]
    public void Chaining_a_handle_aligns_it_to_its_parent_and_a_loop_is_refused_with_a_log_line()
    {
        using var w = new EditWorld();
        var a = w.Handle("A", Vector3.Zero, new Vector3(2, 2, 2));
        var b = w.Handle("B", new Vector3(5, 5, 5), Vector3.One);
        // All three axes are aligned, so b's start at (5, 5, 5) no longer matters: y becomes 1
        // (half of a) + 0.5 (half of b) = 1.5, and x and z are centred on 0.
        Assert.True(EditorWindowMode.Chain(b, a, BoxAlignment.Center, BoxAlignment.RightOut, BoxAlignment.Center));
        w.Frame();
        Assert.Equal(new Vector3(0, 1.5f, 0), b.transform.position);
        // b already hangs under a, so a under b would close a loop. The refusal has to leave a
        // without a parent, and a handle is likewise refused as its own parent.
        Assert.False(EditorWindowMode.Chain(a, b));
        Assert.Null(a.placementParent);
        Assert.Contains(w.log.Texts, t => t.Contains("cannot be its parent", StringComparison.Ordinal));
        Assert.False(EditorWindowMode.Chain(a, a));
    }
}

/// <summary>
/// Covers loops that bypass Chain: SetPlacementParent accepts them, so the recursive walks must end
/// by themselves.
/// </summary>
public class EditLoopTests
{
    [Fact]
    public void A_placement_loop_made_by_hand_is_walked_once_and_never_overflows()
    {
        using var w = new EditWorld();
        var a = w.Handle("A", Vector3.Zero, Vector3.One);
        var b = w.Handle("B", Vector3.One, Vector3.One);
        b.SetPlacementParent(a);
        a.SetPlacementParent(b);
        // Without a guard against handles already visited, these calls would recurse until the
        // stack overflows, which in .NET ends the whole test process instead of failing one test.
        a.RotateWithChildren(new Vector3(0, 90, 0));
        a.DoRecursiveCalculateDisplacement();
        Assert.True(a.ContainsPlacementChildInSubtree(b));
        w.Frame(3);
        Assert.True(a.IsAlive() && b.IsAlive());
    }
}
