using System.Numerics;

namespace Tollyhums.Engine.Rendering;

/// <summary>
/// Where this frame's opaque drawing will cover the screen, known before it is drawn, so that what a camera drawn
/// earlier puts there (a background behind the ground) need not be filled: a software renderer pays for every pixel
/// drawn, hidden or not. Kept as covered runs down each column of <see cref="ColumnWidth"/> pixels, y down from the
/// frame's top, each with the draw key (<see cref="Key"/>) of what covers it: a drawing may leave out only what is
/// covered by something drawn after it. Everything below the frame's bottom edge counts as covered (it is never drawn).
/// </summary>
public sealed class ScreenCover
{
    public const int ColumnWidth = 8;
    private const int RunsPerColumn = 6;

    private int _columns, _height;
    private float[] _top = Array.Empty<float>(), _bottom = Array.Empty<float>();
    private long[] _key = Array.Empty<long>();
    private byte[] _runs = Array.Empty<byte>();
    // Scratch for one strip: per column the lowest point of its upper edge, the highest of its lower edge, and how much
    // of the column each edge spans.
    private float[] _upper = Array.Empty<float>(), _lower = Array.Empty<float>(), _upperSpan = Array.Empty<float>(), _lowerSpan = Array.Empty<float>();

    /// <summary>Nothing is known to be covered this frame.</summary>
    public bool IsEmpty { get; private set; } = true;

    /// <summary>Where a drawing comes in the frame: by camera, then sorting layer, then sorting order. Draws with equal
    /// keys may come in either order.</summary>
    public static long Key(int cameraOrder, int sortingLayer, int sortingOrder) =>
        ((long)cameraOrder << 40) | ((long)(sortingLayer + (1 << 19)) & 0xFFFFF) << 20 | ((long)(sortingOrder + (1 << 19)) & 0xFFFFF);

    /// <summary>Forgets the last frame's cover.</summary>
    public void Reset(int width, int height)
    {
        _columns = System.Math.Max(0, (width + ColumnWidth - 1) / ColumnWidth);
        _height = height;
        if (_runs.Length < _columns)
        {
            _runs = new byte[_columns];
            _top = new float[_columns * RunsPerColumn];
            _key = new long[_columns * RunsPerColumn];
            _bottom = new float[_columns * RunsPerColumn];
            _upper = new float[_columns];
            _lower = new float[_columns];
            _upperSpan = new float[_columns];
            _lowerSpan = new float[_columns];
        }
        Array.Clear(_runs, 0, _columns);
        IsEmpty = true;
    }

    /// <summary>
    /// The region between two edges is drawn opaque by a drawing of key <paramref name="key"/>. Each edge is a list
    /// of line segments, each two pixel points (y down), that do not overlap in x; gaps between them are not covered.
    /// Columns an edge does not span whole are left as they were.
    /// </summary>
    public void AddStrip(long key, ReadOnlySpan<Vector2> upper, ReadOnlySpan<Vector2> lower)
    {
        if (_columns == 0 || upper.Length < 2 || lower.Length < 2) return;
        // Only the columns the edges reach are worked through: a band of a hill is a few columns of the frame's hundreds.
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        for (int i = 0; i < upper.Length; i++) { minX = System.Math.Min(minX, upper[i].X); maxX = System.Math.Max(maxX, upper[i].X); }
        for (int i = 0; i < lower.Length; i++) { minX = System.Math.Min(minX, lower[i].X); maxX = System.Math.Max(maxX, lower[i].X); }
        if (!(maxX > 0f) || !(minX < _columns * ColumnWidth)) return;
        int c0 = System.Math.Max(0, (int)MathF.Floor(minX / ColumnWidth)), c1 = System.Math.Min(_columns - 1, (int)MathF.Floor(maxX / ColumnWidth));
        int count = c1 - c0 + 1;
        Array.Fill(_upper, float.NegativeInfinity, c0, count);
        Array.Fill(_lower, float.PositiveInfinity, c0, count);
        Array.Clear(_upperSpan, c0, count);
        Array.Clear(_lowerSpan, c0, count);
        Trace(upper, _upper, _upperSpan, lowest: true);
        Trace(lower, _lower, _lowerSpan, lowest: false);
        for (int c = c0; c <= c1; c++)
        {
            float need = System.Math.Min(ColumnWidth, ColumnEnd(c) - c * ColumnWidth) - 0.01f;
            if (_upperSpan[c] < need || _lowerSpan[c] < need || _upper[c] >= _lower[c]) continue;
            // Rows whose centres the edges leave inside are drawn: a pixel's margin each way for the rasteriser's rounding.
            AddRun(c, key, _upper[c] + 1f, _lower[c] >= _height ? float.PositiveInfinity : _lower[c] - 1f);
        }
    }

    /// <summary>
    /// For a bottom edge at <paramref name="y"/> across pixels <paramref name="x0"/>..<paramref name="x1"/>, drawn with
    /// key <paramref name="key"/>: the highest y' ≤ y such that every pixel between y' and y in those columns will be
    /// covered by what is drawn after it; y itself when none is.
    /// </summary>
    public float CoveredAbove(long key, float x0, float x1, float y)
    {
        if (IsEmpty || !(x1 > x0)) return y;
        int c0 = (int)MathF.Floor(x0 / ColumnWidth), c1 = (int)MathF.Floor((x1 - 0.001f) / ColumnWidth);
        if (c0 < 0 || c1 >= _columns) return y; // off the frame's sides: nothing is known
        // Rows below the frame are never drawn.
        float from = System.Math.Min(y, _height);
        float result = float.NegativeInfinity;
        for (int c = c0; c <= c1; c++) result = System.Math.Max(result, RunTopAt(c, key, from));
        return System.Math.Min(result, y);
    }

    /// <summary>Where a world point lands in the frame, in pixels from its top-left corner (y down).</summary>
    public static Vector2 ToPixel(in Matrix4x4 viewProjection, Math.Rect pixelRect, Vector3 world)
    {
        TryToPixel(viewProjection, pixelRect, world, out Vector2 pixel);
        return pixel;
    }

    /// <summary>As <see cref="ToPixel"/>; false for a point behind a perspective camera, which has no place in the frame.</summary>
    public static bool TryToPixel(in Matrix4x4 viewProjection, Math.Rect pixelRect, Vector3 world, out Vector2 pixel)
    {
        Vector4 c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = c.W == 0f ? 1f : c.W;
        pixel = new Vector2(pixelRect.X + (c.X / w + 1f) * 0.5f * pixelRect.Width, pixelRect.Y + (1f - c.Y / w) * 0.5f * pixelRect.Height);
        return c.W > 0f;
    }

    private float ColumnEnd(int c) => (c + 1) * (float)ColumnWidth;

    // Climbs from row y through the runs in column c drawn after the key: the top of the covered stretch holding y.
    private float RunTopAt(int c, long key, float y)
    {
        int b = c * RunsPerColumn, n = _runs[c];
        for (bool climbed = true; climbed;)
        {
            climbed = false;
            for (int k = 0; k < n; k++)
                if (_key[b + k] > key && _top[b + k] < y && y <= _bottom[b + k] + 0.5f)
                {
                    y = _top[b + k];
                    climbed = true;
                }
        }
        return y;
    }

    private void AddRun(int c, long key, float top, float bottom)
    {
        if (top >= bottom) return;
        IsEmpty = false;
        int b = c * RunsPerColumn, n = _runs[c];
        // Merge with every run of the same key it overlaps or touches.
        for (int k = 0; k < n;)
        {
            if (_key[b + k] == key && _top[b + k] <= bottom + 0.5f && top <= _bottom[b + k] + 0.5f)
            {
                top = System.Math.Min(top, _top[b + k]);
                bottom = System.Math.Max(bottom, _bottom[b + k]);
                n--;
                _top[b + k] = _top[b + n];
                _bottom[b + k] = _bottom[b + n];
                _key[b + k] = _key[b + n];
                continue;
            }
            k++;
        }
        if (n == RunsPerColumn)
        {
            // Full: keep the tallest runs.
            int shortest = 0;
            for (int k = 1; k < n; k++)
                if (_bottom[b + k] - _top[b + k] < _bottom[b + shortest] - _top[b + shortest]) shortest = k;
            if (_bottom[b + shortest] - _top[b + shortest] >= bottom - top) { _runs[c] = (byte)n; return; }
            n--;
            _top[b + shortest] = _top[b + n];
            _bottom[b + shortest] = _bottom[b + n];
            _key[b + shortest] = _key[b + n];
        }
        _top[b + n] = top;
        _bottom[b + n] = bottom;
        _key[b + n] = key;
        _runs[c] = (byte)(n + 1);
    }

    // Per column the edge's lowest (or highest) point over the part of the column it spans, and how much it spans.
    private void Trace(ReadOnlySpan<Vector2> line, float[] extreme, float[] span, bool lowest)
    {
        for (int i = 0; i + 1 < line.Length; i += 2)
        {
            Vector2 p = line[i], q = line[i + 1];
            if (q.X < p.X) (p, q) = (q, p);
            if (!(q.X > p.X)) continue;
            int c0 = System.Math.Max(0, (int)MathF.Floor(p.X / ColumnWidth));
            int c1 = System.Math.Min(_columns - 1, (int)MathF.Floor(q.X / ColumnWidth));
            for (int c = c0; c <= c1; c++)
            {
                float a = System.Math.Max(p.X, c * ColumnWidth), e = System.Math.Min(q.X, ColumnEnd(c));
                if (e <= a) continue;
                float ya = p.Y + (q.Y - p.Y) * ((a - p.X) / (q.X - p.X)), ye = p.Y + (q.Y - p.Y) * ((e - p.X) / (q.X - p.X));
                extreme[c] = lowest ? System.Math.Max(extreme[c], System.Math.Max(ya, ye)) : System.Math.Min(extreme[c], System.Math.Min(ya, ye));
                span[c] += e - a;
            }
        }
    }
}

/// <summary>Something drawn opaque that can say, before the frame is drawn, where it will cover the screen.</summary>
public interface ICoverSource
{
    /// <summary>Called for each camera whose culling mask holds the source's layer, in drawing order.</summary>
    void AddCover(ScreenCover cover, Camera camera, int cameraOrder);
}
