using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Scenery.Background;

/// <summary>Slides a sideways-tiling layer against the followed camera's x at <see cref="factor"/> of its speed.</summary>
public sealed class ParallaxLayer : Behaviour
{
    public Transform? follow;
    public float factor = 0.1f;
    /// <summary>Width of one tile of the layer's picture, in world units.</summary>
    public float tileWidth = 640f;
    private Vector3 _home;

    protected override void Start() => _home = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        if (follow == null || tileWidth <= 0f) return;
        float shift = (follow.Position.X * factor) % tileWidth;
        Transform.LocalPosition = _home - new Vector3(shift, 0f, 0f);
    }
}
