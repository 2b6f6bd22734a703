namespace Tollyhums.Race.State;

/// <summary>
/// Category of a customization item. The items JSON names its values by these exact names; tyre, body and decoration
/// dress the car (the Car tab), the other four dress the bear (the Bear tab).
/// </summary>
public enum Item_Type
{
    tyre = 0,
    headwear = 1,
    dresses = 2,
    eyewear = 3,
    neckwear = 4,
    body = 5,
    decoration = 6,
}
