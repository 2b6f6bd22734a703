using Tollyhums.Engine.Particles;

namespace Tollyhums.Race.Pickups;

/// <summary>The food-and-fuel game as the super-jump counter hears it: an event per food eaten and the bar's sparkles.</summary>
public interface IFoodConsumptionSource
{
    event Action? foodObjectConsumed;
    /// <summary>The super-jump bar's particle system in the food game (null when it has none).</summary>
    ParticleSystem? SuperJumpBarParticles { get; }
}
