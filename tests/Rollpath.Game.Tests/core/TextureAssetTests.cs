/*
 * Guards the stored art against drifting from the code: it repaints the library's textures and
 * compares them with the PNG files, checks that each look has a material, and loads the .mat files
 * one by one. The world is created with the real assets, so Assets.root is the store under test.
 */
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.TextureGen;

namespace Rollpath.Game.Tests.Core;

/// <summary>The level and ball textures in the store are what the generator paints, and every material of the
/// store loads with its textures.</summary>
public class TextureAssetTests : IDisposable
{
    readonly CoreWorld w = new(realAssets: true);

    public void Dispose() => w.Dispose();

    [Fact]
    public void TheCommittedTexturesAreWhatTheGeneratorPaints()
    {
        foreach (var t in TextureLibrary.All)
        {
            var made = t.paint();
            var file = Texture2D.LoadFromFile(Path.Combine(Assets.root, "Textures", t.name + ".png"));
            Assert.True(file is not null, t.name + ".png is missing: run tools/TextureGen");
            Assert.Equal((made.width, made.height), (file!.width, file.height));
            var rgba = made.ToRgba();
            var px = file.GetPixels32();
            // rgba holds four bytes per pixel, so pixel 2 has its red, green and blue at 8, 9 and
            // 10. A difference of 1 per channel is accepted, and alpha is not compared.
            for (int i = 0; i < px.Length; i++)
                if (Math.Abs(px[i].r - rgba[4 * i]) > 1 || Math.Abs(px[i].g - rgba[4 * i + 1]) > 1 || Math.Abs(px[i].b - rgba[4 * i + 2]) > 1)
                    Assert.Fail($"{t.name}.png differs from the generator at pixel {i}: run tools/TextureGen");
        }
    }

    [Fact]
    public void EveryLookOfThePiecesHasAMaterialInTheStore()
    {
        foreach (var look in LevelLooks.names)
            Assert.True(Assets.Exists<Material>(LevelLooks.PathOf(look)), $"no material \"{LevelLooks.PathOf(look)}\"");
    }

    [Fact]
    public void EveryMaterialOfTheStoreLoadsWithoutAProblem()
    {
        var folder = Path.Combine(Assets.root, "Materials");
        var files = Directory.GetFiles(folder, "*.mat", SearchOption.AllDirectories);
        // Without this check an empty folder would let the loop pass with nothing tested.
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            // Asset paths use forward slashes and no extension: Materials\Sub\A.mat becomes
            // Materials/Sub/A.
            var path = Path.GetRelativePath(Assets.root, f).Replace('\\', '/')[..^4];
            var m = Assets.Load<Material>(path);
            Assert.True(m is not null, path);
        }
        // The predicate matches any entry, so a single warning fails the test even when every
        // material came back non-null.
        Assert.DoesNotContain(w.log.AtLeast(LogLevel.Warning), l => true);
    }
}
