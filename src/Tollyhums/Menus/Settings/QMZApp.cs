using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus.Settings;

/// <summary>One cell of the more-apps overlay. Both of its buttons leave the game, so both open the gate first; the
/// trailer, which has no player here, opens its page too.</summary>
public sealed class QMZApp : Behaviour
{
    public Image? image;
    public string trailerURL = "";
    public string itunesURL = "";
    public string playStoreURL = "";
    /// <summary>The gate screen; when not configured the app-wide one is taken and kept.</summary>
    public SceneObject? parentalLockObj;
    /// <summary>The cell's two buttons, bound when the cell is made (cells are copies of a template).</summary>
    public Button? trailerButton, buyButton;

    protected override void Awake()
    {
        trailerButton?.OnClick.AddListener(OnTrailerButtonPress);
        buyButton?.OnClick.AddListener(OnBuyButtonPress);
    }

    public void SetData(App app)
    {
        if (image != null) image.Sprite = app.image;
        trailerURL = app.trailerURL;
        itunesURL = app.itunesURL;
        playStoreURL = app.playstoreURL;
    }

    public void OnTrailerButtonPress() => Guarded(trailerURL);

    public void OnBuyButtonPress() => Guarded(playStoreURL);

    private void Guarded(string address)
    {
        parentalLockObj ??= ParentalGate.Shared;
        ParentalGate.Open(parentalLockObj, () => Browser.Open(address));
    }
}
