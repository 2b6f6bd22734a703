namespace Tollyhums.Race.Pickups;

/// <summary>Kinds of objects placed on terrain segments by lane and segment index.</summary>
public enum TerrainObjectType
{
    Coin = 0,
    Ramp1 = 1,
    Tar1 = 2,
    Milkshake = 3,
    Cherry = 4,
    Gem = 5,
    Diamond = 6,
    Balloon = 7,
    Cupcake = 8,
}
