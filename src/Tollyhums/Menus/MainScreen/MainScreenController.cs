using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Menus.Settings;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.MainScreen;

/// <summary>
/// The main screen: six bears on a carousel, each card with its trophies. On the first arrival after launch the
/// carousel plays its opening scroll (a touch on it stops the scroll where it is); on later arrivals it is placed so
/// that the last chosen bear is in view. Tapping a bear selects it, the bear speaks, and a second later the game goes
/// through the loading scene to customization. It also opens the settings, credits and more-apps overlays, and, behind
/// the parental gate, our more-apps page and the privacy policy.
/// </summary>
public sealed class MainScreenController : Behaviour
{
    /// <summary>Carousel order, left to right (not the bear type order).</summary>
    public static readonly Bear_Type[] CarouselOrder =
    {
        Bear_Type.zolbin, Bear_Type.jibbetbear, Bear_Type.pemblebear, Bear_Type.tovarine, Bear_Type.mopwick, Bear_Type.snorvel,
    };

    public const float PlacedX = -1024f, PlacedY = 375f, ScrolledY = 350f;
    public const float SecondsBeforeCustomization = 1f;

    public WebViewController? webViewController;
    public SceneObject? parentalLockObj;
    public RectTransform? ScrollContent;
    public SceneObject? SettingsCanvas, CreditsCanvas, MoreAppsCanvas;
    public SceneObject? ForegroundCanvas, BackgroundCanvas;
    public SceneObject? Grimbel;
    public Animator? ScrollAnimator;
    public RectTransform? ScrollRect;
    public GridLayoutGroup? grid;
    public ParentalLock? parentalLock;
    /// <summary>The carousel's scroll view (its drag is held off while the opening scroll plays).</summary>
    public ScrollRect? scrollView;

    private bool _listening;

    /// <summary>Where the content was placed for the selected bear on a later arrival (null otherwise); the scroll view
    /// then lets it settle within its ends, so all six cards stay in view.</summary>
    public Vector2? PlacedAt { get; private set; }

    /// <summary>The carousel position of a bear, or -1 for one not on it.</summary>
    public static int CarouselIndex(Bear_Type bear) => Array.IndexOf(CarouselOrder, bear);

    protected override void Start()
    {
        if (SharedServices.Audio is IMenuAudio audio)
        {
            audio.PlayMainScreenBackgroudMusic();
            StartRoutine(audio.PlayEnterMainScreenVO());
        }
        if (ScrollContent != null)
        {
            ScrollAnimator ??= ScrollContent.GetComponent<Animator>();
            ScrollRect ??= ScrollContent;
            grid ??= ScrollContent.GetComponent<GridLayoutGroup>();
        }
        SMBBearSelectionScroll.ScrollContentAnimationCompleted += OnScrollCompleted;
        _listening = true;
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        if (ScrollAnimator != null && s != null && s.isAppLaunch)
        {
            ScrollAnimator.Enabled = true;
            if (scrollView != null) scrollView.Enabled = false;
            Log.Info("MainScreen: opening scroll");
            return;
        }
        if (ScrollAnimator != null) ScrollAnimator.Enabled = false;
        int k = s?.selectedBear is { } bear ? CarouselIndex(bear.bearType) : -1;
        if (k >= 0 && ScrollRect != null)
        {
            float step = grid != null ? grid.CellSize.X + grid.Spacing.X : 0f;
            PlacedAt = new Vector2(PlacedX - k * step, PlacedY);
            ScrollRect.AnchoredPosition = PlacedAt.Value;
        }
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        SMBBearSelectionScroll.ScrollContentAnimationCompleted -= OnScrollCompleted;
        _listening = false;
    }

    protected override void Update()
    {
        // A touch on the carousel while the opening scroll plays stops it where it is.
        if (Input.PointerDown && ScrollAnimator is { Enabled: true } && scrollView != null &&
            RectTransformUtility.RectangleContainsScreenPoint(scrollView.ViewRect, Input.PointerPosition, null))
            TouchOnScrollView();
    }

    private void OnScrollCompleted()
    {
        StopListening();
        if (ScrollAnimator != null) ScrollAnimator.Enabled = false;
        if (scrollView != null) scrollView.Enabled = true;
        if (ScrollRect != null) ScrollRect.AnchoredPosition = new Vector2(PlacedX, ScrolledY);
    }

    /// <summary>The player touched the carousel: the opening scroll stops where it is and its end no longer moves it.</summary>
    public void TouchOnScrollView()
    {
        StopListening();
        if (ScrollAnimator != null) ScrollAnimator.Enabled = false;
        if (scrollView != null) scrollView.Enabled = true;
        Log.Info("MainScreen: the carousel was touched");
    }

    public void ZolbinSelected() => Choose(Bear_Type.zolbin);
    public void JibbetbearSelected() => Choose(Bear_Type.jibbetbear);
    public void PembleBearSelected() => Choose(Bear_Type.pemblebear);
    public void TovarineSelected() => Choose(Bear_Type.tovarine);
    public void MopwickSelected() => Choose(Bear_Type.mopwick);
    public void SnorvelSelected() => Choose(Bear_Type.snorvel);

    /// <summary>The handler of a bear's card.</summary>
    public Action HandlerFor(Bear_Type bear) => bear switch
    {
        Bear_Type.zolbin => ZolbinSelected,
        Bear_Type.jibbetbear => JibbetbearSelected,
        Bear_Type.pemblebear => PembleBearSelected,
        Bear_Type.tovarine => TovarineSelected,
        Bear_Type.mopwick => MopwickSelected,
        _ => SnorvelSelected,
    };

    private void Choose(Bear_Type bear)
    {
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        BearSelectionModel? record = s?.bearPrefabsList?.GetBearDataForBearType(bear);
        if (s == null || record == null)
        {
            Log.Warning($"MainScreen: {bear} has no catalogue record; nothing happens");
            return;
        }
        s.selectedBear = record;
        Log.Info($"MainScreen: chose {bear}");
        (SharedServices.Audio as IMenuAudio)?.PlayBearTappedInMainScreenVO(bear);
        StartRoutine(GoToCustomization());
    }

    private IEnumerator GoToCustomization()
    {
        yield return new WaitForSeconds(SecondsBeforeCustomization);
        StopListening();
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        if (s == null) yield break;
        s.isAppLaunch = false;
        s.ClearCustomizationItemsOnBearChange();
        SceneFlow.GoThroughLoading(SceneNames.Customization, "bear chosen");
    }

    /// <summary>Shows the settings overlay; the carousel stops.</summary>
    public void SettingsSelected()
    {
        // Without the overlay the screen would be left empty with no way back: the button then does nothing.
        if (SettingsCanvas == null)
        {
            Log.Info("MainScreen: settings (no settings screen yet)");
            return;
        }
        SettingsCanvas.SetActive(true);
        ForegroundCanvas?.SetActive(false);
        Grimbel?.SetActive(false);
        if (ScrollAnimator != null) ScrollAnimator.Enabled = false;
        Log.Info("MainScreen: settings");
    }

    /// <summary>Back from the settings overlay.</summary>
    public void HomePressed()
    {
        SettingsCanvas?.SetActive(false);
        ForegroundCanvas?.SetActive(true);
        BackgroundCanvas?.SetActive(true);
        Grimbel?.SetActive(true);
    }

    public void CreditsSelected()
    {
        if (CreditsCanvas == null) return;
        CreditsCanvas.SetActive(true);
        SettingsCanvas?.SetActive(false);
        ForegroundCanvas?.SetActive(false);
        Grimbel?.SetActive(false);
        if (ScrollAnimator != null) ScrollAnimator.Enabled = false;
    }

    public void CreditsScreenClosed()
    {
        CreditsCanvas?.SetActive(false);
        ForegroundCanvas?.SetActive(true);
        BackgroundCanvas?.SetActive(true);
        Grimbel?.SetActive(true);
    }

    public void MoreAppsSelected() => MoreAppsCanvas?.SetActive(true);

    public void MoreAppsScreenClosed() => MoreAppsCanvas?.SetActive(false);

    /// <summary>The grown-ups' button: our more-apps page, behind the gate.</summary>
    public void OnParentsPageButtonPress() => Guarded(OpenMoreApps);

    public void OpenMoreApps() => webViewController?.ShowWebView();

    public void OpenPrivacyPolicyAgeGate() => Guarded(OpenPrivacyPolicy);

    public void OpenPrivacyPolicy() => Browser.Open(TollyhumsSite.PrivacyPolicy);

    private void Guarded(Action action)
    {
        parentalLockObj ??= ParentalGate.Shared;
        parentalLock = ParentalGate.Open(parentalLockObj, action);
    }
}
