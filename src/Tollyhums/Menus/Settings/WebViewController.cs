using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.Settings;

/// <summary>
/// Our more-apps page, opened from the main screen behind the gate. At most one page view exists at a time: made by
/// <see cref="ShowWebView"/>, gone after either way of closing. The game's audio is held exactly while it is open.
/// </summary>
public sealed class WebViewController : Behaviour
{
    /// <summary>Template carrying the page view (<see cref="DesktopWebView"/>).</summary>
    public SceneObject? webViewTemplate;
    public SceneObject? webViewParent;
    /// <summary>The rectangle the page view covers.</summary>
    public RectTransform? webViewRect;
    /// <summary>The panel shown around the page view.</summary>
    public SceneObject? moreAppsPanel;
    public Button? closeButton;
    public DesktopWebView? webView;
    public string moreAppsUrl = "";

    private SceneObject? _spawned;
    private Vector2 _coveredSize;
    private bool _bound;

    private static ISettingsAudio? Audio => SharedServices.Audio as ISettingsAudio;

    protected override void OnEnable()
    {
        if (closeButton != null && !_bound)
        {
            closeButton.OnClick.AddListener(OnClose);
            _bound = true;
        }
        moreAppsUrl = TollyhumsSite.MoreAppsPage;
    }

    protected override void OnDisable()
    {
        if (closeButton != null && _bound) closeButton.OnClick.RemoveListener(OnClose);
        _bound = false;
    }

    public void ShowWebView()
    {
        if (webViewTemplate == null) return;
        if (_spawned != null) Forget();
        _spawned = SceneObject.Instantiate(webViewTemplate, webViewParent);
        webView = _spawned.GetComponentInChildren<DesktopWebView>(true);
        Audio?.PauseAllAudio();
        if (webView != null)
        {
            if (webViewRect != null)
            {
                webView.SetFrame(webViewRect);
                _coveredSize = webViewRect.Size;
            }
            webView.OnPageFinished += OpenMoreAppsPanel;
            webView.OnShouldClose = OnWebViewShouldClose;
            webView.Load(moreAppsUrl);
            webView.Show();
        }
        moreAppsPanel?.SetActive(true);
        Log.Info($"WebViewController: showing {moreAppsUrl}");
    }

    /// <summary>The close button.</summary>
    public void OnClose()
    {
        Audio?.ResumeAllAudio();
        moreAppsPanel?.SetActive(false);
        webView?.Hide();
        Forget();
    }

    /// <summary>The page view asks whether it may close: yes, once the game's audio is back.</summary>
    public bool OnWebViewShouldClose(DesktopWebView view)
    {
        Audio?.ResumeAllAudio();
        moreAppsPanel?.SetActive(false);
        Forget();
        return true;
    }

    /// <summary>A page finished loading; nothing more to do.</summary>
    public void OpenMoreAppsPanel(DesktopWebView view, int statusCode, string url)
    {
    }

    protected override void LateUpdate()
    {
        if (webView == null || webViewRect == null) return;
        Vector2 size = webViewRect.Size;
        if (size == _coveredSize) return;
        _coveredSize = size;
        webView.UpdateFrame();
    }

    private void Forget()
    {
        if (webView != null)
        {
            webView.OnPageFinished -= OpenMoreAppsPanel;
            webView.OnShouldClose = null;
        }
        if (_spawned != null) SceneObject.Destroy(_spawned);
        _spawned = null;
        webView = null;
    }
}
