using StbImageSharp;

namespace Tollyhums.Tests.Window;

/// <summary>A saved screenshot and simple colour checks on it (x right, y down from the top-left, as in the file).</summary>
internal sealed class Screenshot
{
    private readonly ImageResult _img;

    private Screenshot(ImageResult img) { _img = img; }

    public int Width => _img.Width;
    public int Height => _img.Height;

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return new Screenshot(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));
    }

    public (int r, int g, int b) At(int x, int y)
    {
        int i = (y * _img.Width + x) * 4;
        return (_img.Data[i], _img.Data[i + 1], _img.Data[i + 2]);
    }

    /// <summary>Fraction of pixels in a rectangle for which <paramref name="match"/> holds.</summary>
    public double Fraction(int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                total++;
                if (match(r, g, b)) hits++;
            }
        return total == 0 ? 0 : hits / (double)total;
    }

    /// <summary>How many distinct colours (quantised to 4 bits per channel) the picture holds: blank frames have one or two.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < _img.Data.Length; i += 4)
            set.Add(_img.Data[i] >> 4 << 8 | _img.Data[i + 1] >> 4 << 4 | _img.Data[i + 2] >> 4);
        return set.Count;
    }
    /// <summary>Mean colour of a rectangle.</summary>
    public (double r, double g, double b) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = At(x, y);
                r += c.r; g += c.g; b += c.b;
                n++;
            }
        return n == 0 ? default : (r / n, g / n, b / n);
    }

    /// <summary>Share of a rectangle held by its most common colour (quantised to 4 bits per channel).</summary>
    public double CommonestColourShare(int x0, int y0, int x1, int y1)
    {
        var counts = new Dictionary<int, int>();
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = At(x, y);
                int k = r >> 4 << 8 | g >> 4 << 4 | b >> 4;
                counts[k] = counts.GetValueOrDefault(k) + 1;
                n++;
            }
        return n == 0 ? 0 : counts.Values.Max() / (double)n;
    }

    /// <summary>
    /// The x of a one-pixel vertical line between rows <paramref name="y0"/> and <paramref name="y1"/> (a column that differs
    /// sharply from both neighbours while they agree, in at least half of the rows looked at), or -1. Columns from
    /// <paramref name="skipX0"/> to <paramref name="skipX1"/> are left out.
    /// </summary>
    public int VerticalHairline(int y0, int y1, int skipX0, int skipX1)
    {
        var hits = new int[Width];
        int rows = 0;
        for (int y = y0; y < y1; y += 4, rows++)
            for (int x = 1; x < Width - 1; x++)
            {
                if (x >= skipX0 && x < skipX1) continue;
                var a = At(x - 1, y);
                var m = At(x, y);
                var c = At(x + 1, y);
                int d1 = Math.Abs(m.r - a.r) + Math.Abs(m.g - a.g) + Math.Abs(m.b - a.b);
                int d2 = Math.Abs(m.r - c.r) + Math.Abs(m.g - c.g) + Math.Abs(m.b - c.b);
                int d3 = Math.Abs(a.r - c.r) + Math.Abs(a.g - c.g) + Math.Abs(a.b - c.b);
                if (d1 > 40 && d2 > 40 && d3 < 20) hits[x]++;
            }
        for (int x = 0; x < Width; x++)
            if (hits[x] * 2 >= rows) return x;
        return -1;
    }
}
