namespace Tollyhums.Race;

/// <summary>The fifteen kinds of collectables a course can offer; used by the catalogue, the race, the HUD and the race end.</summary>
public enum CollectableObjectType
{
    StarYellow = 0,
    StarRed = 1,
    StarGreen = 2,
    Cherry = 3,
    Diamond = 4,
    Gem = 5,
    Milkshake = 6,
    Seashell = 7,
    Acorn = 8,
    Cupcake = 9,
    Icecream = 10,
    Balloon = 11,
    Soccerball = 12,
    ToyHammer = 13,
    TeddyBear = 14,
}
