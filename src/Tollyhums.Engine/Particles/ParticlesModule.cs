/*
 * Drives the particle systems and trails that register here, and supplies what their drawing
 * shares: index tables and a fallback dot sprite. Once per frame the late update steps the systems
 * first, then the trails, handing each scaled or real time as it asks. The index tables are static
 * and grow on demand, so callers get a slice of a common array rather than one of their own.
 */
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Particles;

/// <summary>Simulates every enabled <see cref="ParticleSystem"/> and <see cref="TrailRenderer"/> once per frame, after all late
/// updates (so emitters and trails follow objects moved that frame), in the order they were enabled.</summary>
public sealed class ParticlesModule : EngineModule
{
    private static int[] s_quadIndices = Array.Empty<int>();
    private static int[] s_stripIndices = Array.Empty<int>();
    private readonly ActiveList<ParticleSystem> _systems = new();
    private readonly ActiveList<TrailRenderer> _trails = new();
    private Sprite? _defaultSprite;

    public int SystemCount => _systems.Count;
    public int TrailCount => _trails.Count;

    /// <summary>A soft round dot: what particles show without a sprite of their own.</summary>
    public Sprite DefaultSprite => _defaultSprite ??= Sprite.FromTexture(SoftDot(32), 2f, "particle");

    internal void Add(ParticleSystem s) => _systems.Add(s);
    internal void Remove(ParticleSystem s) => _systems.Remove(s);
    internal void Add(TrailRenderer t) => _trails.Add(t);
    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    protected internal override void OnLateUpdate()
    {
        float scaled = Runtime.Clock.DeltaTime, real = Runtime.Clock.UnscaledDeltaTime;
        // Begin and end bracket the loop, with the end in a finally block so that the list leaves
        // iteration even if reporting an exception throws.
        _systems.BeginIteration();
        try
        {
            for (int i = 0; i < _systems.Length; i++)
            {
                ParticleSystem? s = _systems[i];
                // A slot can be null during the pass, so it is skipped rather than treated as the
                // end.
                if (s == null) continue;
                // Caught per item, so one failing system is reported and the rest still step this
                // frame.
                try { s.Step(s.UseUnscaledTime ? real : scaled); }
                catch (Exception e) { Runtime.ReportException(e, s, "particle step"); }
            }
        }
        finally { _systems.EndIteration(); }
        _trails.BeginIteration();
        try
        {
            for (int i = 0; i < _trails.Length; i++)
            {
                TrailRenderer? t = _trails[i];
                if (t == null) continue;
                try { t.Step(t.UseUnscaledTime ? real : scaled); }
                catch (Exception e) { Runtime.ReportException(e, t, "trail step"); }
            }
        }
        finally { _trails.EndIteration(); }
    }

    /// <summary>
    /// Empties both lists; the index tables stay, as their contents depend on no module instance.
    /// </summary>
    protected internal override void Shutdown()
    {
        _systems.Clear();
        _trails.Clear();
    }

    /// <summary>Indices of <paramref name="quads"/> quads laid out as top-left, top-right, bottom-right, bottom-left.</summary>
    internal static ReadOnlySpan<int> QuadIndices(int quads)
    {
        if (s_quadIndices.Length < quads * 6)
        {
            // Length / 3 is twice the current quad capacity, so growth at least doubles: 64 quads
            // hold 384 indices, and asking for 65 builds 128. A longer table starts with the same
            // values, so a prefix serves smaller counts. System.Math is spelled out because Math
            // alone would name the engine's namespace.
            int n = System.Math.Max(quads, System.Math.Max(64, s_quadIndices.Length / 3));
            var idx = new int[n * 6];
            for (int q = 0; q < n; q++)
            {
                int v = q * 4, k = q * 6;
                // Two triangles share the diagonal from top-left to bottom-right; quad 1 gives 4,
                // 5, 6 and 4, 6, 7.
                idx[k] = v; idx[k + 1] = v + 1; idx[k + 2] = v + 2;
                idx[k + 3] = v; idx[k + 4] = v + 2; idx[k + 5] = v + 3;
            }
            s_quadIndices = idx;
        }
        return s_quadIndices.AsSpan(0, quads * 6);
    }

    /// <summary>Indices of a strip of <paramref name="segments"/> quads over vertex pairs (left, right) along a line.</summary>
    internal static ReadOnlySpan<int> StripIndices(int segments)
    {
        if (s_stripIndices.Length < segments * 6)
        {
            int n = System.Math.Max(segments, System.Math.Max(64, s_stripIndices.Length / 3));
            var idx = new int[n * 6];
            for (int s = 0; s < n; s++)
            {
                // Advances two vertices per segment, not four, because neighbours share a pair; n
                // segments therefore need n + 1 pairs. Segment 1 gives 2, 3, 5 and 2, 5, 4.
                int v = s * 2, k = s * 6;
                idx[k] = v; idx[k + 1] = v + 1; idx[k + 2] = v + 3;
                idx[k + 3] = v; idx[k + 4] = v + 3; idx[k + 5] = v + 2;
            }
            s_stripIndices = idx;
        }
        return s_stripIndices.AsSpan(0, segments * 6);
    }

    private static Texture SoftDot(int size)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Sampling at pixel centres (+0.5) keeps the dot symmetric; the distance is 0 in
                // the middle and 1 at the rim.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid core with a smooth falloff to the rim.
                float a = Mathx.Clamp01((1f - d) / 0.55f);
                // Smoothstep flattens both ends of the ramp, which is full up to distance 0.45 and
                // zero from 1 outwards.
                a = a * a * (3f - 2f * a);
                byte b = (byte)(a * 255f + 0.5f);
                int i = (y * size + x) * 4;
                // Colour equals alpha, which makes this premultiplied white, matching the
                // premultiplied vertex colours particles are drawn with.
                px[i] = b; px[i + 1] = b; px[i + 2] = b; px[i + 3] = b;
            }
        return new Texture(size, size, px, "particle-dot");
    }
}
