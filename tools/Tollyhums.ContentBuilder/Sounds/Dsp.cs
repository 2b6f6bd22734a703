namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>A small seeded random source (xorshift), so every synthesised sound is the same on every run and runtime.</summary>
public sealed class Noise
{
    private ulong _s;

    public Noise(ulong seed) => _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>Uniform in [0, 1).</summary>
    public double Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 7;
        _s ^= _s << 17;
        return (_s >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>White noise in [-1, 1).</summary>
    public float White() => (float)(Next() * 2 - 1);
}

/// <summary>A biquad filter (the usual cookbook forms), one channel, direct form I.</summary>
public sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;
    private readonly int _rate;
    private readonly Kind _kind;
    private readonly double _q;

    public enum Kind { LowPass, HighPass, BandPass }

    public Biquad(Kind kind, int rate, double freq, double q = 0.707)
    {
        _kind = kind;
        _rate = rate;
        _q = q;
        SetFrequency(freq);
    }

    /// <summary>Moves the corner or centre frequency (for sweeps) without resetting the filter's memory.</summary>
    public void SetFrequency(double freq)
    {
        freq = System.Math.Clamp(freq, 10, _rate * 0.45);
        double w = 2 * System.Math.PI * freq / _rate, cw = System.Math.Cos(w), alpha = System.Math.Sin(w) / (2 * _q);
        double a0 = 1 + alpha;
        switch (_kind)
        {
            case Kind.LowPass:
                _b0 = (1 - cw) / 2; _b1 = 1 - cw; _b2 = (1 - cw) / 2;
                break;
            case Kind.HighPass:
                _b0 = (1 + cw) / 2; _b1 = -(1 + cw); _b2 = (1 + cw) / 2;
                break;
            default:
                _b0 = alpha; _b1 = 0; _b2 = -alpha;
                break;
        }

        _a1 = -2 * cw;
        _a2 = 1 - alpha;
        _b0 /= a0; _b1 /= a0; _b2 /= a0; _a1 /= a0; _a2 /= a0;
    }

    public float Process(float x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return (float)y;
    }
}

/// <summary>Envelopes, tones and the finishing steps every shipped sound goes through.</summary>
public static class Dsp
{
    public const double Tau = System.Math.PI * 2;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * System.Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Attack-decay envelope: a short linear rise then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : System.Math.Exp(-(t - attack) / decay);

    /// <summary>Attack-sustain-release over a note of length <paramref name="length"/> seconds; zero outside it and after the release.</summary>
    public static double Asr(double t, double length, double attack, double release)
    {
        if (t < 0 || t > length + release) return 0;
        double a = attack > 0 ? System.Math.Min(1, t / attack) : 1;
        if (t <= length) return a;
        double r = 1 - (t - length) / release;
        return a * r * r;
    }

    /// <summary>Half a raised cosine from 0 to 1 over [0, 1].</summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * System.Math.Cos(System.Math.PI * x);

    public static double Db(double db) => System.Math.Pow(10, db / 20);

    public static double ToDb(double amp) => 20 * System.Math.Log10(System.Math.Max(amp, 1e-9));

    /// <summary>Root mean square over all channels.</summary>
    public static double Rms(Pcm p)
    {
        double sum = 0;
        long n = 0;
        foreach (var c in p.Channels)
        {
            foreach (var v in c) sum += (double)v * v;
            n += c.Length;
        }

        return n == 0 ? 0 : System.Math.Sqrt(sum / n);
    }

    public static double Peak(Pcm p)
    {
        double m = 0;
        foreach (var c in p.Channels)
            foreach (var v in c) m = System.Math.Max(m, System.Math.Abs(v));
        return m;
    }

    public static void Gain(Pcm p, double g)
    {
        foreach (var c in p.Channels)
            for (int i = 0; i < c.Length; i++) c[i] = (float)(c[i] * g);
    }

    /// <summary>Fades in and out with raised-cosine ramps, so nothing clicks at either end.</summary>
    public static void Fade(Pcm p, double fadeIn, double fadeOut)
    {
        int fi = (int)(fadeIn * p.SampleRate), fo = (int)(fadeOut * p.SampleRate), n = p.Frames;
        foreach (var c in p.Channels)
        {
            for (int i = 0; i < fi && i < n; i++) c[i] *= (float)Smooth(i / (double)fi);
            for (int i = 0; i < fo && i < n; i++) c[n - 1 - i] *= (float)Smooth(i / (double)fo);
        }
    }

    /// <summary>
    /// A look-ahead peak limiter: the gain follows the loudest sample within the next few milliseconds down, and
    /// recovers slowly, so peaks stay under <paramref name="ceilingDb"/> without the crackle of clipping.
    /// </summary>
    public static void Limit(Pcm p, double ceilingDb, double lookAhead = 0.004, double release = 0.08)
    {
        double ceiling = Db(ceilingDb);
        int n = p.Frames, la = System.Math.Max(1, (int)(lookAhead * p.SampleRate));
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            double m = 0;
            foreach (var c in p.Channels) m = System.Math.Max(m, System.Math.Abs(c[i]));
            need[i] = m > ceiling ? ceiling / m : 1;
        }

        // Minimum over the look-ahead window, then smooth the recovery.
        var gain = new double[n];
        var window = new LinkedList<int>();
        for (int i = n - 1; i >= 0; i--)
        {
            while (window.Count > 0 && need[window.Last!.Value] >= need[i]) window.RemoveLast();
            window.AddLast(i);
            while (window.First!.Value > i + la) window.RemoveFirst();
            gain[i] = need[window.First.Value];
        }

        double rel = System.Math.Exp(-1.0 / (release * p.SampleRate)), g = 1;
        for (int i = 0; i < n; i++)
        {
            g = gain[i] < g ? gain[i] : gain[i] + (g - gain[i]) * rel;
            foreach (var c in p.Channels) c[i] = (float)(c[i] * g);
        }
    }

    /// <summary>Scales to an RMS of <paramref name="rmsDb"/> (measured over the parts that are not near silence), then limits the peaks.</summary>
    public static void Loudness(Pcm p, double rmsDb, double ceilingDb)
    {
        double active = ActiveRms(p);
        if (active > 0) Gain(p, Db(rmsDb) / active);
        Limit(p, ceilingDb);
    }

    /// <summary>RMS over 20 ms blocks louder than 40 dB below the loudest block: the level a listener hears, not diluted by pauses.</summary>
    public static double ActiveRms(Pcm p)
    {
        int block = p.SampleRate / 50;
        var blocks = new List<double>();
        for (int s = 0; s + block <= p.Frames; s += block)
        {
            double sum = 0;
            foreach (var c in p.Channels)
                for (int i = s; i < s + block; i++) sum += (double)c[i] * c[i];
            blocks.Add(sum / (block * p.Channels.Length));
        }

        if (blocks.Count == 0) return Rms(p);
        double max = blocks.Max(), floor = max * 1e-4, total = 0;
        int count = 0;
        foreach (var b in blocks)
        {
            if (b < floor) continue;
            total += b;
            count++;
        }

        return System.Math.Sqrt(total / count);
    }

    /// <summary>Cuts leading and trailing near-silence (below <paramref name="thresholdDb"/> of full scale), keeping a short margin.</summary>
    public static Pcm Trim(Pcm p, double thresholdDb = -45, double margin = 0.03)
    {
        double th = Db(thresholdDb);
        int first = -1, last = -1;
        for (int i = 0; i < p.Frames; i++)
        {
            foreach (var c in p.Channels)
            {
                if (System.Math.Abs(c[i]) < th) continue;
                if (first < 0) first = i;
                last = i;
            }
        }

        if (first < 0) return p;
        int m = (int)(margin * p.SampleRate);
        int s = System.Math.Max(0, first - m), e = System.Math.Min(p.Frames, last + m);
        return new Pcm(p.SampleRate, p.Channels.Select(c => c[s..e]).ToArray());
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="offset"/>, wrapping past the end (loops) or dropping it.</summary>
    public static void MixInto(float[] dst, float[] src, int offset, double gain, bool wrap)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (wrap) j = ((j % dst.Length) + dst.Length) % dst.Length;
            else if (j < 0 || j >= dst.Length) continue;
            dst[j] += (float)(src[i] * gain);
        }
    }
}
