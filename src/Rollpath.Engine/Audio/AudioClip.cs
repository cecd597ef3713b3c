/*
 * Holds a sound in one float array whose size is fixed at construction, and converts it from and
 * to WAV bytes. Loading, decoding and generating all end in the same two steps: Create clamps the
 * format and allocates silence, then SetData writes the samples. Because SetData is the only
 * writer, it alone keeps the stored values finite and within range, and it raises the version that
 * tells a backend its copy is stale. LoadFromFile picks the route by extension: ".wav" goes
 * through FromWav, anything else through the static decoder delegate, which must be set
 * beforehand.
 */
using System.Buffers.Binary;

namespace Rollpath.Engine;

/// <summary>
/// Sound data: interleaved float samples in -1..1. Made from generated samples (<see cref="Create"/> plus
/// <see cref="SetData"/>) or from a file (WAV is decoded here, other formats by the audio backend's decoder).
/// </summary>
public sealed class AudioClip : EngineObject
{
    static int nextId;
    /// <summary>
    /// Taken from a shared counter with an atomic increment, so clips made on different threads get
    /// different ids; the first is 1.
    /// </summary>
    internal readonly int id = Interlocked.Increment(ref nextId);

    public int channels { get; }
    public int frequency { get; }
    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int samples { get; }
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>
    /// Holds samples * channels values. Frame offsets must be multiplied by the channel count
    /// before they index it.
    /// </summary>
    readonly float[] data;

    /// <summary>Grows whenever the samples change, so the backend reloads.</summary>
    internal int version { get; private set; }
    internal bool isDestroyed => !IsAlive();

    /// <summary>Decodes files the engine cannot read itself (set by the audio backend): samples, channels, rate.</summary>
    public static Func<string, (float[] data, int channels, int frequency)?>? decoder;

    /// <summary>
    /// Stores its arguments unchecked; Create calls it with clamped values and an array of matching
    /// size.
    /// </summary>
    AudioClip(string name, int frames, int channels, int frequency, float[] data)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        this.data = data;
    }

    /// <summary>A silent clip of the given size, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        // Out-of-range arguments are clamped, not refused: a negative length gives an empty clip,
        // and 0 channels become 1.
        lengthSamples = Math.Max(0, lengthSamples);
        channels = Math.Clamp(channels, 1, 8);
        frequency = Math.Clamp(frequency, 1000, 192000);
        return new AudioClip(name ?? "", lengthSamples, channels, frequency, new float[lengthSamples * channels]);
    }

    /// <summary>Copies interleaved samples in at a frame offset; what does not fit is dropped.</summary>
    public bool SetData(float[] samplesIn, int offsetSamples)
    {
        if (samplesIn is null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        // Counts floats, not frames. With 100 stereo frames (200 floats) and offset 90, start is
        // 180 and at most 20 floats fit. Empty input or an offset at or past the end gives n <= 0,
        // so it returns false and the version stays put.
        int n = Math.Min(samplesIn.Length, data.Length - start);
        if (n <= 0) return false;
        for (int i = 0; i < n; i++)
        {
            float s = samplesIn[i];
            data[start + i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        version++;
        return true;
    }

    /// <summary>
    /// Copies from a frame offset into the start of the caller's array. True means at least one
    /// value was copied; when the clip ends first, the rest of the array is left as it was.
    /// </summary>
    public bool GetData(float[] samplesOut, int offsetSamples)
    {
        if (samplesOut is null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(samplesOut.Length, data.Length - start);
        if (n <= 0) return false;
        Array.Copy(data, start, samplesOut, 0, n);
        return true;
    }

    /// <summary>
    /// A view of the live array without a copy, so later SetData calls show through it.
    /// </summary>
    internal ReadOnlySpan<float> rawData => data;

    /// <summary>Loads a sound file; null and a log line when it cannot be read or decoded.</summary>
    public static AudioClip? LoadFromFile(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        if (Path.GetExtension(path).Equals(".wav", StringComparison.OrdinalIgnoreCase))
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e)
            {
                Log.Error($"AudioClip: cannot read '{path}': {e.Message}");
                return null;
            }
            var clip = FromWav(name, bytes, out string? error);
            if (clip is null) Log.Error($"AudioClip: cannot decode '{path}': {error}");
            return clip;
        }
        if (!File.Exists(path))
        {
            Log.Error($"AudioClip: file not found '{path}'");
            return null;
        }
        var decoded = decoder?.Invoke(path);
        if (decoded is null)
        {
            Log.Error($"AudioClip: no decoder for '{path}'");
            return null;
        }
        var (d, ch, freq) = decoded.Value;
        // Frames are rounded down, so leftover values that don't fill a whole frame are dropped by
        // SetData.
        var c = Create(name, d.Length / Math.Max(1, ch), ch, freq);
        c.SetData(d, 0);
        return c;
    }

    /// <summary>Decodes RIFF WAV data: PCM 8, 16, 24, 32 bit or 32-bit float.</summary>
    public static AudioClip? FromWav(string name, byte[] wav, out string? error)
    {
        error = null;
        if (wav is null || wav.Length < 12 || !Tag(wav, 0, "RIFF") || !Tag(wav, 8, "WAVE")) { error = "not a WAV file"; return null; }
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        int dataStart = -1, dataLen = 0;
        while (pos + 8 <= wav.Length)
        {
            int len = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            // A negative length would move pos backwards, and the walk might never end.
            if (len < 0) { error = "bad chunk length"; return null; }
            if (Tag(wav, pos, "fmt "))
            {
                if (len < 16 || pos + 8 + 16 > wav.Length) { error = "short format chunk"; return null; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(pos + 8));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(pos + 22));
                // 0xFFFE marks the extensible header, where the real encoding is the two bytes 24
                // into the chunk body.
                if (format == 0xFFFE && len >= 40 && pos + 8 + 26 <= wav.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(pos + 8 + 24));
            }
            else if (Tag(wav, pos, "data"))
            {
                dataStart = pos + 8;
                // A data chunk that claims more than the file holds is cut to the bytes present.
                dataLen = (int)Math.Min(len, (long)wav.Length - dataStart);
                break;
            }
            // RIFF pads odd chunks to an even size: a length of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + len + (len & 1);
        }
        // Also catches a missing format chunk, or one placed after the data, since channels is
        // then still 0. Past this point, dividing by channels is valid.
        if (channels is < 1 or > 8 || rate is < 1000 or > 192000) { error = $"unsupported format ({channels} channels, {rate} Hz)"; return null; }
        if (dataStart < 0) { error = "no data chunk"; return null; }
        bool isFloat = format == 3 && bits == 32;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !isFloat) { error = $"unsupported encoding {format}/{bits} bit"; return null; }

        int bytesPer = bits / 8;
        // Keeps whole frames only: 10 bytes of 16-bit stereo are 5 samples, rounded down to 4.
        int count = dataLen / bytesPer / channels * channels;
        var samples = new float[count];
        var span = wav.AsSpan(dataStart);
        for (int i = 0; i < count; i++)
        {
            int o = i * bytesPer;
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. For 24 bits
            // the top byte is cast to sbyte so that its sign extends: FF FF FF becomes -1, not
            // 16777215.
            samples[i] = bits switch
            {
                8 => (span[o] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(span[o..]) / 32768f,
                24 => ((span[o] | span[o + 1] << 8 | (sbyte)span[o + 2] << 16)) / 8388608f,
                _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(span[o..]),
                _ => BinaryPrimitives.ReadInt32LittleEndian(span[o..]) / 2147483648f,
            };
        }
        var clip = Create(name, count / channels, channels, rate);
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>16-bit PCM WAV bytes of the clip.</summary>
    public byte[] ToWav()
    {
        int n = data.Length;
        var bytes = new byte[44 + n * 2];
        void Str(int at, string s) { for (int i = 0; i < 4; i++) bytes[at + i] = (byte)s[i]; }
        Str(0, "RIFF"); BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + n * 2);
        Str(8, "WAVE"); Str(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        Str(36, "data"); BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), n * 2);
        // Scaling by 32767 maps 1 to 32767 and -1 to -32767. FromWav divides by 32768, so a round
        // trip returns slightly smaller values.
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)Math.Clamp((int)MathF.Round(data[i] * 32767f), -32768, 32767));
        return bytes;
    }

    /// <summary>
    /// Compares four bytes, and is false when fewer than four remain at the position.
    /// </summary>
    static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    public override string ToString() => $"{name} ({samples} frames, {channels} ch, {frequency} Hz)";
}
