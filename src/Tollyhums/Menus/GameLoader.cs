using Tollyhums.Engine.Core;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Menus;

/// <summary>
/// Guarantees the persistent objects in every scene that can be entered first: on creation it spawns the app state, the
/// audio controller and the super-jump counter from their templates, each only when none exists yet; each spawned copy
/// makes itself the shared instance and survives scene loads. Before the first frame it lets the engine unload resources
/// that nothing references any more, unless a loading screen does it (in its own scene, or just before it let this scene
/// in) or the scene is the run's first. A template that is not configured is skipped.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class GameLoader : Behaviour
{
    /// <summary>Template carrying <see cref="SettingsBehaviour"/>.</summary>
    public SceneObject? SettingsController;
    /// <summary>Template carrying the audio controller.</summary>
    public SceneObject? AudioController;
    /// <summary>Template carrying the super-jump counter.</summary>
    public SceneObject? SuperJumpPrefab;

    protected override void Awake()
    {
        if (SettingsBehaviour.sharedInstance == null && SettingsController != null) Spawn(SettingsController);
        if (SharedServices.Audio == null && AudioController != null) Spawn(AudioController);
        if (SharedServices.SuperJumps == null && SuperJumpPrefab != null) Spawn(SuperJumpPrefab);
    }

    protected override void Start()
    {
        // Let in by the loading screen, which has just unloaded, nothing heavy became unused since; in the loading
        // scene the screen unloads itself. Each collection is a long pause in a scene's first frame.
        if (LoadingScreen.TakeJustLetIn(SceneManager.ActiveSceneName) || SceneObject.FindObjectOfType<LoadingScreen>() != null) return;
        // The run's first frame: no earlier scene left anything behind.
        if (Time.FrameCount <= 1) return;
        Resources.UnloadUnusedAssets();
    }

    private static void Spawn(SceneObject template)
    {
        SceneObject copy = SceneObject.Instantiate(template);
        Log.Info($"GameLoader: created {copy.Name}");
    }
}
