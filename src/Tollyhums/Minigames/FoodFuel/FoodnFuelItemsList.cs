/*
 * Loads the items from one fixed resource path as shared data, so flags set on them outlive the
 * scene.
 */
using Tollyhums.Engine.Core;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>The food-and-fuel game's items in list order.</summary>
public sealed class FoodnFuelItemsList : DataAsset
{
    public const string DefaultPath = "Data/FoodFuel/FoodnFuelItemsList";

    public List<FoodnFuelItem> FoodnFuelItems = new();

    /// <summary>
    /// Can give null, so callers must check before reading the items.
    /// </summary>
    public static FoodnFuelItemsList? Load() => Resources.Load<FoodnFuelItemsList>(DefaultPath);
}
