/*
 * Duplicates one piece's settings onto another through the two pieces' handles, using reflection
 * so that one routine serves many kinds. Each kind overrides CopyFromRemoteControlInEditor, which
 * in the base copies the handle only, and calls CopyPiece with a flag for panel values and the
 * names of its controller fields. CopyPiece settles handle and parenting first, then controller
 * fields, then panel fields, each stage relying on the one before. Field names are plain strings,
 * so renaming a field means changing the string here too.
 */
using System.Reflection;
using Rollpath.Engine;

namespace Rollpath.Game;

// Copies of one piece's handle onto another's (editor tools duplicate pieces with them): the handle's pose and
// scale, mostly its placement parent and alignments, and the kind's behaviour values.

public partial class ControllerGeneric
{
    /// <summary>The base copy, the parenting copy, then values: <paramref name="controllerFields"/> from the
    /// source's controller into this controller and this handle's panel; with <paramref name="panelValues"/> the
    /// source panel's value fields into this handle's panel (which pushes them at its next step).</summary>
    protected void CopyPiece(RemoteControl rc, bool panelValues, params string[] controllerFields)
    {
        if (!Present(rc)) return;
        // Goes first because it makes this piece's handle if there is none, and the panel looked
        // up below sits on that handle.
        CopyHandle(rc);
        // The placement parent is separate from the scene-graph parent just copied; a source
        // without one clears this handle's.
        CopyParentingFromRemoteControl(rc);
        // Looks for a controller of this piece's own runtime type. A source of another kind gives
        // null, so its handle is still copied but no controller fields are.
        var source = rc.controller is { } go && go.IsAlive() ? go.GetComponent(GetType()) : null;
        var ownPanel = Panel(remoteControl);
        if (source is not null)
            foreach (var name in controllerFields)
            {
                // Finds public instance fields, inherited ones included. A name that matches none
                // is skipped without an error.
                var f = GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public);
                if (f is null) continue;
                var v = f.GetValue(source);
                f.SetValue(this, v);
                // The panel must get the value too, or its next push would put its old one back on
                // the controller. With a source density of 2, the controller's density becomes 2,
                // and so does a panel field of that name if its type is identical.
                if (ownPanel?.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public) is { } pf && pf.FieldType == f.FieldType) pf.SetValue(ownPanel, v);
            }
        if (!panelValues) return;
        var sourcePanel = Panel(rc);
        // The loop below uses one type's field handles on both panels, which throws if the source
        // panel is of an unrelated type.
        if (ownPanel is null || sourcePanel is null || ownPanel.GetType() != sourcePanel.GetType()) return;
        // Runs before the copy, so whatever it writes to the copied fields is replaced by the
        // source's values.
        ownPanel.GetType().GetMethod("Init")?.Invoke(ownPanel, null);
        // Numbers, flags, enums, structs and strings are copied; references to other objects stay
        // this panel's own. Where a name was also in controllerFields, such as unghiRampa, the
        // source panel's value replaces the one written from the source controller.
        foreach (var f in ownPanel.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (f.Name != "controller" && (f.FieldType.IsValueType || f.FieldType == typeof(string))) f.SetValue(ownPanel, f.GetValue(sourcePanel));
    }

    /// <summary>
    /// A panel is recognised only by its type name's case-sensitive prefix, and the first match
    /// wins. Without a match the result is null and the panel copy is skipped.
    /// </summary>
    static Component? Panel(RemoteControl? rc) =>
        rc is null || !rc.IsAlive() ? null : rc.gameObject.GetComponents<Component>().FirstOrDefault(c => c.GetType().Name.StartsWith("Presets", StringComparison.Ordinal));
}

public partial class ControllerFloor { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerWall { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerDecoration { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerPipe { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerPushBox { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false, "density"); }
public partial class ControllerRamp { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false, "rampType"); }
public partial class ControllerLevelStart { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerLevelEnd { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerLevelFinishActivator { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerFixedSize { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerCheckpointInstant { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerCameraView { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false); }
public partial class ControllerConveyor { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, true); }
public partial class ControllerConveyorSlope { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, true, "unghiRampa"); }
public partial class ControllerPropeller { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, true); }
public partial class ControllerRoller { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, true); }
public partial class ControllerTrampoline { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, true); }
public partial class ControllerPlatformBalance { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, true); }
public partial class ControllerPlatformTemporary { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false, "fadeTime"); }
public partial class ControllerPlatformHinge { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false, "platformLenght", "platformAngle"); }
public partial class ControllerFloorSlope { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, true, "unghiRampa"); }
public partial class ControllerPipeSlope { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, true, "unghiRampa"); }
public partial class ControllerPipeCorner { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, true, "unghiRampa"); }
public partial class ControllerRollingBallSpawner { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false, "delay", "interval", "intervalVariation"); }
public partial class ControllerBulletBallSpawner { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false, "bulletSpeed", "delay", "interval", "intervalVariation"); }
public partial class ControllerBulletBallSpawner2 { protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => CopyPiece(rc, false, "bulletSpeed", "delay", "interval", "intervalVariation"); }
