using System.Numerics;
using System.Reflection;
using Rollpath.Engine;
using Rollpath.Engine.Editor;

namespace Rollpath.Game;

/// <summary>
/// Markers of the edited level: a checkpoint's spawn marker and a shuttle's start and finish markers are marker
/// pieces with handles of their own, hanging on their piece's handle. A new piece chains them as a designer would
/// (the spawn marker centred on the checkpoint's box at its own height; a shuttle's platform and finish one and two
/// lengths after its start marker); a piece read from a file keeps its markers where the file has them.
/// </summary>
public static class EditorMarkers
{
    /// <summary>The checkpoint's spawn marker (the piece's own one, else a new one from the template or empty),
    /// bound to the checkpoint's handle, with its handle made and chained.</summary>
    public static ControllerCheckPointSpawn? MakeSpawnMarker(GameObject piece, RemoteControl rc, Template? prefab)
    {
        var cp = piece.GetComponent<ControllerCheckPoint>();
        var go = cp?.spawnPoint is { } sp && sp.IsAlive() ? sp : null;
        if (go is null)
        {
            go = prefab?.Instantiate(piece.transform) ?? new GameObject("spawn");
            go.transform.SetParent(piece.transform, false);
            go.transform.localPosition = new Vector3(0, 0.5415f, 0);
            if (cp is not null) cp.spawnPoint = go;
        }
        var marker = go.GetComponent<ControllerCheckPointSpawn>() ?? go.AddComponent<ControllerCheckPointSpawn>();
        marker.platformRC = rc;
        marker.SetupRemoteControl();
        if (marker.remoteControl is { } mrc && mrc.IsAlive())
        {
            mrc.SetPlacementParent(rc);
            // centred on the checkpoint's box; its height stays the marker's own, since a checkpoint stands on its
            // pad at its origin (its handle's box reaches below the pad)
            if (!FromFile(piece)) (mrc.alignX, mrc.alignY, mrc.alignZ) = (BoxAlignment.Center, BoxAlignment.None, BoxAlignment.Center);
        }
        return marker;
    }

    static bool FromFile(GameObject piece) => piece.GetComponent<EditorPiece>()?.fromFile ?? false;

    /// <summary>A shuttle's start or finish marker bound to the panel's platform handle, with its handle made.</summary>
    public static T? MakeMobileMarker<T>(Component panel, string which, Template? prefab) where T : ControllerGeneric
    {
        var rc = panel.GetComponent<RemoteControl>();
        if (rc?.controller is not { } piece || !piece.IsAlive()) return null;
        var field = piece.GetComponent<ControllerGeneric>()?.GetType().GetField(which == "Start" ? "start" : "finish", BindingFlags.Instance | BindingFlags.Public);
        var owner = piece.GetComponent<ControllerGeneric>();
        var go = field?.GetValue(owner) as GameObject;
        if (go is null || !go.IsAlive())
        {
            go = prefab?.Instantiate(piece.transform) ?? new GameObject(which);
            go.transform.SetParent(piece.transform, false);
            field?.SetValue(owner, go);
        }
        go.SetActive(true);
        var marker = go.GetComponent<T>() ?? go.AddComponent<T>();
        SetPlatform(marker, rc);
        marker.SetupRemoteControl();
        return marker;
    }

    static void SetPlatform(ControllerGeneric marker, RemoteControl rc)
    {
        if (marker is ControllerPlatformMobileTarget t) t.platformRC = rc;
        else if (marker is ControllerPlatformMobileSlopeTarget s) s.platformRC = rc;
        else if (marker is ControllerCheckPointSpawn c) c.platformRC = rc;
    }

    public static void MoveMarker(ControllerGeneric? marker, Vector3 pos)
    {
        if (marker is not null && marker.IsAlive() && marker.remoteControl is { } h && h.IsAlive()) h.SetPosition(pos);
    }

    /// <summary>A shuttle's end that is not set yet takes the live marker.</summary>
    internal static void LinkEnd(ref GameObject? end, ControllerGeneric? marker)
    {
        if ((end is null || !end.IsAlive()) && marker is not null && marker.IsAlive()) end = marker.gameObject;
    }

    /// <summary>A new shuttle's handle: its panel, the panel's start and finish markers, and the chain.</summary>
    internal static void SetUpShuttle<TPanel>(ControllerGeneric piece, RemoteControl rc, Template? startPrefab, Template? finishPrefab)
        where TPanel : Component, IShuttlePanel
    {
        var panel = rc.GetComponent<TPanel>() ?? rc.gameObject.AddComponent<TPanel>();
        panel.SetupControllerStart(startPrefab);
        panel.SetupControllerFinish(finishPrefab);
        ChainShuttle(rc, panel.startMarker, panel.finishMarker, piece.editPiece?.piece?.F("length") ?? rc.transform.localScale.Z);
    }

    /// <summary>The chain of a shuttle's handles: the start marker anchors it; a piece from a file hangs its
    /// markers on the platform's handle instead, where they are.</summary>
    public static void ChainShuttle(RemoteControl platform, ControllerGeneric? start, ControllerGeneric? finish, float length)
    {
        var s = start?.remoteControl;
        var f = finish?.remoteControl;
        if (s is null || !s.IsAlive() || f is null || !f.IsAlive()) return;
        var piece = platform.controller;
        if (piece is not null && FromFile(piece))
        {
            s.SetPlacementParent(platform);
            f.SetPlacementParent(platform);
            return;
        }
        // the start marker anchors the chain: it hangs on nothing (its handle was made hanging on the platform)
        s.SetPlacementParent(null);
        s.SetPosition(platform.transform.position + new Vector3(0, 0, -1) * length);
        platform.SetPlacementParent(s);
        (platform.alignX, platform.alignY, platform.alignZ) = (BoxAlignment.Center, BoxAlignment.RightIn, BoxAlignment.RightOut);
        f.SetPlacementParent(s);
        (f.alignX, f.alignY, f.alignZ) = (BoxAlignment.Center, BoxAlignment.RightIn, BoxAlignment.RightOut);
        f.alignZOffset = length;
    }

    /// <summary>A marker whose platform handle is not bound yet takes its piece's handle (the piece makes one
    /// when it has none); false when the marker belongs to no piece.</summary>
    internal static RemoteControl? PlatformOf(ControllerGeneric marker)
    {
        var parent = marker.transform.parent;
        var piece = parent?.GetComponent<ControllerGeneric>();
        if (piece is null || !piece.IsAlive()) return null;
        piece.SetupRemoteControl();
        return piece.remoteControl is { } h && h.IsAlive() ? h : null;
    }
}

/// <summary>Common step of the markers: removal without their platform handle, a not deletable, not
/// duplicable handle hanging on it.</summary>
internal static class MarkerStep
{
    public static bool Guard(ControllerGeneric marker, ref RemoteControl? platformRC)
    {
        if (platformRC is not null)
        {
            if (platformRC.IsAlive()) return true;
        }
        else if (EditorMarkers.PlatformOf(marker) is { } rc)
        {
            // a marker of a piece read from a file: it hangs on its piece's handle
            platformRC ??= rc;
            if (marker.remoteControl is { } own && own.IsAlive() && own.placementParent is null) own.SetPlacementParent(rc);
            return true;
        }
        EngineObject.DestroyImmediate(marker.gameObject);
        return false;
    }

    public static void AfterHandle(RemoteControl own, RemoteControl? platformRC)
    {
        own.destroyable = false;
        own.duplicable = false;
        if (platformRC is not null && platformRC.IsAlive() && own.placementParent is null && own.transform.parent != platformRC.transform)
            own.SetPlacementParent(platformRC);
    }
}

public partial class ControllerCheckPointSpawn
{
    protected override bool EditGuard() => MarkerStep.Guard(this, ref platformRC);

    protected override void AfterHandleMade(RemoteControl rc) => MarkerStep.AfterHandle(rc, platformRC);

    /// <summary>The marker lives in its checkpoint: it is not moved under the level root.</summary>
    protected override void SetupInEditor() { }
}

public partial class ControllerPlatformMobileTarget
{
    protected override bool EditGuard() => MarkerStep.Guard(this, ref platformRC);

    protected override void AfterHandleMade(RemoteControl rc) => MarkerStep.AfterHandle(rc, platformRC);

    protected override void AuthoringUpdate() => MobileMarkerStep.Step(this);

    protected override void SetupInEditor() { }
}

public partial class ControllerPlatformMobileSlopeTarget
{
    protected override bool EditGuard() => MarkerStep.Guard(this, ref platformRC);

    protected override void AfterHandleMade(RemoteControl rc) => MarkerStep.AfterHandle(rc, platformRC);

    protected override void AuthoringUpdate() => MobileMarkerStep.Step(this);

    protected override void SetupInEditor() { }
}

internal static class MobileMarkerStep
{
    /// <summary>A shuttle marker has the platform's footprint and turn; only its place is the designer's.</summary>
    public static void Step(ControllerGeneric marker)
    {
        if (!marker.RunEditGuard()) return;
        var platformRC = marker switch
        {
            ControllerPlatformMobileTarget t => t.platformRC,
            ControllerPlatformMobileSlopeTarget s => s.platformRC,
            _ => null,
        };
        marker.SetupRemoteControl();
        var rc = marker.remoteControl;
        if (rc is null || !rc.IsAlive() || platformRC is null || !platformRC.IsAlive() || !rc.isActive) return;
        if (!ControllerGeneric.Near(rc.transform.rotation, platformRC.transform.rotation)) rc.transform.rotation = platformRC.transform.rotation;
        if (rc.transform.localScale != platformRC.transform.localScale) rc.transform.localScale = platformRC.transform.localScale;
        if (!ControllerGeneric.Near(marker.transform.position, rc.transform.position)) marker.transform.position = rc.transform.position;
        if (!ControllerGeneric.Near(marker.transform.rotation, rc.transform.rotation)) marker.transform.rotation = rc.transform.rotation;
    }
}

// ---- pieces with markers ----

public partial class ControllerCheckPoint
{
    public Template? controllerSpawnPrefab;

    protected override void SetupInEditor()
    {
        base.SetupInEditor();
        if (IsAlive()) SetNames();
    }

    protected override void AfterHandleMade(RemoteControl rc)
    {
        var panel = rc.GetComponent<PresetsCheckPoint>() ?? rc.gameObject.AddComponent<PresetsCheckPoint>();
        panel.SetupControllerSpawn(controllerSpawnPrefab);
    }

    protected override void CopyFromRemoteControlInEditor(RemoteControl rc)
    {
        base.CopyFromRemoteControlInEditor(rc);
        CopyParentingFromRemoteControl(rc);
        var other = rc.GetComponent<PresetsCheckPoint>();
        var own = remoteControl?.GetComponent<PresetsCheckPoint>();
        var marker = own?.controllerSpawn?.remoteControl;
        if (other?.controllerSpawn is not { } source || !source.IsAlive() || marker is null || !marker.IsAlive()) return;
        marker.alignX = marker.alignY = marker.alignZ = BoxAlignment.None;
        marker.SetPosition(source.transform.position);
        marker.transform.rotation = source.transform.rotation;
    }
}

public partial class ControllerPlatformMobile
{
    public Template? controllerStartPrefab, controllerFinishPrefab;

    protected override void AfterHandleMade(RemoteControl rc) =>
        EditorMarkers.SetUpShuttle<PresetsPlatformMobile>(this, rc, controllerStartPrefab, controllerFinishPrefab);

    protected override void CopyFromRemoteControlInEditor(RemoteControl rc) => ShuttleCopy.Copy<PresetsPlatformMobile>(this, rc);
}

public partial class ControllerPlatformMobileSlope
{
    public Template? controllerStartPrefab, controllerFinishPrefab;

    protected override void AfterHandleMade(RemoteControl rc) =>
        EditorMarkers.SetUpShuttle<PresetsPlatformMobileSlope>(this, rc, controllerStartPrefab, controllerFinishPrefab);

    protected override void CopyFromRemoteControlInEditor(RemoteControl rc)
    {
        ShuttleCopy.Copy<PresetsPlatformMobileSlope>(this, rc);
        var ownPanel = remoteControl?.GetComponent<PresetsPlatformMobileSlope>();
        var sourcePanel = rc.GetComponent<PresetsPlatformMobileSlope>();
        if (ownPanel is null || sourcePanel is null) return;
        (ownPanel.lockHeight, ownPanel.lockLenght, ownPanel.angle) = (sourcePanel.lockHeight, sourcePanel.lockLenght, sourcePanel.angle);
    }
}

/// <summary>The copy of a shuttle onto another: pose, values, and the source's chain with its links to the
/// source's own start marker redirected to this shuttle's start marker.</summary>
internal static class ShuttleCopy
{
    public static void Copy<TPanel>(ControllerGeneric own, RemoteControl rc) where TPanel : Component, IShuttlePanel
    {
        if (rc is null || !rc.IsAlive()) return;
        var source = rc.controller?.GetComponent(own.GetType()) as ControllerGeneric;
        var ownPanel = own.remoteControl?.GetComponent<TPanel>();
        var sourcePanel = rc.GetComponent<TPanel>();
        if (source is null || ownPanel is null || sourcePanel is null) return; // no shuttle with markers: nothing is copied
        var osh = ownPanel.startMarker?.remoteControl; var ofh = ownPanel.finishMarker?.remoteControl;
        var ssh = sourcePanel.startMarker?.remoteControl; var sfh = sourcePanel.finishMarker?.remoteControl;
        var oh = own.remoteControl!;
        if (osh is null || ofh is null || ssh is null || sfh is null) return;
        // base copy of the handle
        oh.transform.SetParent(rc.transform.parent, true);
        oh.SetPosition(rc.transform.position);
        oh.transform.rotation = rc.transform.rotation;
        oh.transform.localScale = rc.transform.localScale;

        oh.alignX = oh.alignY = oh.alignZ = BoxAlignment.None;
        ofh.alignX = ofh.alignY = ofh.alignZ = BoxAlignment.None;
        var startObj = Field<GameObject>(source, "start");
        var finishObj = Field<GameObject>(source, "finish");
        if (startObj is not null && startObj.IsAlive()) EditorMarkers.MoveMarker(ownPanel.startMarker, startObj.transform.position);
        if (finishObj is not null && finishObj.IsAlive()) EditorMarkers.MoveMarker(ownPanel.finishMarker, finishObj.transform.position);
        oh.SetPosition(rc.transform.position);
        osh.SetPlacementParent(ssh.placementParent);
        CopyAlign(osh, ssh);
        oh.SetPlacementParent(ReferenceEquals(rc.placementParent, ssh) ? osh : rc.placementParent);
        CopyAlign(oh, rc);
        ofh.SetPlacementParent(ReferenceEquals(sfh.placementParent, ssh) ? osh : sfh.placementParent);
        CopyAlign(ofh, sfh);
        foreach (var f in new[] { "startDelay", "speed", "pause", "unghiRampa" })
        {
            var fi = own.GetType().GetField(f, BindingFlags.Instance | BindingFlags.Public);
            if (fi is not null) fi.SetValue(own, fi.GetValue(source));
        }
    }

    static T? Field<T>(object o, string name) where T : class =>
        o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public)?.GetValue(o) as T;

    static void CopyAlign(RemoteControl to, RemoteControl from)
    {
        (to.alignX, to.alignY, to.alignZ) = (from.alignX, from.alignY, from.alignZ);
        (to.alignXOffset, to.alignYOffset, to.alignZOffset) = (from.alignXOffset, from.alignYOffset, from.alignZOffset);
    }
}

public partial class ControllerLevelFinishActivator
{
    /// <summary>A finish button hangs on its finish's handle, so it comes along when the finish is moved.</summary>
    protected override void AfterHandleMade(RemoteControl rc)
    {
        var owner = GetComponent<EditorPiece>()?.owner;
        if (owner is null || !owner.IsAlive()) return;
        var finish = owner.GetComponent<ControllerGeneric>();
        finish?.SetupRemoteControl();
        if (finish?.remoteControl is { } f && f.IsAlive()) rc.SetPlacementParent(f);
    }
}

public partial class ControllerCheckpointInstant
{
    protected override void SetupInEditor()
    {
        base.SetupInEditor();
        if (IsAlive()) SetNames();
    }
}
