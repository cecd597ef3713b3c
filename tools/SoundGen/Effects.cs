/*
 * Builds the game's sound effects and two rolling loops as float sample buffers at the sample rate
 * the caller passes. Some methods shape noise and sines sample by sample, others lay notes from
 * Instruments over each other at offsets given in seconds times the rate, and several do both.
 * Normalizing comes last throughout, so the gains inside a method set only the balance between its
 * layers, not the final level. Noise sources start from fixed seeds inside each call and no state
 * is shared, so the methods can run in any order.
 */
namespace Rollpath.SoundGen;

/// <summary>The sound effects and the two rolling loops.</summary>
public static class Effects
{
    /// <summary>Rolling on a floor: low rumble of filtered noise with a slow wobble, a seamless 2 s loop.</summary>
    public static float[] RollingFloor(int rate)
    {
        // Renders half a second more than the loop needs, as material for the crossfade: at 44100
        // Hz, 88200 loop samples plus 22050 extra. Noise cut off at 2 s would not meet its own
        // start and would click on each repeat.
        int loop = 2 * rate, extra = rate / 2;
        var o = new float[loop + extra];
        var rng = new Rng(11);
        var lp = Biquad.LowPass(rate, 260, 0.9);
        var grit = Biquad.BandPass(rate, 900, 1.2);
        double brown = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            double w = rng.Bi();
            // Leaky sum of the noise: each sample keeps 98.5 % of the last value, which favours
            // low frequencies. The leak pulls the sum back towards zero and the clamp bounds it.
            // Both factors work per sample, so another rate changes the colour of the rumble.
            brown = Math.Clamp(brown * 0.985 + w * 0.12, -1, 1);
            // Stays between 0.6 and 1.0. In 2 s the sines make 6 and 15 whole turns, so the wobble
            // meets itself at the seam; a new speed needs a whole number of turns too.
            double wobble = 0.8 + 0.12 * Math.Sin(Osc.TwoPi * 3 * t) + 0.08 * Math.Sin(Osc.TwoPi * 7.5 * t + 1);
            // The same noise value drives rumble and grit, so one draw is used per sample.
            o[i] = (float)((lp.Process(brown) * 1.6 + grit.Process(w) * 0.12) * wobble);
        }
        // No edge fades here: they would be heard as a dip each time the loop comes round.
        var r = Mix.LoopCrossfade(o, loop);
        Mix.Normalize(r, 0.7);
        return r;
    }

    /// <summary>Rolling in a pipe: hollow resonances excited by noise over a rumble, a seamless 2 s loop.</summary>
    public static float[] RollingPipe(int rate)
    {
        int loop = 2 * rate, extra = rate / 2;
        var o = new float[loop + extra];
        var rng = new Rng(12);
        // The first three are 1, 2 and 3 times 196 Hz; the last lies a little above 4 times (784),
        // which keeps the tone from being purely harmonic.
        double[] modes = { 196, 392, 588, 790 };
        // The high Q of 18 makes narrow bands that ring, about 11 Hz wide at 196 Hz. Each mode
        // needs one filter kept for the whole run, since a filter carries its state from sample to
        // sample.
        var res = modes.Select(f => Biquad.BandPass(rate, f, 18)).ToArray();
        var lp = Biquad.LowPass(rate, 200, 0.8);
        double brown = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            double w = rng.Bi();
            brown = Math.Clamp(brown * 0.985 + w * 0.12, -1, 1);
            double s = lp.Process(brown) * 1.2;
            // Higher modes are quieter: gains 0.9, 0.45, 0.3 and 0.225.
            for (int k = 0; k < res.Length; k++) s += res[k].Process(w) * (0.9 / (k + 1));
            // Between 0.7 and 1.0, with 8 whole turns in the 2 s loop so that the seam fits.
            double wobble = 0.85 + 0.15 * Math.Sin(Osc.TwoPi * 4 * t);
            o[i] = (float)(s * wobble);
        }
        var r = Mix.LoopCrossfade(o, loop);
        Mix.Normalize(r, 0.7);
        return r;
    }

    /// <summary>The ball lands on a floor: a dull thump.</summary>
    public static float[] CollisionFloor(int rate)
    {
        // The kick's own buffer is the base; the noise below is added into it.
        var o = Instruments.Kick(rate, 120, 48, 0.09);
        var rng = new Rng(21);
        var lp = Biquad.LowPass(rate, 900, 0.7);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            // Dull noise with a 25 ms decay marks the contact, while the kick carries the body of
            // the thump.
            o[i] += (float)(lp.Process(rng.Bi()) * Env.Perc(t, 0.001, 0.025) * 0.8);
        }
        // Shortens the kick's 0.45 s to 0.32 s. The range makes a new array without the fade at
        // the kick's end, so the cut needs the fresh 30 ms fade that follows.
        var r = o[..(int)(0.32 * rate)];
        Env.Edges(r, rate, 0.0005, 0.03);
        Mix.Normalize(r, 0.9);
        return r;
    }

    /// <summary>The ball hits a pipe: a metallic clang.</summary>
    public static float[] CollisionPipe(int rate)
    {
        // Partials at 430, about 1187, 2322 and 3840 Hz. The higher ones are quieter and die
        // sooner, so the clang darkens as it rings.
        var o = Instruments.Metal(rate, 430, 0.7,
            new[] { 1.0, 2.76, 5.40, 8.93 }, new[] { 0.22, 0.12, 0.07, 0.04 }, new[] { 1.0, 0.6, 0.35, 0.2 });
        // Lasts 0.08 s, the shortest a Hat gets, well inside the 0.7 s clang.
        var click = Instruments.Hat(rate, 22, 0.008, 2500);
        Mix.Add(o, click, 0, 0.6);
        Mix.Normalize(o, 0.9);
        return o;
    }

    /// <summary>The ball knocks against an object: a short wooden knock.</summary>
    public static float[] CollisionObject(int rate)
    {
        // Decays of 40 ms and less make this wood-like rather than ringing; the longest has fallen
        // to about 0.2 % by the end of the 0.25 s buffer.
        var o = Instruments.Metal(rate, 620, 0.25,
            new[] { 1.0, 1.58, 2.63 }, new[] { 0.04, 0.025, 0.015 }, new[] { 1.0, 0.5, 0.3 });
        var rng = new Rng(23);
        var bp = Biquad.BandPass(rate, 1500, 1.5);
        // A 10 ms burst of noise adds the contact on top of the tuned partials.
        for (int i = 0; i < o.Length; i++)
            o[i] += (float)(bp.Process(rng.Bi()) * Env.Perc(i / (double)rate, 0.0005, 0.01));
        Mix.Normalize(o, 0.9);
        return o;
    }

    /// <summary>A pad in the level is pressed: a clack and a rising two-tone.</summary>
    public static float[] GameButton(int rate)
    {
        var o = Mix.Seconds(0.45, rate);
        Mix.Add(o, Instruments.Hat(rate, 31, 0.01, 1800), 0, 0.8);
        // The tones stand 3:2 apart, a fifth. The second starts at 0.12 s, before the first ends
        // at 0.17 s, and is over at 0.42 s, inside the 0.45 s buffer.
        Mix.Add(o, Instruments.Blip(rate, 660, 0.15, 0.06), (int)(0.02 * rate), 0.5);
        Mix.Add(o, Instruments.Blip(rate, 990, 0.3, 0.12), (int)(0.12 * rate), 0.5);
        Env.Edges(o, rate);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>A trampoline throws the ball: a springy boing.</summary>
    public static float[] Trampoline(int rate)
    {
        var o = Mix.Seconds(0.65, rate);
        double ph = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            // Climbs from 170 Hz towards 430 Hz, fast at first: about 334 Hz after 50 ms. The
            // wobble then bends it by up to 8 % and dies away itself.
            double rise = 170 + 260 * (1 - Math.Exp(-t / 0.05));
            double wobble = 1 + 0.08 * Math.Sin(Osc.TwoPi * 14 * t) * Math.Exp(-t / 0.25);
            double f = rise * wobble;
            // The phase is summed step by step because the pitch keeps changing; a sine of f times
            // t would jump in pitch. Wrapping at 1 is inaudible, as the overtones below use whole
            // multiples of the phase.
            ph = (ph + f / rate) % 1.0;
            double s = Math.Sin(Osc.TwoPi * ph) + 0.35 * Math.Sin(Osc.TwoPi * 2 * ph) + 0.15 * Math.Sin(Osc.TwoPi * 3 * ph);
            o[i] = (float)(s * Env.Perc(t, 0.003, 0.22));
        }
        Mix.Add(o, Instruments.Kick(rate, 90, 50, 0.05), 0, 0.5);
        Env.Edges(o, rate);
        Mix.Normalize(o, 0.9);
        return o;
    }

    /// <summary>The ball reappears: a rising sweep into a soft chime.</summary>
    public static float[] Respawn(int rate)
    {
        var o = Mix.Seconds(0.9, rate);
        Mix.Add(o, Instruments.Glide(rate, 0.3, 300, 1200, 0.25, 0.4), 0, 0.45);
        Mix.Add(o, Instruments.Swoosh(rate, 0.3, 800, 4000, 41, 1.5), 0, 0.5);
        // The first bell enters at 0.26 s, while the two 0.3 s sweeps are still sounding, so the
        // sweep runs into the chime without a gap.
        Mix.Add(o, Instruments.Bell(rate, Note.Freq(88), 0.6, 0.2, 0.5), (int)(0.26 * rate), 0.4);
        Mix.Add(o, Instruments.Bell(rate, Note.Freq(93), 0.6, 0.25, 0.5), (int)(0.34 * rate), 0.35);
        Env.Edges(o, rate);
        // The buffer keeps its length, so the echo has only the room left after the notes; a
        // longer tail needs a longer buffer above.
        Mix.Reverb(o, rate, 0.25, 0.8);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>The level is finished: an arpeggio up to a bright held chord.</summary>
    public static float[] LevelFinish(int rate)
    {
        var o = Mix.Seconds(2.2, rate);
        int[] arp = { 72, 76, 79, 84 };
        for (int k = 0; k < arp.Length; k++)
        {
            // Steps of 0.11 s put the notes at 0, 0.11, 0.22 and 0.33 s. Each lead note lasts 0.22
            // s with its release, so neighbours overlap.
            int at = (int)(k * 0.11 * rate);
            Mix.Add(o, Instruments.Lead(rate, Note.Freq(arp[k]), 0.1), at, 0.35);
            Mix.Add(o, Instruments.Bell(rate, Note.Freq(arp[k] + 12), 0.8, 0.3, 0.6), at, 0.2);
        }
        // Leaves a slightly longer step after the last arpeggio note. From here the pad ends at
        // 1.96 s and the keys at 2.06 s, within the 2.2 s buffer.
        int chordAt = (int)(0.46 * rate);
        // The same notes as the arpeggio; change both lists together to keep the chord its goal.
        foreach (var m in new[] { 72, 76, 79, 84 })
        {
            Mix.Add(o, Instruments.Pad(rate, Note.Freq(m), 0.9, 0.6), chordAt, 0.22);
            Mix.Add(o, Instruments.Keys(rate, Note.Freq(m), 1.6, 0.6), chordAt, 0.15);
        }
        Mix.Add(o, Instruments.Kick(rate, 130, 50, 0.15), chordAt, 0.4);
        Env.Edges(o, rate, 0.002, 0.1);
        Mix.Reverb(o, rate, 0.3, 1.4);
        Mix.Normalize(o, 0.88);
        return o;
    }

    /// <summary>A checkpoint is reached: two bell notes.</summary>
    public static float[] Checkpoint(int rate)
    {
        var o = Mix.Seconds(1.0, rate);
        Mix.Add(o, Instruments.Bell(rate, Note.Freq(88), 0.8, 0.25), 0, 0.5);
        // Ends at 0.97 s, just inside the 1 s buffer; a later start or longer note needs more
        // room.
        Mix.Add(o, Instruments.Bell(rate, Note.Freq(93), 0.85, 0.35), (int)(0.12 * rate), 0.5);
        Env.Edges(o, rate);
        Mix.Reverb(o, rate, 0.2, 0.8);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>An interface button: a short click.</summary>
    public static float[] Button(int rate)
    {
        var o = Mix.Seconds(0.09, rate);
        var rng = new Rng(51);
        var bp = Biquad.BandPass(rate, 3200, 2);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)rate;
            // Noise with a 6 ms decay gives the tick, and a 1400 Hz sine with 18 ms gives it a
            // faint pitch.
            o[i] = (float)(bp.Process(rng.Bi()) * Env.Perc(t, 0.0005, 0.006) * 1.5
                + Math.Sin(Osc.TwoPi * 1400 * t) * Env.Perc(t, 0.001, 0.018) * 0.6);
        }
        Env.Edges(o, rate, 0.0005, 0.01);
        Mix.Normalize(o, 0.8);
        return o;
    }

    /// <summary>A point is counted: a bright ping.</summary>
    public static float[] Point(int rate)
    {
        var o = Mix.Seconds(0.45, rate);
        Mix.Add(o, Instruments.Bell(rate, Note.Freq(93), 0.45, 0.12, 0.7), 0, 0.6);
        // Decays much faster than the bell, so it only sharpens the strike.
        Mix.Add(o, Instruments.Blip(rate, Note.Freq(100), 0.2, 0.05), 0, 0.2);
        Env.Edges(o, rate);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>A life is won: three rising notes.</summary>
    public static float[] Life(int rate)
    {
        var o = Mix.Seconds(0.65, rate);
        int[] notes = { 84, 88, 91 };
        // The notes start 80 ms apart. The first two last 0.12 s and overlap the next; the third
        // rings for 0.4 s and ends at 0.56 s.
        for (int k = 0; k < notes.Length; k++)
            Mix.Add(o, Instruments.Blip(rate, Note.Freq(notes[k]), k == 2 ? 0.4 : 0.12, k == 2 ? 0.14 : 0.05), (int)(k * 0.08 * rate), 0.45);
        Env.Edges(o, rate);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>A life is lost: two falling notes bending down.</summary>
    public static float[] LifeMinus(int rate)
    {
        var o = Mix.Seconds(0.65, rate);
        Mix.Add(o, Instruments.Blip(rate, Note.Freq(79), 0.15, 0.06), 0, 0.45);
        // Starts 20 ms before the first note ends, so the fall sounds joined, and bends down from
        // its own start pitch.
        Mix.Add(o, Instruments.Glide(rate, 0.45, Note.Freq(72), Note.Freq(69), 0.16, 0.6), (int)(0.13 * rate), 0.55);
        Env.Edges(o, rate);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>A wildcard: a shimmer of quick high bells.</summary>
    public static float[] Wildcard(int rate)
    {
        var o = Mix.Seconds(1.1, rate);
        int[] notes = { 84, 88, 91, 96, 91, 95, 100, 96 };
        // Eight bells 55 ms apart: the last starts at 0.385 s and ends at 0.885 s, leaving the
        // rest of the 1.1 s for the echo.
        for (int k = 0; k < notes.Length; k++)
            Mix.Add(o, Instruments.Bell(rate, Note.Freq(notes[k]), 0.5, 0.12, 0.8), (int)(k * 0.055 * rate), 0.3);
        Mix.Add(o, Instruments.Swoosh(rate, 0.6, 3000, 7000, 61, 3), 0, 0.2);
        Env.Edges(o, rate);
        Mix.Reverb(o, rate, 0.3, 0.9);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>A dialog opens: an upward swoosh with a soft tone.</summary>
    public static float[] WindowOpen(int rate)
    {
        // The swoosh buffer sets the length of the sound; the glide is kept shorter, at 0.28 s, to
        // fit in it.
        var o = Instruments.Swoosh(rate, 0.3, 500, 3200, 71, 2.2);
        Mix.Add(o, Instruments.Glide(rate, 0.28, 420, 840, 0.12), 0, 0.18);
        Env.Edges(o, rate);
        Mix.Normalize(o, 0.8);
        return o;
    }

    /// <summary>A dialog closes: a downward swoosh with a soft tone.</summary>
    public static float[] WindowClose(int rate)
    {
        // Mirrors WindowOpen with both sweeps reversed and another noise seed; lengths and gains
        // match, so tune the two as a pair.
        var o = Instruments.Swoosh(rate, 0.3, 3200, 500, 72, 2.2);
        Mix.Add(o, Instruments.Glide(rate, 0.28, 840, 420, 0.12), 0, 0.18);
        Env.Edges(o, rate);
        Mix.Normalize(o, 0.8);
        return o;
    }

    /// <summary>A level unlocks: a lock's click-clack and a rising major chord.</summary>
    public static float[] UnlockLevel(int rate)
    {
        var o = Mix.Seconds(1.2, rate);
        Mix.Add(o, Instruments.Metal(rate, 1800, 0.08, new[] { 1.0, 1.7 }, new[] { 0.012, 0.008 }, new[] { 1.0, 0.5 }), 0, 0.5);
        // Starts at 0.09 s, after the first 0.08 s click has ended, so the two stay distinct; its
        // lower pitch makes the clack.
        Mix.Add(o, Instruments.Metal(rate, 1400, 0.08, new[] { 1.0, 1.9 }, new[] { 0.015, 0.01 }, new[] { 1.0, 0.5 }), (int)(0.09 * rate), 0.5);
        int[] notes = { 79, 83, 86, 91 };
        // The notes enter at 0.2, 0.27, 0.34 and 0.41 s and ring over one another into a chord.
        for (int k = 0; k < notes.Length; k++)
            Mix.Add(o, Instruments.Keys(rate, Note.Freq(notes[k]), 0.9, 0.3), (int)((0.2 + k * 0.07) * rate), 0.3);
        Env.Edges(o, rate);
        Mix.Reverb(o, rate, 0.25, 0.9);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>A coin is picked up: the classic two-tone.</summary>
    public static float[] Coin(int rate)
    {
        var o = Mix.Seconds(0.5, rate);
        // With a decay of 1 s this note hardly fades in its 0.08 s, so it sounds held; the next
        // one comes in 5 ms before it ends.
        Mix.Add(o, Instruments.Blip(rate, 988, 0.08, 1.0), 0, 0.45);
        var tail = Instruments.Blip(rate, 1319, 0.42, 0.12);
        Mix.Add(o, tail, (int)(0.075 * rate), 0.45);
        Env.Edges(o, rate);
        Mix.Normalize(o, 0.85);
        return o;
    }

    /// <summary>A key is picked up: a metallic jingle.</summary>
    public static float[] Key(int rate)
    {
        var o = Mix.Seconds(0.7, rate);
        double[] f0 = { 2100, 2650, 2380, 3000, 2200 };
        for (int k = 0; k < f0.Length; k++)
        {
            var ping = Instruments.Metal(rate, f0[k], 0.3, new[] { 1.0, 2.32, 3.7 }, new[] { 0.06, 0.035, 0.02 }, new[] { 1.0, 0.45, 0.25 });
            // Odd pings come 15 ms late, giving starts at 0, 0.085, 0.14, 0.225 and 0.28 s, so the
            // jingle does not sound like an even beat.
            Mix.Add(o, ping, (int)((k * 0.07 + (k % 2) * 0.015) * rate), 0.35);
        }
        Env.Edges(o, rate);
        Mix.Reverb(o, rate, 0.2, 0.6);
        Mix.Normalize(o, 0.85);
        return o;
    }
}
