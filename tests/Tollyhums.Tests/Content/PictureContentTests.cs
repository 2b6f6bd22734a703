using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Tests.Content;

/// <summary>The shipped pictures the catalogue and the backgrounds rely on load with the sizes the layouts assume.</summary>
public sealed class PictureContentTests
{
    private static Sprite Picture(string path)
    {
        Sprite? s = Resources.Load<Sprite>(path);
        Assert.True(s != null && !s.IsPlaceholder, $"picture missing: {path}");
        return s!;
    }

    [Fact]
    public void EveryPictureTheCatalogueNamesLoadsWithMatchingSizes()
    {
        using HeadlessHost host = TestSupport.GameHost();
        BearSelectionList list = BearSelectionList.Load();
        Sprite placeholder = Picture(list.TrophyPlaceholderMainScreenPath);
        for (int i = 0; i <= 5; i++)
        {
            BearSelectionModel r = list.GetBearDataForBearType((Bear_Type)i)!;
            Sprite obj = Picture(r.specialObjImgPath);
            Sprite silhouette = Picture(r.specialObjSilhouetteImgPath);
            Sprite race = Picture(r.specialObjRaceScenePath);
            // The silhouette is the drop target of the object: same frame, so the dropped object covers it exactly.
            Assert.Equal(obj.Size, silhouette.Size);
            Assert.True(race.Size.X > obj.Size.X, $"{r.bearType}: course-end picture not larger than the object");

            var small = new[] { r.TrophyEasyPath, r.TrophyMediumPath, r.TrophyHardPath }.Select(Picture).ToArray();
            var large = new[] { r.TrophyEasyLargePath, r.TrophyMediumLargePath, r.TrophyHardLargePath }.Select(Picture).ToArray();
            for (int k = 0; k < 3; k++)
            {
                // A won trophy replaces the placeholder in the same main-screen slot.
                Assert.Equal(placeholder.Size, small[k].Size);
                Assert.Equal(small[k].Size * 4, large[k].Size);
            }
        }

        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("zolbin")]
    [InlineData("jibbetbear")]
    [InlineData("tovarine")]
    [InlineData("mopwick")]
    [InlineData("pemblebear")]
    [InlineData("snorvel")]
    public void BackgroundLayersWrapAndStandOnTheirBottomEdge(string bear)
    {
        using HeadlessHost host = TestSupport.GameHost();
        foreach (string look in new[] { "morning", "afternoon", "sunset" })
        {
            Sprite sky = Picture($"Pictures/Backgrounds/{bear}/{look}_sky");
            Assert.Equal(new Vector2(2048, 1024), sky.Size);
            foreach (string layer in new[] { "far", "mid", "near" })
            {
                string name = $"{bear}/{look}_{layer}";
                Sprite s = Picture($"Pictures/Backgrounds/{name}");
                Assert.Equal(2048f, s.Size.X);
                Assert.Equal(new Vector2(0.5f, 0f), s.Pivot);
                Texture t = s.Texture;
                Assert.True(t.HasPixels, name);
                int last = t.Width - 1, bottom = t.Height - 1;
                // Opaque along the bottom, so stacked layers hide what is behind them.
                for (int x = 0; x < t.Width; x += 16)
                    Assert.True(t.GetPixel(x, bottom).A > 0.99f, $"{name}: hole in the bottom edge at x {x}");
                // Placed side by side, the last column meets the first: they must continue each other about as
                // smoothly as any two neighbouring columns do.
                float seam = ColumnDifference(t, last, 0);
                float inside = Math.Max(ColumnDifference(t, last - 1, last), ColumnDifference(t, 0, 1));
                Assert.True(seam <= inside * 3f + 0.01f, $"{name}: seam {seam:0.0000} against {inside:0.0000} inside");
            }
        }
    }

    private static float ColumnDifference(Texture t, int a, int b)
    {
        float sum = 0;
        for (int y = 0; y < t.Height; y++)
        {
            Color p = t.GetPixel(a, y), q = t.GetPixel(b, y);
            sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) + Math.Abs(p.A - q.A);
        }

        return sum / t.Height;
    }
}
