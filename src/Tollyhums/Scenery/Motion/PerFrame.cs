using Tollyhums.Engine.Core;

namespace Tollyhums.Scenery.Motion;

/// <summary>
/// Motions written as "so much every frame" are paced for 60 frames a second of scaled time: a window that draws faster
/// moves them no faster, and a paused race (time scale 0) holds them still.
/// </summary>
public static class PerFrame
{
    public const float ReferenceRate = 60f;

    /// <summary>How many 60 Hz frames of scaled time this frame stands for.</summary>
    public static float Frames => Time.DeltaTime * ReferenceRate;
}
