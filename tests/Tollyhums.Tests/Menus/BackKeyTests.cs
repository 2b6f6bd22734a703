/*
 * Drives the real screens on a headless host with simulated keys and pointer, and judges them by
 * the active scene, the panel state and whether a quit was requested. Most main-screen tests begin
 * with MainScreenWithPanel, which returns a host whose quit confirmation is already open. The hold
 * tests then press, wait a measured time and look at the button's progress or the quit request.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Menus.MainScreen;
using Tollyhums.Race;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Tests.Menus;

/// <summary>The back key (Escape) on the real screens: a race pauses, the other screens go back one, and the main screen
/// quits only after its quit button was held for two seconds.</summary>
public sealed class BackKeyTests : IDisposable
{
    public BackKeyTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    private static HeadlessHost Enter(string scene) => FlowTest.Enter(scene);

    [Theory]
    [InlineData(SceneNames.RaceScene)]
    [InlineData(SceneNames.EndlessDrive)]
    public void InARaceTheBackKeyOpensThePausePanelAndPressedAgainResumes(string scene)
    {
        using HeadlessHost host = Enter(scene);
        GameController gc = SceneObject.FindObjectOfType<GameController>()!;
        host.RunSeconds(1f);
        host.PressKey(Key.Escape);
        Assert.True(gc.pausePanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The host keeps stepping while the time scale is 0, so a wrong scene change or quit has a
        // second to show.
        host.RunSeconds(1f);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.False(host.Runtime.QuitRequested);

        host.PressKey(Key.Escape);
        Assert.False(gc.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Each row is the screen entered and the screen the key must lead to.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Customization, SceneNames.MainScreen)]
    [InlineData(SceneNames.RaceEndScene, SceneNames.Customization)]
    public void OnTheOtherScreensTheBackKeyGoesBackOneScreen(string scene, string back)
    {
        using HeadlessHost host = Enter(scene);
        host.RunSeconds(0.5f);
        host.PressKey(Key.Escape);
        FlowTest.RunUntilScene(host, back, 3f);
        Assert.False(host.Runtime.QuitRequested);
    }

    /// <summary>
    /// Checks that the panel is closed before the key and open after it, so the key is what opened
    /// it. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost MainScreenWithPanel(out QuitConfirmation confirm)
    {
        HeadlessHost host = Enter(SceneNames.MainScreen);
        confirm = SceneObject.FindObjectOfType<QuitConfirmation>()!;
        Assert.False(confirm.IsOpen);
        host.PressKey(Key.Escape);
        Assert.True(confirm.IsOpen);
        Assert.True(host.Log.Contains("Quit confirmation: shown"));
        return host;
    }

    /// <summary>
    /// Looks the button up at each read; the tests keep the point in a local, so press, slide and
    /// release share one position.
    /// </summary>
    private static Vector2 QuitButton => FlowTest.ScreenCentre(SceneObject.Find(QuitPanelLayout.QuitButtonName)!);

    [Fact]
    public void OnTheMainScreenTheBackKeyOpensTheConfirmationAndTheBackKeyOrTheBigButtonClosesIt()
    {
        using HeadlessHost host = MainScreenWithPanel(out QuitConfirmation confirm);
        host.PressKey(Key.Escape);
        Assert.False(confirm.IsOpen);
        // Opens the panel again, so that the stay button has something to close.
        host.PressKey(Key.Escape);
        FlowTest.Tap(host, QuitPanelLayout.StayButtonName);
        Assert.False(confirm.IsOpen);
        // Mashing the back key only opens and closes the panel.
        for (int i = 0; i < 9; i++) host.PressKey(Key.Escape);
        // Nine presses from a closed panel leave it open. Three seconds is longer than the hold
        // needs, yet without a held button nothing may quit.
        host.RunSeconds(3f);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Equal(SceneNames.MainScreen, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void TheOpenPanelKeepsTouchesOffTheCarousel()
    {
        using HeadlessHost host = MainScreenWithPanel(out _);
        host.RunSeconds(2f);
        // Compared with the count after the click, so hand-overs logged earlier do not matter.
        int handOvers = host.Log.Count("Hand-over");
        // The cell lies under the open panel; were the touch to reach it, the bear would be chosen
        // and the screen left.
        host.Click(FlowTest.ScreenCentre(SceneObject.Find("Cell_zolbin")!));
        host.RunSeconds(2f);
        Assert.Equal(SceneNames.MainScreen, SceneManager.ActiveSceneName);
        Assert.Equal(handOvers, host.Log.Count("Hand-over"));
    }

    [Theory]
    [InlineData(0.5f)] // a tap
    [InlineData(1.8f)] // nearly, but let go
    public void LettingGoOfTheQuitButtonBeforeTwoSecondsDoesNotQuitAndTheNextHoldStartsAgain(float seconds)
    {
        using HeadlessHost host = MainScreenWithPanel(out QuitConfirmation confirm);
        HoldButton quit = confirm.quitButton!;
        Vector2 at = QuitButton;
        host.PointerMove(at);
        host.PointerDown(at);
        host.RunSeconds(seconds);
        // Progress is the held share of two seconds: 0.5 s gives 0.25 and 1.8 s gives 0.9, with
        // 0.05 allowed either way.
        Assert.InRange(quit.Progress, seconds / 2f - 0.05f, seconds / 2f + 0.05f);
        host.PointerUp(at);
        host.Step(2);
        Assert.Equal(0f, quit.Progress);
        Assert.Equal(0f, quit.fill!.FillAmount);
        host.PointerDown(at);
        // Too short by itself, but with the first hold added it would reach 2 s (0.5 + 1.5) or 3.3
        // s (1.8 + 1.5). No quit therefore proves that the count began again from zero.
        host.RunSeconds(1.5f);
        host.PointerUp(at);
        host.Step(2);
        Assert.False(host.Runtime.QuitRequested);
        Assert.True(confirm.IsOpen);
    }

    [Fact]
    public void SlidingOffTheQuitButtonStopsTheHold()
    {
        using HeadlessHost host = MainScreenWithPanel(out QuitConfirmation confirm);
        Vector2 at = QuitButton;
        host.PointerMove(at);
        host.PointerDown(at);
        host.RunSeconds(1f);
        // The pointer stays down but leaves the button. One second before and two after would be
        // enough for a quit if the hold went on, and progress must drop to 0, not rest at 0.5.
        host.PointerMove(at + new Vector2(0, 400));
        host.RunSeconds(2f);
        Assert.Equal(0f, confirm.quitButton!.Progress);
        Assert.False(host.Runtime.QuitRequested);
    }

    [Fact]
    public void HoldingTheQuitButtonForTwoSecondsQuitsEvenWithTheGameTimeStopped()
    {
        using HeadlessHost host = MainScreenWithPanel(out QuitConfirmation confirm);
        // With game time stopped, the hold can only fill if it is counted in unscaled time.
        Time.TimeScale = 0f;
        Vector2 at = QuitButton;
        host.PointerMove(at);
        host.PointerDown(at);
        // The two waits close in on the limit: no quit at 1.9 s, a quit by 2.1 s.
        host.RunSeconds(1.9f);
        Assert.False(host.Runtime.QuitRequested);
        host.RunSeconds(0.2f);
        Assert.True(host.Runtime.QuitRequested);
        Assert.True(host.Log.Contains("Quit confirmation: held; quitting"));
        // The time scale is static, so it is put back by hand.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void HoldingEnterQuitsOnlyWhileThePanelIsOpen()
    {
        using HeadlessHost host = Enter(SceneNames.MainScreen);
        host.KeyDown(Key.Enter);
        // Longer than the two seconds that quit when the panel is open, so the closed panel alone
        // must prevent it.
        host.RunSeconds(3f);
        // Released before the panel opens, so the second hold begins with a new key press.
        host.KeyUp(Key.Enter);
        host.Step();
        Assert.False(host.Runtime.QuitRequested);

        host.PressKey(Key.Escape);
        host.KeyDown(Key.Enter);
        host.RunSeconds(2.1f);
        Assert.True(host.Runtime.QuitRequested);
    }
}
