using Tollyhums.Menus;

namespace Tollyhums.Customization;

/// <summary>Leaving the customization screen for the race.</summary>
public static class CustomizationSceneController
{
    /// <summary>Next scene the race, opened through the loading scene.</summary>
    public static void StartRace() => SceneFlow.GoThroughLoading(SceneNames.RaceScene, "race button");
}
