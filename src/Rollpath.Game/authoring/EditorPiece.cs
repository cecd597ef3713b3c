using System.Globalization;
using System.Numerics;
using System.Reflection;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Ties a piece object of the edited level to its level piece (kind, pose, values, markers): each edit step the
/// piece's pose, its controller's values and its markers' poses go into the level piece, and when a value that
/// shapes the piece changed the piece is built again from it, in its place, keeping its handle. A finish
/// button's entry belongs to its finish piece. Values outside the kind's bounds are clamped with a log line.
/// </summary>
public sealed class EditorPiece : Component
{
    [NonSerialized] public LevelPiece? piece;
    /// <summary>The finish this button belongs to, and its index there.</summary>
    [NonSerialized] public EditorPiece? owner;
    [NonSerialized] public int buttonIndex = -1;
    /// <summary>The piece came from a level file (its markers keep their places; no alignment is imposed).</summary>
    [NonSerialized] public bool fromFile;
    [NonSerialized] string builtKey = "";
    [NonSerialized] readonly Dictionary<string, double> logged = new(StringComparer.Ordinal);

    /// <summary>Builds and tracks the piece objects of a level piece under <paramref name="level"/>.</summary>
    public static GameObject? Build(LevelPiece p, Transform level, string source, bool fromFile)
    {
        var file = new LevelFile { source = source, name = "piece" };
        file.pieces.Add(p);
        // built as the game builds it (a bump surface made frozen lays nothing while it is made)
        var engine = Rollpath.Engine.Engine.current;
        bool editing = engine?.inEditMode ?? false;
        GameObject root;
        if (engine is not null) engine.inEditMode = false;
        try { root = LevelBuilder.Build(file); }
        finally { if (engine is not null) engine.inEditMode = editing; }
        GameObject? main = null;
        var made = new List<GameObject>();
        for (int i = 0; i < root.transform.childCount; i++) made.Add(root.transform.GetChild(i).gameObject);
        foreach (var go in made)
        {
            go.transform.SetParent(level, false);
            main ??= go;
        }
        DestroyImmediate(root);
        foreach (var go in made)
            foreach (var c in go.GetComponentsInChildren<ControllerGeneric>(true)) c.StopListening();
        if (main is null) return null;
        var e = main.AddComponent<EditorPiece>();
        e.piece = p;
        e.fromFile = fromFile;
        e.builtKey = Key(p);
        for (int i = 1; i < made.Count; i++)
        {
            var b = made[i].AddComponent<EditorPiece>();
            b.owner = e;
            b.buttonIndex = i - 1;
        }
        // markers take part in editing: they are shown and get handles of their own
        if (main.GetComponent<ControllerPlatformMobile>() is { } m) { Show(m.start); Show(m.finish); }
        if (main.GetComponent<ControllerPlatformMobileSlope>() is { } ms) { Show(ms.start); Show(ms.finish); }
        if (main.GetComponent<ControllerCheckPoint>() is { spawnPoint: { } sp } && sp.GetComponent<ControllerCheckPointSpawn>() is null)
            sp.AddComponent<ControllerCheckPointSpawn>();
        return main;
    }

    static void Show(GameObject? marker)
    {
        if (marker is not null && marker.IsAlive()) marker.SetActive(true);
    }

    /// <summary>What shapes the piece: its tag, looks and values (not its pose, its markers' nor the recorded
    /// slope angle, which the layout does not read).</summary>
    static string Key(LevelPiece p)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(p.tag).Append('|');
        if (p.looks is not null) sb.Append(string.Join(",", p.looks.Select(l => l ?? "-")));
        foreach (var f in p.kind.fields)
        {
            if (f.name == "unghiRampa") continue;
            if (p.values.TryGetValue(f.name, out var v)) sb.Append('|').Append(v.ToString("R", CultureInfo.InvariantCulture));
            if (p.vectors.TryGetValue(f.name, out var vec)) sb.Append('|').Append(vec.ToString("R", CultureInfo.InvariantCulture));
            if (p.texts.TryGetValue(f.name, out var t)) sb.Append('|').Append(t);
        }
        return sb.ToString();
    }

    /// <summary>The edit step's hand-over: pose, controller values and markers into the level piece; a rebuild
    /// when a value changed. Answers false when the piece was built anew (this object is then gone).</summary>
    public bool Sync(ControllerGeneric c)
    {
        if (owner is not null) { SyncButton(); return true; }
        if (piece is null) return true;
        if (transform.parent is null || transform.parent.gameObject.name == "LEVEL")
        {
            if (piece.position != transform.localPosition) piece.position = transform.localPosition;
            if (!ControllerGeneric.Near(piece.rotation, transform.localRotation)) piece.rotation = transform.localRotation;
        }
        SyncValues(c);
        SyncMarkers(c);
        if (Key(piece) == builtKey) return true;
        Rebuild(c);
        return false;
    }

    void SyncValues(ControllerGeneric c)
    {
        var type = c.GetType();
        var kind = piece!.kind;
        var editKind = EditorKinds.Of(type);
        foreach (var f in kind.fields)
        {
            if (editKind is not null && Enumerable.Range(0, 3).Any(i => editKind.Axis(i, piece) == f.name)) continue;
            var field = type.GetField(f.name, BindingFlags.Instance | BindingFlags.Public);
            if (field is null || !piece.values.TryGetValue(f.name, out var old)) continue;
            double? v = field.GetValue(c) switch
            {
                float x => x,
                int x => x,
                bool x => x ? 1 : 0,
                Enum x => Convert.ToInt32(x, CultureInfo.InvariantCulture),
                _ => null,
            };
            if (v is not { } d) continue;
            bool same = field.FieldType == typeof(float) ? (float)old == (float)d : old == d;
            if (same) continue;
            if (!double.IsFinite(d))
            {
                Log.Warning($"Editor: piece \"{piece.name}\" ({kind.name}): \"{f.name}\" is not a number; kept at {Num(old)}");
                WriteBack(c, field, old);
                continue;
            }
            var clamped = Math.Clamp(d, f.min, f.max);
            if (clamped != d)
            {
                if (!logged.TryGetValue(f.name, out var last) || last != d)
                    Log.Warning($"Editor: piece \"{piece.name}\" ({kind.name}): \"{f.name}\" {Num(d)} is {(d < f.min ? "below the minimum" : "above the bound")} {Num(d < f.min ? f.min : f.max)}; clamped to {Num(clamped)}");
                logged[f.name] = d;
                WriteBack(c, field, clamped);
            }
            if (clamped == old) continue;
            piece.values[f.name] = clamped;
            piece.given.Add(f.name);
        }
    }

    /// <summary>The value that counts, into the controller and into the handle's panels, so that a panel does
    /// not push the refused one again.</summary>
    static void WriteBack(ControllerGeneric c, FieldInfo field, double v)
    {
        Write(c, field, v);
        if (c.remoteControl is not { } h || !h.IsAlive()) return;
        foreach (var panel in h.gameObject.GetComponents<Component>())
            if (panel.GetType().GetField(field.Name, BindingFlags.Instance | BindingFlags.Public) is { } pf && pf.FieldType == field.FieldType)
                Write(panel, pf, v);
    }

    static void Write(object c, FieldInfo field, double v)
    {
        var t = field.FieldType;
        object value = t == typeof(float) ? (float)v : t == typeof(int) ? (int)v : t == typeof(bool) ? v != 0 : Enum.ToObject(t, (int)v);
        field.SetValue(c, value);
    }

    static string Num(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    void SyncMarkers(ControllerGeneric c)
    {
        foreach (var m in piece!.kind.markers)
        {
            var go = MarkerObject(c, m.name);
            if (go is null || go.transform.parent != transform) continue;
            var had = piece.markers.TryGetValue(m.name, out var old) ? old : new LevelMarker(m.defaultPosition, Quaternion.Identity);
            var pos = ControllerGeneric.Near(had.position, go.transform.localPosition) ? had.position : go.transform.localPosition;
            var rot = ControllerGeneric.Near(had.rotation, go.transform.localRotation) ? had.rotation : go.transform.localRotation;
            if (pos != had.position || rot != had.rotation) piece.markers[m.name] = new LevelMarker(pos, rot);
        }
    }

    /// <summary>The object of a piece's marker ("spawnPoint", "start", "finish"), when it is there.</summary>
    public static GameObject? MarkerObject(ControllerGeneric c, string name)
    {
        var go = c switch
        {
            ControllerCheckPoint cp when name == "spawnPoint" => cp.spawnPoint,
            ControllerPlatformMobile pm => name == "start" ? pm.start : name == "finish" ? pm.finish : null,
            ControllerPlatformMobileSlope ps => name == "start" ? ps.start : name == "finish" ? ps.finish : null,
            _ => null,
        };
        return go is not null && go.IsAlive() ? go : null;
    }

    void SyncButton()
    {
        if (owner is null || !owner.IsAlive() || owner.piece is not { } finish || buttonIndex < 0 || buttonIndex >= finish.buttons.Count) return;
        var f = owner.transform;
        var had = finish.buttons[buttonIndex];
        // the pose the button would have if it had not moved, compared with where it is
        var expectPos = f.TransformPoint(had.position);
        var expectRot = f.rotation * had.rotation;
        if (ControllerGeneric.Near(expectPos, transform.position) && ControllerGeneric.Near(expectRot, transform.rotation)) return;
        var inv = Quaternion.Inverse(f.rotation);
        finish.buttons[buttonIndex] = new LevelMarker(f.InverseTransformPoint(transform.position), MathEx.SafeNormalize(inv * transform.rotation));
    }

    /// <summary>Builds the piece anew in this object's place; the handle and the editor's selection move to it.</summary>
    void Rebuild(ControllerGeneric old)
    {
        var level = transform.parent;
        int index = transform.GetSiblingIndex();
        var handle = old.remoteControl;
        var buttons = level is null ? new List<GameObject>() : Enumerable.Range(0, level.childCount).Select(i => level.GetChild(i).gameObject)
            .Where(g => g.GetComponent<EditorPiece>() is { } e && e.owner == this).ToList();
        var made = Build(piece!, level!, "editor", fromFile);
        if (made is null)
        {
            builtKey = Key(piece!);
            return;
        }
        made.transform.SetSiblingIndex(index);
        var c = made.GetComponent<ControllerGeneric>();
        if (c is not null && handle is not null && handle.IsAlive())
        {
            c.remoteControl = handle;
            handle.controller = made;
            // the handle's panels stay bound: a value the designer typed meanwhile is not read back over
            foreach (var panel in handle.gameObject.GetComponents<Component>())
                if (panel.GetType().GetField("controller", BindingFlags.Instance | BindingFlags.Public) is { } f && f.FieldType.IsInstanceOfType(c))
                    f.SetValue(panel, c);
        }
        var editor = Rollpath.Engine.Editor.EditorHost.current;
        if (editor is not null && editor.selection == gameObject) editor.Select(made);
        foreach (var b in buttons) DestroyImmediate(b);
        DestroyImmediate(gameObject);
    }
}
