using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Scenery.Motion;

/// <summary>Hovers: local y = 10 × sin(5 × seconds since the scene was loaded); x and z stay.</summary>
public sealed class ObjectHover : Behaviour
{
    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, MathF.Sin(5f * Time.TimeSinceSceneLoad) * 10f, p.Z);
    }
}
