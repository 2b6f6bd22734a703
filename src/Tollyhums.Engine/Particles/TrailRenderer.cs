using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Engine.Particles;

/// <summary>
/// A ribbon left behind by its object while <see cref="Emitting"/> is on: a point is laid down whenever the object has
/// moved <see cref="MinVertexDistance"/> from the last one, each point lives <see cref="Time"/> seconds, and the ribbon runs
/// from the object (head) to the oldest point (tail) with width and colour blended from start to end along its length.
/// Points sit in a ring buffer of <see cref="MaxPoints"/> (the oldest is dropped when it is full); steps allocate nothing.
/// Turning emission off leaves the ribbon where it is to fade out; enabling the component starts a fresh ribbon from
/// where the object is at the end of its first frame.
/// </summary>
public sealed class TrailRenderer : Renderer, IActiveListItem
{
    /// <summary>Seconds each point lives.</summary>
    public float Time = 0.5f;
    /// <summary>World units at the head and at the tail.</summary>
    public float StartWidth = 12f, EndWidth = 0f;
    /// <summary>Straight colours at the head and at the tail (fade the tail with a transparent end colour).</summary>
    public Color StartColor = Color.White, EndColor = new(1, 1, 1, 0);
    /// <summary>World units the object must move before a new point is laid down.</summary>
    public float MinVertexDistance = 4f;
    public bool Emitting = true;
    public int MaxPoints = 64;
    /// <summary>Picture stretched along the ribbon (u along, v across); null draws plain colour.</summary>
    public Sprite? Sprite;
    public BlendMode Blend = BlendMode.Alpha;
    public bool UseUnscaledTime;

    private Vector3[]? _points;
    private float[]? _born;
    private Vertex[]? _verts;
    private Vector3[]? _line;
    private float[]? _along;
    private int _head = -1, _count;
    private Vector3 _previous;
    private bool _hasPrevious;
    private double _now;
    private Bounds _bounds;
    private int _listIndex = -1;
    int IActiveListItem.ListIndex { get => _listIndex; set => _listIndex = value; }

    /// <summary>Points laid down and not yet expired (the moving head is not counted).</summary>
    public int PointCount => _count;

    /// <summary>The i-th point from the newest (0) to the oldest.</summary>
    public Vector3 GetPoint(int i)
    {
        if ((uint)i >= (uint)_count || _points == null) throw new ArgumentOutOfRangeException(nameof(i));
        int cap = _points.Length;
        return _points[((_head - i) % cap + cap) % cap];
    }

    /// <summary>Removes every point (after a teleport, say).</summary>
    public void Clear()
    {
        _count = 0;
        _head = -1;
        _hasPrevious = false;
        _bounds = new Bounds(Transform.Position, Vector3.Zero);
    }

    public override Bounds WorldBounds => _bounds;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        EngineRuntime.Current.GetModule<ParticlesModule>().Add(this);
        // No seed point: an object placed or posed during its first frame must not draw a streak from where it was made.
        Clear();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EngineRuntime.CurrentOrNull?.TryGetModule<ParticlesModule>()?.Remove(this);
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _points = null; _born = null; _verts = null; _line = null; _along = null;
        _count = 0; _head = -1; _listIndex = -1;
    }

    private void EnsureBuffers()
    {
        int cap = System.Math.Max(2, MaxPoints);
        if (_points != null && _points.Length == cap) return;
        _points = new Vector3[cap];
        _born = new float[cap];
        _line = new Vector3[cap + 1];
        _along = new float[cap + 1];
        _verts = new Vertex[(cap + 1) * 2];
        _count = 0;
        _head = -1;
        ParticlesModule.StripIndices(cap);
    }

    internal void Step(float dt)
    {
        EnsureBuffers();
        _now += dt;
        float now = (float)_now;
        int cap = _points!.Length;
        // Expire from the tail.
        while (_count > 0)
        {
            int tail = ((_head - _count + 1) % cap + cap) % cap;
            if (now - _born![tail] < Time) break;
            _count--;
        }
        Vector3 p = Transform.Position;
        if (Emitting)
        {
            // A resting object keeps no points; once it moves, the ribbon starts where it last stood.
            if (_count == 0 && _hasPrevious && Vector3.DistanceSquared(p, _previous) > 1e-8f) Push(_previous, now);
            if (_count > 0 && Vector3.DistanceSquared(p, _points[_head]) >= MinVertexDistance * MinVertexDistance) Push(p, now);
        }
        _previous = p;
        _hasPrevious = true;
        UpdateBounds();
    }

    private void Push(Vector3 p, float now)
    {
        int cap = _points!.Length;
        _head = (_head + 1) % cap;
        _points[_head] = p;
        _born![_head] = now;
        if (_count < cap) _count++;
    }

    private void UpdateBounds()
    {
        Vector3 head = Transform.Position;
        if (_count == 0) { _bounds = new Bounds(head, Vector3.Zero); return; }
        Vector3 min = Emitting ? head : GetPoint(0), max = min;
        for (int i = 0; i < _count; i++)
        {
            Vector3 q = GetPoint(i);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        float h = MathF.Max(StartWidth, EndWidth) * 0.5f;
        _bounds = Bounds.FromMinMax(min - new Vector3(h, h, 0), max + new Vector3(h, h, 0));
    }

    /// <summary>Fills the line from the head to the tail; returns its vertex count.</summary>
    private int BuildLine()
    {
        Vector3[] line = _line!;
        int n = 0;
        if (Emitting) line[n++] = Transform.Position;
        for (int i = 0; i < _count; i++)
        {
            Vector3 q = GetPoint(i);
            // The newest point often sits on the head: skip the zero-length segment.
            if (n > 0 && Vector3.DistanceSquared(q, line[n - 1]) < 1e-6f) continue;
            line[n++] = q;
        }
        return n;
    }

    protected internal override void Draw(IGraphicsBackend graphics)
    {
        if (_points == null || _count == 0) return;
        int n = BuildLine();
        if (n < 2) return;
        Vector3[] line = _line!;
        float[] along = _along!;
        along[0] = 0f;
        for (int i = 1; i < n; i++) along[i] = along[i - 1] + Vector3.Distance(line[i - 1], line[i]);
        float total = along[n - 1];
        if (total <= 1e-4f) return;
        Vector4 uv = Sprite?.UV ?? new Vector4(0, 0, 1, 1);
        Vertex[] v = _verts!;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = line[i > 0 ? i - 1 : i], b = line[i < n - 1 ? i + 1 : i];
            var d = new Vector2(a.X - b.X, a.Y - b.Y);
            float len = d.Length();
            Vector2 normal = len > 1e-6f ? new Vector2(-d.Y, d.X) / len : Vector2.UnitY;
            float t = along[i] / total;
            float half = (StartWidth + (EndWidth - StartWidth) * t) * 0.5f;
            uint col = Color.Lerp(StartColor, EndColor, t).ToPremultipliedPacked();
            var off = new Vector3(normal * half, 0);
            float u = uv.X + (uv.Z - uv.X) * t;
            v[i * 2] = new Vertex(line[i] + off, col, new Vector2(u, uv.Y));
            v[i * 2 + 1] = new Vertex(line[i] - off, col, new Vector2(u, uv.W));
        }
        DrawState state = DrawState.Default;
        state.Blend = Blend;
        graphics.Draw(Sprite?.Texture, v.AsSpan(0, n * 2), ParticlesModule.StripIndices(n - 1), state);
    }
}
