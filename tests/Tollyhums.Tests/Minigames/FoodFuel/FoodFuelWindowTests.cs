/*
 * Runs the game as a separate process, has it save a screenshot, and judges the picture by the
 * share of pixels of a given colour inside fixed rectangles. Shoot produces one picture per call,
 * and the colour tests below are passed to Fraction as predicates. The rectangles are in pixels of
 * a 1280x720 picture, so the size is asserted before any of them is used.
 */
using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Minigames.FoodFuel;

/// <summary>The FoodAndFuel tab drawn by the real window host (1280x720), mid-meal.</summary>
public sealed class FoodFuelWindowTests
{
    /// <summary>
    /// Adds the screenshot path to the caller's arguments and waits up to 90 seconds. A non-zero
    /// exit code fails with the process's own output, before the picture is loaded.
    /// </summary>
    private static Screenshot Shoot(TempFolder home, string name, params string[] args)
    {
        GameProcess.Result r = GameProcess.Run(args.Concat(new[] { "--screenshot", home.Combine(name) }), TimeSpan.FromSeconds(90), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        return Screenshot.Load(home.Combine(name));
    }

    /// <summary>
    /// The limits are loose so that shading still counts: (220, 60, 50) is apple red, while (220,
    /// 150, 50) is not because its green is too high.
    /// </summary>
    private static bool AppleRed(int r, int g, int b) => r > 200 && g < 110 && b < 110;
    private static bool Tile(int r, int g, int b) => r > 235 && g > 230 && b > 235;
    private static bool BarPurple(int r, int g, int b) => r < 120 && g < 90 && b > 90;

    [WindowTheory]
    [InlineData("zolbin")]
    [InlineData("snorvel")]
    public void AHalfEatenAppleFloatsBeforeTheBearWithItsBitesTakenOutOfTheRightSide(string bear)
    {
        using var home = new TempFolder("food-window");
        Screenshot whole = Shoot(home, $"{bear}-apple.png", "--scene", "Customization", "--bear", bear, "--meal", "Apple", "--frames", "60");
        // Two bites: the top right and the bottom right areas.
        Screenshot bitten = Shoot(home, $"{bear}-apple-bitten.png", "--scene", "Customization", "--bear", bear, "--meal", "Apple:2", "--frames", "60");
        foreach (Screenshot s in new[] { whole, bitten })
        {
            Assert.Equal((1280, 720), (s.Width, s.Height));
            Assert.True(s.DistinctColours() > 600, "a painted screen has many colours");
            Assert.True(s.Fraction(760, 110, 1100, 590, Tile) > 0.25, "the list's tiles on the panel");
            Assert.True(s.Fraction(520, 85, 740, 125, BarPurple) > 0.3, "the super-jump bar above the food");
        }
        // In front of the bear's face: the apple's left half stays, its right half has lost its bites.
        double leftWhole = whole.Fraction(400, 250, 505, 440, AppleRed), leftBitten = bitten.Fraction(400, 250, 505, 440, AppleRed);
        // Both rectangles are 105 by 190 pixels and meet at x = 505, so the left and right shares
        // are measured over equal areas.
        double rightWhole = whole.Fraction(505, 250, 610, 440, AppleRed), rightBitten = bitten.Fraction(505, 250, 610, 440, AppleRed);
        // The whole apple must be found first; without this, a picture with no apple would pass
        // the left-half check with 0 against 0.
        Assert.True(leftWhole > 0.22 && rightWhole > 0.35, $"the whole apple ({leftWhole:0.00}, {rightWhole:0.00})");
        Assert.True(Math.Abs(leftBitten - leftWhole) < 0.08, $"the left half is untouched ({leftWhole:0.00} -> {leftBitten:0.00})");
        // The bites must take more than 30 % of the red: from 0.40 on the whole apple, the bitten
        // one has to fall below 0.28.
        Assert.True(rightBitten < rightWhole * 0.7, $"the bites on the right ({rightWhole:0.00} -> {rightBitten:0.00})");
    }
}
