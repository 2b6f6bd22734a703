using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus.Settings;

/// <summary>
/// The desktop's stand-in for an in-app web view: there is no browser inside the game, so the "page" is a panel that
/// shows its address, with a button that opens it in the user's browser. It reports a loaded page at once and asks its
/// owner before it closes, as a web view would.
/// </summary>
public sealed class DesktopWebView : Behaviour
{
    /// <summary>Where the address is shown.</summary>
    public Text? addressText;
    /// <summary>The "open in browser" button, bound when the view is made (it is a template's copy).</summary>
    public Button? openButton;

    public string Url { get; private set; } = "";
    public bool IsShown { get; private set; }
    /// <summary>How many times the frame was fitted to the covered rectangle.</summary>
    public int FrameUpdates { get; private set; }

    /// <summary>A page finished loading: the view, a status code and the address.</summary>
    public event Action<DesktopWebView, int, string>? OnPageFinished;
    /// <summary>Asked before the view closes by itself; the answer says whether it may.</summary>
    public Func<DesktopWebView, bool>? OnShouldClose;

    private RectTransform? _covered;

    protected override void Awake() => openButton?.OnClick.AddListener(OpenInBrowser);

    /// <summary>The rectangle of the screen the view covers.</summary>
    public void SetFrame(RectTransform covered)
    {
        _covered = covered;
        UpdateFrame();
    }

    /// <summary>Fits the view to the covered rectangle again (it changed size).</summary>
    public void UpdateFrame()
    {
        if (_covered == null) return;
        RectTransform own = RectTransform.Of(SceneObject);
        own.Set(_covered.AnchorMin, _covered.AnchorMax, _covered.Pivot, _covered.AnchoredPosition, _covered.SizeDelta);
        FrameUpdates++;
    }

    public void Load(string url)
    {
        Url = url;
        if (addressText != null) addressText.Value = url;
        OnPageFinished?.Invoke(this, 200, url);
    }

    public void Show()
    {
        IsShown = true;
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        IsShown = false;
        SceneObject.SetActive(false);
    }

    /// <summary>The "open in browser" button: the page's address goes to the user's browser.</summary>
    public void OpenInBrowser() => Browser.Open(Url);

    /// <summary>The view wants to close (on a phone, its back key): it asks its owner, which answers and tidies up.</summary>
    public bool RequestClose() => OnShouldClose?.Invoke(this) ?? true;
}
