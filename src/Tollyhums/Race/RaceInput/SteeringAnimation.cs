/*
 * Swaps the animation name on the assigned skeleton whenever a static swipe event fires. Start
 * attaches the handlers, and either the end of the game or destruction detaches them, so both
 * routes meet in one guarded Unsubscribe.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Race.RaceInput;

/// <summary>Turns the steering-wheel skeleton right or left on the steering area's swipes, until the game ends.</summary>
public sealed class SteeringAnimation : Behaviour
{
    public SkeletonAnimation? steering;

    /// <summary>
    /// True only while all three handlers are attached; it stops Start from subscribing twice and
    /// lets OnDestroy run harmlessly after GameEnded.
    /// </summary>
    private bool _subscribed;

    protected override void Start()
    {
        if (_subscribed) return;
        SteerSwipeController.RightSwipeAction += SteerRight;
        SteerSwipeController.LeftSwipeAction += SteerLeft;
        GameController.GameEndedAction += GameEnded;
        _subscribed = true;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void SteerRight()
    {
        if (steering != null) steering.AnimationName = "right";
    }

    private void SteerLeft()
    {
        if (steering != null) steering.AnimationName = "left";
    }

    private void GameEnded() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        SteerSwipeController.RightSwipeAction -= SteerRight;
        SteerSwipeController.LeftSwipeAction -= SteerLeft;
        GameController.GameEndedAction -= GameEnded;
        _subscribed = false;
    }
}
