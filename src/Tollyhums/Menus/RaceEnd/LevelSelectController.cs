using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.RaceEnd;

/// <summary>
/// The level select: three difficulty buttons that set the difficulty for this and every later race and go straight
/// into the race (same bear, same dressing), and the garage button back to customization.
/// </summary>
public sealed class LevelSelectController : Behaviour
{
    private bool _leaving;

    public void EasyPressed() => Race(SettingsBehaviour.RaceMode.rm_EasyMode);
    public void MediumPressed() => Race(SettingsBehaviour.RaceMode.rm_MediumMode);
    public void HardPressed() => Race(SettingsBehaviour.RaceMode.rm_HardMode);

    public void BackSelected()
    {
        if (Leave()) SceneFlow.GoDirect(SceneNames.Customization, "garage button");
    }

    private void Race(SettingsBehaviour.RaceMode mode)
    {
        if (!Leave()) return;
        if (SettingsBehaviour.sharedInstance is { } s) s.SelectedRaceMode = mode;
        SceneFlow.GoNow(SceneNames.RaceScene, $"level {mode}");
    }

    // A second tap while the next scene is on its way must not start a second hand-over.
    private bool Leave()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }
}
