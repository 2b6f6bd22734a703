using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Menus;

/// <summary>
/// The loading scene between heavy scenes: before its first frame it lets the engine unload what nothing references any
/// more and starts loading <see cref="SettingsBehaviour.nextSceneName"/>. Scenes here build within one frame, so the next
/// scene is held back until the loading picture has been on screen for <see cref="minimumShowSeconds"/> (real time, so a
/// paused clock cannot hold it forever); the load itself starts at once.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    /// <summary>Shortest time the loading picture stays up, in real seconds; 0 hands over at the end of the first frame.</summary>
    public float minimumShowSeconds = 0.6f;

    private SceneLoadOperation? _op;
    private float _shownFor;

    protected override void Start()
    {
        Resources.UnloadUnusedAssets();
        GoToNextScene();
    }

    protected override void Update()
    {
        if (_op == null || _op.AllowSceneActivation) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor >= minimumShowSeconds) _op.AllowSceneActivation = true;
    }

    /// <summary>Loads the app state's <see cref="SettingsBehaviour.nextSceneName"/> asynchronously.</summary>
    public void GoToNextScene()
    {
        string next = SceneFlow.OnwardScene(SettingsBehaviour.sharedInstance?.nextSceneName ?? "", "LoadingScreen");
        Log.Info($"LoadingScreen: loading {next}");
        _op = SceneManager.LoadSceneAsync(next);
        if (_op != null && minimumShowSeconds > 0f) _op.AllowSceneActivation = false;
    }
}
