using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>How a part's texture coordinates follow its size.</summary>
public enum PartTiling
{
    /// <summary>The mesh keeps its own coordinates.</summary>
    None,
    /// <summary>Floor, belt and platform boxes: the box rule over the part's width (x) and length (z).</summary>
    Box,
    /// <summary>Walls: one repeat per 0.8 units on every face.</summary>
    Wall,
    /// <summary>One repeat per unit on every face.</summary>
    Unit,
}

/// <summary>
/// Gives its part, when created, the part mesh of a piece kind with its texture coordinates tiled to the part's
/// size, as the authoring layout leaves a built piece: a level template then only names the mesh and the
/// materials. The size is the mesh's own size times the part's local scale, unless <see cref="size"/> is set.
/// An unknown mesh name gives one log line and no mesh.
/// </summary>
public class PartMesh : Component
{
    /// <summary>"FloorBlock", "Block", "Belt", "Cube", "Crate", "Cylinder", "Sphere" or "Pipe".</summary>
    public string mesh = "FloorBlock";
    public PartTiling tiling = PartTiling.Box;
    /// <summary>Width, height and length the tiling uses; zero takes them from the local scale.</summary>
    public Vector3 size;

    /// <summary>The part mesh of a name, or null.</summary>
    public static PartMeshData? MeshData(string name) => name switch
    {
        "FloorBlock" => PartMeshes.FloorBlock(),
        "Block" => PartMeshes.Block(),
        "Belt" => PartMeshes.Belt(),
        "Cube" => PartMeshes.Cube(),
        "Crate" => PartMeshes.Crate(),
        "Cylinder" => PartMeshes.Cylinder("Cylinder", 32, capsSubMesh: 1),
        "Sphere" => PartMeshes.Sphere("Sphere", 24, 16),
        "Pipe" => PartMeshes.PipeTube(),
        _ => null,
    };

    protected override void Awake()
    {
        var data = MeshData(mesh);
        if (data is null)
        {
            Log.Error($"PartMesh on \"{gameObject.name}\": unknown part mesh \"{mesh}\"");
            return;
        }
        var m = data.ToMesh();
        var s = size != Vector3.Zero ? size : data.bounds.size * Abs(transform.localScale);
        switch (tiling)
        {
            case PartTiling.Box: UvTiling.Box(m, s.X, s.Z); break;
            case PartTiling.Wall: UvTiling.Wall(m, s.X, s.Y, s.Z); break;
            case PartTiling.Unit: UvTiling.Unit(m, s.X, s.Y, s.Z); break;
        }
        m.RecalculateBounds();
        (GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>()).sharedMesh = m;
        if (GetComponent<MeshRenderer>() is null) gameObject.AddComponent<MeshRenderer>();
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
