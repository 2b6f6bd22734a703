using Tollyhums.Audio;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Scenes;
using Tollyhums.Scenes.Flow;

namespace Tollyhums;

/// <summary>
/// How a window process of the game starts: what can be made before the window exists, on the host's preparation thread
/// (the scenes registered, the persistent objects' templates built with their catalogues, sounds and font), and then
/// the first scene.
/// </summary>
public static class GameStartup
{
    /// <summary>For <see cref="Engine.Hosting.WindowHostOptions.Prepare"/>: registers every scene and builds the
    /// templates every first scene spawns, while the window opens.</summary>
    public static void Prepare(EngineRuntime runtime)
    {
        // The audio template's two dozen effect clips are loaded one after the other below; their files are opened in
        // the decoder on workers from now on, beside everything before them.
        using IDisposable effects = AudioClip.OpenAhead(AudioControllerTemplate.EffectPaths);
        GameScenes.RegisterAll();
        bool loadingFirst = LaunchOptions.Current.Scene is { } scene && SceneManager.IsRegistered(scene) && OpensOnLoadingPicture(scene);
        if (loadingFirst) PaintLoadingPictureAhead();
        // Cached by the runtime: the first scene's loader finds them built.
        Resources.Load<SceneObject>(FlowScenes.SettingsTemplatePath);
        Resources.Load<SceneObject>(FlowScenes.AudioTemplatePath);
        Resources.Load<SceneObject>(FlowScenes.SuperJumpTemplatePath);
        // Last, so starting its workers does not hold up the templates the first frame needs.
        if (loadingFirst) ReadAheadLoadingBear();
    }

    /// <summary>For <see cref="Engine.Hosting.WindowHostOptions.OnStart"/>: loads the scene <see cref="StartScene"/>
    /// gives for <paramref name="requested"/> (registering the scenes first when no preparation did). A scene asked for by
    /// name comes through the loading scene, as it does in the game, so the first frame is the loading picture rather than
    /// a wait for the scene's build; the launch returned says which frames are that lead-in.</summary>
    public static GameLaunch Begin(string? requested)
    {
        if (!SceneManager.IsRegistered(GameScenes.FirstScene)) GameScenes.RegisterAll();
        string scene = StartScene(requested);
        if (!OpensOnLoadingPicture(scene))
        {
            SceneManager.LoadScene(scene);
            return new GameLaunch(scene);
        }
        SceneManager.LoadScene(SceneNames.LoadingScene);
        // The loading scene's loader has made the app state: the loading screen reads where to go from it when it starts.
        if (SettingsBehaviour.sharedInstance is { } settings) settings.nextSceneName = scene;
        if (SceneObject.FindObjectOfType<LoadingScreen>() is { } loading)
        {
            loading.minimumShowSeconds = 0f;
            loading.holdFirstFrame = true;
        }
        return new GameLaunch(scene);
    }

    /// <summary>Whether a run started in <paramref name="scene"/> shows the loading picture first.</summary>
    private static bool OpensOnLoadingPicture(string scene) => scene is not (GameScenes.FirstScene or SceneNames.LoadingScene);

    // The loading picture's pictures are made while the window opens, so its first frame only builds the picture: the
    // standing bear (the one --bear chooses, as the app state will) decoded on the read-ahead's workers, the painted
    // ones painted on a worker of their own.
    private static void ReadAheadLoadingBear()
    {
        Bear_Type bear = LaunchOptions.Current.Bear is { } name ? SettingsBehaviour.ParseBear(name) ?? SettingsBehaviour.DefaultBear : SettingsBehaviour.DefaultBear;
        Resources.ReadAhead(SceneReadAhead.Folder($"Rigs/{bear}_stand"));
    }

    private static void PaintLoadingPictureAhead()
    {
        Task.Run(() =>
        {
            // A picture that fails here is painted (and its failure seen) when the loading scene asks for it.
            try { FlowScenes.PaintLoadingPicture(); }
            catch (Exception e) { Log.Warning($"Painting the loading picture ahead failed: {e.Message}"); }
        });
    }

    /// <summary>The scene to open: <paramref name="requested"/> when it is registered, else the game's first scene (an
    /// unknown name is logged).</summary>
    public static string StartScene(string? requested)
    {
        if (requested == null) return GameScenes.FirstScene;
        if (SceneManager.IsRegistered(requested)) return requested;
        Log.Error($"Scene '{requested}' is not registered; starting at {GameScenes.FirstScene}");
        return GameScenes.FirstScene;
    }
}
