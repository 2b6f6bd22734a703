using System.Collections;
using Tollyhums.Engine.Core;
using Tollyhums.Race;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// Stand-in for the race-start sequence: raises the race-start event 0.5 s into the scene and takes the villain off the
/// track 20 s later (the race controller brings it back at the finish).
/// </summary>
public sealed class PlaceholderRaceStart : Behaviour
{
    public SceneObject? villain;
    public float startDelay = 0.5f;
    public float villainLeavesAfter = 20f;

    protected override void Start() => StartRoutine(Intro());

    private IEnumerator Intro()
    {
        yield return new WaitForSeconds(startDelay);
        RaceEvents.RaiseRaceStarted();
        yield return new WaitForSeconds(villainLeavesAfter);
        villain?.SetActive(false);
    }
}
