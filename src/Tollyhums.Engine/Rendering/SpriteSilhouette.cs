using System.Runtime.CompilerServices;

namespace Tollyhums.Engine.Rendering;

/// <summary>
/// The outline of a picture that is clear above a silhouette (a row of hills): vertical bands across the sprite, each
/// with a straight top that no visible texel of the band rises above. A <see cref="SpriteRenderer"/> given it draws the
/// bands from the bottom up to their tops, so the clear sky part of the picture costs no fill. Read from the pixels,
/// which only exist until the picture is uploaded: <see cref="Of"/> keeps what it read for as long as the sprite lives.
/// </summary>
public sealed class SpriteSilhouette
{
    private static readonly ConditionalWeakTable<Sprite, SpriteSilhouette> Known = new();

    private readonly float[] _edges;
    private readonly float[] _tops; // left and right top of each band, 0 at the sprite's bottom, 1 at its top

    private readonly float[] _solid; // height of each band's fully opaque part from the sprite's bottom, 0..1

    private SpriteSilhouette(Sprite sprite, float[] edges, float[] tops, float[] solid)
    {
        Sprite = sprite;
        _edges = edges;
        _tops = tops;
        _solid = solid;
        Indices = SpriteRenderer.QuadListIndices(edges.Length - 1);
    }

    public Sprite Sprite { get; }
    public int Bands => _edges.Length - 1;
    /// <summary>Left edge of band <paramref name="i"/> (the right edge of band i − 1), 0..1 across the sprite.</summary>
    public float Edge(int i) => _edges[i];
    public float TopLeft(int band) => _tops[2 * band];
    public float TopRight(int band) => _tops[2 * band + 1];
    /// <summary>How high band <paramref name="band"/> is fully opaque from the sprite's bottom, filter reach allowed
    /// for (0 at the bottom, 1 at the top): what it hides of anything drawn before it.</summary>
    public float Solid(int band) => _solid[band];
    /// <summary>The triangles of the bands' quads (top-left, top-right, bottom-right, bottom-left each).</summary>
    public int[] Indices { get; }

    /// <summary>Share of the sprite's area the bands cover (1 for a picture visible up to its top edge).</summary>
    public float Coverage
    {
        get
        {
            float a = 0f;
            for (int i = 0; i < Bands; i++) a += (_edges[i + 1] - _edges[i]) * 0.5f * (_tops[2 * i] + _tops[2 * i + 1]);
            return a;
        }
    }

    /// <summary>The silhouette of <paramref name="sprite"/> in bands of about <paramref name="bandTexels"/> texels, read
    /// once from its pixels; null when the pixels are gone and it was never read (the sprite is then drawn whole), or when
    /// the bands would cover nearly all of it anyway.</summary>
    public static SpriteSilhouette? Of(Sprite sprite, int bandTexels = 32)
    {
        if (Known.TryGetValue(sprite, out SpriteSilhouette? known)) return known;
        if (!sprite.Texture.HasPixels) return null;
        SpriteSilhouette s = Read(sprite, System.Math.Max(2, bandTexels));
        if (s.Coverage > 0.95f) return null;
        Known.AddOrUpdate(sprite, s);
        return s;
    }

    private static SpriteSilhouette Read(Sprite sprite, int bandTexels)
    {
        Texture tex = sprite.Texture;
        // Read where they are: moving a decoded picture's pixels into a managed array only to read them once cost a copy
        // of the whole picture (the sprite holds the texture meanwhile).
        ReadOnlySpan<byte> px = tex.PixelsWhileHeld;
        int x0 = (int)sprite.Rect.X, y0 = (int)sprite.Rect.Y, w = (int)sprite.Rect.Width, h = (int)sprite.Rect.Height;
        // Height of each column's highest visible texel above the sprite's bottom, in texels (0: the column is clear),
        // and how far up from the bottom it is opaque without a break.
        var column = new int[w];
        var opaque = new int[w];
        for (int x = 0; x < w; x++)
        {
            int run = 0;
            while (run < h && px[((y0 + h - 1 - run) * tex.Width + x0 + x) * 4 + 3] == 255) run++;
            opaque[x] = run;
            int top = 0;
            for (int y = 0; y < h; y++)
            {
                if (px[((y0 + y) * tex.Width + x0 + x) * 4 + 3] == 0) continue;
                top = h - y;
                break;
            }
            column[x] = top;
        }
        // Widened by a column each way: a column is a texel wide, and the filter reaches into its neighbours.
        var wide = new int[w];
        for (int x = 0; x < w; x++) wide[x] = System.Math.Max(column[x], System.Math.Max(column[System.Math.Max(0, x - 1)], column[System.Math.Min(w - 1, x + 1)]));
        column = wide;
        int bands = System.Math.Max(1, (w + bandTexels / 2) / bandTexels);
        var edges = new float[bands + 1];
        var tops = new float[bands * 2];
        var solid = new float[bands];
        for (int i = 0; i <= bands; i++) edges[i] = i / (float)bands;
        for (int i = 0; i < bands; i++)
        {
            // Texel columns the band's quad samples, one more on each side for the filter's reach.
            int a = System.Math.Max(0, (int)MathF.Floor(edges[i] * w) - 1), b = System.Math.Min(w - 1, (int)MathF.Ceiling(edges[i + 1] * w));
            float left = column[a], right = column[b];
            int low = int.MaxValue;
            for (int x = a; x <= b; x++) low = System.Math.Min(low, opaque[x]);
            // A texel less: the filter blends the top opaque row with the one above it.
            solid[i] = System.Math.Max(0, low - 1) / (float)h;
            // Raise the straight top until no column of the band pokes above it, plus a texel for the filter.
            float lift = 0f;
            for (int x = a; x <= b; x++)
            {
                float t = b == a ? 0f : (x - a) / (float)(b - a);
                lift = System.Math.Max(lift, column[x] - (left + (right - left) * t));
            }
            // The band's corners lie on that line, where its edges are.
            float span = System.Math.Max(1, b - a);
            float atLeft = left + (right - left) * ((edges[i] * w - a) / span), atRight = left + (right - left) * ((edges[i + 1] * w - a) / span);
            float tl = (atLeft + lift + 1f) / h, tr = (atRight + lift + 1f) / h;
            // Cut off at the picture's top, one end would drop the line under a texel: the band is drawn whole then.
            if (tl > 1f || tr > 1f) tl = tr = 1f;
            tops[2 * i] = System.Math.Max(0f, tl);
            tops[2 * i + 1] = System.Math.Max(0f, tr);
        }
        return new SpriteSilhouette(sprite, edges, tops, solid);
    }
}
