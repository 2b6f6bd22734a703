using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Vehicles;

/// <summary>
/// One way of driving a vehicle. The vehicle controller makes exactly one behaviour current at a time, enables it,
/// calls <see cref="UpdateVehicleBehaviour"/> once per physics step while it is current, and disables it when another
/// takes over. Forces are impulses given every physics step, so their strength depends on the step length and the
/// body's mass.
/// </summary>
public interface IVehicleBehaviourInterface
{
    /// <summary>Becomes active: enables the component, shows its effects, starts its timer.</summary>
    void EnableBehaviourAndComponents();

    /// <summary>Becomes inactive.</summary>
    void DisableBehaviourAndComponents();

    /// <summary>Pushes the body once for this physics step.</summary>
    /// <param name="rb">The vehicle's body.</param>
    /// <param name="isBoostPressed">The held flag of the last drive command (no behaviour reads it).</param>
    /// <param name="isGrounded">Whether the vehicle touches ground.</param>
    /// <param name="inputValue">Drive input, 0..1.</param>
    void UpdateVehicleBehaviour(Rigidbody rb, bool isBoostPressed, bool isGrounded, float inputValue);
}
