/*
 * Tests the race start, the super-jump bar and the pause panel in the scene that HudFixture
 * builds, with a fake runner in the villain's place. Each test makes a host, calls
 * HudFixture.Enter and then works through taps, key presses and simulated time. The host must come
 * first, because it registers the scene and decides whether an audio controller exists. Pausing
 * shows in Time.TimeScale, which is 0 while the panel is open and 1 after leaving it. DrawOrder
 * replaces the graphics backend in one test, to record when textures are uploaded and drawn.
 */
using System.Numerics;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Race;
using Tollyhums.Tests.Audio;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.Hud;

public sealed class PauseAndStartTests : IDisposable
{
    public PauseAndStartTests() => FlowTest.ClearSlots();

    public void Dispose()
    {
        FlowTest.ClearSlots();
    }

    private static Vector2 Centre(string path)
    {
        SceneObject o = SceneObject.Find(path) ?? throw new InvalidOperationException($"{path} is not on screen");
        Span<Vector3> c = stackalloc Vector3[4];
        RectTransform.Of(o).GetWorldCorners(c);
        // Opposite corners are averaged, which gives the middle of the rectangle wherever its
        // pivot lies.
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    private static void Tap(HeadlessHost host, string path)
    {
        host.Click(Centre(path));
        // One more frame runs after the click, so callers look at the state that follows it.
        host.Step();
    }

    [Fact]
    public void TheRaceStartsHalfASecondInSendsTheVillainOffAndTakesItAwayTwentySecondsLater()
    {
        using HeadlessHost host = HudFixture.Host(audio: true);
        // Enter loads the scene twice and calls this in between: the audio controller from the
        // first load already exists, and the second load is the one that has to pause the music.
        HudFixture f = HudFixture.Enter(host, beforeLoad: () =>
        {
            // The menu music the audio controller started, playing when the race scene opens.
            AudioSource music = RecordingAudio.Current!.Controller.backgroundMusic!;
            music.UnPause();
            Assert.True(music.IsPlaying);
        });
        Assert.True(RecordingAudio.Current!.Controller.backgroundMusic!.IsPaused);
        Assert.Equal(GameController.GameState.CountDown, f.gc.currentGameState);
        Assert.Equal("Ready?", f.hud.StartBanner.label!.Value);

        host.RunUntil(() => f.gc.currentGameState == GameController.GameState.Race, 2f);
        // The runner notes the time since the scene loaded. The start is due at 0.5 s and can only
        // fall on a frame, so it may come up to one frame late, plus a little for rounding.
        Assert.InRange(f.runner.startedAt!.Value, 0.5f, 0.5f + host.FrameTime + 1e-3f);
        Assert.Equal("GO!", f.hud.StartBanner.label!.Value);
        Assert.Equal(1, host.Log.Count("RaceStartScript: race started"));

        host.RunUntil(() => f.runner.stoppedAt != null, 25f);
        // Twenty seconds after the start at 0.5 s, with the same allowance of one frame.
        Assert.InRange(f.runner.stoppedAt!.Value, 20.5f, 20.5f + host.FrameTime + 1e-3f);
        Assert.False(f.runner.SceneObject.ActiveSelf);
        Assert.False(f.hud.StartBanner.SceneObject.ActiveSelf);
        // Still one entry after the whole run, so the start routine has not fired a second time.
        Assert.Equal(1, host.Log.Count("RaceStartScript: race started"));
    }

    [Fact]
    public void TappingTheSuperJumpBarReachesWhatTheRaceSceneWiredToIt()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host, superJumps: 3);
        int taps = 0;
        f.hud.SuperJumpButton.OnClick.AddListener(() => taps++);
        Tap(host, "HUDCanvas/SuperJumpBar/SuperJumpIcon");
        Tap(host, "HUDCanvas/SuperJumpBar/SuperJumpSlider");
        // A tap outside the bar: it must not reach the listener, so three taps count as two.
        Tap(host, "HUDCanvas/RevMeter");
        Assert.Equal(2, taps);
        // Enter was given no car template here, so the scene has no player car and the taps leave
        // the displayed count at 3.
        Assert.Equal(3, f.hud.Hud.superJumpCount!.Value);
    }

    [Fact]
    public void TappingTheActiveBarSpendsASuperJumpOfThePlayersCar()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host, superJumps: 3, carTemplate: VehicleTemplates.PlayerTemplatePath("jibbetbear"));
        KZVehicleController car = f.gc.playerController!;
        // Too early: the bar is still asleep, nothing is spent.
        host.RunSeconds(2f);
        Tap(host, "HUDCanvas/SuperJumpBar");
        Assert.Equal(3, SuperJumpController.instance!.superJumpCount);

        // Together with the first 2 s this makes at least 10.5 s of running time, by which point
        // the bar must be active.
        host.RunSeconds(8.5f);
        Assert.True(f.hud.Hud.isSuperJumpBarActive);
        Tap(host, "HUDCanvas/SuperJumpBar");
        // The count is checked in the controller and then in the HUD's label, so a label that is
        // not refreshed fails too.
        Assert.Equal(2, SuperJumpController.instance!.superJumpCount);
        Assert.Equal("2", f.hud.Hud.superJumpCountLabel!.Value);
        Assert.Same(f.hud.Hud, car.hudObjects);
    }

    /// <summary>Uploads and draws in order, by picture name.</summary>
    private sealed class DrawOrder : IGraphicsBackend
    {
        public readonly List<string> Events = new();
        public bool IsNull => false;
        public int SubmittedDraws => 0;
        public int SubmittedTriangles => 0;
        /// <summary>
        /// Marks where each frame begins, so that a later upload or draw can be assigned to its
        /// frame by its position in the list.
        /// </summary>
        public void BeginFrame(int width, int height) => Events.Add("frame");
        public void BeginView(in Matrix4x4 viewProjection, Engine.Math.Rect pixelRect, Engine.Math.Color? clear) { }
        public void Draw(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawState state) => Events.Add("draw " + texture?.Name);
        public void DrawText(FontHandle font, float pixelSize, string text, in Matrix4x4 transform, uint color, in DrawState state) { }
        public void RequestCapture(FrameCapture capture) { }
        public void EndFrame() { }

        public void Prepare(Texture texture)
        {
            // Only a texture that has pixels to hand over is recorded, so a prepare event stands
            // for an actual upload and not for a mere call.
            if (!texture.HasPixels) return;
            Events.Add("prepare " + texture.Name);
            texture.OnUploaded();
        }
    }

    [Fact]
    public void ThePauseBoardIsLoadedWhenAPauseFirstShowsItAndIsUpBeforeThatFrameDrawsIt()
    {
        const string board = "Pictures/HUD/pause_panel";
        using HeadlessHost host = HudFixture.Host();
        var g = new DrawOrder();
        // Installed before the scene is entered, so the uploads and draws of its very first frames
        // are recorded as well.
        host.Runtime.Graphics = g;
        HudFixture f = HudFixture.Enter(host);
        host.RunSeconds(1f);
        Assert.Null(f.hud.PauseMenu.board!.Sprite);
        Assert.DoesNotContain(g.Events, e => e.EndsWith(board, StringComparison.Ordinal));

        g.Events.Clear();
        Tap(host, "HUDCanvas/PauseButton");
        Assert.Equal(board, f.hud.PauseMenu.board.Sprite?.Texture.Name);
        // The first frame that draws the board: the board went up at its start.
        int drawn = g.Events.IndexOf("draw " + board), start = g.Events.LastIndexOf("frame", drawn);
        // The upload must come after the start of the frame that first draws the board. In "frame,
        // draw x, frame, prepare board, draw board" the draw is at 4, its frame starts at 2, and
        // the upload at 3 passes; an upload at 1 would fail.
        Assert.True(drawn > 0 && g.Events.IndexOf("prepare " + board) > start, string.Join(", ", g.Events.Where(e => e == "frame" || e.Contains("pause"))));

        // Shown again, it is the same picture, not loaded again.
        Sprite first = f.hud.PauseMenu.board.Sprite!;
        Tap(host, "PausePanel/Board/ResumeButton");
        g.Events.Clear();
        Tap(host, "HUDCanvas/PauseButton");
        Assert.Same(first, f.hud.PauseMenu.board.Sprite);
        // The list was cleared before this second pause, so an upload found here could only come
        // from showing the panel again.
        Assert.DoesNotContain("prepare " + board, g.Events);
        Assert.Contains("draw " + board, g.Events);
    }

    [Fact]
    public void PauseFreezesTheRaceAndResumeLetsItGoOn()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        Assert.False(f.hud.PausePanel.ActiveSelf);
        Tap(host, "HUDCanvas/PauseButton");
        Assert.True(f.hud.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // Frozen: the race-start routine waits however long the pause lasts.
        host.RunSeconds(3f);
        Assert.Equal(GameController.GameState.CountDown, f.gc.currentGameState);
        // The start is due half a second in, so three seconds would be ample if the routine did
        // not follow the scaled time.
        Assert.Null(f.runner.startedAt);

        Tap(host, "PausePanel/Board/ResumeButton");
        Assert.False(f.hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Slightly more than the 0.5 s count-down, so the race must have started by now even if
        // none of that wait had passed before the pause.
        host.RunSeconds(0.6f);
        Assert.Equal(GameController.GameState.Race, f.gc.currentGameState);
    }

    [Fact]
    public void ThePKeyPausesAndResumes()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        host.PressKey(Key.P);
        host.Step();
        Assert.True(f.hud.PausePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        host.PressKey(Key.P);
        host.Step();
        Assert.False(f.hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    // the pause panel's button, the scene it leads to (restart: this race again, from its count-down)
    [InlineData("RestartButton", HudFixture.SceneName)]
    [InlineData("HomeButton", SceneNames.MainScreen)]
    public void RestartAndHomeFromThePauseRunAtNormalSpeedAgainAndLeaveThisRace(string button, string scene)
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        host.RunSeconds(1f);
        Tap(host, "HUDCanvas/PauseButton");
        Assert.Equal(0f, Time.TimeScale);
        Tap(host, "PausePanel/Board/" + button);
        // The scene change gets two further frames before the checks.
        host.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        // The old controller must be gone in both cases: a restart builds the race anew and does
        // not reset the running one.
        Assert.True(f.gc.IsDestroyed);
        bool restart = button == "RestartButton";
        Assert.Equal(restart ? 1 : 0, host.Log.Count("PauseMenu: restart"));
        if (restart)
        {
            // Build stores each new fixture in Current, so after a restart it no longer refers to
            // f; after going home no new race has been built, hence the condition.
            Assert.NotSame(f.gc, HudFixture.Current!.gc);
            Assert.Equal(GameController.GameState.CountDown, HudFixture.Current.gc.currentGameState);
        }
    }

    [Fact]
    public void TheSwitchesShowAndFlipTheAudioControllersMusicAndSounds()
    {
        using HeadlessHost host = HudFixture.Host(audio: true);
        HudFixture f = HudFixture.Enter(host);
        Tollyhums.Audio.KZAudioController audio = RecordingAudio.Current!.Controller;
        audio.isMusicOn = false; // the race start has paused the channel; the switch follows the channel
        PauseMenu menu = f.hud.PauseMenu;

        Tap(host, "HUDCanvas/PauseButton");
        Assert.Same(menu.musicOff, menu.musicToggleImage!.Sprite);
        Assert.Same(menu.soundsOn, menu.soundsToggleImage!.Sprite);

        // Music was set to off above, so this tap must turn it on, while sounds begin on and are
        // tapped twice to see both directions.
        Tap(host, "PausePanel/Board/MusicButton");
        Assert.True(audio.isMusicOn);
        Assert.Same(menu.musicOn, menu.musicToggleImage.Sprite);
        Tap(host, "PausePanel/Board/SoundButton");
        Assert.False(audio.areSoundsOn);
        Assert.Same(menu.soundsOff, menu.soundsToggleImage.Sprite);
        Tap(host, "PausePanel/Board/SoundButton");
        Assert.True(audio.areSoundsOn);
        Assert.Same(menu.soundsOn, menu.soundsToggleImage.Sprite);
        // Without these two checks, a menu using one picture for both states would pass the
        // comparisons above.
        Assert.NotSame(menu.musicOn, menu.musicOff);
        Assert.NotSame(menu.soundsOn, menu.soundsOff);
    }

    [Fact]
    public void WithoutAnAudioControllerTheSwitchesDoNothingAndNothingBreaks()
    {
        using HeadlessHost host = HudFixture.Host(audio: false);
        HudFixture f = HudFixture.Enter(host);
        Tap(host, "HUDCanvas/PauseButton");
        Tap(host, "PausePanel/Board/MusicButton");
        Tap(host, "PausePanel/Board/SoundButton");
        // With no controller to flip, both switches keep showing their "on" pictures after a tap.
        Assert.Same(f.hud.PauseMenu.musicOn, f.hud.PauseMenu.musicToggleImage!.Sprite);
        Assert.Same(f.hud.PauseMenu.soundsOn, f.hud.PauseMenu.soundsToggleImage!.Sprite);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }
}
