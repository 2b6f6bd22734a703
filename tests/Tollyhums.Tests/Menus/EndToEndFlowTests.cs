/*
 * Plays the game headlessly from its first scene to a trophy and on into a harder race, then
 * checks shorter trips between the dressing screen, the main screen and the race. Taps or the
 * game's own progress start the scene changes, and FlowTest.RunUntilScene advances time until the
 * wanted scene is active or a limit fails the test. In between, assertions read the shared
 * SettingsBehaviour, the Preferences and the scenes' controllers. Both tests end in AssertInOrder,
 * which reads the captured log as the record of the route. Static service slots outlive a test, so
 * they are cleared around each one.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Menus.RaceEnd;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes;

namespace Tollyhums.Tests.Menus;

public sealed class EndToEndFlowTests : IDisposable
{
    public EndToEndFlowTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    private static void SortEverything(HeadlessHost host) => Tollyhums.Tests.Hardening.PlayThrough.SortEverything(host);

    [Fact]
    public void AWholePlayThroughToTheTrophyOnTheBearsCardAndAHarderRaceWithTheSameDressing()
    {
        using HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        SceneManager.LoadScene(GameScenes.FirstScene);
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 8f); // the splash greets, so it lasts 6 s
        host.RunSeconds(2.5f);
        Assert.True(host.Log.Contains("MainScreen: opening scroll"));

        FlowTest.Tap(host, "Cell_tovarine");
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        Assert.Equal(Bear_Type.tovarine, s.selectedBear!.bearType);
        FlowTest.RunUntilScene(host, SceneNames.Customization, 3f);
        // The flag must be down by now, because the return to the main screen later in this test
        // expects a placed carousel instead of the opening scroll.
        Assert.False(s.isAppLaunch);

        FlowTest.Tap(host, "RaceButton");
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 3f);
        host.Step(2);
        GameController gc = SceneObject.FindObjectOfType<GameController>()!;
        Assert.Equal(s.selectedBear.raceDistanceX, gc.raceDistanceX);
        // The cars drive the course on their own; the finish and the 10 s wait follow.
        FlowTest.RunUntilScene(host, SceneNames.RaceEndScene, 100f);
        host.Step(2);
        GameEndController end = SceneObject.FindObjectOfType<GameEndController>()!;
        // With nothing collected, the sorting below would have nothing to prove.
        Assert.True(end.totalObjectsCount > 1, "the race collected nothing to sort");
        // Reading the trophy before sorting shows that the "won" found afterwards was earned by
        // the sorting, not left from earlier.
        Assert.Equal("", Preferences.GetString("tovarine_easy"));
        SortEverything(host);
        Assert.True(end.IsFinishing, $"{end.collectedObjectsCount} of {end.totalObjectsCount} sorted");
        host.Step();
        Assert.Equal("won", Preferences.GetString("tovarine_easy"));

        FlowTest.RunUntilScene(host, SceneNames.MainScreen, GameEndController.SecondsBeforeMainScreen + 1f);
        host.Step(2);
        Engine.UI.Image slot = SceneObject.Find("Trophy_tovarine_easy")!.GetComponent<Engine.UI.Image>()!;
        Assert.Same(s.selectedBear.TrophyEasy, slot.Sprite);
        // Back from the race end the carousel is placed, not scrolled in again.
        Assert.Single(host.Log.Lines, l => l.Message.Contains("MainScreen: opening scroll", StringComparison.Ordinal));

        // Again, dressed this time, and from the race end a harder race at once.
        FlowTest.Tap(host, "Cell_tovarine");
        FlowTest.RunUntilScene(host, SceneNames.Customization, 3f);
        // The child picks a hat on the screen; the race button hands the choice to the app state.
        host.Step(2);
        Tollyhums.Customization.CustomizationController screen = SceneObject.FindObjectOfType<Tollyhums.Customization.CustomizationController>()!;
        // The second headwear item is followed by reference: from the screen's choice, through
        // HeadwearData after the race button, to the harder race.
        ItemDataModel hat = Tollyhums.Customization.CustomizationModel.sharedInstance!.GetScrollItemsForType(Item_Type.headwear)[1];
        screen.SelectedScrollItem(hat.Item_Id, Item_Type.headwear);
        Assert.Same(hat, screen.CurrentChoice(Item_Type.headwear));
        FlowTest.Tap(host, "RaceButton");
        host.Step(2);
        Assert.Same(hat, s.HeadwearData);
        // The limit is longer than the 100 s of the first race because this wait starts on the
        // dressing screen and includes the loading scene.
        FlowTest.RunUntilScene(host, SceneNames.RaceEndScene, 110f);
        host.Step(2);
        FlowTest.Tap(host, "LevelHard");
        // The level button goes straight to the race without the loading scene, so half a second
        // is enough.
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 0.5f);
        Assert.Equal(SettingsBehaviour.RaceMode.rm_HardMode, s.SelectedRaceMode);
        Assert.Equal(Bear_Type.tovarine, s.selectedBear!.bearType);
        Assert.Same(hat, s.HeadwearData);
        host.Step(3);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);

        // These are fragments of messages, and other lines may stand between them. "MainScreen:
        // chose tovarine" is listed twice because the bear is chosen once for each race started
        // from the main screen.
        string[] expected =
        {
            "Loading scene Startup",
            "Hand-over (splash over): QMZSplashScreen -> MainScreen",
            "MainScreen: opening scroll",
            "MainScreen: chose tovarine",
            "Clearing Customization",
            "Hand-over (bear chosen): MainScreen -> LoadingScene -> Customization",
            "Hand-over (race button): Customization -> LoadingScene -> RaceScene",
            "GameController: game ended",
            "Hand-over (race over): RaceScene -> LoadingScene -> RaceEndScene",
            "RaceEndScene: everything is in place",
            "RaceEndScene: trophy tovarine_easy",
            "Hand-over (everything sorted): RaceEndScene -> MainScreen",
            "MainScreen: chose tovarine",
            "Hand-over (level rm_HardMode): RaceEndScene -> RaceScene",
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

    /// <summary>
    /// Searches with one cursor that only moves forward, so each entry must appear after the line
    /// that matched the one before. With A and B expected, a log of A, x, B passes with the cursor
    /// ending at 3, while B, A fails: A matches at index 1 and nothing is left for B.
    /// </summary>
    private static void AssertInOrder(LogCapture log, string[] expected)
    {
        IReadOnlyList<LogLine> lines = log.Lines;
        int at = 0;
        foreach (string e in expected)
        {
            while (at < lines.Count && !lines[at].Message.Contains(e, StringComparison.Ordinal)) at++;
            Assert.True(at < lines.Count, $"'{e}' missing or out of order in the log:\n{string.Join("\n", lines.Select(l => l.Message))}");
            // Stepping past the match keeps one log line from satisfying two entries.
            at++;
        }
    }
}
