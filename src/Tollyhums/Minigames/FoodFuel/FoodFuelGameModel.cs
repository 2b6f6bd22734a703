using Tollyhums.Engine.Core;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>
/// The food-and-fuel game's items, beside its controller. The list is shared data (the resource cache's copy), so the
/// items' super-jump flags outlive a visit until the customization screen clears them.
/// </summary>
public sealed class FoodFuelGameModel : Behaviour
{
    public FoodnFuelItemsList? itemsList;

    // Taken on creation, not before the first frame: the screen clears the flags in its own start step, whichever runs first.
    protected override void Awake() => itemsList ??= FoodnFuelItemsList.Load();
}
