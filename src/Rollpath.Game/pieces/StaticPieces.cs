using System.Numerics;
using System.Globalization;
using Rollpath.Engine;

namespace Rollpath.Game;

// Controllers of the static pieces, the start and finish, the checkpoints, the camera views and the markers.
// Each bake gives the parts the names by which the combining pass finds them and moves them up out of the
// piece object, which then goes.

internal static class PieceNames
{
    public const string SlipperyTag = "slippery";

    /// <summary>"Slippery" when the piece object carries the slippery tag (the parts' own tags do not count).</summary>
    public static string SlipperySuffix(GameObject piece) => piece.CompareTag(SlipperyTag) ? "Slippery" : "";

    /// <summary>Two spaces and the number, or nothing for -1.</summary>
    public static string NumberSuffix(int n) => n == -1 ? "" : "  " + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Freezes every active bump surface of the piece so its authored bumps stay as they are.</summary>
    public static void FreezeBumps(GameObject piece)
    {
        foreach (var s in piece.GetComponentsInChildren<BumpySurface>()) s.FreezeBumps();
    }
}

/// <summary>A floor slab.</summary>
public partial class ControllerFloor : BakedController
{
    public GameObject? cub;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("cub", cub))) return;
        PieceNames.FreezeBumps(gameObject);
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames() => Rename(cub, "FloorBlock" + PieceNames.SlipperySuffix(gameObject));
    public void SetParenting() => FlattenAll();
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, cub);
}

/// <summary>A sloped floor: the slab and its four wedges.</summary>
public partial class ControllerFloorSlope : BakedController
{
    public GameObject? cub, prisma1, prisma2, prisma3, prisma4;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("cub", cub), ("prisma1", prisma1), ("prisma2", prisma2), ("prisma3", prisma3), ("prisma4", prisma4))) return;
        PieceNames.FreezeBumps(gameObject);
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames()
    {
        var s = PieceNames.SlipperySuffix(gameObject);
        Rename(cub, "FloorSlope" + s);
        Rename(prisma1, "FloorSlopePrism1" + s);
        Rename(prisma2, "FloorSlopePrism2" + s);
        Rename(prisma3, "FloorSlopePrism3" + s);
        Rename(prisma4, "FloorSlopePrism4" + s);
    }

    public void SetParenting() => FlattenAll();
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, cub, prisma1, prisma2, prisma3, prisma4);
}

/// <summary>A wall block.</summary>
public partial class ControllerWall : BakedController
{
    public GameObject? cube;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("cube", cube))) return;
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames() => Rename(cube, "Wall");
    public void SetParenting() => FlattenAll();
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, cube);
}

/// <summary>A decoration block.</summary>
public partial class ControllerDecoration : BakedController
{
    public GameObject? cub;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("cub", cub))) return;
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames() => Rename(cub, "Decoration");
    public void SetParenting() => FlattenAll();
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, cub);
}

/// <summary>A straight pipe.</summary>
public partial class ControllerPipe : BakedController
{
    public GameObject? pipe;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("pipe", pipe))) return;
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames() => Rename(pipe, "PipeMiddle");
    public void SetParenting() => FlattenAll();
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, pipe);
}

/// <summary>A pipe corner: the middle and four wedges.</summary>
public partial class ControllerPipeCorner : BakedController
{
    public GameObject? cub, prisma1, prisma2, prisma3, prisma4;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("cub", cub), ("prisma1", prisma1), ("prisma2", prisma2), ("prisma3", prisma3), ("prisma4", prisma4))) return;
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(cub, "PipeCornerMiddle");
        Rename(prisma1, "PipeCornerPrism1");
        Rename(prisma2, "PipeCornerPrism2");
        Rename(prisma3, "PipeCornerPrism3");
        Rename(prisma4, "PipeCornerPrism4");
    }

    public void SetParenting() => FlattenAll();
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, cub, prisma1, prisma2, prisma3, prisma4);
}

/// <summary>A sloped pipe: the middle and four wedges.</summary>
public partial class ControllerPipeSlope : BakedController
{
    public GameObject? cub, prisma1, prisma2, prisma3, prisma4;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("cub", cub), ("prisma1", prisma1), ("prisma2", prisma2), ("prisma3", prisma3), ("prisma4", prisma4))) return;
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(cub, "PipeSlopeMiddle");
        Rename(prisma1, "PipeSlopePrism1");
        Rename(prisma2, "PipeSlopePrism2");
        Rename(prisma3, "PipeSlopePrism3");
        Rename(prisma4, "PipeSlopePrism4");
    }

    public void SetParenting() => FlattenAll();
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, cub, prisma1, prisma2, prisma3, prisma4);
}

/// <summary>A jump ramp: flat, curved or circular.</summary>
public partial class ControllerRamp : BakedController
{
    public GameObject? ramp;
    public JumpRampType rampType = JumpRampType.Flat;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("ramp", ramp))) return;
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames() => Rename(ramp, rampType switch
    {
        JumpRampType.Flat => "RampFlat",
        JumpRampType.Curved => "RampCurved",
        JumpRampType.Circular => "RampCircular",
        _ => "Ramp",
    });

    /// <summary>Only the ramp moves up.</summary>
    public void SetParenting() => MoveUp(ramp);
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, ramp);
}

/// <summary>The start pad: only the controller goes; the object (found by its name) and its children stay.</summary>
public partial class ControllerLevelStart : BakedController
{
    public override void PrepareForGame() => Remove(this);
}

/// <summary>The finish pad: only the controller goes.</summary>
public partial class ControllerLevelEnd : BakedController
{
    public override void PrepareForGame() => Remove(this);
}

/// <summary>A finish button.</summary>
public partial class ControllerLevelFinishActivator : BakedController
{
    public LevelFinishActivator? activator;
    public GameObject? buttonBody;

    public override void PrepareForGame()
    {
        if (!HasParts(("activator", activator), ("buttonBody", buttonBody))) return;
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(buttonBody, "ButtonBody");
        if (activator is not null && activator.IsAlive()) activator.gameObject.name = "ButtonActivator";
    }

    public void SetParenting() => FlattenAll();
}

/// <summary>The checkpoint of the menu front end's levels: a trigger box and a spawn marker.</summary>
public partial class ControllerCheckPoint : BakedController
{
    public GameObject? triggerBox;
    /// <summary>Marker whose pose becomes the respawn pose.</summary>
    public GameObject? spawnPoint;
    public int checkPointNumber = -1;
    public bool staticState;

    public override void PrepareForGame()
    {
        var checkpoint = triggerBox is not null && triggerBox.IsAlive() ? triggerBox.GetComponent<CheckPointOnContact>() : null;
        if (!HasParts(("triggerBox", triggerBox), ("spawnPoint", spawnPoint), ("triggerBox.CheckPointOnContact", checkpoint))) return;
        SetNames();
        SetParenting();
        SetStatic(true);
        var marker = new GameObject("generated temporary spawn point");
        marker.transform.SetParent(triggerBox!.transform, true);
        marker.transform.SetPositionAndRotation(spawnPoint!.transform.position, spawnPoint.transform.rotation);
        checkpoint!.spawnPointObject = marker;
        checkpoint.checkPointNumber = checkPointNumber;
        Remove(spawnPoint);
        Remove(gameObject);
    }

    public void SetNames()
    {
        var n = PieceNames.NumberSuffix(checkPointNumber);
        gameObject.name = "CP" + n;
        Rename(triggerBox, "Checkpoint" + n);
    }

    public void SetParenting() => FlattenAll();
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, triggerBox);
}

/// <summary>The instant checkpoint of the map front end's maps.</summary>
public partial class ControllerCheckpointInstant : BakedController
{
    public CheckpointInstant? checkpointTrigger;
    public GameObject? checkpointParticles;
    public GameObject? checkpointBoby;
    public GameObject? checkpointDummyBall;
    public int checkPointNumber = -1;
    /// <summary>Size of the piece's placement handle while authoring.</summary>
    public Vector3 fixedScale = new(2f, 0.15f, 2f);

    public override void PrepareForGame()
    {
        if (!HasParts(("checkpointTrigger", checkpointTrigger), ("checkpointParticles", checkpointParticles),
                ("checkpointBoby", checkpointBoby), ("checkpointDummyBall", checkpointDummyBall))) return;
        SetNames();
        SetParenting();
        checkpointTrigger!.checkPointNumber = checkPointNumber;
        RenameAndRemove();
    }

    public void SetNames()
    {
        var n = PieceNames.NumberSuffix(checkPointNumber);
        gameObject.name = "CP" + n;
        if (checkpointTrigger is not null && checkpointTrigger.IsAlive()) checkpointTrigger.gameObject.name = "Checkpoint Trigger" + n;
        Rename(checkpointParticles, "Checkpoint Particles" + n);
        Rename(checkpointBoby, "Checkpoint Body" + n);
        Rename(checkpointDummyBall, "Checkpoint Dummy Ball" + n);
    }

    public void SetParenting() => FlattenAll();
}

/// <summary>A camera-view volume: an invisible trigger that switches the camera's follow mode.</summary>
public partial class ControllerCameraView : BakedController
{
    public GameObject? cube;
    public CameraHorizontalFollowMode viewType = CameraHorizontalFollowMode.normal;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("cube", cube))) return;
        SetNames();
        SetParenting();
        var trigger = cube!.GetComponent<CameraViewTrigger>() ?? cube.AddComponent<CameraViewTrigger>();
        trigger.cameraViewType = viewType;
        Remove(cube.GetComponent<MeshRenderer>());
        Remove(cube.GetComponent<MeshFilter>());
        Remove(gameObject);
    }

    public void SetNames() => Rename(cube, "CameraViewSwitch");
    public void SetParenting() => MoveUp(cube);
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, cube);
}

// ---- pieces without a bake: they keep the empty in-place operation and stay ----

/// <summary>A piece of fixed size; not baked.</summary>
public partial class ControllerFixedSize : ControllerGeneric
{
    /// <summary>Size of the piece's placement handle while authoring.</summary>
    public Vector3 fixedScale = new(3f, 1f, 4f);
}

/// <summary>Marker of the ball's spawn point; not baked.</summary>
public partial class ControllerBallSpawnPoint : ControllerGeneric { }

/// <summary>Marker of a checkpoint's spawn pose; not baked.</summary>
public partial class ControllerCheckPointSpawn : ControllerGeneric { }

/// <summary>Start or finish marker of a moving platform; not baked.</summary>
public partial class ControllerPlatformMobileTarget : ControllerGeneric { }

/// <summary>Start or finish marker of a sloped moving platform; not baked.</summary>
public partial class ControllerPlatformMobileSlopeTarget : ControllerGeneric { }
