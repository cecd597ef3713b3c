using System.Globalization;
using System.Numerics;
using System.Xml;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>One completed swipe of a recording: where the finger went down and up (screen fractions), the step
/// at which it went down and how long it stayed down.</summary>
public readonly record struct RecordedSwipe(int frame, Vector3 start, Vector3 end, float duration);

/// <summary>One physics step of a recording: the ball's world pose and velocities.</summary>
public readonly record struct RecordedStep(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity);

/// <summary>
/// The ball recording document: a root "GameRecord" holding "BallData" (one empty "b" per physics step with
/// "pos", "rot", "vel", "avel") and "TouchData" (one empty "t" per swipe with "f", "posS", "posE", "dur").
/// Vectors are "x;y;z", rotations "w;x;y;z", each number rounded half to even and printed with 5 decimals in the
/// invariant culture. The root may carry "version"; a reader takes documents without it or with version 1.
/// </summary>
public static class GameRecording
{
    public const int Decimals = 5;
    public const int Version = 1;
    /// <summary>No coordinate or velocity of a run reaches this.</summary>
    public const float MaxMagnitude = 1e6f;
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>A new empty document: the root and its two children, in order.</summary>
    public static XmlDocument NewDocument(out XmlElement ballData, out XmlElement touchData)
    {
        var doc = new XmlDocument { PreserveWhitespace = true };
        var root = doc.CreateElement("GameRecord");
        GameRecorder.CreateAttribute(doc, root, "version", Version.ToString(Invariant));
        doc.AppendChild(root);
        ballData = doc.CreateElement("BallData");
        touchData = doc.CreateElement("TouchData");
        root.AppendChild(ballData);
        root.AppendChild(touchData);
        return doc;
    }

    public static void AppendStep(XmlDocument doc, XmlElement ballData, in RecordedStep s)
    {
        var b = doc.CreateElement("b");
        GameRecorder.CreateAttribute(doc, b, "pos", Utils.Vector3ToString(s.position, Decimals));
        GameRecorder.CreateAttribute(doc, b, "rot", Utils.QuaternionToString(s.rotation, Decimals));
        GameRecorder.CreateAttribute(doc, b, "vel", Utils.Vector3ToString(s.velocity, Decimals));
        GameRecorder.CreateAttribute(doc, b, "avel", Utils.Vector3ToString(s.angularVelocity, Decimals));
        ballData.AppendChild(b);
    }

    public static void AppendSwipe(XmlDocument doc, XmlElement touchData, in RecordedSwipe t)
    {
        var e = doc.CreateElement("t");
        GameRecorder.CreateAttribute(doc, e, "f", t.frame.ToString(Invariant));
        GameRecorder.CreateAttribute(doc, e, "posS", Utils.Vector3ToString(t.start, Decimals));
        GameRecorder.CreateAttribute(doc, e, "posE", Utils.Vector3ToString(t.end, Decimals));
        GameRecorder.CreateAttribute(doc, e, "dur", DurationText(t.duration));
        touchData.AppendChild(e);
    }

    /// <summary>Seconds rounded to 5 decimals (half to even), fixed-point.</summary>
    public static string DurationText(float seconds) =>
        Math.Round((double)seconds, Decimals, MidpointRounding.ToEven).ToString("F5", Invariant);

    /// <summary>The document's text as it is saved: no declaration, no whitespace between elements.</summary>
    public static string ToText(XmlDocument doc)
    {
        var settings = new XmlWriterSettings { OmitXmlDeclaration = true, Indent = false, NewLineHandling = NewLineHandling.None };
        using var sw = new StringWriter(Invariant);
        using (var w = XmlWriter.Create(sw, settings)) doc.Save(w);
        return sw.ToString();
    }

    /// <summary>A parsed recording.</summary>
    public sealed class Data
    {
        public readonly List<RecordedStep> steps = new();
        public readonly List<RecordedSwipe> swipes = new();
    }

    /// <summary>
    /// The most steps a recording holds: one per physics step of the longest race a map allows, which the level
    /// timer ends at <see cref="GameTimeKeeper.timeLimit"/>. A longer recording is refused.
    /// </summary>
    public static readonly int MaxSteps = (int)Math.Ceiling(GameTimeKeeper.timeLimit / 0.02); // the game's physics step

    /// <summary>Reads a recording from its text (see <see cref="Read(TextReader, out string?, out Data, int)"/>).</summary>
    public static Data? Read(string text, out string? error, out Data partial) =>
        Read(new StringReader(text), out error, out partial, MaxSteps);

    /// <summary>Reads a recording from a file, streaming: a file above <see cref="MaxSteps"/> is refused without
    /// being read whole.</summary>
    public static Data? ReadFile(string path, out string? error, out Data partial)
    {
        using var r = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Read(r, out error, out partial, MaxSteps);
    }

    /// <summary>Reads a recording. Children of the root named "BallData" add one step per child, "TouchData" one
    /// swipe per child; other children are ignored. Any fault (not XML, a document type, an unknown version, a
    /// child that is not an element, a missing attribute, a value that is not finite numbers of the right count,
    /// more than <paramref name="maxSteps"/> steps or swipes) rejects the whole recording:
    /// <paramref name="error"/> says why and the data read so far is in <paramref name="partial"/>.</summary>
    public static Data? Read(TextReader text, out string? error, out Data partial, int maxSteps)
    {
        partial = new Data();
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreWhitespace = true, CloseInput = false,
        };
        try
        {
            using var r = XmlReader.Create(text, settings);
            if (r.MoveToContent() != XmlNodeType.Element) { error = "no root element"; return null; }
            var version = r.GetAttribute("version") ?? "";
            if (version.Length > 0 && version != Version.ToString(Invariant))
            {
                error = "unknown version \"" + Log.Excerpt(version, 20) + "\"";
                return null;
            }
            if (!r.IsEmptyElement)
            {
                r.Read();
                while (r.NodeType != XmlNodeType.EndElement && !r.EOF)
                {
                    if (r.NodeType == XmlNodeType.Element && r.Name == "BallData")
                    {
                        if (!Section(r, partial, isSteps: true, maxSteps, out error)) return null;
                    }
                    else if (r.NodeType == XmlNodeType.Element && r.Name == "TouchData")
                    {
                        if (!Section(r, partial, isSteps: false, maxSteps, out error)) return null;
                    }
                    else r.Skip();
                }
            }
            while (r.Read()) { } // the rest must be well-formed too
        }
        catch (XmlException e)
        {
            error = "not well-formed XML: " + e.Message;
            return null;
        }
        error = null;
        return partial;
    }

    /// <summary>Reads the children of a "BallData" or "TouchData" element; the reader ends after its end.</summary>
    static bool Section(XmlReader r, Data into, bool isSteps, int maxSteps, out string? error)
    {
        error = null;
        if (r.IsEmptyElement) { r.Read(); return true; }
        r.Read();
        while (r.NodeType != XmlNodeType.EndElement)
        {
            int count = isSteps ? into.steps.Count : into.swipes.Count;
            string where = (isSteps ? "step " : "swipe ") + count.ToString(Invariant);
            if (r.NodeType != XmlNodeType.Element) { error = where + " is not an element"; return false; }
            if (count == maxSteps)
            {
                error = "holds more than " + maxSteps.ToString(Invariant) + (isSteps ? " steps" : " swipes")
                        + ", more than the longest race allows";
                return false;
            }
            if (isSteps)
            {
                if (!Vec(r, "pos", out var pos, out error) || !Rot(r, "rot", out var rot, out error)
                    || !Vec(r, "vel", out var vel, out error) || !Vec(r, "avel", out var avel, out error))
                {
                    error = where + ": " + error;
                    return false;
                }
                into.steps.Add(new RecordedStep(pos, rot, vel, avel));
            }
            else
            {
                if (!Int(r, "f", out int f, out error) || !Vec(r, "posS", out var s, out error)
                    || !Vec(r, "posE", out var e, out error) || !Real(r, "dur", out float dur, out error))
                {
                    error = where + ": " + error;
                    return false;
                }
                into.swipes.Add(new RecordedSwipe(f, s, e, dur));
            }
            r.Skip();
        }
        r.Read();
        return true;
    }

    static bool Attr(XmlReader e, string name, out string value, out string? error)
    {
        var a = e.GetAttribute(name);
        if (a is null)
        {
            value = "";
            error = "no \"" + name + "\"";
            return false;
        }
        value = a;
        error = null;
        return true;
    }

    static bool Numbers(XmlReader e, string name, int count, float[] into, out string? error)
    {
        if (!Attr(e, name, out var text, out error)) return false;
        var parts = text.Split(';');
        if (parts.Length != count) { error = "\"" + name + "\" \"" + Log.Excerpt(text, 60) + "\" does not hold " + count.ToString(Invariant) + " numbers"; return false; }
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, Invariant, out into[i]) || !float.IsFinite(into[i]) || MathF.Abs(into[i]) > MaxMagnitude)
            {
                error = "\"" + name + "\" \"" + Log.Excerpt(text, 60) + "\" is not finite numbers within " + MaxMagnitude.ToString(Invariant);
                return false;
            }
        }
        return true;
    }

    static bool Vec(XmlReader e, string name, out Vector3 v, out string? error)
    {
        var f = new float[3];
        bool ok = Numbers(e, name, 3, f, out error);
        v = new Vector3(f[0], f[1], f[2]);
        return ok;
    }

    static bool Rot(XmlReader e, string name, out Quaternion q, out string? error)
    {
        var f = new float[4];
        bool ok = Numbers(e, name, 4, f, out error);
        q = new Quaternion(f[1], f[2], f[3], f[0]);
        if (ok)
        {
            float l = q.Length();
            if (l < 1e-3f) { error = "\"" + name + "\" is not a rotation"; return false; }
            q = Quaternion.Normalize(q);
        }
        return ok;
    }

    static bool Int(XmlReader e, string name, out int v, out string? error)
    {
        v = 0;
        if (!Attr(e, name, out var text, out error)) return false;
        if (int.TryParse(text, NumberStyles.Integer, Invariant, out v)) return true;
        error = "\"" + name + "\" \"" + Log.Excerpt(text, 60) + "\" is not a whole number";
        return false;
    }

    static bool Real(XmlReader e, string name, out float v, out string? error)
    {
        v = 0f;
        if (!Attr(e, name, out var text, out error)) return false;
        if (float.TryParse(text, NumberStyles.Float, Invariant, out v) && float.IsFinite(v) && v >= 0f) return true;
        error = "\"" + name + "\" \"" + Log.Excerpt(text, 60) + "\" is not a duration";
        return false;
    }
}
