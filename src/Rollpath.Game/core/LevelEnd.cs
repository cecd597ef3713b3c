using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;

namespace Rollpath.Game;

/// <summary>
/// The finish of a level, on its "Level Finish" object. It is open when every finish button next to it is on (or
/// it has none), and ends the run when the ball reaches its gate while the run is <c>Playing</c>.
/// </summary>
public partial class LevelEnd : Component
{
    public delegate void LevelEndEventHandler(object levelEnd);

    /// <summary>The ball reached an open finish while playing; the argument is the finish (this component).</summary>
    public static event LevelEndEventHandler? LevelEndEnterEvent;

    public static void FireLevelEndEnter(object levelEnd) => Events.Raise(LevelEndEnterEvent, h => h(levelEnd), nameof(LevelEndEnterEvent));

    /// <summary>The finish buttons found when the level became ready.</summary>
    public List<LevelFinishActivator> activators = new();
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool updateActiveState;
    [NonSerialized] bool subscribed;

    protected override void Awake()
    {
        LevelController.LevelReadyEvent += OnLevelReady;
        LevelController.LevelFinishResetEvent += OnLevelFinishReset;
        LevelFinishActivator.LevelFinishActivatorOnEvent += OnLevelFinishActivatorOn;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        LevelController.LevelReadyEvent -= OnLevelReady;
        LevelController.LevelFinishResetEvent -= OnLevelFinishReset;
        LevelFinishActivator.LevelFinishActivatorOnEvent -= OnLevelFinishActivatorOn;
        subscribed = false;
    }

    void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform != transform.root) return;
        var holder = transform.parent is { } p ? p.gameObject : gameObject;
        // a level started again (the map front end's menu) finds the same buttons: list them once
        activators.Clear();
        activators.AddRange(holder.GetComponentsInChildren<LevelFinishActivator>());
        updateActiveState = true;
    }

    void OnLevelFinishReset(Transform levelTransform) => updateActiveState = true;
    void OnLevelFinishActivatorOn(Transform levelTransform) => updateActiveState = true;

    protected override void Update()
    {
        if (updateActiveState) CheckActivators();
    }

    void CheckActivators()
    {
        updateActiveState = false;
        isActive = true;
        if (activators.Count == 0) return;
        foreach (var a in activators)
            if (a is not null && a.IsAlive() && !a.isActivated) { isActive = false; return; }
    }

    /// <summary>The gate's entry: while playing and open, the finish sound, <c>Playing</c> → <c>Finished</c>, the
    /// map front end's view camera moves back, <see cref="LevelEndEnterEvent"/>, and the spawn point goes to the
    /// next map's start when one is set.</summary>
    public void OnLevelEndTriggerEnter()
    {
        if (Game.gameState != GameState.Playing) return;
        if (!isActive)
        {
            Log.Info("LevelEnd -> isActive = " + isActive);
            return;
        }
        BallSeams.FindAudio()?.PlaySoundLevelFinish();
        Game.SetGameState(GameState.Finished);
        MoveViewCamera();
        FireLevelEndEnter(this);
        var next = GamePlay.Existing?.levelnext;
        var start = next is not null && next.IsAlive() ? next.start_Pos : null;
        if (start is not null && start.IsAlive()) SpawnPoint.SetPosition(start.position, false);
    }

    /// <summary>The gate's stay: while playing and open, the finish sound and <see cref="LevelEndEnterEvent"/>.</summary>
    public void OnLevelEndTriggerStay()
    {
        if (Game.gameState != GameState.Playing || !isActive) return;
        BallSeams.FindAudio()?.PlaySoundLevelFinish();
        FireLevelEndEnter(this);
    }

    /// <summary>The map front end's view camera: its local z to −15 over 1.5 s, where that camera exists.</summary>
    static void MoveViewCamera()
    {
        var view = GameUI.Existing?.camview;
        if (view is null || !view.IsAlive()) return;
        Tweening.To(() => view.localPosition.Z, z =>
        {
            var p = view.localPosition;
            view.localPosition = new Vector3(p.X, p.Y, z);
        }, -15f, 1.5f).SetTarget(view);
    }

    /// <summary>Switches every listed button on at once and re-checks.</summary>
    public void ActivateAllActivators()
    {
        foreach (var a in activators)
            if (a is not null && a.IsAlive()) a.ActivateInstant();
        CheckActivators();
    }

    internal static void ResetSessionEvents() => LevelEndEnterEvent = null;
}

/// <summary>A finish button: an object of one of the chosen layers switches it on.</summary>
public class LevelFinishActivator : Component
{
    public delegate void LevelFinishActivatorEventHandler(Transform levelTransform);

    /// <summary>A button finished switching on; the argument is its root transform.</summary>
    public static event LevelFinishActivatorEventHandler? LevelFinishActivatorOnEvent;

    public static void LevelFinishActivatorOn(Transform levelTransform) =>
        Events.Raise(LevelFinishActivatorOnEvent, h => h(levelTransform), nameof(LevelFinishActivatorOnEvent));

    const float PressTime = 0.2f;

    public LayerMask interactionLayer;
    public GameObject? buttonBody;
    public Material? materialActivated;
    public Material? materialDeactivated;
    public Vector3 activatedScale = new(1.4f, 1.4f, 0.75f);
    [NonSerialized] public bool isActivated;
    [NonSerialized] public bool isActive;
    [NonSerialized] public Collider? collider;
    [NonSerialized] public Vector3 initialMovingPartScale;
    [NonSerialized] Tween? press;
    [NonSerialized] bool subscribed;

    protected override void Awake()
    {
        collider = GetComponent<Collider>();
        LevelController.LevelReadyEvent += OnLevelReady;
        LevelController.LevelFinishedBeforeEvent += OnLevelFinishedBefore;
        EventManager.WorldResetEvent += OnWorldReset;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        LevelController.LevelReadyEvent -= OnLevelReady;
        LevelController.LevelFinishedBeforeEvent -= OnLevelFinishedBefore;
        EventManager.WorldResetEvent -= OnWorldReset;
        subscribed = false;
    }

    bool HasBody => buttonBody is not null && buttonBody.IsAlive();

    void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform != transform.root) return;
        isActive = true;
        if (HasBody) initialMovingPartScale = buttonBody!.transform.localScale;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || isActivated || !Utils.IsInLayerMask(other.gameObject, interactionLayer)) return;
        SwitchOn();
        if (HasBody)
        {
            press = buttonBody!.transform.TweenScale(activatedScale, PressTime).SetEase(Ease.Linear).OnComplete(() =>
            {
                press = null;
                SetMaterial(materialActivated);
                LevelFinishActivatorOn(transform.root);
            });
        }
        else LevelFinishActivatorOn(transform.root);
        var source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.spatialBlend = 1f;
        source.spread = 360f;
        BallSeams.FindAudio()?.PlaySoundGameButton(source);
    }

    void SwitchOn()
    {
        isActivated = true;
        if (collider is not null && collider.IsAlive()) collider.enabled = false;
    }

    /// <summary>Back to off; a press still animating stops, so the button neither ends pressed nor reports.</summary>
    void OnWorldReset()
    {
        StopPress();
        isActivated = false;
        if (collider is not null && collider.IsAlive()) collider.enabled = true;
        if (initialMovingPartScale != Vector3.Zero && HasBody) buttonBody!.transform.localScale = initialMovingPartScale;
        SetMaterial(materialDeactivated);
    }

    void OnLevelFinishedBefore(Transform levelTransform)
    {
        if (levelTransform != transform.root) return;
        ActivateInstant();
    }

    /// <summary>On at once, pressed look, without the event.</summary>
    public void ActivateInstant()
    {
        StopPress();
        SwitchOn();
        if (HasBody) buttonBody!.transform.localScale = activatedScale;
        SetMaterial(materialActivated);
    }

    public void Activate() => isActive = true;

    void StopPress()
    {
        press?.Kill();
        press = null;
    }

    void SetMaterial(Material? m)
    {
        if (!HasBody) return;
        var r = buttonBody!.GetComponent<Renderer>();
        if (r is not null) r.sharedMaterial = m;
    }

    internal static void ResetStatics() => LevelFinishActivatorOnEvent = null;
}

/// <summary>A part of the finish that turns 15 degrees about x when switched on and back when switched off.</summary>
public class LevelFinishActivatorPart : Component
{
    public Material? materialActivated;
    public Material? materialDeactivated;
    /// <summary>Degrees per second.</summary>
    public float speed = 180f;
    [NonSerialized] public Quaternion initRotation = Quaternion.Identity;
    [NonSerialized] public bool init = true;
    [NonSerialized] public bool activated;
    [NonSerialized] public bool dormant = true;
    [NonSerialized] public MeshRenderer? renderer;

    protected override void Start() => renderer = GetComponent<MeshRenderer>();

    public void ActivatePart() => Switch(true);
    public void DeactivatePart() => Switch(false);
    public void ActivatePartDelayed(float delay) => Invoke(nameof(ActivatePart), delay);

    void Switch(bool on)
    {
        if (init)
        {
            initRotation = transform.rotation;
            init = false;
        }
        dormant = false;
        activated = on;
    }

    protected override void Update()
    {
        if (init || dormant) return;
        var target = activated ? initRotation * MathEx.Euler(15f, 0f, 0f) : initRotation;
        var current = transform.rotation;
        if (Quaternion.Dot(current, target) <= 0.999999f)
            transform.rotation = MathEx.RotateTowards(current, target, speed * Time.deltaTime);
        else
        {
            if (renderer is not null && renderer.IsAlive()) renderer.sharedMaterial = activated ? materialActivated : materialDeactivated;
            dormant = true;
        }
    }
}

/// <summary>The finish gate's trigger volume: forwards the ball's entry and stay to the finish.</summary>
public class LevelGateTrigger : Component
{
    public LevelEnd? lvend;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null) Destroy(r);
    }

    /// <summary>The entry opens the finish whatever its buttons say.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!BallBehaviour.IsBallCollider(other)) return;
        if (lvend is null || !lvend.IsAlive()) return;
        lvend.isActive = true;
        lvend.OnLevelEndTriggerEnter();
    }

    /// <summary>The stay report goes to every finish on the gate's object and above it.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!BallBehaviour.IsBallCollider(other)) return;
        for (var t = transform; t is not null; t = t.parent)
            foreach (var end in t.GetComponents<LevelEnd>())
                if (end.IsAlive()) end.OnLevelEndTriggerStay();
    }
}
