using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The one-time combining pass over a level that has just been baked. It finds the static parts by their part
/// names, merges each family's meshes into one object with one sub-mesh per material slot, and replaces the
/// parts' colliders by world-aligned colliders on a few holder objects (or keeps them and moves the parts under
/// a holder). Every collider it made or kept is listed in <see cref="allColliders"/> and left disabled; the
/// start routine enables them. Combined meshes hold world coordinates of the moment of the pass.
/// </summary>
public partial class LevelController
{
    public List<GameObject> allCombinedObjects = new();
    /// <summary>Parts of moving pieces left in the level (no family touches them).</summary>
    public List<GameObject> allModifiedObjects = new();
    public GameObject? boxCollidersParent;
    public GameObject? boxCollidersSlipperyParent;
    public GameObject? capsuleCollidersParent;
    public GameObject? sphereCollidersParent;
    public int cacheObjectCount;

    const int CombinedLayer = 11;
    const int PipeLayer = 13;
    /// <summary>Two Euler vectors are equal when the squared length of their difference is below this.</summary>
    const float EulerEpsilon = 9.99999944e-11f;

    static readonly HashSet<string> movingPartNames = new(StringComparer.Ordinal)
    {
        "FloorGateBack", "FloorGateForward", "Platform Balance", "Platform Hinge", "Platform Mobile", "Platform Mobile Slope",
        "Platform Mobile Slope Prisma 1", "Platform Mobile Slope Prisma 2", "Platform Mobile Slope Prisma 3",
        "Platform Mobile Slope Prisma 4", "Platform Temporary", "Crate push", "Roller", "Conveyor", "ConveyorSlope",
        "Propeller Hub Renderer", "Propeller Blade 0",
    };

    /// <summary>The pass (run once per level by <see cref="Optimize"/>).</summary>
    void CombineStaticGeometry()
    {
        var fly = GameObject.Find("CameraFly");
        if (fly is not null) DestroyImmediate(fly);
        allColliders = new List<Component>();
        allCombinedObjects = new List<GameObject>();
        allModifiedObjects = new List<GameObject>();
        cacheObjectCount = GetObjectCount();
        var clock = Stopwatch.StartNew();
        boxCollidersParent = null;
        boxCollidersSlipperyParent = null;
        capsuleCollidersParent = null;
        sphereCollidersParent = null;

        CombineWalls();
        CombineFloors();
        CombineFloorsSlippery();
        CombineRampsFlat();
        CombineRampsCurved();
        CombineRampsCircular();
        CombinePipes();
        CombinePlatformBalanceNuts();
        CombineRollerNuts();
        CombineBumps();
        CombinePlatformHinge();
        CombineTrampoline();

        foreach (var go in LevelObjects())
            if (movingPartNames.Contains(go.name)) allModifiedObjects.Add(go);
        foreach (var holder in new[] { boxCollidersParent, capsuleCollidersParent, sphereCollidersParent })
            if (holder is not null && holder.IsAlive()) holder.isStatic = true;
        foreach (var c in allColliders)
            if (c is not null && c.IsAlive()) c.enabled = false;
        optimized = true;
        Log.Info("OPTIMIZED '" + gameObject.name + "' in " + clock.Elapsed.TotalSeconds.ToString("F5", CultureInfo.CurrentCulture));
        Invoke(nameof(PrintObjectCount), 0.1f);
    }

    // ---- counting ----

    /// <summary>The active objects of the level's hierarchy, the root included, parents before children.</summary>
    IEnumerable<GameObject> LevelObjects() => GetComponentsInChildren<Transform>().Select(t => t.gameObject);

    public int GetObjectCount() => GetComponentsInChildren<Transform>().Length;

    public void CacheObjectCount() => cacheObjectCount = GetObjectCount();

    public void PrintObjectCount() =>
        Log.Info("'" + gameObject.name + "' object count = " + GetObjectCount().ToString(CultureInfo.InvariantCulture)
                 + " (before optimization = " + cacheObjectCount.ToString(CultureInfo.InvariantCulture) + ")");

    // ---- families ----

    /// <summary>The level's active objects whose names match, in hierarchy order, with their static marks cleared.</summary>
    List<GameObject> FindParts(Func<string, bool> match)
    {
        var list = new List<GameObject>();
        foreach (var go in LevelObjects())
        {
            if (!match(go.name)) continue;
            go.isStatic = false;
            list.Add(go);
        }
        return list;
    }

    static void LogCombine(int count, string suffix) => Log.Info("Combine " + count.ToString(CultureInfo.InvariantCulture) + suffix);

    public void CombineWalls()
    {
        var walls = FindParts(n => n == "Wall");
        if (walls.Count == 0) return;
        LogCombine(walls.Count, " walls ...");
        var holder = Holder(ref boxCollidersParent, "Box Colliders Combined", null);
        var slots = BuildSlotted(WithBoxCollider(walls), 1, "Walls Combined", null);
        foreach (var w in walls) ApplyBoxRule(w, holder, floor: false, slippery: false);
        DestroyAll(slots);
    }

    public void CombineFloors() => CombineFloorFamily(slippery: false);

    public void CombineFloorsSlippery() => CombineFloorFamily(slippery: true);

    void CombineFloorFamily(bool slippery)
    {
        string s = slippery ? "Slippery" : "";
        string block = "FloorBlock" + s, slope = "FloorSlope" + s;
        var prismNames = Enumerable.Range(1, 4).Select(k => "FloorSlopePrism" + k + s).ToArray();
        var floors = new List<GameObject>();
        var prisms = Enumerable.Range(0, 4).Select(_ => new List<GameObject>()).ToArray();
        foreach (var go in FindParts(n => n == block || n == slope || Array.IndexOf(prismNames, n) >= 0))
        {
            int k = Array.IndexOf(prismNames, go.name);
            if (k >= 0) prisms[k].Add(go);
            else floors.Add(go);
        }
        if (floors.Count > 0)
        {
            LogCombine(floors.Count, slippery ? " floorsSlippery ..." : " floors ...");
            var holder = FloorHolder(slippery);
            var slots = BuildSlotted(WithBoxCollider(floors), 4, slippery ? "Floors Slippery Combined" : "Floors Combined", null);
            foreach (var f in floors) ApplyBoxRule(f, holder, floor: true, slippery);
            DestroyAll(slots);
        }
        CombinePrisms(prisms, slippery);
    }

    GameObject FloorHolder(bool slippery) => slippery
        ? Holder(ref boxCollidersSlipperyParent, "Box Colliders Slippery Combined", PieceNames.SlipperyTag)
        : Holder(ref boxCollidersParent, "Box Colliders Combined", null);

    /// <summary>The wedges of the slopes, only when all four kinds are present: three material groups in one
    /// object; each wedge keeps its own box collider under the holder.</summary>
    void CombinePrisms(List<GameObject>[] prisms, bool slippery)
    {
        if (prisms.Any(l => l.Count == 0)) return;
        LogCombine(prisms[0].Count, slippery ? " prisms Slippery ..." : " prisms ...");
        var holder = FloorHolder(slippery);
        // a wedge without a box collider keeps its own renderer and is not drawn again in the combined object
        var drawn = prisms.Select(WithBoxCollider).ToArray();
        var a = new List<(GameObject, int)>();
        var b = new List<(GameObject, int)>();
        var c = new List<(GameObject, int)>();
        foreach (var p in drawn[0]) { a.Add((p, 0)); a.Add((p, 2)); }
        foreach (var p in drawn[1]) a.Add((p, 2));
        foreach (var p in drawn[2]) a.Add((p, 2));
        foreach (var p in drawn[3]) { a.Add((p, 0)); a.Add((p, 2)); }
        foreach (var p in drawn[0]) b.Add((p, 1));
        foreach (var p in drawn[1]) { b.Add((p, 0)); b.Add((p, 1)); }
        foreach (var p in drawn[2]) { c.Add((p, 0)); c.Add((p, 1)); }
        foreach (var p in drawn[3]) c.Add((p, 1));
        var groups = new List<GameObject> { PackGroup(a), PackGroup(b), PackGroup(c) };
        var combined = PackObjects(groups, 0, false);
        Finish(combined, slippery ? "Prisms Slippery Combined" : "Prisms Combined", null);
        foreach (var kind in prisms)
            foreach (var p in kind)
            {
                var box = p.GetComponent<BoxCollider>();
                if (box is null) continue;
                KeepUnder(p, holder, slippery);
                allColliders.Add(box);
            }
        DestroyAll(groups);
    }

    GameObject PackGroup(List<(GameObject part, int sub)> entries) =>
        PackObjects(entries.Select(e => e.part).ToList(), entries.Select(e => e.sub).ToList(), true);

    public void CombineRampsFlat() => CombineRamps("RampFlat", "Ramps Flat Combined", " rampsFlat ...");
    public void CombineRampsCurved() => CombineRamps("RampCurved", "Ramps Curved Combined", " rampsCurved ...");
    public void CombineRampsCircular() => CombineRamps("RampCircular", "Ramps Circular Combined", " rampsCircular ...");

    void CombineRamps(string partName, string combinedName, string suffix)
    {
        var ramps = FindParts(n => n == partName);
        if (ramps.Count == 0) return;
        LogCombine(ramps.Count, suffix);
        var slots = BuildSlotted(ramps, 2, combinedName, CombinedLayer, out var combined);
        var collider = combined.AddComponent<MeshCollider>();
        collider.sharedMesh = combined.GetComponent<MeshFilter>()?.sharedMesh;
        allColliders.Add(collider);
        foreach (var r in ramps) DestroyImmediate(r);
        DestroyAll(slots);
    }

    public void CombinePipes()
    {
        var pipes = FindParts(n => n.StartsWith("Pipe", StringComparison.Ordinal));
        if (pipes.Count == 0) return;
        LogCombine(pipes.Count, " pipes ...");
        var holder = Holder(ref capsuleCollidersParent, "Capsule Colliders Combined", null, PipeLayer);
        Finish(PackObjects(pipes, 0, true), "Pipes Combined", null);
        foreach (var p in pipes)
        {
            var first = p.GetComponent<Collider>();
            KeepUnder(p, holder, slippery: false);
            if (first is not null) allColliders.Add(first);
        }
    }

    public void CombinePlatformBalanceNuts()
    {
        var nuts = FindParts(n => n.StartsWith("Platform Balance Nut", StringComparison.Ordinal));
        if (nuts.Count == 0) return;
        LogCombine(nuts.Count, " Balance Nuts ...");
        var slots = BuildSlotted(nuts, 2, "Balance Nuts Combined", CombinedLayer);
        foreach (var n in nuts) DestroyImmediate(n);
        DestroyAll(slots);
    }

    public void CombineRollerNuts() => CombineSpheres(n => n.StartsWith("Roller Nut", StringComparison.Ordinal),
        "Roller Nuts Combined", CombinedLayer, " Roller Nuts ...", s => s.Y);

    public void CombineBumps() => CombineSpheres(n => n == "bump", "Bumps Combined", null, " bumps ...", s => s.X);

    /// <summary>One sphere per part on the sphere holder, its radius scaled by one axis of the part's world scale.</summary>
    void CombineSpheres(Func<string, bool> match, string combinedName, int? layer, string suffix, Func<Vector3, float> scaleAxis)
    {
        var parts = FindParts(match);
        if (parts.Count == 0) return;
        LogCombine(parts.Count, suffix);
        var holder = Holder(ref sphereCollidersParent, "Sphere Colliders Combined", null);
        Finish(PackObjects(parts, 0, true), combinedName, layer);
        foreach (var p in parts)
        {
            var sphere = p.GetComponent<SphereCollider>();
            if (sphere is not null)
            {
                var c = holder.AddComponent<SphereCollider>();
                c.center = p.transform.TransformPoint(sphere.center);
                c.radius = MathF.Abs(sphere.radius * scaleAxis(p.transform.lossyScale));
                allColliders.Add(c);
            }
            DestroyImmediate(p);
        }
    }

    public void CombinePlatformHinge() => CombineDropped("Platform Hinge Base", "Platform Hinge Base Combined", " Platform Hinge Bases ...");

    public void CombineTrampoline() => CombineDropped("TrampolineOutside", "TrampolineOutside Combined", " TrampolineOutside ...");

    /// <summary>Families drawn combined whose colliders are dropped with the parts.</summary>
    void CombineDropped(string partName, string combinedName, string suffix)
    {
        var parts = FindParts(n => n == partName);
        if (parts.Count == 0) return;
        LogCombine(parts.Count, suffix);
        Finish(PackObjects(parts, 0, true), combinedName, null);
        foreach (var p in parts) DestroyImmediate(p);
    }

    // ---- colliders ----

    static List<GameObject> WithBoxCollider(List<GameObject> parts) => parts.Where(p => p.GetComponent<BoxCollider>() is not null).ToList();

    /// <summary>
    /// The wall and floor rule. A part without a box collider is left as it is (and was not drawn combined). A
    /// part with no rotation is replaced by a world box on the holder; so is a floor turned only about y by less
    /// than 1 degree past a multiple of 90 (x and z sizes exchanged near 90 and 270). Any other part keeps its
    /// collider and moves under the holder without its renderer. Sizes use the part's world scale.
    /// </summary>
    void ApplyBoxRule(GameObject part, GameObject holder, bool floor, bool slippery)
    {
        var box = part.GetComponent<BoxCollider>();
        if (box is null) return;
        var t = part.transform;
        var e = t.eulerAngles;
        var size = Vector3.Abs(box.size * t.lossyScale);
        if (e.LengthSquared() < EulerEpsilon) Replace(part, holder, box, size, slippery);
        else if (floor && e.X == 0f && e.Z == 0f && YawRemainder(e.Y) < 1f)
        {
            float y = MathF.Abs(e.Y);
            bool keepAxes = y < 45f || (y > 135f && y < 215f);
            Replace(part, holder, box, keepAxes ? size : new Vector3(size.Z, size.Y, size.X), slippery);
        }
        else
        {
            KeepUnder(part, holder, slippery);
            allColliders.Add(box);
        }
    }

    /// <summary>Remainder of a yaw divided by 90 (sign of the yaw); a value a rounding step below 90 counts as 0.</summary>
    static float YawRemainder(float y)
    {
        float r = y % 90f;
        return r > 90f - 1e-3f ? r - 90f : r;
    }

    void Replace(GameObject part, GameObject holder, BoxCollider box, Vector3 size, bool slippery)
    {
        var c = holder.AddComponent<BoxCollider>();
        c.center = part.transform.TransformPoint(box.center);
        c.size = size;
        if (slippery) c.sharedMaterial = box.sharedMaterial;
        allColliders.Add(c);
        DestroyImmediate(part);
    }

    /// <summary>Drops the part's mesh and renderer and moves it under the holder (world pose kept), static. Parts
    /// under the slippery holder take its tag, so the ball still finds them slippery.</summary>
    static void KeepUnder(GameObject part, GameObject holder, bool slippery)
    {
        var r = part.GetComponent<MeshRenderer>();
        if (r is not null) DestroyImmediate(r);
        var f = part.GetComponent<MeshFilter>();
        if (f is not null) DestroyImmediate(f);
        part.transform.SetParent(holder.transform, true);
        part.isStatic = true;
        if (slippery) part.tag = PieceNames.SlipperyTag;
    }

    // ---- holders and combined objects ----

    GameObject Holder(ref GameObject? field, string name, string? tag, int layer = CombinedLayer)
    {
        if (field is not null && field.IsAlive()) return field;
        var go = new GameObject(name);
        if (tag is not null) go.tag = tag;
        go.layer = layer;
        go.transform.SetParent(transform, true);
        field = go;
        return go;
    }

    /// <summary>Names a combined object, attaches it to the level keeping its world pose, sets its layer, turns
    /// its shadows off, marks it static and lists it.</summary>
    void Finish(GameObject combined, string name, int? layer)
    {
        combined.name = name;
        combined.transform.SetParent(transform, true);
        if (layer is int l) combined.layer = l;
        var r = combined.GetComponent<MeshRenderer>();
        if (r is not null) r.shadowCastingMode = ShadowCastingMode.Off;
        combined.isStatic = true;
        allCombinedObjects.Add(combined);
    }

    List<GameObject> BuildSlotted(List<GameObject> parts, int slots, string combinedName, int? layer) =>
        BuildSlotted(parts, slots, combinedName, layer, out _);

    /// <summary>One merged pack per material slot, then one object with a sub-mesh per slot. Answers the slot
    /// objects, which the caller destroys once the colliders are handled.</summary>
    List<GameObject> BuildSlotted(List<GameObject> parts, int slots, string combinedName, int? layer, out GameObject combined)
    {
        var packs = new List<GameObject>();
        for (int s = 0; s < slots; s++) packs.Add(PackObjects(parts, s, true));
        combined = PackObjects(packs, 0, false);
        Finish(combined, combinedName, layer);
        return packs;
    }

    static void DestroyAll(List<GameObject> objects)
    {
        foreach (var o in objects) DestroyImmediate(o);
    }

    // ---- packing ----

    /// <summary>Merges sub-mesh <paramref name="subMeshIndex"/> of every listed object into a new object "Packed "
    /// and the index, at the top of the scene. An object without a mesh is left out with a log line.</summary>
    public GameObject PackObjects(List<GameObject> objects, int subMeshIndex, bool mergeSubMeshes) =>
        Pack(objects, Enumerable.Repeat(subMeshIndex, objects.Count).ToList(), mergeSubMeshes,
            "Packed " + subMeshIndex.ToString(CultureInfo.InvariantCulture));

    /// <summary>The same with one sub-mesh index per object, into a new object "Packed Multiple".</summary>
    public GameObject PackObjects(List<GameObject> objects, List<int> subMeshIndexes, bool mergeSubMeshes) =>
        Pack(objects, subMeshIndexes, mergeSubMeshes, "Packed Multiple");

    static GameObject Pack(List<GameObject> objects, List<int> indexes, bool merge, string name)
    {
        var packed = new GameObject(name);
        var filter = packed.AddComponent<MeshFilter>();
        var renderer = packed.AddComponent<MeshRenderer>();
        var entries = new List<MeshPacker.Entry>();
        var materials = new List<Material?>();
        int n = Math.Min(objects.Count, indexes.Count);
        for (int i = 0; i < n; i++)
        {
            var o = objects[i];
            if (o is null || !o.IsAlive()) continue;
            var mesh = o.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || !mesh.IsAlive())
            {
                Log.Warning($"Combining: \"{o.name}\" has no mesh; it is left out of \"{name}\"");
                continue;
            }
            entries.Add(new MeshPacker.Entry(mesh, indexes[i], o.transform.localToWorldMatrix, o.name));
            var own = o.GetComponent<MeshRenderer>()?.sharedMaterials;
            materials.Add(own is { Length: > 0 } ? own[0] : null);
        }
        filter.sharedMesh = MeshPacker.Build(entries, merge, name);
        if (merge)
        {
            var first = n > 0 && objects[0] is { } f && f.IsAlive() ? f.GetComponent<MeshRenderer>()?.sharedMaterials : null;
            int slot = n > 0 ? indexes[0] : 0;
            renderer.sharedMaterials = new[] { first is not null && slot >= 0 && slot < first.Length ? first[slot] : null };
        }
        else renderer.sharedMaterials = materials.ToArray();
        return packed;
    }
}

/// <summary>
/// Builds one mesh from sub-meshes of other meshes, each moved by its matrix into world space (normals by the
/// inverse transpose; a mirroring matrix keeps front faces front). Merged, everything is one sub-mesh; otherwise
/// each entry is one sub-mesh, an empty one where the entry lacks that sub-mesh, so sub-meshes and materials stay
/// in step. Indices are 32-bit: a family of any size fits.
/// </summary>
internal static class MeshPacker
{
    public readonly record struct Entry(Mesh mesh, int subMesh, Matrix4x4 matrix, string owner);

    public static Mesh Build(List<Entry> entries, bool merge, string name)
    {
        bool normals = entries.Any(e => e.mesh.normals.Length > 0);
        bool uvs = entries.Any(e => e.mesh.uv.Length > 0);
        bool colors = entries.Any(e => e.mesh.colors.Length > 0);
        var v = new List<Vector3>();
        var nr = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var subs = new List<List<int>>();
        if (merge) subs.Add(new List<int>());
        foreach (var e in entries)
        {
            var tris = merge ? subs[0] : new List<int>();
            if (!merge) subs.Add(tris);
            if (e.subMesh < 0 || e.subMesh >= e.mesh.subMeshCount)
            {
                Log.Warning($"Combining: the mesh of \"{e.owner}\" has no sub-mesh {e.subMesh}; it adds nothing to \"{name}\"");
                continue;
            }
            var src = e.mesh.GetTriangles(e.subMesh);
            var pv = e.mesh.vertices;
            var pn = e.mesh.normals;
            var pu = e.mesh.uv;
            var pc = e.mesh.colors;
            var m = e.matrix;
            bool flip = m.GetDeterminant() < 0f;
            var nm = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            var map = new Dictionary<int, int>();
            int Add(int i)
            {
                if (map.TryGetValue(i, out int k)) return k;
                k = v.Count;
                v.Add(Vector3.Transform(pv[i], m));
                if (normals)
                {
                    var w = pn.Length > 0 ? Vector3.TransformNormal(pn[i], nm) : Vector3.UnitY;
                    float l = w.Length();
                    nr.Add(l > 1e-20f ? w / l : Vector3.UnitY);
                }
                if (uvs) uv.Add(pu.Length > 0 ? pu[i] : Vector2.Zero);
                if (colors) col.Add(pc.Length > 0 ? pc[i] : Color.white);
                map[i] = k;
                return k;
            }
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                int a = Add(src[t]), b = Add(src[t + 1]), c = Add(src[t + 2]);
                tris.Add(a);
                if (flip) { tris.Add(c); tris.Add(b); }
                else { tris.Add(b); tris.Add(c); }
            }
        }
        var mesh = new Mesh(name) { vertices = v.ToArray() };
        if (normals) mesh.normals = nr.ToArray();
        if (uvs) mesh.uv = uv.ToArray();
        if (colors) mesh.colors = col.ToArray();
        mesh.subMeshCount = Math.Max(1, subs.Count);
        for (int s = 0; s < subs.Count; s++) mesh.SetTriangles(subs[s].ToArray(), s);
        mesh.RecalculateBounds();
        return mesh;
    }
}
