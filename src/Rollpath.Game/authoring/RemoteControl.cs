/*
 * Keeps a placement handle in step with its placement parent while a level is authored. Refresh,
 * reached from the update step and from editor repaints, compares the present boxes and alignment
 * settings with the stored ones, then either takes a new displacement from the handle's own move
 * or moves the handle after its parent. The tree is recorded twice, as placementParent on the
 * child and placementChildren on the parent, and SetPlacementParent changes both sides. Walk
 * carries an action through a subtree, and the overlay draws the boxes of the selected handle and
 * its relations.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;

namespace Rollpath.Game;

/// <summary>
/// Edit-time half of the placement handle: a box that stands for a piece, that the designer moves, turns and
/// scales and that the piece follows. A handle may be placed relative to a placement parent, keeping its
/// displacement from it, and aligned to the parent's box per world axis. Everything here acts only while a level
/// is authored (in the editor, not playing).
/// </summary>
[RunInEditMode]
public partial class RemoteControl : IDrawSelectedOverlay, IEditorRepaint
{
    public static bool showPlacementBounds = true;
    /// <summary>
    /// Shared by all handles: while set, the overlay hides the present parent's box and shows that
    /// of pickParentNew instead.
    /// </summary>
    public static bool pickParent;
    public static RemoteControl? pickParentTarget;
    public static RemoteControl? pickParentNew;

    public bool isActive = true;
    /// <summary>
    /// Offset from the placement parent, or the position itself when there is no living parent, so
    /// it must be recalculated whenever the parent link changes.
    /// </summary>
    public Vector3 displacement;
    public bool manualDisplacement;
    /// <summary>
    /// Null until first needed. It may hold null or deleted entries, so readers filter it, for
    /// example through ChildrenSnapshot.
    /// </summary>
    public List<RemoteControl?>? placementChildren;
    public bool manualScale;
    public Vector3 scale;
    public bool showChildrenBounds;
    public GameObject? remotesParent;
    public bool destroyable = true;
    public bool duplicable = true;
    public bool rotatable = true;
    public BoxAlignment alignX, alignY, alignZ;
    public float alignXOffset, alignYOffset, alignZOffset;
    public Bounds oldPlacementBounds;
    public Bounds oldPlacementParentBounds;
    public MeshRenderer? renderer;
    public BoxAlignment alignXOld, alignYOld, alignZOld;
    public float alignXOffsetOld, alignYOffsetOld, alignZOffsetOld;
    /// <summary>
    /// Set to 0 by an applied refresh, then counts the unchanged ones that follow and stops at 2.
    /// </summary>
    public int recentUpdated;

    static bool Present(RemoteControl? rc) => rc is not null && rc.IsAlive();

    /// <summary>The placement parent when it is still there.</summary>
    RemoteControl? Parent => Present(placementParent) ? placementParent : null;

    protected override void OnEnable()
    {
        // Taken from the present transform before repaints are registered, because a refresh with
        // a stale displacement could move the handle.
        CalculateDisplacement();
        renderer = GetComponent<MeshRenderer>();
        EditorHost.RegisterRepaint(this);
    }

    protected override void OnDisable() => EditorHost.UnregisterRepaint(this);

    partial void AuthoringUpdate() => Refresh(false);

    void IEditorRepaint.OnEditorRepaint() => Refresh(false);

    // ---- positions ----

    public void SetPosition(Vector3 newPosition)
    {
        // The transform is written first because CalculateDisplacement reads it; UpdatePosition
        // then arrives at the same point from the new displacement.
        transform.position = newPosition;
        CalculateDisplacement();
        UpdatePosition();
    }

    public Bounds GetPlacementBounds()
    {
        // The cached renderer may be unset or destroyed, so it is looked up again in that case,
        // without storing the result.
        var r = renderer is not null && renderer.IsAlive() ? renderer : GetComponent<MeshRenderer>();
        // Without a renderer the box has no size but still sits at the handle's position, so it
        // shifts when the handle moves.
        return r is not null ? r.bounds : new Bounds(transform.position, Vector3.Zero);
    }

    /// <summary>
    /// Without a parent this is the same zero box at every refresh, so the handle's own move
    /// decides its position.
    /// </summary>
    public Bounds GetPlacementParentBounds() => Parent is { } p ? p.GetPlacementBounds() : new Bounds(Vector3.Zero, Vector3.Zero);

    public Vector3 GetPlacementParentPosition() => Parent is { } p ? p.transform.position : Vector3.Zero;

    public void CalculateDisplacement() =>
        displacement = Parent is { } p ? transform.position - p.transform.position : transform.position;

    public void CalculateDisplacementExceptAlignment()
    {
        // From here, axes with an alignment take the actual offset and axes at None keep the
        // stored one. With displacement (1, 2, 3), actual offset (5, 6, 7) and just alignX set,
        // the result is (5, 2, 3).
        if (Parent is not { } p) return;
        var d = transform.position - p.transform.position;
        if (alignX != BoxAlignment.None) displacement.X = d.X;
        if (alignY != BoxAlignment.None) displacement.Y = d.Y;
        if (alignZ != BoxAlignment.None) displacement.Z = d.Z;
    }

    public void DoRecursiveCalculateDisplacement() => Walk(rc => rc.CalculateDisplacement(), null);

    /// <summary>Runs <paramref name="act"/> on the subtree, children before their parents (list order), skipping
    /// <paramref name="topRemote"/>; a damaged tree that loops is walked once per handle.</summary>
    internal void Walk(Action<RemoteControl> act, RemoteControl? topRemote, HashSet<RemoteControl>? seen = null)
    {
        // One set is passed down the whole recursion, which is what ends a loop.
        seen ??= new HashSet<RemoteControl>();
        if (!seen.Add(this)) return;
        foreach (var c in ChildrenSnapshot()) c.Walk(act, topRemote, seen);
        // topRemote itself is left out, but its children have already been visited.
        if (!ReferenceEquals(this, topRemote)) act(this);
    }

    public void UpdatePosition() =>
        transform.position = Parent is { } p ? p.transform.position + displacement : displacement;

    // ---- the refresh ----

    /// <summary>Keeps the handle attached to its parent: applies only when a box or an alignment setting changed
    /// since the last applied refresh (or when forced).</summary>
    public void Refresh(bool forced)
    {
        if (controller is null || !controller.IsAlive())
        {
            Log.Warning("RemoteControl: target object missing: " + gameObject.name);
            return;
        }
        if (!ControllerGeneric.authoring) return;
        var parentBox = GetPlacementParentBounds();
        bool changed = forced
            || !Utils.AreEqualBounds(oldPlacementParentBounds, parentBox)
            || !Utils.AreEqualBounds(oldPlacementBounds, GetPlacementBounds())
            || alignX != alignXOld || alignY != alignYOld || alignZ != alignZOld
            || alignXOffset != alignXOffsetOld || alignYOffset != alignYOffsetOld || alignZOffset != alignZOffsetOld;
        // Stored before the early return, while the old boxes are replaced further down, in an
        // applied refresh.
        alignXOld = alignX; alignYOld = alignY; alignZOld = alignZ;
        alignXOffsetOld = alignXOffset; alignYOffsetOld = alignYOffset; alignZOffsetOld = alignZOffset;
        if (!changed)
        {
            if (recentUpdated < 2) recentUpdated++;
            return;
        }
        recentUpdated = 0;
        // The parent's box stayed the same, so the handle's present position is accepted as its
        // new displacement.
        if (Utils.AreEqualBounds(oldPlacementParentBounds, parentBox))
        {
            CalculateDisplacement();
            UpdatePosition();
        }
        else
        {
            // The parent's box changed, so the stored displacement wins, even over a move of the
            // handle since the last refresh. With the parent at x = 2 and displacement 3 the
            // handle is at 5; when the parent goes to 4, it goes to 7.
            UpdatePosition();
            oldPlacementParentBounds = Utils.CopyOfBounds(parentBox);
        }
        if (manualScale) transform.localScale = scale;
        EnforceAlignment(false);
        // Read back after alignment, so that the next manual scale starts from the size really
        // applied.
        scale = transform.localScale;
        // Recorded last, so that the position, scale and alignment changes made above do not count
        // as a new change next time.
        oldPlacementBounds = Utils.CopyOfBounds(GetPlacementBounds());
    }

    // ---- the placement tree ----

    public void SetPlacementParent(RemoteControl? par)
    {
        // A deleted parent is treated as no parent.
        if (par is not null && !par.IsAlive()) par = null;
        if (!ReferenceEquals(placementParent, par))
        {
            // The old parent drops the handle before the link is overwritten, otherwise it would
            // stay in two lists.
            if (Present(placementParent)) placementParent!.RemovePlacementChild(this);
            par?.AddPlacementChild(this);
        }
        placementParent = par;
        // Alignment refers to the parent's box, so it has no meaning without one.
        if (par is null) alignX = alignY = alignZ = BoxAlignment.None;
        // Re-expresses the present position against the new parent, so the handle stays where it
        // is.
        CalculateDisplacement();
    }

    public void AddPlacementChild(RemoteControl child)
    {
        placementChildren ??= new List<RemoteControl?>();
        if (!placementChildren.Contains(child)) placementChildren.Add(child);
    }

    public void RemovePlacementChild(RemoteControl child)
    {
        placementChildren ??= new List<RemoteControl?>();
        placementChildren.Remove(child);
    }

    public bool ContainsPlacementChild(RemoteControl child)
    {
        placementChildren ??= new List<RemoteControl?>();
        return placementChildren.Contains(child);
    }

    /// <summary>Whether <paramref name="search"/> is this handle or one of its placement descendants.</summary>
    public bool ContainsPlacementChildInSubtree(RemoteControl search)
    {
        var stack = new Stack<RemoteControl>();
        var seen = new HashSet<RemoteControl>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var rc = stack.Pop();
            if (!Present(rc) || !seen.Add(rc)) continue; // a damaged loop is walked once
            // The starting handle matches too, so a caller can use this to rule out a parent that
            // would close a loop.
            if (ReferenceEquals(rc, search)) return true;
            if (rc.placementChildren is null) continue;
            foreach (var c in rc.placementChildren)
            {
                if (c is null) continue;
                if (ReferenceEquals(c, search)) return true;
                stack.Push(c);
            }
        }
        return false;
    }

    public void DetachPlacementChildren()
    {
        int guard = 0;
        // Entry 0 is taken repeatedly because SetPlacementParent(null) removes the child from this
        // same list, which a foreach would not allow. A child listed twice is detached on one pass
        // and its second entry dropped on the next.
        while (placementChildren is { Count: > 0 } && guard++ < 100000)
        {
            var c = placementChildren[0];
            if (Present(c) && ReferenceEquals(c!.placementParent, this)) c.SetPlacementParent(null);
            else placementChildren.RemoveAt(0); // a deleted handle, or an entry that names another parent
        }
    }

    List<RemoteControl> ChildrenSnapshot()
    {
        // A fresh list, so an action run by Walk may change placementChildren; self entries are
        // left out as well.
        var r = new List<RemoteControl>();
        if (placementChildren is null) return r;
        foreach (var c in placementChildren)
            if (Present(c) && !ReferenceEquals(c, this)) r.Add(c!);
        return r;
    }

    // ---- temporary scene-graph parenting ----

    public void HierarchyParenting()
    {
        if (Parent is { } p) transform.SetParent(p.transform, true);
    }

    public void HierarchyUnparenting()
    {
        // When remotesParent is missing or deleted, null is passed as the parent.
        var home = remotesParent is not null && remotesParent.IsAlive() ? remotesParent.transform : null;
        transform.SetParent(home, true);
    }

    public void DoRecursiveHierarchyParenting(RemoteControl? topRemote) => Walk(rc => rc.HierarchyParenting(), topRemote);

    public void DoRecursiveHierarchyUnparenting(RemoteControl? topRemote) => Walk(rc => rc.HierarchyUnparenting(), topRemote);

    // ---- the overlay of the selected handle ----

    public static readonly Color parentColor = new(1, 0, 0, 1);
    public static readonly Color candidateColor = new(1, 1, 0, 1);
    public static readonly Color childColor = new(0, 1, 0, 1);

    void IDrawSelectedOverlay.OnDrawSelectedOverlay(EditorOverlay overlay)
    {
        if (Parent is { } p && !pickParent)
        {
            // The overlay colour is set before the boxes it applies to, here and in the blocks
            // below.
            overlay.color = parentColor;
            var b = p.GetPlacementBounds();
            DrawFatWireCube(overlay, b.center, b.size);
        }
        if (pickParent && Present(pickParentNew))
        {
            overlay.color = candidateColor;
            var b = pickParentNew!.GetPlacementBounds();
            DrawFatWireCube(overlay, b.center, b.size);
        }
        if (showPlacementBounds)
        {
            overlay.color = Color.white;
            var b = GetPlacementBounds();
            DrawFatWireCube(overlay, b.center, b.size);
        }
        if (showChildrenBounds && placementChildren is not null)
        {
            overlay.color = childColor;
            foreach (var c in ChildrenSnapshot())
            {
                var b = c.GetPlacementBounds();
                DrawFatWireCube(overlay, b.center, b.size);
            }
        }
    }

    static readonly Vector3[] fatDirections = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>Thirteen wire boxes of one size: at the centre, then moved 0.005 and 0.0005 along ±X, ±Y, ±Z.</summary>
    public static void DrawFatWireCube(EditorOverlay overlay, Vector3 center, Vector3 size)
    {
        overlay.DrawWireCube(center, size);
        foreach (var d in fatDirections) overlay.DrawWireCube(center + d * 0.005f, size);
        foreach (var d in fatDirections) overlay.DrawWireCube(center + d * 0.0005f, size);
    }

    public void Duplicate() { }
    public void ResetToPrefab() { }
}
