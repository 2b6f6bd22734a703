using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>One cell of the food-and-fuel list: the item's picture as a button that chooses it.</summary>
public sealed class FoodnFuelScrollItem : Behaviour
{
    public FoodnFuelItem? FoodItemObject;
    public Image? attachedImage;
    public Button? attachedButton;
    public FoodFuelGameController? _controller;

    /// <summary>Shows the item's whole picture (its first frame, or its icon) and binds the button.</summary>
    public void Init(FoodnFuelItem item, FoodFuelGameController controller)
    {
        FoodItemObject = item;
        _controller = controller;
        attachedImage ??= GetComponent<Image>();
        attachedButton ??= GetComponent<Button>();
        if (attachedImage != null)
        {
            attachedImage.Sprite = item.listPicture;
            attachedImage.PreserveAspect = true;
            attachedImage.Type = ImageType.Simple;
        }
        if (attachedButton != null)
        {
            attachedButton.TargetGraphic = attachedImage;
            attachedButton.OnClick.RemoveListener(ScrollItemSelected);
            attachedButton.OnClick.AddListener(ScrollItemSelected);
        }
    }

    public void ScrollItemSelected()
    {
        if (FoodItemObject != null) _controller?.FnfScrollItemSelected(FoodItemObject);
    }
}
