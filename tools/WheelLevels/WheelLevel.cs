using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Rollpath.WheelLevels;

/// <summary>Spin-wheel level <paramref name="lv"/>: <paramref name="count"/> stretches of designed level
/// <paramref name="level"/> from stretch <paramref name="from"/> (0 from its start, k from its checkpoint k), with
/// an instant checkpoint added on the floor named <paramref name="checkpointOn"/> when it is given.</summary>
public sealed record Window(int lv, int level, int from, int count, string? checkpointOn = null);

/// <summary>
/// Lays a stretch of a designed level as a spin-wheel map: turned so that it sets off along +z from a start pad
/// at the origin (the checkpoint it starts from becomes the pad), each checkpoint inside it an instant one on a
/// floor pad, and where it ends at a checkpoint that checkpoint's pad, a run-in floor (the session's skip puts
/// the ball on it) and the finish gate in the way the level went on. Coins go along the middle of its floors,
/// a key to the side of its widest one.
/// </summary>
public static class WheelLevel
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    const float CoinHeight = 0.8f, KeyHeight = 0.9f, CoinSpacing = 3f, RunIn = 6f, FinishLength = 8f;

    public static string FileName(int lv) => "lv" + lv.ToString(Inv) + ".level.json";
    public static string ExtrasName(int lv) => "lv" + lv.ToString(Inv) + "_extras.json";

    public sealed class Made
    {
        public required string level, extras, summary;
        public int coins;
    }

    public static Made Build(Window w, DesignedLevel d)
    {
        if (w.from < 0 || w.count < 1 || w.from + w.count > d.stretches.Count)
            throw new InvalidOperationException($"lv{w.lv}: level {w.level} has no stretches {w.from}..{w.from + w.count - 1}");
        // the frame of the new level: its start at the origin, setting off along +z
        Vector3 origin;
        float yaw0;
        JsonObject start;
        if (w.from == 0)
        {
            origin = DesignedLevel.Position(d.start);
            yaw0 = DesignedLevel.Yaw(d.start);
            start = (JsonObject)d.start.DeepClone();
        }
        else
        {
            var cp = d.checkpoints[w.from - 1];
            origin = DesignedLevel.Position(cp);
            yaw0 = DesignedLevel.ExitYaw(cp);
            var (l, wd) = PadSize(cp, yaw0);
            start = new JsonObject { ["kind"] = "LevelStart", ["position"] = JsonText.Vec(origin), ["length"] = JsonText.Num(l), ["width"] = JsonText.Num(wd) };
            if (yaw0 != 0) start["rotation"] = new JsonArray(0, JsonText.Num(yaw0), 0);
        }

        var pieces = new List<JsonObject> { start };
        var course = new List<JsonObject>();
        var pads = new List<JsonObject>();
        int instant = 0;
        bool added = false;
        for (int s = w.from; s < w.from + w.count; s++)
        {
            if (s > w.from)
            {
                var cp = d.checkpoints[s - 1];
                instant++;
                if (HasPad(cp)) pieces.Add(Pad(cp, "Checkpoint " + instant.ToString(Inv) + " Pad", pads));
                pieces.Add(Instant(cp, instant));
            }
            foreach (var p in d.stretches[s])
            {
                // what stood over the checkpoint the level now starts from (an arch) would stand on the grid
                if (s == w.from && w.from > 0 && IsDressing(p) && Footprint.Of(start).Distance(DesignedLevel.Position(p)) == 0f
                    && MathF.Abs(DesignedLevel.Position(p).Y - origin.Y) < 2.5f) continue;
                var c = (JsonObject)p.DeepClone();
                c.Remove("authoring");
                pieces.Add(c);
                if (!IsDressing(c)) course.Add(c);
                if (w.checkpointOn is not null && (string?)c["name"] == w.checkpointOn)
                {
                    if (DesignedLevel.Kind(c) != "Floor") throw new InvalidOperationException($"lv{w.lv}: {w.checkpointOn} is no floor");
                    pieces.Add(Instant(c, ++instant));
                    added = true;
                }
            }
        }
        if (w.checkpointOn is not null && !added) throw new InvalidOperationException($"lv{w.lv}: no floor {w.checkpointOn} for the checkpoint");
        JsonObject finish;
        int end = w.from + w.count;
        if (end == d.stretches.Count)
        {
            finish = (JsonObject)d.finish.DeepClone();
            pieces.Add(finish);
        }
        else
        {
            var cp = d.checkpoints[end - 1];
            float yaw = DesignedLevel.ExitYaw(cp);
            var (along, across) = PadSize(cp, yaw);
            var at = DesignedLevel.Position(cp);
            var h = Heading(yaw);
            if (HasPad(cp)) pieces.Add(Pad(cp, "Last Pad", pads));
            var runIn = new JsonObject
            {
                ["kind"] = "Floor", ["name"] = "Run In", ["position"] = JsonText.Vec(at + h * (along / 2 + RunIn / 2)),
                ["length"] = JsonText.Num(RunIn), ["width"] = JsonText.Num(across),
            };
            finish = new JsonObject
            {
                ["kind"] = "LevelFinish", ["position"] = JsonText.Vec(at + h * (along / 2 + RunIn + FinishLength / 2)),
                ["length"] = JsonText.Num(FinishLength), ["width"] = JsonText.Num(across),
                ["buttons"] = new JsonArray(Button(-3.2f), Button(-1.2f)),
            };
            if (yaw != 0)
            {
                runIn.Insert(3, "rotation", new JsonArray(0, JsonText.Num(yaw), 0));
                finish.Insert(2, "rotation", new JsonArray(0, JsonText.Num(yaw), 0));
            }
            foreach (var laid in new[] { runIn, finish })
                foreach (var p in course)
                    if (Footprint.Of(laid).Overlap(Footprint.Of(p)) > 0.5f)
                        throw new InvalidOperationException($"lv{w.lv}: the run to the finish crosses {(string?)p["name"]}");
            pieces.Add(runIn);
            pieces.Add(finish);
            course.Add(runIn);
        }

        foreach (var p in pieces) Place(p, origin, yaw0);
        var (coins, key) = Dress(course, pieces.Where(IsDressing).ToList());
        var summary = Describe(w, d);
        var names = course.Select(p => (string?)p["name"]).OfType<string>().Distinct().ToList();
        var level = JsonText.Lines(
            new[] { $"Spin-wheel level {w.lv}, laid by tools/WheelLevels: {summary}.", "Over " + string.Join(", ", names) + "." },
            $"  \"name\": \"lv{w.lv.ToString(Inv)}\",\n  \"version\": 1,\n", "pieces", pieces);
        var extras = new List<JsonObject>();
        extras.AddRange(coins.Select(c => Extra("Map/Coin", c)));
        if (key is { } k) extras.Add(Extra("Map/Key", k));
        var extrasText = JsonText.Lines(new[] { $"Coins along the course of spin-wheel level {w.lv} and one key beside it." },
            "  \"name\": \"Extras\",\n", "children", extras);
        return new Made { level = level, extras = extrasText, summary = summary, coins = coins.Count };
    }

    public static string Describe(Window w, DesignedLevel d)
    {
        string From(int s) => s == 0 ? "its start" : "checkpoint " + s.ToString(Inv);
        string To(int s) => s == d.stretches.Count ? "the finish" : "checkpoint " + s.ToString(Inv);
        return $"Level {w.level} from {From(w.from)} to {To(w.from + w.count)}";
    }

    static bool IsDressing(JsonObject p) => DesignedLevel.Kind(p) is "Wall" or "Decoration" or "FixedSize" or "PushBox" or "PipeCorner"
        or "Propeller" or "CameraView" or "BulletBallSpawner" or "BulletBallSpawner2" or "RollingBallSpawner";

    static bool HasPad(JsonObject cp) => cp["pad"] is not JsonValue v || v.GetValue<bool>();

    /// <summary>A checkpoint's pad as length along and width across <paramref name="yaw"/>.</summary>
    static (float along, float across) PadSize(JsonObject cp, float yaw)
    {
        float l = cp["length"] is JsonValue lv ? DesignedLevel.F(lv) : 6f, w = cp["width"] is JsonValue wv ? DesignedLevel.F(wv) : 6f;
        bool turned = Math.Abs(Math.Round((yaw - DesignedLevel.Yaw(cp)) / 90.0)) % 2 == 1;
        return turned ? (w, l) : (l, w);
    }

    static JsonObject Pad(JsonObject cp, string name, List<JsonObject> pads)
    {
        var pad = new JsonObject { ["kind"] = "Floor", ["name"] = name, ["position"] = cp["position"]!.DeepClone() };
        if (cp["rotation"] is JsonNode r) pad["rotation"] = r.DeepClone();
        pad["length"] = cp["length"]?.DeepClone() ?? JsonText.Num(6);
        pad["width"] = cp["width"]?.DeepClone() ?? JsonText.Num(6);
        pads.Add(pad);
        return pad;
    }

    /// <summary>An instant checkpoint where a checkpoint or a floor of the designed level stands, over its pad.</summary>
    static JsonObject Instant(JsonObject cp, int number)
    {
        float l = cp["length"] is JsonValue lv ? DesignedLevel.F(lv) : 6f, w = cp["width"] is JsonValue wv ? DesignedLevel.F(wv) : 6f;
        l = MathF.Min(l, 6f);
        var o = new JsonObject { ["kind"] = "CheckpointInstant", ["name"] = "Checkpoint " + number.ToString(Inv), ["position"] = cp["position"]!.DeepClone() };
        if (cp["rotation"] is JsonNode r) o["rotation"] = r.DeepClone();
        o["checkPointNumber"] = number;
        o["fixedScale"] = new JsonArray(JsonText.Num(w - 0.4f), JsonText.Num(0.15f), JsonText.Num(l - 0.4f));
        o["spawnPoint"] = cp["spawnPoint"]?.DeepClone() ?? new JsonObject { ["position"] = new JsonArray(0, 0.5415, 0) };
        return o;
    }

    static JsonObject Button(float z) => new() { ["position"] = new JsonArray(0, 0, JsonText.Num(z)) };

    static JsonObject Extra(string template, Vector3 at) => new() { ["$template"] = template, ["position"] = JsonText.Vec(at) };

    static Vector3 Heading(float yaw)
    {
        float r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Round(MathF.Sin(r)), 0, MathF.Round(MathF.Cos(r)));
    }

    /// <summary>Moves a piece into the frame whose origin is <paramref name="origin"/> and whose +z is the heading <paramref name="yaw0"/>.</summary>
    static void Place(JsonObject p, Vector3 origin, float yaw0)
    {
        var d = DesignedLevel.Position(p) - origin;
        float r = yaw0 * MathF.PI / 180f, c = MathF.Round(MathF.Cos(r)), s = MathF.Round(MathF.Sin(r));
        p["position"] = JsonText.Vec(new Vector3(d.X * c - d.Z * s, d.Y, d.X * s + d.Z * c));
        if (yaw0 == 0) return;
        float yaw = DesignedLevel.Yaw(p) - yaw0;
        yaw = ((yaw % 360) + 540) % 360 - 180;
        var rot = p["rotation"] as JsonArray;
        float pitch = rot is null ? 0 : DesignedLevel.F(rot[0]), roll = rot is null ? 0 : DesignedLevel.F(rot[2]);
        if (yaw == 0 && pitch == 0 && roll == 0) { p.Remove("rotation"); return; }
        var value = new JsonArray(JsonText.Num(pitch), JsonText.Num(yaw), JsonText.Num(roll));
        if (rot is not null) { p["rotation"] = value; return; }
        // a new rotation goes after the position, where the files keep it
        int at = p.Select(kv => kv.Key).ToList().IndexOf("position") + 1;
        p.Insert(at, "rotation", value);
    }

    /// <summary>Coins along the middle of each floor, belt and log of the course (none where dressing stands),
    /// and a key to one side of the widest floor, else in place of a middle coin.</summary>
    static (List<Vector3> coins, Vector3? key) Dress(List<JsonObject> course, List<JsonObject> dressing)
    {
        var blocked = dressing.Select(Footprint.Of).ToList();
        bool Free(Vector3 p) => blocked.All(b => b.Distance(p) > 0.8f || MathF.Abs(b.y - p.Y) > 3f);
        var coins = new List<Vector3>();
        Vector3? key = null;
        float widest = 0f;
        foreach (var p in course)
        {
            var kind = DesignedLevel.Kind(p);
            if (kind is not ("Floor" or "Conveyor" or "Pipe")) continue;
            var f = Footprint.Of(p);
            // a log is walked on its top
            float top = kind == "Pipe" ? f.y + MathF.Min(f.hx, f.hz) : f.y;
            // a square floor is crossed the way it is turned
            bool alongX = f.hx == f.hz ? Math.Abs(Math.Round(DesignedLevel.Yaw(p) / 90.0)) % 2 == 1 : f.hx > f.hz;
            float half = alongX ? f.hx : f.hz, side = alongX ? f.hz : f.hx;
            int n = Math.Clamp((int)((2 * half - 2f) / CoinSpacing) + 1, 1, 4);
            for (int i = 0; i < n; i++)
            {
                float t = (i - (n - 1) / 2f) * CoinSpacing;
                var at = alongX ? new Vector3(f.cx + t, top + CoinHeight, f.cz) : new Vector3(f.cx, top + CoinHeight, f.cz + t);
                if (Free(at)) coins.Add(at);
            }
            if (kind != "Floor" || side * 2 < 5f || side <= widest || (string?)p["name"] == "Run In") continue;
            foreach (float off in new[] { side - 1.2f, 1.2f - side })
            {
                var at = alongX ? new Vector3(f.cx + 1.5f, top + KeyHeight, f.cz + off) : new Vector3(f.cx + off, top + KeyHeight, f.cz + 1.5f);
                if (!Free(at)) continue;
                key = at;
                widest = side;
                break;
            }
        }
        if (key is null && coins.Count > 0)
        {
            var middle = coins[coins.Count / 2];
            coins.RemoveAt(coins.Count / 2);
            key = middle + new Vector3(0, KeyHeight - CoinHeight, 0);
        }
        return (coins, key);
    }
}
