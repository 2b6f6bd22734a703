using System.Numerics;
using Tollyhums.Customization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.State;
using static Tollyhums.Minigames.Washing.WashingGameModel;

namespace Tollyhums.Minigames.Washing;

/// <summary>
/// The washing game's rules: soap puts bubbles on the cells it passes, water rinses (bubbles and dirt go, foam shows),
/// the dryer dries the foam away; when the car is clean in the right order the sparkle plays and the bear celebrates.
/// The tools can be chosen in any order; only soap, water, dryer in that order cleans what needs the order.
/// </summary>
public sealed class WashingGameController : Behaviour, IWashingGame
{
    public CustomizationView? customizationView;
    public WashingGameModel? _model;
    public WashingGameView? _view;
    public WashingCollidersGrid? _colliders;
    /// <summary>The bubble pictures, one chosen at random per bubble.</summary>
    public SceneObject[] referenceImages = Array.Empty<SceneObject>();
    /// <summary>The current tool was chosen in the order soap, water, dryer.</summary>
    public bool isCorrectOrder = true;
    /// <summary>The car's skeleton (index 0 of the view's skeletons).</summary>
    public SkeletonAnimation? carSkeletonAnim;

    internal static IWashingAudio? Audio => SharedServices.Audio as IWashingAudio;
    internal static Bear_Type Bear => SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? SettingsBehaviour.DefaultBear;

    private WashingGameState State
    {
        get => _model?.currentWashingState ?? WashingGameState.GameEnd;
        set { if (_model != null) _model.currentWashingState = value; }
    }

    protected override void Start()
    {
        // After the view's own start step, which takes the spawner's skeletons.
        TakeCarSkeleton();
    }

    // Set by a touch that asked for a looping washing sound, so letting go of anything else (a food tap, a tab)
    // never cuts the sounds channel.
    private bool _washingSoundAsked;

    protected override void Update()
    {
        if (!Input.PointerUp || !_washingSoundAsked) return;
        _washingSoundAsked = false;
        Audio?.StopWashingGameSounds();
    }

    private void TakeCarSkeleton()
    {
        if (carSkeletonAnim == null && customizationView is { skeletonAnimations.Length: > 0 } v) carSkeletonAnim = v.skeletonAnimations[0];
    }

    // ---------------- the screen's hooks ----------------

    public void WashingGameStarted()
    {
        TakeCarSkeleton();
        State = WashingGameState.Dust;
        if (_model != null) _model.hasDisplayedSparkle = false;
        if (carSkeletonAnim != null && _model != null)
        {
            SkeletalUtility.EnableSlotsInSkeleton(_model.dustSlots, carSkeletonAnim);
            State = WashingGameState.Soap;
        }
        _view?.WashingGameStarted();
        _colliders?.CreateGrid();
    }

    public void WashingGameEnded(bool isInterrupted)
    {
        HideDirtAndFoam();
        if (isInterrupted)
        {
            _colliders?.DestroyGrid();
            if (_model != null) _model.hasDisplayedSparkle = false;
        }
        _view?.WashingGameEnded(isInterrupted);
        State = WashingGameState.GameEnd;
    }

    // ---------------- tools ----------------

    public void SoapSelected()
    {
        isCorrectOrder = true;
        State = WashingGameState.Sud;
        ToolSounds(static (a, b) => a.PlaySoapActivityInWasingGameVO(b));
    }

    public void WaterSelected()
    {
        bool afterSoap = State == WashingGameState.Sud;
        isCorrectOrder = afterSoap;
        if (afterSoap) customizationView?.PlayWashingAnimation();
        State = WashingGameState.Water;
        ToolSounds(static (a, b) => a.PlayRinseActivityInWasingGameVO(b));
    }

    public void DryerSelected()
    {
        isCorrectOrder = State == WashingGameState.Water;
        State = WashingGameState.Dryer;
        ToolSounds(static (a, b) => a.PlayDryActivityInWasingGameVO(b));
    }

    private static void ToolSounds(Action<IWashingAudio, Bear_Type> voice)
    {
        if (Audio is not { } audio) return;
        audio.PlayScrollItemsSelectionSound();
        voice(audio, Bear);
    }

    // ---------------- the touch grid ----------------

    public void ReferenceCollisionEnter(ReferenceGridCollider refCol)
    {
        switch (State)
        {
            case WashingGameState.Sud:
                AddBubbleForCollider(refCol);
                Audio?.PlaySoapScrubSound();
                _washingSoundAsked = true;
                break;
            case WashingGameState.Water:
                if (refCol.refModel != null) AddSudForColliderModel(refCol.refModel);
                RemoveBubbles(refCol);
                Audio?.PlayRinseSound();
                _washingSoundAsked = true;
                if (isCorrectOrder) RemoveDust(refCol);
                break;
            case WashingGameState.Dryer:
                RemoveBubbles(refCol);
                Audio?.PlayDryerSound();
                _washingSoundAsked = true;
                if (isCorrectOrder) RemoveSud(refCol);
                CheckGameEnd();
                break;
        }
    }

    /// <summary>Leaving a cell changes nothing.</summary>
    public void ReferenceCollisionExit(ReferenceGridCollider refCol) { }

    public void AddBubbleForCollider(ReferenceGridCollider col)
    {
        ReferenceColliderModel? record = col.refModel;
        if (record == null || !record.bubbles || record.isBubbleAttached || referenceImages.Length == 0) return;
        SceneObject picture = referenceImages[GameRandom.Range(0, referenceImages.Length)];
        SceneObject bubble = SceneObject.Instantiate(picture, col.SceneObject, false);
        bubble.SetActive(true);
        bubble.Transform.LocalScale = Vector3.One;
        if (bubble.GetComponent<RectTransform>() is { } rt)
        {
            // Centred on the cell: the layout places a rectangle from its anchors, not from its transform.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
        }
        bubble.Transform.LocalPosition = Vector3.Zero;
        record.isBubbleAttached = true;
    }

    public void AddSudForColliderModel(ReferenceColliderModel refModel) =>
        SkeletalUtility.EnableSlotsInSkeleton(refModel.sudSlots, carSkeletonAnim);

    public void RemoveBubbles(ReferenceGridCollider refCol)
    {
        Image? bubble = refCol.SceneObject.GetComponentInChildren<Image>(true);
        if (bubble != null)
        {
            if (bubble.SceneObject == refCol.SceneObject) Component.Destroy(bubble);
            else SceneObject.Destroy(bubble.SceneObject);
        }
        if (refCol.refModel != null) refCol.refModel.isBubbleAttached = false;
    }

    public void RemoveDust(ReferenceGridCollider refCol) => SkeletalUtility.DisableUnwantedSlots(refCol.refModel?.dirtSlots, carSkeletonAnim);

    public void RemoveSud(ReferenceGridCollider refCol) => SkeletalUtility.DisableUnwantedSlots(refCol.refModel?.sudSlots, carSkeletonAnim);

    // ---------------- the end ----------------

    public void CheckGameEnd()
    {
        if (State != WashingGameState.Dryer || !isCorrectOrder || _model == null) return;
        if (!AllSlotsDisabledForList(_model.dustSlots) || !AllSlotsDisabledForList(_model.sudSlots)) return;
        if (_colliders == null || !_colliders.AllBubblesRemoved()) return;
        Log.Info("Game ended");
        State = WashingGameState.Sparkle;
        AddSparkleEffect();
        customizationView?.PlayCelebrationAnimation();
    }

    public void AddSparkleEffect()
    {
        if (_model is { hasDisplayedSparkle: true }) State = WashingGameState.GameEnd;
        else _view?.AddSparkle();
        HideDirtAndFoam();
    }

    public void SparkleEnded()
    {
        State = WashingGameState.GameEnd;
        if (_model != null) _model.hasDisplayedSparkle = true;
        WashingGameEnded(false);
    }

    /// <summary>True when every named slot exists on the car and is hidden (alpha exactly 0); a slot the car lacks counts as shown.</summary>
    public bool AllSlotsDisabledForList(List<string>? slots)
    {
        if (slots == null) return true;
        foreach (string slot in slots)
            if (!SkeletalUtility.IsSlotDisabled(slot, carSkeletonAnim)) return false;
        return true;
    }

    private void HideDirtAndFoam()
    {
        if (_model == null) return;
        SkeletalUtility.DisableUnwantedSlots(_model.dustSlots, carSkeletonAnim);
        SkeletalUtility.DisableUnwantedSlots(_model.sudSlots, carSkeletonAnim);
    }
}
