using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Customization;

/// <summary>The customization screen and a dressed race drawn by the real window host (1280x720).</summary>
public sealed class CustomizationWindowTests
{
    private const string ZolbinDressed = "headwear:1,dresses:11,eyewear:21,neckwear:31,tyre:2,body:7,decoration:12";
    private const string SnorvelDressed = "headwear:2,dresses:12,eyewear:22,neckwear:32,tyre:3,body:8,decoration:14";

    private static Screenshot Shoot(TempFolder home, string name, params string[] args)
    {
        Run(home, name, args);
        return Screenshot.Load(home.Combine(name));
    }

    private static void Run(TempFolder home, string name, string[] args)
    {
        GameProcess.Result r = GameProcess.Run(args.Concat(new[] { "--screenshot", home.Combine(name) }), TimeSpan.FromSeconds(90), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
    }

    private static bool Gold(int r, int g, int b) => r > 215 && g > 160 && g < 230 && b < 110;
    private static bool Tile(int r, int g, int b) => r > 235 && g > 230 && b > 235;
    private static bool Yellow(int r, int g, int b) => r > 230 && g > 200 && b < 150;

    [WindowTheory]
    [InlineData("zolbin", ZolbinDressed)]
    [InlineData("snorvel", SnorvelDressed)]
    public void TheBearAndCarTabsShowTheDressedBearInItsCarBesideTheShelf(string bear, string dress)
    {
        using var home = new TempFolder("customization-window");
        Screenshot bearTab = Shoot(home, $"{bear}-bear.png", "--scene", "Customization", "--bear", bear, "--dress", dress, "--frames", "90");
        Screenshot carTab = Shoot(home, $"{bear}-car.png", "--scene", "Customization", "--bear", bear, "--dress", dress, "--tab", "car", "--frames", "90");
        Screenshot plain = Shoot(home, $"{bear}-plain.png", "--scene", "Customization", "--bear", bear, "--frames", "90");
        foreach (Screenshot s in new[] { bearTab, carTab, plain })
        {
            Assert.Equal((1280, 720), (s.Width, s.Height));
            Assert.True(s.DistinctColours() > 600, "a painted screen has many colours");
            // The shelf's white icon tiles right of the middle.
            Assert.True(s.Fraction(760, 110, 1100, 590, Tile) > 0.25, "the icon tiles of the shelf");
        }
        // The marker glows round the open tab: the bear tab at the top, the car tab below it.
        Assert.True(bearTab.Fraction(1135, 60, 1265, 190, Yellow) > 0.05);
        Assert.True(carTab.Fraction(1135, 205, 1265, 335, Yellow) > 0.05);
        Assert.True(carTab.Fraction(1135, 60, 1265, 190, Yellow) < bearTab.Fraction(1135, 60, 1265, 190, Yellow) / 2);
        // Worn clothes change the bear: its head and body, left of the shelf, are not drawn as without them.
        (double r, double g, double b) dressed = bearTab.Mean(220, 220, 460, 440), undressed = plain.Mean(220, 220, 460, 440);
        double change = Math.Abs(dressed.r - undressed.r) + Math.Abs(dressed.g - undressed.g) + Math.Abs(dressed.b - undressed.b);
        Assert.True(change > 6, $"the dressed bear looks like the undressed one ({change:0.0})");
        // The same dressing on both tabs.
        (double r, double g, double b) other = carTab.Mean(220, 220, 460, 440);
        Assert.True(Math.Abs(other.r - dressed.r) + Math.Abs(other.g - dressed.g) + Math.Abs(other.b - dressed.b) < 4);
        if (bear == "zolbin")
            Assert.True(bearTab.Fraction(250, 240, 420, 330, Gold) > 0.03, "the crown on zolbin's head");
    }

    [WindowFact]
    public void TheRaceShowsTheBearAsItWasDressed()
    {
        using var home = new TempFolder("dressed-race-window");
        // Just before the start the car stands on the start line, the same in every run.
        Run(home, "dressed.png", new[] { "--scene", "RaceScene", "--bear", "zolbin", "--dress", ZolbinDressed, "--race-start" });
        Run(home, "plain.png", new[] { "--scene", "RaceScene", "--bear", "zolbin", "--race-start" });
        Screenshot dressed = Screenshot.Load(home.Combine("dressed-ready.png")), plain = Screenshot.Load(home.Combine("plain-ready.png"));
        static bool Dark(int r, int g, int b) => r < 70 && g < 70 && b < 110;
        static bool Red(int r, int g, int b) => r > 200 && g < 90 && b < 90;
        // Sunglasses over the bear's eyes, and the pennant flying from the back of the car.
        Assert.True(dressed.Fraction(440, 285, 570, 325, Dark) > plain.Fraction(440, 285, 570, 325, Dark) + 0.05, "sunglasses");
        Assert.True(dressed.Fraction(380, 290, 440, 322, Red) > plain.Fraction(380, 290, 440, 322, Red) + 0.07, "pennant");
    }
}
