using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Background;
using Tollyhums.StandInArt;

namespace Tollyhums.Customization;

/// <summary>The pictures the dressing screen of the app state's bear loads while it is built and in its first frame,
/// for the loading screen to decode ahead: the morning landscape and floor, the tabs, the bear tab's icons, the car's
/// and the bear's rigs, the buttons, the super-jump bar, the washing and food games' standing pieces and the photo
/// screen's frame and buttons. The tabs' other icons and the games' item pictures are loaded when they open.</summary>
public static class CustomizationPictures
{
    private static readonly string[] Layers = { "sky", "far", "mid", "near" };
    private static readonly string[] Shared =
    {
        CustomizationBackdrop.UiFolder + "cell", CustomizationBackdrop.UiFolder + "glow", CustomizationBackdrop.UiFolder + "shelf",
        CustomizationBackdrop.UiFolder + "tab_marker", CustomizationBackdrop.UiFolder + "tab_washing", CustomizationBackdrop.UiFolder + "tab_food",
        CustomizationBackdrop.UiFolder + "button_camera",
        "Pictures/HUD/button_home", "Pictures/HUD/superjump_frame", "Pictures/HUD/superjump_fill", "Pictures/HUD/superjump_icon",
        "Pictures/Particles/sparkle", "Pictures/Particles/puff",
        "Pictures/Washing/bubble_1", "Pictures/Washing/bubble_2", "Pictures/Washing/bubble_3", "Pictures/Washing/ripple", "Pictures/Washing/sparkle_star",
        "Sprites/FoodFuel/Effects/crumbs_pile", "Sprites/FoodFuel/UI/pipe_back", "Sprites/FoodFuel/UI/pipe_front", "Sprites/FoodFuel/UI/pump_glow",
        "Sprites/Customisation/Screenshot/photo_frame", "Sprites/Customisation/Screenshot/mat_heart", "Sprites/Customisation/Screenshot/mat_twinkle",
        "Sprites/Customisation/Screenshot/thumb_highlight", "Sprites/Customisation/Screenshot/thumb_frame",
        "Sprites/Customisation/Screenshot/button_save", "Sprites/Customisation/Screenshot/button_close", "Sprites/Customisation/Screenshot/button_ok",
    };

    public static IEnumerable<string> ForScreen()
    {
        string? bear = SettingsBehaviour.sharedInstance?.selectedBear?.bearType.ToString();
        if (bear == null) return Array.Empty<string>();
        // The largest first: the workers take them in this order, and the wait ends with the last one decoded.
        var list = new List<string> { CustomizationBackdrop.UiFolder + "floor_" + bear };
        foreach (string layer in Layers) list.Add(BackgroundArt.PicturePath(bear, BackgroundLook.morning, layer));
        list.AddRange(Shared);
        list.Add(CustomizationBackdrop.UiFolder + "tab_bear_" + bear);
        list.Add(CustomizationBackdrop.UiFolder + "tab_car_" + bear);
        list.Add("Sprites/Customisation/ChaseButtons/KZ_ChaseButtons_" + bear);
        list.Add($"Pictures/Portraits/{bear}_face");
        // The shelf opens on the bear tab: its icons are the bear's own hats, glasses and clothes.
        foreach (string folder in new[] { "Sprites/Customisation/Headwear", "Sprites/Customisation/Dress" })
            list.AddRange(SceneReadAhead.Folder(folder, n => n.StartsWith(bear + "_", StringComparison.Ordinal)));
        foreach (string rig in new[] { bear + "_car", bear + "_seat", "heart_nitro", "fuel_pump" })
            list.AddRange(SceneReadAhead.Folder("Rigs/" + rig));
        return list;
    }
}
