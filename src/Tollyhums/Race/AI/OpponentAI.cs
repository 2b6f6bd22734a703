using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Race.AI;

/// <summary>
/// The rubber band shared by the three difficulties: every frame it rewrites the villain's top speed so it stays near
/// the player (catching up when the player leads by more than 500, holding back when it leads, crawling when it is
/// off-screen far ahead) and drives it at <see cref="input"/>. Medium and hard also change lane every 5 s.
/// </summary>
public abstract class OpponentAI : Behaviour
{
    public Rigidbody? playerBody;
    public Renderer? enemyRenderer;
    public NormalRunningVehicleBehaviour? normalBehaviour;
    public KZVehicleController? kzController;
    public const float laneChangeTime = 5f;
    public float timeSinceLastLaneChange;
    public float forwardRB = 80f;
    public float forwardRBDistance = -500f;
    public float reverseRBDistance = 500f;
    public float input = 1f;
    public bool slowingDown;

    /// <summary>Top speed while catching up.</summary>
    public abstract float CatchUpSpeed { get; }
    /// <summary>Top speed when leading by more than 500 while on screen.</summary>
    public abstract float FarLeadSpeed { get; }
    /// <summary>The near lead speed is a random integer in [<see cref="FarLeadSpeed"/>, this).</summary>
    public abstract int NearLeadSpeedLimit { get; }
    /// <summary>Top speed while leading off-screen: the villain waits for the player.</summary>
    public abstract float OffScreenSpeed { get; }
    public abstract bool ChangesLanes { get; }

    protected override void Start() => kzController = GetComponent<KZVehicleController>();

    public void MoveForward(bool isHolded, float value) => kzController?.MoveForward(isHolded, value);

    protected override void Update()
    {
        if (playerBody == null) return;
        Vector3 player = playerBody.Transform.Position, me = Transform.Position;
        float d = Vector3.Distance(player, me);
        float s = player.X > me.X ? -d : d;
        float dt = Time.DeltaTime;
        if (s < forwardRBDistance)
        {
            input = Mathx.MoveTowards(input, 1f, d / forwardRB * dt);
            SetTopSpeed(CatchUpSpeed);
            if (slowingDown)
            {
                reverseRBDistance = GameRandom.Range(-150, 750);
                slowingDown = false;
            }
        }
        else if (s > reverseRBDistance)
        {
            if (enemyRenderer != null && enemyRenderer.IsVisible)
                SetTopSpeed(d > 500f ? FarLeadSpeed : GameRandom.Range((int)FarLeadSpeed, NearLeadSpeedLimit));
            else
                SetTopSpeed(OffScreenSpeed);
            input = 1f;
        }
        input = Mathx.Clamp01(input);
        MoveForward(true, input);

        if (!ChangesLanes) return;
        timeSinceLastLaneChange += dt;
        if (timeSinceLastLaneChange >= laneChangeTime)
        {
            timeSinceLastLaneChange = 0f;
            ChangeLane();
        }
    }

    private void ChangeLane()
    {
        if (kzController == null) return;
        int top = kzController.LanePositionsInZ.Length - 1;
        if (kzController.LaneIndex >= top) MoveRight();
        else if (kzController.LaneIndex <= 0) MoveLeft();
        else if (GameRandom.Range(0, 2) == 0) MoveLeft();
        else MoveRight();
    }

    /// <summary>Lane up.</summary>
    public void MoveLeft() => kzController?.HandleLeftSwipeAction();

    /// <summary>Lane down.</summary>
    public void MoveRight() => kzController?.HandleRightSwipeAction();

    private void SetTopSpeed(float v)
    {
        if (normalBehaviour != null) normalBehaviour.maxNormalSpeed = v;
    }
}
