using System.Numerics;
using Tollyhums.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using Tollyhums.Race;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;

namespace Tollyhums.Customization;

/// <summary>
/// The customization screen's logic: the current choice per category, putting items on and taking bear clothes off
/// again, the item lists of the Bear and Car tabs, the mini-game hooks, the snorvel bear's seat and leaving for the race.
/// </summary>
public sealed class CustomizationController : Behaviour
{
    public SceneObject? ScrollViewPrefab;
    public ScrollViewController? ScrollController;
    public SnorvelBearPlacementList? snorvelPositions;
    public IWashingGame? washingController;
    public IFoodFuelGame? foodController;
    public CustomizationModel? _model;
    public CustomizationView? _view;

    public ItemDataModel? headWearData, tyreData, bodyData, decorationData, dressData, eyeData, neckData;

    /// <summary>Index 0 the car, index 1 the bear.</summary>
    public SkeletonAnimation[] skeletonAnimations = Array.Empty<SkeletonAnimation>();
    public SceneObject? loadingTransition;
    public Image? chaseButton;
    public Slider? superJumpBar;

    /// <summary>Raised with the id of the selected item.</summary>
    public event Action<int>? ShowSelectionGlow;
    /// <summary>Raised before every selection.</summary>
    public event Action? HideSelectionGlow;

    /// <summary>The body the snorvel bear is seated for when the screen opens and its car wears no other.</summary>
    public const int DefaultBodyId = 6;

    private IFoodFuelGame? _foodSubscribed;
    private bool _leaving;

    private static KZAudioController? Audio => SharedServices.Audio as KZAudioController;
    private static Bear_Type Bear => SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? SettingsBehaviour.DefaultBear;

    protected override void Awake()
    {
        // Before the view opens its first list, so the worn items' icons glow in it.
        if (SettingsBehaviour.sharedInstance is { } s) SeedChoices(s);
    }

    protected override void Start()
    {
        if (Audio is { } audio) StartRoutine(audio.PlayEnterCustomizationScreenVO(Bear));
        if (chaseButton != null) chaseButton.Sprite = Image.LoadSprite("Sprites/Customisation/ChaseButtons/KZ_ChaseButtons_" + Bear);
        loadingTransition?.GetComponent<IAnimationTriggers>()?.SetTrigger("MoveRight");

        _model ??= CustomizationModel.sharedInstance;
        _view ??= SceneObject.FindObjectOfType<CustomizationView>();
        if (_view?.bearObject is { } bearObject)
        {
            skeletonAnimations = bearObject.GetComponentsInChildren<SkeletonAnimation>(true).ToArray();
            // Each skeleton dresses in a skin of its own, so the rig's shared skins stay as drawn.
            foreach (SkeletonAnimation a in skeletonAnimations)
                a.Skeleton?.MakeSkinPrivate(SkeletalUtility.CustomSkinName);
        }
        SpriteAttachments.ClearCache();

        ScrollController ??= _view?.ScrollController;
        foodController?.FoodnFuelGameEnded();

        if (foodController != null)
        {
            foodController.foodObjectConsumed += IncreaseSuperJumpCount;
            _foodSubscribed = foodController;
            foodController.ResetSuperJumpConsumption();
        }
        if (SuperJumpController.instance is { } jumps) jumps.superJumpCount = 0;
        superJumpBar?.SetValueWithoutNotify(0);

        // The snorvel bear sits where its car's body seats it: the first body, or the one it already wears.
        if (Bear == Bear_Type.snorvel) UpdateSnorvelBearPlacement(bodyData?.Item_Id ?? DefaultBodyId);
        if (SettingsBehaviour.sharedInstance is { } s) s.currentFuelUsed = "NitroGreen";
    }

    protected override void OnDestroy()
    {
        if (_foodSubscribed != null) _foodSubscribed.foodObjectConsumed -= IncreaseSuperJumpCount;
        _foodSubscribed = null;
    }

    // What the child chose on an earlier visit is worn (the loader showed it); it is also the current choice, so the
    // race button keeps it and tapping a worn item takes it off, as it would have in that visit.
    private void SeedChoices(SettingsBehaviour s)
    {
        headWearData = s.HeadwearData;
        tyreData = s.TyresData;
        bodyData = s.BodyData;
        decorationData = s.DecorationData;
        dressData = s.DressData;
        eyeData = s.eyeWearData;
        neckData = s.neckWearData;
    }

    public SkeletonAnimation? SkeletonOf(int index) =>
        skeletonAnimations.Length == 0 ? null : skeletonAnimations[Math.Clamp(index, 0, skeletonAnimations.Length - 1)];

    /// <summary>The current choice of a category.</summary>
    public ItemDataModel? CurrentChoice(Item_Type type) => type switch
    {
        Item_Type.tyre => tyreData,
        Item_Type.headwear => headWearData,
        Item_Type.dresses => dressData,
        Item_Type.eyewear => eyeData,
        Item_Type.neckwear => neckData,
        Item_Type.body => bodyData,
        Item_Type.decoration => decorationData,
        _ => null,
    };

    private void SetChoice(Item_Type type, ItemDataModel? item)
    {
        switch (type)
        {
            case Item_Type.tyre: tyreData = item; break;
            case Item_Type.headwear: headWearData = item; break;
            case Item_Type.dresses: dressData = item; break;
            case Item_Type.eyewear: eyeData = item; break;
            case Item_Type.neckwear: neckData = item; break;
            case Item_Type.body: bodyData = item; break;
            case Item_Type.decoration: decorationData = item; break;
        }
    }

    // ---------------- selection ----------------

    public void SelectedScrollItem(int id, Item_Type itemType)
    {
        HideSelectionGlow?.Invoke();
        Log.Info("Selected Item with Id:" + id + " and item_type:" + itemType);
        ItemDataModel? item = _model?.GetItemDataModelForIdAndType(id, itemType);
        if (item == null) return;
        ShowSelectionGlow?.Invoke(id);
        ItemDataModel? current = CurrentChoice(item.category);
        SkeletonAnimation? anim = SkeletonOf(item.skeleton);
        if (item.category is Item_Type.tyre or Item_Type.body or Item_Type.decoration)
        {
            if (current != null && current.Item_Id == id) return;
            if (anim?.AnimationState is { } state)
            {
                state.ClearTracks();
                state.SetAnimation(0, "car_park", true);
            }
            EnableSlotForSlectedItem(item, current);
            SetChoice(item.category, item);
            if (item.category == Item_Type.body && Bear == Bear_Type.snorvel) UpdateSnorvelBearPlacement(id);
            return;
        }
        if (item.category == Item_Type.dresses) Audio?.PlayTapOnDressSound();
        if (current != null && current.Item_Id == id)
        {
            // Taking off only hides the item's slots: its pictures stay in them for the next time it is put on.
            SkeletalUtility.DisableUnwantedSlots(current.slots, anim);
            SetChoice(item.category, null);
            return;
        }
        EnableSlotForSlectedItem(item, current);
        SetChoice(item.category, item);
    }

    public void PlaySelectedItemSounds(int id, Item_Type itemType)
    {
        KZAudioController? audio = Audio;
        if (audio == null) return;
        audio.PlayScrollItemsSelectionSound();
        if (_model?.GetItemDataModelForIdAndType(id, itemType)?.voiceOvers is { } lines) audio.PlayCustomizationItemVO(lines);
    }

    /// <summary>Puts an item on its skeleton, replacing the previous item of its category.</summary>
    public void EnableSlotForSlectedItem(ItemDataModel selectedItem, ItemDataModel? previousItem)
    {
        SkeletonAnimation? anim = SkeletonOf(selectedItem.skeleton);
        SkeletalUtility.DisableUnwantedSlots(selectedItem.disabled_slots, anim);
        if (previousItem != null && previousItem.category == selectedItem.category) SkeletalUtility.DettachSpritesFromSlots(previousItem, anim);
        if (selectedItem.isDefaultCar == 1) SkeletalUtility.RestoreRigAttachments(selectedItem.slots, anim);
        else SkeletalUtility.AttachSpritesToSlots(selectedItem, anim);
        SkeletalUtility.EnableSlotsInSkeleton(selectedItem.slots, anim);
        _view?.AppliedItem(selectedItem);
        Resources.UnloadUnusedAssets();
    }

    // ---------------- lists ----------------

    public void CreateBearCustomizationsScrollView() => CreateList(true);

    public void CreateVehicleCustomizationsScrollView() => CreateList(false);

    private void CreateList(bool bear)
    {
        EndWashingGame();
        foodController?.FoodnFuelGameEnded();
        ScrollController ??= _view?.ScrollController;
        _model ??= CustomizationModel.sharedInstance;
        if (ScrollController == null || _model == null) return;
        ScrollController.ClearScrollView();
        foreach (ItemDataModel item in bear ? _model.GetScrollItemsForBear() : _model.GetScrollItemsForVehicle()) AddItemToScrollView(item);
    }

    public void AddItemToScrollView(ItemDataModel dataModel)
    {
        if (ScrollViewPrefab == null || ScrollController == null) return;
        SceneObject copy = SceneObject.Instantiate(ScrollViewPrefab);
        ScrollViewItem? cell = copy.GetComponentInChildren<ScrollViewItem>(true);
        if (cell != null)
        {
            cell.SetScrollViewData(dataModel, this);
            // A worn item's icon glows when its list opens, as it did when it was chosen.
            if (CurrentChoice(dataModel.category) is { } worn && worn.Item_Id == dataModel.Item_Id) cell.ShowGlow(dataModel.Item_Id);
        }
        ScrollController.AddScrollViewItem(copy);
    }

    // ---------------- mini-games ----------------

    public void StartWashingGame()
    {
        SkeletonOf(0)?.AnimationState?.ClearTracks();
        washingController?.WashingGameStarted();
        foodController?.FoodnFuelGameEnded();
        Invoke(nameof(StartSadAnimationAfterDust), 0.5f);
    }

    public void StartSadAnimationAfterDust() => _view?.PlaySadAnimation();

    public void EndWashingGame() => washingController?.WashingGameEnded(true);

    public void StartFoodMiniGame()
    {
        foodController?.FoodnFuelGameStarted();
        EndWashingGame();
    }

    public void EndFoodMiniGame() => foodController?.FoodnFuelGameEnded();

    public void IncreaseSuperJumpCount()
    {
        if (superJumpBar != null) superJumpBar.Value = SuperJumpController.instance?.superJumpCount ?? 0;
    }

    // ---------------- snorvel's seat ----------------

    public void UpdateSnorvelBearPlacement(int id)
    {
        snorvelPositions ??= SnorvelBearPlacementList.Load();
        Vector3 position = snorvelPositions?.GetBearPositionFromBodyID(id) ?? Vector3.Zero;
        Quaternion rotation = snorvelPositions?.GetBearRotationFromBodyID(id) ?? Quaternion.Identity;
        if (SkeletonOf(1) is { } bear && skeletonAnimations.Length > 1)
        {
            bear.Transform.LocalPosition = position;
            bear.Transform.LocalRotation = rotation;
        }
        if (SettingsBehaviour.sharedInstance is { } s)
        {
            s.bearPosition = position;
            s.bearRotation = rotation;
        }
    }

    // ---------------- leaving ----------------

    /// <summary>Hands the seven choices to the app state and leaves for the race through the loading scene.</summary>
    public void RaceStartPressed()
    {
        if (!CopyChoicesForRace()) return;
        CustomizationSceneController.StartRace();
    }

    /// <summary>Hands the seven choices to the app state; false when the screen is already on its way out.</summary>
    public bool CopyChoicesForRace()
    {
        if (_leaving) return false;
        _leaving = true;
        if (SettingsBehaviour.sharedInstance is { } s)
        {
            s.HeadwearData = headWearData;
            s.TyresData = tyreData;
            s.BodyData = bodyData;
            s.DecorationData = decorationData;
            s.DressData = dressData;
            s.eyeWearData = eyeData;
            s.neckWearData = neckData;
        }
        return true;
    }

    /// <summary>Whether a hand-over has begun (a second tap on a leaving button does nothing).</summary>
    public bool IsLeaving => _leaving;

    /// <summary>Marks the screen as leaving without copying the choices (the home button).</summary>
    public bool BeginLeaving()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }

    /// <summary>Re-attaches the sprites of every current choice and hides what they hide (the tyres hide nothing).</summary>
    public void ReAttachCustomizationItemsToBody()
    {
        ItemDataModel?[] order = { decorationData, headWearData, tyreData, dressData, eyeData, neckData };
        foreach (ItemDataModel? item in order)
        {
            if (item == null) continue;
            SkeletonAnimation? anim = SkeletonOf(item.skeleton);
            SkeletalUtility.AttachSpritesToSlots(item, anim);
            if (item.category != Item_Type.tyre) SkeletalUtility.DisableUnwantedSlots(item.disabled_slots, anim);
        }
    }
}
