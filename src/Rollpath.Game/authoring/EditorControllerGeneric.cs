using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;

namespace Rollpath.Game;

/// <summary>
/// Edit-time half of the piece controllers. While a level is authored every controller keeps its piece tied to
/// its placement handle: it makes the handle when the piece has none, follows the handle's position and
/// rotation, takes its sizes from the handle's scale (held to the kind's bounds, written back to the handle),
/// keeps the piece under the level root "LEVEL" and, when a size or value changed, lays the piece out again.
/// Every operation returns at once in a running game.
/// </summary>
[RunInEditMode]
public partial class ControllerGeneric
{
    protected override void Update()
    {
        if (authoring) AuthoringUpdate();
    }

    /// <summary>The kind's table entry (sizes on the handle axes), if it has one.</summary>
    public EditorKind? editKind => EditorKinds.Of(GetType());

    /// <summary>The level piece this controller was built from, while the editor holds one.</summary>
    public EditorPiece? editPiece => GetComponent<EditorPiece>();

    protected static bool Present(EngineObject? o) => o is not null && o.IsAlive();

    /// <summary>The per-frame edit step.</summary>
    protected virtual void AuthoringUpdate()
    {
        if (!EditGuard()) return;
        SetupRemoteControl();
        var rc = Present(remoteControl) ? remoteControl : null;
        var kind = editKind;
        var piece = editPiece?.piece;
        if (IsRemoteControlActive())
        {
            FollowHandle(rc!);
            if (kind is not null && piece is not null && !kind.fixedSizeKind) ReadSizes(kind, piece, rc!);
        }
        if (rc is not null && kind is not null) ImposeSize(kind, piece, rc);
        Setup();
    }

    /// <summary>Kind guards ahead of the step; false stops it (a marker without its piece removes itself).</summary>
    protected virtual bool EditGuard() => true;

    internal bool RunEditGuard() => EditGuard();

    /// <summary>A piece built as the game builds it, for editing: it does not listen to level events.</summary>
    internal void StopListening()
    {
        if (!subscribed) return;
        LevelController.LevelInPlaceEvent -= HandleLevelInPlace;
        LevelController.LevelReadyEvent -= HandleLevelReady;
        subscribed = false;
    }

    protected virtual void ReadSizes(EditorKind kind, LevelPiece piece, RemoteControl rc) => kind.ReadHandle(piece, rc.transform.localScale);

    /// <summary>The handle's scale from the sizes: a fixed size always; with manual scale only the record.</summary>
    protected virtual void ImposeSize(EditorKind kind, LevelPiece? piece, RemoteControl rc)
    {
        var size = kind.HandleScale(piece);
        if (kind.fixedSizeKind)
        {
            rc.transform.localScale = size;
            rc.scale = size;
        }
        else if (rc.manualScale)
        {
            var s = rc.scale;
            for (int i = 0; i < 3; i++)
                if (kind.Axis(i, piece) is null) s = EditorKind.With(s, i, EditorKind.Get(size, i));
            rc.scale = s;
        }
        else if (piece is not null && !Near(rc.transform.localScale, size)) rc.transform.localScale = size;
    }

    /// <summary>Piece pose := handle pose (a difference below float noise is not a move).</summary>
    protected void FollowHandle(RemoteControl rc)
    {
        if (!Near(transform.position, rc.transform.position)) transform.position = rc.transform.position;
        if (!Near(transform.rotation, rc.transform.rotation)) transform.rotation = rc.transform.rotation;
    }

    internal static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-12f * MathF.Max(1f, a.LengthSquared());
    internal static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    // ---- handle set-up ----

    public void SetupRemoteControl() { if (authoring) SetupRemoteControlInEditor(); }

    protected virtual void SetupRemoteControlInEditor()
    {
        if (Present(remoteControl)) return;
        InitRemoteControl();
        var rc = remoteControl!;
        rc.gameObject.name += gameObject.name;
        rc.transform.position = transform.position;
        rc.transform.rotation = transform.rotation;
        var kind = editKind;
        rc.transform.localScale = kind?.HandleScale(editPiece?.piece) ?? Vector3.One;
        rc.CalculateDisplacement();
        if (kind?.panel is { } panel) rc.gameObject.AddComponent(panel);
        AfterHandleMade(rc);
    }

    /// <summary>Kind additions after the handle is made (markers, flags).</summary>
    protected virtual void AfterHandleMade(RemoteControl rc) { }

    public void InitRemoteControl() { if (authoring) InitRemoteControlInEditor(); }

    protected virtual void InitRemoteControlInEditor()
    {
        if (Present(remoteControl)) return;
        var remotes = GameObject.Find("Remotes") ?? new GameObject("Remotes");
        if (remotes.GetComponent<DestroyIfNoChildren>() is null) remotes.AddComponent<DestroyIfNoChildren>();
        var cube = EditorHost.CreatePrimitive();
        cube.transform.SetParent(remotes.transform, false);
        cube.name = "rc" + remotesCount.ToString("0000", System.Globalization.CultureInfo.InvariantCulture) + " ";
        remotesCount++;
        var r = cube.GetComponent<MeshRenderer>()!;
        r.sharedMaterials = Array.Empty<Material?>();
        cube.GetComponent<BoxCollider>()!.isTrigger = true;
        var rc = cube.AddComponent<RemoteControl>();
        remoteControl = rc;
        rc.controller = gameObject;
        rc.remotesParent = remotes;
    }

    public bool IsRemoteControlActive() => authoring && Present(remoteControl) && remoteControl!.isActive;

    public void SetRemoteControl(RemoteControl rc) { if (authoring) remoteControl = rc; }

    public void SelectRemoteControl(GameObject? sender) { }

    // ---- the level root ----

    public GameObject? GetLevelParent()
    {
        if (!authoring) return null;
        if (Present(levelParent)) return levelParent;
        levelParent = GameObject.Find("LEVEL");
        if (levelParent is not null) return levelParent;
        levelParent = new GameObject("LEVEL");
        levelParent.AddComponent<LevelController>();
        levelParent.AddComponent<DestroyIfNoChildren>();
        return levelParent;
    }

    public void AssureParenting()
    {
        if (!authoring) return;
        var level = GetLevelParent();
        if (level is not null && transform.parent != level.transform) transform.SetParent(level.transform, true);
    }

    // ---- layout ----

    public void Setup() { if (authoring) SetupInEditor(); }

    /// <summary>Keeps the piece under the level root and lays it out again when its level values changed.</summary>
    protected virtual void SetupInEditor()
    {
        AssureParenting();
        editPiece?.Sync(this);
    }

    /// <summary>Texture coordinates are tiled by the layout itself; kinds keep the operation for tools.</summary>
    public void SetupUVs() { }

    // ---- copies between pieces ----

    /// <summary>The base copy: this handle takes rc's scene-graph parent, position (its displacement follows),
    /// rotation and scale; a piece without a handle makes one first.</summary>
    protected virtual void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyHandle(rc);

    protected void CopyHandle(RemoteControl rc)
    {
        if (!Present(rc)) return;
        if (!Present(remoteControl)) EditorHost.SendMessage(gameObject, "SetupRemoteControl");
        if (!Present(remoteControl)) return;
        var own = remoteControl!;
        own.transform.SetParent(rc.transform.parent, true);
        own.SetPosition(rc.transform.position);
        own.transform.rotation = rc.transform.rotation;
        own.transform.localScale = rc.transform.localScale;
    }

    public void CopyParentingFromRemoteControl(RemoteControl rc)
    {
        if (!authoring || !Present(rc)) return;
        if (!Present(remoteControl)) EditorHost.SendMessage(gameObject, "SetupRemoteControl");
        if (!Present(remoteControl)) return;
        var own = remoteControl!;
        own.SetPlacementParent(Present(rc.placementParent) ? rc.placementParent : null);
        (own.alignX, own.alignY, own.alignZ) = (rc.alignX, rc.alignY, rc.alignZ);
        (own.alignXOffset, own.alignYOffset, own.alignZOffset) = (rc.alignXOffset, rc.alignYOffset, rc.alignZOffset);
    }
}
