using System.Collections;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Audio;

/// <summary>
/// The game's single audio service, kept across scenes: a music channel, a sounds channel (one effect at a time) and a
/// voice-over channel (one line at a time), each with its switch, and one request per occasion. Callers name the
/// occasion (and the bear); the controller applies the switch, picks the clip (voice-overs through the catalogue)
/// and plays it, cutting whatever that channel played. Every request is fire-and-forget. The switches and the two
/// every-fifth counters live only here: each launch starts with everything on and both counters at 0.
/// </summary>
[ExecutionOrder(-800)]
public sealed class KZAudioController : Behaviour, IGameAudio
{
    private static KZAudioController? s_shared;

    /// <summary>The one live controller, or null.</summary>
    public static KZAudioController? sharedInstance
    {
        get
        {
            if (s_shared != null && (s_shared.IsDestroyed || s_shared.SceneObject.IsDestroyed)) s_shared = null;
            return s_shared;
        }
    }

    /// <summary>The sounds channel.</summary>
    public AudioSource? soundsSource;

    public AudioClip? mainCatergorySelection;
    public AudioClip? scrollItemSelection;
    public AudioClip? gulpSound;
    public AudioClip? cameraIconTap;
    public AudioClip? fuelCanTap;
    public AudioClip? meterDing1;
    public AudioClip? meterDing2;
    public AudioClip? meterDing3;
    public AudioClip? meterDing4;
    public AudioClip? meterDing5;
    /// <summary>Held for completeness; no request plays it.</summary>
    public AudioClip? slurp;
    public AudioClip? tapOnDress;
    public AudioClip? nos;
    public AudioClip? regularCollect;
    public AudioClip? stolenObjectDrag;
    public AudioClip? yay;
    public AudioClip? highJumpSound;
    public AudioClip? interactiveObjectSound;
    public AudioClip? celebrationSound;
    public AudioClip? soapScrub;
    public AudioClip? rinse;
    public AudioClip? dryer;
    public AudioClip? sparklesEffect;

    /// <summary>The music channel (the race start pauses it directly while it counts down).</summary>
    public AudioSource? backgroundMusic { get; set; }

    /// <summary>Resource paths of the two music clips, loaded when requested.</summary>
    public string mainScreenBackgroundMusic = "";
    public string raceSceneBackgroundMusic = "";

    public bool isMusicOn { get; set; } = true;
    public bool areSoundsOn { get; set; } = true;
    public bool areVoiceOversOn { get; set; } = true;

    /// <summary>The voice-over channel.</summary>
    public AudioSource? voiceOverSource;

    /// <summary>The voice-over catalogue.</summary>
    public VoiceOvers? voiceOvers;

    public int starVoiceOverPlayCount;
    public int jumpVoiceOverPlayCount;

    /// <summary>The clip last chosen by the customization-entry routine.</summary>
    public AudioClip? currentVO;

    // ---------------- lifecycle ----------------

    protected override void Awake()
    {
        if (sharedInstance != null && sharedInstance != this)
        {
            Log.Info("KZAudioController: an audio controller already exists; this copy removes itself");
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }

        s_shared = this;
        SharedServices.Audio = this;
        SceneObject.KeepAcrossLoads(SceneObject);
        // Made in the loading scene (a run started in a scene shows the loading picture first): the tune is the one of
        // the scene it leads to, started when that scene comes.
        if (SceneManager.ActiveSceneName == "LoadingScene") SceneManager.SceneLoaded += StartMusicOnArrival;
        // Made before a window's first frame: opening the sound device and starting the stream would hold up the first
        // picture, so the tune starts with the second frame, a sixtieth of a second later.
        else if (Time.FrameCount == 0 && !EngineRuntime.Current.Graphics.IsNull) _tuneAfterFirstFrame = SceneManager.ActiveSceneName;
        else PlayMusicFor(SceneManager.ActiveSceneName);
    }

    private string? _tuneAfterFirstFrame;

    protected override void Update()
    {
        if (_tuneAfterFirstFrame is not { } scene || Time.FrameCount < 2) return;
        _tuneAfterFirstFrame = null;
        PlayMusicFor(scene);
    }

    private void PlayMusicFor(string scene)
    {
        if (scene == "RaceScene") PlayRaceSceneBackgroundMusic();
        else if (scene != "QMZSplashScreen") PlayMainScreenBackgroudMusic();
    }

    private void StartMusicOnArrival(Scene scene)
    {
        if (scene.Name == "LoadingScene") return;
        SceneManager.SceneLoaded -= StartMusicOnArrival;
        PlayMusicFor(scene.Name);
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= StartMusicOnArrival;
        Stop();
    }

    /// <summary>Gives up the shared slot.</summary>
    public void Stop()
    {
        if (s_shared != this) return;
        s_shared = null;
        if (ReferenceEquals(SharedServices.Audio, this)) SharedServices.Audio = null;
    }

    // ---------------- music ----------------

    // The music and voice lines are formatted into this kept buffer (grown for a name too long): a line spoken
    // mid-race allocates nothing.
    private char[] _lineBuffer = new char[256];

    /// <summary>The menus' tune; the race's tune is decoded meanwhile, so the race starts its music decoded (the
    /// decoder allocates as it goes, which a race must not).</summary>
    public void PlayMainScreenBackgroudMusic()
    {
        PlayMusic(mainScreenBackgroundMusic);
        if (isMusicOn && raceSceneBackgroundMusic.Length > 0) AudioClip.Prefetch(raceSceneBackgroundMusic);
    }

    public void PlayRaceSceneBackgroundMusic() => PlayMusic(raceSceneBackgroundMusic);

    /// <summary>Pauses the music; the switch keeps its value.</summary>
    public void StopMusic() => backgroundMusic?.Pause();

    private void PlayMusic(string path)
    {
        if (!isMusicOn || backgroundMusic == null) return;
        AudioClip? clip = Resources.Load<AudioClip>(path);
        // The same tune asked for again starts over from memory rather than being decoded again.
        if (backgroundMusic.Clip is { } previous && !ReferenceEquals(previous, clip)) previous.UnloadAudioData();
        backgroundMusic.Clip = clip;
        backgroundMusic.UnPause();
        backgroundMusic.Play();
        if (clip == null) return;
        LogPlayed("music ", clip, withLength: false);
    }

    /// <summary>Logs "KZAudioController: music NAME at S s" or "... voice NAME (L s) at S s" from the kept buffer. The
    /// numbers are formatted in place: through an interpolated string each was boxed, a few bytes a line mid-race.</summary>
    private void LogPlayed(string what, AudioClip clip, bool withLength)
    {
        int need = 96 + clip.Name.Length;
        if (_lineBuffer.Length < need) _lineBuffer = new char[need * 2];
        Span<char> line = _lineBuffer;
        System.Globalization.CultureInfo culture = System.Globalization.CultureInfo.CurrentCulture;
        int n = 0;
        Put(line, ref n, "KZAudioController: ");
        Put(line, ref n, what);
        Put(line, ref n, clip.Name);
        if (withLength)
        {
            Put(line, ref n, " (");
            clip.Length.TryFormat(line[n..], out int w, "0.00", culture);
            n += w;
            Put(line, ref n, " s)");
        }
        Put(line, ref n, " at ");
        AudioModule.SecondsSinceStart.TryFormat(line[n..], out int s, "0.000", culture);
        n += s;
        Put(line, ref n, " s");
        Log.Write(LogLevel.Info, line[..n]);
    }

    private static void Put(Span<char> line, ref int n, string part)
    {
        part.AsSpan().CopyTo(line[n..]);
        n += part.Length;
    }

    // ---------------- switches ----------------

    /// <summary>Pauses playing music (music off) or resumes paused music (music on); the decision follows what the
    /// channel is doing, not the flag. Returns whether music is now on.</summary>
    public bool OnMusicToggleButtonClick()
    {
        if (backgroundMusic != null && backgroundMusic.IsPlaying)
        {
            backgroundMusic.Pause();
            isMusicOn = false;
        }
        else
        {
            backgroundMusic?.UnPause();
            isMusicOn = true;
        }

        return isMusicOn;
    }

    /// <summary>Flips the sounds switch; an effect already playing goes on. Returns whether sounds are now on.</summary>
    public bool OnSoundsToggleButtonClick() => areSoundsOn = !areSoundsOn;

    /// <summary>Flips the voice-over switch; a line already playing goes on.</summary>
    public void OnVoiceOversToggleButtonClick() => areVoiceOversOn = !areVoiceOversOn;

    // ---------------- holding everything ----------------

    private readonly List<AudioSource> _held = new(3);

    /// <summary>Holds every channel that is playing (a page of ours is open outside the game); the switches keep their values.</summary>
    public void PauseAllAudio()
    {
        Hold(backgroundMusic);
        Hold(soundsSource);
        Hold(voiceOverSource);
        Log.Info($"KZAudioController: all audio held ({_held.Count} playing)");
    }

    /// <summary>Resumes exactly the channels <see cref="PauseAllAudio"/> held, so music switched off stays off.</summary>
    public void ResumeAllAudio()
    {
        foreach (AudioSource s in _held) s.UnPause();
        Log.Info($"KZAudioController: all audio resumed ({_held.Count})");
        _held.Clear();
    }

    private void Hold(AudioSource? source)
    {
        if (source == null || !source.IsPlaying || _held.Contains(source)) return;
        source.Pause();
        _held.Add(source);
    }

    // ---------------- sounds ----------------

    public void PlayMainCategorySelectionSound() => PlaySound(mainCatergorySelection);
    public void PlayScrollItemsSelectionSound() => PlaySound(scrollItemSelection);
    public void PlayCameraIconTapSound() => PlaySound(cameraIconTap);
    public void PlayGulpSound() => PlaySound(gulpSound);
    public void PlayFuelCanTapSound() => PlaySound(fuelCanTap);
    public void PlayMeterDing1Sound() => PlaySound(meterDing1);
    public void PlayMeterDing2Sound() => PlaySound(meterDing2);
    public void PlayMeterDing3Sound() => PlaySound(meterDing3);
    public void PlayMeterDing4Sound() => PlaySound(meterDing4);
    public void PlayMeterDing5Sound() => PlaySound(meterDing5);
    public void PlayTapOnDressSound() => PlaySound(tapOnDress);
    public void PlayNosSound() => PlaySound(nos);
    public void PlayRegularCollectSound() => PlaySound(regularCollect);
    public void PlayStolenObjectDragSound() => PlaySound(stolenObjectDrag);
    public void PlayYaySound() => PlaySound(yay);
    public void PlayHighJumpSound() => PlaySound(highJumpSound);
    public void PlayInteractiveObjectSound() => PlaySound(interactiveObjectSound);
    public void PlayCelebrationSound() => PlaySound(celebrationSound);
    public void PlaySparklesEffectSound() => PlaySound(sparklesEffect);

    /// <summary>A bite or slice of food: the food's own sound; nothing without one.</summary>
    public void PlayFoodConsumeSound(AudioClip? sound)
    {
        if (sound != null) PlaySound(sound);
    }

    /// <summary>A jar counting up: the jar's sound by resource path; nothing when there is none.</summary>
    public void PlayNumbersIncrementSound(string path)
    {
        if (!areSoundsOn) return;
        if (Resources.Load<AudioClip>(path) is { } clip) PlaySound(clip);
    }

    public void PlaySoapScrubSound() => PlayWashingSound(soapScrub);
    public void PlayRinseSound() => PlayWashingSound(rinse);
    public void PlayDryerSound() => PlayWashingSound(dryer);

    /// <summary>The washing tool was let go: looping off and the sounds channel stopped, whatever the switch says.</summary>
    public void StopWashingGameSounds()
    {
        if (soundsSource == null) return;
        soundsSource.Loop = false;
        soundsSource.Stop();
    }

    private void PlaySound(AudioClip? clip)
    {
        if (!areSoundsOn || soundsSource == null) return;
        soundsSource.Clip = clip;
        soundsSource.Play();
    }

    /// <summary>A washing sound starts only on a quiet channel and turns looping on, which stays on (also for other
    /// effects played meanwhile) until <see cref="StopWashingGameSounds"/>.</summary>
    private void PlayWashingSound(AudioClip? clip)
    {
        if (!areSoundsOn || soundsSource == null || soundsSource.IsPlaying) return;
        soundsSource.Loop = true;
        soundsSource.Clip = clip;
        soundsSource.Play();
    }

    // ---------------- voice-overs ----------------

    /// <summary>The voice-over volume: 0.7 while the pemblebear is selected, 1.0 for every other bear.</summary>
    public void ReduceVolumeForPembleAndTovarine()
    {
        if (voiceOverSource == null) return;
        bool pemble = SettingsBehaviour.sharedInstance?.selectedBear?.bearType == Bear_Type.pemblebear;
        voiceOverSource.Volume = pemble ? 0.7f : 1f;
    }

    /// <summary>Plays <see cref="currentVO"/> on the voice-over channel.</summary>
    public void PlayVoiceOver() => Assign(currentVO);

    public void PlaySplashScreenVO()
    {
        if (Prepare(unlessBusy: false, volumeRule: false)) Assign(voiceOvers?.LoadSplashScreenVO());
    }
    /// <summary>The parental gate's prompt, in the calm grown-up voice.</summary>
    public void PlayParentalGateVO()
    {
        if (Prepare(volumeRule: false)) Assign(voiceOvers?.LoadParentalGateVO());
    }
    public void PlayBearTappedInMainScreenVO(Bear_Type bear) => Speak(static (v, b) => v.LoadTapBearInMainScreenVO(b), bear);
    public void PlayBearCustomizationButtonTapVO(Bear_Type bear) => Speak(static (v, b) => v.LoadBearCustomizationButtonTapVO(b), bear);
    public void PlayCarCustomizationButtonTapVO(Bear_Type bear) => Speak(static (v, b) => v.LoadCarCustomizationButtonTapVO(b), bear);
    public void PlayWashingGameButtonTapVO(Bear_Type bear) => Speak(static (v, b) => v.LoadWashingGameButtonTapVO(b), bear);
    public void PlayFoodFuelGameButtonTapVO(Bear_Type bear) => Speak(static (v, b) => v.LoadFoodFuelGameButtonTapVO(b), bear);
    public void PlayIdleActivityOnCustomizationScreenVO(Bear_Type bear) => Speak(static (v, b) => v.LoadIdleActivityOnCustomizationVO(b), bear, unlessBusy: true);
    public void PlayIdleActivityInWasingGameVO(Bear_Type bear) => Speak(static (v, b) => v.LoadIdleActivityInWashingGameVO(b), bear, unlessBusy: true);
    public void PlaySoapActivityInWasingGameVO(Bear_Type bear) => Speak(static (v, b) => v.LoadSoapActivityInWashingGameVO(b), bear);
    public void PlayRinseActivityInWasingGameVO(Bear_Type bear) => Speak(static (v, b) => v.LoadRinseActivityInWashingGameVO(b), bear);
    public void PlayDryActivityInWasingGameVO(Bear_Type bear) => Speak(static (v, b) => v.LoadDryActivityInWashingGameVO(b), bear);
    public void PlayAfterWashActivityInWasingGameVO(Bear_Type bear) => Speak(static (v, b) => v.LoadAfterWashInWashingGameVO(b), bear);
    public void PlayIdleActivityInFoodFuelGameVO(Bear_Type bear) => Speak(static (v, b) => v.LoadIdleActivityInFoodFuelGameVO(b), bear, unlessBusy: true);
    public void PlayFoodFuelItemVO(Bear_Type bear, string item)
    {
        if (Prepare()) Assign(voiceOvers?.LoadFoodFuelItemVO(bear, item));
    }
    public void PlayKeepTappingOnFoodVO(Bear_Type bear) => Speak(static (v, b) => v.LoadKeepTappingFoodVO(b), bear);
    public void PlayCameraButtonPressedVO(Bear_Type bear) => Speak(static (v, b) => v.LoadCameraButtonPressedVO(b), bear);
    public void PlayIdleInScreenSchotScreenVO(Bear_Type bear) => Speak(static (v, b) => v.LoadIdleInScreenshotScreenVO(b), bear, unlessBusy: true);
    public void PlayBackgroundSelectedInScreenshotScreenVO(Bear_Type bear) => Speak(static (v, b) => v.LoadBackgroundSelectedInScreenshotScreenVO(b), bear);
    public void PlayRaceButtonPressedVO(Bear_Type bear) => Speak(static (v, b) => v.LoadRaceButtonPressedVO(b), bear);
    public void PlayTapTheScreenToJumpPromptVO(Bear_Type bearType) => Speak(static (v, b) => v.LoadTapTheScreenToJumpPromptVO(b), bearType);
    public void PlayGrimblyGettingAwayVO(Bear_Type bearType) => Speak(static (v, b) => v.LoadGrimbleGettingAwayVO(b), bearType);
    public void PlayCatchingUpToGrimbleVO(Bear_Type bearType) => Speak(static (v, b) => v.LoadCatchingUpToGrimbleVO(b), bearType, unlessBusy: true);
    public void PlayCaughtGrimbleVO(Bear_Type bearType) => Speak(static (v, b) => v.LoadCaughtGrimbleVO(b), bearType);
    public void PlaySuperJumpTriggeredVO(Bear_Type bearType) => Speak(static (v, b) => v.LoadSuperJumpTriggeredVO(b), bearType);
    public void PlayOneSuperJumpLeftVO(Bear_Type bearType) => Speak(static (v, b) => v.LoadOneSuperJumpLeftVO(b), bearType);
    public void PlayEightSuperJumpsLeftVO(Bear_Type bearType) => Speak(static (v, b) => v.LoadEightSuperJumpsLeftVO(b), bearType);
    public void PlaySortAllObjectsVO(Bear_Type bear) => Speak(static (v, b) => v.LoadSortAllObjectsVO(b), bear);
    public void PlayIdleInSortingGame(Bear_Type bear) => Speak(static (v, b) => v.LoadIdleInSortingGameVO(b), bear);
    public void PlaySortingObjectsCountVO(Bear_Type bear, int count)
    {
        if (Prepare()) Assign(voiceOvers?.LoadSortingObjectsCountVO(bear, count));
    }
    public void PlayEverythingInPlaceVO(Bear_Type bear) => Speak(static (v, b) => v.LoadEverythingInPlaceVO(b), bear);

    /// <summary>The jump line, voiced on the 1st, 6th, 11th ... request (never skipped for a busy channel); the
    /// counter advances on every request, also while voice-overs are off.</summary>
    public void PlayJumpTriggeredVO(Bear_Type bearType)
    {
        if (areVoiceOversOn && jumpVoiceOverPlayCount % 5 == 0) Speak(static (v, b) => v.LoadJumpTriggeredVO(b), bearType);
        jumpVoiceOverPlayCount++;
    }

    /// <summary>The star line, voiced on the 1st, 6th, 11th ... request while the voice-over channel is quiet; the
    /// counter advances on every request, also when the line was skipped.</summary>
    public void PlayStarPickedVO(Bear_Type bearType)
    {
        if (areVoiceOversOn && starVoiceOverPlayCount % 5 == 0) Speak(static (v, b) => v.LoadStarPickedVO(b), bearType, unlessBusy: true);
        starVoiceOverPlayCount++;
    }

    /// <summary>The shared line for a collectable kind; a kind without a line leaves whatever is playing alone.</summary>
    public void PlayCollectableObjectPickedVO(CollectableObjectType type)
    {
        if (!areVoiceOversOn || voiceOvers?.LoadCollectableObjectPickedVO(type) is not { } clip) return;
        ReduceVolumeForPembleAndTovarine();
        Assign(clip);
    }

    /// <summary>An item's own line, drawn from its list of paths; nothing for an empty list or one whose first path is "".</summary>
    public void PlayCustomizationItemVO(List<string>? paths)
    {
        if (!areVoiceOversOn || paths is not { Count: > 0 } || paths[0] == "") return;
        if (Prepare()) Assign(Resources.Load<AudioClip>(paths[GameRandom.Range(0, paths.Count)]));
    }

    /// <summary>The two-part main-screen greeting, a timed routine the main screen runs on its own object: the first
    /// line at the volume the channel last had, then, once it has lasted, the second with the volume rule.</summary>
    public IEnumerator PlayEnterMainScreenVO()
    {
        if (!areVoiceOversOn) yield break;
        AudioClip? first = voiceOvers?.enterMainScreenVO.Length > 0 ? voiceOvers.enterMainScreenVO[0] : null;
        Assign(first);
        yield return new WaitForSeconds(first?.Length ?? 0f);
        ReduceVolumeForPembleAndTovarine();
        Assign(voiceOvers?.enterMainScreenVO.Length > 1 ? voiceOvers.enterMainScreenVO[1] : null);
    }

    /// <summary>The customization-screen welcome, a timed routine the screen runs on its own object: a welcome line,
    /// then 2 seconds later (whatever the line's length) a dress-me line, cutting the first if it still plays.</summary>
    public IEnumerator PlayEnterCustomizationScreenVO(Bear_Type bear)
    {
        if (!areVoiceOversOn) yield break;
        ReduceVolumeForPembleAndTovarine();
        currentVO = voiceOvers?.LoadEnterCustomizationScreenVO(bear);
        PlayVoiceOver();
        yield return new WaitForSeconds(2f);
        currentVO = voiceOvers?.LoadBearCustomizationButtonTapVO(bear);
        PlayVoiceOver();
    }

    /// <summary>Decodes every line a race of <paramref name="bearType"/> may speak (its own race lines and the
    /// collectables' shared lines) ahead of the race, into the audio module's kept sounds: no clip holds them, so
    /// still only the line playing is in memory as a clip. Nothing while voice-overs are off.</summary>
    public void PrefetchRaceVoiceOvers(Bear_Type bearType)
    {
        if (!areVoiceOversOn || voiceOvers?.Entry(bearType) is not { } b) return;
        foreach (string path in new[] { b.tapTheScreenToJumpPrompt, b.grimbleGettingAway, b.catchingUpToGrimble, b.starPicked,
                     b.caughtGrimble, b.oneSuperJumpLeft, b.eightSuperJumpsLeft, b.superJumpTriggered })
            PrefetchLine(path);
        foreach (string path in b.jumpTriggered) PrefetchLine(path);
        foreach (CollectableObjectType kind in Enum.GetValues<CollectableObjectType>()) PrefetchLine(voiceOvers.CollectablePath(kind));
    }

    private void PrefetchLine(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        AudioClip.Prefetch(path);
        // The clip object is made now too, so the race's first request for the line builds nothing; a short line
        // comes back holding its kept samples, which it lets go unless it is the line playing.
        if (Resources.Load<AudioClip>(path) is { } clip && !ReferenceEquals(clip, voiceOverSource?.Clip)) clip.UnloadAudioData();
    }

    /// <summary>The common voice-over request for a per-bear line of the catalogue (see <see cref="Prepare"/>).
    /// The lookups are static lambdas, so a request allocates nothing.</summary>
    private void Speak(Func<VoiceOvers, Bear_Type, AudioClip?> pick, Bear_Type bear, bool unlessBusy = false)
    {
        if (Prepare(unlessBusy)) Assign(voiceOvers != null ? pick(voiceOvers, bear) : null);
    }

    /// <summary>
    /// The steps before a line is chosen: the switch, then (for some requests) nothing while a line plays, then the
    /// volume rule. False when the request stops here. A clip the catalogue cannot supply is then assigned as none,
    /// and the channel stays silent.
    /// </summary>
    private bool Prepare(bool unlessBusy = false, bool volumeRule = true)
    {
        if (!areVoiceOversOn || voiceOverSource == null) return false;
        if (unlessBusy && voiceOverSource.IsPlaying) return false;
        if (volumeRule) ReduceVolumeForPembleAndTovarine();
        return true;
    }

    /// <summary>Plays <paramref name="clip"/> on the voice-over channel, cutting the line in progress. The line it
    /// replaces lets its samples go (every request, also the bear tap, jumps, stars and collectables, so only one line
    /// is ever resident); the same line again plays from memory.</summary>
    private void Assign(AudioClip? clip)
    {
        if (voiceOverSource == null) return;
        if (voiceOverSource.Clip is { } previous && !ReferenceEquals(previous, clip)) previous.UnloadAudioData();
        voiceOverSource.Clip = clip;
        voiceOverSource.Play();
        if (clip == null) return;
        LogPlayed("voice ", clip, withLength: true);
    }
}
