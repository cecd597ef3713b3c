using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Base of every piece controller: the component on a piece's root whose children are the piece's parts.
/// Created in a running game, a controller listens to its level's in-place and ready events; at in-place it
/// bakes its piece once (<see cref="PrepareForGame"/>): fixed part names for the combining pass, parts moved
/// up out of the piece object, authored values handed to an element behaviour, and the piece object removed.
/// A piece that lacks an authored part logs one line and is left as it is.
/// The edit-time operations (placement handles, layout) run only while a level is authored in the editor and
/// return at once in a running game; the authoring tools fill their hooks.
/// </summary>
public partial class ControllerGeneric : Component
{
    /// <summary>Thickness of a floor slab (authoring geometry).</summary>
    public static float floorHeight = 0.5f;

    /// <summary>The piece's placement handle while authoring; may be missing.</summary>
    public RemoteControl? remoteControl;

    /// <summary>Counter of handles created while authoring.</summary>
    public static int remotesCount;

    public bool needsRefresh;

    /// <summary>Cached level root while authoring.</summary>
    public GameObject? levelParent;

    [NonSerialized] bool subscribed;
    [NonSerialized] bool baked;
    /// <summary>The level root of the in-place event being handled (for log lines).</summary>
    [NonSerialized] protected Transform? bakingLevel;

    /// <summary>True while a level is authored in the editor (editing, not playing).</summary>
    public static bool authoring => Rollpath.Engine.Engine.current?.inEditMode == true;

    protected override void Awake()
    {
        if (authoring) return;
        LevelController.LevelInPlaceEvent += HandleLevelInPlace;
        LevelController.LevelReadyEvent += HandleLevelReady;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        LevelController.LevelInPlaceEvent -= HandleLevelInPlace;
        LevelController.LevelReadyEvent -= HandleLevelReady;
        subscribed = false;
    }

    void HandleLevelInPlace(Transform levelTransform) => OnLevelInPlace(levelTransform);
    void HandleLevelReady(Transform levelTransform) => OnLevelReady(levelTransform);

    // ---- overridable operations ----

    /// <summary>Slot 1: the level whose root is <paramref name="levelTransform"/> is in place. Piece classes bake
    /// here when it is their own level.</summary>
    public virtual void OnLevelInPlace(Transform levelTransform) { }

    /// <summary>Slot 2: the level is ready.</summary>
    public virtual void OnLevelReady(Transform levelTransform) { }

    /// <summary>Slot 3 (edit time only): takes the piece's pose and size from a placement handle.</summary>
    public void CopyFromRemoteControl(RemoteControl rc) { if (authoring) CopyFromRemoteControlInEditor(rc); }

    // ---- bake helpers ----

    /// <summary>Bakes once, when <paramref name="levelTransform"/> is the root of this controller's own level.</summary>
    protected void BakeIfOwnLevel(Transform levelTransform)
    {
        if (baked || levelTransform != transform.root) return;
        baked = true;
        bakingLevel = levelTransform;
        PrepareForGame();
    }

    /// <summary>The bake; classes without one keep this empty operation.</summary>
    public virtual void PrepareForGame() { }

    /// <summary>True when every named part is set and alive; otherwise one log line naming the level, the piece
    /// and the missing parts, and false (the piece is then not baked).</summary>
    protected bool HasParts(params (string field, object? part)[] parts)
    {
        List<string>? missing = null;
        foreach (var (field, part) in parts)
        {
            bool ok = part switch
            {
                null => false,
                EngineObject e => e.IsAlive(),
                _ => true,
            };
            if (!ok) (missing ??= new List<string>()).Add("\"" + field + "\"");
        }
        if (missing is null) return true;
        var level = bakingLevel is not null && bakingLevel.IsAlive() ? bakingLevel.gameObject.name : transform.root.gameObject.name;
        Log.Error($"Level \"{level}\": piece \"{gameObject.name}\" ({GetType().Name}) has no part {string.Join(", ", missing)}; it is not baked");
        return false;
    }

    /// <summary>Entries of a part list, each named for the missing-part check.</summary>
    protected static IEnumerable<(string, object?)> Entries(string field, IReadOnlyList<GameObject?>? list)
    {
        if (list is null) { yield return (field, null); yield break; }
        for (int i = 0; i < list.Count; i++) yield return (field + "[" + i + "]", list[i]);
    }

    /// <summary>The default flattening: every child moves to this object's parent, keeping its world pose.</summary>
    protected void FlattenAll()
    {
        var up = transform.parent;
        while (transform.childCount > 0) transform.GetChild(0).SetParent(up, true);
    }

    /// <summary>Moves one part to this object's parent, keeping its world pose.</summary>
    protected void MoveUp(GameObject? part)
    {
        if (part is not null && part.IsAlive()) part.transform.SetParent(transform.parent, true);
    }

    protected static void MoveUnder(GameObject? part, GameObject? parent)
    {
        if (part is not null && part.IsAlive() && parent is not null && parent.IsAlive()) part.transform.SetParent(parent.transform, true);
    }

    protected static void Rename(GameObject? part, string name)
    {
        if (part is not null && part.IsAlive()) part.name = name;
    }

    /// <summary>Bake steps 4 and 5: "will_destroy_" + the name, then the piece object goes (at the end of the
    /// step while the game runs, so the combining pass still sees it; at once for an authoring tool).</summary>
    protected void RenameAndRemove()
    {
        gameObject.name = "will_destroy_" + gameObject.name;
        Remove(gameObject);
    }

    /// <summary>Removes an object or component: deferred in a running game, at once while authoring.</summary>
    protected static void Remove(EngineObject? o)
    {
        if (o is null || !o.IsAlive()) return;
        if (authoring) DestroyImmediate(o);
        else Destroy(o);
    }

    /// <summary>Clears the placement handle's link to this piece (bakes that keep their piece object).</summary>
    protected void ClearHandle()
    {
        if (remoteControl is not null && remoteControl.IsAlive()) remoteControl.controller = null;
    }

    /// <summary>Sets the engine's static flag of the parts when the state changes.</summary>
    protected bool ChangeStatic(ref bool staticState, bool newStaticState, params GameObject?[] parts)
    {
        if (newStaticState == staticState) return false;
        staticState = newStaticState;
        foreach (var p in parts)
            if (p is not null && p.IsAlive()) p.isStatic = newStaticState;
        return true;
    }

    // the edit-time operations are the authoring tools' half of this class (authoring/EditorControllerGeneric.cs)
}

/// <summary>A piece controller that bakes its piece when its own level is in place.</summary>
public abstract class BakedController : ControllerGeneric
{
    public override void OnLevelInPlace(Transform levelTransform)
    {
        base.OnLevelInPlace(levelTransform);
        BakeIfOwnLevel(levelTransform);
    }
}
