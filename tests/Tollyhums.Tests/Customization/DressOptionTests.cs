/*
 * Checks how the --dress and --tab launch options are parsed and how a dress list turns into worn
 * items. One test only calls the parser and compares the error text. The other puts the parsed
 * options in the static LaunchOptions.Current and then lets a headless host load the main screen,
 * so the options have to be set before the scene. The slots are cleared before and after each
 * test.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Customization;

/// <summary>The development choices --dress and --tab.</summary>
public sealed class DressOptionTests : IDisposable
{
    public DressOptionTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Theory]
    [InlineData("--tab", "garage", "--tab must be bear, car, washing or food")]
    [InlineData("--dress", null, "--dress needs items such as headwear:2,tyre:3")]
    public void AMissingOrUnknownValueIsRefused(string option, string? value, string message)
    {
        // A null value stands for the option given last, with nothing after it.
        string[] args = value == null ? new[] { option } : new[] { option, value };
        Assert.Null(LaunchOptions.Parse(args, out string? error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void DressedItemsComeFromTheSelectedBearsCatalogueAndUnknownOnesAreLogged()
    {
        // Parsing accepts the whole list, even with a space after a comma. The refusals come
        // later, one by one: 99 is no known body, hat is no category, and neckwear has no id.
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", "mopwick", "--dress", "headwear:5, tyre:3,body:99,hat:1,neckwear", "--tab", "car" }, out _)!;
        Assert.Equal(1, LaunchOptions.Current.Tab);
        using HeadlessHost host = TestSupport.GameHost();
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step();
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        Assert.Equal((Item_Type.headwear, 5, Bear_Type.mopwick), (s.HeadwearData!.category, s.HeadwearData.Item_Id, s.HeadwearData.bear));
        Assert.Equal(new[] { "mopwick/Sprites/Wear/propeller_cap" }, s.HeadwearData.assets);
        Assert.Equal(3, s.TyresData!.Item_Id);
        Assert.Null(s.BodyData);
        foreach (string bad in new[] { "body:99", "hat:1", "neckwear" })
            Assert.True(host.Log.Contains($"--dress '{bad}' is no item of mopwick", LogLevel.Warning), bad);
    }
}
