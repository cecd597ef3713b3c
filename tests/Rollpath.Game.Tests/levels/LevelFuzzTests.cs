/*
 * Feeds damaged level files to the loader and checks that it copes with them. For each case Mutate
 * alters the text of one of two valid sources, LevelFile.Parse reads it, and the result is either
 * marked unreadable or built into a level that is checked and destroyed. Mutate works on the raw
 * characters or, through MutateTree, on the parsed JSON, where Collect lists the places to change
 * and Set writes to them. One seeded random generator runs through all cases, so a case depends on
 * the draws made before it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Levels;

/// <summary>
/// Mutates valid level files (numbers, types, missing fields and elements, other kinds, duplicated pieces,
/// truncation, stray characters), seeded, and checks that reading and building never throws, that no piece
/// fails inside its layout, and that nothing built holds a non-finite number.
/// </summary>
public class LevelFuzzTests
{
    const int Cases = 1000;

    static readonly string[] sources =
    {
        File.ReadAllText(Path.Combine(LevelWorld.AssetsFolder, "LevelPrefabs", "Level.07", "Level.07.level.json")),
        File.ReadAllText(Path.Combine(LevelWorld.AssetsFolder, "Levels", "AllKinds.level.json")),
    };

    /// <summary>
    /// Kept as text so that the exact spelling reaches the file. The values include a negative
    /// zero, 1e300, which a float cannot hold, 1e400, which a double cannot hold either, and whole
    /// numbers at the limits of int and long.
    /// </summary>
    static readonly string[] numbers =
    {
        "0", "-0.0", "-1", "1e-9", "0.5", "3.5", "-7", "2000.0001", "1e9", "1e30", "-1e30", "1e300", "1e400", "-1e400",
        "2147483648", "9223372036854775807", "1.0000001", "0.00009",
    };

    /// <summary>
    /// Values of the wrong type or length, non-finite numbers written as strings, and paths that
    /// are unknown, climb upwards or are rooted. One path names the second source itself, so a
    /// changed field there can refer to its own file.
    /// </summary>
    static readonly string[] others =
    {
        "\"text\"", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "true", "false", "null", "[]", "{}", "[1, 2]", "[1, 2, 3, 4, 5]",
        "{\"position\": 1}", "[\"NaN\", 0, 0]", "42", "\"Prefabs/Nowhere\"", "\"../../up\"", "\"/rooted\"", "\"Levels/AllKinds\"",
        "[1e30, 0, -1e30]", "[0, 0, 0]",
    };

    [Fact]
    public void A_thousand_mutated_level_files_never_crash_the_loader()
    {
        using var w = new LevelWorld();
        // The fixed seed makes a failure repeatable, but only by running the cases from the first
        // one on. An added or removed draw in the mutators changes the later cases, and with them
        // the counts checked at the end.
        var rng = new Random(20261226);
        int built = 0, unreadable = 0, started = 0;
        var touched = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Cases; i++)
        {
            var text = Mutate(sources[i % sources.Length], rng, touched, out var what);
            var context = FormattableString.Invariant($"case {i} ({what})");
            // One world serves all cases, so the log is emptied to make sure that any error found
            // later belongs to this case.
            w.log.Clear();
            LevelFile file;
            // Exceptions are wrapped so that the failure names the case and its mutation.
            try { file = LevelFile.Parse(text, "fuzz.level.json"); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"{context}: reading threw {e}"); }
            if (file.unreadable)
            {
                unreadable++;
                // An unreadable file must report exactly one problem and hold no pieces, so
                // nothing half-read can be built from it.
                Assert.True(file.problems.Count == 1 && file.pieces.Count == 0, context);
                continue;
            }
            GameObject? level;
            try { level = LevelAssets.TemplateOf(file, "fuzz").Instantiate(null); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"{context}: building threw {e}"); }
            Assert.True(level is not null, context);
            built++;
            // Only errors count as faults; warnings are allowed, since a damaged file may well be
            // complained about.
            var faults = w.log.AtLeast(LogLevel.Error).ToList();
            Assert.True(faults.Count == 0, $"{context}: {string.Join("\n", faults)}\n{text}");
            foreach (var t in level!.GetComponentsInChildren<Transform>(true))
                Assert.True(LevelLoadTests.Finite(t.localToWorldMatrix), $"{context}: \"{t.gameObject.name}\" is not finite\n{text}");
            // Starting is limited to one case in 40, at most 25 of the 1000, and unreadable ones
            // have already been left out above.
            if (i % 40 == 0)
            {
                started++;
                w.Start(level);
                w.Steps(3);
                faults = w.log.AtLeast(LogLevel.Error).ToList();
                Assert.True(faults.Count == 0, $"{context} started: {string.Join("\n", faults)}");
            }
            EngineObject.DestroyImmediate(level);
        }
        // These floors keep the test from passing emptily, for example if nearly every mutation
        // made the file unreadable and little was ever built.
        Assert.True(built > Cases / 2 && unreadable > 50 && started > 10, FormattableString.Invariant($"{built} built, {unreadable} unreadable"));
        // every kind had a value of its own mutated or was put on a piece
        var untouched = LevelKinds.kinds.Select(k => k.name).Where(k => !touched.Contains(k)).ToList();
        Assert.True(untouched.Count == 0, "never mutated: " + string.Join(", ", untouched));
    }

    static string Mutate(string source, Random rng, HashSet<string> touched, out string what)
    {
        // Of the ten equally likely values, 0 cuts the text, 1 inserts a character, and the other
        // eight change the parsed tree and so still give valid JSON.
        int op = rng.Next(10);
        if (op == 0)
        {
            // The cut lies between 0 and the length less one, so at least the last character is
            // lost and the text may become empty.
            int cut = rng.Next(source.Length);
            what = FormattableString.Invariant($"truncated at {cut}");
            return source[..cut];
        }
        if (op == 1)
        {
            // a stray character somewhere
            int at = rng.Next(source.Length);
            // The bound 14 is the number of characters in the string, counting the escaped quote
            // and the line break as one each; keep them in step.
            char c = "{}[],:\"-.e0x \n"[rng.Next(14)];
            what = FormattableString.Invariant($"'{c}' at {at}");
            return source[..at] + c + source[at..];
        }
        var root = JsonNode.Parse(source, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var steps = new List<string>();
        // Usually one or two changes are made; an op of 9 makes one to six, so that damage can
        // pile up in one file.
        int count = 1 + rng.Next(op == 9 ? 6 : 2);
        for (int k = 0; k < count; k++) steps.Add(MutateTree(root, rng, touched));
        what = string.Join("; ", steps);
        return root.ToJsonString();
    }

    static string MutateTree(JsonNode root, Random rng, HashSet<string> touched)
    {
        // The slots are gathered anew for each change, because an earlier one may have removed or
        // replaced nodes.
        var slots = new List<(JsonNode parent, string? key, int index, JsonNode? node)>();
        Collect(root, slots);
        if (slots.Count == 0) return "nothing";
        var (parent, key, index, node) = slots[rng.Next(slots.Count)];
        string where = key ?? index.ToString(CultureInfo.InvariantCulture);
        switch (rng.Next(6))
        {
            case 0:
            {
                // another number where a number is
                var numeric = slots.Where(s => s.node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
                // A numeric slot replaces the one drawn above; if the tree has no numbers left,
                // the first draw is used.
                if (numeric.Count > 0) (parent, key, index, node) = numeric[rng.Next(numeric.Count)];
                var n = numbers[rng.Next(numbers.Length)];
                // The two values with e400 are written as JSON strings, the others as plain
                // numbers.
                Set(parent, key, index, JsonNode.Parse(n.Contains("e400", StringComparison.Ordinal) ? "\"" + n + "\"" : n));
                return $"{key ?? "#"} = {n}";
            }
            case 1:
            {
                var o = others[rng.Next(others.Length)];
                Set(parent, key, index, JsonNode.Parse(o));
                return $"{where} = {o}";
            }
            case 2:
                if (parent is JsonObject obj && key is not null) obj.Remove(key);
                else if (parent is JsonArray arr) arr.RemoveAt(index);
                return $"{where} removed";
            case 3:
            {
                // another kind on a piece
                var kinds = slots.Where(s => s.key == "kind").ToList();
                if (kinds.Count == 0) return "no kind";
                var k = kinds[rng.Next(kinds.Count)];
                var name = LevelKinds.kinds[rng.Next(LevelKinds.kinds.Count)].name;
                Set(k.parent, "kind", 0, JsonValue.Create(name));
                touched.Add(name);
                return $"kind = {name}";
            }
            case 4:
            {
                // a piece twice
                if (root["pieces"] is not JsonArray pieces || pieces.Count == 0) return "no pieces";
                // A JsonNode can have only one parent, so the piece is cloned before it is
                // inserted; the place may also be just past the last piece.
                var copy = pieces[rng.Next(pieces.Count)]?.DeepClone();
                pieces.Insert(rng.Next(pieces.Count + 1), copy);
                return "piece doubled";
            }
            default:
            {
                // an extreme size or value on a random piece
                if (root["pieces"] is not JsonArray pieces || pieces.Count == 0 || pieces[rng.Next(pieces.Count)] is not JsonObject piece) return "no piece";
                var kind = LevelKinds.Find(piece["kind"]?.ToString() ?? "");
                if (kind is null || kind.fields.Length == 0) return "no fields";
                var f = kind.fields[rng.Next(kind.fields.Length)];
                var n = numbers[rng.Next(numbers.Length)];
                // The field is written whether or not the piece had it, so values left to their
                // defaults in the sources are reached too.
                piece[f.name] = JsonNode.Parse(n.Contains("e400", StringComparison.Ordinal) ? "\"" + n + "\"" : n);
                touched.Add(kind.name);
                return $"{kind.name}.{f.name} = {n}";
            }
        }
    }

    static void Set(JsonNode parent, string? key, int index, JsonNode? value)
    {
        // An object is addressed by key and an array by index; anything that fits neither is left
        // alone.
        if (parent is JsonObject o && key is not null) o[key] = value;
        else if (parent is JsonArray a && index < a.Count) a[index] = value;
    }

    static void Collect(JsonNode node, List<(JsonNode, string?, int, JsonNode?)> into)
    {
        // Walks the tree depth first and notes each value with its parent, before the values
        // inside it. The root has no parent and is not listed; nulls are listed but not entered,
        // and plain values end the walk.
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList())
                {
                    into.Add((o, k, 0, v));
                    if (v is not null) Collect(v, into);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    into.Add((a, null, i, a[i]));
                    if (a[i] is { } v) Collect(v, into);
                }
                break;
        }
    }
}
