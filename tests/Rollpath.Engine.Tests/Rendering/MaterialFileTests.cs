/*
 * Checks how JSON material files become materials, how bad entries are handled and what survives a
 * release of unused assets. Each test writes its files through the assets fixture, then loads them
 * by path without the extension, just as a material names its textures. The loader caches by path,
 * so loading again gives the same object until it is released. Host, files and render settings are
 * cleaned up after each test.
 */
using System.Numerics;
using Rollpath.Engine.Tests.Assets;

namespace Rollpath.Engine.Tests.Rendering;

public class MaterialFileTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    readonly AssetsFixture files = new();

    public void Dispose()
    {
        // Render settings outlive a single test, so a sky set here would otherwise leak into the
        // next one.
        RenderSettings.Reset();
        files.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Writes a 4 by 4 image of one colour, hence 16 pixels. The folder is created first because
    /// writing a file does not create it.
    /// </summary>
    void WritePng(string rel, Color c)
    {
        var t = new Texture2D(4, 4);
        t.SetPixels(Enumerable.Repeat(c, 16).ToArray());
        var p = Path.Combine(files.dir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, t.EncodeToPNG());
    }

    [Fact]
    public void AMaterialFileGivesShaderColoursFloatsAndATiledTexture()
    {
        WritePng("Textures/Tile.png", new Color(1, 0, 0, 1));
        files.Write("Materials/Floor.mat", """
            { "shader": "Lit", "color": "#336699", "renderQueue": 2100,
              "colors": { "_TopColor": [0.1, 0.2, 0.3] }, "floats": { "_Saturation": 0.5 },
              "textures": { "_MainTex": "Textures/Tile" }, "tiling": { "_MainTex": [2, 3] }, "offsets": { "_MainTex": [0, 0.5] } }
            """);
        var m = Rollpath.Engine.Assets.Load<Material>("Materials/Floor")!;
        Assert.Equal("Lit", m.shader.name);
        Assert.Equal("Floor", m.name);
        Assert.Equal(2100, m.renderQueue);
        // The blue part of the hex colour is 0x99 = 153, and 153 / 255 = 0.6.
        Assert.InRange(m.color.b, 0.59f, 0.61f);
        // Three numbers are enough for a colour; alpha is then 1.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), m.GetColor("_TopColor"));
        Assert.Equal(0.5f, m.GetFloat("_Saturation"));
        Assert.Equal(new Vector2(2, 3), m.mainTextureScale);
        Assert.Equal(new Vector2(0, 0.5f), m.mainTextureOffset);
        var tex = Assert.IsType<Texture2D>(m.mainTexture);
        Assert.Equal((4, 4), (tex.width, tex.height));
        Assert.Equal(1f, tex.GetPixel(1, 1).r);
        // The file names neither filter nor wrap mode, so these two are what a loaded texture gets
        // by default.
        Assert.Equal(FilterMode.Trilinear, tex.filterMode);
        Assert.Equal(TextureWrapMode.Repeat, tex.wrapMode);
        // the texture is one asset, shared by every material that names it
        Assert.Same(tex, Rollpath.Engine.Assets.Load<Texture2D>("Textures/Tile"));
        Assert.Same(m, Rollpath.Engine.Assets.Load<Material>("Materials/Floor"));
    }

    [Fact]
    public void BadEntriesAreLoggedAndSkippedAndABrokenFileGivesNoMaterial()
    {
        using var log = Log.Capture();
        // Eight entries are bad: the shader, the colour, the queue, _A, the missing texture,
        // _Other, the tiling that is a list, and the unknown key. Only _B is good and must still
        // get through, while shader and colour fall back to Lit and white.
        files.Write("Materials/Odd.mat", """
            { "shader": 3, "color": [1, "x", 0], "renderQueue": -4, "floats": { "_A": "no", "_B": 2 },
              "textures": { "_MainTex": "Textures/Missing", "_Other": 5 }, "tiling": [1, 1], "extra": true }
            """);
        files.Write("Materials/Broken.mat", "{ \"shader\": ");
        // Valid JSON, but a list where an object is needed, so it is refused like the broken file.
        files.Write("Materials/List.mat", "[1, 2]");
        var m = Rollpath.Engine.Assets.Load<Material>("Materials/Odd")!;
        Assert.Equal("Lit", m.shader.name);
        Assert.Equal(Color.white, m.color);
        Assert.Equal(2f, m.GetFloat("_B"));
        Assert.Null(m.mainTexture);
        // Copied into a list before the other two files are loaded, so each line here must name
        // the Odd material.
        var lines = log.AtLeast(LogLevel.Error).ToList();
        Assert.True(lines.Count >= 8, string.Join("\n", lines));
        Assert.All(lines, l => Assert.Contains("Materials/Odd", l));

        Assert.Null(Rollpath.Engine.Assets.Load<Material>("Materials/Broken"));
        Assert.Null(Rollpath.Engine.Assets.Load<Material>("Materials/List"));
    }

    [Fact]
    public void AUsedMaterialKeepsItsTextureAndTheSkyIsKeptThroughARelease()
    {
        WritePng("Textures/A.png", Color.white);
        WritePng("Textures/B.png", Color.white);
        files.Write("Materials/Used.mat", """{ "textures": { "_MainTex": "Textures/A" } }""");
        files.Write("Materials/Unused.mat", """{ "textures": { "_MainTex": "Textures/B" } }""");
        files.Write("Materials/Sky.mat", """{ "shader": "Skybox", "colors": { "_TopColor": [0, 0, 1] } }""");
        var used = Rollpath.Engine.Assets.Load<Material>("Materials/Used")!;
        var unused = Rollpath.Engine.Assets.Load<Material>("Materials/Unused")!;
        var sky = Rollpath.Engine.Assets.Load<Material>("Materials/Sky")!;
        // The sky has no renderer; this setting is the only thing in the engine that holds it.
        RenderSettings.skybox = sky;
        new GameObject("Slab").AddComponent<MeshRenderer>().sharedMaterial = used;

        Rollpath.Engine.Assets.UnloadUnusedAssets();
        Assert.True(used.IsAlive() && used.mainTexture!.IsAlive());
        Assert.True(sky.IsAlive());
        // The local variable does not keep the material: IsAlive tells whether the engine has
        // destroyed the object, not whether the garbage collector could take it. Its texture goes
        // with it because no other material uses it.
        Assert.False(unused.IsAlive());
        Assert.False(unused.mainTexture!.IsAlive());
    }
}
