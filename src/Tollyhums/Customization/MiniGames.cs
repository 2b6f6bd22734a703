using Tollyhums.Race.Pickups;

namespace Tollyhums.Customization;

/// <summary>The washing mini-game as the customization screen starts and ends it.</summary>
public interface IWashingGame
{
    void WashingGameStarted();
    /// <param name="interrupted">True when another tab was chosen before the car was clean (dust and suds are hidden).</param>
    void WashingGameEnded(bool interrupted);
}

/// <summary>The food-and-fuel mini-game as the customization screen starts and ends it; each food eaten raises its event.</summary>
public interface IFoodFuelGame : IFoodConsumptionSource
{
    void FoodnFuelGameStarted();
    void FoodnFuelGameEnded();
    /// <summary>Lets every food item count towards the super jumps again.</summary>
    void ResetSuperJumpConsumption();
}
