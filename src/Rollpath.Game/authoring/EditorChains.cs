using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The placement chains of an edited level as its file keeps them, in each piece's "authoring" block: the
/// placement parent of the piece's handle, its three alignments and offsets, the angle locks of a sloped piece's
/// panel, and the same chain of each of its markers ("start", "finish", "spawnPoint") and finish buttons
/// ("buttons"). A handle is named by its piece's index in the file, a marker's or a button's as "3/start" or
/// "7/buttons/0". Only what differs from how a piece without the block is set up is written: a piece's handle
/// hangs on nothing, a marker's or a button's on its piece's handle, no alignment, no offset, the length lock on.
/// </summary>
public static class EditorChains
{
    /// <summary>One handle's chain.</summary>
    public sealed record Link(string? parent, BoxAlignment x, BoxAlignment y, BoxAlignment z, Vector3 offset);

    /// <summary>The handles of the level's pieces, each with its name in the file and its default parent.</summary>
    public static List<(string id, RemoteControl rc, RemoteControl? home)> Handles(IReadOnlyList<EditorPiece> pieces)
    {
        var r = new List<(string, RemoteControl, RemoteControl?)>();
        var buttons = Buttons(pieces);
        for (int i = 0; i < pieces.Count; i++)
        {
            var e = pieces[i];
            if (e.GetComponent<ControllerGeneric>() is not { } c || !Live(c.remoteControl)) continue;
            var own = c.remoteControl!;
            string id = i.ToString(CultureInfo.InvariantCulture);
            r.Add((id, own, null));
            foreach (var m in e.piece!.kind.markers)
                if (EditorPiece.MarkerObject(c, m.name)?.GetComponent<ControllerGeneric>() is { } mc && Live(mc.remoteControl))
                    r.Add((id + "/" + m.name, mc.remoteControl!, own));
            if (buttons.TryGetValue(e, out var list))
                foreach (var (k, b) in list)
                    r.Add((id + "/buttons/" + k.ToString(CultureInfo.InvariantCulture), b, own));
        }
        return r;
    }

    static Dictionary<EditorPiece, List<(int, RemoteControl)>> Buttons(IReadOnlyList<EditorPiece> pieces)
    {
        var r = new Dictionary<EditorPiece, List<(int, RemoteControl)>>();
        var level = pieces.Count > 0 ? pieces[0].transform.parent : null;
        if (level is null) return r;
        for (int i = 0; i < level.childCount; i++)
        {
            var b = level.GetChild(i).GetComponent<EditorPiece>();
            if (b?.owner is not { } owner || b.GetComponent<ControllerGeneric>()?.remoteControl is not { } rc || !Live(rc)) continue;
            if (!r.TryGetValue(owner, out var list)) r[owner] = list = new();
            list.Add((b.buttonIndex, rc));
        }
        return r;
    }

    static bool Live(EngineObject? o) => o is not null && o.IsAlive();

    // ---- writing ----

    /// <summary>Each piece's "authoring" block from its handles (none when everything is as by default); keys
    /// of a block this editor does not know are kept.</summary>
    public static void Write(IReadOnlyList<EditorPiece> pieces)
    {
        // without handles (not editing) the blocks stay as they were read
        if (!ControllerGeneric.authoring) return;
        var handles = Handles(pieces);
        var ids = new Dictionary<RemoteControl, string>();
        foreach (var (id, rc, _) in handles) ids.TryAdd(rc, id);
        var byPiece = handles.GroupBy(h => h.id.Split('/')[0]).ToDictionary(g => g.Key, g => g.ToList());
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i].piece!;
            var known = new List<(string key, Action<Utf8JsonWriter> write)>();
            if (byPiece.TryGetValue(i.ToString(CultureInfo.InvariantCulture), out var list))
            {
                var main = list[0];
                var own = LinkOf(main.rc, ids);
                AddLink(known, own, null);
                AddLocks(known, main.rc);
                var buttons = new List<(int k, Link link, RemoteControl home)>();
                foreach (var (id, rc, home) in list.Skip(1))
                {
                    var parts = id.Split('/');
                    var link = LinkOf(rc, ids);
                    if (parts[1] == "buttons") { buttons.Add((int.Parse(parts[2], CultureInfo.InvariantCulture), link, home!)); continue; }
                    if (IsDefault(link, ids[home!])) continue;
                    known.Add((parts[1], w => WriteLink(w, link)));
                }
                if (buttons.Any(b => !IsDefault(b.link, ids[b.home])))
                    known.Add(("buttons", w =>
                    {
                        w.WriteStartArray();
                        int n = buttons.Max(b => b.k) + 1;
                        for (int k = 0; k < n; k++)
                        {
                            var b = buttons.FirstOrDefault(x => x.k == k);
                            if (b.link is null || IsDefault(b.link, ids[b.home])) w.WriteNullValue();
                            else WriteLink(w, b.link);
                        }
                        w.WriteEndArray();
                    }));
            }
            piece.authoringJson = Block(known, piece.authoringJson);
        }
    }

    static readonly string[] knownKeys = { "parent", "align", "offset", "lockLenght", "lockHeight", "start", "finish", "spawnPoint", "buttons" };

    static string? Block(List<(string key, Action<Utf8JsonWriter> write)> known, string? old)
    {
        using var ms = new MemoryStream();
        int count = 0;
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (key, write) in known)
            {
                w.WritePropertyName(key);
                write(w);
                count++;
            }
            if (old is not null)
                try
                {
                    using var doc = JsonDocument.Parse(old, LevelWriter.readOptions);
                    if (doc.RootElement.ValueKind == JsonValueKind.Object)
                        foreach (var p in doc.RootElement.EnumerateObject())
                            if (Array.IndexOf(knownKeys, p.Name) < 0) { p.WriteTo(w); count++; }
                }
                catch (JsonException) { }
            w.WriteEndObject();
        }
        return count == 0 ? null : Encoding.UTF8.GetString(ms.ToArray());
    }

    static Link LinkOf(RemoteControl rc, Dictionary<RemoteControl, string> ids)
    {
        string? parent = rc.placementParent is { } p && Live(p) && ids.TryGetValue(p, out var id) ? id : null;
        return new Link(parent, rc.alignX, rc.alignY, rc.alignZ, new Vector3(rc.alignXOffset, rc.alignYOffset, rc.alignZOffset));
    }

    static bool IsDefault(Link l, string? home) =>
        l.parent == home && l.x == BoxAlignment.None && l.y == BoxAlignment.None && l.z == BoxAlignment.None && l.offset == Vector3.Zero;

    /// <summary>The keys of a link that differ from the defaults: the parent when it is not <paramref name="home"/>
    /// (always, with <paramref name="parentAlways"/>), the alignments, the offset.</summary>
    static void AddLink(List<(string, Action<Utf8JsonWriter>)> known, Link l, string? home, bool parentAlways = false)
    {
        if (parentAlways || l.parent != home)
            known.Add(("parent", w => WriteParent(w, l.parent)));
        if (l.x != BoxAlignment.None || l.y != BoxAlignment.None || l.z != BoxAlignment.None)
            known.Add(("align", w => WriteAlign(w, l)));
        if (l.offset != Vector3.Zero)
            known.Add(("offset", w => WriteVector(w, l.offset)));
    }

    /// <summary>A marker's or a button's link as an object of its own; its parent is always written.</summary>
    static void WriteLink(Utf8JsonWriter w, Link l)
    {
        var keys = new List<(string key, Action<Utf8JsonWriter> write)>();
        AddLink(keys, l, null, parentAlways: true);
        w.WriteStartObject();
        foreach (var (key, write) in keys)
        {
            w.WritePropertyName(key);
            write(w);
        }
        w.WriteEndObject();
    }

    static void WriteParent(Utf8JsonWriter w, string? parent)
    {
        if (parent is null) w.WriteNullValue();
        else if (int.TryParse(parent, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) w.WriteNumberValue(n);
        else w.WriteStringValue(parent);
    }

    static void WriteAlign(Utf8JsonWriter w, Link l)
    {
        w.WriteStartArray();
        w.WriteStringValue(l.x.ToString());
        w.WriteStringValue(l.y.ToString());
        w.WriteStringValue(l.z.ToString());
        w.WriteEndArray();
    }

    static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        foreach (var f in new[] { v.X, v.Y, v.Z }) w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
        w.WriteEndArray();
    }

    static void AddLocks(List<(string, Action<Utf8JsonWriter>)> known, RemoteControl rc)
    {
        if (AngleLockPanel(rc) is not { } locks) return;
        if (!locks.lockLenght) known.Add(("lockLenght", w => w.WriteBooleanValue(false)));
        if (locks.lockHeight) known.Add(("lockHeight", w => w.WriteBooleanValue(true)));
    }

    static IAngleLockPanel? AngleLockPanel(RemoteControl rc) => rc.gameObject.GetComponents<Component>().OfType<IAngleLockPanel>().FirstOrDefault();

    // ---- reading ----

    /// <summary>Sets the level's handles up as their pieces' blocks say. A block that names a handle the level
    /// does not have, a bad value or a link that would close a loop is logged and that link is left as by
    /// default.</summary>
    public static void Apply(IReadOnlyList<EditorPiece> pieces, string source)
    {
        if (!ControllerGeneric.authoring) return;
        var handles = Handles(pieces);
        var byId = new Dictionary<string, RemoteControl>(StringComparer.Ordinal);
        foreach (var (id, rc, _) in handles) byId[id] = rc;
        var wanted = new List<(RemoteControl rc, Link link, string what)>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i].piece!;
            if (piece.authoringJson is not { } text) continue;
            string id = i.ToString(CultureInfo.InvariantCulture);
            void Problem(string m) => Log.Warning($"{source}: piece {id} \"{piece.name}\": \"authoring\" {m}; left as it is");
            JsonDocument doc;
            try { doc = JsonDocument.Parse(text, LevelWriter.readOptions); }
            catch (JsonException) { Problem("is not valid JSON"); continue; }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) { Problem("must be an object"); continue; }
                if (byId.TryGetValue(id, out var own))
                {
                    if (ReadLink(root, null, Problem) is { } l) wanted.Add((own, l, id));
                    if (AngleLockPanel(own) is { } locks)
                    {
                        if (root.TryGetProperty("lockLenght", out var ll) && ll.ValueKind is JsonValueKind.True or JsonValueKind.False) locks.SetLocks(ll.GetBoolean(), locks.lockHeight);
                        if (root.TryGetProperty("lockHeight", out var lh) && lh.ValueKind is JsonValueKind.True or JsonValueKind.False) locks.SetLocks(locks.lockLenght, lh.GetBoolean());
                    }
                }
                foreach (var m in piece.kind.markers)
                {
                    if (!root.TryGetProperty(m.name, out var me)) continue;
                    if (!byId.TryGetValue(id + "/" + m.name, out var mrc)) { Problem($"names the marker \"{m.name}\", which has no handle"); continue; }
                    if (me.ValueKind != JsonValueKind.Object) { Problem($"\"{m.name}\" must be an object"); continue; }
                    if (ReadLink(me, id, Problem) is { } l) wanted.Add((mrc, l, id + "/" + m.name));
                }
                if (root.TryGetProperty("buttons", out var bs) && bs.ValueKind == JsonValueKind.Array)
                {
                    int k = 0;
                    foreach (var b in bs.EnumerateArray())
                    {
                        var bid = id + "/buttons/" + k.ToString(CultureInfo.InvariantCulture);
                        k++;
                        if (b.ValueKind == JsonValueKind.Null) continue;
                        if (!byId.TryGetValue(bid, out var brc) || b.ValueKind != JsonValueKind.Object) { Problem($"has no button {k - 1}"); continue; }
                        if (ReadLink(b, id, Problem) is { } l) wanted.Add((brc, l, bid));
                    }
                }
            }
        }
        // links are set from handles taken off their default parent, so no loop appears on the way
        foreach (var (rc, link, _) in wanted)
            if (!ReferenceEquals(rc.placementParent, link.parent is null ? null : byId.GetValueOrDefault(link.parent))) rc.SetPlacementParent(null);
        foreach (var (rc, link, what) in wanted)
        {
            RemoteControl? parent = null;
            if (link.parent is not null && !byId.TryGetValue(link.parent, out parent))
            {
                Log.Warning($"{source}: \"authoring\" of {what}: no handle \"{link.parent}\" to place it on; it stands alone");
                continue;
            }
            if (parent is not null && rc.ContainsPlacementChildInSubtree(parent))
            {
                Log.Warning($"{source}: \"authoring\" of {what}: \"{link.parent}\" is placed on it; it stands alone");
                continue;
            }
            if (!ReferenceEquals(rc.placementParent, parent)) rc.SetPlacementParent(parent);
            (rc.alignX, rc.alignY, rc.alignZ) = (link.x, link.y, link.z);
            (rc.alignXOffset, rc.alignYOffset, rc.alignZOffset) = (link.offset.X, link.offset.Y, link.offset.Z);
        }
    }

    /// <summary>A link from a block; <paramref name="home"/> is the parent when the block names none. Null when
    /// the block sets nothing of it.</summary>
    static Link? ReadLink(JsonElement e, string? home, Action<string> problem)
    {
        bool any = false;
        string? parent = home;
        if (e.TryGetProperty("parent", out var p))
        {
            any = true;
            if (p.ValueKind == JsonValueKind.Null) parent = null;
            else if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var n) && n >= 0) parent = n.ToString(CultureInfo.InvariantCulture);
            else if (p.ValueKind == JsonValueKind.String) parent = p.GetString();
            else { problem($"\"parent\" must be a piece number or a marker such as \"3/start\", got {LevelFile.Show(p)}"); parent = home; }
        }
        var align = new BoxAlignment[3];
        if (e.TryGetProperty("align", out var a))
        {
            any = true;
            if (a.ValueKind == JsonValueKind.Array && a.GetArrayLength() == 3)
            {
                int i = 0;
                foreach (var v in a.EnumerateArray())
                {
                    if (v.ValueKind == JsonValueKind.String && Enum.TryParse<BoxAlignment>(v.GetString(), false, out var m) && Enum.IsDefined(m)) align[i] = m;
                    else problem($"\"align\" {i} must be one of None, LeftOut, LeftIn, Center, RightIn, RightOut, got {LevelFile.Show(v)}");
                    i++;
                }
            }
            else problem($"\"align\" must be three alignments, got {LevelFile.Show(a)}");
        }
        var offset = Vector3.Zero;
        if (e.TryGetProperty("offset", out var o))
        {
            any = true;
            if (!ValueReader.TryVector3(o, out offset) || offset.Length() > LevelKinds.maxCoordinate)
            {
                problem($"\"offset\" must be three finite numbers, got {LevelFile.Show(o)}");
                offset = Vector3.Zero;
            }
        }
        return any ? new Link(parent, align[0], align[1], align[2], offset) : null;
    }
}

/// <summary>A sloped piece's panel with its two angle locks.</summary>
public interface IAngleLockPanel
{
    bool lockLenght { get; }
    bool lockHeight { get; }
    /// <summary>Sets both locks as a designer would switch them (the next refresh captures the locked sizes).</summary>
    void SetLocks(bool length, bool height);
}
