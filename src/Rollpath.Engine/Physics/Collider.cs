using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Base of the collider shapes. A collider belongs to the nearest rigid body on its object or above it and
/// moves with it; without one it is static (it still follows its transform when moved). A trigger collider
/// reports what enters and leaves it instead of blocking it. Disabling the component or deactivating its
/// object takes it out of the physics; enabling it brings it back (a trigger then reports fresh enters).
/// Changes take effect before the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] bool isTriggerField;
    [SerializeField] PhysicMaterial? materialField;

    internal readonly ColliderData data;
    internal PhysicsScene? physicsScene;
    internal Rigidbody? attachedBody;
    internal bool queued;
    /// <summary>Kept out of the world by a hold on a hierarchy above it (<see cref="Physics.HoldStaticColliders"/>).</summary>
    internal bool held;
    Scene? registeredScene;
    long syncedChange = -1;
    Vector3 staticPosition;
    Quaternion staticRotation = Quaternion.Identity;

    private protected Collider() { data = new ColliderData { owner = this }; }

    /// <summary>Reports overlaps through the trigger callbacks and lets everything pass.</summary>
    public bool isTrigger
    {
        get => isTriggerField;
        set
        {
            if (isTriggerField == value) return;
            isTriggerField = value;
            if (physicsScene is { } ps && data.attached) ps.world.SetTrigger(data, value);
            else data.isTrigger = value;
        }
    }

    /// <summary>The surface; none means the default material.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialField;
        set { materialField = value; data.material = value; }
    }

    /// <summary>Same as <see cref="sharedMaterial"/>: materials are shared, change a copy to change one collider.</summary>
    public PhysicMaterial? material
    {
        get => materialField;
        set => sharedMaterial = value;
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (queued || attachedBody is null || !attachedBody.IsAlive() || attachedBody.body is null) return FindRigidbody();
            return attachedBody;
        }
    }

    /// <summary>World-space box around the collider (empty at its position while it is not in the physics).</summary>
    public Bounds bounds
    {
        get
        {
            if (queued) PhysicsSystem.Of(Engine.current)?.Sync();
            var b = new Bounds(transform.position, Vector3.Zero);
            bool first = true;
            foreach (var s in data.shapes)
            {
                var box = s.WorldBoundingBox;
                if (s.RigidBody is { } rb && rb.MotionType != Jitter2.Dynamics.MotionType.Static) { s.UpdateWorldBoundingBox(); box = s.WorldBoundingBox; }
                var min = box.Min.ToV(); var max = box.Max.ToV();
                if (first) { b.SetMinMax(min, max); first = false; }
                else { b.Encapsulate(min); b.Encapsulate(max); }
            }
            return b;
        }
    }

    protected override void OnEnable() => MarkDirty();

    /// <summary>Leaves the physics at once: a collider switched off and on again in one frame comes back as new.</summary>
    protected override void OnDisable() => Detach();

    protected override void OnDestroy() => Detach();

    /// <summary>Geometry or placement changed: rebuild before the next step or query.</summary>
    private protected void GeometryChanged()
    {
        if (physicsScene is not null || isActiveAndEnabled) MarkDirty();
    }

    internal void MarkDirty()
    {
        var engine = gameObject.scene?.engine ?? Engine.current;
        if (engine is null) return;
        PhysicsSystem.For(engine).MarkDirty(this);
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.components)
                if (c is Rigidbody r && !r.destroyed && r.body is not null) return r;
        }
        return null;
    }

    /// <summary>Writes the shape's own size (scale applied) into <paramref name="d"/>; true when it changed.
    /// <paramref name="localPosition"/> and <paramref name="localRotation"/> place the collider's frame in the body's.</summary>
    private protected abstract bool WriteShape(ColliderData d, Vector3 scale, Vector3 localPosition, Quaternion localRotation);

    /// <summary>Where the shape sits in the collider's own frame (the centre), before scaling.</summary>
    private protected virtual Vector3 shapeCentre => Vector3.Zero;

    /// <summary>True when the data the shape was built from changed behind the collider's back (an edited mesh).</summary>
    private protected virtual bool shapeOutdated => false;

    internal bool NeedsRefresh() =>
        queued || transform.changeCount != syncedChange || gameObject.layer != data.layer || gameObject.scene != registeredScene ||
        shapeOutdated;

    /// <summary>Puts the collider where its component, object and rigid body say it should be.</summary>
    internal void Refresh(PhysicsSystem system)
    {
        if (destroyed || !isActiveAndEnabled) { Detach(); return; }
        var go = gameObject;
        var ps = system.SceneOf(go);
        var rb = FindRigidbody();
        if (rb is not null && rb.physicsScene != ps) rb = null;
        var t = transform;
        var wpos = t.position;
        var wrot = t.rotation;
        var scale = t.lossyScale;

        Vector3 frameOffset; Quaternion frameRot;
        if (rb is null) { frameOffset = Vector3.Zero; frameRot = Quaternion.Identity; }
        else
        {
            var inv = Quaternion.Conjugate(rb.transform.rotation);
            frameRot = MathEx.SafeNormalize(inv * wrot);
            frameOffset = Vector3.Transform(wpos - rb.transform.position, inv);
        }
        var centre = shapeCentre * scale;
        var localPos = frameOffset + Vector3.Transform(centre, frameRot);
        bool changed = WriteShape(data, scale, frameOffset, frameRot);
        bool primitive = data.kind != ColliderKind.Mesh;
        // compared with the pose the shape was built with, so that small moves add up to a rebuild
        if (primitive && (!Near(localPos, data.localPosition) || !Near(frameRot, data.localRotation))) changed = true;
        bool layerChanged = data.layer != go.layer;
        data.layer = go.layer;
        data.material = materialField;

        var targetBody = rb?.body;
        bool same = physicsScene == ps && data.body is { } cur &&
                    (rb is null ? cur.isStaticBody : cur == targetBody);
        if (primitive && (changed || !same))
        {
            data.localPosition = localPos;
            data.localRotation = frameRot;
        }
        if (same)
        {
            if (data.isTrigger != isTriggerField) ps.world.SetTrigger(data, isTriggerField);
            if (changed) ps.world.Rebuild(data);
            if (rb is null && (wpos != staticPosition || wrot != staticRotation)) data.body!.Teleport(wpos, wrot);
            if (layerChanged && data.body is { } b) ps.world.DropContacts(b, data);
        }
        else
        {
            Detach();
            data.isTrigger = isTriggerField;
            physicsScene = ps;
            if (rb is null) ps.world.AddStatic(data, wpos, wrot);
            else ps.world.Attach(data, targetBody!);
            ps.colliders.Add(this);
            attachedBody = rb;
            registeredScene = go.scene;
        }
        staticPosition = wpos; staticRotation = wrot;
        syncedChange = t.changeCount;
    }

    /// <summary>The rigid body moved this collider's transform: nothing to rebuild.</summary>
    internal void AcceptPose() => syncedChange = transform.changeCount;

    internal void Detach()
    {
        var ps = physicsScene;
        if (ps is null) return;
        if (data.body is { } b)
        {
            if (b.isStaticBody) ps.world.RemoveBody(b);
            else ps.world.Detach(data);
        }
        ps.colliders.Remove(this);
        physicsScene = null;
        attachedBody = null;
        registeredScene = null;
    }

    /// <summary>The world is going away with its scene; join another at the next sync if still alive.</summary>
    internal void Orphan()
    {
        data.ForgetBody();
        physicsScene = null;
        attachedBody = null;
        registeredScene = null;
        if (!destroyed) MarkDirty();
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;
    // 1 - 1e-9 is 1 in single precision: the tolerance must be one the type can hold (about 0.05 degrees)
    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    private protected static float Abs(float v) => MathF.Abs(v);
}

/// <summary>A box: <see cref="center"/> and <see cref="size"/> in the object's own frame, scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 centerField;
    [SerializeField] Vector3 sizeField = Vector3.One;

    public Vector3 center
    {
        get => centerField;
        set { if (!value.IsFinite()) return; centerField = value; GeometryChanged(); }
    }

    public Vector3 size
    {
        get => sizeField;
        set { if (!value.IsFinite()) return; sizeField = value; GeometryChanged(); }
    }

    private protected override Vector3 shapeCentre => centerField;

    private protected override bool WriteShape(ColliderData d, Vector3 scale, Vector3 localPosition, Quaternion localRotation)
    {
        var s = new Vector3(Abs(sizeField.X * scale.X), Abs(sizeField.Y * scale.Y), Abs(sizeField.Z * scale.Z));
        bool changed = d.kind != ColliderKind.Box || d.size != s;
        d.kind = ColliderKind.Box;
        d.size = s;
        return changed;
    }
}

/// <summary>A sphere: <see cref="center"/> and <see cref="radius"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 centerField;
    [SerializeField] float radiusField = 0.5f;

    public Vector3 center
    {
        get => centerField;
        set { if (!value.IsFinite()) return; centerField = value; GeometryChanged(); }
    }

    public float radius
    {
        get => radiusField;
        set { if (!float.IsFinite(value)) return; radiusField = value; GeometryChanged(); }
    }

    private protected override Vector3 shapeCentre => centerField;

    private protected override bool WriteShape(ColliderData d, Vector3 scale, Vector3 localPosition, Quaternion localRotation)
    {
        float r = Abs(radiusField) * MathF.Max(Abs(scale.X), MathF.Max(Abs(scale.Y), Abs(scale.Z)));
        bool changed = d.kind != ColliderKind.Sphere || d.radius != r;
        d.kind = ColliderKind.Sphere;
        d.radius = r;
        return changed;
    }
}

/// <summary>A capsule along one axis of the object (<see cref="direction"/>: 0 x, 1 y, 2 z); <see cref="height"/>
/// is the whole length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 centerField;
    [SerializeField] float radiusField = 0.5f;
    [SerializeField] float heightField = 2f;
    [SerializeField] int directionField = 1;

    public Vector3 center
    {
        get => centerField;
        set { if (!value.IsFinite()) return; centerField = value; GeometryChanged(); }
    }

    public float radius
    {
        get => radiusField;
        set { if (!float.IsFinite(value)) return; radiusField = value; GeometryChanged(); }
    }

    public float height
    {
        get => heightField;
        set { if (!float.IsFinite(value)) return; heightField = value; GeometryChanged(); }
    }

    public int direction
    {
        get => directionField;
        set
        {
            if (value < 0 || value > 2) { Log.Warning($"Capsule direction {value} is not 0, 1 or 2; ignored"); return; }
            directionField = value; GeometryChanged();
        }
    }

    private protected override Vector3 shapeCentre => centerField;

    private protected override bool WriteShape(ColliderData d, Vector3 scale, Vector3 localPosition, Quaternion localRotation)
    {
        var a = new Vector3(Abs(scale.X), Abs(scale.Y), Abs(scale.Z));
        float along = directionField switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = directionField switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = Abs(radiusField) * across;
        float h = Abs(heightField) * along;
        bool changed = d.kind != ColliderKind.Capsule || d.radius != r || d.height != h || d.direction != directionField;
        d.kind = ColliderKind.Capsule;
        d.radius = r; d.height = h; d.direction = directionField;
        return changed;
    }
}

/// <summary>
/// A triangle mesh for static or kinematic geometry (every sub-mesh of <see cref="sharedMesh"/>). Triangles
/// are one-sided: they block from the side their winding faces. A mesh carries no mass on a dynamic body.
/// Edits to the mesh are picked up before the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] Mesh? sharedMeshField;
    [SerializeField] bool convexField;
    Mesh? builtMesh;
    int builtVersion = -1;
    Vector3 builtScale;
    Vector3 builtOffset;
    Quaternion builtRotation;

    public Mesh? sharedMesh
    {
        get => sharedMeshField;
        set { sharedMeshField = value; GeometryChanged(); }
    }

    private protected override bool shapeOutdated =>
        builtMesh is not null && (builtMesh.version != builtVersion || !builtMesh.IsAlive());

    /// <summary>Kept for completeness; the mesh is always used as it is.</summary>
    public bool convex
    {
        get => convexField;
        set => convexField = value;
    }

    private protected override bool WriteShape(ColliderData d, Vector3 scale, Vector3 localPosition, Quaternion localRotation)
    {
        var mesh = sharedMeshField is { } m && m.IsAlive() ? m : null;
        if (d.kind == ColliderKind.Mesh && mesh == builtMesh && (mesh is null || mesh.version == builtVersion) &&
            scale == builtScale && localPosition == builtOffset && localRotation == builtRotation)
            return false;
        d.kind = ColliderKind.Mesh;
        builtMesh = mesh; builtVersion = mesh?.version ?? -1;
        builtScale = scale; builtOffset = localPosition; builtRotation = localRotation;
        d.localPosition = Vector3.Zero;
        d.localRotation = Quaternion.Identity;
        if (mesh is null) { d.meshVertices = null; d.meshIndices = null; return true; }
        var src = mesh.rawVertices;
        var verts = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++)
            verts[i] = localPosition + Vector3.Transform(src[i] * scale, localRotation);
        int count = 0;
        for (int s = 0; s < mesh.subMeshCount; s++) count += mesh.RawTriangles(s).Length / 3 * 3;
        var idx = new int[count];
        bool flip = scale.X * scale.Y * scale.Z < 0f;
        int o = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.RawTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                idx[o++] = tris[i];
                idx[o++] = flip ? tris[i + 2] : tris[i + 1];
                idx[o++] = flip ? tris[i + 1] : tris[i + 2];
            }
        }
        d.meshVertices = verts;
        d.meshIndices = idx;
        return true;
    }
}
