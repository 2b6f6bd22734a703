using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.State;
using Tollyhums.Race;
using Tollyhums.Scenery.Cameras;

namespace Tollyhums.Race.Vehicles;

/// <summary>
/// Makes one vehicle race: the player's car with its bear, or the villain's racer. It owns the body, the depth lane,
/// the car, bear and heart-nitro skeletons and the driving behaviours, exactly one of which is current and pushes the
/// body every physics step. Race events switch the behaviour; drive, jump, lane and super-jump commands come from the
/// player's input or the opponent AI. Each frame the vehicle glides towards its lane's depth and, on the ground while
/// running, tilts the car with the surface under it.
/// </summary>
public sealed class KZVehicleController : Behaviour, ILaneVehicle, IVehicleCommands
{
    public enum VehicleMode
    {
        race_start = 0,
        taking_off = 1,
        running = 2,
        tar = 3,
        big_boost = 4,
        ramp = 5,
        race_end = 6,
    }

    /// <summary>Seconds between jumps while the jump area is held.</summary>
    public const float JumpRepeatSeconds = 0.75f;
    /// <summary>Length of the downward ray that finds the surface for the tilt.</summary>
    public const float TiltRayLength = 1000f;
    public const string MoveUpLog = "+++++++++++++++++++ going to move up +++++++++++++";
    public const string MoveDownLog = "----------------- going to move down -----------------";

    /// <summary>Drive input last received, 0..1; passed to the current behaviour.</summary>
    public float horizontalInputValue;
    /// <summary>Depth units per second when moving between lanes.</summary>
    public float laneSwitchSpeed = 200f;
    /// <summary>Largest change of the car's tilt per frame, degrees.</summary>
    public float rotationSpeedFactor = 0.5f;
    /// <summary>State: the vehicle touches ground.</summary>
    public bool isGrounded = true;
    /// <summary>The nitro object tilts with the car; set again when a high jump ends.</summary>
    public bool canRotateNitroWithCar = true;
    /// <summary>State: the held flag of the last drive command.</summary>
    public bool isTapButtonPressed;
    /// <summary>Local z of each lane; lane 0 is the first element.</summary>
    public float[] LanePositionsInZ = Array.Empty<float>();
    /// <summary>Current lane; its configured value is the starting lane.</summary>
    public int LaneIndex;
    public SkeletonAnimation? skeletonCar;
    public SkeletonAnimation? skeletonBear;
    public SkeletonAnimation? heartNitro;
    public VehicleMode currentVehicleMode = VehicleMode.race_start;
    public Rigidbody? charRigidBody;
    /// <summary>State: the current behaviour (none after the game end).</summary>
    public IVehicleBehaviourInterface? currentVehicleBehaviour;
    public StandingVehicleBehaviour? standingVB;
    public NormalRunningVehicleBehaviour? normalRunningVB;
    public HighJumpVehicleBehaviour? highJumpVB;
    public BigBoostVehicleBehaviour? bigBoostVB;
    public TarVehicleBehaviour? tarVB;
    public RampVehicleBehaviour? rampVB;
    /// <summary>Nitro flame; takes the fuel's colour from a trigger per fuel name (<see cref="VehicleEffects.ShowFuel"/>).</summary>
    public SceneObject? nitroObj;
    /// <summary>State: ground objects currently touched.</summary>
    public List<SceneObject> connectedMeshes = new();
    /// <summary>The race tutorial overlay (removed on the first jump tap).</summary>
    public SceneObject? tutorial;
    /// <summary>The HUD (an <see cref="ISuperJumpHud"/>), for the super-jump bar.</summary>
    public ISuperJumpHud? hudObjects;

    private bool _subscribed, _subscribedToPlayerEvents, _reportedInput, _reportedLanes;
    private Routine? _jumpRoutine;

    /// <summary>Whether this is the player's vehicle (tagged "Player"); the villain is tagged "Enemy".</summary>
    public bool IsPlayer => CompareTag("Player");

    /// <summary>The depth value of the current lane (0 without lanes).</summary>
    public float CurrentLaneDepth => LanePositionsInZ.Length == 0 ? 0f : LanePositionsInZ[Mathx.Clamp(LaneIndex, 0, LanePositionsInZ.Length - 1)];

    protected override void Awake()
    {
        // Subscribe before the first frame: the race-start event may come before Start.
        RegisterDelegateEventsOnStart();
    }

    protected override void Start()
    {
        // A race start heard between creation and this first frame has already switched to running: keep it.
        bool started = currentVehicleMode != VehicleMode.race_start || currentVehicleBehaviour != null;
        if (!started) currentVehicleBehaviour = standingVB;
        charRigidBody ??= GetComponent<Rigidbody>();
        if (charRigidBody == null) Log.Error($"KZVehicleController on '{Name}': no body; the vehicle will not move");
        if (LanePositionsInZ.Length > 0 && (LaneIndex < 0 || LaneIndex >= LanePositionsInZ.Length))
        {
            Log.Warning($"KZVehicleController on '{Name}': starting lane {LaneIndex} does not exist; clamped");
            LaneIndex = Mathx.Clamp(LaneIndex, 0, LanePositionsInZ.Length - 1);
        }

        if (skeletonCar == null || skeletonBear == null || heartNitro == null)
        {
            List<SkeletonAnimation> skeletons = GetComponentsInChildren<SkeletonAnimation>(true);
            if (skeletonCar == null && skeletons.Count > 0) skeletonCar = skeletons[0];
            if (skeletonBear == null && skeletons.Count > 1) skeletonBear = skeletons[1];
            if (heartNitro == null && skeletons.Count > 2) heartNitro = skeletons[2];
        }
        if (started) return;
        skeletonCar?.AnimationState?.PlayAnimation(1, IsPlayer ? "car_park" : "tail", true);
        standingVB?.EnableBehaviourAndComponents();
        RegisterDelegateEventsOnStart();
    }

    protected override void OnDestroy() => UnregisterDelegateEvents();

    protected override void FixedUpdate()
    {
        PruneConnectedMeshes();
        if (charRigidBody == null) return;
        UpdateContinuousCollision(charRigidBody);
        if (currentVehicleBehaviour == null) return;
        currentVehicleBehaviour.UpdateVehicleBehaviour(charRigidBody, isTapButtonPressed, isGrounded, horizontalInputValue);
    }

    protected override void Update()
    {
        if (isGrounded && currentVehicleMode == VehicleMode.running) RotateGroundedCarWithTerrain();
        KeepLane(Time.DeltaTime);
    }

    /// <summary>Downward speed (world units per second) from which a body with continuous collision keeps it on the ground.</summary>
    public const float SweepFallSpeed = 250f;

    /// <summary>Whether the body's continuous collision is chosen by the controller: on in the air and when dropping fast
    /// (landings would otherwise sink into the road), off while rolling on the ground, where it costs the most and
    /// gives nothing. A body set up without it is left alone.</summary>
    public bool sweepOnlyWhenFalling = true;

    private bool _sweepConfigured, _sweepWanted;

    private void UpdateContinuousCollision(Rigidbody rb)
    {
        if (!_sweepConfigured)
        {
            _sweepConfigured = true;
            _sweepWanted = rb.ContinuousCollision;
        }
        if (!_sweepWanted || !sweepOnlyWhenFalling) return;
        float vy = rb.Velocity.Y;
        bool on;
        if (isGrounded) on = vy < -SweepFallSpeed;
        // In the air the sweep only matters for the landing: while rising, or while the surface below is more than a
        // few steps of fall away, it would cost the most of the step and change nothing.
        else if (vy >= 0f) on = false;
        else on = Physics.Raycast(Transform.Position, -Vector3.UnitY, SweepLookAhead - vy * Time.FixedDeltaTime * 3f, out _);
        if (rb.ContinuousCollision != on) rb.ContinuousCollision = on;
    }

    /// <summary>How far below the body's centre a surface still counts as near, on top of three steps of fall.</summary>
    public const float SweepLookAhead = 120f;

    // ---------------- lanes ----------------

    private void KeepLane(float dt)
    {
        if (LanePositionsInZ.Length == 0) return;
        float target = CurrentLaneDepth;
        if (!float.IsFinite(target))
        {
            if (!_reportedLanes) { _reportedLanes = true; Log.Error($"KZVehicleController on '{Name}': lane {LaneIndex} has no usable depth"); }
            return;
        }
        Vector3 p = Transform.LocalPosition;
        if (p.Z == target) return;
        p.Z = Mathx.MoveTowards(p.Z, target, laneSwitchSpeed * dt);
        Transform.LocalPosition = p;
    }

    /// <summary>Lane up (index + 1), unless at the last lane; ignored in tar, before the start and after the end.</summary>
    public void HandleLeftSwipeAction()
    {
        if (!CanChangeLane()) return;
        if (LaneIndex < LanePositionsInZ.Length - 1) LaneIndex++;
        Log.Debug(MoveUpLog);
    }

    /// <summary>Lane down (index − 1), unless at lane 0; ignored in tar, before the start and after the end.</summary>
    public void HandleRightSwipeAction()
    {
        if (!CanChangeLane()) return;
        if (LaneIndex > 0) LaneIndex--;
        Log.Debug(MoveDownLog);
    }

    private bool CanChangeLane() =>
        (currentVehicleMode == VehicleMode.running || currentVehicleMode == VehicleMode.big_boost) &&
        !ReferenceEquals(currentVehicleBehaviour, tarVB);

    // ---------------- tilt ----------------

    /// <summary>Turns the car skeleton a little towards the slope of the surface below the vehicle.</summary>
    public void RotateGroundedCarWithTerrain()
    {
        if (skeletonCar == null) return;
        if (!Physics.Raycast(Transform.Position, -Transform.Up, TiltRayLength, out RaycastHit hit)) return;
        Transform car = skeletonCar.Transform;
        Vector3 e = Mathx.ToEuler(car.LocalRotation);
        // Euler z of the rotation that turns world up onto the normal.
        float nz = MathF.Atan2(-hit.Normal.X, hit.Normal.Y) * Mathx.Rad2Deg;
        Quaternion target = Mathx.Euler(e.X, e.Y, nz);
        Quaternion r = Mathx.RotateTowards(car.LocalRotation, target, rotationSpeedFactor);
        car.LocalRotation = r;
        if (canRotateNitroWithCar && nitroObj != null) nitroObj.Transform.LocalRotation = r;
    }

    // ---------------- behaviours ----------------

    /// <summary>Makes <paramref name="activeVB"/> current with <paramref name="activeMode"/>. A behaviour that is already
    /// enabled is left as it is (so a behaviour left enabled in the scene blocks the switch to it).</summary>
    public void SetCurrentVehicleBehaviour(IVehicleBehaviourInterface? activeVB, VehicleMode activeMode)
    {
        if (currentVehicleBehaviour != null && !ReferenceEquals(currentVehicleBehaviour, activeVB))
            currentVehicleBehaviour.DisableBehaviourAndComponents();
        if (activeVB == null) return;
        if (activeVB is Component { Enabled: true }) return;
        activeVB.EnableBehaviourAndComponents();
        currentVehicleBehaviour = activeVB;
        currentVehicleMode = activeMode;
    }

    // ---------------- commands ----------------

    /// <summary>Drive command, given every frame by the input or the AI.</summary>
    public void MoveForward(bool isHolded, float value)
    {
        if (!float.IsFinite(value))
        {
            if (!_reportedInput) { _reportedInput = true; Log.Error($"KZVehicleController on '{Name}': drive input {value} is not a number; 0 used"); }
            value = 0f;
        }
        switch (currentVehicleMode)
        {
            case VehicleMode.race_start:
                return;
            case VehicleMode.race_end:
                horizontalInputValue = 0f;
                return;
        }
        isTapButtonPressed = isHolded;
        horizontalInputValue = value;
        IVehicleBehaviourInterface? cur = currentVehicleBehaviour;
        if (!ReferenceEquals(cur, normalRunningVB) && !ReferenceEquals(cur, tarVB) && !ReferenceEquals(cur, highJumpVB))
            SetCurrentVehicleBehaviour(normalRunningVB, VehicleMode.running);
    }

    /// <summary>Finger down on the jump area: removes the first race's tutorial and starts jumping every 0.75 s.</summary>
    public void StartJumping()
    {
        if (tutorial != null && !tutorial.IsDestroyed)
        {
            Preferences.SetInt(GameController.TutorialKey, 1);
            SceneObject.Destroy(tutorial);
        }
        tutorial = null;
        StopRoutine(_jumpRoutine);
        _jumpRoutine = StartRoutine(JumpRoutine());
    }

    /// <summary>Finger up: no more jumps.</summary>
    public void StopJumping()
    {
        StopRoutine(_jumpRoutine);
        _jumpRoutine = null;
    }

    private IEnumerator JumpRoutine()
    {
        while (true)
        {
            if (normalRunningVB != null && charRigidBody != null && ReferenceEquals(currentVehicleBehaviour, normalRunningVB))
            {
                normalRunningVB.Jump(charRigidBody, isGrounded);
                PlayJumpAnimation();
            }
            yield return new WaitForSeconds(JumpRepeatSeconds);
        }
    }

    /// <summary>The super-jump button: only while running normally on the ground, with super jumps left and the bar usable.</summary>
    public void SuperJump()
    {
        if (normalRunningVB == null || charRigidBody == null || !ReferenceEquals(currentVehicleBehaviour, normalRunningVB)) return;
        if (SharedServices.SuperJumps is not { } counter || counter.SuperJumpCount <= 0) return;
        if (!isGrounded || hudObjects is not { } hud || !hud.isSuperJumpBarActive) return;
        normalRunningVB.SuperJump(charRigidBody, true);
        PlayJumpAnimation();
        PlaySuperJumpNitroAnimation();
        counter.DecrementSuperJumpCount();
        hud.UpdateSuperJumpCount();
    }

    // ---------------- animations ----------------

    public void PlayJumpAnimation()
    {
        AnimationState? st = skeletonBear?.AnimationState;
        if (st == null) return;
        st.ClearTracks();
        st.QueueAnimation(1, "jumping-ani", false, 0f);
        Invoke(nameof(PlayIdleAnimation), 2f);
    }

    public void PlayIdleAnimation()
    {
        AnimationState? st = skeletonBear?.AnimationState;
        if (st == null) return;
        st.ClearTracks();
        st.PlayAnimation(0, "idle_ani", true);
    }

    public void PlayCelebrationAnimation()
    {
        AnimationState? st = skeletonBear?.AnimationState;
        if (st == null) return;
        st.ClearTracks();
        st.QueueAnimation(1, "celebration-exp_ani", true, 0f);
    }

    public void PlaySuperJumpNitroAnimation() => heartNitro?.AnimationState?.PlayAnimation(0, "heart_nitro", false);

    // ---------------- race events ----------------

    public void HandleRaceStartDelegate()
    {
        if (currentVehicleMode == VehicleMode.race_end) return;
        SetCurrentVehicleBehaviour(normalRunningVB, VehicleMode.running);
        AnimationState? car = skeletonCar?.AnimationState;
        if (car != null)
        {
            if (IsPlayer)
            {
                car.PlayAnimation(1, "car_race_start", false);
                car.QueueAnimation(1, "car_racing", true, 0f);
            }
            else car.PlayAnimation(1, "car_racing", true);
        }
        if (nitroObj != null)
        {
            nitroObj.SetActive(true);
            VehicleEffects.ShowFuel(nitroObj, VehicleContext.FuelTrigger);
        }
        if (GetComponent<CameraFollow>() is { } follow) follow.Enabled = true;
    }

    public void GameController_GameEnded()
    {
        UnregisterDelegateEvents();
        currentVehicleMode = VehicleMode.race_end;
        currentVehicleBehaviour = null;
        horizontalInputValue = 0f;
        if (charRigidBody != null) charRigidBody.Velocity = Vector3.Zero;
        // Only the bears' rigs have the celebration; the villain's rigs would just log the missing names every race.
        if (HasAnimation(skeletonCar, "Special_object_ani")) skeletonCar!.AnimationState?.PlayAnimation(1, "Special_object_ani", false);
        if (HasAnimation(skeletonBear, "celebration-exp_ani")) PlayCelebrationAnimation();
    }

    private static bool HasAnimation(SkeletonAnimation? rig, string name) => rig?.Skeleton?.Data.FindAnimation(name) != null;

    public void ObjectPickedup(SceneObject pickedupObject, CollectableObjectType pickupType) =>
        (SharedServices.Pickups as IPickupObjectReceiver)?.PickupObject(pickedupObject, pickupType);

    public void HighJumpTriggered(SceneObject objWithHighJumpScript)
    {
        if (highJumpVB == null) return;
        if (isGrounded)
        {
            highJumpVB.jumpDuration = 0.1f;
            if (nitroObj != null) nitroObj.Transform.LocalScale = new Vector3(25f, 25f, 1f);
            if (objWithHighJumpScript != null && !objWithHighJumpScript.IsDestroyed)
                objWithHighJumpScript.Transform.LocalPosition += new Vector3(0f, 0f, 25f);
            VehicleContext.Audio?.PlayInteractiveObjectSound();
        }
        else
        {
            highJumpVB.jumpDuration = 0.4f;
            if (nitroObj != null) nitroObj.Transform.LocalScale = new Vector3(35f, 35f, 1f);
            VehicleContext.Audio?.PlayHighJumpSound();
        }
        SetCurrentVehicleBehaviour(highJumpVB, VehicleMode.running);
        PlayJumpAnimation();
    }

    public void HighJumpEnded()
    {
        SetCurrentVehicleBehaviour(normalRunningVB, VehicleMode.running);
        if (nitroObj != null) nitroObj.Transform.LocalScale = new Vector3(15f, 15f, 1f);
        canRotateNitroWithCar = true;
    }

    public void SlipperyTarScript_HitSpilledTar()
    {
        if (currentVehicleMode == VehicleMode.big_boost) return;
        SetCurrentVehicleBehaviour(tarVB, VehicleMode.tar);
    }

    public void SlipperyTarScript_ExitSpilledTar() => SetCurrentVehicleBehaviour(normalRunningVB, VehicleMode.running);

    public void RampTriggerAction(SceneObject go)
    {
        if (!ReferenceEquals(go, SceneObject)) return;
        SetCurrentVehicleBehaviour(rampVB, VehicleMode.big_boost);
    }

    public void RampBehaviourEnded() => SetCurrentVehicleBehaviour(normalRunningVB, VehicleMode.running);

    public void BigBoostCompletionAction() => SetCurrentVehicleBehaviour(normalRunningVB, VehicleMode.running);

    // ---------------- ground contact ----------------

    /// <summary>Whether touching <paramref name="other"/> counts as standing on ground.</summary>
    public static bool IsGround(Collider other)
    {
        SceneObject o = other.SceneObject;
        return (o.Tag == "Terrain" && other is MeshCollider) || o.Name == "KZracing_ramp" || o.Name == "TarParent";
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsGround(other)) return;
        if (!connectedMeshes.Contains(other.SceneObject)) connectedMeshes.Add(other.SceneObject);
        isGrounded = connectedMeshes.Count > 0;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsGround(other)) return;
        connectedMeshes.Remove(other.SceneObject);
        isGrounded = connectedMeshes.Count > 0;
    }

    // A ground object switched off or destroyed while touched raises no exit; without this the vehicle would count as
    // grounded for good.
    private void PruneConnectedMeshes()
    {
        bool removed = false;
        for (int i = connectedMeshes.Count - 1; i >= 0; i--)
        {
            SceneObject o = connectedMeshes[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) { connectedMeshes.RemoveAt(i); removed = true; }
        }
        if (removed) isGrounded = connectedMeshes.Count > 0;
    }

    // ---------------- events ----------------

    public void RegisterDelegateEventsOnStart()
    {
        if (_subscribed || currentVehicleMode == VehicleMode.race_end) return;
        _subscribed = true;
        GameController.GameEndedAction += GameController_GameEnded;
        RaceEvents.raceStarted += HandleRaceStartDelegate;
        HighJumpVehicleBehaviour.HighJumpBehaviourEnded += HighJumpEnded;
        BigBoostVehicleBehaviour.BigBoostCompleted += BigBoostCompletionAction;
        RampVehicleBehaviour.RampBehaviourEnded += RampBehaviourEnded;
        TrackEvents.RampTriggerEnter += RampTriggerAction;
        // Tar, high-jump pads and pickups are reported for the player's vehicle without saying which: only the player's
        // controller listens, or the villain would sink into the player's tar and every pickup would count twice.
        if (CompareTag("Player"))
        {
            _subscribedToPlayerEvents = true;
            TrackEvents.PickupAction += ObjectPickedup;
            TrackEvents.HighJumpTrigerred += HighJumpTriggered;
            TrackEvents.HitSpilledTar += SlipperyTarScript_HitSpilledTar;
            TrackEvents.ExitSpilledTar += SlipperyTarScript_ExitSpilledTar;
        }
    }

    public void UnregisterDelegateEvents()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GameController.GameEndedAction -= GameController_GameEnded;
        RaceEvents.raceStarted -= HandleRaceStartDelegate;
        HighJumpVehicleBehaviour.HighJumpBehaviourEnded -= HighJumpEnded;
        BigBoostVehicleBehaviour.BigBoostCompleted -= BigBoostCompletionAction;
        RampVehicleBehaviour.RampBehaviourEnded -= RampBehaviourEnded;
        TrackEvents.RampTriggerEnter -= RampTriggerAction;
        if (_subscribedToPlayerEvents)
        {
            _subscribedToPlayerEvents = false;
            TrackEvents.PickupAction -= ObjectPickedup;
            TrackEvents.HighJumpTrigerred -= HighJumpTriggered;
            TrackEvents.HitSpilledTar -= SlipperyTarScript_HitSpilledTar;
            TrackEvents.ExitSpilledTar -= SlipperyTarScript_ExitSpilledTar;
        }
    }
}
