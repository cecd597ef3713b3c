/*
 * Checks material properties and copies, the per-renderer material instances, and loading PNG data
 * into textures, both good and damaged. The damaged images are made by Hostile, which encodes a
 * real texture and then spoils it in one way, using Crc where the checksum has to stay right. A
 * refused image must leave the texture as it was and log one error. The headless host lets all
 * this run without a display.
 */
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
        // Taken after colour and offset are set but before the saturation changes, so the copy has
        // the first two and still the default 1 for the third.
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
        // Reading materials gives the renderer its own copy for each slot, even though both slots
        // held the same material. Painting slot 1 green therefore leaves the shared one white.
        var own = a.materials;
        own[1]!.color = Color.green;
        // A later read hands out the same copy; a new one each time would lose earlier changes.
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
        // Opposite corners with different colours, half alpha and a 3 by 2 size reveal flipped
        // rows, swapped channels, lost alpha or mixed up dimensions.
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
        // One error for each refused input, and the image loaded before is still there.
        Assert.Equal(2, log.AtLeast(LogLevel.Error).Count());
    }

    /// <summary>
    /// Computes the CRC-32 that ends a PNG chunk, bit by bit with the lowest bit first. Starting
    /// from all ones and inverting at the end belong to the standard; without them a decoder would
    /// reject the sum.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xffffffff;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xffffffff;
    }

    /// <summary>A real PNG damaged one way.</summary>
    static byte[] Hostile(string what)
    {
        var t = new Texture2D(64, 64);
        for (int i = 0; i < 64; i++) t.SetPixel(i, i, new Color(i / 64f, 1, 0, 1));
        var png = t.EncodeToPNG();
        switch (what)
        {
            case "truncated": return png[..(png.Length / 2)];
            case "huge":
            {
                // the header claims 100000 × 100000 pixels (its checksum mended, so only the size is wrong)
                var b = (byte[])png.Clone();
                // Width and height follow the 8-byte signature, 4 bytes of length and 4 of chunk
                // type, so they start at 16 and 20, with the highest byte first.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), 100_000);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), 100_000);
                // The checksum covers the chunk type and 13 bytes of data, 17 in all from offset
                // 12, and is stored right behind them at 29.
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(29), Crc(b.AsSpan(12, 17)));
                return b;
            }
            case "bitflip":
            {
                var b = (byte[])png.Clone();
                // Signature and header take up the first 33 bytes and the closing chunk the last
                // 12. Both stay intact, so the damage is found only while the image data is read.
                for (int i = 40; i < b.Length - 12; i += 7) b[i] ^= 0x5a;
                return b;
            }
            default: return System.Text.Encoding.ASCII.GetBytes("GIF89a not a png at all");
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("huge")]
    [InlineData("bitflip")]
    [InlineData("other format")]
    public void AHostileImageIsRefusedAndThePixelsKept(string what)
    {
        // Differs from the 64 by 64 source, so a resize before the refusal would show.
        var back = new Texture2D(2, 3);
        using var log = Log.Capture();
        Assert.False(back.LoadImage(Hostile(what)));
        Assert.Equal((2, 3), (back.width, back.height));
        Assert.Single(log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void RenderTextureReadsBlackHeadless()
    {
        var rt = new RenderTexture(4, 4);
        var px = rt.ReadPixels();
        Assert.Equal(16, px.GetPixels32().Length);
        // Alpha is 0 as well: the pixels are transparent black, not opaque.
        Assert.All(px.GetPixels32(), p => Assert.Equal(new Color32(0, 0, 0, 0), p));
    }
}
