/*
 * Places a handle's box against its placement parent's box, one world axis at a time, and keeps
 * those settings valid when the handle is turned. The stored alignX, alignY and alignZ modes with
 * their offsets are the shared state: the setters and the quarter turn change them, and
 * EnforceAlignment turns them into positions. Each alignment call ends in Align, which picks a
 * position rule, adds the axis offset and moves the transform. Changing a stored mode moves
 * nothing until EnforceAlignment runs.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Alignment of a handle's box to its placement parent's box along one world axis.</summary>
public enum BoxAlignment
{
    /// <summary>
    /// Member names are saved in level files as text and parsed back by name, so renaming one makes
    /// existing "align" entries unreadable.
    /// </summary>
    None = 0,
    LeftOut = 1,
    LeftIn = 2,
    Center = 3,
    RightIn = 4,
    RightOut = 5,
}

/// <summary>
/// Mirroring twice gives the starting mode back. None and Center have no opposite face and return
/// unchanged.
/// </summary>
public static class BoxAlignments
{
    /// <summary>The same mode against the other face.</summary>
    public static BoxAlignment Mirror(this BoxAlignment a) => a switch
    {
        BoxAlignment.LeftOut => BoxAlignment.RightOut,
        BoxAlignment.RightOut => BoxAlignment.LeftOut,
        BoxAlignment.LeftIn => BoxAlignment.RightIn,
        BoxAlignment.RightIn => BoxAlignment.LeftIn,
        _ => a,
    };
}

// Box alignment and the quarter turn of a handle with its placement subtree.
public partial class RemoteControl
{
    /// <summary>
    /// Applies the stored modes. Each Align call asks for the bounds again, so the Y and Z steps
    /// start from the position the previous step wrote.
    /// </summary>
    public void EnforceAlignment(bool affectDisplacement)
    {
        Align(0, alignX, affectDisplacement);
        Align(1, alignY, affectDisplacement);
        Align(2, alignZ, affectDisplacement);
    }

    /// <summary>
    /// These one-axis calls align once without storing the mode, so a later EnforceAlignment still
    /// applies alignX, alignY and alignZ. The stored offset of the axis is added here too.
    /// </summary>
    public void AlignXLeftOut(bool affectDisplacement) => Align(0, BoxAlignment.LeftOut, affectDisplacement);
    public void AlignXLeftIn(bool affectDisplacement) => Align(0, BoxAlignment.LeftIn, affectDisplacement);
    public void AlignXCenter(bool affectDisplacement) => Align(0, BoxAlignment.Center, affectDisplacement);
    public void AlignXRightIn(bool affectDisplacement) => Align(0, BoxAlignment.RightIn, affectDisplacement);
    public void AlignXRightOut(bool affectDisplacement) => Align(0, BoxAlignment.RightOut, affectDisplacement);
    public void AlignYLeftOut(bool affectDisplacement) => Align(1, BoxAlignment.LeftOut, affectDisplacement);
    public void AlignYLeftIn(bool affectDisplacement) => Align(1, BoxAlignment.LeftIn, affectDisplacement);
    public void AlignYCenter(bool affectDisplacement) => Align(1, BoxAlignment.Center, affectDisplacement);
    public void AlignYRightIn(bool affectDisplacement) => Align(1, BoxAlignment.RightIn, affectDisplacement);
    public void AlignYRightOut(bool affectDisplacement) => Align(1, BoxAlignment.RightOut, affectDisplacement);
    public void AlignZLeftOut(bool affectDisplacement) => Align(2, BoxAlignment.LeftOut, affectDisplacement);
    public void AlignZLeftIn(bool affectDisplacement) => Align(2, BoxAlignment.LeftIn, affectDisplacement);
    public void AlignZCenter(bool affectDisplacement) => Align(2, BoxAlignment.Center, affectDisplacement);
    public void AlignZRightIn(bool affectDisplacement) => Align(2, BoxAlignment.RightIn, affectDisplacement);
    public void AlignZRightOut(bool affectDisplacement) => Align(2, BoxAlignment.RightOut, affectDisplacement);

    /// <summary>
    /// Null means there is nothing to align: mode None, or a pair outside the table.
    /// </summary>
    static Func<Bounds, Bounds, Vector3>? Rule(int axis, BoxAlignment mode) => (axis, mode) switch
    {
        (0, BoxAlignment.LeftOut) => Utils.GetPositionAlignXLeftOut,
        (0, BoxAlignment.LeftIn) => Utils.GetPositionAlignXLeftIn,
        (0, BoxAlignment.Center) => Utils.GetPositionAlignXCenter,
        (0, BoxAlignment.RightIn) => Utils.GetPositionAlignXRightIn,
        (0, BoxAlignment.RightOut) => Utils.GetPositionAlignXRightOut,
        (1, BoxAlignment.LeftOut) => Utils.GetPositionAlignYLeftOut,
        (1, BoxAlignment.LeftIn) => Utils.GetPositionAlignYLeftIn,
        (1, BoxAlignment.Center) => Utils.GetPositionAlignYCenter,
        (1, BoxAlignment.RightIn) => Utils.GetPositionAlignYRightIn,
        (1, BoxAlignment.RightOut) => Utils.GetPositionAlignYRightOut,
        (2, BoxAlignment.LeftOut) => Utils.GetPositionAlignZLeftOut,
        (2, BoxAlignment.LeftIn) => Utils.GetPositionAlignZLeftIn,
        (2, BoxAlignment.Center) => Utils.GetPositionAlignZCenter,
        (2, BoxAlignment.RightIn) => Utils.GetPositionAlignZRightIn,
        (2, BoxAlignment.RightOut) => Utils.GetPositionAlignZRightOut,
        _ => null,
    };

    void Align(int axis, BoxAlignment mode, bool affectDisplacement)
    {
        var rule = Rule(axis, mode);
        // An axis without a rule returns before the displacement step, so affectDisplacement has
        // no effect on it.
        if (rule is null) return;
        var p = rule(GetPlacementBounds(), GetPlacementParentBounds());
        // The offset runs along the positive world axis whatever the mode: alignYOffset 0.5 adds
        // (0, 0.5, 0) for LeftOut and RightOut alike.
        p += axis switch
        {
            0 => Vector3.UnitX * alignXOffset,
            1 => Vector3.UnitY * alignYOffset,
            _ => Vector3.UnitZ * alignZOffset,
        };
        transform.position = p;
        // Must follow the position write, so that the displacement is worked out from the aligned
        // pose.
        if (affectDisplacement) CalculateDisplacement();
    }

    /// <summary>Toggles: the current mode again clears the axis.</summary>
    public void SetAlignX(BoxAlignment newAlign) => alignX = alignX == newAlign ? BoxAlignment.None : newAlign;
    /// <summary>
    /// With alignY at Center, passing Center gives None and passing LeftIn gives LeftIn. The offset
    /// is kept either way.
    /// </summary>
    public void SetAlignY(BoxAlignment newAlign) => alignY = alignY == newAlign ? BoxAlignment.None : newAlign;
    public void SetAlignZ(BoxAlignment newAlign) => alignZ = alignZ == newAlign ? BoxAlignment.None : newAlign;

    /// <summary>Re-maps the X and Z settings for a quarter turn about Y (+90 carries +Z into +X); any other turn
    /// leaves them.</summary>
    public void RotateAlignment(Vector3 toRotate)
    {
        if (toRotate.Y == 90f)
        {
            // Old values are copied first because alignX is overwritten before alignZ is derived
            // from it. Old +X ends up on -Z, so X LeftOut with offset 2 becomes Z RightOut with
            // offset -2.
            var (ax, az, ox, oz) = (alignX, alignZ, alignXOffset, alignZOffset);
            alignX = az;
            alignZ = ax.Mirror();
            alignXOffset = oz;
            alignZOffset = -ox;
        }
        else if (toRotate.Y == -90f)
        {
            // The exact inverse of the +90 case: here old +Z ends up on -X, so Z is the axis that
            // is mirrored and negated.
            var (ax, az, ox, oz) = (alignX, alignZ, alignXOffset, alignZOffset);
            alignZ = ax;
            alignX = az.Mirror();
            alignZOffset = ox;
            alignXOffset = -oz;
        }
    }

    public void DoRecursiveRotateAlignment(Vector3 toRotate, RemoteControl? topRemote) => Walk(rc => rc.RotateAlignment(toRotate), topRemote);

    /// <summary>Turns this handle about its own axes, carrying its placement subtree with it.</summary>
    public void RotateWithChildren(Vector3 toRotate)
    {
        // The subtree is parented only for the duration of the turn, so the rotation below carries
        // it along.
        DoRecursiveHierarchyParenting(this);
        // Multiplying on the right applies the turn in the handle's own frame; the reverse order
        // would turn it about the world axes.
        transform.rotation = transform.rotation * MathEx.Euler(toRotate);
        DoRecursiveHierarchyUnparenting(this);
        DoRecursiveRotateAlignment(toRotate, this);
        // Comes last because the turn has changed the poses that the displacements describe.
        DoRecursiveCalculateDisplacement();
    }
}
