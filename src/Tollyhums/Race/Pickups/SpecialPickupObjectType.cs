namespace Tollyhums.Race.Pickups;

/// <summary>The seven special pickups: bubbles with a treat inside that fill the rev meter when the player touches one.</summary>
public enum SpecialPickupObjectType
{
    Balloon = 0,
    Cherry = 1,
    Cupcake = 2,
    Diamond = 3,
    Gem = 4,
    Milkshake = 5,
    Seashell = 6,
}
