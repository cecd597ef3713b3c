/*
 * Writes one recorded run into a temporary asset store as plain text and as compressed text, then
 * loads both through GameRecorderPlayer and compares the results. Damaged variants of the
 * compressed file follow, which must leave their player unavailable and write a log line. Entry
 * does the loading for all of them, and the test reads the player's state as soon as it returns.
 */
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

/// <summary>The rivals' runs in the store: as text or Brotli-compressed text they replay alike; a compressed one
/// that is damaged leaves its rival out with a line naming the file.</summary>
public class StoredRecordingTests : IDisposable
{
    readonly SessionWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Loads the asset by its path without extension, so the same call finds both .xml and .xml.br
    /// files. Play runs after one step and has to finish loading before it returns, since callers
    /// check isAvailable at once.
    /// </summary>
    GameRecorderPlayer Entry(string assetPath)
    {
        var go = new GameObject("Rival Ball");
        var p = go.AddComponent<GameRecorderPlayer>();
        p.ballTransform = go.transform;
        p.loadFromResources = true;
        p.assetPath = assetPath;
        p.resumeAfterPlay = false;
        w.host.Step(1);
        p.Play(restartLevel: false, refreshRecord: true);
        return p;
    }

    /// <summary>
    /// Writes raw bytes, creating the folder first if it is missing, so that damaged content
    /// reaches the store unchanged.
    /// </summary>
    void WriteBytes(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(w.assetsDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void A_run_reads_alike_as_text_or_compressed_and_a_damaged_one_is_left_out_with_a_line()
    {
        var text = Recordings.Line(40, new RecordedSwipe(3, new(1, 2, 0), new(4, 5, 0), 0.25f));
        var packed = TextAsset.Compress(text);
        Assert.True(packed.Length < text.Length / 3);
        w.WriteAsset("Recordings/1_1.xml", text);
        WriteBytes("Recordings/1_2.xml.br", packed);
        var plain = Entry("Recordings/1_1");
        var compressed = Entry("Recordings/1_2");
        Assert.True(plain.isAvailable && compressed.isAvailable);
        Assert.Equal(40, compressed.recordPosition.Count);
        Assert.Equal(plain.recordPosition, compressed.recordPosition);
        Assert.Equal(plain.recordTouchFrames, compressed.recordTouchFrames);

        // cut short, bytes that are no compressed text, an empty file
        WriteBytes("Recordings/1_3.xml.br", packed[..(packed.Length / 2)]);
        WriteBytes("Recordings/1_4.xml.br", System.Text.Encoding.UTF8.GetBytes(text[..200]));
        WriteBytes("Recordings/1_5.xml.br", Array.Empty<byte>());
        foreach (var n in new[] { 3, 4, 5 })
        {
            var name = "1_" + n;
            // A damaged file still counts as existing; the failure shows when it is read, not when
            // it is looked up.
            Assert.True(Assets.Exists<TextAsset>("Recordings/" + name));
            var bad = Entry("Recordings/" + name);
            Assert.False(bad.isAvailable || bad.isPlaying, name);
            Assert.Contains(w.log.Texts, t => t.StartsWith("Asset \"Recordings/" + name + "\" could not be read: " + name + ".xml.br is damaged", StringComparison.Ordinal));
        }
    }
}
