using System.Collections;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Race.Hud;

/// <summary>
/// The opening of a race: the music is paused, 0.5 s after the scene starts the race-start event goes out and the villain
/// sets off, and 20 s later the villain stops and leaves the track (the race controller brings it back at the finish).
/// </summary>
public sealed class RaceStartScript : Behaviour
{
    public const float StartDelay = 0.5f;
    public const float VillainRunTime = 20f;

    /// <summary>The villain's runner (a component implementing <see cref="IEnemyRunner"/>).</summary>
    public IEnemyRunner? enemyBehaviour;

    /// <summary>Raised once per race, 0.5 s into the race scene (the same event as <see cref="RaceEvents.raceStarted"/>).</summary>
    public static event Action? raceStarted
    {
        add => RaceEvents.raceStarted += value;
        remove => RaceEvents.raceStarted -= value;
    }

    protected override void Start()
    {
        if (SharedServices.Audio is IRaceAudio audio) audio.backgroundMusic?.Pause();
        StartRoutine(Intro());
    }

    public IEnumerator Intro()
    {
        yield return new WaitForSeconds(StartDelay);
        Log.Info("RaceStartScript: race started");
        RaceEvents.RaiseRaceStarted();
        Runner?.StartMoving();
        yield return new WaitForSeconds(VillainRunTime);
        Runner?.StopMoving();
    }

    private IEnemyRunner? Runner => enemyBehaviour is Component c && !c.Exists() ? null : enemyBehaviour;
}
