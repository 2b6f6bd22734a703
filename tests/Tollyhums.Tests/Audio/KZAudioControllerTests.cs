/*
 * Drives the audio controller inside a headless host and checks what its music, effects and voice
 * channels hold and whether they play. The constructor sets up a fresh host, and Start loads a
 * scene and steps one frame to get the controller that the loader spawned. Time moves only when a
 * test steps the host, so waits are in simulated seconds and an assert right after a request sees
 * its immediate effect. The controller, settings and launch options are static state, so their
 * order of setup matters. The last tests use reflection to find audio interfaces and check that
 * the controller answers them.
 */
using System.Reflection;
using Tollyhums.Audio;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Tests.Audio;

/// <summary>
/// The audio controller as the game meets it: spawned by the scene flow's loader from its template, with the shipped
/// clips and catalogue, driven headless (the channels then keep their play state on the frame clock).
/// </summary>
public sealed class KZAudioControllerTests : IDisposable
{
    /// <summary>
    /// Built anew for each test, because xunit creates a new instance of the class per test case
    /// and disposes it afterwards.
    /// </summary>
    private readonly AudioHost _a;

    public KZAudioControllerTests()
    {
        // Slots are cleared before the host exists, so the test does not begin with what an
        // earlier one left there; Dispose clears them again for the next.
        Tollyhums.Tests.Menus.FlowTest.ClearSlots();
        _a = new AudioHost();
        // A scene with the loader and nothing that speaks (the main screen greets), for tests that time a routine.
        SceneManager.Register(QuietScene, () => FlowScenes.AddLoader());
    }

    public void Dispose()
    {
        // The host goes down first, so that slots are cleared only once the game is no longer
        // running.
        _a.Dispose();
        Tollyhums.Tests.Menus.FlowTest.ClearSlots();
    }

    private const string QuietScene = "AudioQuiet";

    /// <summary>
    /// Must be the first controller access in a test. Loading alone is not enough: the frame
    /// stepped afterwards lets the scene come up and the loader spawn the controller. The throw
    /// turns a missing controller into a clear failure instead of a null reference later.
    /// </summary>
    private KZAudioController Start(string scene = SceneNames.MainScreen)
    {
        SceneManager.LoadScene(scene);
        _a.Host.Step();
        return KZAudioController.sharedInstance ?? throw new Xunit.Sdk.XunitException("the loader spawned no audio controller");
    }

    /// <summary>
    /// Changes the bear held in the shared settings, which is separate from the bear passed to a
    /// voice request: the request's argument picks the line, while the selected bear decides the
    /// volume. Needs Start first, since the settings instance is assumed to exist.
    /// </summary>
    private static void Select(Bear_Type bear)
    {
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.selectedBear = s.bearPrefabsList!.GetBearDataForBearType(bear);
    }

    /// <summary>A line of the catalogue plays on an otherwise quiet channel (so the next request finds it idle or busy as the test wants).</summary>
    private static string? Spoken(KZAudioController c) => c.voiceOverSource!.IsPlaying ? c.voiceOverSource.Clip?.Name : null;

    /// <summary>
    /// An empty behaviour that exists only to own a routine. Greeting and welcome lines are
    /// routines run by the caller, so they last no longer than the object that started them.
    /// </summary>
    private sealed class Screen : Behaviour
    {
    }

    /// <summary>The music and voice lines, by which a recording of the output is lined up with the log, keep their form:
    /// the clip, its length to the hundredth, the seconds since the start to the thousandth.</summary>
    [Fact]
    public void MusicAndVoiceLinesNameTheClipItsLengthAndTheTime()
    {
        KZAudioController c = Start();
        c.PlayCollectableObjectPickedVO(CollectableObjectType.Cherry);
        c.PlayRaceSceneBackgroundMusic();
        // Both clips are read before any frame passes, while the two requests above still occupy
        // their channels.
        AudioClip voice = c.voiceOverSource!.Clip!, music = c.backgroundMusic!.Clip!;
        string[] lines = _a.Host.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("KZAudioController: ", StringComparison.Ordinal)).ToArray();

        // The spaces around the name keep a clip whose name merely begins with this one from
        // matching, and Single demands that the request was logged once.
        string spoken = Assert.Single(lines, l => l.Contains(" voice " + voice.Name + " "));
        // Group 1 is the clip, group 2 its length and group 3 the time, as in "voice X (1.25 s) at
        // 3.017 s". The anchors reject any extra text before or after.
        var v = System.Text.RegularExpressions.Regex.Match(spoken, @"^KZAudioController: voice (\S+) \((\d+\.\d\d) s\) at (\d+\.\d{3}) s$");
        Assert.True(v.Success, spoken);
        Assert.Equal(voice.Length.ToString("0.00"), v.Groups[2].Value);
        // The last music line is wanted because Start has already logged the main screen's tune
        // before the race tune was requested.
        string played = lines.Last(l => l.Contains(" music "));
        var m = System.Text.RegularExpressions.Regex.Match(played, @"^KZAudioController: music (\S+) at (\d+\.\d{3}) s$");
        Assert.True(m.Success, played);
        Assert.Equal(music.Name, m.Groups[1].Value);
        // Music was requested after the voice line, so its time may equal but not precede the
        // voice time. The upper bound is only a number far beyond any test's running time.
        Assert.InRange(double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.CurrentCulture), double.Parse(v.Groups[3].Value, System.Globalization.CultureInfo.CurrentCulture), 1e6);
    }

    [Fact]
    public void TheLoaderSpawnsOneControllerThatClaimsTheServiceAndStartsTheMainMusicWithEverythingOn()
    {
        KZAudioController c = Start();
        Assert.Same(c, SharedServices.Audio);
        Assert.Null(c.SceneObject.Scene); // kept across loads
        Assert.True(c.isMusicOn && c.areSoundsOn && c.areVoiceOversOn);
        // Counts only go up from zero, so a sum of 0 shows that both counters are untouched by
        // start-up.
        Assert.Equal(0, c.starVoiceOverPlayCount + c.jumpVoiceOverPlayCount);
        Assert.Equal(AudioControllerTemplate.MainScreenMusic, c.backgroundMusic!.Clip?.Name);
        Assert.True(c.backgroundMusic.IsPlaying);
        Assert.True(c.backgroundMusic.Loop);
        Assert.All(AudioControllerTemplate.EffectFields, f => Assert.NotNull(f.GetValue(c)));

        // A second instance of the template must give way at once: it is already destroyed before
        // the next frame, and the first controller keeps both the shared slot and its playing
        // music.
        SceneObject copy = SceneObject.Instantiate(Resources.Load<SceneObject>(FlowScenes.AudioTemplatePath)!);
        Assert.True(copy.IsDestroyed);
        _a.Host.Step();
        Assert.Same(c, KZAudioController.sharedInstance);
        Assert.True(c.backgroundMusic.IsPlaying);
        Assert.Single(SceneObject.FindObjectsOfType<KZAudioController>(true));

        // Loading another scene must neither replace the kept controller nor leave a second one
        // beside it; three frames give the new scene time to spawn things.
        SceneManager.LoadScene(SceneNames.Customization);
        _a.Host.Step(3);
        Assert.Same(c, KZAudioController.sharedInstance);
        Assert.Single(SceneObject.FindObjectsOfType<KZAudioController>(true));
    }

    [Fact]
    public void TheSplashStartsSilentAndItsGreetingKeepsTheVolumeTheChannelHad()
    {
        KZAudioController c = Start(SceneNames.Splash);
        Assert.Null(c.backgroundMusic!.Clip);
        // A volume other than full, so that finding it unchanged after the greeting shows that the
        // greeting did not set one.
        c.voiceOverSource!.Volume = 0.7f;
        _a.Host.RunSeconds(3.2f); // the splash screen asks for its greeting at 3 s
        Assert.Equal(c.voiceOvers!.splashScreenVO, Spoken(c));
        Assert.Equal(0.7f, c.voiceOverSource.Volume);
    }

    [Fact]
    public void AMusicRequestReleasesThePreviousMusicAndWhileMusicIsOffLoadsNothing()
    {
        KZAudioController c = Start();
        AudioClip main = c.backgroundMusic!.Clip!;
        c.PlayRaceSceneBackgroundMusic();
        // The old tune is unloaded within the request itself; no frame has been stepped in
        // between.
        Assert.False(main.IsLoaded);
        Assert.Equal(AudioControllerTemplate.RaceSceneMusic, c.backgroundMusic.Clip?.Name);
        Assert.True(c.backgroundMusic.IsPlaying);

        // The toggle returns the new state, here off. The channel is paused and not stopped, which
        // is what lets the same tune resume below.
        Assert.False(c.OnMusicToggleButtonClick());
        Assert.True(c.backgroundMusic.IsPaused);
        // A request made while music is off is dropped, not remembered: the race tune stays on the
        // channel and is the one that resumes when music is switched on again.
        c.PlayMainScreenBackgroudMusic();
        Assert.Equal(AudioControllerTemplate.RaceSceneMusic, c.backgroundMusic.Clip?.Name);
        Assert.True(c.OnMusicToggleButtonClick());
        Assert.True(c.backgroundMusic.IsPlaying);
        Assert.Equal(AudioControllerTemplate.RaceSceneMusic, c.backgroundMusic.Clip?.Name);
    }

    [Fact]
    public void TheMusicSwitchFollowsTheChannelNotTheFlag()
    {
        KZAudioController c = Start();
        // The race start pauses the channel itself: the switch then finds it quiet and turns music on.
        c.backgroundMusic!.Pause();
        Assert.True(c.OnMusicToggleButtonClick());
        Assert.True(c.backgroundMusic.IsPlaying);
        // Stopping the music is no change of the player's setting, so the flag stays on.
        c.StopMusic();
        Assert.True(c.isMusicOn);

        // No clip at all: music on, nothing plays until the next request.
        c.backgroundMusic.Clip = null;
        // The flag is cleared by hand so that the switch itself must be what turns it on again,
        // even with nothing to play.
        c.isMusicOn = false;
        Assert.True(c.OnMusicToggleButtonClick());
        Assert.False(c.backgroundMusic.IsPlaying);
        c.PlayMainScreenBackgroudMusic();
        Assert.True(c.backgroundMusic.IsPlaying);
    }

    [Fact]
    public void TheRaceStartsItsOwnMusicAfterTheCountDownPause()
    {
        KZAudioController c = Start(SceneNames.RaceScene);
        // One second is enough to get past the pause at the start of the race and into its own
        // tune.
        _a.Host.RunSeconds(1f);
        Assert.Equal(AudioControllerTemplate.RaceSceneMusic, c.backgroundMusic!.Clip?.Name);
        Assert.True(c.backgroundMusic.IsPlaying);
    }

    [Fact]
    public void StarsSpeakOnTheFirstSixthAndEleventhAndEveryCallCountsEvenWhenSilent()
    {
        KZAudioController c = Start();
        var spoke = new List<int>();
        for (int n = 1; n <= 11; n++)
        {
            // Silence before each call, so that a call that does not speak is held back by its
            // count and not by a busy channel.
            c.voiceOverSource!.Stop();
            c.PlayStarPickedVO(Bear_Type.zolbin);
            if (Spoken(c) != null) spoke.Add(n);
        }

        // One call in five speaks, starting with the first: calls 1, 6 and 11 come after 0, 5 and
        // 10 earlier ones.
        Assert.Equal(new[] { 1, 6, 11 }, spoke);
        Assert.Equal("Audio/Voices/zolbin/starPicked", c.voiceOverSource!.Clip?.Name);

        // Off for the next three (12..14), on again: 15 stays silent, 16 speaks.
        c.OnVoiceOversToggleButtonClick();
        // These three calls are silent but still counted, taking the total from 11 to 14. Were
        // they not counted, the next two calls would be 12 and 13 and both stay silent.
        for (int n = 12; n <= 14; n++) c.PlayStarPickedVO(Bear_Type.zolbin);
        c.OnVoiceOversToggleButtonClick();
        // The line spoken on the 11th call may still be playing, and a busy channel would suppress
        // the 16th.
        c.voiceOverSource.Stop();
        c.PlayStarPickedVO(Bear_Type.zolbin);
        Assert.Null(Spoken(c));
        c.PlayStarPickedVO(Bear_Type.zolbin);
        Assert.NotNull(Spoken(c));
        Assert.Equal(16, c.starVoiceOverPlayCount);
    }

    [Fact]
    public void ABusyChannelSkipsTheStarButNeverTheJumpAndTheCountersCarryAcrossScenes()
    {
        KZAudioController c = Start();
        c.PlayRaceButtonPressedVO(Bear_Type.mopwick);
        c.PlayStarPickedVO(Bear_Type.mopwick); // 1st, but the channel is busy
        Assert.Equal("Audio/Voices/mopwick/raceButtonPressed", Spoken(c));
        // The skipped call has used up the first turn, so the next star to speak is the 6th call,
        // not the next one on a quiet channel.
        Assert.Equal(1, c.starVoiceOverPlayCount);

        // A jump line interrupts what is playing. Only the prefix is checked, because the name
        // ends in a suffix that differs between the jump lines.
        c.PlayJumpTriggeredVO(Bear_Type.mopwick);
        Assert.StartsWith("Audio/Voices/mopwick/jumpTriggered_", Spoken(c));
        // Brings the jump count to 4 before the scene changes. If loading reset it, the call after
        // the load would count as the first and speak; carried over, it is the 5th and silent.
        for (int n = 2; n <= 4; n++) c.PlayJumpTriggeredVO(Bear_Type.mopwick);

        SceneManager.LoadScene(SceneNames.MainScreen);
        _a.Host.Step();
        // The main screen greets on loading, so the channel is emptied before checking that the
        // next jump is silent.
        c.voiceOverSource!.Stop();
        c.PlayJumpTriggeredVO(Bear_Type.mopwick); // 5th: silent
        Assert.Null(Spoken(c));
        c.PlayJumpTriggeredVO(Bear_Type.mopwick); // 6th
        Assert.StartsWith("Audio/Voices/mopwick/jumpTriggered_", Spoken(c));
    }

    [Fact]
    public void WithThePemblebearSelectedEveryLineButTheSplashAndTheFirstGreetingIsQuieter()
    {
        KZAudioController c = Start();
        Select(Bear_Type.pemblebear);
        c.PlayWashingGameButtonTapVO(Bear_Type.pemblebear);
        // The rule under test: 0.7 while the pemblebear is selected and 1 for other bears, applied
        // when an ordinary line is requested.
        Assert.Equal(0.7f, c.voiceOverSource!.Volume);
        Select(Bear_Type.tovarine);
        c.PlaySplashScreenVO();
        // Another bear is selected by now, yet the splash line leaves the channel at the 0.7 set
        // by the previous request; the collectable line after it brings the volume back to 1.
        Assert.Equal(0.7f, c.voiceOverSource.Volume);
        c.PlayCollectableObjectPickedVO(CollectableObjectType.Cherry);
        Assert.Equal(1f, c.voiceOverSource.Volume);

        Select(Bear_Type.pemblebear);
        c.PlayFoodFuelItemVO(Bear_Type.pemblebear, "Apple");
        Assert.Equal(0.7f, c.voiceOverSource.Volume);
        Select(Bear_Type.zolbin);
        var screen = new SceneObject("Screen").AddComponent<Screen>();
        screen.StartRoutine(c.PlayEnterMainScreenVO());
        Assert.Equal(0.7f, c.voiceOverSource.Volume); // the first greeting line plays as the channel was
        // Runs just past the end of the first greeting line. The second line does set the volume,
        // so it rises to 1 for the bear now selected.
        _a.Host.RunSeconds(c.voiceOvers!.enterMainScreenVO[0]!.Length + 0.1f);
        Assert.Equal(1f, c.voiceOverSource.Volume);
    }

    [Fact]
    public void TheMainScreenGreetingPlaysItsSecondLineWhenTheFirstHasLastedAndEndsWithItsScreen()
    {
        KZAudioController c = Start();
        AudioClip first = c.voiceOvers!.enterMainScreenVO[0]!, second = c.voiceOvers.enterMainScreenVO[1]!;
        var screen = new SceneObject("Screen").AddComponent<Screen>();
        screen.StartRoutine(c.PlayEnterMainScreenVO());
        // Holds without stepping a frame, because StartRoutine runs the routine up to its first
        // wait straight away.
        Assert.Same(first, c.voiceOverSource!.Clip);
        c.OnVoiceOversToggleButtonClick(); // the second step does not look at the switch again
        _a.Host.RunSeconds(first.Length + 0.1f);
        Assert.Same(second, c.voiceOverSource.Clip);
        Assert.True(c.voiceOverSource.IsPlaying);
        // The first line is let go when the second takes its place on the channel.
        Assert.False(first.IsLoaded);

        // Voice-overs were switched off above, so this second press turns them on again and allows
        // a new greeting to begin.
        c.OnVoiceOversToggleButtonClick();
        var other = new SceneObject("Screen").AddComponent<Screen>();
        other.StartRoutine(c.PlayEnterMainScreenVO());
        SceneManager.LoadScene(SceneNames.Customization); // the screen goes, and its routine with it
        // Runs half a second beyond the first line's length, by which time the second would have
        // started had the routine survived its screen.
        _a.Host.RunSeconds(first.Length + 0.5f);
        Assert.NotSame(second, c.voiceOverSource.Clip);
    }

    [Fact]
    public void TheCustomizationWelcomeIsFollowedTwoSecondsLaterByADressMeLine()
    {
        // The quiet scene matters here: the main screen's own greeting would use the same voice
        // channel during the two seconds being measured.
        KZAudioController c = Start(QuietScene);
        var screen = new SceneObject("Screen").AddComponent<Screen>();
        screen.StartRoutine(c.PlayEnterCustomizationScreenVO(Bear_Type.snorvel));
        // The welcome is one of several lines in the bear's list, so membership is checked and not
        // an exact name. Index 5 is the entry for the bear requested above.
        Assert.Contains(c.currentVO!.Name, c.voiceOvers!.bears[5].enterCustomizationScreen);
        Assert.Same(c.currentVO, c.voiceOverSource!.Clip);
        // The two runs bracket the two-second delay: at 1.9 s the welcome is still on the channel,
        // at 2.1 s the dress-me line has replaced it.
        _a.Host.RunSeconds(1.9f);
        Assert.Contains(c.voiceOverSource.Clip!.Name, c.voiceOvers.bears[5].enterCustomizationScreen);
        _a.Host.RunSeconds(0.2f);
        Assert.Contains(c.currentVO!.Name, c.voiceOvers.bears[5].bearCustomizationButtonTap);
        // Compares with null when the channel is silent, so one assert requires both that the new
        // clip is on the channel and that it is playing.
        Assert.Same(c.currentVO, Spoken(c) == null ? null : c.voiceOverSource.Clip);
    }

    /// <summary>Only one line is ever resident: each request lets go of the line it replaces, the bear tap, jumps,
    /// stars and collectables included, and the same line asked for again plays from memory.</summary>
    [Fact]
    public void EveryLineReleasesTheOneItReplacesSoOneLineIsResident()
    {
        KZAudioController c = Start();
        // The module lists every clip held in memory, which shows leftovers that are no longer on
        // any channel.
        AudioModule m = _a.Host.Runtime.GetModule<AudioModule>();
        c.PlayCaughtGrimbleVO(Bear_Type.zolbin);
        AudioClip caught = c.voiceOverSource!.Clip!;
        c.PlayBearTappedInMainScreenVO(Bear_Type.zolbin);
        // The replaced line is unloaded although it was cut off in the middle, not only when it
        // has finished.
        Assert.False(caught.IsLoaded);
        AudioClip tapped = c.voiceOverSource.Clip!;
        c.PlayCollectableObjectPickedVO(CollectableObjectType.Acorn);
        Assert.False(tapped.IsLoaded);
        c.PlayStarPickedVO(Bear_Type.zolbin); // busy: skipped, the acorn line stays
        AudioClip acorn = c.voiceOverSource.Clip!;
        Assert.True(acorn.IsLoaded);
        c.voiceOverSource.Stop();
        // The skipped star above was the 1st, so these are calls 2 to 6 and only the last speaks,
        // replacing the acorn line.
        for (int i = 0; i < 5; i++) c.PlayStarPickedVO(Bear_Type.zolbin); // the 6th star speaks
        Assert.False(acorn.IsLoaded);
        AudioClip star = c.voiceOverSource.Clip!;
        Assert.Equal("Audio/Voices/zolbin/starPicked", Spoken(c));
        c.voiceOverSource.Stop();
        for (int i = 0; i < 5; i++) c.PlayStarPickedVO(Bear_Type.zolbin); // the 11th: the same line, still in memory
        // The same clip object, not a reloaded copy: asking for the line already on the channel
        // must not release it first.
        Assert.Same(star, c.voiceOverSource.Clip);
        Assert.True(star.IsLoaded);
        Assert.Single(m.ResidentClips(), k => k.Name.StartsWith("Audio/Voices/", StringComparison.Ordinal));
        c.PlaySortAllObjectsVO(Bear_Type.zolbin);
        Assert.False(star.IsLoaded);
        Assert.Equal("Audio/Voices/zolbin/sortAllObjects", Spoken(c));
    }

    [Fact]
    public void LinesTheCatalogueCannotSupplySilenceTheChannelExceptCollectablesAndItemLists()
    {
        KZAudioController c = Start();
        // Puts a known line on the channel. The four requests that follow have nothing usable to
        // play and must leave it running.
        c.PlayTapTheScreenToJumpPromptVO(Bear_Type.jibbetbear);
        c.PlayCollectableObjectPickedVO(CollectableObjectType.StarGreen);
        c.PlayCustomizationItemVO(new List<string>());
        // The blank entry makes the whole list unusable here, even though its second entry names a
        // real line.
        c.PlayCustomizationItemVO(new List<string> { "", "Audio/Voices/zolbin/apple" });
        c.PlayCustomizationItemVO(null);
        Assert.Equal("Audio/Voices/jibbetbear/tapTheScreenToJumpPrompt", Spoken(c));

        // Unlike the collectable and list requests above, a bear's line that the catalogue lacks
        // clears the channel and so cuts off the prompt.
        c.PlayFoodFuelItemVO(Bear_Type.jibbetbear, "banana");
        Assert.Null(Spoken(c));
        c.PlaySortingObjectsCountVO(Bear_Type.jibbetbear, 20);
        Assert.Null(Spoken(c));

        var items = new List<string> { "Audio/Voices/zolbin/apple", "Audio/Voices/zolbin/banana" };
        var seen = new HashSet<string>();
        // Each call picks one of the two items. With an even random pick, 40 calls miss one of
        // them with a chance of about 1 in 2 to the 39th, and a single silent call would add a
        // third entry and fail the comparison.
        for (int i = 0; i < 40; i++)
        {
            c.PlayCustomizationItemVO(items);
            seen.Add(Spoken(c) ?? "(silent)");
        }

        Assert.Equal(items.ToHashSet(), seen);
    }

    [Fact]
    public void IdleAndCatchingUpLinesWaitForAQuietChannel()
    {
        KZAudioController c = Start();
        var busySkips = new Action<KZAudioController>[]
        {
            x => x.PlayIdleActivityOnCustomizationScreenVO(Bear_Type.tovarine),
            x => x.PlayIdleActivityInWasingGameVO(Bear_Type.tovarine),
            x => x.PlayIdleActivityInFoodFuelGameVO(Bear_Type.tovarine),
            x => x.PlayIdleInScreenSchotScreenVO(Bear_Type.tovarine),
            x => x.PlayCatchingUpToGrimbleVO(Bear_Type.tovarine),
        };
        foreach (var request in busySkips)
        {
            // This line plays over whatever the previous round left on the channel, so each
            // request is tried from the same busy state.
            c.PlayRaceButtonPressedVO(Bear_Type.tovarine);
            request(c);
            Assert.Equal("Audio/Voices/tovarine/raceButtonPressed", Spoken(c));
            c.voiceOverSource!.Stop();
            request(c);
            Assert.NotNull(Spoken(c));
            // Rules out a request that merely restarts the old line, which a check for any sound
            // would accept.
            Assert.NotEqual("Audio/Voices/tovarine/raceButtonPressed", Spoken(c));
        }
    }

    [Fact]
    public void WashingSoundsLoopUntilTheToolIsLetGoWhateverTheSwitch()
    {
        KZAudioController c = Start();
        AudioSource s = c.soundsSource!;
        c.PlaySoapScrubSound();
        Assert.Same(c.soapScrub, s.Clip);
        Assert.True(s.Loop && s.IsPlaying);
        // One washing sound does not interrupt another; the tool sound has to be stopped first.
        c.PlayRinseSound(); // the channel is busy
        Assert.Same(c.soapScrub, s.Clip);
        // Twice the clip's length has passed, so still playing means that it really looped.
        _a.Host.RunSeconds(c.soapScrub!.Length * 2);
        Assert.True(s.IsPlaying);

        // A collect sound does take over the channel, but it leaves the loop setting that the
        // washing sound made, and therefore repeats as well.
        c.PlayRegularCollectSound(); // replaces it and loops too
        Assert.Same(c.regularCollect, s.Clip);
        _a.Host.RunSeconds(c.regularCollect!.Length * 2);
        Assert.True(s.IsPlaying);

        Assert.False(c.OnSoundsToggleButtonClick());
        Assert.True(s.IsPlaying); // switching sounds off does not cut it
        // Stopping works although sounds are switched off, and it also clears the loop setting.
        // Without that, the yay sound at the end of this test would never finish.
        c.StopWashingGameSounds();
        Assert.False(s.IsPlaying);
        Assert.False(s.Loop);

        c.PlayDryerSound(); // sounds are off
        Assert.False(s.IsPlaying);
        Assert.True(c.OnSoundsToggleButtonClick());
        c.PlayYaySound();
        _a.Host.RunSeconds(c.yay!.Length + 0.1f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void SoundRequestsPlayTheirClipAndSkipWhatIsMissing()
    {
        KZAudioController c = Start();
        var table = new (Action Request, AudioClip? Clip)[]
        {
            (c.PlayMainCategorySelectionSound, c.mainCatergorySelection), (c.PlayScrollItemsSelectionSound, c.scrollItemSelection),
            (c.PlayCameraIconTapSound, c.cameraIconTap), (c.PlayGulpSound, c.gulpSound), (c.PlayFuelCanTapSound, c.fuelCanTap),
            (c.PlayMeterDing1Sound, c.meterDing1), (c.PlayMeterDing2Sound, c.meterDing2), (c.PlayMeterDing3Sound, c.meterDing3),
            (c.PlayMeterDing4Sound, c.meterDing4), (c.PlayMeterDing5Sound, c.meterDing5), (c.PlayTapOnDressSound, c.tapOnDress),
            (c.PlayNosSound, c.nos), (c.PlayRegularCollectSound, c.regularCollect), (c.PlayStolenObjectDragSound, c.stolenObjectDrag),
            (c.PlayYaySound, c.yay), (c.PlayHighJumpSound, c.highJumpSound), (c.PlayInteractiveObjectSound, c.interactiveObjectSound),
            (c.PlayCelebrationSound, c.celebrationSound), (c.PlaySparklesEffectSound, c.sparklesEffect),
            (() => c.PlayFoodConsumeSound(c.slurp), c.slurp), (() => c.PlayNumbersIncrementSound(AudioControllerTemplate.JarCountSound), null),
        };
        foreach (var (request, clip) in table)
        {
            // Stopped before each request so that a busy channel cannot block it and the playing
            // check cannot pass on the previous sound.
            c.soundsSource!.Stop();
            request();
            Assert.True(c.soundsSource.IsPlaying);
            if (clip != null) Assert.Same(clip, c.soundsSource.Clip);
        }

        Assert.Equal(AudioControllerTemplate.JarCountSound, c.soundsSource!.Clip?.Name);
        // A path with no clip and a null clip are both ignored: the sound already playing is
        // neither replaced nor stopped.
        c.PlayNumbersIncrementSound("Audio/Effects/none");
        c.PlayFoodConsumeSound(null);
        Assert.Equal(AudioControllerTemplate.JarCountSound, c.soundsSource.Clip?.Name);
        Assert.True(c.soundsSource.IsPlaying);
    }

    [Fact]
    public void SwitchingVoiceOversOffLetsTheLineFinishAndSilencesTheRequests()
    {
        KZAudioController c = Start();
        c.PlayEverythingInPlaceVO(Bear_Type.snorvel);
        c.OnVoiceOversToggleButtonClick();
        Assert.False(c.areVoiceOversOn);
        Assert.Equal("Audio/Voices/snorvel/everythingInPlace", Spoken(c));
        // Three kinds of request, a bear's line, a collectable and an item list, since each must
        // look at the switch for itself.
        c.PlayCaughtGrimbleVO(Bear_Type.snorvel);
        c.PlayCollectableObjectPickedVO(CollectableObjectType.TeddyBear);
        c.PlayCustomizationItemVO(new List<string> { "Audio/Voices/snorvel/apple" });
        Assert.Equal("Audio/Voices/snorvel/everythingInPlace", Spoken(c));
    }

    [Fact]
    public void GivingUpTheSharedSlotEmptiesTheServiceToo()
    {
        KZAudioController c = Start();
        // Called directly, without destroying the object, to show that Stop clears both the shared
        // instance and the service entry.
        c.Stop();
        Assert.Null(KZAudioController.sharedInstance);
        Assert.Null(SharedServices.Audio);
    }

    /// <summary>From the main screen through a whole race to the race end: each screen's music plays, the bear speaks,
    /// and at no frame do two tunes or two lines hold memory.</summary>
    [Fact]
    public void APlayThroughKeepsOneTuneAndOneLineInMemoryAndEachScreenHasItsMusic()
    {
        KZAudioController c = Start();
        AudioModule m = _a.Host.Runtime.GetModule<AudioModule>();
        var musicHeard = new HashSet<string>();
        int lines = 0, most = 0;
        string? lastLine = null;
        // Steps frame by frame so that even a one-frame overlap of clips is seen. The seconds are
        // only a limit: the condition is tested before each frame and ends the run early.
        void Run(float seconds, Func<bool>? until = null)
        {
            for (float t = 0; t < seconds && until?.Invoke() != true; t += _a.Host.FrameTime)
            {
                _a.Host.Step();
                List<AudioClip> resident = m.ResidentClips();
                // Keeps the highest count seen of either tunes or lines. A final value of 1
                // therefore means that neither kind ever had two clips resident and that at least
                // one was loaded.
                most = Math.Max(most, Math.Max(resident.Count(k => k.Name.StartsWith(AudioControllerTemplate.MusicDir, StringComparison.Ordinal)),
                    resident.Count(k => k.Name.StartsWith(AudioControllerTemplate.VoicesDir, StringComparison.Ordinal))));
                if (c.backgroundMusic!.IsPlaying) musicHeard.Add($"{SceneManager.ActiveSceneName} {c.backgroundMusic.Clip!.Name}");
                // Counts a line when it begins, not on every frame. A silent frame resets lastLine
                // to null, so the same line spoken again after a gap counts again.
                if (Spoken(c) is { } line && line != lastLine) lines++;
                lastLine = Spoken(c);
            }
        }

        Run(3f);
        // The bear is chosen before the race scene loads, so that it is in place when the race
        // starts.
        Select(Bear_Type.tovarine);
        SceneManager.LoadScene(SceneNames.RaceScene);
        // The race is left to run to its own end; 240 simulated seconds is the most it may take
        // before the next assert fails.
        Run(240f, () => SceneManager.ActiveSceneName == SceneNames.RaceEndScene);
        Assert.Equal(SceneNames.RaceEndScene, SceneManager.ActiveSceneName);
        Run(2f);

        Assert.Equal(1, most);
        Assert.Contains($"{SceneNames.MainScreen} {AudioControllerTemplate.MainScreenMusic}", musicHeard);
        Assert.Contains($"{SceneNames.RaceScene} {AudioControllerTemplate.RaceSceneMusic}", musicHeard);
        Assert.Contains($"{SceneNames.RaceEndScene} {AudioControllerTemplate.MainScreenMusic}", musicHeard);
        Assert.True(lines >= 5, $"only {lines} lines were spoken");
        Assert.Equal(0, _a.Host.Runtime.UnhandledErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithCaptionsOnTheLinesWordsShowWhileItPlaysAndGoAfter(bool captions)
    {
        // Has to come before Start, because the settings take their captions switch from the
        // launch options as they come up.
        LaunchOptions.Current = LaunchOptions.Parse(captions ? new[] { "--captions" } : Array.Empty<string>(), out _)!;
        KZAudioController c = Start(QuietScene);
        VoiceCaption caption = c.SceneObject.GetComponentInChildren<VoiceCaption>(true)!;
        Assert.Equal(captions, SettingsBehaviour.sharedInstance!.captionsOn);
        c.PlayCaughtGrimbleVO(Bear_Type.pemblebear);
        _a.Host.Step();
        string? words = c.voiceOvers!.CaptionFor("Audio/Voices/pemblebear/caughtGrimble");
        // Makes sure the line has words at all; otherwise the comparison below could pass by
        // matching null with null.
        Assert.False(string.IsNullOrEmpty(words));
        Assert.Equal(captions ? words : null, caption.Shown);
        _a.Host.RunSeconds(c.voiceOverSource!.Clip!.Length + 0.1f);
        Assert.Null(caption.Shown);

        // The app state's switch acts at once, also in the middle of a line.
        c.PlayRaceButtonPressedVO(Bear_Type.pemblebear);
        // Flips the switch in mid-line, so the expected result is reversed: captions that were on
        // now vanish, and those that were off show the current line's words after one frame.
        SettingsBehaviour.sharedInstance.captionsOn = !captions;
        _a.Host.Step();
        Assert.Equal(captions ? null : c.voiceOvers.CaptionFor("Audio/Voices/pemblebear/raceButtonPressed"), caption.Shown);
    }

    /// <summary>In a race the caption sits low but never on the rev meter or a button; on the race end's stand-in it
    /// rises above the home and restart buttons.</summary>
    [Theory]
    [InlineData(SceneNames.RaceScene)]
    [InlineData(SceneNames.RaceEndScene)]
    public void TheCaptionCoversNoButtonAndNotTheRevMeter(string scene)
    {
        LaunchOptions.Current = LaunchOptions.Parse(new[] { "--captions", "--bear", "zolbin" }, out _)!;
        // The size is fixed before the scene loads, because the limits further down, 324 and 360,
        // are reckoned from a height of 720.
        _a.Host.Runtime.SetScreenSize(1280, 720);
        KZAudioController c = Start(scene);
        _a.Host.RunSeconds(1f); // the race starts and asks for the jump prompt (a first race shows the tutorial)
        // Replaces any prompt the race asked for with a known line, so a caption is certain to be
        // on show while the rectangles are measured.
        c.PlayCaughtGrimbleVO(Bear_Type.zolbin);
        _a.Host.Step(2);
        VoiceCaption caption = c.SceneObject.GetComponentInChildren<VoiceCaption>(true)!;
        Assert.NotNull(caption.Shown);
        var panel = VoiceCaption.ScreenRect(caption.panel!);
        // Y counts up from the bottom of the screen: 720 times 0.45 is 324, so the caption's lower
        // edge must lie below that height.
        Assert.True(panel.YMin < 720 * 0.45f, $"the caption is not at the bottom: {panel}");
        var obstacles = SceneObject.FindObjectsOfType<Engine.UI.Selectable>().Cast<Component>()
            .Concat(SceneObject.FindObjectsOfType<Tollyhums.Race.Hud.RevMeterBehaviour>())
            .Concat(SceneObject.FindObjectsOfType<PlaceholderButton>())
            .Where(o => o.SceneObject.ActiveInHierarchy).ToList();
        // Without this, a scene in which nothing was found would pass the overlap loop without
        // checking anything.
        Assert.NotEmpty(obstacles);
        foreach (Component o in obstacles)
        {
            var r = VoiceCaption.ScreenRectOf(o)!.Value;
            // 360 is half the screen height; a taller control would overlap the caption wherever
            // it sat, so it is left out.
            if (r.Height > 360) continue; // a touch area as big as the screen
            Assert.False(panel.Overlaps(r), $"the caption {panel} covers {o.SceneObject.Name} {r}");
        }
    }

    /// <summary>
    /// The audio contracts among <paramref name="types"/>: interfaces that ask for sound, music or voice-overs (an
    /// operation named Play..., or Stop... of a sound, music or voice), that name any request, switch or channel the controller offers, or that
    /// hand over clips or channels. Found by what they hold, not from a list, so a new contract is found the day it
    /// is written.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex s_request = new("^Play[A-Z]|^Stop.*(Sound|Music|Voice|VO)", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// Keeps the order of the input, which the finder's own test relies on. GetMembers on an
    /// interface returns only what it declares itself, so one that merely inherits audio members is
    /// not reported. IGameAudio is left out because it is what the contracts are compared with.
    /// </summary>
    private static List<Type> AudioContracts(IEnumerable<Type> types)
    {
        // Only members the controller itself declares count. With inherited ones included, an
        // interface could match merely by sharing a common name with the base behaviour.
        var offered = typeof(KZAudioController).GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
        static bool AudioType(Type t) => t == typeof(AudioClip) || t == typeof(AudioSource);
        // A method counts by its name or by a clip or channel in its signature. Property accessors
        // are special-name methods and are skipped in the offered-name check, since the property
        // arm looks at the property itself.
        bool IsAudio(MemberInfo m) => m switch
        {
            MethodInfo mi => s_request.IsMatch(mi.Name) || (!mi.IsSpecialName && offered.Contains(mi.Name))
                || AudioType(mi.ReturnType) || mi.GetParameters().Any(p => AudioType(p.ParameterType)),
            PropertyInfo pi => offered.Contains(pi.Name) || AudioType(pi.PropertyType),
            _ => false,
        };
        return types.Where(t => t.IsInterface && t != typeof(IGameAudio) && t.GetMembers().Any(IsAudio)).ToList();
    }

    /// <summary>Every audio contract of the game is one the controller implements, through <see cref="IGameAudio"/>,
    /// so a subsystem's new audio contract cannot go unanswered.</summary>
    [Fact]
    public void TheControllerImplementsEveryAudioContractOfTheGame()
    {
        List<Type> contracts = AudioContracts(typeof(KZAudioController).Assembly.GetTypes());
        // Both sides are sorted because reflection promises no order. A new audio interface makes
        // this comparison fail until it is listed here, and the loop below then requires
        // IGameAudio to extend it.
        Assert.Equal(
            new[] { typeof(IRaceAudio), typeof(IAudioRequests), typeof(Tollyhums.Race.Vehicles.IVehicleAudio), typeof(Tollyhums.Menus.IMenuAudio),
                typeof(Tollyhums.Menus.Settings.ISettingsAudio), typeof(IFoodFuelAudio),
                typeof(Tollyhums.Minigames.Washing.IWashingAudio) }.Select(t => t.FullName).Order(),
            contracts.Select(t => t.FullName).Order());
        foreach (Type t in contracts) Assert.True(t.IsAssignableFrom(typeof(IGameAudio)), $"{t.FullName} is not part of IGameAudio");
        Assert.True(typeof(IGameAudio).IsAssignableFrom(typeof(KZAudioController)));
    }

    /// <summary>The finder itself: contracts of each kind it must notice, and two it must leave alone.</summary>
    [Fact]
    public void TheContractFinderNoticesEveryKindOfAudioContract()
    {
        Type[] audio = { typeof(IForgottenSound), typeof(IForgottenSwitch), typeof(IForgottenChannel), typeof(IForgottenStop) };
        Type[] other = { typeof(INotAudio), typeof(Tollyhums.Race.IEnemyRunner) };
        Assert.Equal(audio, AudioContracts(audio.Concat(other)));
        // The controller implements none of these samples, so the finder must have recognised them
        // by their members alone.
        Assert.All(audio, t => Assert.False(t.IsAssignableFrom(typeof(KZAudioController))));
    }

    public interface IForgottenSound { void PlayTrumpetSound(); }
    /// <summary>
    /// Matches neither name pattern; it is found because the controller has a member of the same
    /// name.
    /// </summary>
    public interface IForgottenSwitch { bool areVoiceOversOn { get; } }
    /// <summary>
    /// The method name says nothing about sound, so the AudioSource parameter is the only clue.
    /// </summary>
    public interface IForgottenChannel { void Use(AudioSource channel); }
    public interface IForgottenStop { void StopEngineSound(); }
    /// <summary>
    /// Two near misses: Playback has a small letter after Play, and StopMoving names no sound,
    /// music or voice.
    /// </summary>
    public interface INotAudio { void Playback(int frames); void StopMoving(); }
}
