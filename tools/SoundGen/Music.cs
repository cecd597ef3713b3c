namespace Rollpath.SoundGen;

/// <summary>The two loopable music tracks. Notes are mixed round the loop, so tails that pass the end ring on
/// at the start and the loop point is seamless.</summary>
public static class Music
{
    /// <summary>Calm menu loop: 80 beats per minute, eight bars of Cmaj7, Am7, Fmaj7, G6 (24 s).</summary>
    public static float[] Menu(int rate)
    {
        const double beat = 60.0 / 80.0;
        const int bars = 8;
        var o = Mix.Seconds(bars * 4 * beat, rate);
        int At(double beats) => (int)Math.Round(beats * beat * rate);

        int[][] chords =
        {
            new[] { 48, 55, 59, 64, 67 },   // Cmaj7
            new[] { 45, 52, 55, 60, 64 },   // Am7
            new[] { 41, 48, 52, 57, 60 },   // Fmaj7
            new[] { 43, 50, 55, 59, 64 },   // G6
        };
        for (int bar = 0; bar < bars; bar += 2)
        {
            var chord = chords[bar / 2 % 4];
            double start = bar * 4;
            // pad: the upper four tones over two bars
            for (int k = 1; k < chord.Length; k++)
                Mix.Add(o, Instruments.Pad(rate, Note.Freq(chord[k]), 8 * beat - 0.2), At(start), 0.09, wrap: true);
            // bass: root on one and three
            for (int b = 0; b < 8; b += 2)
                Mix.Add(o, Instruments.Bass(rate, Note.Freq(chord[0] - 12 + (b == 6 ? 7 : 0)), 2 * beat - 0.1), At(start + b), 0.32, wrap: true);
            // keys: arpeggio in eighths, up and down the chord an octave higher
            int[] order = { 1, 2, 3, 4, 3, 2, 4, 3 };
            for (int e = 0; e < 16; e++)
            {
                int midi = chord[order[e % order.Length]] + 12;
                double gain = e % 2 == 0 ? 0.16 : 0.11;
                Mix.Add(o, Instruments.Keys(rate, Note.Freq(midi), 1.4, 0.55), At(start + e * 0.5), gain, wrap: true);
            }
            // shaker on the off-beats
            for (int b = 0; b < 8; b++)
                Mix.Add(o, Instruments.Hat(rate, (ulong)(1000 + bar * 16 + b), 0.05, 5200, 0.01), At(start + b + 0.5), 0.06, wrap: true);
        }
        // a few bell notes answering in the second half of each four bars
        (int midi, double at)[] bells = { (76, 10), (79, 11), (83, 11.5), (81, 13), (79, 14.5), (84, 26), (83, 27), (79, 28.5), (76, 30) };
        foreach (var (midi, at) in bells) Mix.Add(o, Instruments.Bell(rate, Note.Freq(midi), 2.5, 0.7, 0.6), At(at), 0.12, wrap: true);

        Mix.Reverb(o, rate, 0.35, 1.6, loop: true);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>Driving game loop: 120 beats per minute, sixteen bars of Am, F, C, G with drums, bass, plucks and
    /// a lead melody (32 s).</summary>
    public static float[] Game(int rate)
    {
        const double beat = 0.5;
        const int bars = 16;
        var o = Mix.Seconds(bars * 4 * beat, rate);
        int At(double beats) => (int)Math.Round(beats * beat * rate);

        int[][] chords =
        {
            new[] { 45, 57, 60, 64 },   // Am
            new[] { 41, 57, 60, 65 },   // F
            new[] { 48, 55, 60, 64 },   // C
            new[] { 43, 55, 59, 62 },   // G
        };
        var kick = Instruments.Kick(rate);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            double start = bar * 4;
            bool intro = bar < 2;

            // drums
            for (int b = 0; b < 4; b++) Mix.Add(o, kick, At(start + b), intro && b % 2 == 1 ? 0.0 : 0.55, wrap: true);
            if (!intro)
            {
                Mix.Add(o, Instruments.Snare(rate, (ulong)(bar * 4 + 1)), At(start + 1), 0.38, wrap: true);
                Mix.Add(o, Instruments.Snare(rate, (ulong)(bar * 4 + 3)), At(start + 3), 0.38, wrap: true);
            }
            int hats = bar % 8 == 7 ? 16 : 8;
            for (int h = 0; h < hats; h++)
            {
                double step = 4.0 / hats;
                double gain = (h * step) % 1.0 == 0.5 ? 0.16 : 0.09;
                Mix.Add(o, Instruments.Hat(rate, (ulong)(5000 + bar * 32 + h)), At(start + h * step), gain, wrap: true);
            }

            // bass in eighths, octave jump on the off-beats
            for (int e = 0; e < 8; e++)
            {
                int midi = chord[0] - 12 + (e % 2 == 1 ? 12 : 0);
                Mix.Add(o, Instruments.Bass(rate, Note.Freq(midi), 0.22), At(start + e * 0.5), 0.3, wrap: true);
            }

            // plucked arpeggio in eighths
            int[] order = { 1, 2, 3, 2, 1, 3, 2, 3 };
            for (int e = 0; e < 8; e++)
            {
                int midi = chord[order[e]] + 12;
                Mix.Add(o, Instruments.Pluck(rate, Note.Freq(midi), 0.6, (ulong)(9000 + bar * 8 + e), 0.993), At(start + e * 0.5), 0.14, wrap: true);
            }

            // a soft pad under the second half
            if (bar >= 8)
                for (int k = 1; k < chord.Length; k++)
                    Mix.Add(o, Instruments.Pad(rate, Note.Freq(chord[k]), 4 * beat - 0.1, 0.4), At(start), 0.05, wrap: true);
        }

        // melody phrases (midi, start beat within the phrase, length in beats)
        (int, double, double)[] phraseA =
        {
            (76, 0, 1), (81, 1, 1), (79, 2, 0.5), (76, 2.5, 0.5), (74, 3, 1),
            (72, 4, 1.5), (74, 5.5, 0.5), (76, 6, 1), (69, 7, 1),
            (67, 8, 1), (72, 9, 1), (76, 10, 1), (79, 11, 0.5), (76, 11.5, 0.5),
            (74, 12, 2), (71, 14, 1), (74, 15, 1),
        };
        (int, double, double)[] phraseB =
        {
            (81, 0, 1.5), (79, 1.5, 0.5), (76, 2, 1), (72, 3, 1),
            (69, 4, 1), (72, 5, 1), (77, 6, 1), (76, 7, 1),
            (76, 8, 1), (79, 9, 0.5), (81, 9.5, 0.5), (79, 10, 1), (76, 11, 1),
            (74, 12, 1), (76, 13, 1), (71, 14, 2),
        };
        void Play((int midi, double at, double len)[] phrase, int bar, double gain, bool bell)
        {
            foreach (var (midi, at, len) in phrase)
            {
                double start = bar * 4 + at;
                Mix.Add(o, Instruments.Lead(rate, Note.Freq(midi), len * beat * 0.9), At(start), gain, wrap: true);
                if (bell) Mix.Add(o, Instruments.Bell(rate, Note.Freq(midi + 12), 1.2, 0.35, 0.5), At(start), gain * 0.45, wrap: true);
            }
        }
        Play(phraseA, 4, 0.2, false);
        Play(phraseB, 8, 0.2, false);
        Play(phraseA, 12, 0.2, true);

        Mix.Reverb(o, rate, 0.2, 1.0, loop: true);
        Mix.Normalize(o, 0.85);
        return o;
    }
}
