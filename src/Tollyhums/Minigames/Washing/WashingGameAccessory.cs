/*
 * Plays the chosen tool's looping animation between the start and end of a drag, driven by the
 * static DragableUI.DragAction event while this component is enabled. The view writes the skin and
 * animation names beforehand; DragMode reads them only when a drag begins, so a change made
 * mid-drag waits for the next one.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Minigames.Washing;

/// <summary>The hose or dryer on the tool: it sprays (or blows) while the tool is dragged and stops when it is let go.</summary>
public sealed class WashingGameAccessory : Behaviour
{
    public const string WaterSlot = "water", DryerSlot = "dryer";

    /// <summary>Set by the view when a tool is chosen.</summary>
    public string animationName = WashingGameView.WaterAnimation;
    public string skinName = WashingGameView.SplashSkin;
    public SkeletonAnimation? skeletonAnimation;

    /// <summary>
    /// Keeps DragMode on the static event at most once, and lets disable and destroy both
    /// unsubscribe without repeating the removal.
    /// </summary>
    private bool _subscribed;

    protected override void OnEnable()
    {
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        if (_subscribed) return;
        DragableUI.DragAction += DragMode;
        _subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        DragableUI.DragAction -= DragMode;
        _subscribed = false;
    }

    public void DragMode(string state)
    {
        // Movement reports must not restart the loop; any state other than Drag and Begin ends the
        // spray.
        if (state == DragableUI.Drag) return;
        if (state == DragableUI.Begin)
        {
            AnimationState? st = skeletonAnimation?.AnimationState;
            st?.ClearTracks();
            if (skeletonAnimation?.Skeleton is { } s)
            {
                s.SetSkin(skinName);
                s.SetToSetupPose();
            }
            st?.SetAnimation(0, animationName, true);
            // Any name but "water" picks the dryer slot, so "drying" shows "dryer".
            Show(animationName == WashingGameView.WaterAnimation ? WaterSlot : DryerSlot, 1f);
            return;
        }
        Stop();
        // Both slots are hidden, whichever tool was last chosen.
        Show(WaterSlot, 0f);
        Show(DryerSlot, 0f);
    }

    /// <summary>Clears the animation tracks.</summary>
    public void Stop() => skeletonAnimation?.AnimationState?.ClearTracks();

    private void Show(string slot, float alpha)
    {
        if (skeletonAnimation?.Skeleton?.FindSlot(slot) is { } s) s.Color.A = alpha;
    }
}
