using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// A flying copy of a picked collectable: from where it was seen it glides to its HUD counter in one second of scaled
/// time (so it waits while the race is paused), lands exactly on the counter and is removed.
/// </summary>
public sealed class FlyToHUD : Behaviour
{
    /// <summary>Seconds the flight takes.</summary>
    public const float FlightTime = 1f;

    /// <summary>World position of the HUD counter the copy flies to.</summary>
    public Vector3 targetPos;

    /// <summary>How much the copy swells half way (a gentle pop; 0 keeps its size).</summary>
    public float swell = 0.35f;

    protected override void Start() => StartRoutine(Fly());

    private IEnumerator Fly()
    {
        Vector3 start = Transform.Position, baseScale = Transform.LocalScale;
        float elapsed = 0f;
        while (elapsed < FlightTime)
        {
            float t = Mathx.Clamp01(elapsed / FlightTime);
            Transform.Position = Vector3.Lerp(start, targetPos, t);
            Transform.LocalScale = baseScale * (1f + swell * MathF.Sin(t * MathF.PI));
            yield return WaitForEndOfFrame.Instance;
            elapsed += Time.DeltaTime;
        }
        Transform.Position = targetPos;
        Transform.LocalScale = baseScale;
        SceneObject.Destroy(SceneObject);
    }
}
