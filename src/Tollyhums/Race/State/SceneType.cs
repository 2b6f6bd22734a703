namespace Tollyhums.Race.State;

/// <summary>Which scene a placement belongs to (placement data for effects that sit differently in the two scenes).</summary>
public enum SceneType
{
    CustomizationScene = 0,
    RaceScene = 1,
}
