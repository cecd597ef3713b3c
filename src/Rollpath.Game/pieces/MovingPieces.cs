using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

// Controllers of the pieces that move or act at run time. Each bake names and flattens the parts, puts the
// piece's element behaviour on one of them and hands it the values the level designer set; the behaviour keeps
// no link to its controller.

/// <summary>A conveyor belt.</summary>
public partial class ControllerConveyor : BakedController
{
    public GameObject? conveyor, marginEnd;
    public float speed = 1f;

    public override void PrepareForGame()
    {
        if (!HasParts(("conveyor", conveyor), ("marginEnd", marginEnd))) return;
        SetNames();
        SetParenting();
        conveyor!.AddComponent<Conveyor>().speed = speed;
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(conveyor, "Conveyor");
        Rename(marginEnd, "Conveyor End Bump");
    }

    public void SetParenting() => FlattenAll();
}

/// <summary>A sloped conveyor belt; its wedges join the floor-slope family.</summary>
public partial class ControllerConveyorSlope : BakedController
{
    public GameObject? conveyor, prisma1, prisma2, prisma3, prisma4, marginEnd;
    public float speed = 1f;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("conveyor", conveyor), ("prisma1", prisma1), ("prisma2", prisma2), ("prisma3", prisma3),
                ("prisma4", prisma4), ("marginEnd", marginEnd))) return;
        SetNames();
        SetParenting();
        conveyor!.AddComponent<Conveyor>().speed = speed;
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(conveyor, "ConveyorSlope");
        Rename(prisma1, "FloorSlopePrism1");
        Rename(prisma2, "FloorSlopePrism2");
        Rename(prisma3, "FloorSlopePrism3");
        Rename(prisma4, "FloorSlopePrism4");
    }

    public void SetParenting() => FlattenAll();

    /// <summary>Marks the wedges, not the belt.</summary>
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, prisma1, prisma2, prisma3, prisma4);
}

/// <summary>A see-saw board with optional end nuts.</summary>
public partial class ControllerPlatformBalance : BakedController
{
    public GameObject? cub, nutLeft, nutRight;
    public float unghiMaxim = 15f;
    public bool autoMovement;
    public float autoMovementSpeed = 10f;
    public float startDelay;

    public override void PrepareForGame()
    {
        if (!HasParts(("cub", cub))) return;
        SetNames();
        SetParenting();
        var b = cub!.AddComponent<PlatformBalance>();
        b.angleLimit = unghiMaxim;
        b.autoMovement = autoMovement;
        b.autoMovementSpeed = autoMovementSpeed;
        b.autoMovementStartDelay = startDelay;
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(cub, "Platform Balance");
        Rename(nutLeft, "Platform Balance Nut Left");
        Rename(nutRight, "Platform Balance Nut Right");
    }

    public void SetParenting() => FlattenAll();
}

/// <summary>A hinged flap on a base.</summary>
public partial class ControllerPlatformHinge : BakedController
{
    public GameObject? hinge, platformPivot, platform, platformBalama1, platformBalama2, platformBase;
    public float width = 1f;
    public float height = 0.5f;
    public float platformLenght = 1f;

    public override void PrepareForGame()
    {
        if (!HasParts(("hinge", hinge), ("platformPivot", platformPivot), ("platform", platform),
                ("platformBalama1", platformBalama1), ("platformBalama2", platformBalama2), ("platformBase", platformBase))) return;
        SetNames();
        SetParenting();
        var h = platform!.AddComponent<PlatformHinge>();
        h.width = width;
        h.height = height;
        h.platformLenght = platformLenght;
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(platform, "Platform Hinge");
        Rename(hinge, "Platform Hinge Base Collider");
        Rename(platformBase, "Platform Hinge Base");
    }

    /// <summary>Flap, base and hinge collider move up; the knuckles go under the flap; the pivot stays and goes
    /// with the piece object.</summary>
    public void SetParenting()
    {
        MoveUp(platform);
        MoveUp(platformBase);
        MoveUp(hinge);
        MoveUnder(platformBalama1, platform);
        MoveUnder(platformBalama2, platform);
    }
}

/// <summary>A platform that shuttles between its start and finish markers.</summary>
public partial class ControllerPlatformMobile : BakedController
{
    public GameObject? cube, start, finish;
    public float startDelay;
    public float speed = 1f;
    public float pause;

    public override void PrepareForGame()
    {
        if (!HasParts(("cube", cube), ("start", start), ("finish", finish))) return;
        SetNames();
        SetParenting();
        var m = cube!.AddComponent<PlatformMobile>();
        PlatformMobileBake.HandOver(m, cube, start!, finish!, startDelay, speed, pause);
        Remove(start);
        Remove(finish);
        RenameAndRemove();
    }

    public void SetNames() => Rename(cube, "Platform Mobile");
    public void SetParenting() => FlattenAll();
}

/// <summary>A sloped platform that shuttles between its markers, carrying its four wedges.</summary>
public partial class ControllerPlatformMobileSlope : BakedController
{
    public GameObject? cub, prisma1, prisma2, prisma3, prisma4, start, finish;
    public float startDelay;
    public float speed = 1f;
    public float pause;

    public override void PrepareForGame()
    {
        if (!HasParts(("cub", cub), ("prisma1", prisma1), ("prisma2", prisma2), ("prisma3", prisma3), ("prisma4", prisma4),
                ("start", start), ("finish", finish))) return;
        SetNames();
        SetParenting();
        var m = cub!.AddComponent<PlatformMobile>();
        PlatformMobileBake.HandOver(m, cub, start!, finish!, startDelay, speed, pause);
        m.dependencies = new List<Rigidbody?>();
        m.dependenciesOffsets = new List<Vector3>();
        foreach (var p in new[] { prisma1!, prisma2!, prisma3!, prisma4! })
        {
            m.dependencies.Add(p.GetComponent<Rigidbody>());
            m.dependenciesOffsets.Add(p.transform.position - cub.transform.position);
        }
        Remove(start);
        Remove(finish);
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(cub, "Platform Mobile Slope");
        Rename(prisma1, "Platform Mobile Slope Prisma 1");
        Rename(prisma2, "Platform Mobile Slope Prisma 2");
        Rename(prisma3, "Platform Mobile Slope Prisma 3");
        Rename(prisma4, "Platform Mobile Slope Prisma 4");
    }

    public void SetParenting() => FlattenAll();
}

internal static class PlatformMobileBake
{
    /// <summary>The path is measured from the moving part, so a part off the piece's origin keeps its markers.</summary>
    public static void HandOver(PlatformMobile m, GameObject part, GameObject start, GameObject finish, float startDelay, float speed, float pause)
    {
        var at = part.transform.position;
        m.startPositionOffset = start.transform.position - at;
        m.finishPositionOffset = finish.transform.position - at;
        m.delay = startDelay;
        m.pause = pause;
        m.speed = speed;
    }
}

/// <summary>A slab that fades and vanishes once the ball has touched it.</summary>
public partial class ControllerPlatformTemporary : BakedController
{
    public GameObject? cub;
    public float fadeTime = 2f;
    public bool staticState;

    public override void PrepareForGame()
    {
        if (!HasParts(("cub", cub))) return;
        cub!.GetComponent<PlatformTemporary>()?.SetFadeTime(fadeTime);
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    public void SetNames() => Rename(cub, "Platform Temporary");
    public void SetParenting() => FlattenAll();
    public void SetStatic(bool newStaticState) => ChangeStatic(ref staticState, newStaticState, cub);
}

/// <summary>A propeller: a hub with its renderer and blades turning about the hub's down axis.</summary>
public partial class ControllerPropeller : BakedController
{
    public GameObject? propellerHub, propellerHubRenderer;
    public List<GameObject?> propellerBlades = new();
    public float maxAngle = 15f;
    public bool yoyoLoop;
    public float rotationSpeed = 10f;
    public float startDelay;
    /// <summary>Authoring flag: lay the blades out again.</summary>
    public bool refreshBlades;

    protected override void OnEnable() => refreshBlades = true;

    public override void PrepareForGame()
    {
        var parts = new List<(string, object?)> { ("propellerHub", propellerHub), ("propellerHubRenderer", propellerHubRenderer) };
        parts.AddRange(Entries("propellerBlades", propellerBlades));
        if (!HasParts(parts.ToArray())) return;
        SetNames();
        SetParenting();
        var p = propellerHub!.AddComponent<Propeller>();
        p.angleLimit = maxAngle;
        p.yoyoLoop = yoyoLoop;
        p.rotationSpeed = rotationSpeed;
        p.startDelay = startDelay;
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(propellerHub, "Propeller Hub");
        Rename(propellerHubRenderer, "Propeller Hub Renderer");
        for (int i = 0; i < propellerBlades.Count; i++) Rename(propellerBlades[i], "Propeller Blade " + i);
    }

    /// <summary>The hub moves up; its renderer and the blades go under it.</summary>
    public void SetParenting()
    {
        MoveUp(propellerHub);
        MoveUnder(propellerHubRenderer, propellerHub);
        foreach (var b in propellerBlades) MoveUnder(b, propellerHub);
    }
}

/// <summary>A roller turning about its own axis, with end nuts and centre pins.</summary>
public partial class ControllerRoller : BakedController
{
    public GameObject? roller, centerFront, nutFront, centerBack, nutBack;
    public float maxAngle = 15f;
    public bool yoyoLoop;
    public float rotationSpeed = 10f;
    public float startDelay;

    public override void PrepareForGame()
    {
        if (!HasParts(("roller", roller), ("centerFront", centerFront), ("nutFront", nutFront), ("centerBack", centerBack), ("nutBack", nutBack))) return;
        SetNames();
        SetParenting();
        var r = roller!.AddComponent<Roller>();
        r.angleLimit = maxAngle;
        r.yoyoLoop = yoyoLoop;
        r.rotationSpeed = rotationSpeed;
        r.startDelay = startDelay;
        RenameAndRemove();
    }

    public void SetNames()
    {
        Rename(roller, "Roller");
        Rename(centerFront, "Roller Center Front");
        Rename(centerBack, "Roller Center Back");
        Rename(nutFront, "Roller Nut Front");
        Rename(nutBack, "Roller Nut Back");
    }

    /// <summary>Everything moves up; the centre pins then go under the roller.</summary>
    public void SetParenting()
    {
        FlattenAll();
        MoveUnder(centerFront, roller);
        MoveUnder(centerBack, roller);
    }
}

/// <summary>A trampoline: the trigger volume with its behaviour, the pad and the rim.</summary>
public partial class ControllerTrampoline : BakedController
{
    public Trampoline? trampoline;
    public List<GameObject?> trampolineParts = new();
    public float force = 20f;
    public bool staticState;

    public override void PrepareForGame()
    {
        var parts = new List<(string, object?)> { ("trampoline", trampoline) };
        parts.AddRange(Entries("trampolineParts", trampolineParts));
        if (!HasParts(parts.ToArray())) return;
        trampoline!.SetForce(force);
        SetNames();
        SetParenting();
        RenameAndRemove();
    }

    /// <summary>"Trampoline" before the own name of the trigger and of every part ("Outside" becomes "TrampolineOutside").</summary>
    public void SetNames()
    {
        if (trampoline is not null && trampoline.IsAlive()) trampoline.gameObject.name = "Trampoline" + trampoline.gameObject.name;
        foreach (var p in trampolineParts)
            if (p is not null && p.IsAlive()) p.name = "Trampoline" + p.name;
    }

    public void SetParenting() => FlattenAll();

    public void SetStatic(bool newStaticState)
    {
        var parts = new List<GameObject?> { trampoline is not null && trampoline.IsAlive() ? trampoline.gameObject : null };
        parts.AddRange(trampolineParts);
        ChangeStatic(ref staticState, newStaticState, parts.ToArray());
    }
}

/// <summary>A loose box the ball can push off the track.</summary>
public partial class ControllerPushBox : BakedController
{
    /// <summary>The box; carries a rigid body.</summary>
    public GameObject? box;
    public float length = 1f;
    public float width = 1f;
    public float height = 1f;
    public float density = 3f;

    /// <summary>How far a pushed box falls below its start before it dies.</summary>
    public const float PushFallDistance = 400f;

    public override void PrepareForGame()
    {
        var body = box is not null && box.IsAlive() ? box.GetComponent<Rigidbody>() : null;
        if (!HasParts(("box", box), ("box.Rigidbody", body))) return;
        body!.mass = length * height * width * density;
        body.maxAngularVelocity = 20f;
        box!.AddComponent<PushObject>().fallDistance = PushFallDistance;
        SetParenting();
        RenameAndRemove();
    }

    /// <summary>Only the box moves up.</summary>
    public void SetParenting() => MoveUp(box);
}

/// <summary>A rolling-ball launcher; keeps its object, which carries the launcher behaviour.</summary>
public partial class ControllerRollingBallSpawner : BakedController
{
    /// <summary>The preview ball shown while authoring.</summary>
    public GameObject? ballDummy;
    public Template? rollingBall;
    public float delay;
    public float interval = 1f;
    public float intervalVariation;
    public float fallDistance = 100f;
    /// <summary>Size of the piece's placement handle while authoring.</summary>
    public Vector3 fixedScale = Vector3.One;

    public override void PrepareForGame()
    {
        if (!HasParts(("ballDummy", ballDummy))) return;
        var s = gameObject.AddComponent<RollingBallSpawner>();
        s.rollingBall = rollingBall;
        s.delay = delay;
        s.interval = interval;
        s.intervalVariation = intervalVariation;
        s.fallDistance = fallDistance;
        ClearHandle();
        Remove(ballDummy);
        Remove(this);
    }
}

/// <summary>A portal launcher: bullets run from its start portal to its end portal; keeps its object.</summary>
public partial class ControllerBulletBallSpawner2 : BakedController
{
    /// <summary>Markers of the rail's ends while authoring.</summary>
    public GameObject? spawner, receiver;
    public GameObject? startPortal, endPortal;
    /// <summary>Length of the lane along the piece's z while authoring; the ends sit half a unit inside it.</summary>
    public float bulletRange = 10f;
    public Template? bulletBall;
    public float bulletSpeed = 1f;
    public float delay;
    public float interval = 1f;
    public float intervalVariation;

    public override void PrepareForGame()
    {
        if (!HasParts(("spawner", spawner), ("receiver", receiver), ("startPortal", startPortal), ("endPortal", endPortal))) return;
        SetParenting();
        var s = gameObject.AddComponent<BulletBallSpawner2>();
        s.bulletBall = bulletBall;
        s.bulletSpeed = bulletSpeed;
        s.delay = delay;
        s.interval = interval;
        s.intervalVariation = intervalVariation;
        s.bulletStartLocal = transform.InverseTransformPoint(spawner!.transform.position);
        s.bulletEndLocal = transform.InverseTransformPoint(receiver!.transform.position);
        ClearHandle();
        Remove(spawner);
        Remove(receiver);
        Remove(this);
    }

    /// <summary>The portals go under the launcher's own object.</summary>
    public void SetParenting()
    {
        MoveUnder(startPortal, gameObject);
        MoveUnder(endPortal, gameObject);
    }
}
