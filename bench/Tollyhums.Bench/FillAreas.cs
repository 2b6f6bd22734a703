/*
 * Wraps a graphics back end, forwards each call to it and keeps count of the screen area that
 * triangles cover. BeginFrame counts frames, and BeginView stores the matrix and view size that
 * Draw needs to turn vertices into pixels, so a view must be begun before its draws are measured.
 * Draw adds clipped areas and texel counts to two dictionaries that share one key: picture name,
 * blend mode and wrap mode. Report divides the totals by the frames counted since the last Reset,
 * so at least one frame has to lie between the two.
 */
using System.Numerics;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Bench;

/// <summary>Passes every draw on to the real back end and adds up, per picture and blend mode, how many pixels its
/// triangles cover: in a software renderer a frame's cost is mostly that area.</summary>
internal sealed class FillAreas : IGraphicsBackend
{
    private readonly IGraphicsBackend _inner;
    private Matrix4x4 _vp;
    private Rect _px;
    private readonly Dictionary<(string, BlendMode, TextureWrap), double> _area = new();
    // Texels each picture's triangles span, to see how far from one texel a pixel it is drawn (area weighted).
    private readonly Dictionary<(string, BlendMode, TextureWrap), double> _texels = new();
    private int _frames;

    public FillAreas(IGraphicsBackend inner) { _inner = inner; }

    /// <summary>Forgets what was counted so far (the frames before the race).</summary>
    public void Reset()
    {
        _area.Clear();
        _texels.Clear();
        _frames = 0;
    }

    public bool IsNull => _inner.IsNull;
    public int SubmittedDraws => _inner.SubmittedDraws;
    public int SubmittedTriangles => _inner.SubmittedTriangles;
    public void BeginFrame(int width, int height) { _frames++; _inner.BeginFrame(width, height); }
    public void BeginView(in Matrix4x4 viewProjection, Rect pixelRect, Color? clear)
    {
        _vp = viewProjection;
        _px = pixelRect;
        // A clear writes the whole view, so it is booked as an opaque picture of its own and
        // appears in the report beside the textures.
        if (clear != null) Add("(clear)", BlendMode.Opaque, TextureWrap.Clamp, pixelRect.Width * pixelRect.Height);
        _inner.BeginView(viewProjection, pixelRect, clear);
    }

    public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state)
    {
        double a = 0, texels = 0;
        // Three indices make a triangle; one or two left over at the end are ignored.
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Vector2 p0 = Pixel(vertices[indices[i]].Position), p1 = Pixel(vertices[indices[i + 1]].Position), p2 = Pixel(vertices[indices[i + 2]].Position);
            double clipped = ClippedArea(p0, p1, p2), full = System.Math.Abs(Cross(p1 - p0, p2 - p0)) * 0.5;
            a += clipped;
            // A triangle without area has no texel density and would divide by zero below.
            if (texture != null && full > 0)
            {
                Vector2 t0 = vertices[indices[i]].UV, t1 = vertices[indices[i + 1]].UV, t2 = vertices[indices[i + 2]].UV;
                double uvArea = System.Math.Abs(Cross(t1 - t0, t2 - t0)) * 0.5 * texture.Width * texture.Height;
                // Only the visible share of the texels counts, so the ratio holds for clipped
                // triangles. A 200 x 200 texture on a 100 x 100 pixel square spans 40000 texels
                // over 10000 pixels, 4 a pixel; with half of it off screen, 20000 over 5000 is
                // still 4.
                texels += uvArea * clipped / full;
            }
        }
        Add(texture?.Name ?? "(white)", state.Blend, state.Wrap, a);
        // Has to be the key that Add builds, since Report looks up the texels by the key of the
        // area.
        var key = (texture?.Name ?? "(white)", state.Blend, state.Wrap);
        _texels[key] = _texels.GetValueOrDefault(key) + texels;
        _inner.Draw(texture, vertices, indices, state);
    }

    // The triangle's area inside the view (off-screen parts cost the rasteriser next to nothing).
    private double ClippedArea(Vector2 a, Vector2 b, Vector2 c)
    {
        // Cuts the triangle by the view's four edges in turn, then takes the area of what remains
        // with the shoelace formula. Points are relative to the view's corner, so the bounds start
        // at 0 wherever the view lies. A triangle wholly outside leaves an empty polygon and area
        // 0.
        var poly = new List<Vector2> { a, b, c };
        poly = Clip(poly, p => p.X, 0, true); poly = Clip(poly, p => p.X, _px.Width, false);
        poly = Clip(poly, p => p.Y, 0, true); poly = Clip(poly, p => p.Y, _px.Height, false);
        double area = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            Vector2 p = poly[i], q = poly[(i + 1) % poly.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return System.Math.Abs(area) * 0.5;
    }

    private static List<Vector2> Clip(List<Vector2> poly, Func<Vector2, float> axis, float edge, bool keepAbove)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < poly.Count; i++)
        {
            Vector2 p = poly[i], q = poly[(i + 1) % poly.Count];
            bool pin = keepAbove ? axis(p) >= edge : axis(p) <= edge, qin = keepAbove ? axis(q) >= edge : axis(q) <= edge;
            if (pin) result.Add(p);
            if (pin != qin)
            {
                // The ends lie on different sides of the edge, so their values differ and the
                // divisor is not zero. From X = -10 to X = 30 with the edge at 0, t = 10 / 40 =
                // 0.25, which gives X = 0.
                float t = (edge - axis(p)) / (axis(q) - axis(p));
                result.Add(p + (q - p) * t);
            }
        }
        return result;
    }

    /// <summary>
    /// Twice the signed area of the triangle the two vectors span; callers take the absolute value,
    /// so winding does not matter. The products are formed in double precision.
    /// </summary>
    private static double Cross(Vector2 a, Vector2 b) => a.X * (double)b.Y - a.Y * (double)b.X;

    private Vector2 Pixel(Vector3 p)
    {
        Vector4 c = Vector4.Transform(new Vector4(p, 1f), _vp);
        // Maps clip space from -1..1 to 0..size: 0.5 in an 800 pixel wide view becomes 1.5 * 0.5 *
        // 800 = 600. Y is not flipped, which leaves areas unchanged. A W of 0 is replaced by 1 to
        // avoid the division by zero.
        float w = c.W == 0 ? 1 : c.W;
        return new Vector2((c.X / w + 1) * 0.5f * _px.Width, (c.Y / w + 1) * 0.5f * _px.Height);
    }

    private void Add(string name, BlendMode blend, TextureWrap wrap, double area)
    {
        var key = (name, blend, wrap);
        _area[key] = _area.GetValueOrDefault(key) + area;
    }

    /// <summary>
    /// Text is passed on without being measured, so the report holds no area for it.
    /// </summary>
    public void DrawText(FontHandle font, float pixelSize, string text, in Matrix4x4 transform, uint color, in DrawState state) =>
        _inner.DrawText(font, pixelSize, text, transform, color, state);

    public void Prepare(Texture texture) => _inner.Prepare(texture);
    public void PrepareText(FontHandle font, float pixelSize, string text) => _inner.PrepareText(font, pixelSize, text);
    public void RequestCapture(FrameCapture capture) => _inner.RequestCapture(capture);
    public void EndFrame() => _inner.EndFrame();

    /// <summary>The pictures that cover most pixels a frame, in screens' worth (1 = the whole frame once).</summary>
    public string Report(double framePixels)
    {
        // A total of 2764800 pixels over 2 frames of 1280 x 720 (921600 pixels) prints as 1.5
        // screens. The list stops at 30 entries, but the two sums below take in the rest as well.
        var lines = _area.OrderByDescending(kv => kv.Value).Take(30)
            .Select(kv => $"  {kv.Value / _frames / framePixels,7:0.000}  {kv.Key.Item2,-8} {kv.Key.Item3,-6} texels/px={(kv.Value > 0 ? _texels.GetValueOrDefault(kv.Key) / kv.Value : 0),5:0.00} {kv.Key.Item1}");
        double blended = _area.Where(kv => kv.Key.Item2 != BlendMode.Opaque).Sum(kv => kv.Value) / _frames / framePixels;
        double opaque = _area.Where(kv => kv.Key.Item2 == BlendMode.Opaque).Sum(kv => kv.Value) / _frames / framePixels;
        return $"fill areas per frame, in screens: blended={blended:0.00} opaque={opaque:0.00}\n" + string.Join("\n", lines);
    }
}
