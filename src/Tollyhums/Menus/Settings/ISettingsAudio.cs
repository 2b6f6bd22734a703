namespace Tollyhums.Menus.Settings;

/// <summary>What the settings, the gate and the web page ask of the audio controller: its three switches, the
/// gate's spoken prompt, and holding every channel while a page is open. Every request is skipped when no controller
/// exists.</summary>
public interface ISettingsAudio
{
    bool isMusicOn { get; }
    bool areSoundsOn { get; }
    bool areVoiceOversOn { get; }
    bool OnMusicToggleButtonClick();
    bool OnSoundsToggleButtonClick();
    void OnVoiceOversToggleButtonClick();
    /// <summary>"This part is for grown-ups", said calmly when the gate opens.</summary>
    void PlayParentalGateVO();
    /// <summary>Holds whatever is playing on every channel.</summary>
    void PauseAllAudio();
    /// <summary>Resumes exactly what <see cref="PauseAllAudio"/> held; a channel switched off stays quiet.</summary>
    void ResumeAllAudio();
}
