using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Race.AI;

/// <summary>Switches on the opponent AI of the chosen difficulty (and only that one).</summary>
public sealed class AIManager : Behaviour
{
    public AIEasy? easyAI;
    public AIMedium? mediumAI;
    public AIHard? hardAI;

    // Before any AI's first frame, so only the chosen one ever runs.
    protected override void Awake() => Choose();

    public void Choose()
    {
        if (easyAI != null) easyAI.Enabled = false;
        if (mediumAI != null) mediumAI.Enabled = false;
        if (hardAI != null) hardAI.Enabled = false;
        OpponentAI? chosen = (SettingsBehaviour.sharedInstance?.SelectedRaceMode ?? SettingsBehaviour.RaceMode.rm_EasyMode) switch
        {
            SettingsBehaviour.RaceMode.rm_HardMode => hardAI,
            SettingsBehaviour.RaceMode.rm_MediumMode => mediumAI,
            _ => easyAI,
        };
        if (chosen != null) chosen.Enabled = true;
    }
}
