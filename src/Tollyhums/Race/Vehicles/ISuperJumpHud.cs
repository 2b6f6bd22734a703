namespace Tollyhums.Race.Vehicles;

/// <summary>The HUD's super-jump bar as the vehicle uses it.</summary>
public interface ISuperJumpHud
{
    /// <summary>True once the bar may be used (from 10 s into the race, while super jumps are left).</summary>
    bool isSuperJumpBarActive { get; }
    /// <summary>Shows the counter's current value.</summary>
    void UpdateSuperJumpCount();
}
