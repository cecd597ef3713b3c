/*
 * Stores each object's pose relative to its parent and derives the world pose from it on demand.
 * Setters change the local values and call Invalidate, which marks the whole subtree dirty; world
 * getters call Refresh, which first brings the parent chain up to date and then caches matrix,
 * position and rotation. World setters convert their input through the parent's inverse pose
 * before storing it. Hierarchy methods keep parentField, the parent's child list and the scene's
 * root list in step, so a change of one must be matched in the others.
 */
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, with ordered children. Matrices use the
/// System.Numerics row-vector convention (<c>Vector3.Transform(p, localToWorldMatrix)</c>).
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentField;
    /// <summary>
    /// List order is sibling order. A transform listed here has this one as its parentField; both
    /// sides must change together.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// While true, the three cached world fields below are stale and must be read through Refresh,
    /// not directly.
    /// </summary>
    bool dirty = true;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;

    /// <summary>Grows whenever the world pose of this transform may have changed.</summary>
    public long changeCount { get; private set; }

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t.parentField is not null) t = t.parentField; return t; }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    // ---- local pose ----

    public Vector3 localPosition
    {
        get => localPos;
        set { if (!value.IsFinite()) { RejectNaN("localPosition"); return; } localPos = value; Invalidate(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalizing on entry keeps scale out of the rotation, since products and inverses
        // further down assume unit quaternions.
        set { if (!value.IsFinite()) { RejectNaN("localRotation"); return; } localRot = MathEx.SafeNormalize(value); Invalidate(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { if (!value.IsFinite()) { RejectNaN("localScale"); return; } localScl = value; Invalidate(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(localRot);
        set => localRotation = MathEx.Euler(value);
    }

    /// <summary>Sets local position and rotation in one change.</summary>
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        if (!p.IsFinite() || !r.IsFinite()) { RejectNaN("local pose"); return; }
        localPos = p; localRot = MathEx.SafeNormalize(r); Invalidate();
    }

    // ---- world pose ----

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            if (!value.IsFinite()) { RejectNaN("position"); return; }
            // The parent's inverse matrix turns the world point into a local one. With a parent at
            // (10, 0, 0), unrotated and unscaled, world (12, 0, 0) is stored as (2, 0, 0).
            localPos = parentField is null ? value : parentField.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            if (!value.IsFinite()) { RejectNaN("rotation"); return; }
            var v = MathEx.SafeNormalize(value);
            // World rotation is parent * local, so the local part is inverse(parent) * world. The
            // order matters because quaternion products do not commute.
            localRot = parentField is null ? v : MathEx.SafeNormalize(Quaternion.Inverse(parentField.rotation) * v);
            Invalidate();
        }
    }

    /// <summary>
    /// Checks both values before touching either, so a bad rotation cannot leave a half-applied
    /// position, and invalidates the subtree once instead of twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        if (!p.IsFinite() || !r.IsFinite()) { RejectNaN("pose"); return; }
        var v = MathEx.SafeNormalize(r);
        if (parentField is null) { localPos = p; localRot = v; }
        else
        {
            localPos = parentField.InverseTransformPoint(p);
            localRot = MathEx.SafeNormalize(Quaternion.Inverse(parentField.rotation) * v);
        }
        Invalidate();
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>
    /// Multiplies scales per axis up the chain and ignores rotation: parent (2, 1, 1) and child (3,
    /// 1, 1) give (6, 1, 1). Under a rotated parent with uneven scale this is only an
    /// approximation, because the matrix then holds skew that three numbers cannot express.
    /// </summary>
    public Vector3 lossyScale => parentField is null ? localScl : parentField.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            // A scale of 0 on an axis makes the matrix singular. Identity is returned then, so
            // InverseTransformPoint hands its input back unchanged.
            return Matrix4x4.Invert(worldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 forward { get => Vector3.Transform(MathEx.Forward, rotation); set => rotation = MathEx.LookRotation(value); }
    public Vector3 right => Vector3.Transform(MathEx.Right, rotation);
    public Vector3 up => Vector3.Transform(MathEx.Up, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection applies rotation
    /// alone and keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, in local space (default) or world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathEx.Euler(eulerDegrees);
        // Multiplying on the left turns about world axes, on the right about the object's own
        // axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        // A local axis is first brought into world space, so one left multiplication serves both
        // cases.
        var q = MathEx.AngleAxis(degrees, worldSpace ? axis : TransformDirection(axis));
        rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathEx.AngleAxis(degrees, axis);
        // Swings the offset from the pivot, then turns the object by the same angle so that it
        // keeps the same side towards the pivot.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, MathEx.Up);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        // Closer than about 1e-6 units the direction is meaningless, so the current rotation
        // stays.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = MathEx.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // ---- hierarchy ----

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentField) return;
        if (destroyed || (newParent is not null && newParent.destroyed)) return;
        // Walks from the new parent to its root. Meeting this transform, which includes parenting
        // it to itself, would create a loop and make every upward walk endless.
        for (var t = newParent; t is not null; t = t.parentField)
            if (t == this) { Log.Warning($"Cannot parent \"{name}\" under its own child"); return; }

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before detaching, because the world pose depends on the old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        DetachFromParentOrScene();
        var go = gameObject;
        if (newParent is null)
        {
            // An object that had no scene joins the engine's creation scene, since a root has to
            // be listed in some scene.
            var scene = go.sceneRef ?? Engine.Require().creationScene;
            if (go.sceneRef is null) go.sceneRef = scene;
            scene.roots.Add(go);
        }
        else
        {
            parentField = newParent;
            newParent.children.Add(this);
            if (newParent.gameObject.sceneRef != go.sceneRef) SetSceneRecursive(newParent.gameObject.sceneRef);
        }

        if (worldPositionStays)
        {
            if (parentField is null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = parentField.InverseTransformPoint(wp);
                localRot = MathEx.SafeNormalize(Quaternion.Inverse(parentField.rotation) * wr);
                var ps = parentField.lossyScale;
                // Divides out the new parent's scale: world 6 under a parent of 2 gives local 3.
                localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when the local values were kept, since the same values under another parent
        // mean another world pose.
        Invalidate();
        go.RefreshActivation();
    }

    /// <summary>
    /// A parent scale of practically 0 cannot be divided out; the world value is then used as the
    /// local one, which avoids infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        var old = gameObject.sceneRef;
        foreach (var go in SubtreeObjects())
        {
            if (go.sceneRef == scene) continue;
            go.sceneRef = scene;
        }
        if (old is not null && scene is not null && old.engine != scene.engine) throw new InvalidOperationException("cross-engine parent");
    }

    /// <summary>
    /// Links only the two sides of the hierarchy. Detaching from an earlier parent or root list,
    /// loop checks and the scene reference are left to the caller.
    /// </summary>
    internal void AttachUnder(Transform p)
    {
        parentField = p;
        p.children.Add(this);
        Invalidate();
    }

    /// <summary>
    /// Leaves cached world values untouched, so a caller that keeps using the transform must
    /// invalidate it afterwards.
    /// </summary>
    internal void DetachFromParentOrScene()
    {
        if (parentField is not null)
        {
            parentField.children.Remove(this);
            parentField = null;
        }
        else
        {
            gameObject.sceneRef?.roots.Remove(gameObject);
        }
    }

    List<Transform> Siblings() => parentField?.children ?? gameObject.sceneRef!.roots.Select(g => g.transform).ToList();

    public int GetSiblingIndex()
    {
        if (parentField is not null) return parentField.children.IndexOf(this);
        return gameObject.sceneRef?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentField is not null)
        {
            var list = parentField.children;
            list.Remove(this);
            // The clamp runs after the removal, when Count is one lower, so the upper bound means
            // append. Of three children, index 9 becomes 2, the last place; SetAsLastSibling
            // relies on this.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject.sceneRef is { } s)
        {
            s.roots.Remove(gameObject);
            s.roots.Insert(Math.Clamp(index, 0, s.roots.Count), gameObject);
        }
        sceneOrderChanged?.Invoke(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Raised after a sibling index changes (the UI redraw order listens).</summary>
    internal static event Action<Transform>? sceneOrderChanged;

    /// <summary>Finds a descendant by name, or by a path "a/b" below this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns this
        // transform. At each level the first child with the name is taken, without going back to
        // try a later namesake.
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform p)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parentField) if (t == p) return true;
        return false;
    }

    public IEnumerable<Transform> Children() => children;

    internal Transform[] ChildrenSnapshot() => children.ToArray();

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    internal IEnumerable<GameObject> SubtreeObjects()
    {
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.gameObject;
            // Pushed in reverse so that the first child is popped first. The walk is lazy and
            // reads each child list when it reaches that node, so changes made meanwhile affect
            // it.
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    internal void CopyLocalFrom(Transform o)
    {
        localPos = o.localPos; localRot = o.localRot; localScl = o.localScl; Invalidate();
    }

    // ---- caching ----

    void Invalidate()
    {
        dirty = true;
        changeCount++;
        // Descends even into children that are already dirty, because their changeCount has to
        // grow as well.
        foreach (var c in children) c.Invalidate();
    }

    void Refresh()
    {
        if (!dirty) return;
        // With row vectors the leftmost matrix applies first: scale, then rotate, then translate.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentField is null)
        {
            worldMatrix = local; worldPos = localPos; worldRot = localRot;
        }
        else
        {
            // This getter refreshes the parent, which is why the next two lines may read its
            // cached fields directly. Moving them above it would use stale values.
            worldMatrix = local * parentField.localToWorldMatrix;
            worldPos = Vector3.Transform(localPos, parentField.worldMatrix);
            worldRot = MathEx.SafeNormalize(parentField.worldRot * localRot);
        }
        dirty = false;
    }

    void RejectNaN(string what) => Log.Warning($"Ignored a non-finite {what} on \"{name}\"");
}
