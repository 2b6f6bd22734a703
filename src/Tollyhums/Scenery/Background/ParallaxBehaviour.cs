using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Scenery.Motion;

namespace Tollyhums.Scenery.Background;

/// <summary>
/// Drifting clouds: each cloud moves left by <see cref="velocityFactor"/> times its own random rate every frame (a frame
/// of 60 a second of scaled time: the pause holds them) and wraps from local x −1536 to 1536 with its height nudged by
/// up to 100.
/// </summary>
public sealed class ParallaxBehaviour : Behaviour
{
    public const float WrapX = 1536f;

    public List<SceneObject> clouds = new();
    public float velocityFactor = 10f;
    public List<float> movementRates = new();

    protected override void Start()
    {
        movementRates.Clear();
        for (int i = 0; i < clouds.Count; i++) movementRates.Add(GameRandom.Range(-1f, -0.1f));
    }

    protected override void Update()
    {
        for (int i = 0; i < clouds.Count && i < movementRates.Count; i++)
        {
            SceneObject cloud = clouds[i];
            if (cloud == null || cloud.IsDestroyed) continue;
            Vector3 p = cloud.Transform.LocalPosition;
            p.X += velocityFactor * movementRates[i] * PerFrame.Frames;
            if (p.X < -WrapX) p = new Vector3(WrapX, p.Y + GameRandom.Range(-100f, 100f), p.Z);
            cloud.Transform.LocalPosition = p;
        }
    }
}
