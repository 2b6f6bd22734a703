using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;

namespace Tollyhums.Menus.MainScreen;

/// <summary>On the carousel's animated content: tells the main screen when the opening scroll has ended (its state
/// machine entered "Exit").</summary>
public sealed class SMBBearSelectionScroll : Behaviour, IAnimatorStateListener
{
    public const string ExitState = "Exit";

    public static event Action? ScrollContentAnimationCompleted;

    public void OnStateEntered(Animator animator, string stateName)
    {
        if (stateName == ExitState) ScrollContentAnimationCompleted?.Invoke();
    }
}
