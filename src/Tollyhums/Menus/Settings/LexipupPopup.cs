using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus.Settings;

/// <summary>
/// The partner promotion: an animated button (its picture changes every second) and a popup that opens by itself on
/// every fourth visit to the screen, counted under <see cref="key"/>. The popup's button leaves the game, so it opens
/// the gate first.
/// </summary>
public sealed class LexipupPopup : Behaviour
{
    public const float ImageSeconds = 1f;

    public string url = TollyhumsSite.LexipupPage;
    /// <summary>Preference key of the visit counter.</summary>
    public string key = "Lexipup";
    public SceneObject? popup;
    public Image? buttonImage;
    public Sprite[] images = Array.Empty<Sprite>();
    public int index;
    /// <summary>The gate screen; when not configured the app-wide one is taken and kept.</summary>
    public SceneObject? parentalLockObj;

    protected override void Start()
    {
        if (Preferences.HasKey(key))
        {
            int n = Preferences.GetInt(key);
            if (n % 4 == 3) popup?.SetActive(true);
            Preferences.SetInt(key, n + 1);
        }
        else Preferences.SetInt(key, 1);
        Preferences.Save();
        InvokeRepeating(nameof(ChangeImage), ImageSeconds, ImageSeconds);
    }

    public void ChangeImage()
    {
        if (images.Length == 0) return;
        index++;
        if (index >= images.Length) index = 0;
        if (buttonImage != null) buttonImage.Sprite = images[index];
    }

    public void OnLexipupIconClick() => popup?.SetActive(true);

    public void OnCloseButtonClick() => popup?.SetActive(false);

    public void OnGoToButtonClick()
    {
        parentalLockObj ??= ParentalGate.Shared;
        ParentalGate.Open(parentalLockObj, () => Browser.Open(url));
    }
}
