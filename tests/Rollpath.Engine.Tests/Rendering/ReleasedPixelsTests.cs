namespace Rollpath.Engine.Tests.Rendering;

/// <summary>Draw-only textures giving up their pixels after the upload, and the collection between frames that
/// lets such memory go.</summary>
public class ReleasedPixelsTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    static Texture2D Page(bool drawOnly)
    {
        var t = new Texture2D(4, 2) { drawOnly = drawOnly };
        t.SetPixel(1, 1, Color.red);
        t.Apply();
        return t;
    }

    [Fact]
    public void OnlyADrawOnlyTextureInAProcessThatAllowsItGivesUpItsPixelsAndStaysSafeToUse()
    {
        bool before = Texture2D.releaseDrawOnlyPixels;
        try
        {
            Texture2D.releaseDrawOnlyPixels = false;
            var kept = Page(drawOnly: true);
            kept.Uploaded();
            Assert.False(kept.pixelsReleased);
            Assert.Equal(Color.red, kept.GetPixel(1, 1));

            Texture2D.releaseDrawOnlyPixels = true;
            var plain = Page(drawOnly: false);
            plain.Uploaded();
            Assert.Equal(Color.red, plain.GetPixel(1, 1));

            var page = Page(drawOnly: true);
            page.Uploaded();
            Assert.True(page.pixelsReleased);
            Assert.Equal((4, 2), (page.width, page.height));
            // reads answer clear in the texture's own size, writes are ignored, nothing throws
            Assert.Equal(default, page.GetPixel(1, 1));
            page.SetPixel(0, 0, Color.green);
            page.SetPixels32(new Color32[8]);
            Assert.Equal(8, page.GetPixels32().Length);
            Assert.Equal(8, page.GetPixels().Length);
            var back = new Texture2D(1, 1);
            Assert.True(back.LoadImage(page.EncodeToPNG()));
            Assert.Equal((4, 2), (back.width, back.height));
            // new pixels make it whole again
            Assert.True(page.LoadImage(Page(false).EncodeToPNG()));
            Assert.False(page.pixelsReleased);
            Assert.Equal(Color.red, page.GetPixel(1, 1));
        }
        finally { Texture2D.releaseDrawOnlyPixels = before; }
    }

    [Fact]
    public void ARequestedCollectionRunsOnceAtTheEndOfTheFrameOnlyWhereInstalled()
    {
        int start = MemoryTidy.collections;
        MemoryTidy.Request();
        host.Step();
        Assert.Equal(start, MemoryTidy.collections);

        MemoryTidy.Install(host.engine);
        MemoryTidy.Request();
        Assert.Equal(start, MemoryTidy.collections);
        host.Step();
        Assert.Equal(start + 1, MemoryTidy.collections);
        host.Step();
        Assert.Equal(start + 1, MemoryTidy.collections);

        // young garbage past the budget is collected at the end of the frame, whatever the collector's own budget
        host.Step();
        int young = GC.CollectionCount(0);
        var keep = new List<byte[]>();
        for (long n = 0; n < 2 * MemoryTidy.YoungBudgetBytes; n += 16 * 1024) keep.Add(new byte[16 * 1024]);
        keep.Clear();
        host.Step();
        Assert.True(GC.CollectionCount(0) > young);
    }
}
