using System.Collections;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Scenery.Background;

/// <summary>
/// Shows zolbin's ambient elements one at a time: 5 to 10 s after the start, and again after each one has left the
/// view, a random element of the list sets off.
/// </summary>
public sealed class PassiveBackgroundElementsController : Behaviour
{
    public List<SceneObject> passiveElementsList = new();

    private bool _subscribed;

    protected override void Start()
    {
        if (SettingsBehaviour.sharedInstance?.selectedBear?.bearType == Bear_Type.zolbin) ScheduleSpawn();
        if (!_subscribed)
        {
            PassiveBackgroundElement.BecameInvisibleAction += ElementBecameInvisible;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        PassiveBackgroundElement.BecameInvisibleAction -= ElementBecameInvisible;
        _subscribed = false;
    }

    public void ElementBecameInvisible() => ScheduleSpawn();

    public void ScheduleSpawn()
    {
        // An element switched off while the scene is being left reports too; there is nothing to schedule then.
        if (!IsActiveAndEnabled) return;
        StartRoutine(SpawnLater());
    }

    private IEnumerator SpawnLater()
    {
        yield return new WaitForSeconds(GameRandom.Range(5f, 10f));
        if (passiveElementsList.Count == 0) yield break;
        SceneObject? e = passiveElementsList[GameRandom.Range(0, passiveElementsList.Count)];
        if (e != null && !e.IsDestroyed) e.SetActive(true);
    }
}
