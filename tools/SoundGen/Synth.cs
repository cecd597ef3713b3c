namespace Rollpath.SoundGen;

/// <summary>A small deterministic random source (xorshift64*), seeded per clip or note.</summary>
public sealed class Rng
{
    ulong state;

    public Rng(ulong seed) { state = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL; if (state == 0) state = 1; }

    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bi() => Next() * 2.0 - 1.0;
}

/// <summary>Oscillators with band-limited edges (polyBLEP), so square and saw waves do not alias harshly.</summary>
public static class Osc
{
    public const double TwoPi = Math.PI * 2.0;

    public static double Sine(double phase) => Math.Sin(TwoPi * phase);

    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1.0; }
        if (t > 1.0 - dt) { t = (t - 1.0) / dt; return t * t + t + t + 1.0; }
        return 0.0;
    }

    /// <summary>Saw from -1 to 1; <paramref name="phase"/> in [0, 1), <paramref name="dt"/> the phase step per sample.</summary>
    public static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - Blep(phase, dt);

    public static double Square(double phase, double dt)
    {
        double v = phase < 0.5 ? 1.0 : -1.0;
        v += Blep(phase, dt);
        v -= Blep((phase + 0.5) % 1.0, dt);
        return v;
    }

    public static double Triangle(double phase) => 1.0 - 4.0 * Math.Abs(phase - 0.5);
}

/// <summary>A biquad filter (the usual audio-cookbook forms).</summary>
public sealed class Biquad
{
    double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    Biquad() { }

    static Biquad Make(double b0, double b1, double b2, double a0, double a1, double a2) =>
        new() { b0 = b0 / a0, b1 = b1 / a0, b2 = b2 / a0, a1 = a1 / a0, a2 = a2 / a0 };

    static (double cos, double alpha) Params(double rate, double freq, double q)
    {
        freq = Math.Clamp(freq, 10.0, rate * 0.45);
        double w = Osc.TwoPi * freq / rate;
        return (Math.Cos(w), Math.Sin(w) / (2.0 * q));
    }

    public static Biquad LowPass(double rate, double freq, double q = 0.7071)
    {
        var (c, a) = Params(rate, freq, q);
        return Make((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighPass(double rate, double freq, double q = 0.7071)
    {
        var (c, a) = Params(rate, freq, q);
        return Make((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band pass with a peak gain of 1.</summary>
    public static Biquad BandPass(double rate, double freq, double q)
    {
        var (c, a) = Params(rate, freq, q);
        return Make(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Retunes a running filter (keeps its state), for sweeps.</summary>
    public void SetBandPass(double rate, double freq, double q)
    {
        var f = BandPass(rate, freq, q);
        b0 = f.b0; b1 = f.b1; b2 = f.b2; a1 = f.a1; a2 = f.a2;
    }

    public void SetLowPass(double rate, double freq, double q = 0.7071)
    {
        var f = LowPass(rate, freq, q);
        b0 = f.b0; b1 = f.b1; b2 = f.b2; a1 = f.a1; a2 = f.a2;
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    public void Apply(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)Process(buffer[i]);
    }
}

/// <summary>Envelopes as functions of time in seconds.</summary>
public static class Env
{
    /// <summary>Linear attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Perc(double t, double attack, double tau) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// <summary>Attack, decay to sustain, hold until <paramref name="gate"/>, then release; all linear.</summary>
    public static double Adsr(double t, double a, double d, double s, double gate, double r)
    {
        if (t < 0) return 0;
        double level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1.0 - (1.0 - s) * (t - a) / d;
        else level = s;
        if (t < gate) return level;
        double held = gate < a ? gate / a : gate < a + d ? 1.0 - (1.0 - s) * (gate - a) / d : s;
        double rel = (t - gate) / r;
        return rel >= 1 ? 0 : held * (1.0 - rel);
    }

    /// <summary>Short fade-in and fade-out at the edges (removes clicks).</summary>
    public static void Edges(float[] buffer, int rate, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        int fi = Math.Min(buffer.Length, (int)(fadeIn * rate));
        int fo = Math.Min(buffer.Length, (int)(fadeOut * rate));
        for (int i = 0; i < fi; i++) buffer[i] *= (float)(i / (double)fi);
        for (int i = 0; i < fo; i++) buffer[buffer.Length - 1 - i] *= (float)(i / (double)fo);
    }
}

/// <summary>Buffer helpers: mixing (optionally wrapping round a loop), normalising, reverb, loop crossfades.</summary>
public static class Mix
{
    public static float[] Seconds(double seconds, int rate) => new float[Math.Max(1, (int)Math.Round(seconds * rate))];

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at a sample offset; with <paramref name="wrap"/>
    /// what runs past the end continues at the start (so loops carry their tails round).</summary>
    public static void Add(float[] dst, float[] src, int offset, double gain = 1.0, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (wrap) j = ((j % dst.Length) + dst.Length) % dst.Length;
            else if (j < 0 || j >= dst.Length) continue;
            dst[j] += (float)(src[i] * gain);
        }
    }

    public static float Peak(float[] b)
    {
        float p = 0f;
        foreach (var s in b) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    public static void Normalize(float[] b, double peak)
    {
        float p = Peak(b);
        if (p <= 0f) return;
        double g = peak / p;
        for (int i = 0; i < b.Length; i++) b[i] = (float)(b[i] * g);
    }

    /// <summary>A small room (parallel combs into all-passes), mixed in at <paramref name="wet"/>. With
    /// <paramref name="loop"/> the buffer is played twice and the second pass kept, so the tail wraps round.</summary>
    public static void Reverb(float[] b, int rate, double wet, double roomSeconds = 1.2, bool loop = false)
    {
        int passes = loop ? 2 : 1;
        int n = b.Length;
        int[] combLen = { 1557, 1617, 1491, 1422 };
        int[] apLen = { 225, 341 };
        double scale = rate / 44100.0;
        var combs = combLen.Select(l => new double[Math.Max(1, (int)(l * scale))]).ToArray();
        var combPos = new int[combs.Length];
        var aps = apLen.Select(l => new double[Math.Max(1, (int)(l * scale))]).ToArray();
        var apPos = new int[aps.Length];
        var damp = new double[combs.Length];
        double fb = Math.Exp(-3.0 * (1557 * scale / rate) / roomSeconds * 2.3);
        fb = Math.Clamp(fb, 0.5, 0.93);
        var outBuf = new float[n];
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                double x = b[i] * 0.25;
                double acc = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    double y = buf[combPos[c]];
                    damp[c] = y * 0.7 + damp[c] * 0.3;
                    buf[combPos[c]] = x + damp[c] * fb;
                    combPos[c] = (combPos[c] + 1) % buf.Length;
                    acc += y;
                }
                for (int a = 0; a < aps.Length; a++)
                {
                    var buf = aps[a];
                    double bufOut = buf[apPos[a]];
                    double v = -acc + bufOut;
                    buf[apPos[a]] = acc + bufOut * 0.5;
                    apPos[a] = (apPos[a] + 1) % buf.Length;
                    acc = v;
                }
                if (pass == passes - 1) outBuf[i] = (float)acc;
            }
        }
        for (int i = 0; i < n; i++) b[i] = (float)(b[i] * (1.0 - wet * 0.5) + outBuf[i] * wet);
    }

    /// <summary>Makes a seamless loop of <paramref name="loopSamples"/> from a longer buffer: its extra end is
    /// cross-faded (equal power) into its start.</summary>
    public static float[] LoopCrossfade(float[] b, int loopSamples)
    {
        int extra = b.Length - loopSamples;
        var o = new float[loopSamples];
        Array.Copy(b, o, loopSamples);
        for (int i = 0; i < extra && i < loopSamples; i++)
        {
            double t = (i + 0.5) / extra;
            o[i] = (float)(b[i] * Math.Sqrt(t) + b[loopSamples + i] * Math.Sqrt(1.0 - t));
        }
        return o;
    }
}

/// <summary>Notes: equal temperament around A4 = 440 Hz.</summary>
public static class Note
{
    public static double Freq(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);
}
