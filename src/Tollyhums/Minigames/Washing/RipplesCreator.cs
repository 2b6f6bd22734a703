using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Minigames.Washing;

/// <summary>Spawns up to <see cref="maxCount"/> ripples under its own object, 1.5 seconds apart, before its first frame.</summary>
public sealed class RipplesCreator : Behaviour
{
    public const float Interval = 1.5f;

    public SceneObject? ripplePrefab;
    public int currentCount;
    public int maxCount = 2;

    protected override void Start() => StartRoutine(Spawn());

    private IEnumerator Spawn()
    {
        while (currentCount < maxCount)
        {
            if (ripplePrefab != null)
            {
                SceneObject ripple = SceneObject.Instantiate(ripplePrefab, SceneObject, false);
                ripple.Transform.LocalScale = Vector3.One;
                if (ripple.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
                else ripple.Transform.LocalPosition = Vector3.Zero;
            }
            currentCount++;
            yield return new WaitForSeconds(Interval);
        }
    }
}
