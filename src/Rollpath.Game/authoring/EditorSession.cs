using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;

namespace Rollpath.Game;

/// <summary>
/// A level file opened for editing: its pieces built under the level root "LEVEL", each tied to its level piece
/// (<see cref="EditorPiece"/>); the pieces' controllers make their handles in their first edit step. New pieces
/// are added from the kinds' starting values, and the edited level is saved through <see cref="LevelWriter"/>.
/// </summary>
public sealed class EditorSession
{
    public string path { get; private set; }
    public LevelFile file { get; private set; }
    /// <summary>The text the level was read from (or last saved as): pieces read from it keep their own
    /// rotation texts and per-piece authoring blocks.</summary>
    public string? originalText { get; private set; }
    public GameObject level { get; private set; }

    EditorSession(string path, LevelFile file, string? text, GameObject level)
    {
        this.path = path; this.file = file; originalText = text; this.level = level;
    }

    /// <summary>Why a file cannot be opened for editing: it exists and cannot be read, is not JSON, not one
    /// object, or holds no list of pieces (saving over it would lose what it holds). Null when it can be opened
    /// (a missing file starts a new level).</summary>
    public static string? Refusal(string path)
    {
        if (!File.Exists(path)) return Directory.Exists(path) ? $"\"{path}\" is a folder, not a level file" : null;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"\"{path}\" cannot be read: {e.Message}";
        }
        return Refusal(path, text, LevelFile.Parse(text, path));
    }

    static string? Refusal(string path, string text, LevelFile file)
    {
        if (file.unreadable)
        {
            var why = file.problems.FirstOrDefault(p => p.piece < 0)?.message ?? "cannot be read";
            return $"\"{path}\" is no level file: it {why}";
        }
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text, LevelWriter.readOptions);
            if (!doc.RootElement.TryGetProperty("pieces", out var list) || list.ValueKind != System.Text.Json.JsonValueKind.Array)
                return $"\"{path}\" is no level file: its top-level object has no \"pieces\" list";
        }
        catch (System.Text.Json.JsonException e)
        {
            return $"\"{path}\" is no level file: {e.Message}";
        }
        return null;
    }

    /// <summary>Opens a level file (a missing one starts a new level with a start and a finish). Problems of
    /// the file are logged; what is valid is built, and every handle is made and chained as the file's
    /// authoring blocks say. A file that exists and does not read as a level is refused: one error line says
    /// why and where, the file is left as it is and the answer is null.</summary>
    public static EditorSession? Open(string path)
    {
        string? text = null;
        LevelFile file;
        if (File.Exists(path))
        {
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"Editor: \"{path}\" cannot be read: {e.Message}; it is not opened");
                return null;
            }
        }
        else if (Directory.Exists(path))
        {
            Log.Error($"Editor: \"{path}\" is a folder, not a level file; it is not opened");
            return null;
        }
        if (text is not null)
        {
            file = LevelFile.Parse(text, path);
            if (Refusal(path, text, file) is { } why)
            {
                Log.Error("Editor: " + why + "; it is not opened and stays as it is");
                return null;
            }
            foreach (var p in file.problems) if (p.isError) Log.Error(p.ToString()); else Log.Warning(p.ToString());
        }
        else
        {
            file = new LevelFile { source = path, name = NameOf(path) };
            file.pieces.Add(NewPiece("LevelStart", Vector3.Zero));
            file.pieces.Add(NewPiece("LevelFinish", new Vector3(0, 0, 20)));
            Log.Info($"Editor: \"{path}\" does not exist yet; a new level is started");
        }
        var root = GameObject.Find("LEVEL") ?? new GameObject("LEVEL");
        if (root.GetComponent<LevelController>() is null) root.AddComponent<LevelController>();
        var session = new EditorSession(path, file, text, root);
        foreach (var p in file.pieces) session.BuildPiece(p, text is not null);
        session.MakeHandles();
        EditorChains.Apply(session.Pieces(), path);
        session.savedText = session.Text();
        return session;
    }

    /// <summary>Every piece's handle, then its markers' and buttons' handles, made now rather than at their first
    /// edit step, so that the chains can be set up at once.</summary>
    void MakeHandles()
    {
        if (!ControllerGeneric.authoring || !level.IsAlive()) return;
        foreach (var c in level.GetComponentsInChildren<ControllerGeneric>(true)) if (c.GetComponent<EditorPiece>() is { owner: null }) c.SetupRemoteControl();
        foreach (var c in level.GetComponentsInChildren<ControllerGeneric>(true)) c.SetupRemoteControl();
    }

    static string NameOf(string path)
    {
        var n = Path.GetFileName(path);
        return n.EndsWith(LevelFile.extension, StringComparison.OrdinalIgnoreCase) ? n[..^LevelFile.extension.Length] : Path.GetFileNameWithoutExtension(n);
    }

    GameObject? BuildPiece(LevelPiece p, bool fromFile)
    {
        try { return EditorPiece.Build(p, level.transform, path, fromFile); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or KeyNotFoundException)
        {
            Log.Error($"Editor: piece \"{p.name}\" ({p.kind.name}) could not be built: {e.Message}");
            return null;
        }
    }

    /// <summary>A new piece of a kind with its starting sizes and values.</summary>
    public static LevelPiece NewPiece(string kindName, Vector3 position)
    {
        var kind = LevelKinds.Find(kindName) ?? throw new ArgumentException($"no piece kind \"{kindName}\"", nameof(kindName));
        var p = new LevelPiece { index = -1, kind = kind, name = kind.fixedName ?? kind.name, label = kind.name, position = position };
        foreach (var f in kind.fields)
        {
            if (f.type == LevelValueType.Vector) { p.vectors[f.name] = f.defaultVector; continue; }
            if (f.type == LevelValueType.Template) { p.texts[f.name] = f.defaultText; continue; }
            double v = f.required ? StartSize(kindName, f.name) : f.defaultValue;
            p.values[f.name] = Math.Clamp(v, f.min, f.max);
            if (f.required) p.given.Add(f.name);
        }
        foreach (var m in kind.markers) p.markers[m.name] = new LevelMarker(m.defaultPosition, Quaternion.Identity);
        if (kind.buttons) p.buttons.Add(new LevelMarker(new Vector3(0, 0, -2), Quaternion.Identity));
        return p;
    }

    static double StartSize(string kind, string field) => (kind, field) switch
    {
        ("Pipe" or "PipeSlope" or "PipeCorner", "width") => 1,
        (_, "height") when kind is "FloorSlope" or "ConveyorSlope" or "PipeSlope" or "PipeCorner" or "PlatformMobileSlope" => 3,
        (_, "height" or "depth") => 1,
        _ => 4,
    };

    /// <summary>Adds a new piece at a position; answers its object.</summary>
    public GameObject? Add(string kindName, Vector3 position)
    {
        var kind = LevelKinds.Find(kindName);
        if (kind is null)
        {
            Log.Warning($"Editor: no piece kind \"{kindName}\"");
            return null;
        }
        if (kind.single && Pieces().Any(e => e.piece!.kind == kind))
        {
            Log.Warning($"Editor: a level has one {kindName}; none is added");
            return null;
        }
        var p = NewPiece(kindName, position);
        int n = Pieces().Count(e => e.piece!.kind == kind) + 1;
        if (kind.fixedName is null) p.name = kind.name + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return BuildPiece(p, fromFile: false);
    }

    /// <summary>Removes a piece (and its buttons); the handle goes with it. Markers and single pieces stay.</summary>
    public bool Delete(GameObject go)
    {
        var e = go.GetComponent<EditorPiece>();
        if (e is null || e.owner is not null || e.piece is null) return false;
        if (e.piece.kind.single)
        {
            Log.Warning($"Editor: the {e.piece.kind.name} cannot be deleted");
            return false;
        }
        var handle = go.GetComponent<ControllerGeneric>()?.remoteControl;
        if (handle is not null && handle.IsAlive() && !handle.destroyable) return false;
        EngineObject.DestroyImmediate(go);
        if (handle is not null && handle.IsAlive()) EngineObject.DestroyImmediate(handle.gameObject);
        return true;
    }

    /// <summary>The level pieces of the scene, in the level's order.</summary>
    public List<EditorPiece> Pieces()
    {
        var r = new List<EditorPiece>();
        if (!level.IsAlive()) return r;
        for (int i = 0; i < level.transform.childCount; i++)
            if (level.transform.GetChild(i).GetComponent<EditorPiece>() is { owner: null, piece: not null } e) r.Add(e);
        return r;
    }

    /// <summary>The level as it stands in the scene, its pieces' chains in their authoring blocks.</summary>
    public LevelFile Collect()
    {
        foreach (var e in Pieces())
            if (e.GetComponent<ControllerGeneric>() is { } c) e.Sync(c);
        var pieces = Pieces();
        EditorChains.Write(pieces);
        var f = new LevelFile { source = path, name = file.name, authoringJson = file.authoringJson };
        foreach (var e in pieces) f.pieces.Add(e.piece!);
        return f;
    }

    /// <summary>The text a save would write now.</summary>
    public string Text() => LevelWriter.ToJson(Collect(), originalText);

    /// <summary>The text the file had when it was opened or last saved by this session (as this editor writes it).</summary>
    string savedText = "";

    /// <summary>Whether the level differs from what was opened or last saved.</summary>
    public bool hasUnsavedChanges => Text() != savedText;

    /// <summary>Takes the level as it stands as the opened one: called once its first edit steps have run, since
    /// they may record what the file left out (the slope panels' recorded angles) without the designer changing
    /// anything.</summary>
    public void Settled() => savedText = Text();

    /// <summary>Files this session has kept a ".bak" of: only the first save over a file copies it, so the file as
    /// it was before the session is never overwritten by a later save.</summary>
    readonly HashSet<string> backedUp = new(StringComparer.Ordinal);

    /// <summary>Saves the level atomically; the first save over a file keeps what was there as ".bak". Answers
    /// whether it was saved.</summary>
    public bool Save(string? to = null)
    {
        var f = Collect();
        var target = to ?? path;
        var text = LevelWriter.ToJson(f, originalText);
        var full = Path.GetFullPath(target);
        if (!LevelWriter.WriteAtomic(target, text, keepBackup: !backedUp.Contains(full))) return false;
        backedUp.Add(full);
        savedText = text;
        // pieces now match the saved text by their new order
        var pieces = f.pieces;
        for (int i = 0; i < pieces.Count; i++) pieces[i].index = i;
        originalText = text;
        file = f;
        path = target;
        Log.Info($"Editor: saved \"{target}\" ({pieces.Count} pieces)");
        return true;
    }

    /// <summary>The handles of the scene, for picking.</summary>
    public static IEnumerable<(RemoteControl rc, Bounds box)> Handles() =>
        EngineObject.FindObjectsOfType<RemoteControl>().Where(r => r.IsAlive()).Select(r => (r, r.GetPlacementBounds()));
}
