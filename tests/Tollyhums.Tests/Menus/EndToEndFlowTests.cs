using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes;

namespace Tollyhums.Tests.Menus;

public sealed class EndToEndFlowTests : IDisposable
{
    public EndToEndFlowTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Fact]
    public void AWholePlayThroughFromTheFirstSceneToTheTrophyAndHome()
    {
        using HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        SceneManager.LoadScene(GameScenes.FirstScene);
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 8f); // the splash greets, so it lasts 6 s

        FlowTest.Tap(host, "Bear_tovarine");
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        Assert.Equal(Bear_Type.tovarine, s.selectedBear!.bearType);
        Assert.False(s.isAppLaunch);
        FlowTest.RunUntilScene(host, SceneNames.Customization, 3f);

        FlowTest.Tap(host, "LevelMedium");
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 1f);
        Assert.Equal(SettingsBehaviour.RaceMode.rm_MediumMode, s.SelectedRaceMode);

        // The stand-in cars drive the course on their own; the finish and the 10 s wait follow.
        GameController gc = SceneObject.FindObjectOfType<GameController>()!;
        Assert.Equal(s.selectedBear.raceDistanceX, gc.raceDistanceX);
        FlowTest.RunUntilScene(host, SceneNames.RaceEndScene, 100f);
        host.Step();
        Assert.Equal("won", Preferences.GetString("tovarine_medium"));

        FlowTest.Tap(host, "HomeButton");
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 1f);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        Assert.Equal(0, RaceEvents.SubscriberCount);
        Assert.Equal(0, GameController.GameEndedSubscriberCount);
        Assert.Empty(StaticEvents.Subscribed());

        string[] expected =
        {
            "Loading scene Startup",
            "GameLoader: created SettingsController",
            "Hand-over (start-up done): Startup -> QMZSplashScreen",
            "Hand-over (splash over): QMZSplashScreen -> MainScreen",
            "MainScreen: chose tovarine",
            "Clearing Customization",
            "Hand-over (bear chosen): MainScreen -> LoadingScene -> Customization",
            "LoadingScreen: loading Customization",
            "Loading scene Customization",
            "Hand-over (level rm_MediumMode): Customization -> RaceScene",
            "GameController: race started",
            "GameController: finish staged",
            "GameController: finish line crossed",
            "GameController: game ended",
            "Hand-over (race over): RaceScene -> LoadingScene -> RaceEndScene",
            "LoadingScreen: loading RaceEndScene",
            "RaceEndScene: trophy tovarine_medium",
            "Hand-over (home button): RaceEndScene -> MainScreen",
            "Loading scene MainScreen",
        };
        AssertInOrder(host.Log, expected);
    }

    [Fact]
    public void TheRaceButtonGoesThroughTheLoadingSceneAndHomeFromCustomizationToo()
    {
        using HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(2);
        FlowTest.Tap(host, "HomeButton");
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 2f);
        SceneManager.LoadScene(SceneNames.Customization);
        host.Step(2);
        FlowTest.Tap(host, "RaceButton");
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 2f);
        AssertInOrder(host.Log, new[]
        {
            "Hand-over (main-menu button): Customization -> LoadingScene -> MainScreen",
            "Hand-over (race button): Customization -> LoadingScene -> RaceScene",
            "LoadingScreen: loading RaceScene",
            "Loading scene RaceScene",
        });
    }

    private static void AssertInOrder(LogCapture log, string[] expected)
    {
        IReadOnlyList<LogLine> lines = log.Lines;
        int at = 0;
        foreach (string e in expected)
        {
            while (at < lines.Count && !lines[at].Message.Contains(e, StringComparison.Ordinal)) at++;
            Assert.True(at < lines.Count, $"'{e}' missing or out of order in the log:\n{string.Join("\n", lines.Select(l => l.Message))}");
            at++;
        }
    }
}
