using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rollpath.WheelLevels;

/// <summary>
/// A designed menu level cut at its checkpoints: stretch 0 runs from the start pad to checkpoint 1, stretch k
/// from checkpoint k to checkpoint k + 1 (the last one to the finish). The pieces of the course go to the stretch
/// they are listed in; walls, posts and other dressing go to the stretch whose course lies nearest.
/// </summary>
public sealed class DesignedLevel
{
    public readonly int number;
    public readonly List<JsonObject> checkpoints = new();
    public readonly JsonObject start, finish;
    /// <summary>The course pieces and the dressing of each stretch, in file order.</summary>
    public readonly List<List<JsonObject>> stretches = new();

    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Kinds that stand beside or on the course rather than carry the ball along it.</summary>
    static readonly HashSet<string> Dressing = new(StringComparer.Ordinal)
    {
        "Wall", "Decoration", "FixedSize", "PushBox", "PipeCorner", "Propeller", "CameraView",
        "BulletBallSpawner", "BulletBallSpawner2", "RollingBallSpawner",
    };

    public DesignedLevel(int number, string text)
    {
        this.number = number;
        var root = JsonNode.Parse(text, documentOptions: ReadOptions)!.AsObject();
        var pieces = root["pieces"]!.AsArray().Select(p => p!.AsObject()).ToList();
        start = pieces.Single(p => Kind(p) == "LevelStart");
        finish = pieces.Single(p => Kind(p) == "LevelFinish");
        var dressing = new List<JsonObject>();
        stretches.Add(new());
        foreach (var p in pieces)
        {
            switch (Kind(p))
            {
                case "LevelStart" or "LevelFinish" or "BallSpawnPoint": break;
                case "CheckPoint":
                    checkpoints.Add(p);
                    stretches.Add(new());
                    break;
                case var k when Dressing.Contains(k): dressing.Add(p); break;
                default: stretches[^1].Add(p); break;
            }
        }
        var course = stretches.Select(s => s.ToList()).ToList();
        foreach (var d in dressing)
        {
            var at = Position(d);
            int best = 0;
            float near = float.PositiveInfinity;
            for (int s = 0; s < course.Count; s++)
                foreach (var p in course[s])
                {
                    float dist = Footprint.Of(p).Distance(at) + MathF.Abs(at.Y - Position(p).Y) * 0.5f;
                    if (dist < near) { near = dist; best = s; }
                }
            stretches[best].Add(d);
        }
        for (int s = 0; s < stretches.Count; s++)
            stretches[s] = stretches[s].OrderBy(p => pieces.IndexOf(p)).ToList();
    }

    public static string Kind(JsonObject p) => (string?)p["kind"] ?? "";

    public static Vector3 Position(JsonObject p)
    {
        var a = p["position"]!.AsArray();
        return new Vector3(F(a[0]), F(a[1]), F(a[2]));
    }

    /// <summary>A number of a piece, read or made here.</summary>
    public static float F(JsonNode? n)
    {
        if (n is JsonValue v)
        {
            if (v.TryGetValue(out double d)) return (float)d;
            if (v.TryGetValue(out int i)) return i;
            if (v.TryGetValue(out JsonElement e) && e.TryGetDouble(out d)) return (float)d;
        }
        throw new InvalidOperationException("not a number: " + n?.ToJsonString());
    }

    /// <summary>The piece's turn about y in degrees (its Euler y); only Euler rotations are cut.</summary>
    public static float Yaw(JsonObject p)
    {
        if (p["rotation"] is not JsonArray r) return 0f;
        if (r.Count != 3) throw new InvalidOperationException((string?)p["name"] + ": a quaternion rotation is not cut");
        return F(r[1]);
    }

    /// <summary>Where the ball leaves a checkpoint: the checkpoint's turn plus its spawn point's.</summary>
    public static float ExitYaw(JsonObject checkpoint)
    {
        float yaw = Yaw(checkpoint);
        if (checkpoint["spawnPoint"] is JsonObject s && s["rotation"] is JsonArray r) yaw += F(r[1]);
        return yaw;
    }
}

/// <summary>A piece's rectangle on the ground (turned in quarter turns), for the join and overlap checks.</summary>
public readonly record struct Footprint(float cx, float cz, float hx, float hz, float y)
{
    public static Footprint Of(JsonObject p)
    {
        var at = DesignedLevel.Position(p);
        float F(string n, float d) => p[n] is JsonValue v ? DesignedLevel.F(v) : d;
        var (w, l) = DesignedLevel.Kind(p) switch
        {
            "Wall" => (F("width", 1), F("depth", 1)),
            "PlatformBalance" => (F("latime", 4), F("lungime", 10)),
            "PlatformHinge" => (F("width", 4), F("platformLenght", 5)),
            "FixedSize" => p["fixedScale"] is JsonArray s ? (DesignedLevel.F(s[0]), DesignedLevel.F(s[2])) : (1f, 1f),
            "CameraView" => (F("width", 1), F("lenght", 1)),
            "LevelFinish" => (F("width", 6), F("length", 8)),
            "Trampoline" => (3f, 3f),
            _ => (F("width", 6), F("length", 6)),
        };
        bool across = Math.Abs(Math.Round(DesignedLevel.Yaw(p) / 90.0)) % 2 == 1;
        return across ? new(at.X, at.Z, l / 2, w / 2, at.Y) : new(at.X, at.Z, w / 2, l / 2, at.Y);
    }

    public float Distance(Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Abs(p.X - cx) - hx), dz = MathF.Max(0f, MathF.Abs(p.Z - cz) - hz);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Area the two rectangles share, for pieces within a step's height of each other.</summary>
    public float Overlap(Footprint o)
    {
        if (MathF.Abs(y - o.y) > 2.5f) return 0f;
        float ox = MathF.Min(cx + hx, o.cx + o.hx) - MathF.Max(cx - hx, o.cx - o.hx);
        float oz = MathF.Min(cz + hz, o.cz + o.hz) - MathF.Max(cz - hz, o.cz - o.hz);
        return ox > 0 && oz > 0 ? ox * oz : 0f;
    }
}

/// <summary>Writes level and extras files as the hand-made ones read: one piece to a line.</summary>
public static class JsonText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Write(JsonNode? n) => n switch
    {
        JsonObject o => o.Count == 0 ? "{}" : "{ " + string.Join(", ", o.Select(kv => JsonSerializer.Serialize(kv.Key) + ": " + Write(kv.Value))) + " }",
        JsonArray a => "[" + string.Join(", ", a.Select(Write)) + "]",
        null => "null",
        _ => n.ToJsonString(),
    };

    public static JsonNode Num(float v)
    {
        double d = Math.Round((double)v, 3);
        return JsonValue.Create(d == 0 ? 0.0 : d);
    }

    public static JsonArray Vec(Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    public static string Lines(IEnumerable<string> comment, string head, string listKey, IEnumerable<JsonObject> items, string tail = "")
    {
        var sb = new StringBuilder();
        foreach (var c in comment) sb.Append("// ").Append(c).Append('\n');
        sb.Append("{\n").Append(head);
        sb.Append("  \"").Append(listKey).Append("\": [\n");
        var list = items.ToList();
        for (int i = 0; i < list.Count; i++)
            sb.Append("    ").Append(Write(list[i])).Append(i + 1 < list.Count ? ",\n" : "\n");
        sb.Append("  ]").Append(tail).Append("\n}\n");
        return sb.ToString();
    }

    public static string Number(float v) => v.ToString("0.##", Inv);
}
