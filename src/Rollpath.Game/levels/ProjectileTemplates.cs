using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The launchers' projectiles as code templates of the store: "Projectiles/Rolling Ball", a heavy stone ball that
/// a rolling-ball launcher drops onto the track, and "Projectiles/Bullet Ball", the small ball that the portal
/// lanes and the shooters send along their rails. A level file names them (or a template of its own) in its
/// launchers' "rollingBall" and "bulletBall".
/// </summary>
public static class ProjectileTemplates
{
    public const string rollingBallPath = "Projectiles/Rolling Ball";
    public const string bulletBallPath = "Projectiles/Bullet Ball";

    /// <summary>Diameter of the rolling ball, twice the player's ball and a little more.</summary>
    public const float rollingBallSize = 1.3f;
    public const float rollingBallMass = 6f;
    public const float bulletBallSize = 0.6f;
    public const float bulletBallMass = 3f;

    public static void Register()
    {
        Assets.RegisterTemplate(rollingBallPath, BuildRollingBall);
        Assets.RegisterTemplate(bulletBallPath, BuildBulletBall);
    }

    static GameObject Ball(string name, float size, string look)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Obstacles") };
        go.transform.localScale = new Vector3(size);
        go.AddComponent<MeshFilter>().sharedMesh = PartMeshes.Sphere(name, 20, 12).ToMesh();
        go.AddComponent<MeshRenderer>().sharedMaterials = new[] { LevelLooks.Get(look) };
        go.AddComponent<SphereCollider>().radius = 0.5f;
        return go;
    }

    public static GameObject BuildRollingBall()
    {
        var go = Ball("Rolling Ball", rollingBallSize, LevelLooks.RollingBall);
        var body = go.AddComponent<Rigidbody>();
        body.mass = rollingBallMass;
        go.AddComponent<RollingBall>();
        return go;
    }

    public static GameObject BuildBulletBall()
    {
        var go = Ball("Bullet Ball", bulletBallSize, LevelLooks.Bullet);
        var body = go.AddComponent<Rigidbody>();
        body.mass = bulletBallMass;
        body.useGravity = false;
        var bullet = go.AddComponent<BulletBall>();
        // the knock is heard where the store has the sound (a test's store may not)
        if (Assets.ResolveFile("Sounds/soundCollisionObject", ".wav") is { } f && File.Exists(f))
            bullet.soundCollision = SoundAssets.Load("soundCollisionObject");
        return go;
    }
}
