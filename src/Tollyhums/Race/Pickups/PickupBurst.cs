using Tollyhums.Engine.Core;
using Tollyhums.Engine.Particles;

namespace Tollyhums.Race.Pickups;

/// <summary>Puts a spawned pickup burst away once every particle system in it has finished.</summary>
public sealed class PickupBurst : Behaviour
{
    private readonly List<ParticleSystem> _systems = new();

    protected override void Start() => SceneObject.GetComponentsInChildren(_systems, true);

    protected override void LateUpdate()
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].Exists() && _systems[i].IsAlive) return;
        PickupPool.Current.Release(SceneObject);
    }
}
