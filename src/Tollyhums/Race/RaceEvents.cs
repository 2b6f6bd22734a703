namespace Tollyhums.Race;

/// <summary>The race-start event as the race controller hears it. The race-start sequence raises it 0.5 s into the race
/// scene; subscribers subscribe before their first frame and unsubscribe when destroyed or when the race ends.</summary>
public static class RaceEvents
{
    public static event Action? raceStarted;

    /// <summary>Raises <see cref="raceStarted"/>; without subscribers nothing happens.</summary>
    public static void RaiseRaceStarted() => raceStarted?.Invoke();

    /// <summary>Subscribers left over (zero once every race object is gone).</summary>
    public static int SubscriberCount => raceStarted?.GetInvocationList().Length ?? 0;
}
