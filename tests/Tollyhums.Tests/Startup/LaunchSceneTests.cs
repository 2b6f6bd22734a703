using Tollyhums.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Scenes;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Window;

namespace Tollyhums.Tests.Startup;

/// <summary>
/// A run started in a scene by name opens on the loading picture, as the game enters its screens, and counts its frames
/// from the scene asked for; the game's first scene and the loading scene itself open directly.
/// </summary>
public sealed class LaunchSceneTests : IDisposable
{
    public LaunchSceneTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Theory]
    [InlineData(SceneNames.MainScreen)]
    [InlineData(SceneNames.RaceEndScene)]
    public void ASceneAskedForComesAfterTheLoadingPictureHasBeenShownAndEndsTheLeadIn(string scene)
    {
        using HeadlessHost host = TestSupport.GameHost();
        GameLaunch launch = GameStartup.Begin(scene);
        Assert.Equal(SceneNames.LoadingScene, SceneManager.ActiveSceneName);
        Assert.Equal(scene, SettingsBehaviour.sharedInstance!.nextSceneName);
        LoadingScreen loading = SceneObject.FindObjectOfType<LoadingScreen>()!;
        Assert.Equal(0f, loading.minimumShowSeconds);

        // The loading picture's own frame is never the one that builds the scene (its build would hold up the picture).
        Assert.True(launch.InLeadIn);
        host.Step();
        Assert.Equal(SceneNames.LoadingScene, SceneManager.ActiveSceneName);
        Assert.True(launch.InLeadIn);
        host.Step();
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.False(launch.InLeadIn);

        // Leaving the scene does not make a lead-in again: counted frames stay counted.
        SceneManager.LoadScene(SceneNames.LoadingScene);
        Assert.False(launch.InLeadIn);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Theory]
    [InlineData(null, GameScenes.FirstScene)]
    [InlineData(GameScenes.FirstScene, GameScenes.FirstScene)]
    [InlineData(SceneNames.LoadingScene, SceneNames.LoadingScene)]
    [InlineData("NoSuchScene", GameScenes.FirstScene)]
    public void TheFirstSceneTheLoadingSceneAndAnUnknownNameOpenDirectlyWithNoLeadIn(string? requested, string opened)
    {
        using HeadlessHost host = TestSupport.GameHost();
        GameLaunch launch = GameStartup.Begin(requested);
        Assert.Equal(opened, SceneManager.ActiveSceneName);
        Assert.False(launch.InLeadIn);
        Assert.Equal(requested == "NoSuchScene", host.Log.Contains("'NoSuchScene' is not registered"));
    }

    [Theory]
    [InlineData(SceneNames.MainScreen, AudioControllerTemplate.MainScreenMusic)]
    [InlineData(SceneNames.Splash, null)]
    public void TheTuneIsTheOneOfTheSceneAskedForAndStartsWhenItComes(string scene, string? tune)
    {
        using HeadlessHost host = TestSupport.GameHost();
        GameStartup.Begin(scene);
        KZAudioController audio = KZAudioController.sharedInstance!;
        host.Step();
        Assert.Null(audio.backgroundMusic!.Clip);
        FlowTest.RunUntilScene(host, scene, 1f);
        Assert.Equal(tune, audio.backgroundMusic.Clip?.Name);
        Assert.Equal(tune != null, audio.backgroundMusic.IsPlaying);
    }

    private static void AssertLoadedInOrder(string log, params string[] scenes)
    {
        int at = -1;
        foreach (string scene in scenes)
        {
            int next = log.IndexOf($"Loading scene {scene}\n", at + 1, StringComparison.Ordinal);
            Assert.True(next > at, $"'Loading scene {scene}' missing or out of order:\n{log}");
            at = next;
        }
    }

    [WindowFact]
    public void InTheWindowCountedFramesAndScreenshotsStartAtTheSceneAskedFor()
    {
        using var home = new TempFolder("launch-frames");
        string shot = home.Combine("shot.png");
        GameProcess.Result r = GameProcess.Run(new[] { "--scene", SceneNames.MainScreen, "--size", "1280x720", "--frames", "4", "--screenshot-every", "1", "--screenshot", shot },
            TimeSpan.FromSeconds(90), home);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        AssertLoadedInOrder(r.Output, SceneNames.LoadingScene, SceneNames.MainScreen);
        // The loading picture's frames are neither counted nor shot: each shot of the sequence is of the frame after the
        // one it is named by, and the last frame's own shot takes the place of the one asked for in the third.
        Assert.Equal(new[] { "shot-1.png", "shot-2.png", "shot.png" }, Directory.GetFiles(home.Path, "shot*.png").Select(Path.GetFileName).Order());
        // The first picture is the scene's second frame, much like its last, not the lavender loading picture.
        (double r, double g, double b) first = Screenshot.Load(home.Combine("shot-1.png")).Mean(0, 0, 1280, 720);
        (double r, double g, double b) last = Screenshot.Load(shot).Mean(0, 0, 1280, 720);
        Assert.True(Math.Abs(first.r - last.r) + Math.Abs(first.g - last.g) + Math.Abs(first.b - last.b) < 12, $"first {first}, last {last}");
    }

    [Fact]
    public void AHeadlessRunCountsItsFramesFromTheSceneAskedForToo()
    {
        using var home = new TempFolder("launch-headless");
        GameProcess.Result r = GameProcess.Run(new[] { "--headless", "--scene", SceneNames.MainScreen, "--frames", "1" }, TimeSpan.FromSeconds(90), home,
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        AssertLoadedInOrder(r.Output, SceneNames.LoadingScene, SceneNames.MainScreen);
    }
}
