/*
 * Checks the --meal option in two stages: how LaunchOptions.Parse splits its text, and what the
 * customization scene then does with it. The scene reads the choice from LaunchOptions.Current, so
 * that is set before each load. A badly formed value is refused by the parser, while an unknown
 * item name gets through and shows up only as a logged warning.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Customization;
using Tollyhums.Menus;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Minigames.FoodFuel;

/// <summary>The development choice --meal: a food or fuel chosen and tapped as a child would, for screenshots.</summary>
public sealed class MealOptionTests : IDisposable
{
    public MealOptionTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Theory]
    [InlineData("Apple:2", "Apple", 2)]
    [InlineData("StarFuel", "StarFuel", 0)]
    [InlineData("Apple:x", null, 0)]
    [InlineData(":2", null, 0)]
    [InlineData("Apple:2:3", null, 0)]
    [InlineData(null, null, 0)]
    public void AMealIsAnItemNameWithAnOptionalNumberOfTaps(string? value, string? meal, int taps)
    {
        // A null value stands for the option given as the last argument with nothing after it.
        string[] args = value == null ? new[] { "--meal" } : new[] { "--meal", value };
        LaunchOptions? o = LaunchOptions.Parse(args, out string? error);
        // A refused command line gives null options, which the null-conditional turns into a null
        // meal, so one assertion serves both outcomes.
        Assert.Equal(meal, o?.Meal);
        if (meal == null) Assert.Equal("--meal needs an item name and a number of taps, such as Banana:2", error);
        else Assert.Equal(taps, o!.MealTaps);
    }

    [Fact]
    public void TheMealOpensTheTabAndIsEatenByTheGamesOwnTaps()
    {
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", "tovarine", "--meal", "Banana:5" }, out _)!;
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        SceneManager.LoadScene(SceneNames.Customization);
        host.RunSeconds(0.5f);
        Assert.Equal(CustomizationTab.FoodAndFuel, SceneObject.FindObjectOfType<CustomizationView>()!.currentTab);
        // Four frames: the fourth tap eats the banana and the fifth finds no food.
        Assert.Equal(1, Tollyhums.Race.Pickups.SuperJumpController.instance!.superJumpCount);
        Assert.Equal(1, FlowTest.Audio!.Count("PlayGulpSound"));

        // Pizza has the right shape, so parsing succeeds; the scene is loaded again in the same
        // host to use the new choice.
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", "tovarine", "--meal", "Pizza" }, out _)!;
        SceneManager.LoadScene(SceneNames.Customization);
        host.RunSeconds(0.5f);
        Assert.True(host.Log.Contains("--meal: no food or fuel is called Pizza", LogLevel.Warning));
    }
}
