using System.Globalization;

namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>
/// The two music loops, composed here as chord charts, melodies and drum patterns and rendered with small FM and
/// additive instruments. Every note is mixed into a buffer exactly one loop long, and whatever rings past the end
/// (tails, echoes, room) wraps round to the start, so the loop point cannot be heard.
/// </summary>
public static class Music
{
    public const int Rate = 44100;
    public const string Dir = "Audio/Music";
    /// <summary>Music sits a little under the voices and effects; the ceiling leaves room for the encoder.</summary>
    public const double LevelDb = -17, CeilingDb = -2;

    /// <summary>One piece: tempo, length in bars, one chord per half bar ("C", "Am", "G7", "F#m"...), melody and sections.</summary>
    public sealed record Song(string Name, double Bpm, string[] Chords, string Melody, string Counter, bool Race);

    /// <summary>"Sunny meadow": a gentle, bouncy tune for the main screen and the jars, in C at 104 beats a minute.</summary>
    public static readonly Song MainScreen = new("mainScreenMusic", 104,
        Bars("C C", "Am Am", "F F", "G G", "C C", "Am Am", "Dm G", "C C",
             "F F", "G G", "Em Em", "Am Am", "F F", "G G", "C F", "G7 G7"),
        "G5:1 E5:.5 G5:.5 C6:1 G5:1 | A5:1 G5:.5 E5:.5 C5:1 E5:1 | F5:1 A5:.5 F5:.5 C5:1 F5:1 | G5:1.5 A5:.5 G5:1 r:1 |" +
        "G5:1 E5:.5 G5:.5 C6:1 D6:1 | E6:1 D6:.5 C6:.5 A5:1 C6:1 | D6:1 C6:.5 A5:.5 B5:1 G5:1 | C6:2 G5:.5 E5:.5 F5:.5 G5:.5 |" +
        "A5:1.5 G5:.5 F5:1 A5:1 | B5:1.5 A5:.5 G5:1 D6:1 | E6:1 B5:1 G5:1 B5:1 | C6:1.5 B5:.5 A5:2 |" +
        "A5:1 C6:1 F6:1 E6:.5 D6:.5 | D6:1 B5:1 G5:1 B5:1 | C6:1 G5:1 A5:1 C6:1 | D6:1 C6:.5 B5:.5 G5:2",
        // A soft answer in the second half: long notes a sixth below.
        "r:32 | C5:2 A4:2 | B4:2 D5:2 | B4:4 | C5:2 E5:2 | C5:2 A4:2 | B4:2 G4:2 | E5:2 F5:2 | B4:2 D5:2",
        Race: false);

    /// <summary>"Zoom zoom": a running tune for the race in G at 144 beats a minute, with a bridge where the bells take over.</summary>
    public static readonly Song RaceScene = new("raceSceneMusic", 144,
        Bars("G G", "G G", "C C", "D D", "G G", "Em Em", "C C", "D D",
             "Em Em", "C C", "G G", "D D", "Em Em", "C C", "A7 A7", "D D",
             "C C", "D D", "Bm Bm", "Em Em", "C C", "D D", "G G", "D7 D7"),
        "D5:.5 G5:.5 B5:.5 D6:.5 B5:1 G5:1 | A5:.5 B5:.5 A5:.5 G5:.5 E5:1 D5:1 | E5:.5 G5:.5 C6:.5 E6:.5 D6:1 C6:1 | B5:.5 C6:.5 B5:.5 A5:.5 F#5:1 D5:1 |" +
        "D5:.5 G5:.5 B5:.5 D6:.5 G6:1 D6:1 | E6:1 D6:.5 B5:.5 G5:1 B5:1 | C6:.5 B5:.5 A5:.5 G5:.5 E5:.5 G5:.5 A5:1 | F#5:1 A5:1 D6:1.5 r:.5 |" +
        "B5:1.5 G5:.5 E5:1 G5:1 | C6:1.5 G5:.5 E5:1 G5:1 | B5:1 D6:1 G6:1.5 F#6:.5 | E6:1 D6:1 A5:2 |" +
        "G5:.5 A5:.5 B5:1 E6:1 D6:1 | C6:.5 D6:.5 E6:1 G6:1 E6:1 | C#6:1 E6:1 A6:1 G6:1 | F#6:2 E6:1 D6:1 |" +
        "E6:2 D6:1 C6:1 | D6:2 A5:2 | B5:2 D6:1 F#6:1 | E6:3 r:1 |" +
        "G6:1 E6:1 C6:1 E6:1 | F#6:1 D6:1 A5:1 D6:1 | G6:1.5 F#6:.5 E6:.5 D6:.5 B5:1 | A5:1 B5:.5 C6:.5 D6:1 r:1",
        // The bridge's bells: chord tones in sixteenths, handled by the arpeggio; here a low echo of the hook.
        "r:64 | C5:2 E5:2 | D5:2 F#5:2 | D5:2 B4:2 | B4:2 G4:2 | C5:2 E5:2 | D5:2 A4:2 | B4:2 D5:2 | C5:2 A4:2",
        Race: true);

    public static IEnumerable<Song> Songs => new[] { MainScreen, RaceScene };

    public static void Build(string contentRoot, string scratch)
    {
        Parallel.ForEach(Songs, s =>
        {
            var pcm = Render(s);
            SoundFile.WriteOgg(Path.Combine(contentRoot, Dir, s.Name + ".ogg"), pcm, 3, scratch);
        });
    }

    /// <summary>Seconds in one pass of the loop.</summary>
    public static double LoopSeconds(Song s) => s.Chords.Length / 2 * 4 * 60.0 / s.Bpm;

    private static string[] Bars(params string[] bars) => bars.SelectMany(b => b.Split(' ')).ToArray();

    public static Pcm Render(Song s)
    {
        double beat = 60.0 / s.Bpm;
        int frames = (int)System.Math.Round(LoopSeconds(s) * Rate);
        var mix = new Mix(frames);
        var rng = new Noise(s.Race ? 2024UL : 104UL);
        int bars = s.Chords.Length / 2;

        foreach (var line in new[] { s.Melody, s.Counter })
        {
            double beats = Notes(line).Select(n => n.At + n.Len).DefaultIfEmpty(0).Max();
            if (beats > bars * 4 + 1e-9) throw new InvalidOperationException($"{s.Name}: a line runs {beats} beats in a loop of {bars * 4}");
        }

        // Melody and counter-melody.
        foreach (var (at, len, note) in Notes(s.Melody))
            mix.Add(s.Race ? RaceLead(note, len * beat) : Flute(note, len * beat), at * beat, s.Race ? 0.24 : 0.26, s.Race ? 0.1 : -0.12, reverb: 0.25);
        foreach (var (at, len, note) in Notes(s.Counter))
            mix.Add(s.Race ? Pluck(note, len * beat, 0.3) : Pad(new[] { note }, len * beat), at * beat, s.Race ? 0.12 : 0.11, 0.35, reverb: 0.35);

        for (int bar = 0; bar < bars; bar++)
        {
            double b0 = bar * 4;
            for (int half = 0; half < 2; half++)
            {
                string chord = s.Chords[bar * 2 + half];
                int[] tones = Chord(chord);
                double h0 = b0 + half * 2;

                // Bass: a bouncing root-fifth-octave figure in the main tune, driving octaves in the race.
                int root = tones[0] - 24, fifth = root + 7;
                if (s.Race)
                {
                    for (int e = 0; e < 4; e++) mix.Add(SynthBass(e % 2 == 0 ? root : root + 12, 0.42 * beat), (h0 + e * 0.5) * beat, 0.3, 0, 0);
                }
                else
                {
                    bool again = half == 1 && chord == s.Chords[bar * 2];
                    mix.Add(RoundBass(again ? fifth : root, 0.9 * beat), h0 * beat, 0.34, 0, 0);
                    mix.Add(RoundBass(again ? root : fifth, 0.45 * beat), (h0 + 1) * beat, 0.26, 0, 0);
                    mix.Add(RoundBass(root + 12, 0.4 * beat), (h0 + 1.5) * beat, 0.2, 0, 0);
                }

                // Chords: off-beat piano in the main tune; stabs and, in the bridge, bell arpeggios in the race.
                if (!s.Race)
                {
                    mix.Add(EPiano(tones, 0.4 * beat), (h0 + 1) * beat, 0.1, -0.3, 0.3);
                    mix.Add(EPiano(tones, 0.3 * beat), (h0 + 1.5) * beat, 0.06, -0.3, 0.3);
                    if (half == 0) mix.Add(Pad(tones, 4 * beat), h0 * beat, 0.05, 0.2, 0.4);
                }
                else if (bar < 16)
                {
                    mix.Add(Stab(tones, 0.28 * beat), (h0 + 0.5) * beat, 0.09, -0.25, 0.2);
                    mix.Add(Stab(tones, 0.28 * beat), (h0 + 1.5) * beat, 0.09, -0.25, 0.2);
                }
                else
                {
                    for (int k = 0; k < 8; k++)
                    {
                        int t = tones[k % tones.Length] + (k >= 4 ? 12 : 0);
                        mix.Add(Pluck(t, 0.3 * beat, 0.5), (h0 + k * 0.25) * beat, 0.07, (k % 2 == 0) ? -0.4 : 0.4, 0.3);
                    }
                }
            }

            Drums(mix, rng, s, bar, beat);
        }

        var pcm = mix.Finish(s.Race ? 0.16 : 0.22);
        Master(pcm);
        return pcm;
    }

    private static void Drums(Mix mix, Noise rng, Song s, int bar, double beat)
    {
        double b0 = bar * 4;
        bool fill = bar % 8 == 7;
        if (s.Race)
        {
            bool bridge = bar >= 16;
            for (int q = 0; q < 4; q++)
            {
                if (!bridge || q % 2 == 0) mix.Add(Kick(), (b0 + q) * beat, 0.5, 0, 0);
                if (q % 2 == 1) mix.Add(Snare(rng), (b0 + q) * beat, 0.3, 0.05, 0.12);
                mix.Add(Hat(rng, 0.03), (b0 + q) * beat, 0.09, 0.3, 0);
                mix.Add(Hat(rng, bridge ? 0.04 : 0.12), (b0 + q + 0.5) * beat, bridge ? 0.08 : 0.11, 0.3, 0);
            }

            if (fill)
                for (int k = 0; k < 4; k++) mix.Add(Snare(rng), (b0 + 3 + k * 0.25) * beat, 0.12 + 0.04 * k, -0.1, 0.12);
            if (bar % 8 == 0) mix.Add(Crash(rng), b0 * beat, 0.16, -0.2, 0.2);
        }
        else
        {
            bool second = bar >= 8;
            mix.Add(Kick(), b0 * beat, 0.42, 0, 0);
            mix.Add(Kick(), (b0 + 2) * beat, 0.36, 0, 0);
            if (bar % 2 == 1) mix.Add(Kick(), (b0 + 2.5) * beat, 0.2, 0, 0);
            mix.Add(Clap(rng), (b0 + 1) * beat, 0.2, 0.1, 0.2);
            mix.Add(Clap(rng), (b0 + 3) * beat, 0.2, 0.1, 0.2);
            for (int e = 0; e < 8; e++) mix.Add(Hat(rng, 0.03), (b0 + e * 0.5) * beat, e % 2 == 1 ? 0.07 : 0.045, 0.35, 0);
            if (second)
                for (int x = 0; x < 16; x++) mix.Add(Shaker(rng), (b0 + x * 0.25) * beat, x % 2 == 1 ? 0.05 : 0.03, -0.4, 0.1);
            if (fill) mix.Add(Block(83), (b0 + 3.5) * beat, 0.1, -0.3, 0.1);
            if (fill) mix.Add(Block(79), (b0 + 3.75) * beat, 0.1, 0.3, 0.1);
        }
    }

    /// <summary>The chord's notes around middle C (root first), from a name like "C", "Am", "G7", "F#m", "D7".</summary>
    public static int[] Chord(string name)
    {
        int i = 1;
        int root = "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        if (i < name.Length && name[i] == '#') { root++; i++; }
        string rest = name[i..];
        bool minor = rest.StartsWith('m'), seventh = rest.EndsWith('7');
        int r = 60 + root;
        var tones = new List<int> { r, r + (minor ? 3 : 4), r + 7 };
        if (seventh) tones.Add(r + 10);
        return tones.ToArray();
    }

    /// <summary>Parses "G5:1 E5:.5 r:1 | ..." into (start beat, length in beats, MIDI note); "r" is a rest, bars are only for reading.</summary>
    public static List<(double At, double Len, int Note)> Notes(string text)
    {
        var list = new List<(double, double, int)>();
        double at = 0;
        foreach (var tok in text.Split(new[] { ' ', '|' }, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            double len = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] != "r") list.Add((at, len, Midi(parts[0])));
            at += len;
        }

        return list;
    }

    public static int Midi(string n)
    {
        int pc = "C D EF G A B".IndexOf(n[0], StringComparison.Ordinal), i = 1;
        if (n[i] == '#') { pc++; i++; }
        else if (n[i] == 'b') { pc--; i++; }
        return 12 * (int.Parse(n[i..], CultureInfo.InvariantCulture) + 1) + pc;
    }

    // ---- instruments (mono, one note each) ----

    /// <summary>A breathy flute: three harmonics, a soft attack, vibrato that comes in after the onset, a little air.</summary>
    private static float[] Flute(int note, double len)
    {
        double f = Dsp.Hz(note);
        var rng = new Noise((ulong)note * 31 + (ulong)(len * 1000));
        var o = Synth.Tone(Rate, len + 0.25, t => f * (1 + 0.006 * Dsp.Smooth((t - 0.12) / 0.2) * System.Math.Sin(Dsp.Tau * 5.2 * t)),
            t => Dsp.Asr(t, len * 0.92, 0.03, 0.2), p => System.Math.Sin(p) + 0.32 * System.Math.Sin(2 * p) + 0.12 * System.Math.Sin(3 * p));
        var air = Synth.Hiss(Rate, len + 0.25, rng, _ => f * 2, 2, t => 0.05 * Dsp.Asr(t, len * 0.9, 0.02, 0.1));
        return Synth.Add(o, air);
    }

    /// <summary>A bright brassy lead: FM at a 1:1 ratio whose brightness swells at the attack, with a touch of vibrato.</summary>
    private static float[] RaceLead(int note, double len)
    {
        double f = Dsp.Hz(note);
        return Synth.Fm(Rate, f, len + 0.2, 1, t => 1.4 + 0.8 * System.Math.Exp(-t / 0.08),
            t => Dsp.Asr(t, len * 0.85, 0.012, 0.12) * (1 + 0.04 * System.Math.Sin(Dsp.Tau * 5.5 * t)));
    }

    /// <summary>An electric piano: FM with a fast-fading bright strike over a mellow body.</summary>
    private static float[] EPiano(int[] tones, double len)
    {
        var parts = tones.Select(n => Synth.Fm(Rate, Dsp.Hz(n), len + 0.5, 1, t => 1.1 * System.Math.Exp(-t / 0.15), t => Dsp.Perc(t, 0.004, 0.5) * Dsp.Asr(t, len, 0, 0.3))).ToArray();
        return Synth.Add(parts);
    }

    /// <summary>A warm, slow pad: detuned soft saws through a low-pass, fading in and out.</summary>
    private static float[] Pad(int[] tones, double len)
    {
        var parts = new List<float[]>();
        foreach (int n in tones)
        {
            foreach (double det in new[] { -0.004, 0.004 })
            {
                double f = Dsp.Hz(n) * (1 + det);
                var saw = Synth.Tone(Rate, len + 0.6, _ => f, t => Dsp.Asr(t, len, 0.4, 0.6), p => System.Math.Sin(p) + 0.4 * System.Math.Sin(2 * p) + 0.2 * System.Math.Sin(3 * p));
                parts.Add(Synth.Filter(saw, new Biquad(Biquad.Kind.LowPass, Rate, 1400)));
            }
        }

        return Synth.Add(parts.ToArray());
    }

    private static float[] Stab(int[] tones, double len) => Synth.Add(tones.Select(n => Synth.Fm(Rate, Dsp.Hz(n + 12), len + 0.15, 1, t => 1.8 * System.Math.Exp(-t / 0.05), t => Dsp.Asr(t, len, 0.005, 0.1))).ToArray());

    /// <summary>A plucked bell, bright at the start (glockenspiel-like when high).</summary>
    private static float[] Pluck(int note, double len, double decay) =>
        Synth.Fm(Rate, Dsp.Hz(note), len + decay, 3.5, t => 1.5 * System.Math.Exp(-t / 0.04), t => Dsp.Perc(t, 0.002, decay * 0.6));

    /// <summary>A round plucked bass: fundamental and a soft second harmonic.</summary>
    private static float[] RoundBass(int note, double len)
    {
        double f = Dsp.Hz(note);
        return Synth.Tone(Rate, len + 0.15, _ => f, t => Dsp.Perc(t, 0.006, 0.35) * Dsp.Asr(t, len, 0, 0.12), p => System.Math.Sin(p) + 0.35 * System.Math.Sin(2 * p) + 0.08 * System.Math.Sin(3 * p));
    }

    /// <summary>A driving synth bass: a saw through a low-pass that closes after the attack.</summary>
    private static float[] SynthBass(int note, double len)
    {
        double f = Dsp.Hz(note);
        var lp = new Biquad(Biquad.Kind.LowPass, Rate, 1200, 1.1);
        var saw = Synth.Tone(Rate, len + 0.08, _ => f, t => Dsp.Asr(t, len, 0.004, 0.06), p => 2 * ((p / Dsp.Tau) % 1) - 1);
        for (int i = 0; i < saw.Length; i++)
        {
            if ((i & 31) == 0) lp.SetFrequency(250 + 1400 * System.Math.Exp(-i / (double)Rate / 0.06));
            saw[i] = lp.Process(saw[i]);
        }

        return saw;
    }

    // ---- drums ----

    private static float[] Kick() =>
        Synth.Tone(Rate, 0.32, t => 48 + 110 * System.Math.Exp(-t / 0.035), t => Dsp.Perc(t, 0.001, 0.13));

    private static float[] Snare(Noise r)
    {
        var body = Synth.Tone(Rate, 0.15, t => 190 - 30 * t, t => 0.6 * Dsp.Perc(t, 0.001, 0.05));
        var rattle = Synth.Filter(Synth.Hiss(Rate, 0.22, r, _ => 4000, 0.6, t => Dsp.Perc(t, 0.001, 0.07)), new Biquad(Biquad.Kind.HighPass, Rate, 1500));
        return Synth.Add(body, rattle);
    }

    private static float[] Clap(Noise r)
    {
        var o = new float[(int)(0.25 * Rate)];
        for (int k = 0; k < 3; k++) Dsp.MixInto(o, Synth.Hiss(Rate, 0.012, r, _ => 1500, 1.2, t => Dsp.Perc(t, 0.0005, 0.004)), (int)(k * 0.011 * Rate), 0.8, false);
        Dsp.MixInto(o, Synth.Hiss(Rate, 0.2, r, _ => 1400, 1.1, t => Dsp.Perc(t, 0.001, 0.05)), (int)(0.033 * Rate), 1, false);
        return o;
    }

    private static float[] Hat(Noise r, double decay) =>
        Synth.Filter(Synth.Hiss(Rate, decay * 5, r, _ => 9000, 0.9, t => Dsp.Perc(t, 0.0005, decay)), new Biquad(Biquad.Kind.HighPass, Rate, 6500));

    private static float[] Shaker(Noise r) => Synth.Hiss(Rate, 0.09, r, _ => 6500, 1.5, t => Dsp.Perc(t, 0.008, 0.025));

    private static float[] Crash(Noise r) =>
        Synth.Filter(Synth.Hiss(Rate, 1.6, r, _ => 6000, 0.4, t => Dsp.Perc(t, 0.002, 0.45)), new Biquad(Biquad.Kind.HighPass, Rate, 3500));

    private static float[] Block(int note) => Synth.Bell(Rate, Dsp.Hz(note), 0.12, 0.03, new[] { 1.0, 2.76 }, new[] { 1.0, 0.4 });

    /// <summary>
    /// Brings the loop to its level. Only memoryless steps (a gain and a soft knee near the top) are used: a limiter's
    /// moving gain would differ at the two sides of the loop point.
    /// </summary>
    private static void Master(Pcm p)
    {
        Dsp.Gain(p, Dsp.Db(LevelDb) / Dsp.Rms(p));
        double ceiling = Dsp.Db(CeilingDb), knee = ceiling * 0.7;
        foreach (var c in p.Channels)
        {
            for (int i = 0; i < c.Length; i++)
            {
                double x = c[i], a = System.Math.Abs(x);
                if (a <= knee) continue;
                double over = (a - knee) / (ceiling - knee);
                double y = knee + (ceiling - knee) * System.Math.Tanh(over);
                c[i] = (float)(System.Math.Sign(x) * y);
            }
        }
    }

    /// <summary>A stereo loop bus with a reverb send; notes are panned (-1 left .. 1 right) and wrap past the end.</summary>
    private sealed class Mix
    {
        private readonly float[] _l, _r, _send;

        public Mix(int frames)
        {
            _l = new float[frames];
            _r = new float[frames];
            _send = new float[frames];
        }

        public void Add(float[] note, double atSeconds, double gain, double pan, double reverb)
        {
            int at = (int)System.Math.Round(atSeconds * Rate);
            double a = (pan + 1) * System.Math.PI / 4;
            Dsp.MixInto(_l, note, at, gain * System.Math.Cos(a), true);
            Dsp.MixInto(_r, note, at, gain * System.Math.Sin(a), true);
            if (reverb > 0) Dsp.MixInto(_send, note, at, gain * reverb, true);
        }

        /// <summary>Adds the room: the reverb runs over the loop three times so its tail from the end is in the start.</summary>
        public Pcm Finish(double wet)
        {
            var rev = new Reverb();
            int n = _l.Length;
            for (int pass = 0; pass < 3; pass++)
            {
                for (int i = 0; i < n; i++)
                {
                    var (l, r) = rev.Process(_send[i]);
                    if (pass < 2) continue;
                    _l[i] += (float)(l * wet);
                    _r[i] += (float)(r * wet);
                }
            }

            return new Pcm(Rate, _l, _r);
        }
    }

    /// <summary>A small room: four damped feedback combs and two all-passes per side, the right side slightly longer.</summary>
    private sealed class Reverb
    {
        private readonly Comb[] _cl, _cr;
        private readonly AllPass[] _al, _ar;

        public Reverb()
        {
            int[] combs = { 1116, 1188, 1277, 1356 };
            _cl = combs.Select(d => new Comb(d)).ToArray();
            _cr = combs.Select(d => new Comb(d + 23)).ToArray();
            _al = new[] { new AllPass(556), new AllPass(441) };
            _ar = new[] { new AllPass(579), new AllPass(464) };
        }

        public (double, double) Process(double x)
        {
            double l = 0, r = 0;
            foreach (var c in _cl) l += c.Process(x);
            foreach (var c in _cr) r += c.Process(x);
            foreach (var a in _al) l = a.Process(l);
            foreach (var a in _ar) r = a.Process(r);
            return (l * 0.25, r * 0.25);
        }

        private sealed class Comb(int delay)
        {
            private readonly double[] _buf = new double[delay];
            private int _i;
            private double _lp;

            public double Process(double x)
            {
                double y = _buf[_i];
                _lp = y * 0.6 + _lp * 0.4;
                _buf[_i] = x + _lp * 0.8;
                _i = (_i + 1) % _buf.Length;
                return y;
            }
        }

        private sealed class AllPass(int delay)
        {
            private readonly double[] _buf = new double[delay];
            private int _i;

            public double Process(double x)
            {
                double b = _buf[_i];
                _buf[_i] = x + b * 0.5;
                _i = (_i + 1) % _buf.Length;
                return b - x;
            }
        }
    }
}
