/*
 * Ties a climbing piece's slope angle to the size of its placement handle. On each authoring
 * refresh PresetSlopePanel gives the typed angle, the lock flags and the current scale to
 * AngleLocks, raises the result to the piece's minimum size, stores the state again and pushes the
 * angle into the controller. The concrete panels choose the slope rule, the thickness and whether
 * a recorded angle is shown first. The ramp panel stands apart: it derives its angle from the
 * scale and has no controller.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Editor;

namespace Rollpath.Game;

/// <summary>
/// The panels of the climbing pieces: they show the slope angle of the handle's size and let the designer type
/// one, keeping the locked length or height (<see cref="AngleLocks"/>); the angle goes to the controller's
/// recorded <c>unghiRampa</c>.
/// </summary>
public abstract class PresetSlopePanel<T> : PresetPanel<T>, IAngleLockPanel where T : ControllerGeneric
{
    bool IAngleLockPanel.lockLenght => lockLenght;
    bool IAngleLockPanel.lockHeight => lockHeight;
    /// <summary>
    /// Stores the two flags together; the handle is not resized until the next refresh acts on
    /// them.
    /// </summary>
    void IAngleLockPanel.SetLocks(bool length, bool height) => (lockLenght, lockHeight) = (length, height);

    public float angle;
    /// <summary>
    /// Each lock starts out different from its Old partner. These fields, the locked sizes and init
    /// are the memory of AngleLocks, which is rebuilt on every refresh, so they have to be stored
    /// back afterwards.
    /// </summary>
    public bool lockLenght = true;
    public bool lockHeight;
    public bool lockLenghtOld;
    public bool lockHeightOld = true;
    public float lockedHeight;
    public float lockedLenght;
    public bool init = true;

    protected abstract SlopeRule rule { get; }
    /// <summary>The slab thickness of the rule (the pipe's width for pipes).</summary>
    protected virtual float Thickness(Vector3 scale) => ControllerGeneric.floorHeight;
    /// <summary>The angle shown first: the controller's recorded one for the pieces that show it.</summary>
    protected virtual float? RecordedAngle(T c) => null;

    /// <summary>
    /// Calculates from the handle's present scale and does not change the angle field.
    /// </summary>
    public float GetAngle() => SlopeSolver.GetAngle(rule, transform.localScale, Thickness(transform.localScale));

    /// <summary>
    /// Writes only the handle's scale; the angle field is left to the next refresh.
    /// </summary>
    public void SeteazaUnghiPastrezaInaltimea(float unghi) =>
        transform.localScale = SlopeSolver.SeteazaUnghiPastrezaInaltimea(rule, transform.localScale, unghi, Thickness(transform.localScale));

    public void SeteazaUnghiPastreazaLungimea(float unghi) =>
        transform.localScale = SlopeSolver.SeteazaUnghiPastreazaLungimea(rule, transform.localScale, unghi, Thickness(transform.localScale));

    protected override void PanelRefresh()
    {
        Init();
        // Unlike the plain panels, nothing happens while unbound: the handle is not resized and no
        // fields are bounded.
        if (!bound) return;
        // Has to precede the lock step, as NaN or an infinity would otherwise be carried into the
        // handle's scale.
        if (!float.IsFinite(angle))
        {
            Log.Warning($"{GetType().Name} on \"{gameObject.name}\": angle {angle} is not a number; the angle of the size is used");
            angle = GetAngle();
        }
        var locks = new AngleLocks
        {
            angle = angle, lockLenght = lockLenght, lockHeight = lockHeight, lockLenghtOld = lockLenghtOld,
            lockHeightOld = lockHeightOld, lockedHeight = lockedHeight, lockedLenght = lockedLenght, init = init,
        };
        // The typed angle and old scale are kept to tell below whether the lock step changed them.
        float typed = angle;
        var scale = transform.localScale;
        // The recorded angle is offered only on the first refresh, while init is still set; later
        // the panel's own angle counts.
        var next = locks.Refresh(scale, rule, Thickness(scale), init ? RecordedAngle(controller!) : null);
        // Warns only when exactly one lock is on and this is not the first refresh, whose angle
        // may come from elsewhere. A typed 95 that comes back as 89 is reported.
        if ((lockLenght ^ lockHeight) && !init && typed != locks.angle)
            Log.Warning($"{GetType().Name} on \"{gameObject.name}\": angle {typed} is out of [1, 89]; set to {locks.angle}");
        // a size below the piece's minimums is raised, and the angle is the one of the raised size, so the handle,
        // the piece and the recorded angle agree
        if (EditorKinds.Of(typeof(T))?.name is { } kind && SlopeMinimums.Clamp(kind, next) is var raised && raised != next)
        {
            next = raised;
            // Thickness is taken again from the raised size, because a pipe's thickness is its
            // width and may just have grown.
            float reached = SlopeSolver.GetAngle(rule, next, Thickness(next));
            if (reached != locks.angle && (lockLenght ^ lockHeight))
                Log.Warning($"{GetType().Name} on \"{gameObject.name}\": angle {locks.angle} needs a size below the piece's minimum; set to {reached}");
            locks.angle = reached;
        }
        // Assigns the scale only when it changed.
        if (next != scale) transform.localScale = next;
        (angle, lockLenghtOld, lockHeightOld, lockedHeight, lockedLenght, init) =
            (locks.angle, locks.lockLenghtOld, locks.lockHeightOld, locks.lockedHeight, locks.lockedLenght, locks.init);
        // Comes last, since Push writes the angle field, which now holds the settled value.
        SetValues();
    }
}

public sealed class PresetsFloorSlope : PresetSlopePanel<ControllerFloorSlope>
{
    protected override SlopeRule rule => SlopeRule.Slab;
    /// <summary>
    /// Nothing is copied because the angle is worked out by the refresh; RecordedAngle is not
    /// overridden, so the recorded one is not offered either.
    /// </summary>
    protected override void CopyIn(ControllerFloorSlope c) { }
    protected override void Push(ControllerFloorSlope c) => c.unghiRampa = angle;
}

public sealed class PresetsConveyorSlope : PresetSlopePanel<ControllerConveyorSlope>
{
    public float speed;
    public bool haveEndBump;

    protected override SlopeRule rule => SlopeRule.Slab;
    protected override void CopyIn(ControllerConveyorSlope c) { speed = c.speed; haveEndBump = c.haveEndBump; }
    /// <summary>
    /// The belt's speed goes across as typed; this panel does not override Bound.
    /// </summary>
    protected override void Push(ControllerConveyorSlope c) { c.unghiRampa = angle; c.speed = speed; c.haveEndBump = haveEndBump; }
}

public sealed class PresetsPipeSlope : PresetSlopePanel<ControllerPipeSlope>
{
    protected override SlopeRule rule => SlopeRule.Slab;
    /// <summary>
    /// The width doubles as thickness: a handle 2 wide is solved with a thickness of 2.
    /// </summary>
    protected override float Thickness(Vector3 scale) => scale.X;
    /// <summary>
    /// Zero or less counts as no recorded angle, and null is passed to the lock step.
    /// </summary>
    protected override float? RecordedAngle(ControllerPipeSlope c) => c.unghiRampa > 0 ? c.unghiRampa : null;
    protected override void CopyIn(ControllerPipeSlope c) { }
    protected override void Push(ControllerPipeSlope c) => c.unghiRampa = angle;
}

public sealed class PresetsPipeCorner : PresetSlopePanel<ControllerPipeCorner>
{
    /// <summary>
    /// A corner is solved with the bend rule, while the other panels with locks use the slab rule.
    /// </summary>
    protected override SlopeRule rule => SlopeRule.Bend;
    protected override float Thickness(Vector3 scale) => scale.X;
    protected override float? RecordedAngle(ControllerPipeCorner c) => c.unghiRampa > 0 ? c.unghiRampa : null;
    protected override void CopyIn(ControllerPipeCorner c) { }
    protected override void Push(ControllerPipeCorner c) => c.unghiRampa = angle;
}

/// <summary>The jump ramp's panel: it only shows the ramp's angle.</summary>
[RunInEditMode]
public sealed class PresetsRamp : Component
{
    /// <summary>
    /// Output only: a typed value is overwritten by the next LateUpdate.
    /// </summary>
    public float angle;

    protected override void LateUpdate()
    {
        var s = transform.localScale;
        // Ramps are solved with a thickness of 0. There is no authoring check here, and only the
        // displayed field is written.
        angle = SlopeSolver.GetAngle(SlopeRule.Ramp, s, 0f);
    }

    public void SeteazaUnghiPastrezaInaltimea(float unghi) =>
        transform.localScale = SlopeSolver.SeteazaUnghiPastrezaInaltimea(SlopeRule.Ramp, transform.localScale, unghi, 0f);

    public void SeteazaUnghiPastreazaLungimea(float unghi) =>
        transform.localScale = SlopeSolver.SeteazaUnghiPastreazaLungimea(SlopeRule.Ramp, transform.localScale, unghi, 0f);
}

/// <summary>The shuttling sloped platform's panel: timing values, markers and the angle locks.</summary>
public sealed class PresetsPlatformMobileSlope : PresetSlopePanel<ControllerPlatformMobileSlope>, IShuttlePanel
{
    public ControllerPlatformMobileSlopeTarget? controllerStart;
    public ControllerPlatformMobileSlopeTarget? controllerFinish;
    public float startDelay;
    public float speed = 1f;
    public float pause;

    protected override SlopeRule rule => SlopeRule.Slab;
    protected override float? RecordedAngle(ControllerPlatformMobileSlope c) => c.unghiRampa > 0 ? c.unghiRampa : null;

    public void Refresh() => PanelRefresh();

    protected override void PanelRefresh()
    {
        // Checked before the base refresh, which could otherwise resize the handle of a bound
        // panel outside authoring.
        if (!ControllerGeneric.authoring) return;
        base.PanelRefresh();
        if (!bound) return;
        // Linking follows the base pass, so the controller already holds this refresh's angle and
        // timing.
        EditorMarkers.LinkEnd(ref controller!.start, controllerStart);
        EditorMarkers.LinkEnd(ref controller.finish, controllerFinish);
    }

    ControllerGeneric? IShuttlePanel.startMarker => controllerStart;
    ControllerGeneric? IShuttlePanel.finishMarker => controllerFinish;

    public void SetupControllerStart(Template? prefab) => controllerStart = EditorMarkers.MakeMobileMarker<ControllerPlatformMobileSlopeTarget>(this, "Start", prefab);
    public void SetupControllerFinish(Template? prefab) => controllerFinish = EditorMarkers.MakeMobileMarker<ControllerPlatformMobileSlopeTarget>(this, "Finish", prefab);

    public void SetPositionControllerStart(Vector3 pos) => EditorMarkers.MoveMarker(controllerStart, pos);
    public void SetPositionControllerFinish(Vector3 pos) => EditorMarkers.MoveMarker(controllerFinish, pos);

    /// <summary>
    /// The angle is absent here because it reaches the panel through RecordedAngle on the first
    /// refresh.
    /// </summary>
    protected override void CopyIn(ControllerPlatformMobileSlope c) { speed = c.speed; startDelay = c.startDelay; pause = c.pause; }
    protected override void Push(ControllerPlatformMobileSlope c) { c.unghiRampa = angle; c.speed = speed; c.startDelay = startDelay; c.pause = pause; }
}
