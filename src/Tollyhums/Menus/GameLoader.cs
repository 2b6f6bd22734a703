using Tollyhums.Engine.Core;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Menus;

/// <summary>
/// Guarantees the persistent objects in every scene that can be entered first: on creation it spawns the app state, the
/// audio controller and the super-jump counter from their templates, each only when none exists yet; each spawned copy
/// makes itself the shared instance and survives scene loads. Before the first frame it lets the engine unload resources
/// that nothing references any more (in the loading scene, and in the scene it lets in, the loading screen has done it;
/// a run's first scene has nothing left behind by an earlier one, so its first frame is not held up by the collection).
/// A template that is not configured is skipped.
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
        // In the loading scene the screen unloads itself, in the same frame: one long collection, not two. A scene the
        // screen has just let in was built right after that collection.
        if (LoadingScreen.JustLetIn || SceneObject.FindObjectOfType<LoadingScreen>() != null) return;
        UnloadLeftBehind();
    }

    /// <summary>Lets the engine unload what earlier scenes left behind; nothing in a run's first scene.</summary>
    public static void UnloadLeftBehind()
    {
        if (SceneManager.UnloadedSceneCount == 0) return;
        Resources.UnloadUnusedAssets();
    }

    private static void Spawn(SceneObject template)
    {
        SceneObject copy = SceneObject.Instantiate(template);
        Log.Info($"GameLoader: created {copy.Name}");
    }
}
