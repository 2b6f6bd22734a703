using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Race.Effects;

/// <summary>The bear's special object beyond the finish: a gentle bob and a slow glow pulse.</summary>
public sealed class SpecialObjectShow : Behaviour
{
    public SpriteRenderer? glow;

    protected override void Update()
    {
        float t = Time.TimeSinceSceneLoad;
        if (glow != null)
        {
            float s = 1.6f + 0.12f * MathF.Sin(t * 3f);
            glow.Transform.LocalScale = new Vector3(s, s, 1f);
            glow.Transform.LocalEulerAngles = new Vector3(0f, 0f, t * 20f);
        }
    }
}
