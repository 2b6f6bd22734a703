/*
 * Builds the main screen's overlays and registers three templates: the parental gate, the web view
 * and the app cell. Register has to run first, because Build loads the web view and app cell
 * templates by the same paths. Build then creates each overlay through a private method, hands it
 * to the MainScreenController or to its own component, and adds the buttons on the foreground
 * canvas that open them. Overlay, Panel, Label and Round keep the screens alike, and BackCloses
 * gives an overlay its answer to the back key. Settings and the parents' page refer to each other,
 * so their second link is made after both exist.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.MainScreen;
using Tollyhums.Menus.Settings;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// The main screen's overlays and the app-wide gate: settings (four switches, home, credits and the grown-ups'
/// button), the parents' page, the credits, the more-apps overlay, our more-apps page panel and the partner
/// promotion. Each overlay is its own canvas, built switched off; the gate is a persistent template whose canvas lies
/// above them all.
/// </summary>
public static class SettingsLayout
{
    /// <summary>
    /// Ends with a slash because file names are appended directly to it.
    /// </summary>
    public const string Pictures = "Pictures/Settings/";
    /// <summary>
    /// This path and the one below serve twice, as the key in Register and as the path given to
    /// Resources.Load, so both uses must stay on the same constant.
    /// </summary>
    public const string WebViewTemplatePath = "Menus/DesktopWebView";
    public const string AppCellTemplatePath = "Menus/QMZAppCell";
    /// <summary>
    /// Higher orders lie in front: overlays at 20, the promotion at 30, the web page at 40, and the
    /// gate at 70, above the quit panel's 60. The same numbers are given to BackCloses, so drawing
    /// order and back-key order stay in step.
    /// </summary>
    public const int OverlayOrder = 20, WebPageOrder = 40, PopupOrder = 30, GateOrder = 70;

    public static readonly Color Ink = Color.FromHex("#5a2d82"), Soft = Color.FromHex("#fff8ec");

    /// <summary>The credits, ours: who made what.</summary>
    public const string CreditsText =
        "Tollyhums\n\nMade by the Tollyhums team\n\nGame and engine\nThe Tollyhums team\n\nPictures and rigs\nDrawn in code by our content builder\n\n" +
        "Music, sounds and voices\nMade by our content builder\n\nFont\nComic Neue (SIL Open Font License)\n\n" +
        "Built with\n.NET, MonoGame, Jitter2, NVorbis,\nFontStashSharp, SkiaSharp, Festival, sox\n\nThank you for playing!";

    /// <summary>
    /// Hands over the builder methods themselves, not finished objects; nothing is built by this
    /// method.
    /// </summary>
    public static void Register()
    {
        Templates.Register(ParentalGate.TemplatePath, BuildGate);
        Templates.Register(WebViewTemplatePath, BuildWebView);
        Templates.Register(AppCellTemplatePath, BuildAppCell);
    }

    /// <summary>Builds the overlays into the main screen being built and hooks them to its controller.</summary>
    public static void Build(MainScreenController screen, Canvas foreground)
    {
        // The parents' page comes first because SettingsOverlay needs it. The way back, from the
        // parents' page to settings, can only be filled in once settings exists, which is why the
        // page component comes out as a second result.
        SceneObject parents = ParentsPage(out ParentsPageScreen parentsPage);
        SceneObject settings = SettingsOverlay(screen, parents);
        parentsPage.settingsCanvas = settings;
        screen.SettingsCanvas = settings;
        screen.CreditsCanvas = Credits(screen);
        screen.MoreAppsCanvas = MoreApps(screen);
        // Loads the web view template, so Register must have run by now; the same goes for the app
        // cell in MoreApps.
        screen.webViewController = WebPage();
        Promotion(foreground);

        // Beside the settings button: the grown-ups' way to our page, and the more-apps button with its changing icon.
        Button grownUps = RaceEndLayout.RoundButton(foreground, "GrownUpsButton", Pictures + "button_grownups", new Vector2(1, 1), new Vector2(-230, -95), 100, Key.None);
        grownUps.OnClick.AddListener(screen.OnParentsPageButtonPress);
        Button more = RaceEndLayout.RoundButton(foreground, "MoreAppsButton", Pictures + "app_1", new Vector2(0, 1), new Vector2(95, -95), 120, Key.None);
        more.OnClick.AddListener(screen.MoreAppsSelected);
        MoreAppIconChanger changer = more.SceneObject.AddComponent<MoreAppIconChanger>();
        // This is the picture RoundButton placed on the button itself, so changing the icon
        // changes the button's face. The icons are app_1 to app_3, starting with the one the
        // button already shows.
        changer.moreAppIconImage = more.GetComponent<Image>();
        for (int i = 1; i <= 3; i++) changer.moreAppIcons.Add(Image.LoadSprite($"{Pictures}app_{i}"));
    }

    /// <summary>
    /// Makes an active canvas with nothing but the veil on it. The caller adds the panel and
    /// decides whether to switch the canvas off; the gate's builder leaves it on.
    /// </summary>
    private static Canvas Overlay(string name, int order)
    {
        Canvas c = Ui.CreateCanvas(name, null, order);
        c.ReferenceResolution = RaceEndLayout.ReferenceResolution;
        c.MatchWidthOrHeight = 1f;
        // A soft veil that also keeps touches from reaching the screen below.
        RectTransform veil = Ui.CreateStretched("Veil", c, -400f);
        // RaycastTarget is not turned off here, unlike on the decorative pictures, and that is
        // what stops the touches. The margin of -400 above stretches the veil past the canvas
        // edges.
        Ui.AddImage(veil, null, new Color(0.23f, 0.12f, 0.35f, 0.45f));
        return c;
    }

    /// <summary>
    /// A framed board placed relative to its parent's middle. The sliced image keeps the frame's
    /// corners undistorted at any size, so one picture serves all panels.
    /// </summary>
    private static RectTransform Panel(Component parent, string name, Vector2 position, Vector2 size)
    {
        RectTransform panel = Ui.Create(name, parent, new Vector2(0.5f, 0.5f), position, size);
        Ui.AddImage(panel, Image.LoadSprite(Pictures + "panel"), Color.White, ImageType.Sliced);
        return panel;
    }

    private static Text Label(Component parent, string name, string words, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        RectTransform rt = Ui.Create(name, parent, new Vector2(0.5f, 0.5f), position, size);
        return Ui.AddText(rt, words, fontSize, color);
    }

    // The back key (Escape, a gamepad's B) presses the panel's own way back while it is open.
    private static void BackCloses(SceneObject panel, Button button, int order)
    {
        // The component goes on the object that is switched on and off with the panel, so a closed
        // panel does not answer. The order tells open panels apart when several could.
        BackKeyTarget back = panel.AddComponent<BackKeyTarget>();
        back.button = button;
        back.order = order;
    }

    /// <summary>
    /// Shortens RoundButton for buttons placed from their parent's middle: it adds the Pictures
    /// folder, so the picture is a bare name, and connects the click action. Buttons with another
    /// anchor, or without an action at this point, call RoundButton directly.
    /// </summary>
    private static Button Round(Component parent, string name, string picture, Vector2 position, float size, Action press, Key key = Key.None)
    {
        Button b = RaceEndLayout.RoundButton(parent, name, Pictures + picture, new Vector2(0.5f, 0.5f), position, size, key);
        b.OnClick.AddListener(press);
        return b;
    }

    // ---------------- settings ----------------

    private static SceneObject SettingsOverlay(MainScreenController screen, SceneObject parents)
    {
        Canvas c = Overlay("SettingsCanvas", OverlayOrder);
        // Must exist before the switches table, which stores its methods as actions.
        SettingsScreen s = c.SceneObject.AddComponent<SettingsScreen>();
        s.parentsCanvas = parents;
        RectTransform panel = Panel(c, "SettingsPanel", new Vector2(0, 10), new Vector2(1240, 720));
        (string name, Action press)[] switches =
        {
            ("music", s.OnMusicToggleButtonClick), ("sounds", s.OnSoundsToggleButtonClick),
            ("voices", s.OnVoiceOversToggleButtonClick), ("captions", s.OnCaptionsToggleButtonClick),
        };
        // Runs parallel to switches, and the four assignments after the loop use the fixed indices
        // 0 to 3. Reordering the table without them would give a setting another setting's
        // picture.
        var displays = new Image[switches.Length];
        for (int i = 0; i < switches.Length; i++)
        {
            // The centres fall at -420, -140, 140 and 420, so the four are centred on the panel
            // with gaps of 50 between the 230-wide buttons. They start with their "on" picture,
            // whatever the setting is.
            Button b = Round(panel, $"Switch_{switches[i].name}", $"switch_{switches[i].name}_on", new Vector2(-420 + i * 280, 95), 230, switches[i].press);
            displays[i] = b.GetComponent<Image>()!;
        }
        (s.musicToggleButtonDisplay, s.musicOnSprite, s.musicOffSprite) = Switch(displays[0], "music");
        (s.soundsToggleButtonDisplay, s.soundsOnSprite, s.soundsOffSprite) = Switch(displays[1], "sounds");
        (s.voiceOversToggleButtonDisplay, s.voiceOversOnSprite, s.voiceOversOffSprite) = Switch(displays[2], "voices");
        (s.captionsToggleButtonDisplay, s.captionsOnSprite, s.captionsOffSprite) = Switch(displays[3], "captions");
        // The home button doubles as the panel's way back, so Escape does the same as pressing it.
        BackCloses(c.SceneObject, Round(panel, "HomeButton", "button_home", new Vector2(-300, -210), 150, screen.HomePressed, Key.H), OverlayOrder);
        Round(panel, "CreditsButton", "button_credits", new Vector2(0, -210), 150, screen.CreditsSelected);
        Round(panel, "ParentsButton", "button_parents", new Vector2(300, -210), 150, s.OnParentsPageButtonPress);
        // Switched off last, once the fields and listeners are in place.
        c.SceneObject.SetActive(false);
        return c.SceneObject;
    }

    /// <summary>
    /// Returns the display with its two sprites so that the caller can assign three fields in one
    /// line. The name must match the picture files: "music" loads switch_music_on and
    /// switch_music_off.
    /// </summary>
    private static (Image, Sprite, Sprite) Switch(Image display, string name) =>
        (display, Image.LoadSprite($"{Pictures}switch_{name}_on"), Image.LoadSprite($"{Pictures}switch_{name}_off"));

    // ---------------- parents' page ----------------

    private static SceneObject ParentsPage(out ParentsPageScreen page)
    {
        // Shares its order with the settings overlay, so neither is meant to cover the other; each
        // component holds the other's canvas for moving between them.
        Canvas c = Overlay("ParentsCanvas", OverlayOrder);
        page = c.SceneObject.AddComponent<ParentsPageScreen>();
        RectTransform panel = Panel(c, "ParentsPanel", new Vector2(0, 10), new Vector2(1240, 720));
        Label(panel, "Title", "For grown-ups", new Vector2(0, 250), new Vector2(1000, 110), 76, Ink);
        Label(panel, "Note", "Tollyhums plays offline, keeps nothing about your child and shows no advertising.\nThe buttons below open our web pages in your browser.",
            new Vector2(0, 120), new Vector2(1060, 150), 38, Ink);
        ParentsPageScreen p = page;
        Round(panel, "ContactButton", "button_contact", new Vector2(-200, -80), 170, p.OnKeepInTouchButtonPress);
        Label(panel, "ContactLabel", "Keep in touch", new Vector2(-200, -200), new Vector2(340, 60), 38, Ink);
        Round(panel, "PrivacyButton", "button_privacy", new Vector2(200, -80), 170, p.OpenPrivacyPolicy);
        Label(panel, "PrivacyLabel", "Privacy policy", new Vector2(200, -200), new Vector2(340, 60), 38, Ink);
        // The back button belongs to the page's own component, not to the main screen's
        // controller, because that component knows the settings canvas.
        BackCloses(c.SceneObject, Round(panel, "BackButton", "button_back", new Vector2(-540, 270), 120, p.OnBackButtonPress), OverlayOrder);
        c.SceneObject.SetActive(false);
        return c.SceneObject;
    }

    // ---------------- credits ----------------

    private static SceneObject Credits(MainScreenController screen)
    {
        Canvas c = Overlay("CreditsCanvas", OverlayOrder);
        RectTransform panel = Panel(c, "CreditsPanel", new Vector2(0, 0), new Vector2(1100, 860));
        // The margin of 40 leaves a window of 1020 by 780 inside the 1100 by 860 panel, so the
        // moving text never runs over the frame.
        RectTransform window = Ui.CreateStretched("CreditsWindow", panel, 40f);
        // Fully transparent: it gives the mask a graphic without adding a visible background.
        Ui.AddImage(window, null, new Color(1f, 1f, 1f, 0f));
        window.SceneObject.AddComponent<Mask>();
        // The text starts just below the window and rises through it.
        RectTransform text = Ui.Create("CreditsText", window, new Vector2(0.5f, 0f), new Vector2(0, -760), new Vector2(960, 1500));
        // With the pivot in the middle, the 1500-high text centred at -760 has its top at -760 +
        // 750 = -10, just 10 units under the window. If the text's height changes, the start
        // position must change by half as much.
        text.Pivot = new Vector2(0.5f, 0.5f);
        // Aligned to the top so that the first line sits at the leading edge and comes into view
        // first; centred vertically, shorter text would leave an empty stretch before it.
        Text words = Ui.AddText(text, CreditsText, 46, Ink, TextAnchor.UpperCenter);
        words.LineSpacing = 1.1f;
        CreditsScreen credits = text.SceneObject.AddComponent<CreditsScreen>();
        credits._controller = screen;
        credits.scrollSpeed = 120f;
        // Closing goes to the main screen's controller, which also holds the credits canvas.
        BackCloses(c.SceneObject, Round(panel, "CloseButton", "button_close", new Vector2(500, 380), 120, screen.CreditsScreenClosed), OverlayOrder);
        c.SceneObject.SetActive(false);
        return c.SceneObject;
    }

    // ---------------- more apps ----------------

    private static SceneObject MoreApps(MainScreenController screen)
    {
        Canvas c = Overlay("MoreAppsCanvas", OverlayOrder);
        RectTransform panel = Panel(c, "MoreAppsPanel", new Vector2(0, 0), new Vector2(1300, 780));
        Label(panel, "Title", "More from Tollyhums", new Vector2(0, 300), new Vector2(1000, 100), 70, Ink);
        RectTransform view = Ui.Create("AppsView", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1180, 520));
        // Invisible, but it still catches the pointer, so a drag that starts between two cards can
        // reach the scroll view as well.
        Ui.AddImage(view, null, new Color(1f, 1f, 1f, 0f));
        view.SceneObject.AddComponent<Mask>();
        ScrollRect scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovement.Elastic;
        // The grid's top sits at the view's top; the overlay puts it far below first and the scroll view brings it up.
        RectTransform grid = Ui.Create("AppsGrid", view, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1180, 520));
        // With the pivot on the top edge, a grid that gets taller for more rows grows downward and
        // its first row stays in place.
        grid.Pivot = new Vector2(0.5f, 1f);
        GridLayoutGroup g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        // Must equal the size set in BuildAppCell. Three columns take 3 * 360 + 2 * 30 = 1140 of
        // the view's 1180, and one row of 480 fits in its 520, so further rows are reached by
        // scrolling.
        g.CellSize = new Vector2(360, 480);
        g.Spacing = new Vector2(30, 30);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        g.ChildAlignment = TextAnchor.UpperCenter;
        scroll.Content = grid;
        scroll.Viewport = view;
        MoreAppsScreen more = c.SceneObject.AddComponent<MoreAppsScreen>();
        more.qmzApps = Resources.Load<QMZApps>(QMZApps.DefaultPath);
        // The cells are not made here. The screen gets the list, the cell template and the parent
        // to put the copies under.
        more.qmzAppPrefab = Resources.Load<SceneObject>(AppCellTemplatePath);
        more.gridParent = grid;
        BackCloses(c.SceneObject, Round(panel, "CloseButton", "button_close", new Vector2(590, 330), 120, screen.MoreAppsScreenClosed), OverlayOrder);
        Round(panel, "PrivacyButton", "button_privacy", new Vector2(-590, 330), 100, screen.OpenPrivacyPolicyAgeGate);
        c.SceneObject.SetActive(false);
        return c.SceneObject;
    }

    /// <summary>
    /// Builds the card used as a template for one app. The icon has no sprite and the buttons no
    /// listeners; they are exposed through the cell's fields, to be filled in for a particular app.
    /// </summary>
    private static SceneObject BuildAppCell()
    {
        var root = new SceneObject("QMZAppCell");
        RectTransform rt = RectTransform.Of(root);
        rt.SizeDelta = new Vector2(360, 480);
        Ui.AddImage(rt, Image.LoadSprite(Pictures + "app_card"), Color.White, ImageType.Sliced);
        QMZApp cell = root.AddComponent<QMZApp>();
        RectTransform icon = Ui.Create("Icon", rt, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(240, 240));
        cell.image = Ui.AddImage(icon, null, Color.White);
        cell.image.PreserveAspect = true;
        cell.image.RaycastTarget = false;
        cell.trailerButton = RaceEndLayout.RoundButton(rt, "TrailerButton", Pictures + "button_trailer", new Vector2(0.5f, 0f), new Vector2(-80, 90), 120, Key.None);
        cell.buyButton = RaceEndLayout.RoundButton(rt, "BuyButton", Pictures + "button_web", new Vector2(0.5f, 0f), new Vector2(80, 90), 120, Key.None);
        return root;
    }

    // ---------------- our page (the web view's stand-in) ----------------

    private static WebViewController WebPage()
    {
        // Does not use Overlay, because here the panel carries the veil and is switched off while
        // the canvas stays on.
        Canvas c = Ui.CreateCanvas("WebPageCanvas", null, WebPageOrder);
        c.ReferenceResolution = RaceEndLayout.ReferenceResolution;
        c.MatchWidthOrHeight = 1f;
        RectTransform panelRt = Ui.CreateStretched("WebPagePanel", c);
        Ui.AddImage(panelRt, null, new Color(0.23f, 0.12f, 0.35f, 0.55f));
        // An empty rectangle that reserves the place for the page view. It reaches from -650 to
        // 650 across, and the 120-wide close button centred at 720 begins at 660, so the two do
        // not overlap.
        RectTransform covered = Ui.Create("WebViewRect", panelRt, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1300, 700));
        // Beside the page view's corner, not on it: the view is spawned later and drawn above the panel.
        Button close = RaceEndLayout.RoundButton(panelRt, "CloseButton", Pictures + "button_close", new Vector2(0.5f, 0.5f), new Vector2(720, 380), 120, Key.None);
        // Attached to the panel, not the canvas: the canvas stays active, so a target on it would
        // answer the back key even with the page closed.
        BackCloses(panelRt.SceneObject, close, WebPageOrder);
        panelRt.SceneObject.SetActive(false);
        // Sits on the canvas so that it stays active while its panel is hidden. The panel is given
        // to it twice, as the parent for the view and as the object to show and hide.
        WebViewController web = c.SceneObject.AddComponent<WebViewController>();
        web.webViewTemplate = Resources.Load<SceneObject>(WebViewTemplatePath);
        web.webViewParent = panelRt.SceneObject;
        web.webViewRect = covered;
        web.moreAppsPanel = panelRt.SceneObject;
        web.closeButton = close;
        return web;
    }

    /// <summary>
    /// Builds the page view's template. Its root gets no size here; the controller has webViewRect
    /// to place it by.
    /// </summary>
    private static SceneObject BuildWebView()
    {
        var root = new SceneObject("DesktopWebView");
        RectTransform rt = RectTransform.Of(root);
        Ui.AddImage(rt, Image.LoadSprite(Pictures + "panel"), Color.White, ImageType.Sliced);
        DesktopWebView view = root.AddComponent<DesktopWebView>();
        RectTransform globe = Ui.Create("Globe", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(200, 200));
        Image g = Ui.AddImage(globe, Image.LoadSprite(Pictures + "button_web"), Color.White);
        g.PreserveAspect = true;
        g.RaycastTarget = false;
        RectTransform bar = Ui.Create("AddressBar", rt, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1000, 90));
        Ui.AddImage(bar, Image.LoadSprite(Pictures + "address_bar"), Color.White, ImageType.Sliced);
        // Starts empty, as the address is not known to the template; the view holds the text so it
        // can be filled in later.
        view.addressText = Ui.AddText(Ui.CreateStretched("Address", bar, 16f), "", 40, Ink);
        Label(rt, "Note", "This page opens in your web browser.", new Vector2(0, -90), new Vector2(1000, 70), 38, Ink);
        view.openButton = RaceEndLayout.RoundButton(rt, "OpenInBrowserButton", Pictures + "button_open_browser", new Vector2(0.5f, 0.5f), new Vector2(0, -215), 150, Key.None);
        // The template is returned switched off, after its parts are linked.
        root.SetActive(false);
        return root;
    }

    // ---------------- the partner promotion ----------------

    private static void Promotion(Canvas foreground)
    {
        Canvas c = Overlay("LexipupCanvas", PopupOrder);
        RectTransform panel = Panel(c, "LexipupPanel", new Vector2(0, 0), new Vector2(980, 700));
        RectTransform picture = Ui.Create("Picture", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(380, 380));
        Image pi = Ui.AddImage(picture, Image.LoadSprite(Pictures + "lexipup_0"), Color.White);
        pi.PreserveAspect = true;
        pi.RaycastTarget = false;
        Label(panel, "Title", "Lexipup: letters with a puppy", new Vector2(0, -160), new Vector2(900, 80), 52, Ink);
        // Lives on its own object, not on the popup's canvas, so it stays active when the popup is
        // switched off and can still respond to the icon that opens it.
        var promo = new SceneObject("LexipupPromotion").AddComponent<LexipupPopup>();
        promo.popup = c.SceneObject;
        Round(panel, "GoToButton", "button_web", new Vector2(0, -270), 130, promo.OnGoToButtonClick);
        BackCloses(c.SceneObject, Round(panel, "CloseButton", "button_close", new Vector2(440, 300), 110, promo.OnCloseButtonClick), PopupOrder);
        c.SceneObject.SetActive(false);

        // Stands to the right of the more-apps button: that one ends at 95 + 60 = 155 and this one
        // begins at 245 - 65 = 180.
        Button icon = RaceEndLayout.RoundButton(foreground, "LexipupButton", Pictures + "lexipup_0", new Vector2(0, 1), new Vector2(245, -95), 130, Key.None);
        icon.OnClick.AddListener(promo.OnLexipupIconClick);
        // The button's own picture and the three images go to the promotion together. The first
        // image is the one the button already shows, so the icon does not jump at the start.
        promo.buttonImage = icon.GetComponent<Image>();
        promo.images = new[] { Image.LoadSprite(Pictures + "lexipup_0"), Image.LoadSprite(Pictures + "lexipup_1"), Image.LoadSprite(Pictures + "lexipup_2") };
    }

    // ---------------- the gate ----------------

    private static SceneObject BuildGate()
    {
        Canvas c = Overlay("ParentalGate", GateOrder);
        // Added before the keypad, because every key stores a reference to it.
        ParentalLock gate = c.SceneObject.AddComponent<ParentalLock>();
        RectTransform panel = Panel(c, "GatePanel", new Vector2(0, 0), new Vector2(1000, 960));
        RectTransform padlock = Ui.Create("Padlock", panel, new Vector2(0.5f, 1f), new Vector2(-330, -110), new Vector2(140, 140));
        Image pl = Ui.AddImage(padlock, Image.LoadSprite(Pictures + "button_grownups"), Color.White);
        pl.PreserveAspect = true;
        pl.RaycastTarget = false;
        Label(panel, "Prompt", "Grown-ups: type the year you were born", new Vector2(40, 350), new Vector2(600, 140), 46, Ink);
        RectTransform entry = Ui.Create("Entry", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 225), new Vector2(420, 110));
        Ui.AddImage(entry, Image.LoadSprite(Pictures + "address_bar"), Color.White, ImageType.Sliced);
        // The typed digits appear here, so the text starts empty. The margin of 8 keeps it inside
        // the entry's frame.
        gate.inputYear = Ui.AddText(Ui.CreateStretched("Digits", entry, 8f), "", 74, Ink);
        // The index must equal the digit, since the loop below picks keys[d]; this is why zero
        // comes first although it is drawn in the last row.
        Key[] keys = { Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9 };
        for (int d = 0; d <= 9; d++)
        {
            // 1 2 3 / 4 5 6 / 7 8 9 / _ 0 _
            int row = d == 0 ? 3 : (d - 1) / 3, col = d == 0 ? 1 : (d - 1) % 3;
            // One string serves as the key's name, the digit it enters and its label. The
            // invariant culture keeps it the same under any language setting.
            string digit = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Columns are 170 apart and rows 140. For 5, row and column are both 1, giving (0,
            // -65); 9 lands at (170, -205) and 0 at (0, -345). The slot to the right of 0, at
            // (170, -345), is left for the confirm button.
            Button b = RaceEndLayout.RoundButton(panel, $"Key_{digit}", Pictures + "key", new Vector2(0.5f, 0.5f), new Vector2(-170 + col * 170, 75 - row * 140), 130, keys[d]);
            // The key's target and digit are kept as fields on a component, and no click listener
            // is added here, for the reason given below for the confirm and close buttons.
            GateKey key = b.SceneObject.AddComponent<GateKey>();
            key.gate = gate;
            key.digit = digit;
            Text t = Ui.AddText(Ui.CreateStretched("Digit", b, 0f), digit, 66, Ink);
            // The label covers the whole key, so it must let the pointer through to the button.
            t.RaycastTarget = false;
        }
        // The gate binds these when it is made: a copy keeps a template's listeners pointing at the template.
        gate.confirmButton = RaceEndLayout.RoundButton(panel, "ConfirmButton", Pictures + "button_confirm", new Vector2(0.5f, 0.5f), new Vector2(170, 75 - 3 * 140), 130, Key.Enter);
        gate.closeButton = RaceEndLayout.RoundButton(panel, "CloseButton", Pictures + "button_close", new Vector2(0.5f, 0.5f), new Vector2(430, 410), 110, Key.None);
        // The close button has no shortcut of its own; Escape reaches it through this target, at
        // the gate's order.
        BackCloses(c.SceneObject, gate.closeButton, GateOrder);
        return c.SceneObject;
    }
}
