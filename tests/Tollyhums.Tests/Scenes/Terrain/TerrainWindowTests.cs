using Tollyhums.Engine.Math;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Scenes.Terrain;

public sealed class TerrainWindowTests
{
    private static Color Pixel(StbImageSharp.ImageResult img, float fx, float fy)
    {
        int x = (int)(fx * (img.Width - 1)), y = (int)(fy * (img.Height - 1)); // fy from the top
        int i = (y * img.Width + x) * 4;
        return new Color(img.Data[i] / 255f, img.Data[i + 1] / 255f, img.Data[i + 2] / 255f);
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [WindowFact]
    public void The_race_camera_shows_sky_a_road_with_lanes_and_the_hills_side()
    {
        using var dir = new TempFolder("terrain-window");
        string shot = Path.Combine(dir, "jibbetbear-track.png");
        GameProcess.Result r = GameProcess.Run(new[] { "--scene", "TerrainPreview", "--bear", "jibbetbear", "--frames", "240", "--screenshot", shot },
            TimeSpan.FromSeconds(60), dir);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.True(File.Exists(shot), $"no screenshot: {r.Output}{r.Error}");
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        TerrainTheme theme = TerrainTheme.For("jibbetbear");

        // Sky at the top, the earthy side of the hill at the bottom.
        for (float fx = 0.05f; fx < 1f; fx += 0.3f)
        {
            Color sky = Pixel(img, fx, 0.02f);
            Assert.True(sky.B > sky.R + 0.15f, $"sky at {fx}: {sky}");
            Color ground = Pixel(img, fx, 0.97f);
            Assert.True(Distance(ground, theme.Earth) < 0.45f, $"ground at {fx}: {ground}, earth {theme.Earth}");
        }

        // In every column, going down from the sky: the road, then the cap band, then earth. A pixel is road or cap by
        // whichever colour it is nearer to: on the beach the sand and the road are close enough to share a tolerance.
        Color roadShade = Color.Lerp(theme.Road, theme.RoadDark, 0.3f);
        int columnsWithRoad = 0, laneMarks = 0;
        for (float fx = 0.02f; fx < 1f; fx += 0.04f)
        {
            bool road = false, capBelowRoad = false;
            for (float fy = 0.3f; fy < 0.95f; fy += 0.004f)
            {
                Color c = Pixel(img, fx, fy);
                float toRoad = Distance(c, roadShade), toCap = Distance(c, theme.CapColor);
                if (!road && toRoad < 0.25f && toRoad < toCap) road = true;
                else if (road && toCap < 0.25f && toCap < toRoad) capBelowRoad = true;
                if (road && !capBelowRoad && c.R > 0.97f && c.G > 0.97f && c.B > 0.97f) laneMarks++;
            }
            if (road && capBelowRoad) columnsWithRoad++;
        }
        Assert.True(columnsWithRoad >= 20, $"road over the cap in {columnsWithRoad} of 25 columns");
        Assert.True(laneMarks >= 15, $"lane mark samples {laneMarks}");

        // Not a flat picture: many distinct colours.
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 4 * 7) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 2000, $"{colours.Count} colours");
    }
}
