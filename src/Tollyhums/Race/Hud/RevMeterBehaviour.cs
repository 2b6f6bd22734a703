using Tollyhums.Engine.Core;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.RaceInput;

namespace Tollyhums.Race.Hud;

/// <summary>
/// A row of lights that answers the drive area, coins and special pickups: holding shows the first light, each coin
/// lights the next one up to the last, a special pickup lights the last at once, and letting go puts every light out.
/// The meter stops listening at game end (or when it is destroyed during the race).
/// </summary>
public sealed class RevMeterBehaviour : Behaviour, ICoinTarget
{
    /// <summary>The lights in order; showing light i shows the meter at level i.</summary>
    public SceneObject[] Revs = Array.Empty<SceneObject>();
    /// <summary>Index of the highest lit light.</summary>
    public int RevCount;

    private bool _subscribed;

    protected override void Start() => Subscribe();

    protected override void OnDestroy() => Unsubscribe();

    private int LastIndex => Revs.Length - 1;

    /// <summary>The drive area is held (every frame) or released.</summary>
    public void OnHold(bool held)
    {
        if (held)
        {
            Show(0);
            return;
        }
        RevCount = 0;
        for (int i = 0; i < Revs.Length; i++) Revs[i]?.SetActive(false);
    }

    /// <summary>A coin was collected: one light more, at most the last.</summary>
    public void CollectedCoin(SceneObject? collector)
    {
        if (Revs.Length == 0) return;
        RevCount = System.Math.Min(RevCount + 1, LastIndex);
        Show(RevCount);
    }

    /// <summary>A special pickup was collected: the meter is full.</summary>
    public void CollectedSpecialObject(SceneObject? collector, SpecialPickupObjectType type)
    {
        if (Revs.Length == 0) return;
        RevCount = LastIndex;
        Show(RevCount);
    }

    private void GameEnded() => Unsubscribe();

    private void Show(int index)
    {
        if (index >= 0 && index < Revs.Length) Revs[index]?.SetActive(true);
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        HoldDownScript.OnHold += OnHold;
        GameController.GameEndedAction += GameEnded;
        CoinPickup.CollectedStar += CollectedCoin;
        SpecialObjectPickup.SpecialObjectAction += CollectedSpecialObject;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        HoldDownScript.OnHold -= OnHold;
        GameController.GameEndedAction -= GameEnded;
        CoinPickup.CollectedStar -= CollectedCoin;
        SpecialObjectPickup.SpecialObjectAction -= CollectedSpecialObject;
    }
}
