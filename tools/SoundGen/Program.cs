using System.Globalization;
using Rollpath.Tools;

namespace Rollpath.SoundGen;

/// <summary>
/// Writes the game's sounds and music as WAV files (mono, 16 bit, 22050 Hz) into assets/Sounds, or into the
/// folder given. With --check it writes nothing and reports clips whose file differs from what the code makes.
/// </summary>
public static class Program
{
    public static int Main(string[] args) =>
        GeneratedFiles.Run(args, "Sounds", SoundLibrary.All.Select(clip => new GeneratedFiles.Output(
            clip.name + ".wav",
            () => SoundLibrary.EncodeWav(SoundLibrary.RenderPcm(clip)),
            wav => Seconds(wav) + " s")));

    // 16-bit mono after a 44-byte header
    static string Seconds(byte[] wav) =>
        ((wav.Length - 44) / 2 / (double)SoundLibrary.SampleRate).ToString("F2", CultureInfo.InvariantCulture);
}
