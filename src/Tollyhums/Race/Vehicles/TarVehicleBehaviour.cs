using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Race.Vehicles;

/// <summary>Driving through tar: a weak forward impulse below <see cref="maxSpeed"/>; at or above it the whole velocity
/// is reset to (<see cref="maxSpeed"/>, 0, 0), so the car crawls and cannot hop.</summary>
public sealed class TarVehicleBehaviour : Behaviour, IVehicleBehaviourInterface
{
    /// <summary>Forward impulse per step at full input.</summary>
    public const float TarImpulse = 100f;

    /// <summary>Velocities read back from the physics world carry float rounding (a speed set to 240 may read
    /// 239.99998); a speed this close to the cap counts as at the cap, so every step keeps resetting it.</summary>
    public const float CapSlack = 0.01f;

    /// <summary>Forward speed cap in tar, world units per second.</summary>
    public float maxSpeed = 260f;

    public void EnableBehaviourAndComponents() => Enabled = true;

    public void DisableBehaviourAndComponents() => Enabled = false;

    public void UpdateVehicleBehaviour(Rigidbody rb, bool isBoostPressed, bool isGrounded, float inputValue)
    {
        if (rb.Velocity.X < maxSpeed - CapSlack) rb.AddImpulse(new Vector3(inputValue * TarImpulse, 0f, 0f));
        else rb.Velocity = new Vector3(maxSpeed, 0f, 0f);
    }
}
