using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Scenery.Motion;

/// <summary>A banner that bobs: its world y gains <see cref="amplitude"/> × sin(<see cref="speed"/> × seconds of scaled
/// time) every frame of 60 a second (an accumulating bob, like the ambient elements; the pause holds it).</summary>
public sealed class FloatingBanner : Behaviour
{
    public float speed = 1f;
    public float amplitude = 0.1f;

    protected override void Update()
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + amplitude * MathF.Sin(speed * Time.ElapsedTime) * PerFrame.Frames, p.Z);
    }
}
