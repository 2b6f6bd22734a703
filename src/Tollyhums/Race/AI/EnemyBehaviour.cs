using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Race.AI;

/// <summary>
/// The villain's runner for the opening of the race: from <see cref="StartMoving"/> it pushes the villain's normal
/// running at full input every physics step; <see cref="StopMoving"/> stops it and takes the villain off the track
/// (the race controller brings it back for the finish).
/// </summary>
public sealed class EnemyBehaviour : Behaviour, IEnemyRunner
{
    public NormalRunningVehicleBehaviour? normalBehaviour;
    public Rigidbody? rb;
    public bool canMove;
    public bool grounded = true;

    protected override void FixedUpdate()
    {
        if (!canMove || normalBehaviour == null || rb == null) return;
        normalBehaviour.UpdateVehicleBehaviour(rb, false, grounded, 1f);
    }

    public void StartMoving()
    {
        canMove = true;
        if (normalBehaviour != null) normalBehaviour.Enabled = true;
    }

    public void StopMoving()
    {
        canMove = false;
        if (rb == null) return;
        rb.Velocity = Vector3.Zero;
        rb.SceneObject.SetActive(false);
    }

    public void Jump()
    {
        if (normalBehaviour == null || rb == null) return;
        normalBehaviour.Jump(rb, true);
        grounded = false;
        Invoke(nameof(SetGroundedTrue), 0.5f);
    }

    public void SetGroundedTrue() => grounded = true;
}
