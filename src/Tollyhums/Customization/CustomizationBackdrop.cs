using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;
using Tollyhums.StandInArt;

namespace Tollyhums.Customization;

/// <summary>
/// Dresses the screen for the selected bear when the scene is created: the bear's morning landscape behind its car,
/// the floor in its colour, and its own face and car on the first two tab buttons. The layout is built before the app
/// state exists on a first launch, so the pictures are chosen here.
/// </summary>
public sealed class CustomizationBackdrop : Behaviour
{
    public const string UiFolder = "Sprites/Customisation/UI/";

    public SpriteRenderer? sky, far, mid, near, floor;
    public Image? bearTab, carTab;

    protected override void Awake()
    {
        string bear = (SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? SettingsBehaviour.DefaultBear).ToString();
        Set(sky, BackgroundArt.Layer(bear, Scenery.Background.BackgroundLook.morning, "sky"));
        Set(far, BackgroundArt.Layer(bear, Scenery.Background.BackgroundLook.morning, "far"));
        Set(mid, BackgroundArt.Layer(bear, Scenery.Background.BackgroundLook.morning, "mid"));
        Set(near, BackgroundArt.Layer(bear, Scenery.Background.BackgroundLook.morning, "near"));
        Set(floor, Resources.Load<Sprite>(UiFolder + "floor_" + bear));
        // A sky of plain rows is drawn as coloured bands, with no texture to filter across the screen.
        if (sky?.Sprite is { } skySprite) sky.Gradient = SpriteGradient.Of(skySprite);
        if (bearTab != null) bearTab.Sprite = Image.LoadSprite(UiFolder + "tab_bear_" + bear);
        if (carTab != null) carTab.Sprite = Image.LoadSprite(UiFolder + "tab_car_" + bear);
    }

    private static void Set(SpriteRenderer? r, Sprite? s)
    {
        if (r != null && s != null) r.Sprite = s;
    }
}
