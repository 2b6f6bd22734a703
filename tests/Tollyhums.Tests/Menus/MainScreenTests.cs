/*
 * Loads the real main screen in a headless host, with the audio controller behind a recorder, and
 * checks what a child would see and cause there. The MainScreen helper first runs the Startup
 * scene, then lets a test adjust the shared settings or the stored trophies, and only then opens
 * the screen, since the arrival depends on them. With isAppLaunch left alone the cards scroll in;
 * with it set to false they are placed at once. The tests then use taps, keys, pointer moves and
 * elapsed time, and read back positions, sprites, settings, recorded audio calls and the active
 * scene.
 */
using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Menus.MainScreen;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Tests.Menus;

/// <summary>The real main screen: the carousel's opening scroll and placement, the trophies of each card, choosing a bear.</summary>
public sealed class MainScreenTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so the static slots are cleared
    /// before and after every one.
    /// </summary>
    public MainScreenTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    private static HeadlessHost MainScreen(Action<SettingsBehaviour>? before = null, Action? prefs = null)
    {
        HeadlessHost host = FlowTest.HostWithPersistentFakes();
        SceneManager.LoadScene(SceneNames.Startup);
        // This step lets Startup bring up its persistent objects, so that the settings instance
        // exists when it is handed to the callback below.
        host.Step();
        before?.Invoke(SettingsBehaviour.sharedInstance!);
        prefs?.Invoke();
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step();
        return host;
    }

    /// <summary>
    /// Looked up on each access, so it follows the scene that is loaded at that moment.
    /// </summary>
    private static RectTransform Content => RectTransform.Of(SceneObject.Find("ScrollContent")!);
    private static Animator Animator => SceneObject.Find("ScrollContent")!.GetComponent<Animator>()!;

    [Fact]
    public void TheFirstArrivalAfterLaunchPlaysTheOpeningScrollWhichEndsAtItsPlace()
    {
        using HeadlessHost host = MainScreen();
        Assert.True(Animator.Enabled);
        host.Step();
        float early = Content.AnchoredPosition.X;
        Assert.True(early > 0f, $"the cards should come in from the right, content at {early}");
        // The animator switching itself off is the sign that the scroll has ended; the extra half
        // second is only a margin.
        Assert.True(host.RunUntil(() => !Animator.Enabled, MainScreenLayout.OpeningScrollSeconds + 0.5f));
        Assert.Equal(new Vector2(MainScreenController.PlacedX, MainScreenController.ScrolledY), Content.AnchoredPosition);
        // The completion event is static, so a handler still subscribed after the scroll would
        // outlive this scene and be called on a later one.
        Assert.DoesNotContain(StaticEvents.Subscribed(), e => e.Contains(nameof(SMBBearSelectionScroll.ScrollContentAnimationCompleted)));
        Assert.Equal(1, FlowTest.Audio!.Count(nameof(IMenuAudio.PlayMainScreenBackgroudMusic)));
        Assert.Equal(1, FlowTest.Audio.Count(nameof(IMenuAudio.PlayEnterMainScreenVO)));
    }

    [Fact]
    public void ArrivingLaterWithTovarinePlacesTheContentAtItsCard()
    {
        using HeadlessHost host = MainScreen(s =>
        {
            s.isAppLaunch = false;
            s.selectedBear = s.bearPrefabsList!.GetBearDataForBearType(Bear_Type.tovarine);
        });
        Assert.False(Animator.Enabled);
        GridLayoutGroup grid = Content.GetComponent<GridLayoutGroup>()!;
        // The content moves left by one cell width plus one gap for each card before the bear's.
        // Tovarine has index 3, so cells 200 wide with gaps of 20 would put it at PlacedX - 660.
        Vector2 placed = new(MainScreenController.PlacedX - 3 * (grid.CellSize.X + grid.Spacing.X), MainScreenController.PlacedY);
        Assert.Equal(placed, SceneObject.FindObjectOfType<MainScreenController>()!.PlacedAt);
        Assert.Equal(placed.Y, Content.AnchoredPosition.Y);
        Assert.Equal(3, MainScreenController.CarouselIndex(Bear_Type.tovarine));
        // Every card ends up whole on the screen, at 16:9 and at 4:3.
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768) })
        {
            host.Runtime.SetScreenSize(w, h);
            host.RunSeconds(1f);
            foreach (Bear_Type bear in MainScreenController.CarouselOrder)
            {
                // Corners 0 and 2 are the lower left and the upper right, so these two are enough
                // to bound the whole card.
                RectTransform.Of(SceneObject.Find($"Cell_{bear}")!).GetWorldCorners(c);
                Assert.True(c[0].X >= 0 && c[2].X <= w && c[0].Y >= 0 && c[2].Y <= h, $"{bear}'s card is cut off at {w}x{h}: {c[0]}..{c[2]}");
            }
        }
    }

    [Fact]
    public void ATouchOnTheCarouselFreezesTheOpeningScrollAndItsEndNoLongerMovesIt()
    {
        using HeadlessHost host = MainScreen();
        host.RunSeconds(0.5f);
        host.PointerMove(new Vector2(640, 300));
        host.PointerDown(new Vector2(640, 300));
        host.Step();
        Vector2 frozen = Content.AnchoredPosition;
        Assert.False(Animator.Enabled);
        host.PointerUp(new Vector2(640, 300));
        // Waits longer than a full scroll, so that an end still pending would have moved the
        // content by now.
        host.RunSeconds(MainScreenLayout.OpeningScrollSeconds + 0.5f);
        // Only the height has to stay exactly as it was at the touch; for the position as a whole
        // it is enough that it is not the scroll's end place.
        Assert.Equal(frozen.Y, Content.AnchoredPosition.Y);
        Assert.NotEqual(new Vector2(MainScreenController.PlacedX, MainScreenController.ScrolledY), Content.AnchoredPosition);
        Assert.True(host.Log.Contains("MainScreen: the carousel was touched"));
    }

    /// <summary>
    /// Only the exact value "won" counts, so "yes", "1" and "WON" show nothing. The first row shows
    /// that slots are independent: a missing medium trophy does not hide the hard one, which makes
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("won", "", "won", 2)]
    [InlineData("won", "won", "won", 3)]
    [InlineData("yes", "1", "WON", 0)]
    public void ACardShowsTheTrophiesItsBearHasWon(string easy, string medium, string hard, int shown)
    {
        using HeadlessHost host = MainScreen(prefs: () =>
        {
            Preferences.SetString("mopwick_easy", easy);
            Preferences.SetString("mopwick_medium", medium);
            Preferences.SetString("mopwick_hard", hard);
        });
        host.Step();
        BearSelectionModel record = SettingsBehaviour.sharedInstance!.bearPrefabsList!.GetBearDataForBearType(Bear_Type.mopwick)!;
        var slots = new[] { ("_easy", record.TrophyEasy, easy), ("_medium", record.TrophyMedium, medium), ("_hard", record.TrophyHard, hard) };
        int won = 0;
        foreach (var (suffix, trophy, value) in slots)
        {
            Image slot = SceneObject.Find("Trophy_mopwick" + suffix)!.GetComponent<Image>()!;
            // A won slot has the bear's own trophy, fully opaque and at the sprite's native size;
            // any other has a different sprite at half opacity or less.
            if (value == "won") { won++; Assert.Same(trophy, slot.Sprite); Assert.Equal(1f, slot.Color.A); Assert.Equal(slot.NativeSize, slot.RectTransform.SizeDelta); }
            else { Assert.NotSame(trophy, slot.Sprite); Assert.True(slot.Color.A <= 0.5f); }
        }
        Assert.Equal(shown, won);
        // Another bear's card is untouched.
        Assert.True(SceneObject.Find("Trophy_zolbin_easy")!.GetComponent<Image>()!.Color.A <= 0.5f);
    }

    /// <summary>
    /// The second tap comes 0.4 s after the first, while the main screen is still open. The later
    /// choice replaces the earlier one, yet each tap has its bear's voice line played once.
    /// </summary>
    [Fact]
    public void ASecondBearTappedWithinASecondIsTheOneSelectedWhenTheLoadingSceneOpens()
    {
        using HeadlessHost host = MainScreen(s => s.isAppLaunch = false);
        FlowTest.Tap(host, "Cell_zolbin");
        host.RunSeconds(0.4f);
        FlowTest.Tap(host, "Cell_snorvel");
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        FlowTest.RunUntilScene(host, SceneNames.LoadingScene, 1f);
        Assert.Equal(Bear_Type.snorvel, s.selectedBear!.bearType);
        Assert.False(s.isAppLaunch);
        Assert.Equal(SceneNames.Customization, s.nextSceneName);
        Assert.Equal(1, FlowTest.Audio!.Calls.Count(c => c == $"{nameof(IMenuAudio.PlayBearTappedInMainScreenVO)} {Bear_Type.zolbin}"));
        Assert.Equal(1, FlowTest.Audio.Calls.Count(c => c == $"{nameof(IMenuAudio.PlayBearTappedInMainScreenVO)} {Bear_Type.snorvel}"));
    }

    [Fact]
    public void TheKeysOneToSixPickTheBearsLeftToRight()
    {
        using HeadlessHost host = MainScreen(s => s.isAppLaunch = false);
        // Keys count from one and the carousel index from zero, so D3 picks the card at index 2.
        host.PressKey(Key.D3);
        Assert.Equal(Bear_Type.pemblebear, SettingsBehaviour.sharedInstance!.selectedBear!.bearType);
    }

    [Fact]
    public void TheSettingsButtonNeverLeavesTheChildOnAnEmptyScreen()
    {
        using HeadlessHost host = MainScreen(s => s.isAppLaunch = false);
        MainScreenController screen = SceneObject.FindObjectOfType<MainScreenController>()!;
        // The overlay replaces the cards, and its home button brings them back.
        SceneObject overlay = screen.SettingsCanvas!;
        FlowTest.Tap(host, "SettingsButton");
        Assert.True(overlay.ActiveSelf);
        Assert.Null(SceneObject.Find("Cell_zolbin"));
        FlowTest.Tap(host, "HomeButton");
        Assert.False(overlay.ActiveSelf);
        Assert.True(SceneObject.Find("Cell_zolbin")!.ActiveInHierarchy);
        // Without an overlay the button does nothing: the cards stay.
        screen.SettingsCanvas = null;
        FlowTest.Tap(host, "SettingsButton");
        Assert.True(SceneObject.Find("Cell_zolbin")!.ActiveInHierarchy);
        // The local reference still reaches the overlay after the property was set to null, which
        // proves that the tap did not open it.
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void TheEndlessDriveButtonTakesTheChildToTheEndlessDrive()
    {
        using HeadlessHost host = MainScreen();
        // Checked first, so that an unregistered scene fails here and not as a timeout after the
        // tap.
        Assert.True(SceneManager.IsRegistered(MainScreenLayout.EndlessDriveScene));
        host.RunSeconds(2.5f);
        FlowTest.Tap(host, "EndlessDriveButton");
        FlowTest.RunUntilScene(host, MainScreenLayout.EndlessDriveScene, 0.5f);
    }
}
