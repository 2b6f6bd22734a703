using Tollyhums.Engine.Core;
using Tollyhums.Engine.Particles;

namespace Tollyhums.Race.Assembly;

/// <summary>Removes a finished particle burst: once its system has no live particles, its object is destroyed.</summary>
public sealed class ParticleEffectAutoDestroyer : Behaviour
{
    public ParticleSystem? ps;

    protected override void Start() => ps = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (ps != null && !ps.IsDestroyed && ps.ParticleCount == 0) SceneObject.Destroy(SceneObject);
    }
}
