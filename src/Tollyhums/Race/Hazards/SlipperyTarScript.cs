using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Race.Hazards;

/// <summary>A tar pool: the player's vehicle driving in, staying and driving out are reported (it slows in the tar).</summary>
public sealed class SlipperyTarScript : Behaviour
{
    /// <summary>Name of the pool's parent object, which the vehicle's ground test counts as ground.</summary>
    public const string ParentName = "TarParent";

    /// <summary>The player's vehicle drove into the tar (the same event the vehicle controller hears).</summary>
    public static event Action? HitSpilledTar
    {
        add => TrackEvents.HitSpilledTar += value;
        remove => TrackEvents.HitSpilledTar -= value;
    }

    public static event TarStayDelegate? StaySpilledTar;

    public static event Action? ExitSpilledTar
    {
        add => TrackEvents.ExitSpilledTar += value;
        remove => TrackEvents.ExitSpilledTar -= value;
    }

    private readonly TouchCounter _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (HazardTouch.IsPlayer(other) && _inside.Enter(HazardTouch.Vehicle(other))) TrackEvents.RaiseHitSpilledTar();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (HazardTouch.IsPlayer(other)) StaySpilledTar?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (HazardTouch.IsPlayer(other) && _inside.Exit(HazardTouch.Vehicle(other))) TrackEvents.RaiseExitSpilledTar();
    }
}
