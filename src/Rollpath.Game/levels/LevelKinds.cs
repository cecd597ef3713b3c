namespace Rollpath.Game;

/// <summary>How a value of a level piece is written in the file.</summary>
public enum LevelValueType
{
    /// <summary>A number.</summary>
    Number,
    /// <summary>A whole number.</summary>
    Whole,
    /// <summary>true or false.</summary>
    Flag,
    /// <summary>One of a few names (or its number).</summary>
    Choice,
    /// <summary>Three numbers <c>[x, y, z]</c>, each within the bounds.</summary>
    Vector,
    /// <summary>The store path of a template (the launchers' projectiles).</summary>
    Template,
}

/// <summary>
/// One value of a piece kind under the game's own field name: its type, whether a file must give it, the value a
/// new controller has, the smallest value the piece allows and a sane upper bound. Values outside
/// [<see cref="min"/>, <see cref="max"/>] are clamped with a line; a value a kind's own layout raises further
/// (a sloped pipe's height at least twice its width) is clamped by that layout's rule.
/// </summary>
public sealed record LevelField(string name, LevelValueType type, bool required, double defaultValue, double min, double max,
    string[]? choices = null, int firstChoice = 0)
{
    /// <summary>The default of a <see cref="LevelValueType.Vector"/>.</summary>
    public System.Numerics.Vector3 defaultVector { get; init; }
    /// <summary>The default of a <see cref="LevelValueType.Template"/>.</summary>
    public string defaultText { get; init; } = "";

    public static LevelField Size(string name, double min = 0.0001, double max = LevelKinds.maxSize) =>
        new(name, LevelValueType.Number, true, 1, min, max);
    public static LevelField Number(string name, double value, double min, double max) => new(name, LevelValueType.Number, false, value, min, max);
    public static LevelField Whole(string name, double value, double min, double max) => new(name, LevelValueType.Whole, false, value, min, max);
    public static LevelField Flag(string name, bool value) => new(name, LevelValueType.Flag, false, value ? 1 : 0, 0, 1);
    /// <summary>A choice stored as its number: <paramref name="first"/> for the first name, then counting up.</summary>
    public static LevelField Choice(string name, string[] choices, int first, int value) =>
        new(name, LevelValueType.Choice, false, value, first, first + choices.Length - 1, choices, first);

    /// <summary>Three numbers, each in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static LevelField Vector(string name, System.Numerics.Vector3 value, double min, double max) =>
        new(name, LevelValueType.Vector, false, 0, min, max) { defaultVector = value };
    /// <summary>A template path, by default <paramref name="path"/>.</summary>
    public static LevelField Template(string name, string path) => new(name, LevelValueType.Template, false, 0, 0, 0) { defaultText = path };

    /// <summary>The name of a choice's number.</summary>
    public string ChoiceName(double v) => choices is not null && (int)v - firstChoice is var i && i >= 0 && i < choices.Length ? choices[i] : "?";
}

/// <summary>A marker a piece kind carries: a pose in the piece's own frame (the shuttles' start and finish, a checkpoint's spawn).</summary>
public sealed record LevelMarkerField(string name, bool required, System.Numerics.Vector3 defaultPosition);

/// <summary>A kind of level piece: its name in the file, the values it reads and the markers it carries.</summary>
public sealed class LevelKind
{
    public required string name;
    public required LevelField[] fields;
    public LevelMarkerField[] markers = Array.Empty<LevelMarkerField>();
    /// <summary>The kind may carry a list of finish buttons.</summary>
    public bool buttons;
    /// <summary>A fixed object name the game finds the piece by ("Level Start"); null when the file names it.</summary>
    public string? fixedName;
    /// <summary>At most one piece of this kind in a level.</summary>
    public bool single;
    /// <summary>A kind of the map front end's maps only (the menu levels do without it).</summary>
    public bool mapOnly;

    public LevelField? Field(string n) => Array.Find(fields, f => f.name == n);
    public LevelMarkerField? Marker(string n) => Array.Find(markers, m => m.name == n);
}

/// <summary>The piece kinds a level file may hold.</summary>
public static class LevelKinds
{
    /// <summary>Sane bound of any size along one axis.</summary>
    public const double maxSize = 2000;
    /// <summary>Sane bound of a coordinate of a piece's position.</summary>
    public const double maxCoordinate = 100000;
    const double maxSpeed = 1000, maxTime = 3600, maxAngle = 3600;

    static LevelField Speed(string n, double v) => LevelField.Number(n, v, -maxSpeed, maxSpeed);
    static LevelField Time(string n, double v) => LevelField.Number(n, v, 0, maxTime);
    static LevelField Angle(string n, double v) => LevelField.Number(n, v, -maxAngle, maxAngle);

    static readonly LevelField[] rotating =
    {
        LevelField.Number("maxAngle", 15, 0, 180), LevelField.Flag("yoyoLoop", false), Speed("rotationSpeed", 10), Time("startDelay", 0),
    };

    static readonly LevelField[] shuttle = { Time("startDelay", 0), LevelField.Number("speed", 1, 0, maxSpeed), Time("pause", 0) };

    static readonly LevelMarkerField[] shuttleMarkers =
    {
        new("start", true, System.Numerics.Vector3.Zero), new("finish", true, System.Numerics.Vector3.Zero),
    };

    static readonly LevelField[] bumps =
    {
        LevelField.Flag("bumpy", false), LevelField.Number("bumpSize", 0.5, 0.01, 100), LevelField.Number("bumpHeight", 0, -100, 100),
        LevelField.Number("bumpDistace", 1, 0.01, 100), LevelField.Whole("seed", 0, int.MinValue, int.MaxValue),
    };

    /// <summary>The launchers' schedule: a delay (a negative one starts at once), the mean gap between launches
    /// (at least 0.1 s) and the random spread of each gap (at most 0.4 of the gap; 0 or less for none).</summary>
    static readonly LevelField[] schedule =
    {
        LevelField.Number("delay", 0, -maxTime, maxTime), LevelField.Number("interval", 1, minInterval, maxTime),
        LevelField.Number("intervalVariation", 0, -maxTime, maxTime),
    };

    /// <summary>Smallest gap between two launches.</summary>
    public const double minInterval = 0.1;
    /// <summary>Largest spread of a gap, as a share of the gap.</summary>
    public const double maxVariationShare = 0.4;
    /// <summary>Smallest speed of a bullet.</summary>
    public const double minBulletSpeed = 0.1;

    static LevelField[] Join(params LevelField[][] parts) => parts.SelectMany(p => p).ToArray();

    public static readonly string[] rampTypes = { "Flat", "Curved", "Circular" };
    public static readonly string[] viewTypes = { "normal", "fix", "slow" };

    static readonly LevelKind[] all =
    {
        new() { name = "LevelStart", fixedName = "Level Start", single = true,
            fields = new[] { LevelField.Number("length", 6, 1, maxSize), LevelField.Number("width", 6, 1, maxSize) } },
        new() { name = "LevelFinish", fixedName = "Level Finish", single = true, buttons = true,
            fields = new[] { LevelField.Number("length", 8, 1, maxSize), LevelField.Number("width", 6, 1, maxSize) } },
        new() { name = "CheckPoint",
            fields = new[]
            {
                LevelField.Number("length", 6, 0.1, maxSize), LevelField.Number("width", 6, 0.1, maxSize), LevelField.Number("height", 3, 0.1, maxSize),
                LevelField.Whole("checkPointNumber", -1, -1, 10000), LevelField.Flag("pad", true),
            },
            markers = new[] { new LevelMarkerField("spawnPoint", false, new System.Numerics.Vector3(0, 0.5415f, 0)) } },
        new() { name = "CameraView",
            fields = new[]
            {
                LevelField.Size("width", 0.1), LevelField.Size("lenght", 0.1), LevelField.Size("height", 0.1),
                LevelField.Choice("viewType", viewTypes, 0, 0),
            } },
        new() { name = "Floor", fields = Join(new[]
            {
                LevelField.Size("length"), LevelField.Size("width"), LevelField.Flag("margins", false),
                LevelField.Number("marginLateralWidth", 0.1, 0.01, maxSize), LevelField.Number("marginForwardWidth", 0.1, 0.01, maxSize),
            }, bumps) },
        new() { name = "FloorSlope", fields = new[] { LevelField.Size("length"), LevelField.Size("height"), LevelField.Size("width"), Angle("unghiRampa", 0) } },
        new() { name = "Wall", fields = new[] { LevelField.Size("height"), LevelField.Size("width"), LevelField.Size("depth") } },
        new() { name = "Decoration", fields = new[] { LevelField.Size("length"), LevelField.Size("width"), LevelField.Size("height") } },
        new() { name = "Conveyor", fields = new[]
            {
                LevelField.Size("length", 2), LevelField.Size("width", 0.5), Speed("speed", 1), LevelField.Flag("haveEndBump", true),
            } },
        new() { name = "ConveyorSlope", fields = new[]
            {
                LevelField.Size("length"), LevelField.Size("height"), LevelField.Size("width"), Speed("speed", 1), LevelField.Flag("haveEndBump", true),
                Angle("unghiRampa", 0),
            } },
        new() { name = "Pipe", fields = new[] { LevelField.Size("length"), LevelField.Size("width") } },
        new() { name = "PipeSlope", fields = new[] { LevelField.Size("length"), LevelField.Size("height"), LevelField.Size("width", 0.01), Angle("unghiRampa", 0) } },
        new() { name = "PipeCorner", fields = new[] { LevelField.Size("length"), LevelField.Size("height"), LevelField.Size("width", 0.01), Angle("unghiRampa", 0) } },
        new() { name = "Ramp", fields = new[]
            {
                LevelField.Size("length"), LevelField.Size("width"), LevelField.Size("height"), LevelField.Choice("rampType", rampTypes, 1, 1),
            } },
        new() { name = "PushBox", fields = new[]
            {
                LevelField.Size("length"), LevelField.Size("width"), LevelField.Size("height"), LevelField.Number("density", 3, 0.001, 1000),
            } },
        new() { name = "PlatformTemporary", fields = new[] { LevelField.Size("length"), LevelField.Size("width"), Time("fadeTime", 2) } },
        new() { name = "PlatformHinge", fields = new[]
            {
                LevelField.Size("width", 0.1), LevelField.Size("platformLenght", 0.1), LevelField.Number("height", 0.5, 0.01, maxSize),
                Angle("platformAngle", 0),
            } },
        new() { name = "PlatformBalance", fields = new[]
            {
                LevelField.Size("lungime", 1), LevelField.Size("latime", 1), LevelField.Number("grosime", 0.5, 0.01, maxSize),
                LevelField.Number("unit", 1, 0.01, 100), LevelField.Flag("includeNuts", false), LevelField.Number("nutWidth", 0.131, 0, 100),
                LevelField.Number("unghiMaxim", 15, 0, 90), LevelField.Flag("autoMovement", false), Speed("autoMovementSpeed", 10), Time("startDelay", 0),
            } },
        new() { name = "Roller", fields = Join(new[]
            {
                LevelField.Size("length", 0.5), LevelField.Size("width", 0.5), LevelField.Number("height", 1, 0.5, maxSize),
                LevelField.Flag("isElliptical", false), LevelField.Number("unit", 1, 0.01, 100), LevelField.Flag("includeNuts", false),
                LevelField.Number("nutLength", 0.1, 0, 100), LevelField.Number("nutOffset", 0, -100, 100),
            }, rotating) },
        new() { name = "Propeller", fields = Join(new[]
            {
                LevelField.Size("length", 0.1), LevelField.Size("width", 0.5), LevelField.Whole("bladesCount", 1, 1, PropellerGeometry.maxBlades),
                LevelField.Number("bladeWidth", 1, 0.05, maxSize), LevelField.Number("hubSize", 1, 0.05, maxSize), Angle("startAngle", 0),
            }, rotating) },
        new() { name = "PlatformMobile", fields = Join(new[] { LevelField.Size("length"), LevelField.Size("width") }, shuttle), markers = shuttleMarkers },
        new() { name = "PlatformMobileSlope", fields = Join(new[] { LevelField.Size("length"), LevelField.Size("height"), LevelField.Size("width"), Angle("unghiRampa", 0) }, shuttle),
            markers = shuttleMarkers },
        new() { name = "Trampoline", fields = new[] { LevelField.Number("force", 20, 0, 10000) } },
        new() { name = "RollingBallSpawner", fields = Join(new[]
            {
                LevelField.Template("rollingBall", ProjectileTemplates.rollingBallPath), LevelField.Number("fallDistance", 100, 0.01, maxCoordinate),
                LevelField.Vector("fixedScale", System.Numerics.Vector3.One, 0.0001, maxSize),
            }, schedule) },
        new() { name = "BulletBallSpawner2", fields = Join(new[]
            {
                LevelField.Template("bulletBall", ProjectileTemplates.bulletBallPath), LevelField.Number("bulletSpeed", 1, minBulletSpeed, maxSpeed),
                LevelField.Number("bulletRange", 10, 0.0001, maxSize),
            }, schedule) },
        new() { name = "BulletBallSpawner", fields = Join(new[]
            {
                LevelField.Template("bulletBall", ProjectileTemplates.bulletBallPath), LevelField.Number("bulletSpeed", 1, minBulletSpeed, maxSpeed),
                LevelField.Number("bulletRange", 200, 0.0001, maxCoordinate), LevelField.Vector("fixedScale", System.Numerics.Vector3.One, 0.0001, maxSize),
            }, schedule) },
        new() { name = "FixedSize", fields = new[] { LevelField.Vector("fixedScale", new System.Numerics.Vector3(3, 1, 4), 0.0001, maxSize) } },
        new() { name = "BallSpawnPoint", fields = Array.Empty<LevelField>() },
        new() { name = "CheckpointInstant", mapOnly = true,
            fields = new[]
            {
                LevelField.Whole("checkPointNumber", -1, -1, 10000), LevelField.Vector("fixedScale", new System.Numerics.Vector3(2, 0.15f, 2), 0.0001, maxSize),
            },
            markers = new[] { new LevelMarkerField("spawnPoint", false, new System.Numerics.Vector3(0, 0.5415f, 0)) } },
    };

    static readonly Dictionary<string, LevelKind> byName = all.ToDictionary(k => k.name, StringComparer.Ordinal);

    public static IReadOnlyList<LevelKind> kinds => all;

    public static LevelKind? Find(string name) => byName.TryGetValue(name, out var k) ? k : null;

    /// <summary>Keys every piece may have besides its kind's values and markers.</summary>
    public static readonly string[] pieceKeys = { "kind", "name", "tag", "position", "rotation", "looks", "authoring" };
}
