using Tollyhums.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using Tollyhums.Customization.Photo;
using Tollyhums.Menus;
using Tollyhums.Platform;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.State;

namespace Tollyhums.Customization;

/// <summary>
/// The customization screen's face: the four tabs and their marker, the panels they show, the bear's animations, the
/// idle voice-overs and the buttons that leave the screen. It lives on the object of the selected-bear spawner, whose
/// bear-and-car object it shows.
/// </summary>
public sealed class CustomizationView : Behaviour
{
    public SceneObject? bearObject;
    public KZSelectedBearSpawner? bearSpawner;
    /// <summary>Index 0 the car, index 1 the bear.</summary>
    public SkeletonAnimation[] skeletonAnimations = Array.Empty<SkeletonAnimation>();
    public ScrollViewController? ScrollController;
    public SceneObject? ScrollView;
    public CustomizationController? _controller;
    public RectTransform? bearItemsTransform, carItemsTransform, washingGameTransform, foodGameTransform;
    public RectTransform? selectedItemIconTransform;
    public SceneObject? WashingGameView, FoodnFuelGameView;
    public SceneObject? pipe;
    public SceneObject? superJumpCount;
    public RectTransform? screenshotCanvasTransform, screenshotConfirmationTransform;
    /// <summary>The car's two parents: the screen's seat and the photo's seat (world objects: the world camera draws the car).</summary>
    public Transform? carOriginalTransform, carScreenshotTransform;
    public SceneObject? permissionsPopup;
    public Renderer[] renderers = Array.Empty<Renderer>();
    public int[] originalZOrders = new int[3];
    /// <summary>The sorting orders of <see cref="renderers"/>[1..3] while the photo screen is open (configuration).</summary>
    public int[] photoZOrders = { 7, 6, 8 };
    /// <summary>First animation track used for item animations.</summary>
    public int trackIndex = 1;
    public bool isPlayingIdleAnimation;
    public CustomizationTab currentTab;
    /// <summary>Seconds without a touch before an idle voice-over.</summary>
    public float delayTime = 10f;
    public float timeElapsed;

    private static KZAudioController? Audio => SharedServices.Audio as KZAudioController;
    private static Bear_Type Bear => SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? SettingsBehaviour.DefaultBear;
    private SkeletonAnimation? BearSkeleton => skeletonAnimations.Length > 1 ? skeletonAnimations[1] : null;
    private SkeletonAnimation? CarSkeleton => skeletonAnimations.Length > 0 ? skeletonAnimations[0] : null;

    protected override void Awake()
    {
        bearSpawner ??= GetComponent<KZSelectedBearSpawner>();
    }

    protected override void Start()
    {
        bearSpawner ??= GetComponent<KZSelectedBearSpawner>();
        if (bearSpawner != null)
        {
            bearObject = bearSpawner.GetBearObject();
            skeletonAnimations = bearSpawner.GetBearSkeletons().ToArray();
        }
        if (CarSkeleton != null)
        {
            renderers = CarSkeleton.SceneObject.GetComponentsInChildren<Renderer>(true).ToArray();
            for (int i = 0; i < originalZOrders.Length; i++)
                if (i + 1 < renderers.Length) originalZOrders[i] = renderers[i + 1].SortingOrder;
        }
        _controller ??= SceneObject.FindObjectOfType<CustomizationController>();
        currentTab = CustomizationTab.Bear;
        screenshotCanvasTransform?.SceneObject.SetActive(false);
        screenshotConfirmationTransform?.SceneObject.SetActive(false);
        BearIconSelected();
        PlayIdleAnimation();
        // After every start step of the screen (the controller's ends the food game), as a tap on the tab would be.
        if (LaunchOptions.Current.Tab != 0) Invoke(nameof(OpenLaunchTab), 0f);
    }

    private void OpenLaunchTab()
    {
        switch (LaunchOptions.Current.Tab)
        {
            case 1: BodyIconSelected(); break;
            case 2: WashingGameSelected(); break;
            case 3: FoodnFuelGameSelected(); break;
        }
    }

    protected override void Update()
    {
        timeElapsed += Time.DeltaTime;
        if (Input.PointerDown) timeElapsed = 0f;
        if (timeElapsed > delayTime && Audio is { } audio)
        {
            bool photo = screenshotCanvasTransform != null && screenshotCanvasTransform.SceneObject.ActiveSelf;
            if (photo) audio.PlayIdleInScreenSchotScreenVO(Bear);
            else if (currentTab == CustomizationTab.Bear) audio.PlayIdleActivityOnCustomizationScreenVO(Bear);
            else if (currentTab == CustomizationTab.Washing) audio.PlayIdleActivityInWasingGameVO(Bear);
            else if (currentTab == CustomizationTab.FoodAndFuel) audio.PlayIdleActivityInFoodFuelGameVO(Bear);
            timeElapsed = 0f;
        }

        // The keyboard does what the buttons do.
        if (Input.GetKeyDown(Key.Enter)) RaceStartSelected();
        // The back key goes back one screen, to the main screen (an open photo screen takes it first).
        else if (Input.GetKeyDown(Key.H) || (Input.BackPressed && !Menus.BackKeyTarget.Handling)) MainMenuSelected();
        else if (Input.GetKeyDown(Key.D1)) LevelSelected(SettingsBehaviour.RaceMode.rm_EasyMode);
        else if (Input.GetKeyDown(Key.D2)) LevelSelected(SettingsBehaviour.RaceMode.rm_MediumMode);
        else if (Input.GetKeyDown(Key.D3)) LevelSelected(SettingsBehaviour.RaceMode.rm_HardMode);
    }

    public void ResetTimer() => timeElapsed = 0f;

    // ---------------- tabs ----------------

    public void BearIconSelected()
    {
        OpenTab(CustomizationTab.Bear, bearItemsTransform, showFood: false, showWashing: false);
        _controller?.CreateBearCustomizationsScrollView();
        TabSounds(a => a.PlayBearCustomizationButtonTapVO(Bear));
    }

    public void BodyIconSelected()
    {
        OpenTab(CustomizationTab.Car, carItemsTransform, showFood: false, showWashing: false);
        _controller?.CreateVehicleCustomizationsScrollView();
        TabSounds(a => a.PlayCarCustomizationButtonTapVO(Bear));
    }

    public void WashingGameSelected()
    {
        OpenTab(CustomizationTab.Washing, washingGameTransform, showFood: false, showWashing: true);
        _controller?.StartWashingGame();
        TabSounds(a => a.PlayWashingGameButtonTapVO(Bear));
    }

    public void FoodnFuelGameSelected()
    {
        OpenTab(CustomizationTab.FoodAndFuel, foodGameTransform, showFood: true, showWashing: false);
        _controller?.StartFoodMiniGame();
        TabSounds(a => a.PlayFoodFuelGameButtonTapVO(Bear));
    }

    private void OpenTab(CustomizationTab tab, RectTransform? button, bool showFood, bool showWashing)
    {
        if (tab != CustomizationTab.Washing)
        {
            PlayIdleAnimation();
            if (CarSkeleton?.AnimationState is { } car) car.SetAnimation(0, "car_park", true);
        }
        currentTab = tab;
        FoodnFuelGameView?.SetActive(showFood);
        WashingGameView?.SetActive(showWashing);
        // The food game shows the counter itself; every other tab hides it.
        if (tab != CustomizationTab.FoodAndFuel) superJumpCount?.SetActive(false);
        MoveMarker(button);
        bool list = tab is CustomizationTab.Bear or CustomizationTab.Car;
        ScrollView?.SetActive(list);
    }

    /// <summary>The marker takes the tab button's height and keeps its own horizontal place.</summary>
    private void MoveMarker(RectTransform? button)
    {
        if (selectedItemIconTransform == null || button == null) return;
        if (selectedItemIconTransform.SceneObject.Parent == button.SceneObject.Parent)
        {
            selectedItemIconTransform.AnchoredPosition = new System.Numerics.Vector2(selectedItemIconTransform.AnchoredPosition.X, button.AnchoredPosition.Y);
            return;
        }
        System.Numerics.Vector3 p = selectedItemIconTransform.Transform.Position;
        selectedItemIconTransform.Transform.Position = new System.Numerics.Vector3(p.X, button.Transform.Position.Y, p.Z);
    }

    private static void TabSounds(Action<KZAudioController> voice)
    {
        if (Audio is not { } audio) return;
        audio.PlayMainCategorySelectionSound();
        voice(audio);
    }

    // ---------------- leaving ----------------

    public void RaceStartSelected()
    {
        if (_controller == null || _controller.IsLeaving) return;
        Audio?.PlayRaceButtonPressedVO(Bear);
        _controller.RaceStartPressed();
    }

    public void MainMenuSelected()
    {
        if (_controller != null && !_controller.BeginLeaving()) return;
        SceneFlow.GoThroughLoading(SceneNames.MainScreen, "main-menu button");
    }

    /// <summary>A difficulty chosen on this screen: the choices go with the child, and the race opens directly.</summary>
    public void LevelSelected(SettingsBehaviour.RaceMode mode)
    {
        if (_controller != null && !_controller.CopyChoicesForRace()) return;
        if (SettingsBehaviour.sharedInstance is { } s) s.SelectedRaceMode = mode;
        Log.Info($"Hand-over (level {mode}): {SceneManager.ActiveSceneName} -> {SceneNames.RaceScene}");
        SceneManager.LoadScene(SceneNames.RaceScene);
    }

    // ---------------- the photo screen ----------------

    private bool _photoOpening;
    private string? _storageAnswer;

    /// <summary>The camera button: storage is checked, and a second later the photo screen opens, or the permission popup.</summary>
    public void ShowScreenshotCanvas()
    {
        if (_photoOpening || (screenshotCanvasTransform?.SceneObject.ActiveSelf ?? false)) return;
        _photoOpening = true;
        _storageAnswer = null;
        AndroidPermissionsController.PermissionStorageCheckCallback += HeardStorage;
        AndroidPermissionsController.CheckPermission(AndroidPermissionsController.AndroidPermission.WRITE_EXTERNAL_STORAGE);
        StartRoutine(OpenScreenshotCanvasAfterCheck());
        StartRoutine(LoadPhotoPicturesWhileChecking());
    }

    private PictureSet? PhotoPictures => screenshotCanvasTransform?.GetComponent<CustomizedScreenshot>()?.pictures;

    /// <summary>The photo screen's pictures, one a frame through the check's second, so no frame decodes them all.</summary>
    private System.Collections.IEnumerator LoadPhotoPicturesWhileChecking()
    {
        while (_photoOpening && PhotoPictures is { } set && set.LoadNext()) yield return null;
    }

    private void HeardStorage(string answer) => _storageAnswer = answer;

    private System.Collections.IEnumerator OpenScreenshotCanvasAfterCheck()
    {
        yield return new WaitForSeconds(1f);
        _photoOpening = false;
        AndroidPermissionsController.PermissionStorageCheckCallback -= HeardStorage;
        // Started past the first scene (a development start) there is no start-up sequence: the check's own answer decides.
        bool granted = AndroidPermissions.instance?.haveWriteExternalStoragePermission ?? _storageAnswer == AndroidPermissionsController.PERMISSION_GRANTED;
        if (!granted)
        {
            // The photo screen stays closed: what was loaded for it goes again.
            if (!(screenshotCanvasTransform?.SceneObject.ActiveSelf ?? false)) PhotoPictures?.Release();
            permissionsPopup?.SetActive(true);
            yield break;
        }
        if (Audio is { } audio)
        {
            audio.PlayCameraIconTapSound();
            audio.PlayCameraButtonPressedVO(Bear);
        }
        PlayPoseAnimation();
        screenshotCanvasTransform?.SceneObject.SetActive(true);
        PhotoSeat.Seat(bearObject, carScreenshotTransform);
        PhotoSeat.SetOrders(renderers, photoZOrders[0], photoZOrders[1], photoZOrders[2]);
    }

    public void HideScreenshotCanvas()
    {
        PlayIdleAnimation();
        screenshotCanvasTransform?.SceneObject.SetActive(false);
        PhotoSeat.Seat(bearObject, carOriginalTransform);
        PhotoSeat.SetOrders(renderers, originalZOrders[0], originalZOrders[1], originalZOrders[2]);
    }

    public void ShowScreenshotConfirmation() => screenshotConfirmationTransform?.SceneObject.SetActive(true);

    public void HideScreenshotConfirmation() => screenshotConfirmationTransform?.SceneObject.SetActive(false);

    protected override void OnDestroy() => AndroidPermissionsController.PermissionStorageCheckCallback -= HeardStorage;

    // ---------------- the bear's animations ----------------

    public void PlayIdleAnimation()
    {
        if (isPlayingIdleAnimation) return;
        isPlayingIdleAnimation = true;
        Play("idle_ani", true);
    }

    public void PlayEatingAnimation() => PlayThen("eating_ani", nameof(PlayIdleAnimation), 2f, idle: false);

    public void PlayDrinkingAnimation() => PlayThen("drinking_ani", nameof(PlayIdleAnimation), 1f, idle: false);

    public void PlayCelebrationAnimation() => PlayThen("celebration-exp_ani", nameof(PlayIdleAnimation), 1f, idle: null);

    public void PlaySadAnimation() => PlayThen("sad_exp_ani", nameof(PlaySadIdleAnimation), 2f, idle: false);

    public void PlaySadIdleAnimation() => Play("sad_exp_idle_ani", true);

    public void PlayWashingAnimation() => Play("washing_ani", true);

    public void PlayPoseAnimation()
    {
        isPlayingIdleAnimation = false;
        if (BearSkeleton?.AnimationState is not { } st) return;
        st.ClearTracks();
        st.SetAnimation(trackIndex, "photo_pose3_ani", false);
    }

    /// <summary>Plays the item's bear and car animations once, each on its own track from <see cref="trackIndex"/> up.</summary>
    public void AppliedItem(ItemDataModel item)
    {
        PlayOnTracks(BearSkeleton, item.bearAnimations);
        PlayOnTracks(CarSkeleton, item.carAnimations);
    }

    private void PlayOnTracks(SkeletonAnimation? skeleton, List<string>? names)
    {
        if (names == null || skeleton?.AnimationState is not { } st) return;
        for (int i = 0; i < names.Count; i++)
        {
            st.ClearTrack(trackIndex + i);
            st.SetAnimation(trackIndex + i, names[i], false);
        }
    }

    private void Play(string animation, bool loop)
    {
        if (BearSkeleton?.AnimationState is not { } st) return;
        st.ClearTracks();
        st.SetAnimation(0, animation, loop);
    }

    private void PlayThen(string animation, string next, float after, bool? idle)
    {
        if (idle is { } flag) isPlayingIdleAnimation = flag;
        Play(animation, false);
        CancelInvoke(nameof(PlayIdleAnimation));
        CancelInvoke(nameof(PlaySadIdleAnimation));
        Invoke(next, after);
    }
}
