/*
 * Drives the promotional parts of the main screen by simulated taps and simulated time: the app
 * grid, the buttons with changing pictures, the promotion that opens by a stored visit count, and
 * the in-app web page. Each test starts a SettingsHost, which lands on the main screen with a
 * recording browser, so an outside page counts as opened only once its address is in
 * s.Browser.Opened. For a guarded page the tap only raises the parental gate, and TypeYear then
 * passes it.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus.MainScreen;
using Tollyhums.Menus.Settings;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Tests.Menus.Settings;

/// <summary>The more-apps overlay, its changing button, our more-apps page and the partner promotion on the real main screen.</summary>
public sealed class MoreAppsTests
{
    /// <summary>
    /// Looked up afresh at each use, so it follows the scene that is loaded now.
    /// </summary>
    private static MainScreenController Screen => SceneObject.FindObjectOfType<MainScreenController>()!;

    [Fact]
    public void TheOverlayHasACellPerShippedAppInOrderAndEveryPageOpensOnlyThroughTheGate()
    {
        using var s = new SettingsHost();
        QMZApps shipped = Resources.Load<QMZApps>(QMZApps.DefaultPath)!;
        Assert.True(shipped.apps.Count >= 3);
        s.Tap("MoreAppsButton");
        Assert.True(SettingsHost.Shown("MoreAppsCanvas"));
        // The grid starts far below and the scroll view brings it up into its place.
        RectTransform grid = RectTransform.Of(SceneObject.Find("MoreAppsCanvas/MoreAppsPanel/AppsView/AppsGrid")!);
        Assert.True(grid.AnchoredPosition.Y < -1000f);
        Assert.True(s.Host.RunUntil(() => MathF.Abs(grid.AnchoredPosition.Y) < 1f, 3f), $"the grid stays at {grid.AnchoredPosition}");
        List<QMZApp> cells = SceneObject.FindObjectsOfType<QMZApp>();
        // Comparing whole sequences pins the number of cells and their order as well as the
        // addresses.
        Assert.Equal(shipped.apps.Select(a => a.playstoreURL), cells.Select(c => c.playStoreURL));
        Assert.Equal(shipped.apps.Select(a => a.image), cells.Select(c => c.image!.Sprite));
        Assert.All(shipped.apps, a => Assert.StartsWith(TollyhumsSite.Root, a.playstoreURL));
        Assert.All(shipped.apps, a => Assert.NotNull(a.image));

        // Each of the cell's buttons asks the gate first; closed, nothing opens.
        SceneObject cell = cells[1].SceneObject;
        Tap(s, cell, "BuyButton");
        Assert.True(SettingsHost.Gate.ActiveSelf);
        s.Tap("ParentalGate", "CloseButton");
        Assert.Empty(s.Browser.Opened);
        Tap(s, cell, "BuyButton");
        s.TypeYear("1970");
        // One pass of the gate covers one page, so the trailer needs the year typed again.
        Tap(s, cell, "TrailerButton");
        s.TypeYear("1970");
        Assert.Equal(new[] { shipped.apps[1].playstoreURL, shipped.apps[1].trailerURL }, s.Browser.Opened);

        // The privacy link of the overlay is guarded too.
        s.Tap("MoreAppsCanvas", "PrivacyButton");
        // Still two: the tap has only raised the gate, and the third address is recorded once the
        // year is confirmed.
        Assert.Equal(2, s.Browser.Opened.Count);
        s.TypeYear("1970");
        Assert.Equal(TollyhumsSite.PrivacyPolicy, s.Browser.Opened[^1]);
        s.Tap("MoreAppsCanvas", "CloseButton");
        Assert.False(SettingsHost.Shown("MoreAppsCanvas"));
    }

    /// <summary>
    /// Searches below the given parent only, because a search by name over the whole screen could
    /// hit the same button in another cell.
    /// </summary>
    private static void Tap(SettingsHost s, SceneObject parent, string name)
    {
        s.Host.Click(FlowTest.ScreenCentre(SettingsHost.Find(parent, name)!));
        s.Host.Step();
    }

    [Fact]
    public void AnEmptyListShowsAnEmptyGridStillMovedDown()
    {
        using var s = new SettingsHost();
        var o = new SceneObject("EmptyMoreApps");
        RectTransform grid = Ui.Create("Grid", RectTransform.Of(o), new Vector2(0.5f, 1f), new Vector2(0, 50), new Vector2(100, 100));
        MoreAppsScreen more = o.AddComponent<MoreAppsScreen>();
        // The list has nothing added to it while the cell template is the real one, so a grid
        // without children is the result of the list alone.
        more.qmzApps = new QMZApps();
        more.qmzAppPrefab = Resources.Load<SceneObject>(SettingsLayout.AppCellTemplatePath);
        more.gridParent = grid;
        s.Host.Step();
        Assert.Equal(0, grid.Transform.ChildCount);
        // This hand-built tree has no scroll view to bring the grid up again, so the exact lowered
        // position can be compared.
        Assert.Equal(new Vector2(0f, -1600f), grid.AnchoredPosition);
    }

    [Fact]
    public void TheMoreAppsButtonShowsAnIconOfItsListAndDrawsAgainOnlyEveryTenSeconds()
    {
        using var s = new SettingsHost();
        MoreAppIconChanger changer = SceneObject.Find("MoreAppsButton")!.GetComponent<MoreAppIconChanger>()!;
        Assert.Equal(3, changer.moreAppIcons.Count);
        // Sampled every second for two minutes: always an icon of the list, and a change only at a ten-second mark.
        var changes = new List<int>();
        var seen = new HashSet<string>();
        Sprite? last = changer.moreAppIconImage!.Sprite;
        for (int second = 1; second <= 120; second++)
        {
            s.Host.RunSeconds(1f);
            Sprite? now = changer.moreAppIconImage.Sprite;
            Assert.Contains(now, changer.moreAppIcons);
            seen.Add(now!.Name);
            // A draw that picks the icon already on show leaves no entry, so there can be fewer
            // changes than draws.
            if (!ReferenceEquals(now, last)) changes.Add(second);
            last = now;
        }
        // A draw at 10 s may first be seen by the sample at 11 s, so remainders 0 and 1 pass,
        // while a change seen at 12 to 19 s fails.
        Assert.All(changes, c => Assert.True(c % 10 == 0 || c % 10 == 1, $"the icon changed at {c} s"));
        // The bounds are low because the same icon may be drawn several times in a row.
        Assert.True(changes.Count >= 3, $"twelve draws from three icons changed the picture only {changes.Count} times");
        Assert.True(seen.Count >= 2);
        // A changer that was given no icons returns null instead of throwing.
        Assert.Null(new MoreAppIconChanger().GetRandomSprite());
    }

    /// <summary>
    /// stored is the count before the visit, null when nothing has been saved yet, and written is
    /// the count after it. The promotion opens when written is a multiple of four: 3 becomes 4 and
    /// opens it, 4 becomes 5 and does not.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(4, 5, false)]
    [InlineData(7, 8, true)]
    [InlineData(11, 12, true)]
    public void ThePromotionOpensByItselfOnEveryFourthVisit(int? stored, int written, bool opens)
    {
        // SettingsHost runs this callback after the startup scene and before loading the main
        // screen, so the value is in place when the visit is counted.
        using var s = new SettingsHost(prefs: () =>
        {
            if (stored is int n) Preferences.SetInt("Lexipup", n);
        });
        Assert.Equal(written, Preferences.GetInt("Lexipup"));
        Assert.Equal(opens, SettingsHost.Shown("LexipupCanvas"));
    }

    [Fact]
    public void TheVisitCounterGrowsByOneOnEachVisitAndIsStored()
    {
        using var data = new TempFolder("lexipup-data");
        for (int visit = 1; visit <= 8; visit++)
        {
            // Disposed at the end of each round, before the next host opens the same folder, so
            // the count has to survive a shutdown.
            using var s = new SettingsHost(dataDir: data);
            Assert.Equal(visit, Preferences.GetInt("Lexipup"));
            Assert.Equal(visit % 4 == 0, SettingsHost.Shown("LexipupCanvas"));
        }
    }

    [Fact]
    public void ThePromotionButtonCyclesItsPicturesEverySecondAndItsPageIsGuarded()
    {
        using var s = new SettingsHost();
        LexipupPopup promo = SceneObject.FindObjectOfType<LexipupPopup>()!;
        Assert.Equal(3, promo.images.Length);
        var shown = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            s.Host.RunSeconds(LexipupPopup.ImageSeconds);
            shown.Add(Array.IndexOf(promo.images, promo.buttonImage!.Sprite));
        }
        // The first sample is taken after one full interval, hence 1 and not 0; the third change
        // wraps round from the last picture to the first.
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0 }, shown);

        // Opening this overlay asks for no year; its link out to the browser does.
        s.Tap("LexipupButton");
        Assert.True(SettingsHost.Shown("LexipupCanvas"));
        s.Tap("LexipupCanvas", "GoToButton");
        Assert.Empty(s.Browser.Opened);
        s.TypeYear("1990");
        Assert.Equal(new[] { TollyhumsSite.LexipupPage }, s.Browser.Opened);
        s.Tap("LexipupCanvas", "CloseButton");
        Assert.False(SettingsHost.Shown("LexipupCanvas"));
    }

    public static TheoryData<string> WaysToClose => new() { "close button", "back key" };

    [Theory]
    [MemberData(nameof(WaysToClose))]
    public void OurPageHoldsTheAudioWhileOpenAndEitherWayOfClosingResumesIt(string way)
    {
        using var s = new SettingsHost();
        var audio = FlowTest.Audio!.Controller;
        Assert.True(audio.backgroundMusic!.IsPlaying);
        s.Tap("GrownUpsButton");
        // The tap has only raised the gate; the page appears after the year.
        Assert.False(SettingsHost.Shown("WebPagePanel"));
        s.TypeYear("1985");
        s.Host.Step();
        WebViewController web = Screen.webViewController!;
        Assert.True(SettingsHost.Shown("WebPagePanel"));
        Assert.False(audio.backgroundMusic.IsPlaying);
        Assert.False(audio.voiceOverSource!.IsPlaying);
        DesktopWebView view = web.webView!;
        Assert.Equal(TollyhumsSite.MoreAppsPage, view.Url);
        Assert.Equal(TollyhumsSite.MoreAppsPage, view.addressText!.Value);
        Assert.Single(SceneObject.FindObjectsOfType<DesktopWebView>());
        // The gate was passed on the way in, so this button reaches the browser without asking
        // again.
        s.Tap("WebPagePanel", "OpenInBrowserButton");
        Assert.Equal(new[] { TollyhumsSite.MoreAppsPage }, s.Browser.Opened);

        // The back key case is played by calling RequestClose on the view, without a key press.
        if (way == "close button") s.Tap("WebPagePanel", "CloseButton");
        else Assert.True(view.RequestClose());
        s.Host.Step();
        Assert.False(SettingsHost.Shown("WebPagePanel"));
        Assert.Null(web.webView);
        // Passing true includes inactive objects, so finding none shows that the view is gone and
        // not just hidden.
        Assert.Empty(SceneObject.FindObjectsOfType<DesktopWebView>(true));
        Assert.True(audio.backgroundMusic.IsPlaying);
    }

    [Fact]
    public void MusicSwitchedOffStaysOffWhenThePageCloses()
    {
        using var s = new SettingsHost();
        var audio = FlowTest.Audio!.Controller;
        audio.OnMusicToggleButtonClick();
        Assert.False(audio.backgroundMusic!.IsPlaying);
        // Called on the controller directly, which opens the page without the gate.
        Screen.OpenMoreApps();
        s.Host.Step();
        // Closing has to bring back the state from before the page opened, not simply start the
        // music.
        Screen.webViewController!.OnClose();
        s.Host.Step();
        Assert.False(audio.backgroundMusic.IsPlaying);
        Assert.False(audio.isMusicOn);
    }

    [Fact]
    public void ThePageViewFollowsTheRectangleItCovers()
    {
        using var s = new SettingsHost();
        Screen.OpenMoreApps();
        s.Host.Step();
        WebViewController web = Screen.webViewController!;
        // Read once the page is open, so that only later updates count: idle frames must add none.
        int before = web.webView!.FrameUpdates;
        s.Host.Step(3);
        Assert.Equal(before, web.webView.FrameUpdates);
        web.webViewRect!.SizeDelta += new Vector2(-200, -100);
        s.Host.Step(2);
        // Two frames pass but the rectangle changed once, so one update is expected; the view is
        // not moved again on a frame without a change.
        Assert.Equal(before + 1, web.webView.FrameUpdates);
        Assert.Equal(web.webViewRect.SizeDelta, RectTransform.Of(web.webView.SceneObject).SizeDelta);
    }
}
