/*
 * Renders single notes and drum hits, each into a new buffer that the caller may mix or change.
 * The usual path is a loop that takes an oscillator or noise, often through a filter, times an
 * envelope, with the buffer's edges faded at the end. Phases, filters and random sources live
 * inside one call and carry over from sample to sample, so samples must be made in order. Levels
 * are not normalized and can pass 1, which leaves the final level to the caller.
 */
namespace Rollpath.SoundGen;

/// <summary>Simple instruments: each renders one note (or hit) into a new buffer.</summary>
public static class Instruments
{
    /// <summary>Soft pad: three detuned saws through a low pass, slow attack and release.</summary>
    public static float[] Pad(int rate, double freq, double gate, double release = 0.9)
    {
        // The note is held for gate seconds and then released, so the buffer needs room for both.
        var o = Mix.Seconds(gate + release, rate);
        double[] detune = { -0.006, 0.0, 0.0065 };
        var phases = new double[detune.Length];
        // Starts the saws at 0, 0.31 and 0.62 of a turn, so their jumps do not fall together on
        // the first sample.
        for (int k = 0; k < phases.Length; k++) phases[k] = k * 0.31;
        // The cutoff follows the note up to 280 Hz and stays at 1400 Hz above that, so high notes
        // sound softer.
        var lp = Biquad.LowPass(rate, Math.Min(1400, freq * 5), 0.6);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate, s = 0;
            for (int k = 0; k < detune.Length; k++)
            {
                // Phase step in turns per sample. Each saw has its own: a 440 Hz note runs at
                // about 437.4, 440 and 442.9 Hz, and the slow drift between them gives the width.
                double dt = freq * (1 + detune[k]) / rate;
                s += Osc.Saw(phases[k], dt);
                phases[k] = (phases[k] + dt) % 1.0;
            }
            o[i] = (float)(lp.Process(s / detune.Length) * Env.Adsr(t, 0.45, 0.3, 0.8, gate, release));
        }
        return o;
    }

    /// <summary>Electric-piano-like FM tone: bright strike that mellows, exponential decay.</summary>
    public static float[] Keys(int rate, double freq, double length, double tau = 0.7)
    {
        var o = Mix.Seconds(length, rate);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            // Modulation depth falls from 2.2 to 0.4, about 1.06 after 0.12 s. Less depth means
            // weaker overtones, which is the mellowing.
            double index = 0.4 + 1.8 * Math.Exp(-t / 0.12);
            // The modulator runs at the note's own frequency, so the added overtones stay
            // harmonic.
            double mod = Math.Sin(Osc.TwoPi * freq * t) * index;
            double s = Math.Sin(Osc.TwoPi * freq * t + mod) + 0.15 * Math.Sin(Osc.TwoPi * 2 * freq * t);
            o[i] = (float)(s * Env.Perc(t, 0.004, tau));
        }
        Env.Edges(o, rate, 0.001, 0.03);
        return o;
    }

    /// <summary>Bell: inharmonic FM with a long ring.</summary>
    public static float[] Bell(int rate, double freq, double length, double tau = 0.5, double brightness = 1.0)
    {
        var o = Mix.Seconds(length, rate);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            // Starts at 3.3 times the brightness and settles at 0.8 times; a brightness of 0.5
            // goes from 1.65 to 0.4.
            double index = brightness * (0.8 + 2.5 * Math.Exp(-t / 0.08));
            // The ratio of 1.4 puts the added partials off the harmonic series, which makes the
            // tone a bell and not a piano.
            double mod = Math.Sin(Osc.TwoPi * freq * 1.4 * t) * index;
            double s = Math.Sin(Osc.TwoPi * freq * t + mod);
            o[i] = (float)(s * Env.Perc(t, 0.002, tau));
        }
        Env.Edges(o, rate, 0.001, 0.02);
        return o;
    }

    /// <summary>Plucked string (Karplus-Strong) seeded from its own random source.</summary>
    public static float[] Pluck(int rate, double freq, double length, ulong seed, double decay = 0.995)
    {
        var o = Mix.Seconds(length, rate);
        // The pitch comes from a whole number of samples, so it is rounded: 440 Hz at 44100 gives
        // 100 samples, or 441 Hz. High notes drift further. At least 2 cells are needed to average
        // neighbours.
        int period = Math.Max(2, (int)Math.Round(rate / freq));
        var line = new double[period];
        var rng = new Rng(seed);
        // One period of noise is the pluck; after this no more random values are drawn.
        for (int i = 0; i < period; i++) line[i] = rng.Bi();
        int p = 0;
        double prev = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double cur = line[p];
            int next = (p + 1) % period;
            // Each pass replaces a cell by the damped mean of itself and its neighbour. The mean
            // dulls high partials first and decay shortens the ring; a decay above 1 could make it
            // grow.
            line[p] = decay * 0.5 * (cur + line[next]);
            o[i] = (float)(0.5 * (cur + prev));
            prev = cur;
            p = next;
        }
        Env.Edges(o, rate, 0.001, 0.03);
        return o;
    }

    /// <summary>Bass: saw plus a sine one octave down, low-passed, plucky envelope.</summary>
    public static float[] Bass(int rate, double freq, double gate)
    {
        // The release takes 0.07 s, so 0.01 s is left over after the note.
        var o = Mix.Seconds(gate + 0.08, rate);
        var lp = Biquad.LowPass(rate, 520, 1.1);
        double ph = 0, sub = 0, dt = freq / rate;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            double s = 0.6 * Osc.Saw(ph, dt) + 0.7 * Math.Sin(Osc.TwoPi * sub);
            ph = (ph + dt) % 1.0;
            // The octave below needs a phase of its own: half of ph would jump from 0.5 to 0 at
            // each wrap.
            sub = (sub + dt * 0.5) % 1.0;
            o[i] = (float)(lp.Process(s) * Env.Adsr(t, 0.006, 0.12, 0.65, gate, 0.07));
        }
        return o;
    }

    /// <summary>Lead: soft square with delayed vibrato through a low pass.</summary>
    public static float[] Lead(int rate, double freq, double gate)
    {
        var o = Mix.Seconds(gate + 0.12, rate);
        var lp = Biquad.LowPass(rate, 2600, 0.8);
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            // Vibrato waits 0.15 s, then grows over 0.25 s to 0.6 % of the pitch, so short notes
            // stay steady.
            double vib = t > 0.15 ? 0.006 * Math.Sin(Osc.TwoPi * 5.5 * t) * Math.Min(1, (t - 0.15) * 4) : 0;
            double dt = freq * (1 + vib) / rate;
            double s = 0.7 * Osc.Square(ph, dt) + 0.3 * Osc.Triangle(ph);
            ph = (ph + dt) % 1.0;
            o[i] = (float)(lp.Process(s) * Env.Adsr(t, 0.012, 0.1, 0.7, gate, 0.1));
        }
        return o;
    }

    /// <summary>Kick drum: a falling sine with a click.</summary>
    public static float[] Kick(int rate, double top = 150, double bottom = 45, double tau = 0.22)
    {
        var o = Mix.Seconds(0.45, rate);
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            // Drops from top towards bottom with a 35 ms time constant; with the defaults it
            // passes about 84 Hz at 35 ms.
            double f = bottom + (top - bottom) * Math.Exp(-t / 0.035);
            ph = (ph + f / rate) % 1.0;
            double s = Math.Sin(Osc.TwoPi * ph) * Env.Perc(t, 0.001, tau);
            // The click is a plain offset falling from 0.4 to 0 in 4 ms. It is added after the
            // envelope, so tau does not change it.
            s += (t < 0.004 ? 0.4 * (1 - t / 0.004) : 0);
            o[i] = (float)s;
        }
        Env.Edges(o, rate, 0.0005, 0.02);
        return o;
    }

    /// <summary>Snare: band-passed noise over a short tone.</summary>
    public static float[] Snare(int rate, ulong seed)
    {
        var o = Mix.Seconds(0.3, rate);
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(rate, 1900, 0.8);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            // Noise and tone have separate envelopes: the noise outlasts the tone, 90 ms against
            // 50 ms.
            double noise = bp.Process(rng.Bi()) * Env.Perc(t, 0.001, 0.09);
            double tone = Math.Sin(Osc.TwoPi * 190 * t) * Env.Perc(t, 0.001, 0.05);
            o[i] = (float)(1.3 * noise + 0.5 * tone);
        }
        Env.Edges(o, rate, 0.0005, 0.02);
        return o;
    }

    /// <summary>Closed hi-hat or shaker: high-passed noise, very short.</summary>
    public static float[] Hat(int rate, ulong seed, double tau = 0.03, double cutoff = 6500, double attack = 0.001)
    {
        // Six decay times bring the noise down to about 0.25 %, so the end is not cut audibly. The
        // default gives 0.18 s.
        var o = Mix.Seconds(Math.Max(0.08, tau * 6), rate);
        var rng = new Rng(seed);
        var hp = Biquad.HighPass(rate, cutoff, 0.9);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            o[i] = (float)(hp.Process(rng.Bi()) * Env.Perc(t, attack, tau));
        }
        Env.Edges(o, rate, 0.0005, 0.01);
        return o;
    }

    /// <summary>A struck metal body: inharmonic partials each with its own decay.</summary>
    public static float[] Metal(int rate, double f0, double length, double[] ratios, double[] taus, double[] gains)
    {
        var o = Mix.Seconds(length, rate);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate, s = 0;
            // The three arrays run in parallel and ratios sets the count: a shorter taus or gains
            // throws, and extra entries are ignored. The k added to the angle shifts each
            // partial's start phase, so they do not all begin at zero together.
            for (int k = 0; k < ratios.Length; k++)
                s += gains[k] * Math.Sin(Osc.TwoPi * f0 * ratios[k] * t + k) * Math.Exp(-t / taus[k]);
            o[i] = (float)s;
        }
        Env.Edges(o, rate, 0.0005, 0.02);
        return o;
    }

    /// <summary>A band of noise whose centre moves from one frequency to another (a swoosh).</summary>
    public static float[] Swoosh(int rate, double length, double fromHz, double toHz, ulong seed, double q = 2.5)
    {
        var o = Mix.Seconds(length, rate);
        var rng = new Rng(seed);
        var bp = Biquad.BandPass(rate, fromHz, q);
        for (int i = 0; i < o.Length; i++)
        {
            double u = i / (double)o.Length;
            // Moves the centre by equal ratios, so halfway from 500 to 3200 Hz is about 1265 Hz;
            // both ends must be above zero. Updating every 32 samples saves work and is fine
            // enough for a smooth sweep.
            if (i % 32 == 0) bp.SetBandPass(rate, fromHz * Math.Pow(toHz / fromHz, u), q);
            // Zero at the start and near zero at the end, so no edge fade is needed. The power
            // moves the peak forward to about 37 % of the length.
            double env = Math.Sin(Math.PI * Math.Pow(u, 0.7));
            o[i] = (float)(bp.Process(rng.Bi()) * env);
        }
        return o;
    }

    /// <summary>A sine glide with an exponential pitch path and a decay.</summary>
    public static float[] Glide(int rate, double length, double fromHz, double toHz, double tau, double harmonics = 0.0)
    {
        var o = Mix.Seconds(length, rate);
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double u = i / (double)o.Length, t = i / (double)rate;
            // The path covers the whole buffer, so a longer length also slows the glide: 300 to
            // 1200 Hz passes 600 at the middle.
            double f = fromHz * Math.Pow(toHz / fromHz, u);
            ph = (ph + f / rate) % 1.0;
            // The second harmonic gets half of the given amount, so 0.4 adds it at 0.2.
            double s = Math.Sin(Osc.TwoPi * ph) + harmonics * Math.Sin(Osc.TwoPi * 2 * ph) * 0.5;
            o[i] = (float)(s * Env.Perc(t, 0.003, tau));
        }
        Env.Edges(o, rate, 0.001, 0.02);
        return o;
    }

    /// <summary>Soft chip tone (square through a low pass) with a short decay, for interface blips.</summary>
    public static float[] Blip(int rate, double freq, double length, double tau)
    {
        var o = Mix.Seconds(length, rate);
        // Lets through roughly the first harmonics of the square. The cap keeps the cutoff below
        // half the sample rate, where a digital low pass stops working; at 44100 Hz it acts above
        // 4410 Hz.
        var lp = Biquad.LowPass(rate, Math.Min(rate * 0.4, freq * 4), 0.7);
        double ph = 0, dt = freq / rate;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            double s = Osc.Square(ph, dt);
            ph = (ph + dt) % 1.0;
            o[i] = (float)(lp.Process(s) * Env.Perc(t, 0.002, tau));
        }
        Env.Edges(o, rate, 0.001, 0.015);
        return o;
    }
}
