using System.Numerics;

namespace Rollpath.Engine.Tests.Rendering;

public class MaterialTextureTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    [Fact]
    public void PropertiesHaveDefaultsAndCopiesAreIndependent()
    {
        var m = new Material("Lit");
        Assert.Equal(Color.white, m.color);
        Assert.Equal(1f, m.GetFloat("_Saturation"));
        Assert.Equal(Vector2.One, m.mainTextureScale);
        m.SetColor("_Color", Color.red);
        m.SetTextureOffset("_MainTex", new Vector2(0, 0.25f));
        var copy = new Material(m);
        m.SetFloat("_Saturation", 0.25f);
        Assert.Equal(Color.red, copy.color);
        Assert.Equal(new Vector2(0, 0.25f), copy.mainTextureOffset);
        Assert.Equal(1f, copy.GetFloat("_Saturation"));
        Assert.True(new Material("Sprite").renderQueue >= 2500);
    }

    [Fact]
    public void RendererMaterialIsItsOwnCopyMadeOnce()
    {
        var shared = new Material("Lit") { name = "Slab" };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterials = new Material?[] { shared, shared };
        b.sharedMaterial = shared;
        var own = a.materials;
        own[1]!.color = Color.green;
        Assert.Same(own[0], a.material);
        Assert.NotSame(shared, own[0]);
        Assert.Same(own[1], a.sharedMaterials[1]);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void PngRoundTripKeepsPixelsAndBadDataIsRefused()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        t.Apply();
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(t.EncodeToPNG()));
        Assert.Equal(3, back.width);
        Assert.Equal(t.GetPixels32(), back.GetPixels32());

        using var log = Log.Capture();
        Assert.False(back.LoadImage(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 1, 2 }));
        Assert.False(back.LoadImage(Array.Empty<byte>()));
        Assert.Equal(3, back.width);
        Assert.Equal(2, log.AtLeast(LogLevel.Error).Count());
    }

    [Fact]
    public void RenderTextureReadsBlackHeadless()
    {
        var rt = new RenderTexture(4, 4);
        var px = rt.ReadPixels();
        Assert.Equal(16, px.GetPixels32().Length);
        Assert.All(px.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 0, 0), p));
    }
}
