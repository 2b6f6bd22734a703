namespace Tollyhums.Terrain;

/// <summary>How the two handles beside a junction are tied together.</summary>
public enum BezierControlPointMode
{
    /// <summary>Handles move independently.</summary>
    Free = 0,
    /// <summary>Opposite directions; each handle keeps its own length.</summary>
    Aligned = 1,
    /// <summary>Point reflection of each other about the junction.</summary>
    Mirrored = 2,
}
