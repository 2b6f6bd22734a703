namespace Tollyhums.Race.RaceInput;

/// <summary>The commands the race input gives the vehicle it sits on (the vehicle controller implements them).</summary>
public interface IVehicleCommands
{
    void StartJumping();
    void StopJumping();
    /// <summary>Lane index + 1 (an upward swipe).</summary>
    void HandleLeftSwipeAction();
    /// <summary>Lane index − 1 (a downward swipe).</summary>
    void HandleRightSwipeAction();
    void MoveForward(bool isHolded, float value);
    /// <summary>The super-jump bar's tap (it checks the bar and the super jumps left itself).</summary>
    void SuperJump();
}
