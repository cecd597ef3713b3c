using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The materials of the level pieces by look name. A look "Floor Top" is the store material
/// "Materials/Level/Floor Top" (a ".mat" file); a name holding a '/' is taken as a material path of its own. While
/// the store has no such material (a test's store) the look is a lit material of its own colour, made once, so a
/// level always draws. Every part of a look shares one material, so the combining pass merges them.
/// </summary>
public static class LevelLooks
{
    public const string folder = "Materials/Level/";

    public const string FloorTop = "Floor Top", FloorSide = "Floor Side", FloorBottom = "Floor Bottom";
    public const string FloorSlippery = "Floor Slippery";
    public const string StartPad = "Start Pad", FinishPad = "Finish Pad", CheckpointPad = "Checkpoint Pad";
    public const string Gate = "Gate", ButtonBase = "Button Base", ButtonOn = "Button On", ButtonOff = "Button Off";
    public const string Wall = "Wall", Pipe = "Pipe", Belt = "Belt", Metal = "Metal", Platform = "Platform";
    public const string Ramp = "Ramp", Crate = "Crate", Decoration = "Decoration", Bump = "Bump";
    public const string Trampoline = "Trampoline", Blade = "Blade";
    public const string RollingBall = "Rolling Ball", Bullet = "Bullet", Portal = "Portal", Launcher = "Launcher";
    public const string CheckpointOn = "Checkpoint On";

    /// <summary>Colours of the looks while the store has no material for them.</summary>
    static readonly Dictionary<string, Color> fallback = new(StringComparer.Ordinal)
    {
        [FloorTop] = new(0.62f, 0.66f, 0.72f, 1f),
        [FloorSide] = new(0.36f, 0.4f, 0.48f, 1f),
        [FloorBottom] = new(0.24f, 0.27f, 0.34f, 1f),
        [FloorSlippery] = new(0.62f, 0.84f, 0.95f, 1f),
        [StartPad] = new(0.35f, 0.75f, 0.45f, 1f),
        [FinishPad] = new(0.95f, 0.75f, 0.25f, 1f),
        [CheckpointPad] = new(0.35f, 0.6f, 0.95f, 1f),
        [Gate] = new(0.95f, 0.85f, 0.3f, 1f),
        [ButtonBase] = new(0.24f, 0.27f, 0.34f, 1f),
        [ButtonOn] = new(0.3f, 0.9f, 0.38f, 1f),
        [ButtonOff] = new(0.92f, 0.3f, 0.26f, 1f),
        [Wall] = new(0.78f, 0.52f, 0.38f, 1f),
        [Pipe] = new(0.72f, 0.74f, 0.78f, 1f),
        [Belt] = new(0.2f, 0.22f, 0.25f, 1f),
        [Metal] = new(0.55f, 0.57f, 0.6f, 1f),
        [Platform] = new(0.45f, 0.65f, 0.9f, 1f),
        [Ramp] = new(0.9f, 0.55f, 0.3f, 1f),
        [Crate] = new(0.7f, 0.5f, 0.3f, 1f),
        [Decoration] = new(0.5f, 0.6f, 0.55f, 1f),
        [Bump] = new(0.62f, 0.66f, 0.72f, 1f),
        [Trampoline] = new(0.9f, 0.3f, 0.5f, 1f),
        [Blade] = new(0.9f, 0.4f, 0.3f, 1f),
        [RollingBall] = new(0.42f, 0.3f, 0.26f, 1f),
        [Bullet] = new(0.95f, 0.35f, 0.2f, 1f),
        [Portal] = new(0.62f, 0.4f, 0.95f, 1f),
        [Launcher] = new(0.3f, 0.32f, 0.36f, 1f),
        [CheckpointOn] = new(0.3f, 0.9f, 0.38f, 1f),
    };

    static readonly Dictionary<string, Material> made = new(StringComparer.Ordinal);

    /// <summary>Every look a piece kind uses, in a stable order (for the format document and the checker).</summary>
    public static IEnumerable<string> names => fallback.Keys;

    /// <summary>A look name or a material path: printable text without "..", at most 128 characters.</summary>
    public static bool IsValidName(string s) =>
        s.Length is > 0 and <= 128 && !s.Contains("..", StringComparison.Ordinal) && !s.StartsWith('/') && s.All(c => !char.IsControl(c));

    /// <summary>A look of the kinds, or a material path of its own.</summary>
    public static bool IsKnown(string look) => fallback.ContainsKey(look) || look.Contains('/');

    /// <summary>The store path of a look.</summary>
    public static string PathOf(string look) => look.Contains('/') ? look : folder + look;

    /// <summary>The material of a look: the store's, else the look's own colour.</summary>
    public static Material Get(string look)
    {
        var stored = FromStore(PathOf(look));
        if (stored is not null) return stored;
        lock (made)
        {
            if (made.TryGetValue(look, out var m) && m.IsAlive()) return m;
            var c = fallback.TryGetValue(look, out var fc) ? fc : new Color(0.7f, 0.7f, 0.7f, 1f);
            m = new Material("Lit") { name = look, color = c };
            made[look] = m;
            return m;
        }
    }

    /// <summary>The materials of several looks.</summary>
    public static Material[] Get(params string[] looks) => Array.ConvertAll(looks, Get);

    /// <summary>The store's material of a path, when there is one (quietly none otherwise).</summary>
    static Material? FromStore(string path) => Assets.Exists<Material>(path) ? Assets.Load<Material>(path) : null;
}
