using Tollyhums.Engine.Core;

namespace Tollyhums.Race.Pickups;

/// <summary>The HUD element that HUD coins drop into (the rev meter).</summary>
public interface ICoinTarget
{
    Transform Transform { get; }
}
