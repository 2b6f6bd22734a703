using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.MainScreen;

/// <summary>A general animation listener: when its animation enters "Exit" it announces its <see cref="EventName"/>.
/// Nothing in the game listens; the race clears the event when it restarts or goes home.</summary>
public sealed class SMBAnimationEvents : Behaviour, IAnimatorStateListener
{
    public string EventName = "";

    public static event Action<string>? AnimationEndedAction;

    /// <summary>Removes every listener at once.</summary>
    public static void ClearAnimationEndedAction() => AnimationEndedAction = null;

    protected override void Awake() => SharedServices.ClearAnimationEndedAction = ClearAnimationEndedAction;

    public void OnStateEntered(Animator animator, string stateName)
    {
        if (stateName == SMBBearSelectionScroll.ExitState) AnimationEndedAction?.Invoke(EventName);
    }
}
