/*
 * Reads a level's JSON text into checked, clamped pieces and a list of problem lines. Load fetches
 * the text and hands it to Parse, which opens the JSON document and has Read walk the top-level
 * keys. Read gives each entry of "pieces" to its own PieceReader, which is driven by the field and
 * marker tables of the piece's LevelKind and returns a LevelPiece, or null when the piece is left
 * out. The readers share the file's problem list and its running count of bumps, so the order of
 * pieces matters. Within a piece, the values must be read before the layout clamp, which compares
 * them with each other.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>One problem of a level file: which file, which piece (index from 0 and name; -1 for the file itself), what.</summary>
public sealed record LevelProblem(string file, int piece, string pieceName, string kind, string message, bool isError = true)
{
    /// <summary>The one line the game logs and the checker prints.</summary>
    public override string ToString()
    {
        // A negative index shows the file alone; index 3 gives: a.level.json: piece 3 "Ramp"
        // (Floor). Invariant formatting keeps the digits the same under every culture.
        var where = piece < 0 ? file : FormattableString.Invariant($"{file}: piece {piece} \"{pieceName}\" ({kind})");
        return (isError ? "" : "warning: ") + where + ": " + message;
    }
}

/// <summary>A pose of a marker in its piece's frame.</summary>
public readonly record struct LevelMarker(Vector3 position, Quaternion rotation);

/// <summary>One valid piece of a level file, its values checked and clamped.</summary>
public sealed class LevelPiece
{
    /// <summary>
    /// Position in the file's "pieces" array, left-out entries included. If entry 1 is left out,
    /// the second piece in LevelFile.pieces has index 2, so this is no index into that list.
    /// </summary>
    public required int index;
    public required LevelKind kind;
    /// <summary>
    /// The kind's fixed name if it has one, else the name from the file, else the kind's own name.
    /// </summary>
    public required string name;
    /// <summary>The name the file gives the piece (or "#" and its index), as problem lines show it.</summary>
    public string label = "";
    /// <summary>
    /// Null when the file gives no tag or one that is not text.
    /// </summary>
    public string? tag;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    /// <summary>Every value of the kind (the file's, else the default), flags as 0 or 1, choices as their number.</summary>
    public readonly Dictionary<string, double> values = new(StringComparer.Ordinal);
    /// <summary>Every three-number value of the kind (the file's, else the default).</summary>
    public readonly Dictionary<string, Vector3> vectors = new(StringComparer.Ordinal);
    /// <summary>Every template path of the kind (the file's, else the default).</summary>
    public readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    /// <summary>Names of the values the file gave.</summary>
    public readonly HashSet<string> given = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds every marker of the kind: an optional one that is missing or unreadable is stored at
    /// its default position, and a missing or unreadable required one drops the whole piece.
    /// </summary>
    public readonly Dictionary<string, LevelMarker> markers = new(StringComparer.Ordinal);
    /// <summary>
    /// At most 16 poses, in file order. Unreadable entries are not kept, so an index here can be
    /// lower than in the file.
    /// </summary>
    public readonly List<LevelMarker> buttons = new();
    /// <summary>Looks of the main part's material slots, when the file sets them.</summary>
    public string?[]? looks;
    /// <summary>The piece's editor-only block as written (placement chain, panel locks); play never reads it.</summary>
    public string? authoringJson;

    /// <summary>
    /// Narrows the stored double to float. A name the kind does not have gives 0 here, as in the
    /// other getters false, zero or empty text, so a misspelt name raises no error.
    /// </summary>
    public float F(string n) => values.TryGetValue(n, out var v) ? (float)v : 0f;
    public bool B(string n) => values.TryGetValue(n, out var v) && v != 0;
    /// <summary>
    /// The cast drops any fraction, so 2.7 reads as 2; fields of type Whole are checked to have
    /// none.
    /// </summary>
    public int I(string n) => values.TryGetValue(n, out var v) ? (int)v : 0;
    /// <summary>
    /// True also for a value that was clamped; false when the file's value was refused and the
    /// default took its place.
    /// </summary>
    public bool Has(string n) => given.Contains(n);
    public Vector3 V(string n) => vectors.TryGetValue(n, out var v) ? v : Vector3.Zero;
    public string T(string n) => texts.TryGetValue(n, out var t) ? t : "";
}

/// <summary>
/// A level file (".level.json"): a JSON object with the level's "name", its "pieces" (each a kind, a name, an
/// optional tag, a pose, its size and behaviour values under the game's field names and its markers) and an
/// optional "authoring" block that only the editor reads. Reading checks everything: each problem gives one
/// <see cref="LevelProblem"/>; a piece that cannot be built (unknown kind, missing or unreadable size, missing
/// marker) is left out, a bad optional value takes its default, a value outside its bounds is clamped.
/// </summary>
public sealed class LevelFile
{
    public const string extension = ".level.json";
    /// <summary>
    /// A file with a higher version only gets a warning and is read by the same rules.
    /// </summary>
    public const int formatVersion = 1;
    /// <summary>The most pieces a level holds; a file with more is refused. About ten times the heaviest shipped
    /// level: a copy of that level's mix at this size still plays within a frame's time.</summary>
    public const int maxPieces = 1000;
    /// <summary>The most bumps all bumpy floors of a level carry together; later floors get none. Each bump is an
    /// object, so the bumps alone stay within <see cref="LevelBuilder.maxObjects"/>.</summary>
    public const int maxLevelBumps = 2500;

    /// <summary>
    /// Bumps granted so far to the bumpy floors, in file order. It belongs to one LevelFile, so
    /// each parse starts from 0.
    /// </summary>
    int bumpsLaid;

    public string source = "";
    /// <summary>
    /// Parse replaces this with a name taken from the source, and a usable "name" in the file then
    /// replaces that.
    /// </summary>
    public string name = "Level";
    public readonly List<LevelPiece> pieces = new();
    public readonly List<LevelProblem> problems = new();
    /// <summary>The editor's own data, kept as written.</summary>
    public string? authoringJson;

    /// <summary>
    /// Warnings do not count. A file can have errors and still carry pieces, so this is a wider
    /// test than unreadable.
    /// </summary>
    public bool hasErrors => problems.Exists(p => p.isError);

    /// <summary>The file could not be read as a level at all (missing, not JSON, not an object, more pieces
    /// than <see cref="maxPieces"/>).</summary>
    public bool unreadable { get; private set; }

    /// <summary>
    /// Nesting deeper than 32 levels makes the parser throw a JsonException, so Parse reports it as
    /// invalid JSON.
    /// </summary>
    static readonly JsonDocumentOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32,
    };

    /// <summary>
    /// Serves only the unknown-key warning; a new top-level key must be added here as well as read
    /// in Read, or files using it are warned about.
    /// </summary>
    static readonly string[] topKeys = { "name", "version", "pieces", "authoring" };

    /// <summary>Reads a file from disk; a file that cannot be read gives one problem and no pieces.</summary>
    public static LevelFile Load(string path, string? source = null)
    {
        // The source is what problem lines show and what the fallback level name is cut from; it
        // need not be the path on disk.
        source ??= path;
        string text;
        // A missing file or folder arrives as an IOException, a denied one as
        // UnauthorizedAccessException, a malformed path as one of the other two. Exceptions of
        // other types pass on to the caller.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var f = new LevelFile { source = source, unreadable = true };
            f.FileProblem($"cannot be read: {e.Message}");
            return f;
        }
        return Parse(text, source);
    }

    /// <summary>Reads the JSON text of a level file. Never throws.</summary>
    public static LevelFile Parse(string json, string source)
    {
        var file = new LevelFile { source = source, name = LevelNameOf(source) };
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, options); }
        catch (JsonException e)
        {
            var at = e.LineNumber is { } line ? FormattableString.Invariant($" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}") : "";
            file.FileProblem($"is not valid JSON{at}: {e.Message}");
            file.unreadable = true;
            return file;
        }
        // Every JsonElement is tied to the document and unusable once it is disposed. What
        // outlives this block must therefore be strings or plain values, as GetString and
        // GetRawText give.
        using (doc)
        {
            // Pieces added before such an exception stay in the list, and unreadable stays false
            // while hasErrors becomes true.
            try { file.Read(doc.RootElement); }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
            {
                // the reader checks every kind before reading a value; this only guards against a slip
                file.FileProblem($"could not be read: {e.Message}");
            }
        }
        return file;
    }

    /// <summary>"Levels/race3.level.json" → "race3".</summary>
    static string LevelNameOf(string source)
    {
        // Backslashes are turned first because GetFileName splits on them only on Windows. A
        // source that is just ".level.json", or ends in a slash, leaves nothing and falls back to
        // "Level".
        var n = Path.GetFileName(source.Replace('\\', '/'));
        if (n.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) n = n[..^extension.Length];
        return n.Length > 0 ? n : "Level";
    }

    /// <summary>
    /// Index -1 makes the line name only the file, without piece or kind.
    /// </summary>
    void FileProblem(string message, bool isError = true) => problems.Add(new LevelProblem(source, -1, "", "", message, isError));

    void Read(JsonElement root)
    {
        // This must come first: looking up or listing properties throws on anything that is not an
        // object.
        if (root.ValueKind != JsonValueKind.Object)
        {
            FileProblem("must hold one JSON object");
            unreadable = true;
            return;
        }
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(topKeys, p.Name) < 0) FileProblem($"unknown key \"{p.Name}\"; ignored", isError: false);
        // When a key is repeated in an object, TryGetProperty gives the last one; this holds for
        // the pieces' fields too.
        if (root.TryGetProperty("name", out var n))
        {
            // Trim only serves the test for blank text; an accepted name keeps its outer spaces.
            // Otherwise the name Parse took from the source stays.
            if (n.ValueKind == JsonValueKind.String && n.GetString()!.Trim().Length > 0) name = n.GetString()!;
            else FileProblem($"\"name\" must be text, got {Show(n)}; the file name is used");
        }
        if (root.TryGetProperty("version", out var v))
        {
            // The kind is tested first because TryGetInt32 throws on a non-number; it returns
            // false for 1.5 or a value beyond int. A bad version is an error, yet reading goes on.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var ver) || ver < 1) FileProblem($"\"version\" must be a whole number from 1, got {Show(v)}");
            else if (ver > formatVersion) FileProblem($"version {ver} is newer than this game reads ({formatVersion}); read as version {formatVersion}", isError: false);
        }
        // Kept as raw text whatever JSON it is, with no check of its content.
        if (root.TryGetProperty("authoring", out var a)) authoringJson = a.GetRawText();
        // Without a "pieces" array the method ends early, so the missing start and finish are not
        // reported on top. The file has an error but is not marked unreadable.
        if (!root.TryGetProperty("pieces", out var list))
        {
            FileProblem("has no \"pieces\"");
            return;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            FileProblem($"\"pieces\" must be an array, got {Show(list)}");
            return;
        }
        // Checked before any piece is read, so a refused file has no pieces. 1000 entries pass,
        // 1001 do not.
        if (list.GetArrayLength() > maxPieces)
        {
            FileProblem(FormattableString.Invariant($"holds {list.GetArrayLength()} pieces, more than the {maxPieces} a level may hold to keep its frame rate; the level is refused"));
            unreadable = true;
            return;
        }
        int i = 0;
        // Kinds allowed once per level that already have an accepted piece.
        var singles = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in list.EnumerateArray())
        {
            // A new reader per entry, because it holds the name, kind and skip flag of one piece.
            // On null the reader has already reported why.
            var piece = new PieceReader(this, i).Read(e);
            if (piece is not null)
            {
                // Add returns false for a kind already present, so the first good one in file
                // order wins. An entry that could not be built never gets here, so a valid
                // LevelStart after a broken one is kept.
                if (piece.kind.single && !singles.Add(piece.kind.name))
                    problems.Add(new LevelProblem(source, i, piece.label, piece.kind.name, $"a level has one {piece.kind.name}; this one is left out"));
                else pieces.Add(piece);
            }
            // Counts left-out entries too, so problem lines point at the true place in the array.
            i++;
        }
        // Only kinds marked single enter the set, so both of these must be so marked, or they
        // would be reported missing while present. A start or finish left out for its own errors
        // is reported here as well.
        foreach (var k in new[] { "LevelStart", "LevelFinish" })
            if (!singles.Contains(k)) FileProblem($"has no {k} piece");
    }

    /// <summary>A short picture of a JSON value for a problem line.</summary>
    internal static string Show(JsonElement e)
    {
        // Raw text keeps a string's quotes, so "5" and 5 can be told apart in the message.
        var t = e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.Null => "null",
            _ => e.GetRawText(),
        };
        // Keeps the result within 40 characters: 37 of the text and three dots.
        return t.Length > 40 ? t[..37] + "..." : t;
    }

    /// <summary>
    /// "R" gives text that reads back to the same double, and the invariant culture keeps the
    /// decimal point.
    /// </summary>
    internal static string Num(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads and checks one piece.</summary>
    sealed class PieceReader
    {
        readonly LevelFile file;
        readonly int index;
        /// <summary>
        /// How problem lines name the piece. It starts as "#3" for entry 3, then becomes the file's
        /// name if there is one, and otherwise the name the piece ends up with.
        /// </summary>
        string name = "";
        string kindName = "?";
        /// <summary>
        /// Set when a required field or marker is missing or unreadable. Reading still goes on, so
        /// one pass reports the piece's other problems too, and Read returns null at the end.
        /// </summary>
        bool skip;

        public PieceReader(LevelFile file, int index) { this.file = file; this.index = index; }

        void Problem(string message, bool isError = true) =>
            file.problems.Add(new LevelProblem(file.source, index, name, kindName, message, isError));

        public LevelPiece? Read(JsonElement e)
        {
            name = FormattableString.Invariant($"#{index}");
            if (e.ValueKind != JsonValueKind.Object)
            {
                Problem($"a piece must be a JSON object, got {Show(e)}; left out");
                return null;
            }
            // If "name" is absent, n is left with kind Undefined, which the later test on n relies
            // on.
            if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString()!;
            if (!e.TryGetProperty("kind", out var k))
            {
                Problem("has no \"kind\"; left out");
                return null;
            }
            if (k.ValueKind != JsonValueKind.String)
            {
                Problem($"\"kind\" must be text, got {Show(k)}; left out");
                return null;
            }
            // Stored before the lookup so that the unknown-kind problem already shows it.
            kindName = k.GetString()!;
            var kind = LevelKinds.Find(kindName);
            if (kind is null)
            {
                Problem($"unknown kind \"{kindName}\"; left out");
                return null;
            }
            // This name is the fallback; ReadName replaces it only for a kind without a fixed
            // name.
            var piece = new LevelPiece { index = index, kind = kind, name = kind.fixedName ?? kind.name };
            ReadName(e, piece);
            // Without a usable name in the file, problem lines from here on and the label show the
            // piece's own name in place of its number.
            if (!(n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0)) name = piece.name;
            ReadPose(e, piece);
            foreach (var f in kind.fields) ReadValue(e, f, piece);
            // Needs all the fields in place, since the limits of one size depend on the others.
            ClampToLayout(piece);
            foreach (var m in kind.markers) ReadMarker(e, m, piece);
            if (kind.buttons) ReadButtons(e, piece);
            ReadLooks(e, piece);
            if (e.TryGetProperty("authoring", out var authoring)) piece.authoringJson = authoring.GetRawText();
            piece.label = name;
            // Reading goes by the kind's tables, so a misspelt optional field silently takes its
            // default above; this warning is what reveals it.
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(LevelKinds.pieceKeys, p.Name) >= 0 || kind.Field(p.Name) is not null || kind.Marker(p.Name) is not null) continue;
                if (kind.buttons && p.Name == "buttons") continue;
                Problem($"unknown field \"{p.Name}\"; ignored", isError: false);
            }
            return skip ? null : piece;
        }

        void ReadName(JsonElement e, LevelPiece piece)
        {
            if (e.TryGetProperty("name", out var n))
            {
                if (n.ValueKind != JsonValueKind.String || n.GetString()!.Length == 0)
                    Problem($"\"name\" must be text, got {Show(n)}; named \"{piece.name}\"");
                else if (piece.kind.fixedName is { } fixedName)
                {
                    // Giving exactly the fixed name is accepted without a warning.
                    if (n.GetString() != fixedName) Problem($"is always named \"{fixedName}\"; the name \"{n.GetString()}\" is not used", isError: false);
                }
                else piece.name = n.GetString()!;
            }
            if (e.TryGetProperty("tag", out var t))
            {
                if (t.ValueKind == JsonValueKind.String) piece.tag = t.GetString();
                else Problem($"\"tag\" must be text, got {Show(t)}; no tag");
            }
        }

        void ReadPose(JsonElement e, LevelPiece piece)
        {
            // An absent position or rotation is no problem: the piece stays at the origin,
            // unrotated.
            if (e.TryGetProperty("position", out var p)) piece.position = ReadPosition(p, "position", Vector3.Zero);
            if (e.TryGetProperty("rotation", out var r)) piece.rotation = ReadRotation(r, "rotation");
        }

        Vector3 ReadPosition(JsonElement p, string what, Vector3 fallback)
        {
            if (!ValueReader.TryVector3(p, out var v))
            {
                Problem($"\"{what}\" must be three finite numbers, got {Show(p)}; {Describe(fallback)} used");
                return fallback;
            }
            var max = (float)LevelKinds.maxCoordinate;
            // Each axis is clamped on its own, so one coordinate out of range leaves the other two
            // as written. Any difference from the input means something was clamped.
            var c = Vector3.Clamp(v, new Vector3(-max), new Vector3(max));
            if (c != v) Problem($"\"{what}\" {Describe(v)} is beyond ±{Num(LevelKinds.maxCoordinate)}; clamped to {Describe(c)}");
            return c;
        }

        Quaternion ReadRotation(JsonElement r, string what)
        {
            // One sum tests all four parts, since a NaN or infinite part makes the sum NaN or
            // infinite.
            if (ValueReader.TryRotation(r, out var q) && float.IsFinite(q.X + q.Y + q.Z + q.W)) return q;
            Problem($"\"{what}\" must be three Euler angles in degrees (or a quaternion of four numbers), got {Show(r)}; no rotation used");
            return Quaternion.Identity;
        }

        static string Describe(Vector3 v) => $"[{NumF(v.X)}, {NumF(v.Y)}, {NumF(v.Z)}]";

        /// <summary>
        /// Formats as a float on purpose: 0.1f prints as 0.1, but widened to double it would print
        /// as 0.10000000149011612.
        /// </summary>
        static string NumF(float f) => f.ToString("R", CultureInfo.InvariantCulture);

        void ReadValue(JsonElement e, LevelField f, LevelPiece piece)
        {
            if (f.type == LevelValueType.Vector) { ReadVector(e, f, piece); return; }
            if (f.type == LevelValueType.Template) { ReadTemplate(e, f, piece); return; }
            // Stored first, so every early return below leaves the default in place and the
            // dictionary has an entry for the field.
            piece.values[f.name] = f.defaultValue;
            if (!e.TryGetProperty(f.name, out var v))
            {
                if (f.required)
                {
                    Problem($"missing field \"{f.name}\"; left out");
                    skip = true;
                }
                return;
            }
            // The ending Bad puts on each refusal; it has to match what happens, which is the
            // piece dropped or the default kept.
            var action = f.required ? "left out" : $"the default {DescribeValue(f, f.defaultValue)} is used";
            double d;
            switch (f.type)
            {
                case LevelValueType.Flag:
                    // Only JSON true and false count; 1 or "true" is refused.
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) d = v.GetBoolean() ? 1 : 0;
                    else { Bad($"\"{f.name}\" must be true or false, got {Show(v)}"); return; }
                    break;
                case LevelValueType.Choice:
                    // Text is matched exactly, case included, and becomes its place in the list
                    // plus firstChoice: with firstChoice 1 the second choice is stored as 2. A
                    // number is taken as the stored value itself, and one outside min to max is
                    // refused, not clamped.
                    if (v.ValueKind == JsonValueKind.String && Array.IndexOf(f.choices!, v.GetString()) is var ci && ci >= 0) d = ci + f.firstChoice;
                    else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var ni) && ni >= f.min && ni <= f.max) d = ni;
                    else { Bad($"\"{f.name}\" must be one of {string.Join(", ", f.choices!.Select(c => "\"" + c + "\""))}, got {Show(v)}"); return; }
                    break;
                default:
                    if (!TryNumber(v, f, out d, out var why)) { Bad(why); return; }
                    break;
            }
            // Marked before the bounds are applied, so a clamped value still counts as given.
            piece.given.Add(f.name);
            // Both bounds are allowed values. With a minimum of 0.5, a value of 0.2 is reported
            // and stored as 0.5. NaN would slip through these comparisons, but TryNumber has
            // refused it.
            if (d < f.min || d > f.max)
            {
                var c = Math.Clamp(d, f.min, f.max);
                Problem(d < f.min
                    ? $"\"{f.name}\" {Num(d)} is below the minimum {Num(f.min)}; clamped to {Num(c)}"
                    : $"\"{f.name}\" {Num(d)} is above the bound {Num(f.max)}; clamped to {Num(c)}");
                d = c;
            }
            piece.values[f.name] = d;

            void Bad(string why)
            {
                Problem(why + "; " + action);
                if (f.required) skip = true;
            }
        }

        void ReadVector(JsonElement e, LevelField f, LevelPiece piece)
        {
            piece.vectors[f.name] = f.defaultVector;
            if (!e.TryGetProperty(f.name, out var v)) return;
            if (!ValueReader.TryVector3(v, out var read))
            {
                Problem($"\"{f.name}\" must be three finite numbers, got {Show(v)}; the default {Describe(f.defaultVector)} is used");
                return;
            }
            piece.given.Add(f.name);
            // One pair of bounds serves all three axes: with 0 and 3, [5, -1, 2] becomes [3, 0,
            // 2].
            var c = Vector3.Clamp(read, new Vector3((float)f.min), new Vector3((float)f.max));
            if (c != read)
                Problem($"\"{f.name}\" {Describe(read)} is outside [{Num(f.min)}, {Num(f.max)}] on some axis; clamped to {Describe(c)}");
            piece.vectors[f.name] = c;
        }

        void ReadTemplate(JsonElement e, LevelField f, LevelPiece piece)
        {
            piece.texts[f.name] = f.defaultText;
            if (!e.TryGetProperty(f.name, out var v)) return;
            // The kind is tested first because GetString throws on a number or an object.
            if (v.ValueKind != JsonValueKind.String || !LevelLooks.IsValidName(v.GetString()!))
            {
                Problem($"\"{f.name}\" must be a template path, got {Show(v)}; the default \"{f.defaultText}\" is used");
                return;
            }
            piece.given.Add(f.name);
            piece.texts[f.name] = v.GetString()!;
        }

        static string DescribeValue(LevelField f, double v) => f.type switch
        {
            LevelValueType.Flag => v != 0 ? "true" : "false",
            LevelValueType.Choice => "\"" + f.ChoiceName(v) + "\"",
            _ => Num(v),
        };

        static bool TryNumber(JsonElement v, LevelField f, out double d, out string why)
        {
            d = 0;
            why = "";
            // A quoted number is refused even when it would parse; this branch only picks the
            // message. "NaN" is called NaN, "1e999" overflows to infinity and is called not
            // finite, and "12" is told it must be a number.
            if (v.ValueKind == JsonValueKind.String)
            {
                var s = v.GetString()!;
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sd) && !double.IsFinite(sd) || s is "NaN" or "Infinity" or "-Infinity")
                    why = $"\"{f.name}\" is {(s.Contains("NaN", StringComparison.Ordinal) ? "NaN" : "not finite")} (\"{s}\")";
                else why = $"\"{f.name}\" must be a number, got {Show(v)}";
                return false;
            }
            if (v.ValueKind != JsonValueKind.Number)
            {
                why = $"\"{f.name}\" must be a number, got {Show(v)}";
                return false;
            }
            // A literal too large for a double can come back as infinity rather than as a failure,
            // hence the second test.
            if (!v.TryGetDouble(out d) || !double.IsFinite(d))
            {
                why = $"\"{f.name}\" {Show(v)} is not a finite number";
                return false;
            }
            // Judges the value, not its spelling: 3.0 passes as whole, 3.5 does not.
            if (f.type == LevelValueType.Whole && d != Math.Floor(d))
            {
                why = $"\"{f.name}\" must be a whole number, got {Show(v)}";
                return false;
            }
            return true;
        }

        /// <summary>Minimums that depend on other values come from the kind's own layout rule.</summary>
        void ClampToLayout(LevelPiece piece)
        {
            // A piece already dropped may hold defaults in place of its required sizes, so
            // clamping it would report misleading problems, and its bumps would count against the
            // level's total.
            if (skip) return;
            switch (piece.kind.name)
            {
                case "Floor" when piece.B("bumpy"):
                {
                    // The clamp works on local copies that only feed the bump layout; the piece's
                    // stored length and width stay as read.
                    float l = piece.F("length"), w = piece.F("width");
                    FloorGeometry.Clamp(ref l, ref w);
                    var bumps = BumpGrid.Positions(w, l, PieceSizes.floorHeight, piece.F("bumpSize"), piece.F("bumpHeight"), piece.F("bumpDistace"), out var refused);
                    // A floor is granted all its bumps or none. With 2400 laid, a floor of 150 is
                    // refused and leaves the count alone, so a later one of 100 still fits and
                    // brings it to exactly 2500.
                    if (refused is not null) Problem($"no bumps are laid: {refused}");
                    else if (file.bumpsLaid + bumps.Count > maxLevelBumps)
                    {
                        Problem(FormattableString.Invariant($"no bumps are laid: the level would carry more than {maxLevelBumps} bumps"));
                        // Clears the flag so that B("bumpy") reads false from here on.
                        piece.values["bumpy"] = 0;
                    }
                    else file.bumpsLaid += bumps.Count;
                    break;
                }
                case var k when SlopeMinimums.Applies(k):
                {
                    // The vector carries width, height and length as X, Y and Z, and the result is
                    // unpacked in the same order.
                    var c = SlopeMinimums.Clamp(k, new System.Numerics.Vector3(piece.F("width"), piece.F("height"), piece.F("length")));
                    // Raised treats each size on its own, so the two orders differ only in the
                    // order of the problem lines.
                    if (k is "PipeSlope" or "PipeCorner") Raised(piece, ("width", c.X), ("length", c.Z), ("height", c.Y));
                    else Raised(piece, ("length", c.Z), ("height", c.Y), ("width", c.X));
                    break;
                }
                case "RollingBallSpawner":
                case "BulletBallSpawner2":
                case "BulletBallSpawner":
                {
                    // a gap's spread stays within a share of the gap, so launches never bunch up
                    double interval = piece.values["interval"], spread = piece.values["intervalVariation"];
                    // Rounding to nine places removes binary noise from the product: 0.1 times 3
                    // is 0.30000000000000004 and becomes 0.3, in the stored value and in the
                    // message.
                    double most = Math.Round(LevelKinds.maxVariationShare * interval, 9);
                    if (spread > most)
                    {
                        piece.values["intervalVariation"] = most;
                        Problem($"\"intervalVariation\" {Num(spread)} is above the bound {Num(most)} ({Num(LevelKinds.maxVariationShare)} of \"interval\"); clamped to {Num(most)}");
                    }
                    // Only a warning: the piece is kept with its value unchanged.
                    if (piece.kind.name == "BulletBallSpawner2" && piece.F("bulletRange") == 1f)
                        Problem("\"bulletRange\" 1 puts the lane's two ends on one point: its bullets have no rail and none is launched", isError: false);
                    break;
                }
                case "Propeller":
                {
                    float len = piece.F("length"), w = piece.F("width"), h = w, hub = piece.F("hubSize"), bw = piece.F("bladeWidth");
                    int n = piece.I("bladesCount");
                    // The clamp may change all six locals, but only the hub size and blade width
                    // are written back to the piece.
                    PropellerGeometry.Clamp(ref len, ref w, ref h, ref n, ref hub, ref bw);
                    Raised(piece, ("hubSize", hub), ("bladeWidth", bw));
                    break;
                }
            }
        }

        /// <summary>
        /// Writes back sizes a geometry rule has changed and reports each one. Despite the name, it
        /// also handles values that were lowered.
        /// </summary>
        void Raised(LevelPiece piece, params (string field, float value)[] after)
        {
            foreach (var (f, v) in after)
            {
                var before = piece.values[f];
                // Compared as floats because the rule worked on floats. As doubles, an untouched
                // 0.1 would differ from 0.1f and be reported as clamped; when equal, the stored
                // double is kept.
                if ((float)before == v) continue;
                piece.values[f] = v;
                Problem(v > before
                    ? $"\"{f}\" {Num((float)before)} is below the minimum {Num(v)} for this piece's other sizes; clamped to {Num(v)}"
                    : $"\"{f}\" {Num((float)before)} is above the bound {Num(v)} for this piece's other sizes; clamped to {Num(v)}");
            }
        }

        void ReadMarker(JsonElement e, LevelMarkerField m, LevelPiece piece)
        {
            if (!e.TryGetProperty(m.name, out var v))
            {
                if (m.required)
                {
                    Problem($"missing marker \"{m.name}\"; left out");
                    skip = true;
                }
                else piece.markers[m.name] = new LevelMarker(m.defaultPosition, Quaternion.Identity);
                return;
            }
            // Null only when the value is not an object. A bad position or rotation inside an
            // object falls back with its own problem line, so it does not drop a required marker.
            var marker = ReadPoseObject(v, m.name, m.defaultPosition);
            if (marker is null)
            {
                // ReadPoseObject has already said what is wrong; this line adds that it costs the
                // piece.
                if (m.required) { Problem($"marker \"{m.name}\" cannot be read; left out"); skip = true; }
                else piece.markers[m.name] = new LevelMarker(m.defaultPosition, Quaternion.Identity);
                return;
            }
            piece.markers[m.name] = marker.Value;
        }

        LevelMarker? ReadPoseObject(JsonElement v, string what, Vector3 fallback)
        {
            if (v.ValueKind != JsonValueKind.Object)
            {
                Problem($"\"{what}\" must be an object with \"position\" and \"rotation\", got {Show(v)}");
                return null;
            }
            // Both parts are optional, so an empty object gives the fallback position without
            // rotation and no problem line.
            var pos = v.TryGetProperty("position", out var p) ? ReadPosition(p, what + ".position", fallback) : fallback;
            var rot = v.TryGetProperty("rotation", out var r) ? ReadRotation(r, what + ".rotation") : Quaternion.Identity;
            foreach (var q in v.EnumerateObject())
                if (q.Name is not ("position" or "rotation")) Problem($"unknown field \"{what}.{q.Name}\"; ignored", isError: false);
            return new LevelMarker(pos, rot);
        }

        void ReadButtons(JsonElement e, LevelPiece piece)
        {
            if (!e.TryGetProperty("buttons", out var b)) return;
            if (b.ValueKind != JsonValueKind.Array)
            {
                Problem($"\"buttons\" must be an array, got {Show(b)}; no buttons");
                return;
            }
            int i = 0;
            foreach (var item in b.EnumerateArray())
            {
                var m = ReadPoseObject(item, FormattableString.Invariant($"buttons[{i}]"), Vector3.Zero);
                if (m is not null) piece.buttons.Add(m.Value);
                else Problem(FormattableString.Invariant($"button {i} is left out"));
                i++;
                // The limit counts kept buttons, so unreadable entries do not use up any of the
                // 16. Reading stops as soon as the sixteenth is stored.
                if (piece.buttons.Count >= 16)
                {
                    if (b.GetArrayLength() > 16) Problem("more than 16 buttons; the rest are left out");
                    break;
                }
            }
        }

        void ReadLooks(JsonElement e, LevelPiece piece)
        {
            // With no "looks", or a refused array, piece.looks stays null and the kind's looks
            // apply to all slots.
            if (!e.TryGetProperty("looks", out var l)) return;
            if (l.ValueKind != JsonValueKind.Array || l.GetArrayLength() > 8)
            {
                Problem($"\"looks\" must be an array of at most 8 look names, got {Show(l)}; the kind's looks are used");
                return;
            }
            // Same length and order as in the file, because the place in the array is the slot. An
            // entry left null means the kind's look for that slot.
            var looks = new string?[l.GetArrayLength()];
            int i = 0;
            foreach (var item in l.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String && LevelLooks.IsValidName(item.GetString()!))
                {
                    // A well-formed but unknown name is only a warning, whereas a malformed one is
                    // an error; both leave the slot null. A JSON null is a silent way to keep the
                    // kind's look.
                    if (LevelLooks.IsKnown(item.GetString()!)) looks[i] = item.GetString();
                    else Problem(FormattableString.Invariant($"look {i} \"{item.GetString()}\" is no look (nor a material path holding a '/'); the kind's look is used"), isError: false);
                }
                else if (item.ValueKind != JsonValueKind.Null)
                    Problem(FormattableString.Invariant($"look {i} must be a look name or a material path, got {Show(item)}; the kind's look is used"));
                i++;
            }
            piece.looks = looks;
        }
    }
}
