using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Particles;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// A pickup's burst: each time it appears its particle systems get seeds of their own (from where it appears), so the
/// sparkles differ from pickup to pickup without drawing on the game's common random source that the race's rules use;
/// once every system has finished, the burst is put away.
/// </summary>
public sealed class PickupBurst : Behaviour
{
    private readonly List<ParticleSystem> _systems = new();
    private int _uses;

    // Runs before the child systems are enabled (and play), so they start with these seeds.
    protected override void OnEnable()
    {
        if (_systems.Count == 0) SceneObject.GetComponentsInChildren(_systems, true);
        Vector3 p = Transform.Position;
        int seed = (int)(p.X * 13f) ^ (int)(p.Y * 101f) ^ (++_uses * 7919);
        for (int i = 0; i < _systems.Count; i++) _systems[i].Seed = (seed + i * 104729) & int.MaxValue | 1;
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i].Exists() && _systems[i].IsAlive) return;
        PickupPool.Current.Release(SceneObject);
    }
}
