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
}
