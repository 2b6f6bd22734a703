namespace Tollyhums.ContentBuilder.Sounds;

/// <summary>Instrument voices shared by the effects and the music: each renders one note into a new buffer.</summary>
public static class Synth
{
    /// <summary>A sine whose frequency and amplitude follow functions of time (phase accumulated, so glides are smooth).</summary>
    public static float[] Tone(int rate, double seconds, Func<double, double> freq, Func<double, double> amp, Func<double, double>? shape = null)
    {
        int n = (int)(seconds * rate);
        var o = new float[n];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            ph += Dsp.Tau * freq(t) / rate;
            o[i] = (float)(amp(t) * (shape == null ? System.Math.Sin(ph) : shape(ph)));
        }

        return o;
    }

    /// <summary>A struck bell or chime: a few partials at <paramref name="ratios"/>, higher ones dying sooner.</summary>
    public static float[] Bell(int rate, double freq, double seconds, double decay, double[]? ratios = null, double[]? levels = null)
    {
        ratios ??= new[] { 1.0, 2.0, 3.01, 4.2, 5.43 };
        levels ??= new[] { 1.0, 0.45, 0.22, 0.14, 0.08 };
        int n = (int)(seconds * rate);
        var o = new float[n];
        for (int k = 0; k < ratios.Length; k++)
        {
            double f = freq * ratios[k];
            if (f > rate * 0.45) continue;
            double d = decay / (1 + 0.6 * k);
            for (int i = 0; i < n; i++)
            {
                double t = i / (double)rate;
                o[i] += (float)(levels[k] * Dsp.Perc(t, 0.002, d) * System.Math.Sin(Dsp.Tau * f * t));
            }
        }

        return o;
    }

    /// <summary>Two-operator FM: a carrier at <paramref name="freq"/> modulated at <paramref name="ratio"/> times it, the
    /// modulation depth following <paramref name="index"/>. Electric piano, mallets and brass come from this.</summary>
    public static float[] Fm(int rate, double freq, double seconds, double ratio, Func<double, double> index, Func<double, double> amp)
    {
        int n = (int)(seconds * rate);
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double m = System.Math.Sin(Dsp.Tau * freq * ratio * t);
            o[i] = (float)(amp(t) * System.Math.Sin(Dsp.Tau * freq * t + index(t) * m));
        }

        return o;
    }

    /// <summary>Noise through a band-pass whose centre follows <paramref name="centre"/>, shaped by <paramref name="amp"/>.</summary>
    public static float[] Hiss(int rate, double seconds, Noise rng, Func<double, double> centre, double q, Func<double, double> amp)
    {
        int n = (int)(seconds * rate);
        var o = new float[n];
        var bp = new Biquad(Biquad.Kind.BandPass, rate, centre(0), q);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            if ((i & 31) == 0) bp.SetFrequency(centre(t));
            o[i] = (float)(amp(t) * bp.Process(rng.White()));
        }

        return o;
    }

    /// <summary>Filters a buffer in place.</summary>
    public static float[] Filter(float[] x, Biquad f)
    {
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
        return x;
    }

    public static float[] Add(params float[][] parts)
    {
        var o = new float[parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) o[i] += p[i];
        return o;
    }

    /// <summary>
    /// Makes a seamless loop of <paramref name="loopSeconds"/> from a longer take: the part past the loop end is
    /// cross-faded (equal power) over the loop start, so the end runs straight into the beginning.
    /// </summary>
    public static float[] Loop(float[] take, int rate, double loopSeconds, double crossfade)
    {
        int n = (int)(loopSeconds * rate), x = (int)(crossfade * rate);
        if (take.Length < n + x) throw new ArgumentException("the take must be longer than the loop plus the cross-fade");
        var o = take[..n];
        for (int i = 0; i < x; i++)
        {
            double a = i / (double)x;
            o[i] = (float)(take[i] * System.Math.Sin(a * System.Math.PI / 2) + take[n + i] * System.Math.Cos(a * System.Math.PI / 2));
        }

        return o;
    }
}
