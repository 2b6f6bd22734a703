/*
 * Synthesises every effect clip from a recipe table and writes each as an Ogg file under the
 * content root. Build numbers the recipes from All, then on parallel workers gives each one its
 * own seeded Noise, calls its Make function, tidies the ends of one-shots, levels the result
 * through Finish and saves it. The recipes build mono sample arrays from Synth's tones, hisses and
 * bells, usually placed in a fixed-length buffer with Dsp.MixInto. The workers share only the
 * static Say, which must be set before Build because the cheering calls it.
 */
using static Tollyhums.ContentBuilder.Sounds.Synth;

namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>
/// The sound effects, each synthesised from tones, chimes and filtered noise. One-shots get short fades; the three
/// washing sounds are seamless loops (they repeat while a finger holds the tool). All are levelled to the same loudness.
/// </summary>
public static class Effects
{
    /// <summary>
    /// All recipes render at this rate, so a time in seconds times Rate gives the sample offset
    /// passed to MixInto; audio at another rate has to go through Resample first.
    /// </summary>
    public const int Rate = 44100;
    public const string Dir = "Audio/Effects";
    /// <summary>Loudness of the audible part and the peak ceiling (1.5 to 2 dB below full scale, for the encoder's overshoot).</summary>
    public const double LevelDb = -18, CeilingDb = -2;

    /// <summary>
    /// Make receives a fresh Noise and returns mono samples at Rate, at whatever level suits the
    /// recipe, since Finish rescales them. LevelTrim is in decibels on top of LevelDb: 1 aims at
    /// -17 dB, -3 at -21 dB. IsLoop skips the trim, the fades and the limiter.
    /// </summary>
    private sealed record Effect(string Name, Func<Noise, float[]> Make, bool IsLoop = false, double LevelTrim = 0);

    /// <summary>The effect clip names (the audio controller's field names) and the jar count sound, in build order.</summary>
    public static IEnumerable<string> Names => All().Select(e => e.Name);

    /// <summary>
    /// The position in this list is part of each sound, because Build derives the noise seed from
    /// it. Inserting or moving an entry changes the random detail of the effects whose index
    /// shifts; appending at the end leaves the others as they were. Listing is cheap, as nothing is
    /// synthesised until Make runs.
    /// </summary>
    private static IEnumerable<Effect> All()
    {
        yield return new("mainCatergorySelection", _ => CategoryPop());
        yield return new("scrollItemSelection", r => ItemTick(r));
        yield return new("gulpSound", r => Gulp(r));
        yield return new("cameraIconTap", r => Shutter(r));
        yield return new("fuelCanTap", r => Clank(r));
        int[] dings = { 84, 86, 88, 91, 96 };
        for (int i = 0; i < dings.Length; i++)
        {
            // The lambda runs long after this loop has ended, when the shared i is already 5 and
            // dings[i] would be out of range; a local declared inside the body keeps each ding's
            // own note.
            int note = dings[i];
            yield return new($"meterDing{i + 1}", _ => Ding(note), LevelTrim: -1);
        }

        yield return new("slurp", r => Slurp(r));
        yield return new("tapOnDress", r => DressTing(r));
        yield return new("nos", r => Nitro(r), LevelTrim: 1);
        yield return new("regularCollect", _ => CollectChime(), LevelTrim: -1);
        yield return new("stolenObjectDrag", r => MagicArpeggio(r));
        yield return new("yay", r => Yay(r), LevelTrim: 1);
        yield return new("highJumpSound", _ => Boing(230, 0.75, 0.45));
        yield return new("interactiveObjectSound", r => SpringPad(r));
        yield return new("celebrationSound", r => Fanfare(r), LevelTrim: 1);
        yield return new("soapScrub", r => Scrub(r), IsLoop: true, LevelTrim: -2);
        yield return new("rinse", r => Rinse(r), IsLoop: true, LevelTrim: -2);
        yield return new("dryer", r => Dryer(r), IsLoop: true, LevelTrim: -3);
        yield return new("sparklesEffect", r => Sparkles(r), LevelTrim: -1);
        yield return new("countUp", _ => CountUp());
    }

    /// <summary>Speech the effects use (the cheering): set by the sound build before the effects are made.</summary>
    public static Func<VoiceProfile, string, Pcm>? Say { get; set; }

    /// <summary>
    /// Set Say before calling this. An exception in any recipe, such as the one Yay throws without
    /// voices, reaches the caller wrapped in an AggregateException by Parallel.ForEach.
    /// </summary>
    public static void Build(string contentRoot, string scratch)
    {
        // The index is fixed here, before the work is split up, so seeds do not depend on which
        // worker runs first.
        var effects = All().Select((e, i) => (e, i)).ToList();
        Parallel.ForEach(effects, x =>
        {
            // Noise changes its state with each draw and has no locking, so each effect owns one.
            // The first effect gets seed 7919, the second 15838.
            var samples = x.e.Make(new Noise((ulong)(x.i + 1) * 7919));
            var pcm = new Pcm(Rate, samples);
            if (!x.e.IsLoop)
            {
                // The threshold is relative to the clip's own peak because levelling has not
                // happened yet: a peak of 0.5 (-6 dB) cuts below about -56 dB. Trimming comes
                // before fading so that the ramps lie on the final ends.
                pcm = Dsp.Trim(pcm, Dsp.ToDb(Dsp.Peak(pcm)) - 50, 0.01);
                Dsp.Fade(pcm, 0.002, 0.03);
            }

            Finish(pcm, LevelDb + x.e.LevelTrim, x.e.IsLoop);
            SoundFile.WriteOgg(Path.Combine(contentRoot, Dir, x.e.Name + ".ogg"), pcm, 3, scratch);
        });
    }

    /// <summary>Levels a clip. A loop is scaled without limiting, since a limiter's gain would not match across the loop point.</summary>
    private static void Finish(Pcm pcm, double levelDb, bool isLoop)
    {
        // Here -18 dB is an amplitude of about 0.126, so a clip with an active RMS of 0.25 gets a
        // gain of about 0.5.
        double g = Dsp.Db(levelDb) / Dsp.ActiveRms(pcm);
        double ceiling = Dsp.Db(CeilingDb);
        // The lower gain wins, so a loop with high peaks ends up quieter than its target: with a
        // peak of 2.0 the gain cannot exceed 0.794 / 2 = 0.397.
        if (isLoop) g = System.Math.Min(g, ceiling / Dsp.Peak(pcm));
        Dsp.Gain(pcm, g);
        // Must follow the gain, since the limiter compares final sample values with the ceiling.
        if (!isLoop) Dsp.Limit(pcm, CeilingDb);
    }

    /// <summary>
    /// A blip gliding from 620 to 1140 Hz in 50 ms, answered 60 ms after its start by a steady 1320
    /// Hz one. The second ends at 0.28 s, inside the 0.3 s buffer; MixInto without wrapping drops
    /// whatever would run past it.
    /// </summary>
    private static float[] CategoryPop()
    {
        var a = Tone(Rate, 0.14, t => 620 + 520 * Dsp.Smooth(t / 0.05), t => Dsp.Perc(t, 0.004, 0.045), p => System.Math.Sin(p) + 0.18 * System.Math.Sin(3 * p));
        var b = Tone(Rate, 0.22, _ => 1320, t => 0.7 * Dsp.Perc(t, 0.003, 0.06));
        var o = new float[(int)(0.3 * Rate)];
        Dsp.MixInto(o, a, 0, 1, false);
        Dsp.MixInto(o, b, (int)(0.06 * Rate), 1, false);
        return o;
    }

    private static float[] ItemTick(Noise r)
    {
        // Min holds the pitch at 2000 Hz from 35 ms on; without it the glide would climb past 4000
        // Hz by the end of the tone.
        var pop = Tone(Rate, 0.1, t => 900 + 1100 * System.Math.Min(1, t / 0.035), t => Dsp.Perc(t, 0.002, 0.03));
        var click = Hiss(Rate, 0.02, r, _ => 4000, 1.2, t => 0.5 * Dsp.Perc(t, 0.0005, 0.004));
        return Add(pop, click, new float[(int)(0.14 * Rate)]);
    }

    /// <summary>
    /// Two swallows 0.2 s apart, each falling by 190 Hz: 330 to 140 Hz, then 290 to 100 Hz.
    /// </summary>
    private static float[] Gulp(Noise r)
    {
        var o = new float[(int)(0.5 * Rate)];
        foreach (var (at, top) in new[] { (0.0, 330.0), (0.2, 290.0) })
        {
            // The loudness is half a sine wave over 0.15 s. The tone is 10 ms longer, so Min parks
            // the envelope at zero there; otherwise the sine would turn negative and sound again.
            var g = Tone(Rate, 0.16, t => top - 190 * Dsp.Smooth(t / 0.12), t => System.Math.Sin(System.Math.PI * System.Math.Min(1, t / 0.15)), p => System.Math.Sin(p) + 0.3 * System.Math.Sin(2 * p));
            var wet = Hiss(Rate, 0.16, r, t => 700 - 300 * t / 0.16, 3, t => 0.35 * System.Math.Sin(System.Math.PI * System.Math.Min(1, t / 0.15)));
            Dsp.MixInto(o, Add(g, wet), (int)(at * Rate), 1, false);
        }

        return o;
    }

    /// <summary>
    /// Two clicks 75 ms apart, the second lower and softer, with a falling thud under the first.
    /// Both hisses draw from the same Noise, so swapping their order would change both.
    /// </summary>
    private static float[] Shutter(Noise r)
    {
        var o = new float[(int)(0.26 * Rate)];
        Dsp.MixInto(o, Hiss(Rate, 0.05, r, _ => 3200, 1.5, t => Dsp.Perc(t, 0.0005, 0.012)), 0, 1, false);
        Dsp.MixInto(o, Tone(Rate, 0.06, t => 190 - 80 * t / 0.06, t => 0.6 * Dsp.Perc(t, 0.001, 0.02)), 0, 1, false);
        Dsp.MixInto(o, Hiss(Rate, 0.06, r, _ => 2100, 1.5, t => 0.8 * Dsp.Perc(t, 0.0005, 0.016)), (int)(0.075 * Rate), 1, false);
        return o;
    }

    private static float[] Clank(Noise r)
    {
        // The overtones are not whole multiples of 420 Hz (about 1130, 2008 and 3318 Hz), which
        // makes the ring sound like struck metal and not like a musical note.
        var metal = Bell(Rate, 420, 0.55, 0.28, new[] { 1.0, 2.69, 4.78, 7.9 }, new[] { 1.0, 0.7, 0.45, 0.25 });
        var hit = Hiss(Rate, 0.03, r, _ => 2500, 0.9, t => 0.7 * Dsp.Perc(t, 0.0005, 0.006));
        return Add(metal, hit);
    }

    private static float[] Ding(int note) => Bell(Rate, Dsp.Hz(note), 0.85, 0.45);

    private static float[] Slurp(Noise r)
    {
        // The band rises from 450 to 2650 Hz while a 17 Hz flutter swings the loudness between 0.2
        // and 1 under a half-sine swell.
        var suck = Hiss(Rate, 0.62, r, t => 450 + 2200 * Dsp.Smooth(t / 0.55), 5, t => (0.6 + 0.4 * System.Math.Sin(Dsp.Tau * 17 * t)) * System.Math.Sin(System.Math.PI * System.Math.Min(1, t / 0.6)));
        var o = new float[suck.Length];
        Dsp.MixInto(o, suck, 0, 1, false);
        for (int k = 0; k < 5; k++)
        {
            // Jitter of up to 30 ms is less than the 100 ms spacing, so the bubbles stay in order,
            // and the last ends by 0.56 s, inside the 0.62 s buffer.
            double at = 0.08 + k * 0.1 + r.Next() * 0.03, f0 = 500 + r.Next() * 300;
            Dsp.MixInto(o, Tone(Rate, 0.05, t => f0 + 900 * t / 0.05, t => 0.35 * Dsp.Perc(t, 0.003, 0.015)), (int)(at * Rate), 1, false);
        }

        return o;
    }

    private static float[] DressTing(Noise r)
    {
        var ting = Fm(Rate, 1760, 0.42, 3.5, t => 2.2 * System.Math.Exp(-t / 0.05), t => Dsp.Perc(t, 0.002, 0.14));
        var swish = Hiss(Rate, 0.22, r, t => 2500 + 5000 * t / 0.22, 1.4, t => 0.35 * System.Math.Sin(System.Math.PI * t / 0.22));
        return Add(ting, swish);
    }

    private static float[] Nitro(Noise r)
    {
        // Both fade-outs below are timed to reach zero at exactly this length (0.7 + 0.8 and 0.6 +
        // 0.9), so change them together with it.
        double len = 1.5;
        var whoosh = Hiss(Rate, len, r, t => 300 + 2800 * Dsp.Smooth(t / 0.9), 1.8, t => Dsp.Smooth(t / 0.35) * (1 - Dsp.Smooth((t - 0.7) / 0.8)));
        // The wave function maps the phase to a sawtooth from -1 to 1, and the low-pass takes off
        // its harsh upper harmonics.
        var rumble = Filter(Tone(Rate, len, t => 52 + 30 * Dsp.Smooth(t / 0.9), t => 0.5 * Dsp.Smooth(t / 0.2) * (1 - Dsp.Smooth((t - 0.6) / 0.9)), p => ((p / Dsp.Tau) % 1) * 2 - 1), new Biquad(Biquad.Kind.LowPass, Rate, 300));
        return Add(whoosh, rumble);
    }

    /// <summary>
    /// Two bells a fifth apart (MIDI 88, then 95), the higher one 70 ms later and slightly louder.
    /// </summary>
    private static float[] CollectChime()
    {
        var o = new float[(int)(0.55 * Rate)];
        Dsp.MixInto(o, Bell(Rate, Dsp.Hz(88), 0.4, 0.16), 0, 0.8, false);
        Dsp.MixInto(o, Bell(Rate, Dsp.Hz(95), 0.45, 0.2), (int)(0.07 * Rate), 1, false);
        return o;
    }

    /// <summary>
    /// Climbs a C major chord in 65 ms steps. The last bell starts at 0.26 s and ends at 0.96 s, so
    /// the buffer has to grow if notes are added.
    /// </summary>
    private static float[] MagicArpeggio(Noise r)
    {
        var o = new float[(int)(1.05 * Rate)];
        int[] notes = { 84, 88, 91, 96, 100 };
        for (int i = 0; i < notes.Length; i++) Dsp.MixInto(o, Bell(Rate, Dsp.Hz(notes[i]), 0.7, 0.25), (int)(i * 0.065 * Rate), 0.7, false);
        Dsp.MixInto(o, Hiss(Rate, 0.9, r, _ => 7000, 0.8, t => 0.12 * System.Math.Sin(System.Math.PI * t / 0.9)), 0, 1, false);
        return o;
    }

    /// <summary>The bears cheer together (slightly staggered), over a few twinkles.</summary>
    private static float[] Yay(Noise r)
    {
        if (Say == null) throw new InvalidOperationException("the cheering needs the voices");
        var o = new float[(int)(1.5 * Rate)];
        for (int i = 0; i < VoiceScript.Bears.Length; i++)
        {
            // Runs on a Parallel.ForEach worker, so the delegate must work off the calling thread.
            // Only the first channel of its result is used.
            var v = Say(VoiceScript.Bears[i].Voice, "Yay!");
            var up = Resample(v.Channels[0], v.SampleRate, Rate);
            // The 12 ms step and up to 30 ms of jitter keep the voices from starting as one;
            // speech running past the 1.5 s buffer is cut off.
            Dsp.MixInto(o, up, (int)((0.012 * i + r.Next() * 0.03) * Rate), 0.5, false);
        }

        for (int k = 0; k < 6; k++) Dsp.MixInto(o, Bell(Rate, Dsp.Hz(96 + 2 * k), 0.4, 0.12), (int)((0.1 + 0.1 * k) * Rate), 0.15, false);
        return o;
    }

    /// <summary>Linear-interpolation resampling (for mixing voices into effects; upsampling only, so no aliasing to filter).</summary>
    public static float[] Resample(float[] x, int from, int to)
    {
        // The cast to long matters: at a target of 44100, a plain int product overflows from 48696
        // input samples on.
        int n = (int)((long)x.Length * to / from);
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Going from 22050 to 44100, output 3 reads position 1.5, the average of x[1] and
            // x[2]. The last position can lie beyond the final sample, where the missing neighbour
            // counts as zero.
            double s = i * (double)from / to;
            int j = (int)s;
            double f = s - j;
            o[i] = (float)(x[j] * (1 - f) + (j + 1 < x.Length ? x[j + 1] : 0) * f);
        }

        return o;
    }

    /// <summary>A spring: the pitch wobbles fast and settles upwards while the sound rings out.</summary>
    private static float[] Boing(double baseHz, double seconds, double decay) =>
        Tone(Rate, seconds, t => baseHz * (1 + 0.9 * t) * (1 + 0.35 * System.Math.Exp(-t / 0.25) * System.Math.Sin(Dsp.Tau * 11 * t)),
            t => Dsp.Perc(t, 0.004, decay), p => System.Math.Sin(p) + 0.25 * System.Math.Sin(2 * p) + 0.1 * System.Math.Sin(3 * p));

    private static float[] SpringPad(Noise r)
    {
        var thump = Tone(Rate, 0.15, t => 120 - 60 * t / 0.15, t => Dsp.Perc(t, 0.001, 0.04));
        var click = Hiss(Rate, 0.02, r, _ => 3000, 1, t => 0.4 * Dsp.Perc(t, 0.0005, 0.004));
        return Add(Boing(150, 0.55, 0.3), thump, click);
    }

    /// <summary>A brass-like voice: FM with the modulation opening at the attack, as a horn's brightness does.</summary>
    private static float[] Horn(double freq, double length) =>
        Fm(Rate, freq, length + 0.35, 1, t => 1.6 * Dsp.Smooth(t / 0.04) * (0.6 + 0.4 * System.Math.Exp(-t / 0.3)), t => Dsp.Asr(t, length, 0.02, 0.3));

    /// <summary>
    /// Three short G and C pairs 0.15 s apart lead to a held C major chord at 0.45 s, where crash
    /// and kick also land. The crash ends last, at 2.25 s of the 2.3 s buffer.
    /// </summary>
    private static float[] Fanfare(Noise r)
    {
        var o = new float[(int)(2.3 * Rate)];
        (double At, int[] Notes, double Len)[] hits =
        {
            (0.0, new[] { 67, 72 }, 0.1), (0.15, new[] { 67, 72 }, 0.1), (0.3, new[] { 67, 72 }, 0.1),
            (0.45, new[] { 72, 76, 79, 84 }, 1.1),
        };
        foreach (var (at, notes, len) in hits)
            foreach (int n in notes)
                Dsp.MixInto(o, Horn(Dsp.Hz(n), len), (int)(at * Rate), 0.3, false);
        var crash = Filter(Hiss(Rate, 1.8, r, _ => 7000, 0.5, t => 0.35 * Dsp.Perc(t, 0.003, 0.6)), new Biquad(Biquad.Kind.HighPass, Rate, 3000));
        Dsp.MixInto(o, crash, (int)(0.45 * Rate), 1, false);
        var kick = Tone(Rate, 0.3, t => 110 * System.Math.Exp(-t / 0.05) + 45, t => Dsp.Perc(t, 0.002, 0.12));
        Dsp.MixInto(o, kick, (int)(0.45 * Rate), 0.8, false);
        return o;
    }

    /// <summary>Brush strokes on a wet car with small bubbles popping: four strokes per loop, built longer and cross-faded.</summary>
    private static float[] Scrub(Noise r)
    {
        // Pitch and loudness both repeat every 0.4 s, so 1.6 s holds four whole strokes and the
        // extra 0.2 s is in step with the start it is blended into. Keep the loop a multiple of
        // 0.4 s.
        double loop = 1.6, take = loop + 0.2;
        var strokes = Hiss(Rate, take, r, t => 1800 + 900 * System.Math.Sin(Dsp.Tau * t / 0.4), 2.2,
            t => 0.35 + 0.65 * System.Math.Pow(System.Math.Sin(System.Math.PI * t / 0.4), 2));
        var o = Loop(strokes, Rate, loop, 0.2);
        // Added after the loop is closed, so that each bubble wraps whole across the seam and is
        // not cross-faded.
        Droplets(o, r, 9, 900, 1400, 0.04, 2, 0.25, 0.01);
        return o;
    }

    /// <summary>Scatters short rising blips (bubbles, drops) over a loop at random places, wrapping past its end.</summary>
    private static void Droplets(float[] loop, Noise r, int count, double lowHz, double spanHz, double seconds, double rise, double gain, double decay)
    {
        for (int k = 0; k < count; k++)
        {
            // With 900 and 1400, as in Scrub, a blip starts between 900 and 2300 Hz; a rise of 2
            // takes it to three times its starting pitch.
            double at = r.Next() * loop.Length / Rate, f0 = lowHz + r.Next() * spanHz;
            Dsp.MixInto(loop, Tone(Rate, seconds, t => f0 * (1 + rise * t / seconds), t => gain * Dsp.Perc(t, 0.001, decay)), (int)(at * Rate), 1, true);
        }
    }

    private static float[] Rinse(Noise r)
    {
        double loop = 2.0, take = loop + 0.25;
        var spray = Filter(Hiss(Rate, take, r, _ => 3500, 0.5, _ => 0.8), new Biquad(Biquad.Kind.HighPass, Rate, 900));
        // The 3.5 and 7.5 Hz wobbles complete 7 and 15 cycles in 2 s, so the gurgle's pitch
        // movement meets itself at the loop point.
        var gurgle = Hiss(Rate, take, r, t => 500 + 250 * System.Math.Sin(Dsp.Tau * 3.5 * t) + 120 * System.Math.Sin(Dsp.Tau * 7.5 * t), 4, _ => 0.5);
        var o = Loop(Add(spray, gurgle), Rate, loop, 0.25);
        Droplets(o, r, 14, 1200, 1800, 0.03, 0.8, 0.2, 0.008);
        return o;
    }

    /// <summary>A small fan motor and its air stream; the hum's 120 Hz fits the loop in whole cycles.</summary>
    private static float[] Dryer(Noise r)
    {
        double loop = 2.0, take = loop + 0.25;
        var hum = Filter(Tone(Rate, take, _ => 120, _ => 0.35, p => System.Math.Sin(p) + 0.5 * System.Math.Sin(2 * p) + 0.3 * System.Math.Sin(3 * p) + 0.15 * System.Math.Sin(5 * p)), new Biquad(Biquad.Kind.LowPass, Rate, 900));
        var air = Hiss(Rate, take, r, _ => 1600, 0.45, t => 0.7 + 0.05 * System.Math.Sin(Dsp.Tau * 2 * t));
        // 960 Hz and the air's 2 Hz flutter also fit 2 s in whole cycles; another loop length or
        // pitch has to keep that.
        var whine = Tone(Rate, take, _ => 960, _ => 0.04);
        return Loop(Add(hum, air, whine), Rate, loop, 0.25);
    }

    private static float[] Sparkles(Noise r)
    {
        var o = new float[(int)(1.4 * Rate)];
        // A C pentatonic scale, so bells picked at random and overlapping do not clash.
        int[] scale = { 96, 98, 100, 103, 105, 108 };
        for (int k = 0; k < 13; k++)
        {
            double at = k * 0.075 + r.Next() * 0.04;
            // Next stays below 1, so the index stops at 5, the last note. The note is drawn before
            // the gain, and swapping those draws would change the pattern.
            Dsp.MixInto(o, Bell(Rate, Dsp.Hz(scale[(int)(r.Next() * scale.Length)]), 0.35, 0.09), (int)(at * Rate), 0.5 + 0.3 * r.Next(), false);
        }

        Dsp.MixInto(o, Hiss(Rate, 1.2, r, _ => 8000, 0.7, t => 0.1 * System.Math.Sin(System.Math.PI * t / 1.2)), 0, 1, false);
        return o;
    }

    /// <summary>
    /// Two bright pings a fourth apart (MIDI 91, then 96), 50 ms between them. It uses no noise, so
    /// its place in All does not affect the sound.
    /// </summary>
    private static float[] CountUp()
    {
        var o = new float[(int)(0.4 * Rate)];
        Dsp.MixInto(o, Fm(Rate, Dsp.Hz(91), 0.35, 4, t => 1.2 * System.Math.Exp(-t / 0.03), t => Dsp.Perc(t, 0.002, 0.1)), 0, 0.8, false);
        Dsp.MixInto(o, Fm(Rate, Dsp.Hz(96), 0.3, 4, t => 1.2 * System.Math.Exp(-t / 0.03), t => Dsp.Perc(t, 0.002, 0.1)), (int)(0.05 * Rate), 0.8, false);
        return o;
    }
}
