using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>
/// A bitable food with four bite areas: the first tap on an area takes a bite there (a second tap on it does nothing);
/// when all four are bitten the food is eaten. The food is drawn through one mask whose picture is the food's outline
/// less every bite taken so far: the engine's masks do not intersect when nested, so the bites so far are one picture
/// (<see cref="bitePictures"/>, indexed by the bitten areas as bits, area 1 the lowest).
/// </summary>
public sealed class BiteableFoodItemController : Behaviour
{
    public const int AreaCount = 4;

    public FoodFuelGameController? _controller;
    /// <summary>The food's picture.</summary>
    public Transform? FoodItem;
    /// <summary>The four bite areas, each a button over its part of the food.</summary>
    public Transform? Mask1, Mask2, Mask3, Mask4;
    /// <summary>Crumbs shown while a food is bitten; hidden on reset.</summary>
    public SceneObject? chunks;
    public bool isMask1Tapped, isMask2Tapped, isMask3Tapped, isMask4Tapped;
    /// <summary>The mask the food is drawn through.</summary>
    public Image? biteShape;
    /// <summary>The food's shape for each set of bitten areas (16 pictures), each loaded when first shown or warmed
    /// by the game, which frees them with the screen.</summary>
    public LazySprites bitePictures = LazySprites.Empty;

    public void Mask1Tapped() => Bite(1);
    public void Mask2Tapped() => Bite(2);
    public void Mask3Tapped() => Bite(3);
    public void Mask4Tapped() => Bite(4);

    /// <summary>Which areas are bitten, as bits (area 1 the lowest).</summary>
    public int BittenAreas => (isMask1Tapped ? 1 : 0) | (isMask2Tapped ? 2 : 0) | (isMask3Tapped ? 4 : 0) | (isMask4Tapped ? 8 : 0);

    private void Bite(int area)
    {
        if (Tapped(area)) return;
        switch (area)
        {
            case 1: isMask1Tapped = true; break;
            case 2: isMask2Tapped = true; break;
            case 3: isMask3Tapped = true; break;
            default: isMask4Tapped = true; break;
        }
        ShowBites();
        chunks?.SetActive(true);
        _controller?.BiteableFoodObjectTapped();
        CheckGameEnd();
    }

    private bool Tapped(int area) => area switch
    {
        1 => isMask1Tapped,
        2 => isMask2Tapped,
        3 => isMask3Tapped,
        _ => isMask4Tapped,
    };

    public void CheckGameEnd()
    {
        if (!(isMask1Tapped && isMask2Tapped && isMask3Tapped && isMask4Tapped)) return;
        _controller?.BiteableFoodObjectEaten();
        ResetBiteableItemController();
    }

    public void ResetBiteableItemController()
    {
        isMask1Tapped = isMask2Tapped = isMask3Tapped = isMask4Tapped = false;
        ShowBites();
        chunks?.SetActive(false);
    }

    private void ShowBites()
    {
        int bits = BittenAreas;
        if (biteShape != null && bits < bitePictures.Count) biteShape.Sprite = bitePictures[bits];
    }
}
