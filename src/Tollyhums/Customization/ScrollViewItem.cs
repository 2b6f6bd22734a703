using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;

namespace Tollyhums.Customization;

/// <summary>
/// One icon cell of the item list: shows the item's icon, glows while its item is the chosen one and hands taps to the
/// controller. The glow follows the controller's two events, which it subscribes to before its first frame.
/// </summary>
public sealed class ScrollViewItem : Behaviour
{
    /// <summary>Size of a glowing icon.</summary>
    public static readonly Vector2 GlowSize = new(200f, 200f);

    public Item_Type category;
    public int Id;
    public Bear_Type bear;
    public string? icon_name;
    public CustomizationController? _controller;
    public Image? ImageComponent;
    public SceneObject? glow;
    public Vector2 originalSize;

    private CustomizationController? _subscribed;

    protected override void Awake()
    {
        // The cell's button calls this copy (a copied listener would still call the template's cell).
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(ItemSelected);
        }
        ImageComponent ??= GetComponent<Image>();
        if (ImageComponent != null) originalSize = RectTransform.Of(ImageComponent.SceneObject).SizeDelta;
    }

    protected override void Start() => Subscribe();

    protected override void OnEnable()
    {
        // Re-enabled cells listen again (the first time, Start does it once the controller is set).
        if (_controller != null) Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Copies the item's identity and shows its icon, from the folder its category keeps icons in.</summary>
    public void SetScrollViewData(ItemDataModel dataModel, CustomizationController controller)
    {
        Id = dataModel.Item_Id;
        category = dataModel.category;
        bear = dataModel.bear;
        icon_name = dataModel.icon_name;
        _controller = controller;
        if (ImageComponent != null) ImageComponent.Sprite = Image.LoadSprite(IconFolder(category, bear) + icon_name);
    }

    /// <summary>Where the icons of a category are kept.</summary>
    public static string IconFolder(Item_Type category, Bear_Type bear) => category switch
    {
        Item_Type.tyre => "Sprites/Customisation/" + bear + "/Tyre/",
        Item_Type.headwear or Item_Type.eyewear or Item_Type.neckwear => "Sprites/Customisation/" + "Headwear/",
        Item_Type.dresses => "Sprites/Customisation/" + "Dress/",
        Item_Type.body => "Sprites/Customisation/" + bear + "/Body/",
        Item_Type.decoration => "Sprites/Customisation/" + bear + "/Decoration/",
        _ => "./",
    };

    /// <summary>Bound to the cell's button.</summary>
    public void ItemSelected()
    {
        if (_controller == null) return;
        _controller.PlaySelectedItemSounds(Id, category);
        _controller.SelectedScrollItem(Id, category);
    }

    /// <summary>Glows when <paramref name="selectedID"/> is this cell's id, whatever its category.</summary>
    public void ShowGlow(int selectedID)
    {
        if (selectedID != Id) return;
        glow?.SetActive(true);
        if (ImageComponent != null) RectTransform.Of(ImageComponent.SceneObject).SizeDelta = GlowSize;
    }

    public void HideGlow()
    {
        glow?.SetActive(false);
        if (ImageComponent != null) RectTransform.Of(ImageComponent.SceneObject).SizeDelta = originalSize;
    }

    private void Subscribe()
    {
        if (_subscribed != null || _controller == null) return;
        _controller.ShowSelectionGlow += ShowGlow;
        _controller.HideSelectionGlow += HideGlow;
        _subscribed = _controller;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.ShowSelectionGlow -= ShowGlow;
        _subscribed.HideSelectionGlow -= HideGlow;
        _subscribed = null;
    }
}
