using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Scenery.Cameras;

/// <summary>A test behaviour: moves its object sideways by <see cref="distanceInX"/> world units every frame (per
/// frame, not scaled by frame time), with an optional on-screen slider that shows and sets the step between 0 and 0.5.</summary>
public sealed class CameraPan : Behaviour
{
    public const float MaxStep = 0.5f;

    public float distanceInX;
    /// <summary>The on-screen slider, if the scene gives one.</summary>
    public Slider? slider;

    protected override void Start()
    {
        if (slider == null) return;
        slider.MinValue = 0f;
        slider.MaxValue = MaxStep;
        slider.Value = distanceInX;
    }

    protected override void Update()
    {
        if (slider != null) distanceInX = slider.Value;
        Vector3 p = Transform.Position;
        p.X += distanceInX;
        Transform.Position = p;
    }
}
