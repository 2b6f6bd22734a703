using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Menus;

/// <summary>The hand-over convention shared by every screen.</summary>
public static class SceneFlow
{
    /// <summary>Sets <see cref="SettingsBehaviour.nextSceneName"/> to <paramref name="target"/> and loads the loading scene
    /// asynchronously, which then opens the target. Without an app state the loading scene has nowhere to go, so the target
    /// is loaded directly instead (logged).</summary>
    public static void GoThroughLoading(string target, string why)
    {
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        if (s == null)
        {
            Log.Warning($"Hand-over ({why}): no app state; loading {target} directly");
            SceneManager.LoadSceneAsync(target);
            return;
        }
        s.nextSceneName = target;
        Log.Info($"Hand-over ({why}): {SceneManager.ActiveSceneName} -> {SceneNames.LoadingScene} -> {target}");
        SceneManager.LoadSceneAsync(SceneNames.LoadingScene);
    }

    /// <summary>Loads <paramref name="target"/> asynchronously (a direct hand-over), logging it.</summary>
    public static void GoDirect(string target, string why)
    {
        Log.Info($"Hand-over ({why}): {SceneManager.ActiveSceneName} -> {target}");
        SceneManager.LoadSceneAsync(target);
    }

    /// <summary>Loads <paramref name="target"/> synchronously (the level select's way into the race), logging it.</summary>
    public static void GoNow(string target, string why)
    {
        Log.Info($"Hand-over ({why}): {SceneManager.ActiveSceneName} -> {target}");
        SceneManager.LoadScene(target);
    }

    /// <summary>Where a pass-through screen (the loading scene, a video) goes on to: <paramref name="next"/>, or the main
    /// screen when no scene or an unknown one is named (logged), so the child is never left on a screen with no way on.</summary>
    public static string OnwardScene(string next, string who)
    {
        if (next.Length > 0 && SceneManager.IsRegistered(next)) return next;
        Log.Warning($"{who}: {(next.Length == 0 ? "no scene named" : $"no scene '{next}'")}; going to {SceneNames.MainScreen}");
        return SceneNames.MainScreen;
    }
}
