/*
 * Instantiates the core's scene objects from their registered templates and checks their names,
 * components, wiring and materials. The constructor registers the templates once the world field
 * exists, and Dispose tears that world down after each test. The theory takes the templates one at
 * a time, while the session test makes the whole object tree and steps once so the parts can start
 * before their references are compared.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>The scene objects the core finds by name, from their code templates, with the repository's looks.</summary>
public class SceneTemplateTests : IDisposable
{
    readonly CoreWorld w = new(realAssets: true);

    public SceneTemplateTests() => GameTemplates.RegisterAll();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Each row's text serves twice, as the path to instantiate and as the name the new object must
    /// carry, since other code finds these objects by name.
    /// </summary>
    public static TheoryData<string, Type> Named => new()
    {
        { "TheBall", typeof(BallBehaviour) },
        { "BallTorvex", typeof(BallTorvex) },
        { "Z Camera", typeof(OrbitCamera) },
        { "SpawnPoint", typeof(SpawnPoint) },
        { "MainManager", typeof(TouchHandler) },
        { "SpriteManager", typeof(SpriteManager) },
        { "Audio", typeof(Audio) },
        { "_GAME_", typeof(Game) },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void EachTemplateMakesItsNamedObjectWithItsComponent(string path, Type component)
    {
        var go = Assets.Instantiate(path);
        Assert.NotNull(go);
        Assert.Equal(path, go!.name);
        Assert.NotNull(go.GetComponent(component));
        // The predicate accepts every entry, so this demands that nothing at warning level or
        // above was logged while the template was built.
        Assert.DoesNotContain(w.log.AtLeast(LogLevel.Warning), l => true);
    }

    [Fact]
    public void TheSessionObjectCarriesItsPartsWiredToEachOtherAndTheyStart()
    {
        var root = Assets.Instantiate(CoreTemplates.gamePath)!;
        w.host.Step();
        var game = root.GetComponent<Game>()!;
        var ball = BallBehaviour.GetInstance()!;
        var core = BallTorvex.GetInstance()!;
        var camera = OrbitCamera.GetInstance()!;
        Assert.Same(root.transform, ball.transform.parent);
        // The link is checked from both ends, as the ball and its core each hold a reference to
        // the other.
        Assert.Same(core, ball.ballTorvex);
        Assert.Same(ball, core.ball);
        Assert.Same(ball.gameObject, camera.target);
        Assert.NotNull(camera.camera);
        Assert.Equal("MainCamera", camera.camera!.gameObject.tag);
        Assert.NotNull(GameObject.Find("MainManager")?.GetComponent<TouchHandler>());
        Assert.NotNull(SpawnPoint.GetInstance());
        Assert.Same(game, Game.GetInstance());
        Assert.Same(ball, game.ball);
        Assert.Same(core, game.ballTorvex);
        Assert.Same(camera, game.orbitCamera);
        // IsType wants exactly this type, so a derived class would fail here.
        Assert.IsType<FinishParticles>(game.par_win);

        // the ball: layer "Ball", continuous collision, a glass shell; the layers of the level pieces count as ground
        Assert.Equal(LayerMask.NameToLayer("Ball"), ball.gameObject.layer);
        Assert.Equal(CollisionDetectionMode.Continuous, ball.GetComponent<Rigidbody>()!.collisionDetectionMode);
        Assert.Equal(0.5f, ball.GetComponent<SphereCollider>()!.radius);
        // Special layers are needed in the ground mask as well as in their own: TerrainNoVertical
        // and Pipes each appear in a second mask below. The layer name is passed as the message to
        // show which one is missing.
        foreach (var layer in new[] { "Terrain", "TerrainDynamic", "TerrainNoVertical", "Pipes" })
            Assert.True(ball.terrainLayers.Contains(LayerMask.NameToLayer(layer)), layer);
        Assert.True(ball.noVerticalCameraLayers.Contains(LayerMask.NameToLayer("TerrainNoVertical")));
        Assert.True(ball.soundRollPipeLayers.Contains(LayerMask.NameToLayer("Pipes")));
        var glass = ball.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal("Transparent", glass.shader.name);
        // The shell must be see-through enough to show the core, yet not vanish entirely.
        Assert.InRange(glass.color.a, 0.05f, 0.5f);
        // the core: a textured body under the part it spins
        var body = core.rotationParent!.GetComponentInChildren<MeshRenderer>()!;
        Assert.NotNull(body.sharedMaterial!.mainTexture);
        Assert.NotNull(core.childPPP);

        // the sun lights the scene
        Assert.NotNull(RenderSettings.sun);
        Assert.True(RenderSettings.fog);
    }

    [Fact]
    public void TheSkyMaterialIsAGradientFromTheStore()
    {
        var sky = Assets.Load<Material>(CoreTemplates.skyPath);
        Assert.NotNull(sky);
        Assert.Equal("Skybox", sky!.shader.name);
        var (top, horizon, bottom, _) = RenderSettings.SkyColors(sky);
        // Brightness is compared as the sum of the three channels. A zenith of (0.2, 0.4, 0.8)
        // passes the blue check with a gap of 0.6 and sums to 1.4, so the horizon would have to
        // sum to more than that.
        Assert.True(top.b > top.r + 0.3f, "a blue zenith");
        Assert.True(horizon.r + horizon.g + horizon.b > top.r + top.g + top.b, "a lighter horizon");
        Assert.True(bottom.r + bottom.g + bottom.b < horizon.r + horizon.g + horizon.b);
    }
}
