/*
 * Checks how the game moves between scenes: splash, loading screen, intro video, main screen,
 * dressing screen and race. Tests load scenes by name in a headless host, step frames and then
 * look at the active scene, the log and the shared objects. Tests that go through the loading
 * screen or a video load Startup first, because the settings instance carries the name of the next
 * scene and has to exist before it is set. Some tests register small scenes of their own to
 * isolate one component. Static slots are cleared before and after each case.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Menus;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race;
using Tollyhums.Scenes.Flow;
using Tollyhums.StandInArt;
using Tollyhums.Terrain;
using Tollyhums.Tests.Audio;

namespace Tollyhums.Tests.Menus;

public sealed class SceneFlowTests : IDisposable
{
    public SceneFlowTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    [Fact]
    public void EveryFlowSceneIsRegisteredAndTheGameOpensWithTheFirstScene()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // The name is passed as the assertion's message, so a failure tells which scene is
        // missing.
        foreach (string name in SceneNames.All) Assert.True(SceneManager.IsRegistered(name), name);
        Assert.Equal(SceneNames.Startup, Tollyhums.Scenes.GameScenes.FirstScene);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 6f)]
    public void TheSplashLastsSixSecondsWithTheGreetingAndTwoWithout(bool withAudio, float seconds)
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes(audio: withAudio);
        SceneManager.LoadScene(SceneNames.Splash);
        // The greeting is timed from this moment, since the clock need not stand at zero when the
        // scene loads.
        double loadedAt = host.Runtime.Clock.ScaledTime;
        // Stops 0.1 s short and then allows 0.2 s, so the splash must end within about 0.1 s of
        // the expected time.
        host.RunSeconds(seconds - 0.1f);
        Assert.Equal(SceneNames.Splash, SceneManager.ActiveSceneName);
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 0.2f);
        if (withAudio)
        {
            RecordingAudio audio = FlowTest.Audio!;
            Assert.Equal(1, audio.Count(nameof(IAudioRequests.PlaySplashScreenVO)));
            // Spoken 3 s in, within one frame.
            Assert.InRange(audio.FirstTime(nameof(IAudioRequests.PlaySplashScreenVO))!.Value - loadedAt, 2.999, 3.0 + host.FrameTime + 1e-3);
        }
        else Assert.Null(SharedServices.Audio);
    }

    [Fact]
    public void TheSplashGreetsOnlyInTheSplashScene()
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        // The same splash component under another scene name: it is the name of the active scene
        // that decides whether it greets.
        SceneManager.Register("OtherSplash", () => { FlowScenes.AddLoader(); new SceneObject("S").AddComponent<SplashScreen>(); });
        SceneManager.LoadScene("OtherSplash");
        // The 2.2 s limit fits only the short splash, so this also shows that no time is set aside
        // for a greeting that is not spoken.
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 2.2f);
        Assert.Equal(0, FlowTest.Audio!.Count(nameof(IAudioRequests.PlaySplashScreenVO)));
    }

    [Theory]
    [InlineData("_easy")]
    [InlineData("_medium")]
    [InlineData("_hard")]
    public void AWonTrophyOnTheMainScreenIsPlainlyDifferentFromAnEmptySlot(string suffix)
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        // Only zolbin's trophy is stored, and before the scene is loaded, so snorvel's slot for
        // the same level serves as the empty one to compare with.
        Preferences.SetString("zolbin" + suffix, "won");
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(2);
        Engine.UI.Image won = SceneObject.Find("Trophy_zolbin" + suffix)!.GetComponent<Engine.UI.Image>()!;
        Engine.UI.Image empty = SceneObject.Find("Trophy_snorvel" + suffix)!.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(1f, won.Color.A);
        // The empty slot is a faint ghost: at most half as opaque as a won cup, whatever the cup's colour.
        Assert.True(empty.Color.A <= 0.5f * won.Color.A, $"an empty slot is drawn at alpha {empty.Color.A}");
        Assert.NotSame(won.Sprite, empty.Sprite);
    }

    [Theory]
    [InlineData(SceneNames.Startup)]
    [InlineData(SceneNames.Splash)]
    [InlineData(SceneNames.MainScreen)]
    [InlineData(SceneNames.LoadingScene)]
    [InlineData(SceneNames.Customization)]
    [InlineData(SceneNames.RaceScene)]
    [InlineData(SceneNames.RaceEndScene)]
    [InlineData(SceneNames.PlayIntroVideo)]
    public void StartingInAnySceneYieldsExactlyOneOfEachPersistentObject(string scene)
    {
        using HeadlessHost host = FlowTest.HostWithPersistentFakes();
        SceneManager.LoadScene(scene);
        // Lets the first scene build its persistent objects before others are entered, whichever
        // scene the game was started in.
        host.Step(3);
        // Entering the same kind of scene again (a second loader) must not add copies.
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(2);
        SceneManager.LoadScene(SceneNames.RaceScene);
        host.Step(2);
        // Inactive objects are searched as well, so a duplicate that was merely switched off would
        // still be counted.
        Assert.Single(SceneObject.FindObjectsOfType<SettingsBehaviour>(true));
        Assert.Single(SceneObject.FindObjectsOfType<Tollyhums.Audio.KZAudioController>(true));
        Assert.Single(SceneObject.FindObjectsOfType<SuperJumpController>(true));
        // The shared slot and the class's own static must name the same object, or callers would
        // work with two different counters of jumps.
        Assert.Same(SuperJumpController.instance, SharedServices.SuperJumps);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void TheLoadingSceneOpensTheNamedSceneAfterShowingItsPicture()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        SettingsBehaviour.sharedInstance!.nextSceneName = SceneNames.RaceEndScene;
        SceneManager.LoadScene(SceneNames.LoadingScene);
        // At 0.4 s the picture is still showing; the next call allows another 0.4 s for the
        // hand-over.
        host.RunSeconds(0.4f);
        Assert.Equal(SceneNames.LoadingScene, SceneManager.ActiveSceneName);
        FlowTest.RunUntilScene(host, SceneNames.RaceEndScene, 0.4f);
        Assert.True(host.Log.Contains("LoadingScreen: loading RaceEndScene"));
    }

    [Theory]
    [InlineData(Bear_Type.tovarine, SettingsBehaviour.RaceMode.rm_HardMode)]
    [InlineData(Bear_Type.jibbetbear, SettingsBehaviour.RaceMode.rm_EasyMode)]
    [InlineData(Bear_Type.zolbin, SettingsBehaviour.RaceMode.rm_MediumMode)]
    public void TheLoadingSceneReadsAheadTheRacesPicturesAndTheRaceTakesThemWithoutBeingHeldHeadless(Bear_Type bear, SettingsBehaviour.RaceMode mode)
    {
        using HeadlessHost host = TestSupport.GameHost();
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.selectedBear = s.bearPrefabsList!.GetBearDataForBearType(bear);
        s.SelectedRaceMode = mode;
        s.nextSceneName = SceneNames.RaceScene;
        // The counter belongs to the process and other tests may have raised it, so only the
        // difference is compared below.
        int trackPaintings = TerrainTextures.SetsPainted;
        SceneManager.LoadScene(SceneNames.LoadingScene);
        host.Step();
        // Taken while the loading screen exists; the reference is kept because the screen is gone
        // by the time the counts are checked.
        PictureReadAhead ahead = SceneObject.FindObjectOfType<LoadingScreen>()!.ReadAhead!;
        Assert.True(ahead.Total > 50, $"{ahead.Total} pictures read ahead");
        // Headless, the hand-over keeps its time: the shortest showing, not the decoding.
        FlowTest.RunUntilScene(host, SceneNames.RaceScene, 0.6f + 2 * host.FrameTime);
        // The race's first frame also loads pictures, so it has to run before the taken ones are
        // counted.
        host.Step();
        // The list is the race's own: most of what was read ahead was loaded by the race's build and first frame. The
        // rest are props the placer may not pick, and HUD pictures the HUD's art keeps for the whole process, which
        // earlier tests' runtimes may have loaded already (a game's one runtime would not read those ahead again).
        Assert.True(ahead.Taken >= ahead.Total * 0.7, $"{ahead.Taken} of {ahead.Total} read-ahead pictures loaded");
        // The track's pictures were painted once, on a worker behind the loading screen, for this bear's track.
        Terrain2D track = SceneObject.FindObjectOfType<KZSelectedBearSpawner>()!.terrainObject!.GetComponentInChildren<Terrain2D>(true)!;
        // Asking for the track's set here must return the very texture already on the terrain. The
        // call comes before the counter is read, so painting the set a second time would make the
        // next assertion fail.
        Assert.Same(TerrainTextures.Track(TerrainTheme.For(bear.ToString())).front, track.front.material!.Texture);
        Assert.Equal(trackPaintings + 1, TerrainTextures.SetsPainted);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Theory]
    [InlineData(Bear_Type.zolbin)]
    [InlineData(Bear_Type.mopwick)]
    [InlineData(Bear_Type.snorvel)]
    public void TheLoadingSceneReadsAheadTheDressingScreensPicturesAndTheScreenLoadsEveryOne(Bear_Type bear)
    {
        using HeadlessHost host = TestSupport.GameHost();
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.selectedBear = s.bearPrefabsList!.GetBearDataForBearType(bear);
        s.nextSceneName = SceneNames.Customization;
        SceneManager.LoadScene(SceneNames.LoadingScene);
        host.Step();
        PictureReadAhead ahead = SceneObject.FindObjectOfType<LoadingScreen>()!.ReadAhead!;
        // The list is built by the same class that knows the screen's pictures, and is needed here
        // only to count its HUD entries.
        var listed = Tollyhums.Customization.CustomizationPictures.ForScreen().ToList();
        Assert.True(ahead.Total > 80, $"{ahead.Total} pictures read ahead");
        FlowTest.RunUntilScene(host, SceneNames.Customization, 1f);
        host.Step();
        // Nothing listed is decoded for nothing: the build and the first frame load every picture, but for the HUD's,
        // which the HUD's art keeps for the whole process once an earlier test's runtime has loaded them.
        int hud = listed.Count(p => p.StartsWith("Pictures/HUD/", StringComparison.Ordinal));
        // With 100 pictures read ahead and 8 of them from the HUD, anything from 92 to 100 taken
        // would pass.
        Assert.InRange(ahead.Taken, ahead.Total - hud, ahead.Total);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Fact]
    public void ASceneLetInByTheLoadingScreenTakesInItsFirstFrameThePicturesReadAheadForIt()
    {
        // A picture first loaded in the scene's first frame (as the race's background look is): a collection by the
        // scene's loader, just after the loading screen's own, threw the read-ahead away and decoded it a second time.
        const string scene = "ReadAheadProbe", picture = "Pictures/Backgrounds/jibbetbear/sunset_far";
        using HeadlessHost host = TestSupport.GameHost();
        // The probe scene asks for its one picture in a component's Start, so the load falls in
        // the first frame and not in the scene's build.
        SceneManager.Register(scene, () =>
        {
            FlowScenes.AddLoader();
            new SceneObject("Probe").AddComponent<LoadsInStart>().path = picture;
        });
        // Gives the loading screen the list for the probe scene; without it nothing would be read
        // ahead and the final count could not be one.
        SceneReadAhead.Register(scene, () => new[] { picture });
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        SettingsBehaviour.sharedInstance!.nextSceneName = scene;
        SceneManager.LoadScene(SceneNames.LoadingScene);
        host.Step();
        PictureReadAhead ahead = SceneObject.FindObjectOfType<LoadingScreen>()!.ReadAhead!;
        FlowTest.RunUntilScene(host, scene, 1f);
        // Start has to have run before the loaded sprite is checked.
        host.Step();
        Assert.NotNull(SceneObject.FindObjectOfType<LoadsInStart>()!.loaded);
        // One picture listed and that one taken: had the read-ahead been thrown away, the taken
        // count would be 0 although the sprite itself still loads.
        Assert.Equal((1, 1), (ahead.Total, ahead.Taken));
    }

    /// <summary>
    /// Loads one picture in Start. The path is set right after AddComponent, which works because
    /// Start runs only in a later frame.
    /// </summary>
    private sealed class LoadsInStart : Behaviour
    {
        public string path = "";
        public Sprite? loaded;
        protected override void Start() => loaded = Resources.Load<Sprite>(path);
    }

    [Fact]
    public void TheLoadingSceneIsNotHeldByAPausedClock()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        SettingsBehaviour.sharedInstance!.nextSceneName = SceneNames.MainScreen;
        // Stops scaled time before the loading scene is entered, so a hand-over that waited on it
        // would never come.
        Time.TimeScale = 0f;
        SceneManager.LoadScene(SceneNames.LoadingScene);
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 1f);
        // The scale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void TheLoadingStarsLightUpOneByOneAsTheWaitGoesByAndAllAreLitAsTheNextSceneComesIn()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        SettingsBehaviour.sharedInstance!.nextSceneName = SceneNames.MainScreen;
        SceneManager.LoadScene(SceneNames.LoadingScene);
        host.Step();
        LoadingScreen screen = SceneObject.FindObjectOfType<LoadingScreen>()!;
        var lit = new List<int>();
        // The cap of 200 frames ends the loop if the hand-over never comes; the scene assertion
        // below then fails instead of the test hanging.
        while (SceneManager.ActiveSceneName == SceneNames.LoadingScene && lit.Count < 200)
        {
            host.Step();
            lit.Add(screen.LitMarks); // the last frame's too, in which the next scene was let in
        }
        Assert.Equal(SceneNames.MainScreen, SceneManager.ActiveSceneName);
        Assert.Equal(0, lit[0]);
        Assert.Equal(screen.progressMarks, lit[^1]);
        // Distinct keeps values in the order they first appear. With three marks, 0, 0, 1, 2, 2, 3
        // becomes 0, 1, 2, 3 and passes, while 0, 1, 3 fails for the skipped star.
        Assert.Equal(Enumerable.Range(0, screen.progressMarks + 1), lit.Distinct()); // one at a time, never back
    }

    /// <summary>
    /// Makes a content folder holding just the bear list and a clip description at 10 frames per
    /// second, so 30 frames last 3 s. The frames are only named; no picture files are written. The
    /// caller disposes the folder.
    /// </summary>
    private static TempFolder ContentWithClip(int frames)
    {
        var content = new TempFolder("content");
        Directory.CreateDirectory(Path.Combine(content, "Data"));
        // The folder stands in for the whole content root, so the bear list that the settings rely
        // on has to come along.
        File.Copy(Path.Combine(TestSupport.ContentRoot, "Data", "BearSelectionList.json"), Path.Combine(content, "Data", "BearSelectionList.json"));
        Directory.CreateDirectory(Path.Combine(content, "Video"));
        // Frame numbers are padded to three digits: two frames give
        // "Video/intro/000","Video/intro/001".
        string list = string.Join(",", Enumerable.Range(0, frames).Select(i => $"\"Video/intro/{i:000}\""));
        // Doubled braces in the interpolated string come out as single JSON braces.
        File.WriteAllText(Path.Combine(content, "Video", "intro.json"), $"{{\"fps\": 10, \"frames\": [{list}]}}");
        return content;
    }

    [Theory]
    [InlineData(SceneNames.PlayIntroVideo, true)]
    [InlineData("VideoElsewhere", false)]
    public void ATouchCancelsTheVideoOnlyInTheIntroVideoScene(string scene, bool cancels)
    {
        using TempFolder content = ContentWithClip(30); // 3 s at 10 fps
        using HeadlessHost host = FlowTest.HostWithContent(content);
        // The same player in a scene of another name, where a touch must leave the clip running.
        SceneManager.Register("VideoElsewhere", () => { FlowScenes.AddLoader(); new SceneObject("V").AddComponent<VideoPlayer>(); });
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.videoName = "intro";
        s.nextSceneName = SceneNames.MainScreen;
        SceneManager.LoadScene(scene);
        // Half a second into a 3 s clip, so a change of scene right after the touch can only be
        // the cancel and not the clip's own end.
        host.RunSeconds(0.5f);
        host.Click(new System.Numerics.Vector2(640, 360));
        host.Step();
        Assert.Equal(cancels ? SceneNames.MainScreen : scene, SceneManager.ActiveSceneName);
        // About 2.5 s of the clip remain, which the 2.8 s limit covers with a little to spare.
        if (!cancels) FlowTest.RunUntilScene(host, SceneNames.MainScreen, 2.8f);
        // Both ways out lead to the same scene, so the log is what tells a cancelled clip from one
        // that ended.
        Assert.True(host.Log.Contains(cancels ? "VideoPlayer: video cancelled" : "VideoPlayer: video ended"));
        Assert.True(host.Log.Contains($"VideoPlayer: scene {scene}"));
    }

    [Fact]
    public void AMissingClipEndsAtOnceAndHandsOver()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        // No clip of this name exists. The player must still hand over to the next scene, and
        // within one frame, or the child would be left on an empty screen.
        SettingsBehaviour.sharedInstance!.videoName = "no_such_clip";
        SettingsBehaviour.sharedInstance.nextSceneName = SceneNames.MainScreen;
        SceneManager.LoadScene(SceneNames.PlayIntroVideo);
        host.Step();
        Assert.Equal(SceneNames.MainScreen, SceneManager.ActiveSceneName);
        Assert.True(host.Log.Contains("VideoPlayer: video no clip"));
    }

    [Fact]
    public void ATransitionOverlayRemovesItself()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SceneManager.LoadScene(SceneNames.Startup);
        var overlay = new SceneObject("Overlay");
        TransitionDestroy t = overlay.AddComponent<TransitionDestroy>();
        host.Step();
        t.DestroyObject();
        // The removal is checked only after another frame has passed.
        host.Step();
        Assert.True(overlay.IsDestroyed);
    }

    [Fact]
    public void AHandOverWithoutAnAppStateLoadsTheTargetDirectly()
    {
        using HeadlessHost host = TestSupport.GameHost();
        // A scene without a loader and with Startup never loaded, so there is no settings instance
        // to carry the next scene's name.
        SceneManager.Register("Bare", () => new SceneObject("Nothing"));
        SceneManager.LoadScene("Bare");
        host.Step();
        // With nowhere to store the target for the loading screen, the hand-over loads it
        // directly: one step later the target is active, and a warning records the shortcut.
        SceneFlow.GoThroughLoading(SceneNames.RaceEndScene, "test");
        host.Step();
        Assert.Equal(SceneNames.RaceEndScene, SceneManager.ActiveSceneName);
        Assert.True(host.Log.Contains("no app state", LogLevel.Warning));
    }
}
