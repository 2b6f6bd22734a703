using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Scenery.Background;

/// <summary>Scrolls the tiled sky slowly with the race camera, so the far hills drift by.</summary>
public sealed class SkyScroll : Behaviour
{
    public float tileWidth = 2048f;
    public float factor = 0.08f;
    public float cameraX;

    protected override void LateUpdate()
    {
        float shift = cameraX * factor % tileWidth;
        Transform.LocalPosition = new Vector3(-shift, 0, 0);
    }
}
