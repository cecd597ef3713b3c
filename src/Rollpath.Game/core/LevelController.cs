using System.Collections;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Sits on a loaded level's root. Its start routine raises <see cref="LevelInPlaceEvent"/> at the end of the
/// level's first frame (the pieces bake), runs the combining pass once, enables the colliders the pass listed
/// and raises <see cref="LevelReadyEvent"/>. Every level event carries the level root; listeners compare it
/// with their own root.
/// </summary>
public partial class LevelController : Component
{
    public delegate void LevelEventHandler(Transform levelTransform);

    public static event LevelEventHandler? LevelInPlaceEvent;
    public static event LevelEventHandler? LevelReadyEvent;
    public static event LevelEventHandler? LevelFinishResetEvent;
    public static event LevelEventHandler? LevelFinishedBeforeEvent;
    public static event LevelEventHandler? LevelDestroyEvent;

    /// <summary>The combining pass has run on this level.</summary>
    public bool optimized;

    /// <summary>Colliders the combining pass created or kept; the start routine enables them.</summary>
    public List<Component> allColliders = new();

    /// <summary>Replaces the combining pass of the level pieces (tests); a replacement must leave every collider of
    /// <see cref="allColliders"/> disabled.</summary>
    public static Action<LevelController>? combiningPass;

    bool listening;

    protected override void Awake()
    {
        var fly = FindDirectChild(gameObject, "CameraFly");
        if (fly is not null)
        {
            Log.Info("TEMPORARY: destroy cameraFly object ... de acolo vin warnigurile de missing reference");
            Destroy(fly);
        }
    }

    protected override void Start()
    {
        EventManager.AfterWorldResetEvent += OnAfterWorldReset;
        listening = true;
    }

    protected override void OnDestroy()
    {
        FireLevelDestroy(transform);
        Physics.ReleaseStaticColliders(gameObject);
        if (listening) EventManager.AfterWorldResetEvent -= OnAfterWorldReset;
        listening = false;
    }

    void OnAfterWorldReset() => FireLevelFinishReset(transform);

    /// <summary>At the end of the current frame: in place, combining (once), colliders on, ready.</summary>
    public IEnumerator StartRoutine()
    {
        yield return new WaitForEndOfFrame();
        SetInPlace();
        if (!optimized) Optimize();
        Physics.ReleaseStaticColliders(gameObject);
        // a collider listed by an earlier pass may have gone with its object since
        foreach (var c in allColliders.ToArray())
            if (c is not null && c.IsAlive()) c.enabled = true;
        SetReady();
    }

    public void StartLevel() => StartCoroutine(StartRoutine());

    /// <summary>The one combining pass of the level (pieces/LevelController.Combine.cs).</summary>
    public void Optimize()
    {
        if (combiningPass is { } pass) pass(this);
        else CombineStaticGeometry();
        optimized = true;
    }

    public void SetInPlace() => FireLevelInPlace(transform);
    public void SetReady() => FireLevelReady(transform);

    public static void FireLevelInPlace(Transform levelTransform) => Raise(LevelInPlaceEvent, levelTransform, nameof(LevelInPlaceEvent));
    public static void FireLevelReady(Transform levelTransform) => Raise(LevelReadyEvent, levelTransform, nameof(LevelReadyEvent));
    public static void FireLevelFinishReset(Transform levelTransform) => Raise(LevelFinishResetEvent, levelTransform, nameof(LevelFinishResetEvent));
    public static void FireLevelFinishedBefore(Transform levelTransform) => Raise(LevelFinishedBeforeEvent, levelTransform, nameof(LevelFinishedBeforeEvent));
    public static void FireLevelDestroy(Transform levelTransform) => Raise(LevelDestroyEvent, levelTransform, nameof(LevelDestroyEvent));

    static void Raise(LevelEventHandler? e, Transform t, string what) => Events.Raise(e, h => h(t), what);

    public GameObject? GetStartObject() => FindStart(gameObject);
    public GameObject? GetFinishObject() => FindFinish(gameObject);

    /// <summary>Distance between the start and finish objects, or -1 when either is missing.</summary>
    public float GetLength()
    {
        var s = GetStartObject();
        var f = GetFinishObject();
        if (s is null || f is null) return -1f;
        return System.Numerics.Vector3.Distance(s.transform.position, f.transform.position);
    }

    public IEnumerator StartCounter(string message)
    {
        for (int i = 3; i >= 1; i--)
        {
            Log.Info(message + " in " + i);
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>The direct child named "Level Start", else "Level Start Old".</summary>
    internal static GameObject? FindStart(GameObject? level) =>
        FindDirectChild(level, "Level Start") ?? FindDirectChild(level, "Level Start Old");

    internal static GameObject? FindFinish(GameObject? level) => FindDirectChild(level, "Level Finish");

    internal static GameObject? FindDirectChild(GameObject? parent, string name)
    {
        if (parent is null || !parent.IsAlive()) return null;
        var t = parent.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (c.name == name && c.IsAlive()) return c;
        }
        return null;
    }

    internal static void ResetStatics()
    {
        LevelInPlaceEvent = null;
        LevelReadyEvent = null;
        LevelFinishResetEvent = null;
        LevelFinishedBeforeEvent = null;
        LevelDestroyEvent = null;
        combiningPass = null;
    }
}

/// <summary>Marker of a level's start object.</summary>
public class LevelStart : Component
{
    public GameObject? particles;
}

/// <summary>Marker placed in level templates; no behaviour.</summary>
public class FinishAnimationTrigger : Component { }
