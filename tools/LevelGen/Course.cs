using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Rollpath.Game;

namespace Rollpath.LevelGen;

/// <summary>
/// A course laid out end to end from the start pad: each segment puts its pieces ahead of a cursor (a point on
/// the running surface, on the course's centre line, with a heading in quarter turns) and moves the cursor to
/// where the next segment joins. Surfaces meet at the cursor's height, so joints are exact.
/// </summary>
public sealed class Course
{
    public readonly int number;
    readonly string summary;
    readonly List<JsonObject> pieces = new();
    readonly Dictionary<string, int> counts = new();
    readonly List<Vector3> trail = new();
    Vector3 at;
    int yaw;
    int checkpoints;
    bool finished;

    /// <summary>Whether turns go the other way (a course's second lap).</summary>
    public bool mirrored;

    /// <summary>The track's width for the segments that take it from the course.</summary>
    public float width = 6f;

    public Course(int number, string summary)
    {
        this.number = number;
        this.summary = summary;
        var start = Add("LevelStart", null, Vector3.Zero);
        start["length"] = 6;
        start["width"] = 6;
        at = new Vector3(0, 0, 3);
        trail.Add(at);
    }

    public string name => "Level." + number.ToString("00", CultureInfo.InvariantCulture);

    // ---- the frame of the cursor ----

    Vector3 forward => Heading(yaw);
    Vector3 right => Heading(yaw + 90);

    static Vector3 Heading(int degrees) => (((degrees % 360) + 360) % 360) switch
    {
        0 => new Vector3(0, 0, 1),
        90 => new Vector3(1, 0, 0),
        180 => new Vector3(0, 0, -1),
        _ => new Vector3(-1, 0, 0),
    };

    /// <summary>A point <paramref name="side"/> to the right, <paramref name="up"/> above and
    /// <paramref name="ahead"/> in front of the cursor.</summary>
    Vector3 P(float side, float up, float ahead) => at + right * side + Vector3.UnitY * up + forward * ahead;

    void Move(float ahead, float up = 0f)
    {
        at += forward * ahead + Vector3.UnitY * up;
        trail.Add(at);
    }

    static int Norm(int degrees)
    {
        int d = ((degrees % 360) + 360) % 360;
        return d > 180 ? d - 360 : d;
    }

    static JsonNode Num(float v) => JsonValue.Create(Math.Round((double)v, 4));

    static JsonArray Vec(Vector3 v) => new(Num(v.X), Num(v.Y), Num(v.Z));

    static JsonObject Pose(Vector3 position, int yawDegrees = 0)
    {
        var o = new JsonObject { ["position"] = Vec(position) };
        if (Norm(yawDegrees) != 0) o["rotation"] = new JsonArray(0, Norm(yawDegrees), 0);
        return o;
    }

    string Label(string role)
    {
        counts[role] = counts.TryGetValue(role, out var n) ? n + 1 : 1;
        return role + " " + counts[role].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A piece at <paramref name="position"/>, turned with the course and by <paramref name="turn"/>
    /// degrees more about y, after <paramref name="pitch"/> degrees about x.</summary>
    JsonObject Add(string kind, string? role, Vector3 position, int turn = 0, int pitch = 0)
    {
        if (finished) throw new InvalidOperationException(name + ": a segment after the finish");
        var o = new JsonObject { ["kind"] = kind };
        if (role is not null) o["name"] = Label(role);
        o["position"] = Vec(position);
        int y = Norm(yaw + turn);
        if (y != 0 || pitch != 0) o["rotation"] = new JsonArray(pitch, y, 0);
        pieces.Add(o);
        return o;
    }

    // ---- flat ground ----

    /// <summary>A plain floor of the track's width (or <paramref name="w"/>).</summary>
    public Course Floor(float length, float w = 0f, string role = "Run")
    {
        var f = Add("Floor", role, P(0, 0, length / 2));
        f["length"] = Num(length);
        f["width"] = Num(w > 0 ? w : width);
        Move(length);
        return this;
    }

    /// <summary>A floor with low rims along its sides.</summary>
    public Course Kerb(float length, float w = 0f)
    {
        var f = Add("Floor", "Kerbed Run", P(0, 0, length / 2));
        f["length"] = Num(length);
        f["width"] = Num(w > 0 ? w : width);
        f["margins"] = true;
        f["marginLateralWidth"] = 0.3;
        f["marginForwardWidth"] = 0.01;
        Move(length);
        return this;
    }

    /// <summary>A slippery floor between rims.</summary>
    public Course Ice(float length, float w = 8f)
    {
        var f = Add("Floor", "Ice Run", P(0, 0, length / 2));
        f["tag"] = "slippery";
        f["length"] = Num(length);
        f["width"] = Num(w);
        f["margins"] = true;
        f["marginLateralWidth"] = 0.3;
        f["marginForwardWidth"] = 0.01;
        Move(length);
        return this;
    }

    /// <summary>A floor strewn with bumps.</summary>
    public Course Bumps(float length, float w = 0f, float spacing = 1.5f, float size = 0.5f, int seed = 1)
    {
        var f = Add("Floor", "Bumpy Run", P(0, 0, length / 2));
        f["length"] = Num(length);
        f["width"] = Num(w > 0 ? w : width);
        f["bumpy"] = true;
        f["bumpSize"] = Num(size);
        f["bumpDistace"] = Num(spacing);
        f["seed"] = seed;
        Move(length);
        return this;
    }

    /// <summary>A floor with a wall along one side (+1 right, −1 left).</summary>
    public Course Walled(float length, int side, float w = 0f)
    {
        float tw = w > 0 ? w : width;
        var f = Add("Floor", "Walled Run", P(0, 0, length / 2));
        f["length"] = Num(length);
        f["width"] = Num(tw);
        var wall = Add("Wall", "Side Wall", P(side * (tw / 2 + 0.25f), 0.5f, length / 2));
        wall["height"] = 1.5;
        wall["width"] = 0.5;
        wall["depth"] = Num(length);
        Move(length);
        return this;
    }

    /// <summary>A pair of pillars beside the track, just ahead of the cursor (scenery).</summary>
    public Course Pillars(float height = 5f)
    {
        foreach (var s in new[] { -1, 1 })
        {
            var d = Add("Decoration", "Pillar", P(s * (width / 2 + 2f), 1f, 0.75f));
            d["length"] = 1.5;
            d["width"] = 1.5;
            d["height"] = Num(height);
        }
        return this;
    }

    // ---- height ----

    /// <summary>The height above the cursor of a sloped piece that rises by <paramref name="rise"/>: its slab's top
    /// lies half a floor's thickness below its box's top, so the box stands a quarter below the midpoint and the
    /// slab meets both floors flush.</summary>
    static float SlopeLift(float rise) => rise / 2 - 0.25f;

    /// <summary>A slope rising (or with a negative <paramref name="rise"/>, falling) over <paramref name="length"/>.</summary>
    public Course Slope(float length, float rise, bool slippery = false, float w = 0f)
    {
        var s = Add("FloorSlope", rise >= 0 ? "Climb" : "Descent", P(0, SlopeLift(rise), length / 2), rise >= 0 ? 0 : 180);
        if (slippery) s["tag"] = "slippery";
        s["length"] = Num(length);
        s["height"] = Num(MathF.Abs(rise) + 0.5f);
        s["width"] = Num(w > 0 ? w : width);
        Move(length, rise);
        return this;
    }

    /// <summary>A belt up a slope, carrying the ball up.</summary>
    public Course BeltUp(float length, float rise, float speed = 2f, float w = 4f)
    {
        var s = Add("ConveyorSlope", "Belt Up", P(0, SlopeLift(rise), length / 2));
        s["length"] = Num(length);
        s["height"] = Num(rise + 0.5f);
        s["width"] = Num(w);
        s["speed"] = Num(speed);
        Move(length, rise);
        return this;
    }

    // ---- corners ----

    /// <summary>A square corner turning right (+1) or left (−1), with a wall (or a quarter pipe) on its far side.</summary>
    public Course Turn(int dir, bool quarterPipe = false, float size = 6f)
    {
        var centre = P(0, 0, size / 2);
        var f = Add("Floor", "Corner", centre);
        f["length"] = Num(size);
        f["width"] = Num(size);
        if (quarterPipe)
        {
            var q = Add("Ramp", "Quarter Pipe", centre + forward * (size / 2 + 1.5f));
            q["length"] = 3;
            q["width"] = Num(size);
            q["height"] = 2.5;
            q["rampType"] = "Circular";
        }
        else
        {
            var wall = Add("Wall", "Corner Wall", centre + forward * (size / 2 + 0.25f) + Vector3.UnitY * 0.5f);
            wall["height"] = 1.5;
            wall["width"] = Num(size + 1f);
            wall["depth"] = 0.5;
        }
        at = centre;
        trail.Add(at);
        yaw += 90 * Math.Sign(dir) * (mirrored ? -1 : 1);
        Move(size / 2);
        return this;
    }

    public Course Right(bool quarterPipe = false) => Turn(1, quarterPipe);
    public Course Left(bool quarterPipe = false) => Turn(-1, quarterPipe);

    // ---- checkpoints and the finish ----

    /// <summary>The next checkpoint, its pad a piece of the track.</summary>
    public Course Check()
    {
        checkpoints++;
        var c = Add("CheckPoint", null, P(0, 0, 3));
        c["name"] = "Checkpoint " + checkpoints.ToString(CultureInfo.InvariantCulture);
        c["checkPointNumber"] = checkpoints;
        c["spawnPoint"] = Pose(new Vector3(0, 0.5415f, 0), yaw);
        Move(6);
        return this;
    }

    /// <summary>The finish gate with its two buttons on the way in.</summary>
    public Course Finish()
    {
        var f = Add("LevelFinish", null, P(0, 0, 4));
        f["length"] = 8;
        f["width"] = 6;
        f["buttons"] = new JsonArray(new JsonObject { ["position"] = new JsonArray(0, 0, -3.2) },
            new JsonObject { ["position"] = new JsonArray(0, 0, -1.2) });
        Move(8);
        finished = true;
        return this;
    }

    // ---- belts and rails ----

    /// <summary>A belt on the flat; a negative speed runs against the ball.</summary>
    public Course Belt(float length, float speed, float w = 4f)
    {
        var b = Add("Conveyor", speed >= 0 ? "Belt" : "Counter Belt", P(0, 0, length / 2));
        b["length"] = Num(length);
        b["width"] = Num(w);
        b["speed"] = Num(speed);
        Move(length);
        return this;
    }

    /// <summary>A steel log across a gap, its ends tucked under the ground on both sides.</summary>
    public Course Log(float gap, float diameter = 3f)
    {
        var p = Add("Pipe", "Log Bridge", P(0, -diameter / 2, gap / 2));
        p["length"] = Num(gap + 3f);
        p["width"] = Num(diameter);
        Move(gap);
        return this;
    }

    /// <summary>A rail rising (or falling) over a gap: a foot under the ground behind, the sloped rail, a head
    /// under the ground ahead.</summary>
    public Course Rail(float length, float rise, float diameter = 3f)
    {
        float r = diameter / 2;
        var foot = Add("Pipe", "Rail Foot", P(0, -r, -1.5f));
        foot["length"] = 3;
        foot["width"] = Num(diameter);
        var s = Add("PipeSlope", "Rail", P(0, -r + rise / 2, length / 2), rise >= 0 ? 0 : 180);
        s["length"] = Num(length);
        s["height"] = Num(MathF.Abs(rise) + diameter);
        s["width"] = Num(diameter);
        var head = Add("Pipe", "Rail Head", P(0, rise - r, length + 1.5f));
        head["length"] = 3;
        head["width"] = Num(diameter);
        Move(length, rise);
        return this;
    }

    // ---- jump ramps ----

    /// <summary>A run-up with a low kicker at its end and a long landing.</summary>
    public Course Kicker(float runUp = 12f, float landing = 16f, float height = 0.6f)
    {
        Floor(runUp, role: "Run Up");
        var k = Add("Ramp", "Kicker", P(0, 0, -2f));
        k["length"] = 4;
        k["width"] = Num(width);
        k["height"] = Num(height);
        return Floor(landing, role: "Landing");
    }

    /// <summary>A ledge with a curved kicker at its edge and a wide landing <paramref name="drop"/> below.</summary>
    public Course Drop(float drop = 3f, float ledge = 6f, float landing = 18f)
    {
        Floor(ledge, role: "Ledge");
        var k = Add("Ramp", "Curved Kicker", P(0, 0, -1.5f));
        k["length"] = 3;
        k["width"] = Num(width);
        k["height"] = 0.8;
        k["rampType"] = "Curved";
        at -= Vector3.UnitY * drop;
        var f = Add("Floor", "Landing", P(0, 0, landing / 2));
        f["length"] = Num(landing);
        f["width"] = Num(Math.Max(width, 8f));
        Move(landing);
        return this;
    }

    // ---- platforms ----

    /// <summary>A bridge that fades once the ball has touched it.</summary>
    public Course Fading(float length = 6f, float w = 4f, float fadeTime = 2.5f)
    {
        var p = Add("PlatformTemporary", "Fading Bridge", P(0, 0, length / 2));
        p["length"] = Num(length);
        p["width"] = Num(w);
        p["fadeTime"] = Num(fadeTime);
        Move(length);
        return this;
    }

    /// <summary>A see-saw over a gap that tips the ball down 1.2 to the ground beyond.</summary>
    public Course SeeSaw(float w = 4f, float maxAngle = 12f)
    {
        var p = Add("PlatformBalance", "See-saw", P(0, -0.25f, 6f));
        p["lungime"] = 11.4;
        p["latime"] = Num(w);
        p["unghiMaxim"] = Num(maxAngle);
        Move(12f, -1.2f);
        return this;
    }

    /// <summary>A platform shuttling across a gap of <paramref name="travel"/> + 2.5.</summary>
    public Course Shuttle(float travel = 9.5f, float speed = 2.5f, float pause = 1.5f, float size = 4.5f)
    {
        var p = Add("PlatformMobile", "Shuttle", P(0, 0, size / 2));
        p["length"] = Num(size);
        p["width"] = Num(size);
        p["speed"] = Num(speed);
        p["pause"] = Num(pause);
        p["start"] = new JsonObject { ["position"] = new JsonArray(0, 0, 0) };
        p["finish"] = new JsonObject { ["position"] = new JsonArray(0, 0, Num(travel)) };
        Move(travel + 2.5f);
        return this;
    }

    /// <summary>A sloped platform climbing 2.5 over 8 that sways from side to side.</summary>
    public Course Sway(float sway = 0.6f, float speed = 0.8f)
    {
        var p = Add("PlatformMobileSlope", "Swaying Ramp", P(0, SlopeLift(2.5f), 4f));
        p["length"] = 8;
        p["height"] = 3;
        p["width"] = 4.5;
        p["speed"] = Num(speed);
        p["pause"] = 0.5;
        p["start"] = new JsonObject { ["position"] = new JsonArray(Num(-sway), 0, 0) };
        p["finish"] = new JsonObject { ["position"] = new JsonArray(Num(sway), 0, 0) };
        Move(8f, 2.5f);
        return this;
    }

    /// <summary>A drawbridge on a hinge at the cursor, reaching to the ground 4 ahead: its hinge a quarter below the
    /// floor (at floor height it stands proud), tilted so that it rests on the floor ahead.</summary>
    public Course Drawbridge()
    {
        var p = Add("PlatformHinge", "Drawbridge", P(0, -0.25f, 0));
        p["width"] = 4;
        p["platformLenght"] = 5;
        p["platformAngle"] = 85;
        Move(4f);
        return this;
    }

    // ---- things that push ----

    /// <summary>A wide yard with three crates to shove aside.</summary>
    public Course Crates(float length = 16f, float w = 8f)
    {
        var f = Add("Floor", "Crate Yard", P(0, 0, length / 2));
        f["length"] = Num(length);
        f["width"] = Num(w);
        float k = length / 16f;
        foreach (var (side, ahead, cw, cl) in new[] { (-1.6f, 4f, 1f, 1f), (1.8f, 9f, 1.2f, 1.2f), (-0.6f, 13f, 2f, 1f) })
        {
            var c = Add("PushBox", "Crate", P(side, cw > 1.1f && cl > 1.1f ? 0.6f : 0.5f, ahead * k));
            c["length"] = Num(cl);
            c["width"] = Num(cw);
            c["height"] = Num(cw > 1.1f && cl > 1.1f ? 1.2f : 1f);
        }
        Move(length);
        return this;
    }

    /// <summary>A spinning roller across a gap of its diameter.</summary>
    public Course Roller(float speed = 60f, float diameter = 2.5f)
    {
        var r = Add("Roller", "Roller", P(0, -diameter / 2, diameter / 2), 90);
        r["length"] = 8;
        r["width"] = Num(diameter);
        r["rotationSpeed"] = Num(speed);
        Move(diameter);
        return this;
    }

    /// <summary>A wide floor with a sweeping fan in its middle, under a slow camera.</summary>
    public Course Fan(float speed = 40f, int blades = 2, float length = 20f, float w = 8f)
    {
        var f = Add("Floor", "Fan Floor", P(0, 0, length / 2));
        f["length"] = Num(length);
        f["width"] = Num(w);
        var p = Add("Propeller", "Fan", P(0, 0.6f, length / 2 + 0.5f), 0, 90);
        p["length"] = 0.6;
        p["width"] = Num(w - 1f);
        p["bladesCount"] = blades;
        p["bladeWidth"] = 0.8;
        p["hubSize"] = 1;
        p["rotationSpeed"] = Num(speed);
        return View(length, w, "slow").Then(() => Move(length));
    }

    /// <summary>A camera volume over the next <paramref name="length"/> of track.</summary>
    public Course View(float length, float w, string type)
    {
        var v = Add("CameraView", "View", P(0, 0, length / 2));
        v["width"] = Num(w);
        v["lenght"] = Num(length);
        v["height"] = 4;
        v["viewType"] = type;
        return this;
    }

    /// <summary>A run with a trampoline near its start that bounces the ball on.</summary>
    public Course Trampoline(float force = 8f, float length = 12.5f)
    {
        var t = Add("Trampoline", "Jumper", P(0, 0, 2.5f));
        t["force"] = Num(force);
        return Floor(length, role: "Run Out");
    }

    // ---- launchers ----

    /// <summary>A run of <paramref name="length"/> crossed by the launchers that <paramref name="arm"/> places
    /// along it (distances from the run's start).</summary>
    public Course Gauntlet(float length, Action<Launchers> arm)
    {
        var f = Add("Floor", "Gauntlet", P(0, 0, length / 2));
        f["length"] = Num(length);
        f["width"] = Num(width);
        arm(new Launchers(this));
        Move(length);
        return this;
    }

    /// <summary>Places launchers along a gauntlet.</summary>
    public sealed class Launchers
    {
        readonly Course c;
        public Launchers(Course c) { this.c = c; }

        /// <summary>A portal lane across the track at <paramref name="ahead"/>, firing from the left (or right).</summary>
        public Launchers Lane(float ahead, float speed = 6f, float interval = 2f, float delay = 0.5f, bool fromRight = false)
        {
            var l = c.Add("BulletBallSpawner2", "Portal Lane", c.P(0, 0.55f, ahead), fromRight ? -90 : 90);
            l["bulletRange"] = Num(c.width + 5f);
            l["bulletSpeed"] = Num(speed);
            l["interval"] = Num(interval);
            l["delay"] = Num(delay);
            return this;
        }

        /// <summary>A chute on a pillar beside the track rolling stone balls across it.</summary>
        public Launchers Chute(float ahead, float interval = 4f, float delay = 0f, bool fromRight = false)
        {
            int s = fromRight ? 1 : -1;
            var pillar = c.Add("FixedSize", "Chute Pillar", c.P(s * (c.width / 2 + 1.6f), -2.7f, ahead));
            pillar["fixedScale"] = new JsonArray(1, 7, 1.4);
            pillar["looks"] = new JsonArray("Launcher");
            var ch = c.Add("RollingBallSpawner", "Stone Chute", c.P(s * (c.width / 2 + 1.3f), 1.7f, ahead), fromRight ? -90 : 90);
            ch["interval"] = Num(interval);
            if (delay > 0) ch["delay"] = Num(delay);
            ch["fallDistance"] = 30;
            return this;
        }

        /// <summary>A gun beside the track firing across it.</summary>
        public Launchers Gun(float ahead, float speed = 7f, float interval = 1.6f, float delay = 1f, bool fromLeft = false)
        {
            int s = fromLeft ? -1 : 1;
            var g = c.Add("BulletBallSpawner", "Side Gun", c.P(s * (c.width / 2 + 1.4f), 0.55f, ahead), fromLeft ? 90 : -90);
            g["bulletRange"] = Num(c.width + 4f);
            g["bulletSpeed"] = Num(speed);
            g["interval"] = Num(interval);
            g["delay"] = Num(delay);
            return this;
        }
    }

    Course Then(Action a)
    {
        a();
        return this;
    }

    // ---- the file ----

    /// <summary>The level as a level file: a comment line on what it holds, then the document as the level
    /// writer writes it. Throws when the recipe does not make a sound level.</summary>
    public string Text()
    {
        if (!finished) throw new InvalidOperationException(name + ": the course has no finish");
        CheckNoCrossing();
        var doc = new JsonObject
        {
            ["name"] = name,
            ["version"] = LevelFile.formatVersion,
            ["pieces"] = new JsonArray(pieces.Select(p => (JsonNode)p.DeepClone()).ToArray()),
        };
        var source = $"LevelPrefabs/{name}/{name}{LevelFile.extension}";
        var file = LevelFile.Parse(doc.ToJsonString(), source);
        if (file.problems.Count > 0)
            throw new InvalidOperationException(string.Join("\n", file.problems.Select(p => p.ToString())));
        var sb = new StringBuilder();
        foreach (var line in Wrap($"Level {number}: {summary}", 116)) sb.Append("// ").Append(line).Append('\n');
        sb.Append(LevelWriter.ToJson(file));
        return sb.ToString();
    }

    static IEnumerable<string> Wrap(string text, int width)
    {
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width) { yield return line.ToString(); line.Clear(); }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    /// <summary>The course seen from above never comes back near itself: a player's view and the ground under a
    /// leg stay its own (points more than 25 apart along the course are at least 9 apart).</summary>
    void CheckNoCrossing()
    {
        var samples = new List<(Vector2 p, float s)>();
        float walked = 0f;
        for (int i = 0; i + 1 < trail.Count; i++)
        {
            var a = Flat(trail[i]);
            var b = Flat(trail[i + 1]);
            float l = Vector2.Distance(a, b);
            int n = Math.Max(1, (int)MathF.Ceiling(l));
            for (int k = 0; k < n; k++) samples.Add((Vector2.Lerp(a, b, k / (float)n), walked + l * k / n));
            walked += l;
        }
        for (int i = 0; i < samples.Count; i++)
            for (int j = i + 1; j < samples.Count; j++)
            {
                if (samples[j].s - samples[i].s <= 25f) continue;
                float d = Vector2.Distance(samples[i].p, samples[j].p);
                if (d < 9f)
                    throw new InvalidOperationException(FormattableString.Invariant($"{name}: the course comes back within {d:F1} of itself at {samples[j].p}"));
            }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

}
