using System.Numerics;

namespace Tollyhums.Race;

/// <summary>The timed pan-and-zoom glides of the race camera, on the race controller's own scene object.</summary>
public interface IPanZoomCamera
{
    /// <summary>Glides to (target.x, target.y, home z) and to the home size divided by <paramref name="zoomFactor"/>
    /// within <paramref name="seconds"/>, then calls <paramref name="completed"/>.</summary>
    void PanZoomToTransform(Vector3 target, float zoomFactor, float seconds, Action? completed);
    /// <summary>Glides back to the home framing within <paramref name="seconds"/>, then calls <paramref name="completed"/>.</summary>
    void PanZoomToDefault(float seconds, Action? completed);
}
