using System.Numerics;

namespace Rollpath.Game;

/// <summary>
/// Per piece kind, what its placement handle's scale stands for: for each axis (X, Y, Z) the value of the level
/// piece it sets (width, height, length and the kind's own spellings) or a fixed size. A fixed axis snaps back
/// when the designer scales it; a fixed-size kind's handle cannot be scaled at all.
/// </summary>
public sealed class EditorKind
{
    public required string name;
    public required Type controller;
    /// <summary>Per axis: a value name, or null for the fixed size of that axis.</summary>
    public required string?[] axes;
    public Vector3 fixedSize = Vector3.One;
    /// <summary>The preset panel added to a new handle, if the kind has one.</summary>
    public Type? panel;
    /// <summary>The three-number value of the piece that holds its fixed size, if it has one.</summary>
    public string? fixedVector;
    /// <summary>The fixed axes' sizes taken from the piece's own values (a hinge's thickness), if they are.</summary>
    public Func<LevelPiece, Vector3>? fixedFrom;

    public bool fixedSizeKind => axes.All(a => a is null);

    /// <summary>The value an axis stands for in this piece (a round roller's height is its width).</summary>
    public string? Axis(int axis, LevelPiece? p)
    {
        var a = axes[axis];
        if (name == "Roller" && axis == 1 && p is not null && !p.B("isElliptical")) return "width";
        return a;
    }

    public Vector3 HandleScale(LevelPiece? p)
    {
        var s = fixedSize;
        if (p is null) return s;
        if (fixedVector is not null && p.vectors.TryGetValue(fixedVector, out var fv)) s = fv;
        if (fixedFrom is not null) s = fixedFrom(p);
        for (int i = 0; i < 3; i++)
            if (Axis(i, p) is { } v && p.values.TryGetValue(v, out var d)) s = With(s, i, (float)d);
        return s;
    }

    /// <summary>Takes the sizes from a handle scale, each held to the kind's bounds and to the minimums that
    /// depend on its other sizes (the first axis of a value wins when two stand for it); answers whether a size
    /// changed.</summary>
    public bool ReadHandle(LevelPiece p, Vector3 scale)
    {
        var read = new Dictionary<string, double>(StringComparer.Ordinal);
        for (int i = 0; i < 3; i++)
        {
            if (Axis(i, p) is not { } v || read.ContainsKey(v) || !p.values.TryGetValue(v, out var old)) continue;
            float s = Get(scale, i);
            // a solver's rounding (a size written back from an angle) is not a change
            if (!float.IsFinite(s) || MathF.Abs(s - (float)old) <= 1e-5f * MathF.Max(1f, MathF.Abs((float)old))) { read[v] = old; continue; }
            double d = s;
            if (p.kind.Field(v) is { } f) d = Math.Clamp(d, f.min, f.max);
            read[v] = (float)d;
        }
        if (SlopeMinimums.Applies(p.kind.name) && read.Count == 3)
        {
            var c = SlopeMinimums.Clamp(p.kind.name, new Vector3((float)read["width"], (float)read["height"], (float)read["length"]));
            foreach (var (v, f) in new[] { ("width", c.X), ("height", c.Y), ("length", c.Z) })
                if ((float)read[v] != f) read[v] = f;
        }
        bool changed = false;
        foreach (var (v, d) in read)
        {
            if ((float)d == (float)p.values[v]) continue;
            p.values[v] = d;
            p.given.Add(v);
            changed = true;
        }
        return changed;
    }

    internal static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    internal static Vector3 With(Vector3 v, int i, float f) { if (i == 0) v.X = f; else if (i == 1) v.Y = f; else v.Z = f; return v; }
}

public static class EditorKinds
{
    const float fh = PieceSizes.floorHeight;

    static EditorKind K(string name, Type c, string? x, string? y, string? z, Vector3? fixedSize = null, Type? panel = null, string? fixedVector = null,
        Func<LevelPiece, Vector3>? fixedFrom = null) =>
        new() { name = name, controller = c, axes = new[] { x, y, z }, fixedSize = fixedSize ?? new Vector3(1, fh, 1), panel = panel, fixedVector = fixedVector, fixedFrom = fixedFrom };

    // the pads are fixed-size pieces whose size the level file holds: the handle shows it and cannot change it
    static Vector3 PadSize(LevelPiece p) => new(p.F("width"), fh, p.F("length"));

    static readonly EditorKind[] all =
    {
        K("LevelStart", typeof(ControllerLevelStart), null, null, null, fixedFrom: PadSize),
        K("LevelFinish", typeof(ControllerLevelEnd), null, null, null, fixedFrom: PadSize),
        K("CheckPoint", typeof(ControllerCheckPoint), "width", "height", "length", panel: typeof(PresetsCheckPoint)),
        K("CameraView", typeof(ControllerCameraView), "width", "height", "lenght", panel: typeof(PresetsCameraView)),
        K("Floor", typeof(ControllerFloor), "width", null, "length"),
        K("FloorSlope", typeof(ControllerFloorSlope), "width", "height", "length", panel: typeof(PresetsFloorSlope)),
        K("Wall", typeof(ControllerWall), "width", "height", "depth"),
        K("Decoration", typeof(ControllerDecoration), "width", "height", "length"),
        K("Conveyor", typeof(ControllerConveyor), "width", null, "length", panel: typeof(PresetsConveyor)),
        K("ConveyorSlope", typeof(ControllerConveyorSlope), "width", "height", "length", panel: typeof(PresetsConveyorSlope)),
        K("Pipe", typeof(ControllerPipe), "width", "width", "length"),
        K("PipeSlope", typeof(ControllerPipeSlope), "width", "height", "length", panel: typeof(PresetsPipeSlope)),
        K("PipeCorner", typeof(ControllerPipeCorner), "width", "height", "length", panel: typeof(PresetsPipeCorner)),
        K("Ramp", typeof(ControllerRamp), "width", "height", "length", panel: typeof(PresetsRamp)),
        K("PushBox", typeof(ControllerPushBox), "width", "height", "length", panel: typeof(PresetsPushBox)),
        K("PlatformTemporary", typeof(ControllerPlatformTemporary), "width", null, "length", panel: typeof(PresetsPlatformTemporary)),
        // the hinge's width on x, its thickness on y and z; the platform's reach is a panel value
        K("PlatformHinge", typeof(ControllerPlatformHinge), "width", null, null, panel: typeof(PresetsPlatformHinge),
            fixedFrom: p => new Vector3(1, p.F("height"), p.F("height"))),
        K("PlatformBalance", typeof(ControllerPlatformBalance), "latime", null, "lungime", panel: typeof(PresetsPlatformBalance),
            fixedFrom: p => new Vector3(1, p.F("grosime") * p.F("unit"), 1)),
        K("Roller", typeof(ControllerRoller), "width", "height", "length", panel: typeof(PresetsRoller)),
        K("Propeller", typeof(ControllerPropeller), "width", "width", "length", panel: typeof(PresetsPropeller)),
        K("PlatformMobile", typeof(ControllerPlatformMobile), "width", null, "length", panel: typeof(PresetsPlatformMobile)),
        K("PlatformMobileSlope", typeof(ControllerPlatformMobileSlope), "width", "height", "length", panel: typeof(PresetsPlatformMobileSlope)),
        K("Trampoline", typeof(ControllerTrampoline), null, null, null, TrampolineGeometry.fixedScale, typeof(PresetsTrampoline)),
        K("RollingBallSpawner", typeof(ControllerRollingBallSpawner), null, null, null, Vector3.One, typeof(PresetsRollingBallSpawner), "fixedScale"),
        K("BulletBallSpawner2", typeof(ControllerBulletBallSpawner2), null, null, "bulletRange", Vector3.One, typeof(PresetsBulletBallSpawner2)),
        K("BulletBallSpawner", typeof(ControllerBulletBallSpawner), null, null, null, Vector3.One, typeof(PresetsBulletBallSpawner), "fixedScale"),
        K("FixedSize", typeof(ControllerFixedSize), null, null, null, new Vector3(3, 1, 4), fixedVector: "fixedScale"),
        K("BallSpawnPoint", typeof(ControllerBallSpawnPoint), null, null, null, Vector3.One),
        K("CheckpointInstant", typeof(ControllerCheckpointInstant), null, null, null, new Vector3(2, 0.15f, 2), fixedVector: "fixedScale"),
    };

    /// <summary>Markers and buttons, which are no pieces of a level file but have handles of their own.</summary>
    static readonly EditorKind[] markers =
    {
        K("", typeof(ControllerCheckPointSpawn), null, null, null, Vector3.One),
        K("", typeof(ControllerLevelFinishActivator), null, null, null, new Vector3(2, 0.15f, 2)),
    };

    static readonly Dictionary<Type, EditorKind> byType = all.Concat(markers).ToDictionary(k => k.controller);
    static readonly Dictionary<string, EditorKind> byName = all.ToDictionary(k => k.name, StringComparer.Ordinal);

    public static IReadOnlyList<EditorKind> pieceKinds => all;

    public static EditorKind? Of(Type controller) => byType.TryGetValue(controller, out var k) ? k : null;

    public static EditorKind? Find(string name) => byName.TryGetValue(name, out var k) ? k : null;
}
