using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.RaceEnd;

/// <summary>
/// The trophy picture of the race end. When it first becomes active in the scene it shows the selected bear's large
/// cup of the difficulty just raced and awards it: the record's flag in memory and "won" under
/// "&lt;bear word&gt;_easy|_medium|_hard", saved at once. The layout keeps it switched off until everything is sorted.
/// </summary>
public sealed class RaceEndTrophyScript : Behaviour
{
    public Image? trophyImage;

    /// <summary>The key written, once the trophy was awarded.</summary>
    public string? TrophyKey { get; private set; }

    protected override void Start()
    {
        trophyImage ??= GetComponent<Image>();
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        if (s?.selectedBear is not { } bear) return;
        SettingsBehaviour.RaceMode mode = s.SelectedRaceMode;
        Engine.Rendering.Sprite? picture = mode switch
        {
            SettingsBehaviour.RaceMode.rm_MediumMode => bear.TrophyMediumLarge,
            SettingsBehaviour.RaceMode.rm_HardMode => bear.TrophyHardLarge,
            _ => bear.TrophyEasyLarge,
        };
        if (trophyImage != null && picture != null)
        {
            trophyImage.Sprite = picture;
            trophyImage.SetNativeSize();
        }
        switch (mode)
        {
            case SettingsBehaviour.RaceMode.rm_MediumMode: bear.isMediumWon = true; break;
            case SettingsBehaviour.RaceMode.rm_HardMode: bear.isHardWon = true; break;
            default: bear.isEasyWon = true; break;
        }
        TrophyKey = TrophyKeyFor(bear.bearType, mode);
        if (TrophyKey == null) return;
        Preferences.SetString(TrophyKey, "won");
        Preferences.Save();
        Log.Info($"RaceEndScene: trophy {TrophyKey}");
    }

    /// <summary>"&lt;bear word&gt;_easy" and so on; null for a bear without a key word.</summary>
    public static string? TrophyKeyFor(Bear_Type bear, SettingsBehaviour.RaceMode mode)
    {
        string? word = KZUtility.BearStringForType(bear);
        if (word == null) return null;
        return word + mode switch
        {
            SettingsBehaviour.RaceMode.rm_MediumMode => "_medium",
            SettingsBehaviour.RaceMode.rm_HardMode => "_hard",
            _ => "_easy",
        };
    }
}
