/*
 * Maps clip names to render functions and turns a clip into WAV bytes in two steps. RenderPcm
 * calls the clip's function at the shared sample rate, treats the ends according to its loop flag
 * and rounds to 16 bits; EncodeWav then puts a header before those samples. The generator's
 * Program runs both for each entry in All and adds ".wav" to the name.
 */
using System.Buffers.Binary;

namespace Rollpath.SoundGen;

/// <summary>Every clip the game plays, by file name (without ".wav"), rendered from code. The same build gives
/// the same samples every time.</summary>
public static class SoundLibrary
{
    public const int SampleRate = 22050;

    public sealed record Clip(string name, bool loops, Func<int, float[]> render);

    /// <summary>
    /// Holds only function references, so building the list renders nothing. The flag must match
    /// the render: true skips the edge fades, which would leave a dip at each repeat.
    /// </summary>
    public static readonly IReadOnlyList<Clip> All = new Clip[]
    {
        new("soundMusicMenu", true, Music.Menu),
        new("soundMusicGame", true, Music.Game),
        new("soundRollingFloor", true, Effects.RollingFloor),
        new("soundRollingPipe", true, Effects.RollingPipe),
        new("soundCollisionFloor", false, Effects.CollisionFloor),
        new("soundCollisionPipe", false, Effects.CollisionPipe),
        new("soundCollisionObject", false, Effects.CollisionObject),
        new("soundGameButton", false, Effects.GameButton),
        new("soundTrampoline", false, Effects.Trampoline),
        new("soundRespawn", false, Effects.Respawn),
        new("soundLevelFinish", false, Effects.LevelFinish),
        new("soundCheckpoint", false, Effects.Checkpoint),
        new("soundButton", false, Effects.Button),
        new("soundPoint", false, Effects.Point),
        new("soundLife", false, Effects.Life),
        new("soundLifeMinus", false, Effects.LifeMinus),
        new("soundWildcard", false, Effects.Wildcard),
        new("soundWindowOpen", false, Effects.WindowOpen),
        new("soundWindowClose", false, Effects.WindowClose),
        new("soundUnlockLevel", false, Effects.UnlockLevel),
        new("coin", false, Effects.Coin),
        new("key", false, Effects.Key),
    };

    /// <summary>
    /// Matches the exact name, case included, and gives null when there is none.
    /// </summary>
    public static Clip? Find(string name) => All.FirstOrDefault(c => c.name == name);

    /// <summary>The clip as 16-bit samples.</summary>
    public static short[] RenderPcm(Clip clip)
    {
        // The steps below change this buffer in place, so a render function must return an array
        // that nothing else keeps.
        var f = clip.render(SampleRate);
        if (clip.loops)
        {
            // no offset: a loop starts and ends around zero
            double mean = 0;
            foreach (var v in f) mean += v;
            mean /= f.Length;
            // Shifting all samples equally leaves the step from last to first unchanged, so the
            // seam survives.
            for (int i = 0; i < f.Length; i++) f[i] = (float)(f[i] - mean);
        }
        else Env.Edges(f, SampleRate, 0.0005, 0.02);
        var pcm = new short[f.Length];
        for (int i = 0; i < f.Length; i++)
        {
            // NaN and infinity become silence, as they have no meaningful integer value.
            double v = double.IsFinite(f[i]) ? f[i] : 0.0;
            // Clamping stops loud samples wrapping to the opposite sign: 1.2 gives 39320, stored
            // as 32767.
            pcm[i] = (short)Math.Clamp((int)Math.Round(v * 32767.0), -32768, 32767);
        }
        return pcm;
    }

    /// <summary>A mono 16-bit PCM WAV file of the samples.</summary>
    public static byte[] EncodeWav(short[] pcm, int rate = SampleRate)
    {
        var bytes = new byte[44 + pcm.Length * 2];
        void Tag(int at, string s) { for (int i = 0; i < 4; i++) bytes[at + i] = (byte)s[i]; }
        Tag(0, "RIFF");
        // The RIFF size leaves out its first 8 bytes: 22050 samples make 44100 data bytes, a
        // 44144-byte file and 44136 here.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + pcm.Length * 2);
        Tag(8, "WAVE");
        Tag(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        Tag(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), pcm.Length * 2);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), pcm[i]);
        return bytes;
    }
}
