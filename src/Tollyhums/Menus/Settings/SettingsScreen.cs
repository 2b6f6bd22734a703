using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.Settings;

/// <summary>
/// The settings overlay: switches for music, sounds, voice-overs and captions, and the button to the parents' page
/// behind the gate. The switches keep no state of their own: each picture shows the audio controller's flag (the
/// app state's for captions) whenever the overlay opens and after every press, so a choice holds for the whole launch.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public Image? musicToggleButtonDisplay;
    public Sprite? musicOnSprite, musicOffSprite;
    public Image? voiceOversToggleButtonDisplay;
    public Sprite? voiceOversOnSprite, voiceOversOffSprite;
    public Image? soundsToggleButtonDisplay;
    public Sprite? soundsOnSprite, soundsOffSprite;
    public Image? captionsToggleButtonDisplay;
    public Sprite? captionsOnSprite, captionsOffSprite;
    /// <summary>The parents' page overlay.</summary>
    public SceneObject? parentsCanvas;
    /// <summary>The gate screen; when not configured the app-wide one is taken and kept.</summary>
    public SceneObject? parentalLockObj;
    /// <summary>The gate last opened.</summary>
    public ParentalLock? parentalLock;

    private static ISettingsAudio? Audio => SharedServices.Audio as ISettingsAudio;

    protected override void OnEnable()
    {
        UpdateMusicToggleSprite();
        UpdateVoiceOversToggleSprite();
        UpdateSoundsToggleSprite();
        UpdateCaptionsToggleSprite();
    }

    public void OnMusicToggleButtonClick()
    {
        Audio?.OnMusicToggleButtonClick();
        UpdateMusicToggleSprite();
    }

    public void OnVoiceOversToggleButtonClick()
    {
        Audio?.OnVoiceOversToggleButtonClick();
        UpdateVoiceOversToggleSprite();
    }

    public void OnSoundsToggleButtonClick()
    {
        Audio?.OnSoundsToggleButtonClick();
        UpdateSoundsToggleSprite();
    }

    /// <summary>Captions of the spoken lines on or off, for the rest of the launch.</summary>
    public void OnCaptionsToggleButtonClick()
    {
        if (SettingsBehaviour.sharedInstance is { } s) s.captionsOn = !s.captionsOn;
        UpdateCaptionsToggleSprite();
    }

    public void OnParentsPageButtonPress()
    {
        parentalLockObj ??= ParentalGate.Shared;
        parentalLock = ParentalGate.Open(parentalLockObj, SettingScreenOpen);
    }

    /// <summary>The gate was passed: the parents' page replaces the settings overlay.</summary>
    public void SettingScreenOpen()
    {
        parentsCanvas?.SetActive(true);
        SceneObject.SetActive(false);
    }

    // With no audio controller a switch shows "on", which is how every launch starts.
    public void UpdateMusicToggleSprite() => Show(musicToggleButtonDisplay, Audio?.isMusicOn ?? true, musicOnSprite, musicOffSprite);
    public void UpdateVoiceOversToggleSprite() => Show(voiceOversToggleButtonDisplay, Audio?.areVoiceOversOn ?? true, voiceOversOnSprite, voiceOversOffSprite);
    public void UpdateSoundsToggleSprite() => Show(soundsToggleButtonDisplay, Audio?.areSoundsOn ?? true, soundsOnSprite, soundsOffSprite);
    public void UpdateCaptionsToggleSprite() =>
        Show(captionsToggleButtonDisplay, SettingsBehaviour.sharedInstance?.captionsOn ?? false, captionsOnSprite, captionsOffSprite);

    private static void Show(Image? display, bool on, Sprite? onSprite, Sprite? offSprite)
    {
        if (display != null) display.Sprite = on ? onSprite : offSprite;
    }
}
