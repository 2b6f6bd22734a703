using Tollyhums.Engine.Core;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;

namespace Tollyhums.Race;

/// <summary>
/// The endless drive: the race without a villain or a finish. Before the race wiring it spawns the bear's background and
/// an endless random track (the spawner makes only the car outside the race); while driving it keeps the race
/// controller from ever reaching a finish, silences the villain's line, and drops curves left far behind so that a drive
/// of any length holds a bounded number of them. The child leaves through the pause menu.
/// </summary>
[ExecutionOrder(-990)]
public sealed class EndlessDriveController : Behaviour
{
    /// <summary>Switched-off curves kept behind the visibility window before the ones beyond them are dropped.</summary>
    public const int KeepBehind = 3;

    public KZSelectedBearSpawner? spawner;
    public GameController? gameController;
    public Transform? terrainParent;

    /// <summary>The endless track, once spawned.</summary>
    public RandomTerrain2D? terrain;
    /// <summary>The greatest number of curves the track held at once (read by the benchmark and tests).</summary>
    public int curvesLiveMax;

    private bool _villainLineCancelled;

    protected override void Awake()
    {
        if (spawner == null) return;
        spawner.SpawnBackground();
        if (spawner.bearObject != null)
            KZSelectedBearSpawner.SetLayerRecursive(spawner.bearObject, KZSelectedBearSpawner.TerrainElementsLayer);
        BearSelectionModel? bear = SettingsBehaviour.sharedInstance?.selectedBear;
        string name = KZUtility.BearStringForType(bear?.bearType ?? SettingsBehaviour.DefaultBear) ?? "jibbetbear";
        terrain = EndlessTrack.Build(name, bear?.collectableObjectTypes ?? new List<CollectableObjectType>(), terrainParent?.SceneObject);
        spawner.terrainObject = terrain.SceneObject;
        curvesLiveMax = terrain.CurveCount;
        Log.Info($"EndlessDrive: {name} drives on an endless track");
    }

    protected override void Update()
    {
        if (gameController != null)
        {
            // Runs before the race controller's own update, so the finish is never reached.
            gameController.raceDistanceX = float.PositiveInfinity;
            if (!_villainLineCancelled && gameController.currentGameState == GameController.GameState.Race)
            {
                gameController.CancelInvoke(nameof(GameController.PlayGrimbleGettingAwayVO));
                _villainLineCancelled = true;
            }
        }
        if (terrain == null) return;
        if (terrain.renderedCurves.Count > 0 && terrain.renderedCurves[0] >= 2 * KeepBehind)
            terrain.DropCurvesBefore(terrain.renderedCurves[0] - KeepBehind);
        if (terrain.CurveCount > curvesLiveMax) curvesLiveMax = terrain.CurveCount;
    }
}
