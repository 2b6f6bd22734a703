using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Scenery.Background;

/// <summary>One scrolling layer of a layered background: how much of the followed object's travel it moves by.</summary>
public sealed class ParallaxPackageLayer : Component
{
    /// <summary>Fraction of the horizontal travel (0 = fixed to the sky, 1 = as fast as the track).</summary>
    public float factorX;
    /// <summary>Fraction of the vertical travel, limited to ±<see cref="maxShiftY"/>.</summary>
    public float factorY;
    public float maxShiftY = 40f;

    internal Vector3 origin;
}
