/*
 * Runs the sorting scene from set-up to exit. Start turns the race's pickup counts into draggable
 * copies, keeps their number as the target and subscribes to the static events of
 * DragingObjectController and DragingObjectCollector. Those events drive the rest: a delivery
 * raises the collected count, animates the bear and starts CheckCompletion, which ends the scene
 * once the counts meet and the special object is placed. Update separately times the spoken
 * reminders. The buttons and the timed return all pass through Leave, so only the first of them
 * changes the scene.
 */
using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Engine.UI;
using Tollyhums.Minigames;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.RaceEnd;

/// <summary>
/// The race-end scene: the bear stands beside a jar per kind its course offers, everything collected in the race lies
/// scattered below, and the child drags each object into its jar and the special object onto its silhouette. The bear
/// reacts, and when everything is in place the trophy is awarded, the bear celebrates and the game goes back to the
/// main screen 5 seconds later.
/// </summary>
public sealed class GameEndController : Behaviour
{
    public const string MoveRight = "MoveRight";
    public const float SecondsBeforeMainScreen = 5f;

    public Transform? bearParentTransform;
    public Image? specialObjImage, specialObjSilhouetteImage;
    public RectTransform? specialObjTargetTransform;
    public DragingObjectCollector? specialObjCollector;
    public SceneObject? specialObjEffectsObj;
    public RectTransform? initialObjectsTransform;
    public SceneObject? dragingStarYellowObj, dragingStarRedObj, dragingStarGreenObj, dragingSeashellObj, dragingMilkshakeObj,
        dragingCherryObj, dragingAcornObj, dragingCupcakeObj, dragingIcecreamObj, dragingBalloon, dragingSoccerball,
        dragingToyhammer, dragingTeddybear, dragingGem, dragingDiamond;
    /// <summary>The jars in layout order; element 0 is the tutorial's target.</summary>
    public List<DragingObjectCollector> collectors = new();
    public RaceEndSceneTutorial? bearHand;
    public SceneObject? bearObject;
    /// <summary>
    /// The target is built up in Start from copies really spawned, plus one for the special object;
    /// a wrong total would end the scene early or never.
    /// </summary>
    public int totalObjectsCount, collectedObjectsCount;
    public bool specialObjectCollected;
    public IAnimationTriggers? transitionOverlay;
    /// <summary>Seconds without a touch before a reminder line.</summary>
    public float delayTime = 10f;
    public float timeElapsed;
    /// <summary>The trophy picture (with <see cref="RaceEndTrophyScript"/>), switched on when everything is in place.</summary>
    public SceneObject? trophyObject;
    /// <summary>The celebration shown with the trophy (inactive at first).</summary>
    public SceneObject? celebrationObj;

    /// <summary>The order in which the race's counts become objects.</summary>
    public static readonly CollectableObjectType[] SpawnOrder =
    {
        CollectableObjectType.StarYellow, CollectableObjectType.StarRed, CollectableObjectType.StarGreen,
        CollectableObjectType.Seashell, CollectableObjectType.Milkshake, CollectableObjectType.Cherry,
        CollectableObjectType.Acorn, CollectableObjectType.Icecream, CollectableObjectType.Cupcake,
        CollectableObjectType.Balloon, CollectableObjectType.Soccerball, CollectableObjectType.ToyHammer,
        CollectableObjectType.TeddyBear, CollectableObjectType.Gem, CollectableObjectType.Diamond,
    };

    /// <summary>
    /// Drags and collects have separate flags because the drag events are dropped as soon as the
    /// special object is delivered, while the collect events are needed until the scene is
    /// destroyed.
    /// </summary>
    private bool _subscribedDrags, _subscribedCollects, _finishing, _leaving;

    /// <summary>True once everything is in place and the way back to the main screen has started.</summary>
    public bool IsFinishing => _finishing;

    /// <summary>
    /// Null without a settings instance or a selected bear; callers then skip the bear's part and
    /// the rest of the scene still runs.
    /// </summary>
    private static BearSelectionModel? Bear => SettingsBehaviour.sharedInstance?.selectedBear;
    private static IMenuAudio? Audio => SharedServices.Audio as IMenuAudio;

    protected override void Start()
    {
        transitionOverlay?.SetTrigger(MoveRight);
        BearSelectionModel? bear = Bear;
        if (bear != null && Audio is { } audio)
        {
            audio.PlayMainScreenBackgroudMusic();
            audio.PlaySortAllObjectsVO(bear.bearType);
        }
        if (bear != null)
        {
            if (specialObjImage != null) specialObjImage.SetSprite(bear.specialObjImgPath);
            if (specialObjSilhouetteImage != null) specialObjSilhouetteImage.SetSprite(bear.specialObjSilhouetteImgPath);
            SpawnBear(bear);
            // Jars are only ever switched on here, so one whose kind the bear's course lacks keeps
            // the state the layout gave it.
            for (int i = 0; i < collectors.Count; i++)
                if (collectors[i] != null && bear.collectableObjectTypes.Contains(collectors[i].typeCollected)) collectors[i].SceneObject.SetActive(true);
        }
        SpawnObjects();
        // The special object is not among the pickup counts, so it is added by hand: 12 spawned
        // copies make a total of 13.
        totalObjectsCount++;
        // These events are static and outlive the scene, so what is added here must be removed in
        // OnDestroy, or a destroyed controller would still be called.
        DragingObjectController.DragingObjectBeginDraging += OnBeginDraging;
        DragingObjectController.DragingObjectEndDraging += OnEndDraging;
        DragingObjectCollector.NormalObjectCollected += OnNormalObjectCollected;
        DragingObjectCollector.SpecialObjectCollected += OnSpecialObjectCollected;
        _subscribedDrags = _subscribedCollects = true;
        Log.Info($"RaceEndScene: {totalObjectsCount} objects to sort");
    }

    protected override void OnDestroy()
    {
        UnsubscribeDrags();
        if (!_subscribedCollects) return;
        DragingObjectCollector.NormalObjectCollected -= OnNormalObjectCollected;
        DragingObjectCollector.SpecialObjectCollected -= OnSpecialObjectCollected;
        _subscribedCollects = false;
    }

    /// <summary>
    /// The flag makes a second call harmless: OnDestroy calls this again after the special object's
    /// delivery may already have done so.
    /// </summary>
    private void UnsubscribeDrags()
    {
        if (!_subscribedDrags) return;
        DragingObjectController.DragingObjectBeginDraging -= OnBeginDraging;
        DragingObjectController.DragingObjectEndDraging -= OnEndDraging;
        _subscribedDrags = false;
    }

    private void SpawnBear(BearSelectionModel bear)
    {
        if (Resources.Load<SceneObject>(bear.bearSkeletonPrefabPath) is not { } template) return;
        bearObject = SceneObject.Instantiate(template, bearParentTransform?.SceneObject, false);
    }

    private SceneObject? TemplateFor(CollectableObjectType type) => type switch
    {
        CollectableObjectType.StarYellow => dragingStarYellowObj,
        CollectableObjectType.StarRed => dragingStarRedObj,
        CollectableObjectType.StarGreen => dragingStarGreenObj,
        CollectableObjectType.Seashell => dragingSeashellObj,
        CollectableObjectType.Milkshake => dragingMilkshakeObj,
        CollectableObjectType.Cherry => dragingCherryObj,
        CollectableObjectType.Acorn => dragingAcornObj,
        CollectableObjectType.Cupcake => dragingCupcakeObj,
        CollectableObjectType.Icecream => dragingIcecreamObj,
        CollectableObjectType.Balloon => dragingBalloon,
        CollectableObjectType.Soccerball => dragingSoccerball,
        CollectableObjectType.ToyHammer => dragingToyhammer,
        CollectableObjectType.TeddyBear => dragingTeddybear,
        CollectableObjectType.Gem => dragingGem,
        CollectableObjectType.Diamond => dragingDiamond,
        _ => null,
    };

    /// <summary>
    /// Without a pickup counter nothing is spawned, the total ends at 1 and the special object
    /// alone completes the scene.
    /// </summary>
    private void SpawnObjects()
    {
        IPickupCounter? counter = SharedServices.Pickups;
        if (counter == null) return;
        foreach (CollectableObjectType type in SpawnOrder)
        {
            SceneObject? template = TemplateFor(type);
            int n = counter.CountOf(type);
            // A kind with no template adds neither copies nor count, so the total never includes
            // an object the child cannot see.
            for (int i = 0; i < n && template != null; i++)
            {
                SceneObject copy = SceneObject.Instantiate(template, initialObjectsTransform?.SceneObject, false);
                copy.SetActive(true);
                RectTransform rt = RectTransform.Of(copy);
                UiPlacement.SetLocalXY(rt, new Vector2(GameRandom.Range(-200f, 200f), GameRandom.Range(-400f, -300f)));
                totalObjectsCount++;
                // Called for each yellow star, but only the first takes effect, because
                // PointTutorialAt returns once the hand is active.
                if (type == CollectableObjectType.StarYellow) PointTutorialAt(rt);
            }
        }
    }

    /// <summary>
    /// The hand must be inactive in the layout, since an active one is taken as already placed.
    /// Start position and target are set before it is switched on, as its own Start reads the
    /// target. A star at (300, 200) puts the hand at (310, 188).
    /// </summary>
    private void PointTutorialAt(RectTransform star)
    {
        if (bearHand == null || bearHand.SceneObject.ActiveSelf) return;
        Vector3 p = UiPlacement.WorldPosition(star) + new Vector3(10f, -12f, 0f);
        bearHand.SetStartPosition(p.X, p.Y, p.Z);
        if (collectors.Count > 0 && collectors[0] != null) bearHand.target = collectors[0].Transform;
        bearHand.SceneObject.SetActive(true);
    }

    // ---------------- the bear's reactions ----------------

    private AnimationState? BearAnimation => bearObject?.GetComponentInChildren<SkeletonAnimation>()?.AnimationState;

    /// <summary>
    /// Clearing the tracks also drops a queued animation, so an older reaction cannot resume after
    /// the new one. Without a bear or its skeleton this does nothing.
    /// </summary>
    private void Set(string animation, bool loop)
    {
        if (BearAnimation is not { } state) return;
        state.ClearTracks();
        state.SetAnimation(1, animation, loop);
    }

    private void OnBeginDraging(CollectableObjectType type, bool isSpecial)
    {
        if (isSpecial) Set("Special_object_ani2", false);
    }

    /// <summary>
    /// Puts the bear back in its waiting loop after a missed drop. On a successful one the
    /// collector's event comes first, within the same drag end, and has already unsubscribed this
    /// handler.
    /// </summary>
    private void OnEndDraging(CollectableObjectType type, bool isSpecial)
    {
        if (isSpecial) Set("Special_object_ani1", true);
    }

    private void OnNormalObjectCollected(SceneObject obj)
    {
        collectedObjectsCount++;
        if (specialObjectCollected) Set("jar_happy_ani", false);
        else
        {
            Set("jar_happy_with_obj_ani", false);
            // Queued behind the one-shot on the same track, so the bear returns to its loop while
            // the special object is still to be placed.
            BearAnimation?.AddAnimation(1, "Special_object_ani1", true, 0f);
        }
        SceneObject.Destroy(obj);
        // The tutorial destroys its own group when it was shown before, so the reference may be to
        // a destroyed object; Exists guards against that.
        if (bearHand != null && bearHand.Exists()) SceneObject.Destroy(bearHand.Group);
        bearHand = null;
        StartRoutine(CheckCompletion());
    }

    /// <summary>
    /// Unlike a normal object, this one is kept and snapped onto its target. Its dragging was
    /// disabled before the delivery, so it cannot be counted twice.
    /// </summary>
    private void OnSpecialObjectCollected(SceneObject obj)
    {
        specialObjectCollected = true;
        collectedObjectsCount++;
        if (specialObjTargetTransform != null && obj.GetComponent<RectTransform>() is { } rt)
            UiPlacement.SetWorldXY(rt, UiPlacement.WorldPosition(specialObjTargetTransform));
        specialObjCollector?.SceneObject.SetActive(false);
        Set("Special_object_happy_ani3", false);
        specialObjEffectsObj?.SetActive(true);
        // The drag end that follows this delivery must not switch the bear back.
        UnsubscribeDrags();
        StartRoutine(CheckCompletion());
    }

    private IEnumerator CheckCompletion()
    {
        // With a total of 13, the check after the 12th delivery stops here and the one after the
        // 13th goes on. Setting the flag before the wait stops any later check from celebrating
        // again.
        if (_finishing || collectedObjectsCount < totalObjectsCount || !specialObjectCollected) yield break;
        _finishing = true;
        Log.Info("RaceEndScene: everything is in place");
        if (Bear is { } bear && Audio is { } audio)
        {
            audio.PlayYaySound();
            audio.PlayEverythingInPlaceVO(bear.bearType);
        }
        // Activating the trophy lets RaceEndTrophyScript's Start record the win, so the award does
        // not wait for the timed return.
        trophyObject?.SetActive(true);
        celebrationObj?.SetActive(true);
        yield return new WaitForSeconds(SecondsBeforeMainScreen);
        // Leave returns false if a button was pressed during the wait, and the timed return is
        // then dropped.
        if (Leave()) SceneFlow.GoDirect(SceneNames.MainScreen, "everything sorted");
    }

    // ---------------- idle reminder ----------------

    protected override void Update()
    {
        if (Input.PointerDown) timeElapsed = 0f;
        timeElapsed += Time.DeltaTime;
        // Without audio the timer is not reset and keeps growing, so a reminder is due as soon as
        // audio is available.
        if (timeElapsed <= delayTime || Audio is not { } audio) return;
        timeElapsed = 0f;
        if (Bear is not { } bear) return;
        // Once the special object is placed only the sorting line is used; before that, each of
        // the two lines has an even chance.
        if (specialObjectCollected || GameRandom.Value < 0.5f) audio.PlaySortAllObjectsVO(bear.bearType);
        else audio.PlayIdleInSortingGame(bear.bearType);
    }

    // ---------------- buttons ----------------

    public void RestartPressed()
    {
        if (Leave()) SceneFlow.GoDirect(SceneNames.RaceScene, "restart button");
    }

    public void HomePressed()
    {
        if (Leave()) SceneFlow.GoDirect(SceneNames.MainScreen, "home button");
    }

    /// <summary>
    /// True for the first caller only, and the flag is not cleared again, so a caller must change
    /// the scene when it gets true.
    /// </summary>
    private bool Leave()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }
}
