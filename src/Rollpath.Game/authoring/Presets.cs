/*
 * Keeps the designer's values on a placement handle and writes them into the piece controller
 * found through that handle's RemoteControl. In each authoring frame LateUpdate runs PanelRefresh,
 * which binds, bounds the fields and pushes them. Values flow from controller to panel only at the
 * moment of binding; from then on the panel overwrites the controller on each refresh. A concrete
 * panel supplies CopyIn and Push for its controller type, and Bound where its fields have limits.
 * The checkpoint and shuttle panels replace the refresh with their own, which also connects marker
 * objects.
 */
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.Editor;

namespace Rollpath.Game;

/// <summary>
/// The common pattern of the preset panels: a component on a piece's placement handle that mirrors the piece
/// controller's behaviour values. After every editor frame (never in play or in a build) it binds to the
/// controller of its kind through the handle on first use and copies the controller's values in, then bounds its
/// own fields and pushes them into the controller, which lays the piece out again on its next frame.
/// </summary>
[RunInEditMode]
public abstract class PresetPanel<T> : Component where T : ControllerGeneric
{
    /// <summary>
    /// Set by the binding step. The reference can outlive the object it names, so code tests bound
    /// and not just null.
    /// </summary>
    public T? controller;

    /// <summary>
    /// A destroyed controller counts as unbound, which makes the next Init look the piece up again.
    /// </summary>
    protected bool bound => controller is not null && controller.IsAlive();

    protected override void LateUpdate()
    {
        if (ControllerGeneric.authoring) PanelRefresh();
    }

    /// <summary>The refresh after every frame: bind on first use, bound the fields, push.</summary>
    protected virtual void PanelRefresh()
    {
        // Binding comes first, so values copied in on this frame are bounded and pushed within the
        // same pass.
        Init();
        SetValues();
    }

    /// <summary>Binds and copies the controller's values in, when the panel is not bound yet.</summary>
    public void Init()
    {
        // The early return while bound protects the designer's edits: copying in again would
        // replace them with the controller's values on every frame.
        if (!ControllerGeneric.authoring || bound) return;
        // Drops a reference to a destroyed controller, so a failed lookup below leaves the panel
        // plainly unbound.
        controller = null;
        var rc = GetComponent<RemoteControl>();
        var piece = rc?.controller;
        if (piece is null || !piece.IsAlive()) return;
        controller = piece.GetComponent<T>();
        // The piece may lack a controller of this kind; then nothing is copied, the fields keep
        // their values and the next refresh tries again.
        if (bound) CopyIn(controller!);
    }

    /// <summary>Bounds the fields and writes them into the bound controller.</summary>
    public void SetValues()
    {
        // Fields are bounded even while unbound, but the push needs a live controller. As it
        // repeats on every refresh, a value set directly on the controller lasts only until the
        // next one.
        if (!ControllerGeneric.authoring) return;
        Bound();
        if (bound) Push(controller!);
    }

    protected abstract void CopyIn(T c);
    /// <summary>
    /// Does nothing by default, so a panel that does not override it pushes its values as typed.
    /// </summary>
    protected virtual void Bound() { }
    protected abstract void Push(T c);

    /// <summary>Holds a field within bounds, writing the bounded value back; a change is logged.</summary>
    protected void Clamp(ref float field, float min, float max, string name)
    {
        // NaN and both infinities become the allowed value nearest zero, not the nearer limit:
        // within [-25, 25] an infinite speed turns into 0, and with a minimum of 0.1 the result is
        // 0.1.
        float v = float.IsFinite(field) ? Math.Clamp(field, min, max) : Math.Clamp(0f, min, max);
        // A value already in range leaves without a log line. Because the bounded value is written
        // back, a bad entry is reported once and not on each frame. NaN equals nothing, so it does
        // not slip out here.
        if (v == field) return;
        // The invariant culture keeps the decimal point the same on every machine.
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{GetType().Name} on \"{gameObject.name}\": {name} {field} is out of [{min}, {max}]; set to {v}"));
        field = v;
    }

    /// <summary>
    /// The upper limit is the largest finite float, so an infinite entry is still replaced, by the
    /// minimum when that is positive.
    /// </summary>
    protected void AtLeast(ref float field, float min, string name) => Clamp(ref field, min, float.MaxValue, name);

    /// <summary>A spawner's interval (at least 0.1 s) and its variation (at most 0.4 of the interval).</summary>
    protected void BoundTiming(ref float interval, ref float intervalVariation)
    {
        // The interval has to be settled first, since the variation's limit derives from it. An
        // interval of 0.05 becomes 0.1, and a variation of 0.2 is then cut to 0.04. Negative
        // finite variations pass unchanged.
        AtLeast(ref interval, 0.1f, "interval");
        Clamp(ref intervalVariation, float.MinValue, 0.4f * interval, "intervalVariation");
    }
}

public sealed class PresetsConveyor : PresetPanel<ControllerConveyor>
{
    public float speed;
    public bool haveEndBump;

    protected override void CopyIn(ControllerConveyor c) { speed = c.speed; haveEndBump = c.haveEndBump; }
    /// <summary>
    /// The sign is kept, so the range covers both directions: 30 becomes 25 and -30 becomes -25.
    /// </summary>
    protected override void Bound() => Clamp(ref speed, -25f, 25f, "speed");
    protected override void Push(ControllerConveyor c) { c.speed = speed; c.haveEndBump = haveEndBump; }
}

public sealed class PresetsPlatformBalance : PresetPanel<ControllerPlatformBalance>
{
    public bool includeNuts;
    public float unghiMaxim;
    public bool autoMovement;
    public float autoMovementSpeed;
    public float startDelay;

    protected override void CopyIn(ControllerPlatformBalance c)
    {
        includeNuts = c.includeNuts; unghiMaxim = c.unghiMaxim; autoMovement = c.autoMovement;
        autoMovementSpeed = c.autoMovementSpeed; startDelay = c.startDelay;
    }

    protected override void Push(ControllerPlatformBalance c)
    {
        c.includeNuts = includeNuts;
        c.unghiMaxim = unghiMaxim;
        c.autoMovement = autoMovement;
        // With automatic movement off, the speed and delay typed here stay on the panel and the
        // controller keeps its earlier ones. They reach it on the first push after the switch is
        // turned on.
        if (!autoMovement) return;
        c.autoMovementSpeed = autoMovementSpeed;
        c.startDelay = startDelay;
    }
}

public sealed class PresetsPlatformHinge : PresetPanel<ControllerPlatformHinge>
{
    /// <summary>
    /// The initial value matters only until binding, when the controller's length replaces it.
    /// </summary>
    public float platformLenght = 1f;
    public float platformAngle;

    protected override void CopyIn(ControllerPlatformHinge c) { platformLenght = c.platformLenght; platformAngle = c.platformAngle; }
    /// <summary>
    /// Only the length has a minimum; the angle is pushed as typed.
    /// </summary>
    protected override void Bound() => AtLeast(ref platformLenght, 0.1f, "platformLenght");
    protected override void Push(ControllerPlatformHinge c) { c.platformLenght = platformLenght; c.platformAngle = platformAngle; }
}

public sealed class PresetsPlatformTemporary : PresetPanel<ControllerPlatformTemporary>
{
    public float fadeTime = 2f;

    protected override void CopyIn(ControllerPlatformTemporary c) => fadeTime = c.fadeTime;
    /// <summary>
    /// Keeps the fade time above zero: an entry of 0 is raised to 0.1 and logged.
    /// </summary>
    protected override void Bound() => AtLeast(ref fadeTime, 0.1f, "fadeTime");
    protected override void Push(ControllerPlatformTemporary c) => c.fadeTime = fadeTime;
}

public sealed class PresetsPropeller : PresetPanel<ControllerPropeller>
{
    public float startAngle;
    public int bladesCount;
    public float bladeWidth;
    public float hubSize;
    public float maxAngle;
    public bool yoyoLoop;
    public float rotationSpeed;
    public float startDelay;

    protected override void CopyIn(ControllerPropeller c)
    {
        startAngle = c.startAngle; bladesCount = c.bladesCount; bladeWidth = c.bladeWidth; hubSize = c.hubSize;
        maxAngle = c.maxAngle; yoyoLoop = c.yoyoLoop; rotationSpeed = c.rotationSpeed; startDelay = c.startDelay;
    }

    /// <summary>
    /// The whole set is written on every push, whatever yoyoLoop says, and without bounds from this
    /// panel.
    /// </summary>
    protected override void Push(ControllerPropeller c)
    {
        c.startAngle = startAngle; c.bladesCount = bladesCount; c.bladeWidth = bladeWidth; c.hubSize = hubSize;
        c.maxAngle = maxAngle; c.yoyoLoop = yoyoLoop; c.rotationSpeed = rotationSpeed; c.startDelay = startDelay;
    }
}

public sealed class PresetsPushBox : PresetPanel<ControllerPushBox>
{
    /// <summary>
    /// There is nothing to mirror, but the base class demands both methods; the panel still binds
    /// its controller like the others.
    /// </summary>
    protected override void CopyIn(ControllerPushBox c) { }
    protected override void Push(ControllerPushBox c) { }
}

public sealed class PresetsRoller : PresetPanel<ControllerRoller>
{
    public bool includeNuts;
    public float maxAngle;
    public bool yoyoLoop;
    public float rotationSpeed;
    public float startDelay;
    public bool isElliptical;

    protected override void CopyIn(ControllerRoller c)
    {
        includeNuts = c.includeNuts; maxAngle = c.maxAngle; yoyoLoop = c.yoyoLoop; rotationSpeed = c.rotationSpeed;
        startDelay = c.startDelay; isElliptical = c.isElliptical;
    }

    protected override void Push(ControllerRoller c)
    {
        c.includeNuts = includeNuts; c.maxAngle = maxAngle; c.yoyoLoop = yoyoLoop; c.rotationSpeed = rotationSpeed;
        // The delay goes across only while yoyoLoop is on; otherwise the controller keeps the one
        // it has.
        if (yoyoLoop) c.startDelay = startDelay;
        c.isElliptical = isElliptical;
    }
}

public sealed class PresetsTrampoline : PresetPanel<ControllerTrampoline>
{
    public float force = 20f;

    protected override void CopyIn(ControllerTrampoline c) => force = c.force;
    /// <summary>
    /// The force passes as typed, since this panel sets no bounds.
    /// </summary>
    protected override void Push(ControllerTrampoline c) => c.force = force;
}

public sealed class PresetsCameraView : PresetPanel<ControllerCameraView>
{
    public CameraHorizontalFollowMode viewType = CameraHorizontalFollowMode.normal;

    /// <summary>
    /// Binding replaces the initial normal mode with the one the controller holds.
    /// </summary>
    protected override void CopyIn(ControllerCameraView c) => viewType = c.viewType;
    protected override void Push(ControllerCameraView c) => c.viewType = viewType;
}

public sealed class PresetsRollingBallSpawner : PresetPanel<ControllerRollingBallSpawner>
{
    public float delay;
    public float interval = 1f;
    public float intervalVariation;
    public float fallDistance = 100f;

    protected override void CopyIn(ControllerRollingBallSpawner c)
    {
        delay = c.delay; interval = c.interval; intervalVariation = c.intervalVariation; fallDistance = c.fallDistance;
    }

    /// <summary>
    /// Only the two timing values are bounded; delay and fallDistance go to the controller as
    /// typed.
    /// </summary>
    protected override void Bound() => BoundTiming(ref interval, ref intervalVariation);

    protected override void Push(ControllerRollingBallSpawner c)
    {
        c.delay = delay; c.interval = interval; c.intervalVariation = intervalVariation; c.fallDistance = fallDistance;
    }
}

/// <summary>The two bullet spawners' panel: the same values and bounds on either controller.</summary>
public abstract class BulletSpawnerPanel<T> : PresetPanel<T> where T : ControllerGeneric
{
    public float bulletSpeed = 1f;
    public float delay;
    public float interval = 1f;
    public float intervalVariation;

    protected override void Bound()
    {
        // Both spawner kinds get the same limits from here, so a change to them affects both
        // panels.
        BoundTiming(ref interval, ref intervalVariation);
        AtLeast(ref bulletSpeed, 0.1f, "bulletSpeed");
    }
}

public sealed class PresetsBulletBallSpawner : BulletSpawnerPanel<ControllerBulletBallSpawner>
{
    /// <summary>
    /// The shared base knows its controller only as a ControllerGeneric, so the copying sits in the
    /// class that names the concrete type. A new shared field needs lines in both bullet panels.
    /// </summary>
    protected override void CopyIn(ControllerBulletBallSpawner c)
    {
        bulletSpeed = c.bulletSpeed; delay = c.delay; interval = c.interval; intervalVariation = c.intervalVariation;
    }

    protected override void Push(ControllerBulletBallSpawner c)
    {
        c.bulletSpeed = bulletSpeed; c.delay = delay; c.interval = interval; c.intervalVariation = intervalVariation;
    }
}

public sealed class PresetsBulletBallSpawner2 : BulletSpawnerPanel<ControllerBulletBallSpawner2>
{
    protected override void CopyIn(ControllerBulletBallSpawner2 c)
    {
        bulletSpeed = c.bulletSpeed; delay = c.delay; interval = c.interval; intervalVariation = c.intervalVariation;
    }

    protected override void Push(ControllerBulletBallSpawner2 c)
    {
        // Runs after the base's Bound in the same refresh, so the interval and bullet speed
        // written here already meet their minimums.
        c.bulletSpeed = bulletSpeed; c.delay = delay; c.interval = interval; c.intervalVariation = intervalVariation;
    }
}

/// <summary>The checkpoint's panel: no values; it links the checkpoint's spawn point to its spawn marker.</summary>
public sealed class PresetsCheckPoint : PresetPanel<ControllerCheckPoint>
{
    /// <summary>
    /// The marker whose game object can become the checkpoint's spawn point; set by
    /// SetupControllerSpawn.
    /// </summary>
    public ControllerCheckPointSpawn? controllerSpawn;

    /// <summary>
    /// Replaces the usual bind, bound and push pass, as there are no values to carry.
    /// </summary>
    protected override void PanelRefresh() => Refresh();

    public void Refresh()
    {
        if (!ControllerGeneric.authoring) return;
        // The same lookup as in Init, without the copying step.
        if (!bound)
        {
            controller = null;
            var piece = GetComponent<RemoteControl>()?.controller;
            if (piece is not null && piece.IsAlive()) controller = piece.GetComponent<ControllerCheckPoint>();
        }
        if (!bound || controllerSpawn is null || !controllerSpawn.IsAlive()) return;
        // Fills the spawn point only when it is missing or destroyed, so one that is still alive
        // is kept even if it differs from this marker.
        if (controller!.spawnPoint is null || !controller.spawnPoint.IsAlive()) controller.spawnPoint = controllerSpawn.gameObject;
    }

    /// <summary>Makes the checkpoint's spawn marker (from the template when there is one) and binds it.</summary>
    public void SetupControllerSpawn(Template? prefab)
    {
        // Without a live piece behind the handle nothing is made and the current marker reference
        // stays.
        var rc = GetComponent<RemoteControl>();
        if (rc?.controller is not { } piece || !piece.IsAlive()) return;
        controllerSpawn = EditorMarkers.MakeSpawnMarker(piece, rc, prefab);
    }

    protected override void CopyIn(ControllerCheckPoint c) { }
    protected override void Push(ControllerCheckPoint c) { }
}

/// <summary>The shuttling platform's panel: its timing values and its start and finish markers.</summary>
public sealed class PresetsPlatformMobile : PresetPanel<ControllerPlatformMobile>, IShuttlePanel
{
    public ControllerPlatformMobileTarget? controllerStart;
    public ControllerPlatformMobileTarget? controllerFinish;
    public float startDelay;
    public float speed = 1f;
    public float pause;

    protected override void PanelRefresh() => Refresh();

    /// <summary>
    /// Public, so it repeats the authoring check that LateUpdate makes. Values are pushed before
    /// the ends are linked, and linking needs a bound controller.
    /// </summary>
    public void Refresh()
    {
        if (!ControllerGeneric.authoring) return;
        Init();
        SetValues();
        if (!bound) return;
        // The controller's field goes by reference, so the helper can write the link itself.
        EditorMarkers.LinkEnd(ref controller!.start, controllerStart);
        EditorMarkers.LinkEnd(ref controller.finish, controllerFinish);
    }

    /// <summary>
    /// Exposes the marker under the common base type, so flat and sloped shuttles can be handled
    /// through one interface despite their different marker types.
    /// </summary>
    ControllerGeneric? IShuttlePanel.startMarker => controllerStart;
    ControllerGeneric? IShuttlePanel.finishMarker => controllerFinish;

    /// <summary>
    /// The returned marker replaces the stored reference; the next Refresh passes it on to the
    /// controller's start.
    /// </summary>
    public void SetupControllerStart(Template? prefab) => controllerStart = EditorMarkers.MakeMobileMarker<ControllerPlatformMobileTarget>(this, "Start", prefab);
    public void SetupControllerFinish(Template? prefab) => controllerFinish = EditorMarkers.MakeMobileMarker<ControllerPlatformMobileTarget>(this, "Finish", prefab);

    public void SetPositionControllerStart(System.Numerics.Vector3 pos) => EditorMarkers.MoveMarker(controllerStart, pos);
    public void SetPositionControllerFinish(System.Numerics.Vector3 pos) => EditorMarkers.MoveMarker(controllerFinish, pos);

    protected override void CopyIn(ControllerPlatformMobile c) { startDelay = c.startDelay; speed = c.speed; pause = c.pause; }
    protected override void Push(ControllerPlatformMobile c) { c.startDelay = startDelay; c.speed = speed; c.pause = pause; }
}

/// <summary>A shuttle's panel: the start and finish markers it makes and keeps.</summary>
internal interface IShuttlePanel
{
    ControllerGeneric? startMarker { get; }
    ControllerGeneric? finishMarker { get; }
    void SetupControllerStart(Template? prefab);
    void SetupControllerFinish(Template? prefab);
}
