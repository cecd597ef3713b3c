using System.Globalization;
using System.Numerics;
using System.Text;
using Rollpath.Engine;

namespace Rollpath.Game;

// Colours, boxes, geometry, layers and the directory listing.
public static partial class Utils
{
    /// <summary>Text built by <see cref="ListDirectory"/>.</summary>
    public static string outputListDir = "";

    // ---- colours ----

    public static Color SetAlpha(Color color, float alpha) => new(color.r, color.g, color.b, alpha);

    /// <summary>Moves r, g and b towards 1 by <paramref name="amount"/>; the colour stays as it is when any
    /// channel would pass 1.</summary>
    public static Color lightenColor(Color col, float amount)
    {
        float r = col.r + (1f - col.r) * amount;
        float g = col.g + (1f - col.g) * amount;
        float b = col.b + (1f - col.b) * amount;
        if (r > 1f || g > 1f || b > 1f) return col;
        return new Color(r, g, b, col.a);
    }

    /// <summary>Moves r, g and b towards the grey 0.3 r + 0.6 g + 0.1 b by <paramref name="amount"/>.</summary>
    public static Color DesaturateColor(Color col, float amount)
    {
        float grey = 0.3f * col.r + 0.6f * col.g + 0.1f * col.b;
        return new Color(col.r + (grey - col.r) * amount, col.g + (grey - col.g) * amount,
            col.b + (grey - col.b) * amount, col.a);
    }

    /// <summary>Colour from hue in degrees (taken modulo 360), saturation and value.</summary>
    public static Color ColorFromHSV(float h, float s, float v, float a)
    {
        if (s == 0f) return new Color(v, v, v, a);
        if (float.IsFinite(h))
        {
            h %= 360f;
            if (h < 0f) h += 360f;
            if (h >= 360f) h = 0f;
        }
        float x = h / 60f;
        int i = (int)x;
        float f = x - i;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    /// <summary>r × 65536 + g × 256 + b; alpha is dropped.</summary>
    public static int ColorToInt(Color32 colorRGB) => colorRGB.r * 65536 + colorRGB.g * 256 + colorRGB.b;

    public static Color32 IntToColor(int colorINT) =>
        unchecked(new Color32((byte)(colorINT / 65536), (byte)(colorINT / 256), (byte)colorINT, 255));

    /// <summary>"RRGGBB" in upper-case hexadecimal; alpha is dropped.</summary>
    public static string ColorToHex(Color32 color) =>
        color.r.ToString("X2", CultureInfo.InvariantCulture) + color.g.ToString("X2", CultureInfo.InvariantCulture)
        + color.b.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Reads "RRGGBB" (characters after the sixth are ignored) with alpha 255; text that is not
    /// hexadecimal logs and gives opaque black.</summary>
    public static Color32 HexToColor(string hex)
    {
        if (hex is { Length: >= 6 } && TryHexByte(hex, 0, out byte r) && TryHexByte(hex, 2, out byte g)
            && TryHexByte(hex, 4, out byte b))
            return new Color32(r, g, b, 255);
        Log.Warning("HexToColor Failed:" + Log.Excerpt(hex));
        return new Color32(0, 0, 0, 255);
    }

    static bool TryHexByte(string text, int start, out byte value) =>
        byte.TryParse(text.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    // ---- boxes ----

    /// <summary>Vectors closer than 1e-5 (squared distance below 1e-10) count as equal.</summary>
    static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public static bool AreEqualBounds(Bounds boundsA, Bounds boundsB) =>
        NearlyEqual(boundsA.center, boundsB.center) && NearlyEqual(boundsA.size, boundsB.size);

    public static Bounds CopyOfBounds(Bounds original) => new(original.center, original.size);

    // One operation per axis and mode; c, e = alignTo's centre and extents, a = align's extents on the axis.
    // LeftOut c - e - a, LeftIn c - e + a, Center c, RightIn c + e - a, RightOut c + e + a.
    public static Vector3 GetPositionAlignXLeftOut(Bounds align, Bounds alignTo) => AlignX(align, alignTo, -1, -1);
    public static Vector3 GetPositionAlignXLeftIn(Bounds align, Bounds alignTo) => AlignX(align, alignTo, -1, 1);
    public static Vector3 GetPositionAlignXCenter(Bounds align, Bounds alignTo) => AlignX(align, alignTo, 0, 0);
    public static Vector3 GetPositionAlignXRightIn(Bounds align, Bounds alignTo) => AlignX(align, alignTo, 1, -1);
    public static Vector3 GetPositionAlignXRightOut(Bounds align, Bounds alignTo) => AlignX(align, alignTo, 1, 1);
    public static Vector3 GetPositionAlignYLeftOut(Bounds align, Bounds alignTo) => AlignY(align, alignTo, -1, -1);
    public static Vector3 GetPositionAlignYLeftIn(Bounds align, Bounds alignTo) => AlignY(align, alignTo, -1, 1);
    public static Vector3 GetPositionAlignYCenter(Bounds align, Bounds alignTo) => AlignY(align, alignTo, 0, 0);
    public static Vector3 GetPositionAlignYRightIn(Bounds align, Bounds alignTo) => AlignY(align, alignTo, 1, -1);
    public static Vector3 GetPositionAlignYRightOut(Bounds align, Bounds alignTo) => AlignY(align, alignTo, 1, 1);
    public static Vector3 GetPositionAlignZLeftOut(Bounds align, Bounds alignTo) => AlignZ(align, alignTo, -1, -1);
    public static Vector3 GetPositionAlignZLeftIn(Bounds align, Bounds alignTo) => AlignZ(align, alignTo, -1, 1);
    public static Vector3 GetPositionAlignZCenter(Bounds align, Bounds alignTo) => AlignZ(align, alignTo, 0, 0);
    public static Vector3 GetPositionAlignZRightIn(Bounds align, Bounds alignTo) => AlignZ(align, alignTo, 1, -1);
    public static Vector3 GetPositionAlignZRightOut(Bounds align, Bounds alignTo) => AlignZ(align, alignTo, 1, 1);

    static float Place(float c, float e, float a, int face, int side) => c + face * e + side * a;

    static Vector3 AlignX(Bounds align, Bounds to, int face, int side) =>
        align.center with { X = Place(to.center.X, to.extents.X, align.extents.X, face, side) };

    static Vector3 AlignY(Bounds align, Bounds to, int face, int side) =>
        align.center with { Y = Place(to.center.Y, to.extents.Y, align.extents.Y, face, side) };

    static Vector3 AlignZ(Bounds align, Bounds to, int face, int side) =>
        align.center with { Z = Place(to.center.Z, to.extents.Z, align.extents.Z, face, side) };

    public static float GetBoundsDiagonal(Bounds bounds)
    {
        var s = bounds.size;
        return MathF.Sqrt(s.X * s.X + s.Y * s.Y + s.Z * s.Z);
    }

    /// <summary>
    /// Turns a box on a whole-unit grid by multiples of 90 degrees (Euler angles <paramref name="toRotate"/>):
    /// the extents turn, and when the sizes across the turning axis sum to an odd number the centre moves by
    /// half a unit on both of those axes so the box stays on the grid.
    /// </summary>
    public static Bounds Rotate90Bounds(Bounds bounds, Vector3 toRotate)
    {
        bounds.extents = Vector3.Abs(Vector3.Transform(bounds.extents, MathEx.Euler(toRotate)));
        var axis = toRotate.Normalized();
        var size = bounds.size;
        float sum, shift;
        if (axis.X != 0f) { sum = size.Y + size.Z; shift = size.Z <= size.Y ? -0.5f : 0.5f; }
        else if (axis.Y != 0f) { sum = size.X + size.Z; shift = size.X <= size.Z ? -0.5f : 0.5f; }
        else if (axis.Z != 0f) { sum = size.X + size.Y; shift = size.X <= size.Y ? -0.5f : 0.5f; }
        else return bounds;
        if (RoundFloat(sum, 0) % 2f == 0f) return bounds;
        var c = bounds.center;
        if (axis.X != 0f) bounds.center = new Vector3(c.X, c.Y + shift, c.Z + shift);
        else if (axis.Y != 0f) bounds.center = new Vector3(c.X + shift, c.Y, c.Z + shift);
        else bounds.center = new Vector3(c.X + shift, c.Y + shift, c.Z);
        return bounds;
    }

    /// <summary>Distance of a point from the infinite line through the ray (from its origin for a ray
    /// without direction).</summary>
    public static float DistanceToRay(Vector3 X0, Ray ray)
    {
        var o = ray.origin;
        var d = ray.direction;
        float length = d.Length();
        if (length == 0f) return Vector3.Distance(X0, o);
        return Vector3.Cross(X0 - o, X0 - (o + d)).Length() / length;
    }

    // ---- layers ----

    /// <summary>True when the object's layer bit is set in the mask; layer 31 never matches (sign bit).</summary>
    public static bool IsInLayerMask(GameObject obj, int mask)
    {
        if (obj is null || !obj.IsAlive()) return false;
        return (mask & (1 << (obj.layer % 32))) > 0;
    }

    /// <summary>Sets the layer on the object and its children; an object already on the layer stops the walk,
    /// so its children keep theirs.</summary>
    public static void ChangeLayerRecursive(GameObject targetObject, int newLayer)
    {
        if (newLayer < 0 || newLayer > 31)
        {
            Log.Warning($"ChangeLayerRecursive: layer {newLayer} is out of range 0..31");
            return;
        }
        if (targetObject is null || !targetObject.IsAlive() || targetObject.layer == newLayer) return;
        targetObject.layer = newLayer;
        var t = targetObject.transform;
        for (int i = 0; i < t.childCount; i++) ChangeLayerRecursive(t.GetChild(i).gameObject, newLayer);
    }

    // ---- directory listing ----

    /// <summary>A tree of the directory with the size of each directory's own files and of each file, in MB.</summary>
    public static string ListDirectory(string path)
    {
        outputListDir = "";
        ListDirRecursive(path, 1);
        return outputListDir;
    }

    static void ListDirRecursive(string path, int depth)
    {
        var sb = new StringBuilder();
        try
        {
            var dir = new DirectoryInfo(path);
            var files = dir.GetFiles();
            long sum = 0;
            foreach (var f in files) sum += f.Length;
            sb.Append('\t', depth).Append(dir.Name).Append(" : files size = ").Append(Megabytes(sum)).Append(" MB\n");
            Flush(sb);
            foreach (var sub in dir.GetDirectories()) ListDirRecursive(sub.FullName, depth + 1);
            foreach (var f in files)
            {
                sb.Append('\t', depth + 1).Append(f.Name).Append(" : size = ").Append(Megabytes(f.Length)).Append(" MB\n");
                Flush(sb);
            }
        }
        catch (IOException e)
        {
            outputListDir += e.Message;
        }
        catch (Exception)
        {
            // Anything else (no access, bad path) ends this directory's listing without output.
        }
    }

    static void Flush(StringBuilder sb)
    {
        outputListDir += sb.ToString();
        sb.Clear();
    }

    static string Megabytes(long bytes) => FormatFixed(bytes / 1000000f, 4, CultureInfo.CurrentCulture);
}
