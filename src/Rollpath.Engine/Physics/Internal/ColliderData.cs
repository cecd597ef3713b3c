using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollpath.Engine;

internal enum ColliderKind { Box, Sphere, Capsule, Mesh }

/// <summary>
/// The physics side of one collider: its geometry in the frame of the body that carries it (scale applied),
/// its flags, and the Jitter shapes built from it (one for a primitive, one per triangle for a mesh).
/// </summary>
internal sealed class ColliderData
{
    static int nextId;

    /// <summary>Creation order; pairs and events are sorted by it so that callbacks come in a repeatable order.</summary>
    public readonly int id = Interlocked.Increment(ref nextId);

    /// <summary>The collider component this belongs to (null in tests that drive the world directly).</summary>
    public object? owner;

    public ColliderKind kind;
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 size = Vector3.One;     // box: full size
    public float radius = 0.5f;             // sphere, capsule
    public float height = 2f;               // capsule: total height along its axis
    public int direction = 1;               // capsule axis: 0 x, 1 y, 2 z
    public Vector3[]? meshVertices;         // mesh: body-frame vertices
    public int[]? meshIndices;

    public int layer;
    public bool isTrigger;
    internal int queryStamp;
    public PhysicMaterial? material;

    /// <summary>Grows every time the collider is (re)attached, so a re-enabled trigger reports a fresh enter.</summary>
    public int generation;

    public PhysicsBody? body;
    public readonly List<RigidBodyShape> shapes = new();

    public bool attached => body is not null;

    /// <summary>The world went away without removing anything.</summary>
    public void ForgetBody() { body = null; shapes.Clear(); }

    public override string ToString() => $"collider#{id} {kind}{(owner is null ? "" : " of " + owner)}";

    /// <summary>Builds the Jitter shapes for the current geometry (not yet added to a body).</summary>
    public void BuildShapes()
    {
        shapes.Clear();
        switch (kind)
        {
            case ColliderKind.Box:
            {
                var s = new Vector3(Pos(size.X), Pos(size.Y), Pos(size.Z));
                if (IsIdentityPose()) shapes.Add(new ColliderBoxShape(this, s.ToJ()));
                else shapes.Add(new ColliderTransformedShape(this, new BoxShape(s.ToJ()), localPosition, localRotation));
                break;
            }
            case ColliderKind.Sphere:
            {
                float r = Pos(radius);
                if (localPosition == Vector3.Zero) shapes.Add(new ColliderSphereShape(this, r));
                else shapes.Add(new ColliderTransformedShape(this, new SphereShape(r), localPosition, Quaternion.Identity));
                break;
            }
            case ColliderKind.Capsule:
            {
                float r = Pos(radius);
                float len = MathF.Max(0f, height - 2f * r);
                var axis = direction switch
                {
                    0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
                    2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
                    _ => Quaternion.Identity,
                };
                var rot = localRotation * axis;
                if (localPosition == Vector3.Zero && IsIdentity(rot)) shapes.Add(new ColliderCapsuleShape(this, r, len));
                else shapes.Add(new ColliderTransformedShape(this, new CapsuleShape(r, len), localPosition, rot));
                break;
            }
            case ColliderKind.Mesh:
                BuildMeshShapes();
                break;
        }
    }

    void BuildMeshShapes()
    {
        if (meshVertices is null || meshIndices is null || meshIndices.Length < 3) return;
        int n = meshIndices.Length / 3 * 3;
        var idx = meshIndices.Length == n ? meshIndices : meshIndices[..n];
        foreach (var i in idx)
            if ((uint)i >= (uint)meshVertices.Length) { Log.Warning($"Mesh collider: index {i} outside {meshVertices.Length} vertices; no collision"); return; }
        TriangleMesh tm;
        try { tm = TriangleMesh.Create<Vector3>(meshVertices, idx, ignoreDegenerated: true); }
        catch (Exception e) { Log.Warning($"Mesh collider could not be built: {e.Message}"); return; }
        for (int t = 0; t < tm.Indices.Length; t++) shapes.Add(new ColliderTriangleShape(this, tm, t));
    }

    bool IsIdentityPose() => localPosition == Vector3.Zero && IsIdentity(localRotation);

    static bool IsIdentity(Quaternion q) =>
        MathF.Abs(q.X) < 1e-7f && MathF.Abs(q.Y) < 1e-7f && MathF.Abs(q.Z) < 1e-7f;

    static float Pos(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;

    /// <summary>Mass properties of the solid shapes (triggers and meshes carry no mass), about the body origin.</summary>
    public void AddMassInertia(ref JSymmetricMatrix inertia, ref float mass)
    {
        if (isTrigger || kind == ColliderKind.Mesh) return;
        foreach (var s in shapes)
        {
            s.CalculateMassInertia(out var i, out _, out var m);
            inertia = JSymmetricMatrix.Add(inertia, i);
            mass += m;
        }
    }
}

/// <summary>A Jitter shape that knows the collider it was built from.</summary>
internal interface IColliderShape
{
    ColliderData collider { get; }
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderData collider { get; }
    public ColliderBoxShape(ColliderData c, JVector size) : base(size) { collider = c; }
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderData collider { get; }
    public ColliderSphereShape(ColliderData c, float radius) : base(radius) { collider = c; }
}

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderData collider { get; }
    public ColliderCapsuleShape(ColliderData c, float radius, float length) : base(radius, length) { collider = c; }
}

/// <summary>A primitive placed off the body origin or turned against it.</summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderData collider { get; }
    public readonly Vector3 offset;
    public readonly Quaternion rotation;

    public ColliderTransformedShape(ColliderData c, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
        : base(inner, offset.ToJ(), rotation.ToJMatrix())
    {
        collider = c; this.offset = offset; this.rotation = rotation;
    }
}

/// <summary>One triangle of a mesh collider. Ray casts accept hits on shared edges, so no ray slips through a crack.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderData collider { get; }

    public ColliderTriangleShape(ColliderData c, TriangleMesh mesh, int index) : base(mesh, index) { collider = c; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero; lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA].ToV();
        var b = Mesh.Vertices[tri.IndexB].ToV();
        var c = Mesh.Vertices[tri.IndexC].ToV();
        var o = origin.ToV(); var d = direction.ToV();
        var e1 = b - a; var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        float den = -Vector3.Dot(d, n);
        if (den <= 1e-12f) return false;   // parallel or from behind: triangles are one-sided
        var ao = o - a;
        float t = Vector3.Dot(ao, n) / den;
        if (t < 0f) return false;
        var dao = Vector3.Cross(ao, d);
        float u = Vector3.Dot(e2, dao) / den;
        float v = -Vector3.Dot(e1, dao) / den;
        const float eps = 1e-5f;
        if (u < -eps || v < -eps || u + v > 1f + eps) return false;
        lambda = t;
        normal = Vector3.Normalize(n).ToJ();
        return true;
    }
}
