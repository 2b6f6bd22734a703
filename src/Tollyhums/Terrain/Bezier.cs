using System.Numerics;

namespace Tollyhums.Terrain;

/// <summary>Cubic Bezier evaluation; directions elsewhere are taken from differences of samples, so there is no derivative.</summary>
public static class Bezier
{
    /// <summary>Point of the cubic Bezier p0..p3 at t; t is clamped to [0, 1] first. Single precision, per component.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        if (t < 0f) t = 0f;
        else if (t > 1f) t = 1f;
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }
}
