namespace Tollyhums.Terrain;

/// <summary>How a terrain's chunks are built.</summary>
public enum GraphicsMode
{
    /// <summary>A flat front face (and cap) with a 2D edge collider outline.</summary>
    TwoD = 0,
    /// <summary>Adds top, bottom, back and end faces and a 3D mesh collider.</summary>
    ThreeD = 1,
}
