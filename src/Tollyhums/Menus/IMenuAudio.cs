using System.Collections;
using Tollyhums.Race.State;

namespace Tollyhums.Menus;

/// <summary>The audio requests of the main screen and the race-end scene; the audio controller answers them. Every
/// request is skipped when no controller exists.</summary>
public interface IMenuAudio
{
    void PlayMainScreenBackgroudMusic();
    /// <summary>The main screen's two-part greeting, run as a timed routine on the screen's own object.</summary>
    IEnumerator PlayEnterMainScreenVO();
    void PlayBearTappedInMainScreenVO(Bear_Type bear);
    void PlaySortAllObjectsVO(Bear_Type bear);
    void PlayIdleInSortingGame(Bear_Type bear);
    /// <summary>The spoken number of a jar; <paramref name="count"/> is the jar's count before the new object.</summary>
    void PlaySortingObjectsCountVO(Bear_Type bear, int count);
    /// <summary>A jar's count sound, by resource path.</summary>
    void PlayNumbersIncrementSound(string path);
    void PlayStolenObjectDragSound();
    void PlayYaySound();
    void PlayEverythingInPlaceVO(Bear_Type bear);
}
