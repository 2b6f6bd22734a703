using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Race;

/// <summary>The endless drive drawn by the real window host: the race's own picture, a long way along the road.</summary>
public sealed class EndlessDriveWindowTests
{
    [WindowFact]
    public void A_long_drive_looks_like_the_race_with_background_road_car_pickups_and_hud()
    {
        (Screenshot s, _) = GameShot.Take("endless-window", "endless.png", TimeSpan.FromSeconds(120),
            "--scene", "EndlessDrive", "--bear", "zolbin", "--frames", "900");
        int w = s.Width, h = s.Height;
        Assert.True(s.DistinctColours() > 600, "a painted scene has many colours");
        // The orange pause button at the top left and the star counter beside it.
        Assert.True(s.Fraction(w * 2 / 100, h * 4 / 100, w * 9 / 100, h * 15 / 100, (cr, cg, cb) => cr > 220 && cg > 90 && cg < 200 && cb < 110) > 0.3);
        Assert.True(s.Fraction(w * 11 / 100, h * 3 / 100, w * 17 / 100, h * 13 / 100, (cr, cg, cb) => cr > 220 && cg > 170 && cb < 120) > 0.1);
        // The rev meter's dark housing at the bottom centre.
        Assert.True(s.Fraction(w * 40 / 100, h * 88 / 100, w * 60 / 100, h * 96 / 100, (cr, cg, cb) => cr < 120 && cg < 110 && cb > 70) > 0.3);
        // Zolbin's blue-grey road across the middle band: the track is there under the car, 15 s along.
        Assert.True(s.Fraction(0, h * 45 / 100, w, h * 85 / 100, (cr, cg, cb) => cr > 130 && cr < 210 && cg - cr >= 0 && cg - cr < 16 && cb - cg > 12 && cb - cg < 40) > 0.08);
        // Background above the road: no empty clear colour of a world's edge in the upper half.
        Assert.True(s.Fraction(0, h * 20 / 100, w, h * 45 / 100, (cr, cg, cb) => cr + cg + cb < 30) < 0.01);
    }
}
