using Tollyhums.Engine.Core;
using Tollyhums.Menus;
using Tollyhums.Race.State;

namespace Tollyhums.Customization;

/// <summary>
/// Stand-in for customization and its level select: the race button goes through the loading scene to the race, a
/// difficulty button sets the mode and loads the race directly, the home button goes back to the main screen through
/// the loading scene. Entering resets the fuel to the green nitro, as customization does, and the bear welcomes the
/// child; the race button has the bear's race line.
/// </summary>
public sealed class PlaceholderCustomization : Behaviour
{
    private bool _leaving;

    protected override void Start()
    {
        if (SettingsBehaviour.sharedInstance is not { } s) return;
        s.currentFuelUsed = "NitroGreen";
        if (SharedServices.Audio is { } audio && s.selectedBear is { } bear) StartRoutine(audio.PlayEnterCustomizationScreenVO(bear.bearType));
    }

    public void RacePressed()
    {
        if (!Leave()) return;
        if (SettingsBehaviour.sharedInstance?.selectedBear is { } bear) SharedServices.Audio?.PlayRaceButtonPressedVO(bear.bearType);
        SceneFlow.GoThroughLoading(SceneNames.RaceScene, "race button");
    }

    public void HomePressed()
    {
        if (Leave()) SceneFlow.GoThroughLoading(SceneNames.MainScreen, "main-menu button");
    }

    public void LevelChosen(SettingsBehaviour.RaceMode mode)
    {
        if (!Leave()) return;
        if (SettingsBehaviour.sharedInstance is { } s) s.SelectedRaceMode = mode;
        Log.Info($"Hand-over (level {mode}): {SceneManager.ActiveSceneName} -> {SceneNames.RaceScene}");
        SceneManager.LoadScene(SceneNames.RaceScene);
    }

    // A second tap while the next scene is on its way must not start a second hand-over.
    private bool Leave()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }
}
