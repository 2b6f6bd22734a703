using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using static Tollyhums.Minigames.Washing.WashingGameModel;

namespace Tollyhums.Minigames.Washing;

/// <summary>
/// The washing panel's face: the three tool buttons, the tool the child drags (the soap bar, or the hose or dryer
/// skeleton on it) and the sparkle over the clean car.
/// </summary>
public sealed class WashingGameView : Behaviour
{
    public const string SplashSkin = "splash", DryerSkin = "dryer";
    public const string WaterAnimation = "water", DryingAnimation = "drying";

    /// <summary>The tool object: it carries a 2D trigger and the tag "washingObject", and the drag behaviour moves it.</summary>
    public RectTransform? moveableColliderObject;
    public SceneObject? SoapSprite;
    /// <summary>Hidden when the game is left.</summary>
    public SceneObject? WashingGameCanvas;
    public SkeletonAnimation? HoseObject;
    public WashingGameController? _controller;
    public WashingGameModel? _model;
    public SceneObject? endOfGameSparkle;
    public WashingGameAccessory? accessory;
    /// <summary>Seconds the sparkle plays.</summary>
    public float sparkleDuration = 3f;
    /// <summary>World position of the tool object before the first frame.</summary>
    public Vector3 startingPosition;

    private Routine? _sparkleRoutine;
    private bool _hasStart;

    protected override void Start() => TakeStartingPosition();

    // A tool chosen in the frame the panel opens comes before this view's start step: the place is taken then.
    private void TakeStartingPosition()
    {
        if (_hasStart || moveableColliderObject == null) return;
        startingPosition = UiPlacement.WorldPosition(moveableColliderObject);
        _hasStart = true;
    }

    // ---------------- tool buttons ----------------

    public void SoapSelected()
    {
        ToolBack();
        SoapSprite?.SetActive(true);
        HoseObject?.SceneObject.SetActive(false);
        _controller?.SoapSelected();
    }

    public void WaterSelected()
    {
        ShowHose(SplashSkin, WaterAnimation);
        _controller?.WaterSelected();
    }

    public void DryerSelected()
    {
        ShowHose(DryerSkin, DryingAnimation);
        _controller?.DryerSelected();
    }

    private void ShowHose(string skin, string animation)
    {
        ToolBack();
        SoapSprite?.SetActive(false);
        if (HoseObject != null)
        {
            HoseObject.SceneObject.SetActive(true);
            HoseObject.AnimationState?.ClearTracks();
            if (HoseObject.Skeleton is { } s)
            {
                s.SetSkin(skin);
                s.SetToSetupPose();
            }
        }
        if (accessory != null)
        {
            accessory.skinName = skin;
            accessory.animationName = animation;
        }
    }

    private void ToolBack()
    {
        TakeStartingPosition();
        if (moveableColliderObject != null) UiPlacement.SetWorldXY(moveableColliderObject, startingPosition);
    }

    // ---------------- the game's steps ----------------

    public void WashingGameStarted()
    {
        endOfGameSparkle?.SetActive(false);
        HoseObject?.SceneObject.SetActive(false);
    }

    public void WashingGameEnded(bool isInterrupted)
    {
        if (!isInterrupted) return;
        endOfGameSparkle?.SetActive(false);
        if (_sparkleRoutine != null) StopRoutine(_sparkleRoutine);
        _sparkleRoutine = null;
        WashingGameCanvas?.SetActive(false);
        HoseObject?.SceneObject.SetActive(false);
        SoapSprite?.SetActive(false);
        DragableUI.ClearDragActionListeners();
    }

    public void AddSparkle()
    {
        if (_model?.currentWashingState == WashingGameState.Sparkle)
        {
            WashingGameController.Audio?.PlaySparklesEffectSound();
            endOfGameSparkle?.SetActive(true);
            _sparkleRoutine = StartRoutine(DisableSparkle());
        }
        HoseObject?.SceneObject.SetActive(false);
    }

    public IEnumerator DisableSparkle()
    {
        WashingGameController.Audio?.PlayAfterWashActivityInWasingGameVO(WashingGameController.Bear);
        yield return new WaitForSeconds(sparkleDuration / 2f);
        yield return new WaitForSeconds(sparkleDuration / 2f);
        endOfGameSparkle?.SetActive(false);
        _sparkleRoutine = null;
        _controller?.SparkleEnded();
    }

    /// <summary>The sparkle routine is running.</summary>
    public bool IsSparkling => _sparkleRoutine != null;
}
