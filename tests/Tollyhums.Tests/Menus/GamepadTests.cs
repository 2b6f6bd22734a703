using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.MainScreen;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Tests.Menus;

/// <summary>A gamepad on the real screens: Start and B pause the race, the ring moves through the menus' buttons, A
/// presses them (and holds the quit button), B goes back.</summary>
public sealed class GamepadTests : IDisposable
{
    public GamepadTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    private static HeadlessHost Enter(string scene) => FlowTest.Enter(scene, launch: false, seconds: 1.5f);

    [Theory]
    [InlineData(GamepadButton.Start)]
    [InlineData(GamepadButton.B)]
    public void StartOrBPausesTheRaceAndResumesIt(GamepadButton button)
    {
        using HeadlessHost host = Enter(SceneNames.RaceScene);
        GameController gc = SceneObject.FindObjectOfType<GameController>()!;
        host.PressButton(button);
        Assert.True(gc.pausePanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        host.PressButton(button);
        Assert.False(gc.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void InThePausePanelTheRingStaysOnItsButtonsAndAPressesTheOneRinged()
    {
        using HeadlessHost host = Enter(SceneNames.RaceScene);
        GameController gc = SceneObject.FindObjectOfType<GameController>()!;
        host.PressButton(GamepadButton.Start);
        GamepadMenuFocus focus = gc.pausePanel!.GetComponent<GamepadMenuFocus>()!;
        // In the race itself no ring is looking for buttons: A jumps there.
        Assert.Null(SceneObject.FindObjectsOfType<GamepadMenuFocus>().FirstOrDefault(f => f != focus && f.IsActiveAndEnabled));
        host.PressButton(GamepadButton.A);
        Assert.Equal("ResumeButton", focus.Focused?.Name); // the first press shows the ring on the middle button
        Assert.True(gc.pausePanel.ActiveSelf);
        // Up and left lead only to the panel's own buttons, never to the HUD under the dim.
        foreach (GamepadButton b in new[] { GamepadButton.Up, GamepadButton.Up, GamepadButton.Left, GamepadButton.Left })
        {
            host.PressButton(b);
            Assert.True(focus.Focused!.SceneObject.Parent!.Name == "Board", $"the ring left the board for {focus.Focused.Name}");
        }
        Assert.Equal("HomeButton", focus.Focused!.Name);
        Assert.NotNull(SceneObject.Find("PausePanel/Board/HomeButton/" + GamepadMenuFocus.RingName));
        host.PressButton(GamepadButton.Right);
        Assert.Equal("ResumeButton", focus.Focused!.Name);
        host.PressButton(GamepadButton.A);
        Assert.False(gc.pausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void OnTheMainScreenTheStickWalksTheCardsAndAChoosesTheBear()
    {
        using HeadlessHost host = Enter(SceneNames.MainScreen);
        GamepadMenuFocus focus = SceneObject.FindObjectOfType<GamepadMenuFocus>()!;
        Assert.Null(focus.Focused);
        Assert.Null(SceneObject.Find("ForegroundCanvas/" + GamepadMenuFocus.RingName));
        host.PressButton(GamepadButton.Left);
        // The first press rings the card nearest the middle; each press left then rings the card before it.
        string[] cards = Array.ConvertAll(MainScreenController.CarouselOrder, b => $"Cell_{b}");
        int at = Array.IndexOf(cards, focus.Focused?.Name);
        Assert.InRange(at, 2, 3);
        while (at > 0)
        {
            host.PressButton(GamepadButton.Left);
            Assert.Equal(cards[--at], focus.Focused!.Name);
        }
        host.PressButton(GamepadButton.Right);
        host.PressButton(GamepadButton.Right);
        Assert.Equal($"Cell_{MainScreenController.CarouselOrder[2]}", focus.Focused!.Name);
        host.PressButton(GamepadButton.A);
        Assert.True(host.Log.Contains($"MainScreen: chose {MainScreenController.CarouselOrder[2]}"));
        FlowTest.RunUntilScene(host, SceneNames.Customization, 5f);
        Assert.Equal(MainScreenController.CarouselOrder[2], SettingsBehaviour.sharedInstance!.selectedBear!.bearType);
    }

    [Fact]
    public void OnTheMainScreenBAsksToQuitAndOnlyAHeldOnTheQuitButtonForTwoSecondsQuits()
    {
        using HeadlessHost host = Enter(SceneNames.MainScreen);
        QuitConfirmation confirm = SceneObject.FindObjectOfType<QuitConfirmation>()!;
        GamepadMenuFocus focus = SceneObject.FindObjectOfType<GamepadMenuFocus>()!;
        host.PressButton(GamepadButton.B);
        Assert.True(confirm.IsOpen);
        host.PressButton(GamepadButton.Right);
        // The cards under the dim are out of reach: the ring is on the panel's buttons only.
        host.PressButton(GamepadButton.Right);
        Assert.Equal(QuitPanelLayout.QuitButtonName, focus.Focused?.Name);
        host.PressButton(GamepadButton.A);
        host.Step(5);
        Assert.False(host.Runtime.QuitRequested);
        host.ButtonDown(GamepadButton.A);
        host.RunSeconds(1.5f);
        host.PressButton(GamepadButton.Left); // the ring moves on: the hold stops, and starts again from nothing
        Assert.Equal(0f, confirm.quitButton!.Progress);
        host.PressButton(GamepadButton.Right);
        host.RunSeconds(1.5f);
        Assert.False(host.Runtime.QuitRequested);
        host.RunSeconds(0.6f);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void OnTheDressingScreenTheRingReachesTheShelfAndBGoesHome()
    {
        using HeadlessHost host = Enter(SceneNames.Customization);
        GamepadMenuFocus focus = SceneObject.FindObjectOfType<GamepadMenuFocus>()!;
        host.PressButton(GamepadButton.Right);
        for (int i = 0; i < 6; i++) host.PressButton(GamepadButton.Right);
        Assert.True(focus.Focused!.Name.EndsWith("Tab", StringComparison.Ordinal), $"rightmost is {focus.Focused.Name}");
        host.PressButton(GamepadButton.Left);
        Assert.NotNull(focus.Focused!.GetComponent<Tollyhums.Customization.ScrollViewItem>());
        host.PressButton(GamepadButton.B);
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 3f);
    }

    [Fact]
    public void TheShoulderButtonsPageThroughTheShelfAndTheRingStaysOnItsCells()
    {
        using HeadlessHost host = Enter(SceneNames.Customization);
        GamepadMenuFocus focus = SceneObject.FindObjectOfType<GamepadMenuFocus>()!;
        ScrollRect shelf = SceneObject.Find("CustomizationCanvas/ItemShelf/Viewport")!.GetComponent<ScrollRect>()!;
        // Onto the shelf: from the middle, left until a cell is ringed.
        host.PressButton(GamepadButton.Right);
        for (int i = 0; i < 4 && focus.Focused?.GetComponent<Tollyhums.Customization.ScrollViewItem>() == null; i++) host.PressButton(GamepadButton.Left);
        Assert.NotNull(focus.Focused!.GetComponent<Tollyhums.Customization.ScrollViewItem>());
        Assert.Equal(0f, shelf.HorizontalNormalizedPosition, 3);
        int firstId = focus.Focused.GetComponent<Tollyhums.Customization.ScrollViewItem>()!.Id;

        host.PressButton(GamepadButton.RightShoulder);
        host.Step(2);
        Assert.True(shelf.HorizontalNormalizedPosition > 0.05f, $"the shelf stayed at {shelf.HorizontalNormalizedPosition}");
        Tollyhums.Customization.ScrollViewItem? cell = focus.Focused?.GetComponent<Tollyhums.Customization.ScrollViewItem>();
        Assert.True(cell != null, string.Join("\n", host.Log.Lines.Where(l => l.Message.Contains("Gamepad")).Select(l => l.Message)));
        Assert.NotEqual(firstId, cell!.Id);
        // A on the ringed cell puts its item on, as a tap does: the cell glows as the chosen one.
        Assert.False(cell.glow is { ActiveSelf: true });
        host.PressButton(GamepadButton.A);
        host.Step(2);
        Assert.True(cell.glow is { ActiveSelf: true }, "the ringed cell's item was not chosen");

        host.PressButton(GamepadButton.LeftShoulder);
        host.Step(2);
        Assert.Equal(0f, shelf.HorizontalNormalizedPosition, 3);
        Assert.NotNull(focus.Focused?.GetComponent<Tollyhums.Customization.ScrollViewItem>());
    }
}
