using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.MainScreen;

/// <summary>One card of the carousel: before its first frame it shows the trophies its bear has won, read from the
/// preferences ("won" under "&lt;bear word&gt;_easy|_medium|_hard"); a slot not won keeps its placeholder.</summary>
public sealed class MainScreenBearCell : Behaviour
{
    public Image? easy, medium, hard;
    public Bear_Type bearType;

    protected override void Start()
    {
        string? word = KZUtility.BearStringForType(bearType);
        BearSelectionModel? record = SettingsBehaviour.sharedInstance?.bearPrefabsList?.GetBearDataForBearType(bearType);
        if (word == null || record == null) return;
        Show(easy, word + "_easy", record.TrophyEasy);
        Show(medium, word + "_medium", record.TrophyMedium);
        Show(hard, word + "_hard", record.TrophyHard);
    }

    private static void Show(Image? slot, string key, Engine.Rendering.Sprite? trophy)
    {
        if (slot == null || trophy == null || Preferences.GetString(key) != "won") return;
        slot.Sprite = trophy;
        slot.Color = Engine.Math.Color.White;
        slot.SetNativeSize();
    }
}
