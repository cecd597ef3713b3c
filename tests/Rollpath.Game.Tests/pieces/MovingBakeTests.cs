/*
 * Checks what a level start leaves of the authored moving pieces: which named parts exist, which
 * behaviours sit on them and which values they hold. The tests instantiate a level template
 * through PieceWorld and then take it to one of two depths: the in-place event and a frame, which
 * only bakes, or the full start, which also merges static parts and gathers colliders. Removals
 * take effect in the frame, so checks for absent objects and components come after it.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Pieces;

public class MovingBakeTests : IDisposable
{
    readonly PieceWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Part fails the test when the path finds nothing, so a call whose result is dropped is itself
    /// the check that the part exists.
    /// </summary>
    static GameObject Top(GameObject level, string name) => PieceWorld.Part(level, name);

    [Fact]
    public void Platform_pieces_hand_their_values_to_behaviours_on_named_parts()
    {
        var level = w.Level("Platforms");
        w.Bake(level);

        var mobile = Top(level, "Platform Mobile").GetComponent<PlatformMobile>()!;
        Assert.Equal(Vector3.Zero, mobile.startPositionOffset);   // measured from the moving part, which sits off the piece's origin
        Assert.Equal(new Vector3(0, 0, 10), mobile.finishPositionOffset);
        Assert.Equal((0f, 2f, 1f), (mobile.delay, mobile.speed, mobile.pause));
        // Named searches at any depth and includes inactive objects, so a leftover that was merely
        // hidden or moved would fail here too.
        Assert.Empty(PieceWorld.Named(level, "start"));
        Assert.Empty(PieceWorld.Named(level, "finish"));

        var slope = Top(level, "Platform Mobile Slope").GetComponent<PlatformMobile>()!;
        Assert.Equal(0.5f, slope.delay);
        Assert.Equal(4, slope.dependencies!.Count);
        // Names count from 1 and the list from 0: Prisma 1 belongs at index 0, Prisma 4 at index
        // 3. Bodies and offsets are paired by index, so both are checked in the same pass.
        for (int k = 1; k <= 4; k++)
        {
            var prism = Top(level, "Platform Mobile Slope Prisma " + k);
            Assert.Same(prism.GetComponent<Rigidbody>(), slope.dependencies[k - 1]);
            Assert.Equal(prism.transform.position - slope.transform.position, slope.dependenciesOffsets![k - 1]);
        }

        var flap = Top(level, "Platform Hinge");
        var hinge = flap.GetComponent<PlatformHinge>()!;
        Assert.Equal((1f, 0.5f, 2f), (hinge.width, hinge.height, hinge.platformLenght));
        Assert.NotNull(flap.transform.Find("balama1"));
        Assert.NotNull(flap.transform.Find("balama2"));
        Top(level, "Platform Hinge Base");
        Top(level, "Platform Hinge Base Collider");
        Assert.Empty(PieceWorld.Named(level, "platformPivot"));

        // Two boards share this name. The lookup is expected to yield the one without automatic
        // movement, and the Single check below then requires exactly one automatic board among
        // them.
        var balance = Top(level, "Platform Balance").GetComponent<PlatformBalance>()!;
        Assert.Equal((15f, false), (balance.angleLimit, balance.autoMovement));
        Top(level, "Platform Balance Nut Left");
        Top(level, "Platform Balance Nut Right");
        Assert.Single(PieceWorld.Named(level, "Platform Balance"), g => g.GetComponent<PlatformBalance>()!.autoMovement);

        // the vanishing slab's behaviour came with the template and gets the authored fade time
        Assert.Equal(2f, Top(level, "Platform Temporary").GetComponent<PlatformTemporary>()!.fadeTime);
        Assert.Empty(level.GetComponentsInChildren<ControllerGeneric>());
    }

    [Fact]
    public void Pusher_pieces_hand_their_values_to_behaviours_on_named_parts()
    {
        var level = w.Level("Pushers");
        w.Bake(level);

        var hub = Top(level, "Propeller Hub");
        Assert.Equal(90f, hub.GetComponent<Propeller>()!.rotationSpeed);
        Assert.NotNull(hub.transform.Find("Propeller Hub Renderer"));
        Assert.NotNull(hub.transform.Find("Propeller Blade 0"));
        Assert.NotNull(hub.transform.Find("Propeller Blade 1"));

        var roller = Top(level, "Roller");
        Assert.Equal(180f, roller.GetComponent<Roller>()!.rotationSpeed);
        Assert.NotNull(roller.transform.Find("Roller Center Front"));
        Assert.NotNull(roller.transform.Find("Roller Center Back"));
        Top(level, "Roller Nut Front");
        Top(level, "Roller Nut Back");

        Assert.Equal(2f, Top(level, "Conveyor").GetComponent<Conveyor>()!.speed);
        Top(level, "Conveyor End Bump");

        Assert.Equal(20f, Top(level, "TrampolineInside").GetComponent<Trampoline>()!.force);
        Top(level, "TrampolinePad");
        Top(level, "TrampolineOutside");

        var box = Top(level, "Crate push");
        Assert.Equal(18f, box.GetComponent<Rigidbody>()!.mass);
        Assert.Equal(20f, box.GetComponent<Rigidbody>()!.maxAngularVelocity);
        Assert.Equal(400f, box.GetComponent<PushObject>()!.fallDistance);
        Assert.Empty(PieceWorld.Named(level, "label"));
        Assert.Empty(level.GetComponentsInChildren<ControllerGeneric>());
    }

    [Fact]
    public void Launchers_keep_their_objects_with_the_behaviour_and_clear_their_handles()
    {
        var level = w.Level("Spawners");
        var chute = Top(level, "Chute");
        var handle = new GameObject("handle").AddComponent<RemoteControl>();
        handle.controller = chute;
        chute.GetComponent<ControllerRollingBallSpawner>()!.remoteControl = handle;

        // The event is fired directly, not through Bake, so that the handle can be checked before
        // a frame runs: its controller must be cleared inside the event. The step afterwards lets
        // the removal of the chute's own controller take effect.
        LevelController.FireLevelInPlace(level.transform);
        Assert.Null(handle.controller);
        w.Steps(1);

        var rolling = chute.GetComponent<RollingBallSpawner>()!;
        Assert.NotNull(rolling.rollingBall);
        Assert.Equal((2f, 3f, 0f, 100f), (rolling.delay, rolling.interval, rolling.intervalVariation, rolling.fallDistance));
        Assert.Null(chute.GetComponent<ControllerRollingBallSpawner>());
        Assert.Equal(0, chute.transform.childCount);
        Assert.Equal("Chute", chute.name);

        var portal = Top(level, "Portal");
        var bullets = portal.GetComponent<BulletBallSpawner2>()!;
        Assert.Equal(new Vector3(0, 0, 10), bullets.bulletEndLocal);
        Assert.Equal((5f, 1f, 2f), (bullets.bulletSpeed, bullets.delay, bullets.interval));
        Assert.Equal(new[] { "portal in", "portal out" }, portal.transform.Children().Select(t => t.gameObject.name));
        Assert.Null(portal.GetComponent<ControllerBulletBallSpawner2>());

        // the shooter is not baked
        Assert.NotNull(Top(level, "Gun").GetComponent<ControllerBulletBallSpawner>());
    }

    [Fact]
    public void The_pass_drops_the_colliders_of_nuts_hinge_bases_and_trampoline_rims_and_keeps_roller_nut_spheres()
    {
        var platforms = w.Level("Platforms");
        var lc = w.Start(platforms);
        Assert.Equal(new[] { "Balance Nuts Combined", "Platform Hinge Base Combined" }, lc.allCombinedObjects.Select(o => o.name));
        Assert.Equal(11, lc.allCombinedObjects[0].layer);
        Assert.Empty(PieceWorld.Named(platforms, "Platform Balance Nut Left"));
        Assert.Empty(PieceWorld.Named(platforms, "Platform Hinge Base"));
        // This level has no roller nuts, so there is no parent for spheres; the Pushers level
        // below has a front and a back nut and must hold two.
        Assert.Null(lc.sphereCollidersParent);
        Top(platforms, "Platform Hinge Base Collider");   // not a family: stays with its collider
        // Platform Balance appears twice, once for each board. The hinge base's collider object
        // survives the pass but is not listed as modified.
        Assert.Equal(new[] { "Platform Mobile", "Platform Mobile Slope", "Platform Mobile Slope Prisma 1", "Platform Mobile Slope Prisma 2",
            "Platform Mobile Slope Prisma 3", "Platform Mobile Slope Prisma 4", "Platform Hinge", "Platform Balance", "Platform Balance",
            "Platform Temporary" }, lc.allModifiedObjects.Select(o => o.name));

        var pushers = w.Level("Pushers");
        // The first level is still in the scene while this one starts, so the lists also show that
        // this controller takes in only its own level's parts.
        var lp = w.Start(pushers);
        Assert.Equal(new[] { "Floors Combined", "Roller Nuts Combined", "TrampolineOutside Combined" }, lp.allCombinedObjects.Select(o => o.name));
        Assert.Empty(PieceWorld.Named(pushers, "TrampolineOutside"));
        var spheres = lp.sphereCollidersParent!.GetComponents<SphereCollider>();
        Assert.Equal(2, spheres.Length);
        Assert.All(spheres, s => Assert.Equal(0.2f, s.radius, 4));
        Assert.Contains("Propeller Blade 0", lp.allModifiedObjects.Select(o => o.name));
        Assert.Contains("Crate push", lp.allModifiedObjects.Select(o => o.name));
    }

    [Fact]
    public void A_vanishing_slab_without_its_behaviour_only_gets_its_name_and_never_fades()
    {
        var level = w.Level("Platforms");
        var cub = level.transform.Find("Vanish/cub")!.gameObject;
        // The component has to be gone before the start, hence the immediate destroy. The path is
        // the authored one, because the slab is renamed only during the start.
        EngineObject.DestroyImmediate(cub.GetComponent<PlatformTemporary>());
        w.Start(level);
        var slab = Top(level, "Platform Temporary");
        Assert.Null(slab.GetComponent<PlatformTemporary>());
        w.Ball(slab.transform.position + new Vector3(0, 0.8f, 0));
        // Three seconds are 150 steps, well past the slab's authored fade time of 2 seconds, so a
        // fade that had started would have switched off the collider and renderer by now.
        w.Seconds(3f);
        Assert.True(slab.GetComponent<BoxCollider>()!.enabled);
        Assert.True(slab.GetComponent<MeshRenderer>()!.enabled);
    }
}
