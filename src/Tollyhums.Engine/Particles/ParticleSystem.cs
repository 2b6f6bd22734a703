using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>Particles move with the emitter's object (a flame on a moving car).</summary>
    Local,
    /// <summary>Particles stay where they were emitted in the world (smoke left behind).</summary>
    World,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits and draws sprite particles: bursts and a continuous rate within an emission cycle of <see cref="Duration"/>
/// seconds (repeated when <see cref="Looping"/>), each particle with a random lifetime, speed within a spread cone,
/// gravity, damping, spin, and size and colour blended from start to end over its life. Particles are pooled in a fixed
/// number of slots (<see cref="MaxParticles"/>; emissions beyond it are dropped), simulated after every late update on
/// scaled time and drawn as one batch of quads. Bursts at time 0 are emitted by <see cref="Play"/> itself, so a spawned
/// burst counts its particles at once. Random numbers come from <see cref="Seed"/> when set (the same pattern on every play),
/// otherwise from the game's random source.
/// </summary>
public sealed class ParticleSystem : Renderer, IActiveListItem
{
    // ---- emission ----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 1f;
    /// <summary>Start a new emission cycle at the end of each one; otherwise stop emitting after one.</summary>
    public bool Looping = true;
    /// <summary>Particles per second emitted continuously while playing.</summary>
    public float EmissionRate = 10f;
    /// <summary>Emission on or off (rate and bursts); <see cref="Emit"/> works either way.</summary>
    public bool EmissionEnabled = true;
    public List<ParticleBurst> Bursts = new();
    /// <summary>Play whenever the object becomes active and enabled.</summary>
    public bool PlayOnAwake = true;
    /// <summary>Most particles alive at once; changing it clears the pool.</summary>
    public int MaxParticles = 200;
    public SimulationSpace SimulationSpace = SimulationSpace.Local;
    /// <summary>Fixed random seed; null draws a seed from the game's random source on each play.</summary>
    public int? Seed;
    public bool UseUnscaledTime;

    // ---- particle start ----
    public float StartLifetimeMin = 1f, StartLifetimeMax = 1f;
    /// <summary>World units per second.</summary>
    public float StartSpeedMin = 50f, StartSpeedMax = 50f;
    /// <summary>Emission direction in the object's local frame, degrees counter-clockwise from +x (90 = up).</summary>
    public float Direction = 90f;
    /// <summary>Full width of the emission cone in degrees (360: every direction).</summary>
    public float SpreadAngle = 30f;
    /// <summary>Particles start at a random point of a disc of this radius (local units) around the object.</summary>
    public float EmitRadius;
    /// <summary>Quad size in world units (local units in local space) at birth and at death.</summary>
    public float StartSize = 16f, EndSize = 16f;
    /// <summary>Random size factor per particle: 1 ± this.</summary>
    public float SizeVariation;
    /// <summary>Start rotation picked at random in 0..360 degrees; otherwise 0.</summary>
    public bool RandomStartRotation = true;
    /// <summary>Spin in degrees per second, picked per particle.</summary>
    public float RotationSpeedMin, RotationSpeedMax;

    // ---- over life ----
    /// <summary>World units per second squared (local in local space); y up.</summary>
    public Vector2 Gravity;
    /// <summary>Fraction of velocity lost per second (0: none).</summary>
    public float Damping;
    /// <summary>Straight colours at birth and at death, multiplied with the sprite.</summary>
    public Color StartColor = Color.White, EndColor = Color.White;

    // ---- drawing ----
    /// <summary>Picture of one particle; null draws a soft round dot.</summary>
    public Sprite? Sprite;
    public BlendMode Blend = BlendMode.Alpha;

    private Particle[]? _pool;
    private Vertex[]? _verts;
    private int _count;
    private bool _playing, _cycleActive;
    private float _cycleTime, _rateCarry;
    private ParticleRandom _rng;
    private Vector3 _lastEmitterPos;
    private bool _hasLastPos;
    private Bounds _bounds;
    private int _listIndex = -1;
    int IActiveListItem.ListIndex { get => _listIndex; set => _listIndex = value; }

    private struct Particle
    {
        public Vector3 Position;
        public Vector2 Velocity;
        public float Age, Lifetime, Size, Rotation, Spin;
    }

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;
    /// <summary>Playing: emitting in a cycle, or a finished one-shot cycle whose particles still live. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Within an emission cycle (whether or not emission is enabled).</summary>
    public bool IsEmitting => _playing && _cycleActive;
    /// <summary>Still emitting or still showing particles: false once a finished burst can be removed.</summary>
    public bool IsAlive => IsEmitting || _count > 0;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _cycleTime;

    public void AddBurst(float time, int count) => Bursts.Add(new ParticleBurst(MathF.Max(0f, time), System.Math.Max(0, count)));

    /// <summary>Starts an emission cycle (and its time-0 bursts). Does nothing while already emitting.</summary>
    public void Play()
    {
        if (IsEmitting) return;
        EnsurePool();
        _playing = true;
        _cycleActive = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _rng = new ParticleRandom(Seed is int s ? (uint)s : (uint)GameRandom.Range(1, int.MaxValue));
        _lastEmitterPos = Transform.Position;
        _hasLastPos = true;
        if (EmissionEnabled) EmitBursts(-1f, 0f, _lastEmitterPos);
        UpdateBounds();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _cycleActive = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        UpdateBounds();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (dropped beyond <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        if (_rng.IsUnset) _rng = new ParticleRandom(Seed is int s ? (uint)s : (uint)GameRandom.Range(1, int.MaxValue));
        Vector3 p = Transform.Position;
        for (int i = 0; i < count; i++) Spawn(p, 0f);
        UpdateBounds();
    }

    public override Bounds WorldBounds => _bounds;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        EngineRuntime.Current.GetModule<ParticlesModule>().Add(this);
        _hasLastPos = false;
        _bounds = new Bounds(Transform.Position, Vector3.Zero);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EngineRuntime.CurrentOrNull?.TryGetModule<ParticlesModule>()?.Remove(this);
        Stop(clear: true);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _pool = null;
        _verts = null;
        _count = 0;
        _playing = _cycleActive = false;
        _rng = default;
        _listIndex = -1;
        _hasLastPos = false;
    }

    private void EnsurePool()
    {
        int cap = System.Math.Max(1, MaxParticles);
        if (_pool != null && _pool.Length == cap) return;
        _pool = new Particle[cap];
        _verts = new Vertex[cap * 4];
        _count = 0;
        ParticlesModule.QuadIndices(cap); // grown now, not while the count climbs
    }

    /// <summary>One simulation step of <paramref name="dt"/> seconds (the module calls it every frame).</summary>
    internal void Step(float dt)
    {
        if (_pool == null) return;
        if (_pool.Length != System.Math.Max(1, MaxParticles)) EnsurePool();
        Particle[] pool = _pool;

        // Age and move the living; keep the survivors in emission order (older drawn first).
        float damp = Damping > 0f ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref Particle p = ref pool[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            Integrate(ref p, dt, damp, Gravity);
            if (w != r) pool[w] = p;
            w++;
        }
        _count = w;

        Vector3 now = Transform.Position;
        Vector3 from = _hasLastPos ? _lastEmitterPos : now;
        if (_playing && _cycleActive && dt > 0f)
        {
            float prev = _cycleTime, end = prev + dt;
            float duration = MathF.Max(1e-3f, Duration);
            if (EmissionEnabled)
            {
                // Spread continuous emission over the frame, from where the emitter was to where it is.
                _rateCarry += MathF.Max(0f, EmissionRate) * dt;
                int n = (int)_rateCarry;
                _rateCarry -= n;
                for (int i = 0; i < n; i++)
                {
                    float f = (i + 1f) / n;
                    Spawn(Vector3.Lerp(from, now, f), (1f - f) * dt);
                }
                EmitBursts(prev, MathF.Min(end, duration), now);
            }
            if (end >= duration)
            {
                if (Looping)
                {
                    end -= duration;
                    if (end >= duration) end %= duration;
                    if (EmissionEnabled) EmitBursts(-1f, end, now);
                }
                else
                {
                    _cycleActive = false;
                    end = duration;
                }
            }
            _cycleTime = end;
        }
        if (_playing && !_cycleActive && _count == 0) _playing = false;
        _lastEmitterPos = now;
        _hasLastPos = true;
        UpdateBounds();
    }

    /// <summary>Emits the bursts whose cycle time lies in (<paramref name="after"/>, <paramref name="upTo"/>].</summary>
    private void EmitBursts(float after, float upTo, Vector3 at)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            ParticleBurst b = Bursts[i];
            if (b.Time <= after || b.Time > upTo) continue;
            for (int k = 0; k < b.Count; k++) Spawn(at, 0f);
        }
    }

    private static void Integrate(ref Particle p, float dt, float damp, Vector2 gravity)
    {
        p.Velocity *= damp;
        p.Rotation += p.Spin * dt;
        p.Position.X += p.Velocity.X * dt;
        p.Position.Y += p.Velocity.Y * dt;
        p.Velocity += gravity * dt;
    }

    private void Spawn(Vector3 emitterWorld, float advance)
    {
        if (_pool == null || _count >= _pool.Length) return;
        ref Particle p = ref _pool[_count++];
        float angle = (Direction + (_rng.NextFloat() - 0.5f) * SpreadAngle) * (MathF.PI / 180f);
        float speed = _rng.Range(StartSpeedMin, StartSpeedMax);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        Vector2 offset = Vector2.Zero;
        if (EmitRadius > 0f)
        {
            float a = _rng.NextFloat() * MathF.Tau, r = EmitRadius * MathF.Sqrt(_rng.NextFloat());
            offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        if (SimulationSpace == SimulationSpace.World)
        {
            ref readonly Matrix4x4 m = ref Transform.LocalToWorld;
            Vector3 wdir = Vector3.TransformNormal(new Vector3(dir, 0), m);
            float len = MathF.Sqrt(wdir.X * wdir.X + wdir.Y * wdir.Y);
            dir = len > 1e-6f ? new Vector2(wdir.X, wdir.Y) / len : dir;
            Vector3 woff = Vector3.TransformNormal(new Vector3(offset, 0), m);
            p.Position = emitterWorld + woff;
        }
        else p.Position = new Vector3(offset, 0);
        p.Velocity = dir * speed;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, _rng.Range(StartLifetimeMin, StartLifetimeMax));
        p.Size = 1f + (SizeVariation > 0f ? (_rng.NextFloat() * 2f - 1f) * SizeVariation : 0f);
        p.Rotation = RandomStartRotation ? _rng.NextFloat() * 360f : 0f;
        p.Spin = _rng.Range(RotationSpeedMin, RotationSpeedMax);
        if (advance > 0f)
        {
            p.Age = advance;
            Integrate(ref p, advance, 1f, Gravity);
        }
    }

    private void UpdateBounds()
    {
        if (_count == 0 || _pool == null) { _bounds = new Bounds(Transform.Position, Vector3.Zero); return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            min = Vector3.Min(min, _pool[i].Position);
            max = Vector3.Max(max, _pool[i].Position);
        }
        float half = MathF.Max(StartSize, EndSize) * (1f + MathF.Max(0f, SizeVariation)) * 0.7072f;
        var b = Bounds.FromMinMax(min - new Vector3(half, half, 0), max + new Vector3(half, half, 0));
        _bounds = SimulationSpace == SimulationSpace.World ? b : b.Transformed(Transform.LocalToWorld);
    }

    protected internal override void Draw(IGraphicsBackend graphics)
    {
        if (_count == 0 || _pool == null || _verts == null) return;
        Sprite sprite = Sprite ?? EngineRuntime.Current.GetModule<ParticlesModule>().DefaultSprite;
        Vector4 uv = sprite.UV;
        bool local = SimulationSpace == SimulationSpace.Local;
        ref readonly Matrix4x4 m = ref Transform.LocalToWorld;
        Vertex[] v = _verts;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _pool[i];
            float t = p.Age / p.Lifetime;
            float half = (StartSize + (EndSize - StartSize) * t) * p.Size * 0.5f;
            float rad = p.Rotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad) * half, s = MathF.Sin(rad) * half;
            // Corner offsets of a quad rotated by the particle's angle: top-left, top-right, bottom-right, bottom-left.
            var ax = new Vector3(c, s, 0);
            var ay = new Vector3(-s, c, 0);
            Vector3 q0 = p.Position - ax + ay, q1 = p.Position + ax + ay, q2 = p.Position + ax - ay, q3 = p.Position - ax - ay;
            if (local)
            {
                q0 = Vector3.Transform(q0, m); q1 = Vector3.Transform(q1, m);
                q2 = Vector3.Transform(q2, m); q3 = Vector3.Transform(q3, m);
            }
            uint col = Color.Lerp(StartColor, EndColor, t).ToPremultipliedPacked();
            int k = i * 4;
            v[k] = new Vertex(q0, col, new Vector2(uv.X, uv.Y));
            v[k + 1] = new Vertex(q1, col, new Vector2(uv.Z, uv.Y));
            v[k + 2] = new Vertex(q2, col, new Vector2(uv.Z, uv.W));
            v[k + 3] = new Vertex(q3, col, new Vector2(uv.X, uv.W));
        }
        DrawState state = DrawState.Default;
        state.Blend = Blend;
        graphics.Draw(sprite.Texture, v.AsSpan(0, _count * 4), ParticlesModule.QuadIndices(_count), state);
    }
}

/// <summary>A small xorshift generator: deterministic per seed, no allocation.</summary>
internal struct ParticleRandom
{
    private uint _s;
    public ParticleRandom(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }
    public readonly bool IsUnset => _s == 0;

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat()
    {
        uint x = _s;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _s = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
