namespace Tollyhums.Race.State;

/// <summary>The six playable bears and the villain. Stored as 32-bit integers; the values are part of saved data and content.</summary>
public enum Bear_Type
{
    zolbin = 0,
    /// <summary>The bear selected on a fresh start.</summary>
    jibbetbear = 1,
    tovarine = 2,
    mopwick = 3,
    pemblebear = 4,
    /// <summary>Sits in its car at a place that depends on the car body (see <see cref="SettingsBehaviour.bearPosition"/>).</summary>
    snorvel = 5,
    /// <summary>The villain: never selectable and without a catalogue record.</summary>
    grimble = 6,
}
