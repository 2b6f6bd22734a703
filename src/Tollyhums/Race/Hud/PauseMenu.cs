using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;
using Tollyhums.StandInArt;

namespace Tollyhums.Race.Hud;

/// <summary>
/// The pause panel: home, restart, and the music and sound switches. Shown by the race controller's pause button (which
/// also freezes time); its buttons hand over to the race controller, which puts the time scale back first. The switches
/// act on the audio controller and are left alone while there is none.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameController? gameController;
    public Image? musicToggleImage, soundsToggleImage;
    public Sprite? musicOn, musicOff, soundsOn, soundsOff;
    /// <summary>The board, given its picture when the panel first shows: with a race controller, that is once the
    /// controller has hidden it at the race's start and a pause opens it.</summary>
    public Image? board;

    private bool _hiddenOnce;

    private static IRaceAudio? Audio => SharedServices.Audio as IRaceAudio;

    protected override void OnEnable()
    {
        // Loaded in the frame the pause opens, before that frame is drawn: its first frame shows the whole board.
        if (board != null && board.Sprite == null && (gameController == null || _hiddenOnce)) board.Sprite = HudArt.Board;
        if (Audio is not { } audio) return;
        ShowMusic(audio.isMusicOn);
        ShowSounds(audio.areSoundsOn);
    }

    protected override void OnDisable() => _hiddenOnce = true;

    public void HomeButtonPressed() => gameController?.HomeButtonPressed();

    public void MusicButtonPressed()
    {
        if (Audio is { } audio) ShowMusic(audio.OnMusicToggleButtonClick());
    }

    public void SoundButtonPressed()
    {
        if (Audio is not { } audio) return;
        audio.areSoundsOn = !audio.areSoundsOn;
        ShowSounds(audio.areSoundsOn);
    }

    /// <summary>Back to normal time (the panel hides), then the race scene loads again.</summary>
    public void RestartButtonPressed()
    {
        if (gameController != null) gameController.ResumeButtonPressed();
        else Time.TimeScale = 1f;
        string scene = SceneManager.ActiveSceneName;
        Log.Info($"PauseMenu: restart; reloading {scene}");
        SceneManager.LoadSceneAsync(scene);
    }

    private void ShowMusic(bool on)
    {
        if (musicToggleImage != null) musicToggleImage.Sprite = on ? musicOn : musicOff;
    }

    private void ShowSounds(bool on)
    {
        if (soundsToggleImage != null) soundsToggleImage.Sprite = on ? soundsOn : soundsOff;
    }
}
