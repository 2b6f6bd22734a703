using System.Collections;
using System.Numerics;
using Tollyhums.Audio;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Particles;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using Tollyhums.Race;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;

namespace Tollyhums.Minigames.FoodFuel;

/// <summary>
/// The FoodAndFuel tab: a list of snacks, drinks and fuels. A sliced food shrinks a frame per tap, a bitable food loses
/// a bite per bite area; a food eaten up earns a super jump once per visit. A fuel is pumped with five taps on the pump,
/// and two seconds after the fifth its nitro plays and becomes the race's nitro colour.
/// </summary>
public sealed class FoodFuelGameController : Behaviour, IFoodFuelGame
{
    /// <summary>Seconds without a tap before the keep-tapping prompt.</summary>
    public const float KeepTappingDelay = 2f;
    /// <summary>Taps and prompts after which the prompt stops.</summary>
    public const int KeepTappingLimit = 2;
    public const int PumpTaps = 5;

    public FoodFuelGameModel? _model;
    public FoodnFuelItem? currentFnfItem;
    public int currentSliceIndex = 1;
    public int currentPumpTap;
    public CustomizationView? _view;
    public Image? SlicedItemHolder;
    public SkeletonAnimation? fuelGameSkeleton;
    public SceneObject? SlicedScrollItemPrefab;
    public RectTransform? ScrollViewContent;
    public BiteableFoodItemController? BiteableItemHolder;
    public Image? biteableImage;
    public SceneObject? foodnFuelScrollView;
    public SceneObject? FuelParent;
    public SceneObject? FuelPrefab;
    public SceneObject? NitroBoost;
    public Image? fuelIcon;
    public Image? pumpButtonHighlight;
    /// <summary>Raised when a food earns its super jump.</summary>
    public event Action? foodObjectConsumed;
    public ParticleSystem? superJumpBarparticles;
    public NitroEffectPositions? nitroPositions;
    public FuelPumpPositions? pumpPositions;
    public RectTransform? pipeFront, pipeBack;
    public IAnimationTriggers? nitroBoost1Animator;
    public SceneObject? foodEffect;
    public bool timer;
    public float time;
    public int foodTapVOCount;
    public bool foodTapVOPlayed;

    /// <summary>The fuel whose nitro the running pump routine will play (the one pumped, even if another item is chosen meanwhile).</summary>
    private FoodnFuelItem? _pumpedFuel;
    private Routine? _endFuelRoutine;

    public ParticleSystem? SuperJumpBarParticles => superJumpBarparticles;

    private static IFoodFuelAudio? Audio => SharedServices.Audio as IFoodFuelAudio;
    private static Bear_Type Bear => SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? SettingsBehaviour.DefaultBear;

    protected override void Awake()
    {
        _model ??= GetComponent<FoodFuelGameModel>();
        // Before the screen's own bar update subscribes, so the count is up when the bar reads it.
        SuperJumpController.instance?.AddDelegateForConsumptionOfFood(this);
    }

    protected override void Start()
    {
        _model ??= GetComponent<FoodFuelGameModel>();
        nitroBoost1Animator ??= NitroBoost?.GetComponent<IAnimationTriggers>();
        if (LaunchOptions.Current.Meal != null) Invoke(nameof(PlayLaunchMeal), 0.1f);
    }

    /// <summary>Development (<c>--meal</c>): opens the tab, chooses the item and taps it (or the pump) as a child would.</summary>
    public void PlayLaunchMeal()
    {
        string name = LaunchOptions.Current.Meal ?? "";
        FoodnFuelItem? item = _model?.itemsList?.FoodnFuelItems.Find(i => i.itemName == name);
        if (item == null)
        {
            Log.Warning("--meal: no food or fuel is called " + name);
            return;
        }
        if (_view != null && _view.currentTab != CustomizationTab.FoodAndFuel) _view.FoodnFuelGameSelected();
        FnfScrollItemSelected(item);
        for (int tap = 1; tap <= LaunchOptions.Current.MealTaps; tap++)
        {
            switch (item.itemType)
            {
                case FoodnFuelItem.FnFItemType.sliced_food: SlicedFoodObjectTapped(); break;
                case FoodnFuelItem.FnFItemType.fuel: FuelPumpTapped(); break;
                default:
                    switch ((tap - 1) % BiteableFoodItemController.AreaCount)
                    {
                        case 0: BiteableItemHolder?.Mask1Tapped(); break;
                        case 1: BiteableItemHolder?.Mask2Tapped(); break;
                        case 2: BiteableItemHolder?.Mask3Tapped(); break;
                        default: BiteableItemHolder?.Mask4Tapped(); break;
                    }
                    break;
            }
        }
    }

    protected override void OnDestroy()
    {
        ReleasePictures();
        SettlePendingFuel();
        SuperJumpController.instance?.RemoveDelegateForConsumptionOfFood(this);
        foodObjectConsumed = null;
    }

    protected override void Update()
    {
        if (_warming) WarmNextPicture();
        if (timer && foodTapVOCount <= KeepTappingLimit)
        {
            time += Time.DeltaTime;
            if (time > KeepTappingDelay && !foodTapVOPlayed)
            {
                Audio?.PlayKeepTappingOnFoodVO(Bear);
                foodTapVOPlayed = true;
                foodTapVOCount++;
            }
        }
        // The pump button pulses until the second tap.
        if (currentPumpTap < 2 && pumpButtonHighlight != null)
        {
            Engine.Math.Color c = pumpButtonHighlight.Color;
            pumpButtonHighlight.Color = new Engine.Math.Color(c.R, c.G, c.B, MathF.Abs(MathF.Cos(Time.TimeSinceSceneLoad)));
        }
    }

    // ---------------- the list ----------------

    public void PopulateScrollView()
    {
        if (_model?.itemsList?.FoodnFuelItems is not { } items || SlicedScrollItemPrefab == null || ScrollViewContent == null) return;
        ClearScrollView();
        foreach (FoodnFuelItem item in items)
        {
            SceneObject cell = SceneObject.Instantiate(SlicedScrollItemPrefab);
            cell.GetComponentInChildren<FoodnFuelScrollItem>(true)?.Init(item, this);
            cell.SetParent(ScrollViewContent.SceneObject, false);
            cell.Transform.LocalScale = Vector3.One;
            cell.Transform.LocalPosition = Vector3.Zero;
        }
    }

    public void ClearScrollView()
    {
        if (ScrollViewContent == null) return;
        foreach (Transform child in ScrollViewContent.Transform.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    // ---------------- the screen's hooks ----------------

    public void FoodnFuelGameStarted()
    {
        currentFnfItem = null;
        currentSliceIndex = 1;
        // The list and its pictures are made when the tab first opens, not with the screen; the pictures the list does
        // not show (the remainders, the pump's icons, the bites) follow one a frame, so none is read on a tap.
        if (!_listFilled)
        {
            PopulateScrollView();
            _listFilled = true;
        }
        _warming = true;
        foodnFuelScrollView?.SetActive(true);
    }

    private bool _listFilled, _warming;
    private int _warmItem;

    /// <summary>Reads one picture of the game not read yet; stops when all are.</summary>
    private void WarmNextPicture()
    {
        List<FoodnFuelItem>? items = _model?.itemsList?.FoodnFuelItems;
        for (; items != null && _warmItem < items.Count; _warmItem++)
            if (items[_warmItem].LoadNextPicture()) return;
        if (BiteableItemHolder != null && BiteableItemHolder.bitePictures.LoadNext()) return;
        _warming = false;
    }

    /// <summary>The game's pictures go with the screen.</summary>
    private void ReleasePictures()
    {
        _warming = false;
        _warmItem = 0;
        if (_model?.itemsList?.FoodnFuelItems is { } items)
            foreach (FoodnFuelItem item in items) item.ReleasePictures();
        // The bites' holder may never have been switched on, and then hears nothing when the screen goes.
        BiteableItemHolder?.bitePictures.Release();
    }

    public void FoodnFuelGameEnded()
    {
        SettlePendingFuel();
        timer = false;
        HideSlicedHolder();
        fuelGameSkeleton?.SceneObject.SetActive(false);
        currentFnfItem = null;
        NitroBoost?.SetActive(false);
        FuelMiniGameEnded();
        foodnFuelScrollView?.SetActive(false);
        StopEndFuelRoutine();
    }

    public void ResetSuperJumpConsumption() => ResetSuperJumpConsumptionForFoodItems();

    public void ResetSuperJumpConsumptionForFoodItems()
    {
        _model ??= GetComponent<FoodFuelGameModel>();
        if (_model?.itemsList?.FoodnFuelItems is not { } items) return;
        foreach (FoodnFuelItem item in items) item.isConsumedForSuperJump = false;
    }

    // ---------------- choosing ----------------

    public void FnfScrollItemSelected(FoodnFuelItem item)
    {
        SettlePendingFuel();
        Audio?.PlayFoodFuelItemVO(Bear, item.itemName);
        currentFnfItem = item;
        switch (item.itemType)
        {
            case FoodnFuelItem.FnFItemType.sliced_food:
                StartFood();
                Audio?.PlayScrollItemsSelectionSound();
                ResetBiteable(false);
                if (SlicedItemHolder != null)
                {
                    SlicedItemHolder.Sprite = item.frames.Count > 0 ? item.frames[0] : item.icon;
                    SlicedItemHolder.SceneObject.SetActive(true);
                }
                currentSliceIndex = 1;
                EndPumping();
                break;
            case FoodnFuelItem.FnFItemType.bitable_food:
                StartFood();
                HideSlicedHolder();
                EndPumping();
                ResetBiteable(true);
                if (biteableImage != null)
                {
                    biteableImage.Sprite = item.icon;
                    biteableImage.PreserveAspect = true;
                }
                Audio?.PlayScrollItemsSelectionSound();
                break;
            case FoodnFuelItem.FnFItemType.fuel:
                ChooseFuel(item);
                break;
        }
    }

    private void StartFood()
    {
        foodTapVOCount = 0;
        StartTimerToCheckTouchOnFood();
        _view?.superJumpCount?.SetActive(true);
    }

    private void EndPumping()
    {
        fuelGameSkeleton?.SceneObject.SetActive(false);
        FuelMiniGameEnded();
        NitroBoost?.SetActive(false);
    }

    private void ChooseFuel(FoodnFuelItem item)
    {
        // The keep-tapping prompt is about food.
        timer = false;
        _view?.superJumpCount?.SetActive(false);
        _view?.pipe?.SetActive(true);
        Audio?.PlayFuelCanTapSound();
        if (fuelIcon != null) fuelIcon.Sprite = item.pumpIcon;
        HideSlicedHolder();
        ResetBiteable(false);
        if (fuelGameSkeleton != null)
        {
            fuelGameSkeleton.SceneObject.SetActive(true);
            fuelGameSkeleton.Skeleton?.SetToSetupPose();
            if (FuelPrefab != null)
            {
                SceneObject.Destroy(FuelPrefab);
                FuelPrefab = null;
                fuelGameSkeleton.AnimationState?.ClearTracks();
                fuelGameSkeleton.Skeleton?.SetToSetupPose();
                currentPumpTap = 0;
            }
        }
        if (item.fuelPrefab != null && FuelParent != null)
        {
            FuelPrefab = SceneObject.Instantiate(item.fuelPrefab);
            FuelPrefab.SetParent(FuelParent, false);
            FuelPrefab.Transform.LocalScale = Vector3.One;
        }
        SetNitroPositionRelativeToSelectedBear();
        SetPumpPositionRelativeToSelectedBear();
    }

    private void HideSlicedHolder()
    {
        if (SlicedItemHolder == null) return;
        SlicedItemHolder.Sprite = null;
        SlicedItemHolder.SceneObject.SetActive(false);
    }

    private void ResetBiteable(bool show)
    {
        if (BiteableItemHolder == null) return;
        BiteableItemHolder.ResetBiteableItemController();
        BiteableItemHolder.SceneObject.SetActive(show);
    }

    // ---------------- eating ----------------

    public void StartTimerToCheckTouchOnFood()
    {
        time = 0f;
        foodTapVOPlayed = false;
        timer = true;
        Log.Info("Timer started");
    }

    public void SlicedFoodObjectTapped()
    {
        if (currentFnfItem is not { itemType: FoodnFuelItem.FnFItemType.sliced_food } item) return;
        foodTapVOCount++;
        StartTimerToCheckTouchOnFood();
        ReplaceFoodEffect(item, SlicedItemHolder?.RectTransform);
        if (item.isDrink) _view?.PlayDrinkingAnimation();
        else _view?.PlayEatingAnimation();
        int n = item.frames.Count;
        if (currentSliceIndex < n)
        {
            if (SlicedItemHolder != null) SlicedItemHolder.Sprite = item.frames[currentSliceIndex];
            currentSliceIndex++;
            Audio?.PlayFoodConsumeSound(item.consumeSound);
            return;
        }
        // The last remainder is gone (a food of N frames is finished by the N-th tap).
        timer = false;
        Audio?.PlayGulpSound();
        ConsumeItemForSuperJump();
        HideSlicedHolder();
        currentFnfItem = null;
    }

    public void BiteableFoodObjectTapped()
    {
        foodTapVOCount++;
        StartTimerToCheckTouchOnFood();
        FoodnFuelItem? item = currentFnfItem;
        Audio?.PlayFoodConsumeSound(item?.consumeSound);
        if (item != null) ReplaceFoodEffect(item, BiteableItemHolder != null ? RectTransform.Of(BiteableItemHolder.SceneObject) : null);
        _view?.PlayEatingAnimation();
    }

    public void BiteableFoodObjectEaten()
    {
        Log.Info("BitableFoodObjectConsumed");
        if (currentFnfItem is not { itemType: FoodnFuelItem.FnFItemType.bitable_food }) return;
        timer = false;
        BiteableItemHolder?.SceneObject.SetActive(false);
        if (biteableImage != null) biteableImage.Sprite = null;
        ConsumeItemForSuperJump();
    }

    public void ConsumeItemForSuperJump()
    {
        if (currentFnfItem is not { } item || item.isConsumedForSuperJump) return;
        item.isConsumedForSuperJump = true;
        foodObjectConsumed?.Invoke();
    }

    /// <summary>Crumbs or splashes where the food is, on the food's canvas; the previous ones go.</summary>
    private void ReplaceFoodEffect(FoodnFuelItem item, RectTransform? at)
    {
        if (foodEffect != null && !foodEffect.IsDestroyed) SceneObject.Destroy(foodEffect);
        foodEffect = null;
        if (item.foodParticleEffect == null || at == null) return;
        SceneObject effect = SceneObject.Instantiate(item.foodParticleEffect);
        Transform? canvas = at.Transform.Parent;
        if (canvas != null) effect.SetParent(canvas.SceneObject, false);
        RectTransform ert = RectTransform.Of(effect);
        UiPlacement.SetWorldXY(ert, UiPlacement.WorldPosition(at));
        effect.GetComponent<Menus.RaceEnd.UiBurst>()?.Play();
        foodEffect = effect;
    }

    // ---------------- fuel ----------------

    public void FuelPumpTapped()
    {
        if (currentFnfItem is not { itemType: FoodnFuelItem.FnFItemType.fuel } fuel) return;
        currentPumpTap++;
        FuelPrefab?.SetActive(true);
        if (currentPumpTap > PumpTaps) return;
        IFoodFuelAudio? audio = Audio;
        switch (currentPumpTap)
        {
            case 1: audio?.PlayMeterDing1Sound(); break;
            case 2: audio?.PlayMeterDing2Sound(); break;
            case 3: audio?.PlayMeterDing3Sound(); break;
            case 4: audio?.PlayMeterDing4Sound(); break;
            case 5: audio?.PlayMeterDing5Sound(); break;
        }
        AnimationState? pump = fuelGameSkeleton?.AnimationState;
        if (currentPumpTap == 1)
        {
            pump?.SetAnimation(1, "tank_running", true);
            FuelParent?.SetActive(true);
        }
        else pump?.ClearTrack(2);
        pump?.SetAnimation(2, "fuel_tank_" + currentPumpTap.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        if (currentPumpTap == 2 && pumpButtonHighlight != null)
        {
            Engine.Math.Color c = pumpButtonHighlight.Color;
            pumpButtonHighlight.Color = new Engine.Math.Color(c.R, c.G, c.B, 1f);
        }
        if (currentPumpTap == PumpTaps)
        {
            StopEndFuelRoutine();
            _pumpedFuel = fuel;
            _endFuelRoutine = StartRoutine(EndFuelMiniGameAfterDelay());
        }
    }

    /// <summary>Two seconds after the fifth tap the pumped fuel's nitro plays and becomes the race's.</summary>
    public IEnumerator EndFuelMiniGameAfterDelay()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(1f);
        _endFuelRoutine = null;
        // The fuel that was pumped, not whatever is current now (another item may have been chosen meanwhile).
        FoodnFuelItem? fuel = _pumpedFuel;
        _pumpedFuel = null;
        Audio?.PlayNosSound();
        NitroBoost?.SetActive(true);
        if (fuel != null)
        {
            nitroBoost1Animator?.SetTrigger(fuel.nitroEffect);
            if (SettingsBehaviour.sharedInstance is { } s) s.currentFuelUsed = fuel.nitroEffect;
        }
        FuelMiniGameEnded();
    }

    /// <summary>
    /// A fuel pumped to the end whose nitro has not played yet (another item or tab was chosen, or the screen left, within
    /// the two seconds) still becomes the race's nitro: the child did pump it full.
    /// </summary>
    private void SettlePendingFuel()
    {
        if (_pumpedFuel is { } fuel && SettingsBehaviour.sharedInstance is { } s) s.currentFuelUsed = fuel.nitroEffect;
        StopEndFuelRoutine();
    }

    private void StopEndFuelRoutine()
    {
        if (_endFuelRoutine != null) StopRoutine(_endFuelRoutine);
        _endFuelRoutine = null;
        _pumpedFuel = null;
    }

    public void FuelMiniGameEnded()
    {
        FuelParent?.SetActive(false);
        _view?.pipe?.SetActive(false);
        if (FuelPrefab != null) SceneObject.Destroy(FuelPrefab);
        FuelPrefab = null;
        if (fuelGameSkeleton != null)
        {
            fuelGameSkeleton.AnimationState?.ClearTracks();
            fuelGameSkeleton.SceneObject.SetActive(false);
        }
        currentPumpTap = 0;
    }

    // ---------------- placement ----------------

    private static int WornBody => SettingsBehaviour.sharedInstance?.BodyData?.Item_Id ?? 0;

    public void SetNitroPositionRelativeToSelectedBear()
    {
        if (NitroBoost == null || nitroPositions?.For(Bear, CurrentBody) is not { } p) return;
        NitroBoost.Transform.LocalPosition = p.position;
    }

    public void SetPumpPositionRelativeToSelectedBear()
    {
        if (pumpPositions?.For(Bear, CurrentBody) is not { } p) return;
        if (fuelGameSkeleton != null) fuelGameSkeleton.Transform.LocalPosition = p.position;
        Vector2 pipe = new(p.pipePosition.X, p.pipePosition.Y);
        if (pipeFront != null) pipeFront.AnchoredPosition = pipe;
        if (pipeBack != null) pipeBack.AnchoredPosition = pipe;
        if (FuelPrefab != null) FuelPrefab.Transform.LocalPosition = p.fuelPosition;
    }

    /// <summary>The body the car wears on this screen now (the screen's choice, else what the app state carries).</summary>
    private int CurrentBody => _view?._controller?.bodyData?.Item_Id ?? WornBody;
}
