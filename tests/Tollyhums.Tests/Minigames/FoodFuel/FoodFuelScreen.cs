using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Minigames.FoodFuel;
using Tollyhums.Tests.Audio;
using Tollyhums.Tests.Hardening;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Minigames.FoodFuel;

/// <summary>The real customization screen with its FoodAndFuel tab open, every tap going through the screen's own buttons.</summary>
internal sealed class FoodFuelScreen
{
    public required HeadlessHost Host;
    public FoodFuelGameController Game => SceneObject.FindObjectOfType<FoodFuelGameController>()!;
    public CustomizationController Screen => SceneObject.FindObjectOfType<CustomizationController>()!;
    public RecordingAudio Audio => RecordingAudio.Current!;

    /// <summary>Opens "Customization" for <paramref name="bear"/> and taps the FoodAndFuel tab.</summary>
    public static FoodFuelScreen Open(HeadlessHost host, string bear)
    {
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--bear", bear }, out _)!;
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(2);
        var s = new FoodFuelScreen { Host = host };
        s.Click("FoodAndFuelTab");
        return s;
    }

    /// <summary>Taps a screen object where it is drawn (fails when it is not shown).</summary>
    public void Click(SceneObject target)
    {
        Assert.True(target.ActiveInHierarchy, $"{target.Name} is not on the screen");
        Host.Click(FlowTest.ScreenCentre(target));
    }

    public void Click(string name)
    {
        SceneObject? o = SceneObject.Find(name);
        Assert.True(o != null, $"{name} not found");
        Click(o!);
    }

    public FoodnFuelScrollItem Cell(string item) => MinigameFingers.Cell(item);

    public FoodnFuelItem Item(string item) => Cell(item).FoodItemObject!;

    public void Choose(string item) => MinigameFingers.Choose(Host, item);

    public void TapFood() => MinigameFingers.TapFood(Host);

    public void TapBiteArea(int area) => MinigameFingers.TapBiteArea(Host, area);

    public void TapPump() => MinigameFingers.TapPump(Host);

    /// <summary>Eats a food to the end the way a child does: the sliced one tap per frame, the bitable one area by area.</summary>
    public void Eat(string item) => MinigameFingers.Eat(Host, item);

    public Slider Bar => Screen.superJumpBar!;
}
