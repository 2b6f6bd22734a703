namespace Tollyhums.Customization;

/// <summary>The four tabs of the customization screen.</summary>
public enum CustomizationTab
{
    Bear = 0,
    Car = 1,
    Washing = 2,
    FoodAndFuel = 3,
}
