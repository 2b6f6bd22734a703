using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.AI;
using Tollyhums.Race.Hud;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.Vehicles;
using Tollyhums.Race;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Terrain;

namespace Tollyhums.Race.Assembly;

/// <summary>
/// Connects the race scene to the car the spawner made, before anything else of the scene starts: the car goes onto the
/// start line in its lane with the race camera behind it, and the race controller, the villain's AI, the input areas
/// and the HUD get the player's vehicle. At the game end it frames the glide to the player for the pitched camera.
/// </summary>
[ExecutionOrder(-980)]
public sealed class RaceSceneWiring : Behaviour
{
    /// <summary>The view centre relative to the car at the start, before the bear's own camera offset.</summary>
    public static readonly Vector2 CameraLead = new(140f, 120f);
    /// <summary>How far the villain starts ahead of the player (it is on screen, to be chased).</summary>
    public const float VillainHeadStart = 700f;
    /// <summary>How far below the view centre the car sits after the finish glide.</summary>
    public const float FinishFrameDrop = 130f;
    /// <summary>How far right of the car the view centre ends after the finish glide (the villain waits there).</summary>
    public const float FinishFrameAhead = 120f;

    public KZSelectedBearSpawner? spawner;
    public GameController? gameController;
    public KZVehicleController? villain;
    public AIEasy? easyAI;
    public AIMedium? mediumAI;
    public AIHard? hardAI;
    public Camera? raceCamera;
    public RaceHud? hud;
    public PlayerSwipeController? swipe;
    public JumpArea? jump;
    public HoldDownScript? hold;

    public KZVehicleController? player;
    private bool _subscribed, _villainLeft, _villainWaiting;

    protected override void Awake()
    {
        SceneObject? car = spawner?.GetBearObject();
        player = car?.GetComponent<KZVehicleController>();
        Terrain2D? terrain = spawner?.terrainObject?.GetComponentInChildren<Terrain2D>(true);
        if (car != null)
        {
            float z = player?.CurrentLaneDepth ?? 120f;
            car.Transform.LocalPosition = new Vector3(TrackObjectPlacer.StartX, Ground(terrain, TrackObjectPlacer.StartX, z) + 2f, z);
        }
        if (villain != null)
        {
            float vx = TrackObjectPlacer.StartX + VillainHeadStart, vz = villain.CurrentLaneDepth;
            villain.Transform.LocalPosition = new Vector3(vx, Ground(terrain, vx, vz) + 2f, vz);
        }
        if (raceCamera != null)
        {
            raceCamera.Transform.Rotation = RaceCameras.Pitch;
            Vector3 at = car?.Transform.Position ?? new Vector3(TrackObjectPlacer.StartX, 0f, 120f);
            var target = new Vector3(at.X + CameraLead.X, at.Y + CameraLead.Y, at.Z);
            raceCamera.Transform.Position = target - raceCamera.Transform.Forward * RaceCameras.Distance;
        }

        CameraFollow? follow = car?.GetComponent<CameraFollow>();
        if (follow != null) follow.playerCamera = raceCamera;
        InputManager? input = car?.GetComponent<InputManager>();
        if (input != null) input.autoMove = true;
        if (swipe != null) swipe.inputManager = input;
        if (jump != null) jump.inputManager = input;
        if (hold != null) hold.inputManager = input;
        if (player != null && hud != null)
        {
            player.hudObjects = hud.Hud;
            player.tutorial = hud.Tutorial;
        }

        Rigidbody? body = car?.GetComponent<Rigidbody>();
        SkinnedRenderer(out Renderer? villainRenderer);
        foreach (OpponentAI? ai in new OpponentAI?[] { easyAI, mediumAI, hardAI })
        {
            if (ai == null) continue;
            ai.playerBody = body;
            ai.enemyRenderer = villainRenderer;
            ai.normalBehaviour = villain?.normalRunningVB;
        }

        if (gameController != null)
        {
            gameController.playerTransform = car?.Transform;
            gameController.playerController = player;
            gameController.playerCameraFollow = follow;
        }
        if (!_subscribed) { GameController.GameEndedAction += FrameFinish; _subscribed = true; }
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Once the villain is back for the finish it waits there to be caught: its AI would otherwise drive it on along
    /// the run-out and out of the picture before the car reaches the line.
    /// </summary>
    protected override void LateUpdate()
    {
        if (villain == null || _villainWaiting) return;
        if (!villain.SceneObject.ActiveSelf) { _villainLeft = true; return; }
        if (!_villainLeft) return;
        _villainWaiting = true;
        foreach (OpponentAI? ai in new OpponentAI?[] { easyAI, mediumAI, hardAI })
            if (ai != null) ai.Enabled = false;
        villain.MoveForward(false, 0f);
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        GameController.GameEndedAction -= FrameFinish;
        _subscribed = false;
    }

    private void SkinnedRenderer(out Renderer? renderer)
    {
        renderer = villain?.skeletonCar?.GetComponent<Renderer>() ?? villain?.GetComponentInChildren<Renderer>(true);
    }

    private static float Ground(Terrain2D? terrain, float x, float z) => terrain != null ? terrain.GetPosition(x, z, 0f).Y : 0f;

    /// <summary>
    /// The glide's target is the car's position less the zoom offset, raised by the lane's depth; with the camera pitched,
    /// depth also moves things up the screen. Choosing the offset for the lane the car ends in keeps it in the frame.
    /// </summary>
    private void FrameFinish()
    {
        Unsubscribe();
        // The tap hint has nothing more to teach once the race is over; it leaves the celebration alone.
        if (hud != null && hud.Tutorial.Exists()) hud.Tutorial.SetActive(false);
        if (gameController == null || raceCamera == null || player == null) return;
        float lane = player.CurrentLaneDepth;
        // The glide keeps the camera's home depth.
        float homeZ = gameController.GetComponent<PanZoomCameraController>()?.defaultPosition.Z ?? raceCamera.Transform.Position.Z;
        float pitch = RaceCameras.PitchDegrees * Mathx.Deg2Rad;
        float carZ = player.Transform.Position.Z;
        float oy = lane + (-FinishFrameDrop - (carZ - homeZ) * MathF.Sin(pitch)) / MathF.Cos(pitch);
        gameController.playerZoomOffset = new Vector3(-FinishFrameAhead, oy, 0f);
    }
}
