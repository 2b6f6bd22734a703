using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.StandInArt;

namespace Tollyhums.Menus;

/// <summary>
/// Stand-in for the race-end scene: it awards the trophy for the selected bear and difficulty (the preferences key
/// "&lt;bear word&gt;_easy|_medium|_hard" = "won", and the record's flag in memory) and offers home and restart. Opening,
/// it asks for the main music and the bear's sorting line, as the race-end scene does.
/// </summary>
public sealed class PlaceholderRaceEnd : Behaviour
{
    /// <summary>Shows the cup in the difficulty's colour (bronze, silver, gold).</summary>
    public SpriteRenderer? trophyRenderer;
    private bool _leaving;

    /// <summary>The key written for this race's trophy, or null when no bear is selected.</summary>
    public string? TrophyKey { get; private set; }

    protected override void Start()
    {
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        if (SharedServices.Audio is { } audio)
        {
            audio.PlayMainScreenBackgroudMusic();
            if (s?.selectedBear is { } chosen) audio.PlaySortAllObjectsVO(chosen.bearType);
        }
        if (s?.selectedBear is not { } bear) return;
        if (trophyRenderer != null)
            trophyRenderer.Sprite = FlowArt.Cup(s.SelectedRaceMode switch
            {
                SettingsBehaviour.RaceMode.rm_MediumMode => FlowArt.Silver,
                SettingsBehaviour.RaceMode.rm_HardMode => FlowArt.Gold,
                _ => FlowArt.Bronze,
            }, 280);
        TrophyKey = TrophyKeyFor(bear.bearType, s.SelectedRaceMode);
        if (TrophyKey == null) return;
        Preferences.SetString(TrophyKey, "won");
        switch (s.SelectedRaceMode)
        {
            case SettingsBehaviour.RaceMode.rm_MediumMode: bear.isMediumWon = true; break;
            case SettingsBehaviour.RaceMode.rm_HardMode: bear.isHardWon = true; break;
            default: bear.isEasyWon = true; break;
        }
        Log.Info($"RaceEndScene: trophy {TrophyKey}");
    }

    /// <summary>"&lt;bear word&gt;_easy" and so on; null for a value without a key word.</summary>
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

    public void HomePressed()
    {
        if (Leave()) SceneFlow.GoDirect(SceneNames.MainScreen, "home button");
    }

    public void RestartPressed()
    {
        if (Leave()) SceneFlow.GoDirect(SceneNames.RaceScene, "restart button");
    }

    private bool Leave()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }
}
