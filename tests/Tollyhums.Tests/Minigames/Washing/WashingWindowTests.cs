using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Minigames.Washing;

/// <summary>The washing game mid-wash drawn by the real window host (1280x720): the car soaped all over, its rear half
/// rinsed, the hose spraying over the middle ("WashingPreview" lays the wash out on the real customization screen).</summary>
public sealed class WashingWindowTests
{
    private static Screenshot Shoot(TempFolder home, string name, params string[] args)
    {
        GameProcess.Result r = GameProcess.Run(args.Concat(new[] { "--screenshot", home.Combine(name) }), TimeSpan.FromSeconds(90), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        return Screenshot.Load(home.Combine(name));
    }

    private static bool Mud(int r, int g, int b) => r is > 95 and < 185 && g is > 55 and < 130 && b is > 15 and < 90 && r > g + 25 && g > b + 10;
    private static bool White(int r, int g, int b) => r > 225 && g > 232 && b > 238;
    private static bool Bubble(int r, int g, int b) => b > 200 && b > r + 15 && g > 170;

    // The car's rear and front halves, body and tyres.
    private const int Top = 440, Bottom = 565, RearLeft = 205, Middle = 345, FrontRight = 500;

    [WindowTheory]
    [InlineData("zolbin")]
    [InlineData("tovarine")]
    public void MidWashTheRinsedHalfShowsFoamTheOtherHalfStillDirtyUnderItsBubbles(string bear)
    {
        using var home = new TempFolder("washing-window");
        Screenshot wash = Shoot(home, $"{bear}-wash.png", "--scene", "WashingPreview", "--bear", bear, "--frames", "240");
        Screenshot clean = Shoot(home, $"{bear}-clean.png", "--scene", "Customization", "--bear", bear, "--tab", "car", "--frames", "90");
        Screenshot dirty = Shoot(home, $"{bear}-dirty.png", "--scene", "Customization", "--bear", bear, "--tab", "washing", "--frames", "90");
        Assert.Equal((1280, 720), (wash.Width, wash.Height));
        Assert.True(wash.DistinctColours() > 600, "a painted screen has many colours");

        double Rear(Screenshot s) => s.Fraction(RearLeft, Top, Middle, Bottom, Mud);
        double Front(Screenshot s) => s.Fraction(Middle, Top, FrontRight, Bottom, Mud);
        // The Washing tab opens on a car muddy all over.
        Assert.True(Rear(dirty) > Rear(clean) + 0.03 && Front(dirty) > Front(clean) + 0.03,
            $"the dirty car ({Rear(dirty):0.000}, {Front(dirty):0.000} against {Rear(clean):0.000}, {Front(clean):0.000} clean)");
        // Rinsed, the rear half lost its dirt; the front half keeps it, seen through its bubbles.
        Assert.True(Rear(wash) < Rear(clean) + (Rear(dirty) - Rear(clean)) * 0.25, $"the rinsed half ({Rear(wash):0.000})");
        Assert.True(Front(wash) > Front(clean) + 0.015, $"dirt left on the front half ({Front(wash):0.000})");
        double rearFoam = wash.Fraction(RearLeft, Top, Middle, Bottom, White), cleanWhite = clean.Fraction(RearLeft, Top, Middle, Bottom, White);
        Assert.True(rearFoam > cleanWhite + 0.03, $"foam on the rinsed half ({rearFoam:0.000} against {cleanWhite:0.000})");
        double bubbles = wash.Fraction(Middle, Top - 20, FrontRight, Bottom, Bubble);
        Assert.True(bubbles > 0.05, $"bubbles on the soaped half ({bubbles:0.000})");

        // The three tools on the panel: soap pink, hose blue, dryer purple.
        (double r, double g, double b) soap = wash.Mean(895, 145, 955, 205), hose = wash.Mean(895, 315, 955, 375), dryer = wash.Mean(895, 485, 955, 545);
        Assert.True(soap.r > soap.b && soap.r > 200, $"soap button {soap}");
        Assert.True(hose.b > hose.r + 60, $"hose button {hose}");
        Assert.True(dryer.b > dryer.g + 40 && dryer.r > dryer.g, $"dryer button {dryer}");
        // The hose's blue barrel over the car's middle, where the clean screen has none.
        static bool Barrel(int r, int g, int b) => b > 200 && r < 100 && g is > 100 and < 175;
        double barrel = wash.Fraction(350, 400, 395, 460, Barrel), before = clean.Fraction(350, 400, 395, 460, Barrel);
        Assert.True(barrel > before + 0.05, $"the hose over the car ({barrel:0.000} against {before:0.000})");
    }
}
