namespace Rollpath.Engine;

/// <summary>
/// A set of the 32 object layers as a bit mask (bit i = layer i). Layers have names: the built-in ones and
/// those the game uses are named here; <see cref="SetLayerName"/> names others.
/// </summary>
[Serializable]
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    public bool Equals(LayerMask o) => value == o.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public override string ToString() => $"LayerMask({value})";

    // ---- layer names ----

    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    static readonly string[] names = DefaultNames();

    internal static void ResetNames()
    {
        var d = DefaultNames();
        lock (names) Array.Copy(d, names, 32);
    }

    static string[] DefaultNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        n[8] = "Ball";
        n[9] = "TerrainDynamic";
        n[10] = "TerrainNoVertical";
        n[11] = "Terrain";
        n[12] = "Obstacles";
        n[13] = "Pipes";
        return n;
    }

    /// <summary>The layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (names)
            for (int i = 0; i < 32; i++)
                if (names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer, "" when it has none or is out of range.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
        lock (names) return names[layer];
    }

    /// <summary>Names (or renames) a layer; an empty name removes it.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer < 0 || layer > 31) { Log.Warning($"Layer {layer} is out of range 0..31"); return; }
        lock (names) names[layer] = layerName ?? "";
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
