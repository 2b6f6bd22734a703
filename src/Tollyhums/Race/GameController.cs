using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Menus;
using Tollyhums.Race.Hud;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenery.Cameras;

namespace Tollyhums.Race;

/// <summary>
/// The race scene's state machine. It waits for the race-start event, watches the player's local x against the selected
/// bear's course length, stages the finish (villain and special object beyond the line) once the villain has left the
/// track, ends the race at the line, raises <see cref="GameEndedAction"/> once, glides the camera to the player and 10 s of
/// scaled time later hands over to the race-end scene through the loading scene. It also owns the pause, resume,
/// restart and home buttons, the one-time tap-to-jump tutorial and the snorvel bear's seat. There is no way to lose.
/// Collaborators that are missing (audio, pickups, camera glides, skeletons) are skipped.
/// </summary>
public sealed class GameController : Behaviour
{
    public enum GameState
    {
        CountDown = 0,
        Race = 1,
        RaceEnd = 2,
        IdleAfterRaceEnd = 3,
    }

    /// <summary>Preferences integer, nonzero once the player has tapped to jump in any race (written by the vehicle).</summary>
    public const string TutorialKey = "RaceSceneTutorial";
    /// <summary>Seconds of scaled time from the game end to the request of the race-end scene.</summary>
    public const float GameEndWait = 10f;
    /// <summary>Distance before the line at which the finish is staged.</summary>
    public const float StagingDistance = 1000f;
    /// <summary>Course length used when no bear is selected (an unreadable catalogue), so a race still ends.</summary>
    public const float FallbackRaceDistance = 45000f;

    /// <summary>Raised once, when the race is over: vehicles, input and meters stop.</summary>
    public static event Action? GameEndedAction;

    public Transform? playerTransform;
    public Transform? enemyTransform;
    public SceneObject? heartCelebrations;
    /// <summary>Configuration reference only; the controller does not use it.</summary>
    public SceneObject? trophy;
    public SceneObject? specialObj;
    /// <summary>Subtracted from the player's position to get a camera pan target.</summary>
    public Vector3 playerZoomOffset = new(0, 60, 0);
    /// <summary>Subtracted from the villain's position to get a camera pan target.</summary>
    public Vector3 enemyZoomOffset = new(0, -275, 0);
    /// <summary>The villain's rider skeleton.</summary>
    public IRaceSkeleton? enemySkeleton;
    /// <summary>The camera behaviour that follows the player; disabled before a glide.</summary>
    public CameraFollow? playerCameraFollow;
    /// <summary>The vehicles' controllers.</summary>
    public KZVehicleController? playerController;
    public KZVehicleController? enemyController;
    public SceneObject? pausePanel;
    public GameState currentGameState;
    public IPanZoomCamera? pzCamController;
    public float raceDistanceX;
    /// <summary>The HUD, handed to the pickup counter at start.</summary>
    public HUDObjects? hudObjects;
    public SceneObject? transitionOverlay;
    public SceneObject? tutorial;

    private bool _subscribed;
    private bool _finishStaged;
    private Bear_Type _bear = Bear_Type.jibbetbear;

    /// <summary>Subscribers of <see cref="GameEndedAction"/> (zero once every race object is gone).</summary>
    public static int GameEndedSubscriberCount => GameEndedAction?.GetInvocationList().Length ?? 0;

    protected override void Awake()
    {
        // Subscribe before the first frame: the race-start event may come before Start in a scene built in one go.
        Subscribe();
    }

    protected override void Start()
    {
        currentGameState = GameState.CountDown;
        BearSelectionModel? bear = SettingsBehaviour.sharedInstance?.selectedBear;
        if (bear != null)
        {
            raceDistanceX = bear.raceDistanceX;
            _bear = bear.bearType;
            (SharedServices.Audio as IRaceAudio)?.PrefetchRaceVoiceOvers(_bear);
        }
        else
        {
            raceDistanceX = FallbackRaceDistance;
            Log.Warning($"GameController: no bear selected; the course is {FallbackRaceDistance} long");
        }
        Subscribe();

        if (SharedServices.Pickups is { } pickups)
        {
            pickups.Reset();
            pickups.SetHudObjects(hudObjects);
        }

        pzCamController = SceneObject.GetComponent<IPanZoomCamera>();
        pausePanel?.SetActive(false);
        transitionOverlay?.GetComponent<IAnimationTriggers>()?.SetTrigger("MoveRight");

        if (bear?.bearType == Bear_Type.snorvel) UpdateSnorvelBearPlacement();
    }

    protected override void Update()
    {
        switch (currentGameState)
        {
            case GameState.RaceEnd:
                currentGameState = GameState.IdleAfterRaceEnd;
                GameEndFunction();
                break;
            case GameState.Race:
                UpdateRace();
                break;
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void UpdateRace()
    {
        if (playerTransform == null) return;
        float x = playerTransform.LocalPosition.X, d = raceDistanceX;
        if (!_finishStaged && x >= d - StagingDistance && (enemyTransform == null || !enemyTransform.SceneObject.ActiveSelf))
            SetupGameEnd();
        if (x >= d)
        {
            currentGameState = GameState.RaceEnd;
            heartCelebrations?.SetActive(true);
            Invoke(nameof(PlayGrimbleCaughtVO), 4f);
            LogCrossed(x);
        }
        float toGo = d - x;
        if (toGo >= 2250f && toGo <= 2500f) SharedServices.Audio?.PlayCatchingUpToGrimbleVO(_bear);
    }

    private const string CrossedLine = "GameController: finish line crossed at x ";

    // Formatted in place: an interpolated line was a new string in the race's last frame.
    private static void LogCrossed(float x)
    {
        Span<char> line = stackalloc char[CrossedLine.Length + 32];
        CrossedLine.AsSpan().CopyTo(line);
        int n = CrossedLine.Length;
        if (x.TryFormat(line[n..], out int w, "0", System.Globalization.CultureInfo.CurrentCulture)) n += w;
        Log.Write(LogLevel.Info, line[..n]);
    }

    // ---------------- race start ----------------

    /// <summary>Handler of the race-start event: the race runs, music and voice-overs, tutorial on the first race.</summary>
    public void RaceStartScript_raceStarted()
    {
        if (currentGameState != GameState.CountDown) return;
        currentGameState = GameState.Race;
        Log.Info("GameController: race started");
        if (SharedServices.Audio is { } audio)
        {
            audio.PlayRaceSceneBackgroundMusic();
            Invoke(nameof(PlayGrimbleGettingAwayVO), 6f);
        }
        if (Preferences.GetInt(TutorialKey) != 0 || tutorial == null || tutorial.IsDestroyed)
        {
            SceneObject.Destroy(tutorial);
            tutorial = null;
        }
        else
        {
            tutorial.SetActive(true);
            SharedServices.Audio?.PlayTapTheScreenToJumpPromptVO(_bear);
        }
    }

    public void PlayGrimbleGettingAwayVO() => SharedServices.Audio?.PlayGrimblyGettingAwayVO(_bear);

    public void PlayGrimbleCaughtVO() => SharedServices.Audio?.PlayCaughtGrimbleVO(_bear);

    // ---------------- finish ----------------

    /// <summary>Brings the villain back beyond the line, facing the player, with the special object in front of it.</summary>
    public void SetupGameEnd()
    {
        _finishStaged = true;
        float d = raceDistanceX, z = 0f;
        if (enemyTransform != null)
        {
            z = enemyTransform.LocalPosition.Z;
            enemyTransform.LocalPosition = new Vector3(d + 300f, 50f, z);
            enemyTransform.SceneObject.SetActive(true);
            enemyTransform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
        enemySkeleton?.DisableSlot("skateboard");
        if (specialObj != null)
        {
            specialObj.SetActive(true);
            specialObj.Transform.LocalPosition = new Vector3(d + 100f, 50f, z);
        }
        Log.Info("GameController: finish staged");
    }

    /// <summary>The race is over: celebration, the race-end scene in 10 s, the villain sulks, everyone stops, camera to the player.</summary>
    public void GameEndFunction()
    {
        SharedServices.Audio?.PlayCelebrationSound();
        StartRoutine(ShowGameEndScene());
        specialObj?.SetActive(false);
        if (enemySkeleton is { } villain)
        {
            villain.SetAnimation(1, "angry", false);
            villain.AddAnimation(1, "angry_loop", true, 0f);
        }
        Log.Info("GameController: game ended");
        GameEndedAction?.Invoke();
        Unsubscribe();
        PanToPlayerOnGameEnd();
    }

    /// <summary>Waits 10 s of scaled time, then asks the loading scene for the race-end scene.</summary>
    public IEnumerator ShowGameEndScene()
    {
        yield return new WaitForSeconds(GameEndWait);
        SceneFlow.GoThroughLoading(SceneNames.RaceEndScene, "race over");
    }

    // ---------------- snorvel's seat ----------------

    /// <summary>
    /// Seats the snorvel bear (the player's second skeletal animation; the first is the car) where customization placed
    /// it. No seat is ever at the car's origin: a stored position of zero means none was stored yet (a race entered
    /// without choosing a body), and the bear stays on the seat point of the car's rig rather than sinking into the wheels.
    /// </summary>
    public void UpdateSnorvelBearPlacement()
    {
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        if (playerTransform == null || s == null) return;
        if (s.bearPosition == Vector3.Zero)
        {
            Log.Info("GameController: no seat stored for the snorvel bear; it keeps the car's seat point");
            return;
        }
        List<SkeletonAnimation> skeletons = playerTransform.SceneObject.GetComponentsInChildren<SkeletonAnimation>(true);
        if (skeletons.Count < 2)
        {
            Log.Warning($"GameController: the player's car has {skeletons.Count} skeleton(s); the snorvel bear is not seated");
            return;
        }
        Transform bear = skeletons[1].Transform;
        bear.LocalPosition = s.bearPosition;
        bear.LocalRotation = s.bearRotation;
    }

    // ---------------- camera ----------------

    public void PanToPlayer()
    {
        DisableFollow();
        pzCamController?.PanZoomToTransform(PanTarget(playerTransform, playerController, playerZoomOffset), 2.5f, 2.5f, PanToEnemy);
    }

    public void PanToEnemy() =>
        pzCamController?.PanZoomToTransform(PanTarget(enemyTransform, enemyController, enemyZoomOffset), 2.5f, 2.5f, PanOut);

    public void PanOut() => pzCamController?.PanZoomToDefault(1.5f, null);

    public void PanToPlayerOnGameEnd()
    {
        DisableFollow();
        pzCamController?.PanZoomToTransform(PanTarget(playerTransform, playerController, playerZoomOffset), 2.5f, 2.5f, null);
    }

    public void PanToEnemyOnGameEnd()
    {
        DisableFollow();
        pzCamController?.PanZoomToTransform(PanTarget(enemyTransform, enemyController, enemyZoomOffset), 2.5f, 2.5f, null);
    }

    public void PanToPlayerAndEnemyOnGameEnd()
    {
        DisableFollow();
        if (playerTransform == null || enemyTransform == null) return;
        Vector3 mid = (playerTransform.Position + enemyTransform.Position) * 0.5f - playerZoomOffset;
        mid.Y += LaneDepth(playerController);
        pzCamController?.PanZoomToTransform(mid, 2.5f, 5f, null);
    }

    /// <summary>(V.x − O.x, V.y − O.y + lane depth, V.z − O.z) for a vehicle V with offset O.</summary>
    public static Vector3 PanTarget(Transform? vehicle, ILaneVehicle? controller, Vector3 offset)
    {
        if (vehicle == null) return Vector3.Zero;
        Vector3 t = vehicle.Position - offset;
        t.Y += LaneDepth(controller);
        return t;
    }

    private static float LaneDepth(ILaneVehicle? controller) => controller?.CurrentLaneDepth ?? 0f;

    private void DisableFollow()
    {
        if (playerCameraFollow != null) playerCameraFollow.Enabled = false;
    }

    // ---------------- buttons ----------------

    public void PauseButtonPressed()
    {
        pausePanel?.SetActive(true);
        Time.TimeScale = 0f;
        Log.Info("GameController: paused");
    }

    public void ResumeButtonPressed()
    {
        pausePanel?.SetActive(false);
        Time.TimeScale = 1f;
        Log.Info("GameController: resumed");
    }

    public void RestartGamePressed()
    {
        Time.TimeScale = 1f;
        SharedServices.ClearAnimationEndedAction?.Invoke();
        string scene = SceneManager.ActiveSceneName;
        Log.Info($"GameController: restart; reloading {scene}");
        SceneManager.LoadSceneAsync(scene);
    }

    public void HomeButtonPressed()
    {
        Time.TimeScale = 1f;
        if (SettingsBehaviour.sharedInstance is { } s) s.isAppLaunch = false;
        SharedServices.ClearAnimationEndedAction?.Invoke();
        Log.Info($"GameController: home; loading {SceneNames.MainScreen}");
        SceneManager.LoadSceneAsync(SceneNames.MainScreen);
    }

    // ---------------- events ----------------

    private void Subscribe()
    {
        if (_subscribed) return;
        RaceEvents.raceStarted += RaceStartScript_raceStarted;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        RaceEvents.raceStarted -= RaceStartScript_raceStarted;
        _subscribed = false;
    }
}
