using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Rollpath.Engine.Editor;

/// <summary>
/// A headless editor on a manual clock: tests and tools script what a designer does (select, move, scale, turn,
/// set a field) and step editor frames. Nothing here steps a frame by itself; call <see cref="Frame"/>.
/// </summary>
public sealed class EditRunner : IDisposable
{
    public HeadlessHost host { get; }
    public EditorHost editor { get; }
    public Engine engine => host.engine;

    readonly bool ownsHost;

    EditRunner(HeadlessHost host, bool ownsHost)
    {
        this.host = host;
        this.ownsHost = ownsHost;
        editor = EditorHost.Attach(host.engine);
    }

    public static EditRunner Create(Action<Engine>? configure = null) => new(HeadlessHost.Create(configure), true);

    /// <summary>An editor on a host that the caller keeps (and disposes).</summary>
    public static EditRunner On(HeadlessHost host) => new(host, false);

    /// <summary>Steps editor frames.</summary>
    public void Frame(int frames = 1) => host.Step(frames);

    public bool playing { get => editor.playing; set => editor.playing = value; }

    public void Select(GameObject? go) => editor.SelectPicked(go);

    public void Move(GameObject go, Vector3 worldPosition) => go.transform.position = worldPosition;

    public void Scale(GameObject go, Vector3 localScale) => go.transform.localScale = localScale;

    public void Turn(GameObject go, Quaternion worldRotation) => go.transform.rotation = worldRotation;

    public int Call(GameObject go, string method) => EditorHost.SendMessage(go, method);

    /// <summary>Sets a public field of a component as an inspector would: numbers are converted to the field's
    /// type, texts are read in the invariant culture. An unknown field or a value that does not convert logs a
    /// line and changes nothing; answers whether the field was set.</summary>
    public static bool SetField(Component c, string field, object? value)
    {
        var f = c.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public);
        if (f is null)
        {
            Log.Warning($"Editor: {c.GetType().Name} has no field \"{field}\"");
            return false;
        }
        if (!TryConvert(value, f.FieldType, out var v))
        {
            Log.Warning($"Editor: \"{value}\" is not a value for {c.GetType().Name}.{field} ({f.FieldType.Name}); unchanged");
            return false;
        }
        f.SetValue(c, v);
        return true;
    }

    public static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        try
        {
            if (value is null) return !type.IsValueType;
            if (type.IsInstanceOfType(value) && !(value is float fl && !float.IsFinite(fl)) && !(value is double db && !double.IsFinite(db)))
            {
                result = value;
                return true;
            }
            if (value is string s)
            {
                if (type == typeof(bool) && bool.TryParse(s, out var b)) { result = b; return true; }
                if (type.IsEnum && Enum.TryParse(type, s, true, out var e) && Enum.IsDefined(type, e!)) { result = e; return true; }
                if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
                value = d;
            }
            if (value is IConvertible conv)
            {
                double d = conv.ToDouble(CultureInfo.InvariantCulture);
                if (!double.IsFinite(d)) return false;
                if (type == typeof(float)) { result = (float)d; return float.IsFinite((float)d); }
                if (type == typeof(double)) { result = d; return true; }
                if (type == typeof(int)) { result = (int)Math.Clamp(Math.Round(d), int.MinValue, int.MaxValue); return true; }
                if (type == typeof(bool)) { result = d != 0; return true; }
                if (type.IsEnum && Enum.IsDefined(type, (int)d)) { result = Enum.ToObject(type, (int)d); return true; }
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { }
        return false;
    }

    public void Dispose()
    {
        editor.playing = true;
        if (ownsHost) host.Dispose();
    }
}
