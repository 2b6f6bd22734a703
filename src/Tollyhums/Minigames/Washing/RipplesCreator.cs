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

    private bool _started;

    protected override void Start()
    {
        _started = true;
        StartRoutine(Spawn());
    }

    // Switching the object off stops its routines: back on, the ripples still missing follow.
    protected override void OnEnable()
    {
        if (_started && currentCount < maxCount) StartRoutine(Spawn());
    }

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
