using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Terrain;

/// <summary>
/// The one place where a chunk's "Collider" object gets its physics shape: a mesh collider in ThreeD (the merged top,
/// bottom and end faces), an edge collider in TwoD (the closed outline). The engine's physics module (mesh and edge
/// colliders) is not part of the engine yet, so for now these calls attach nothing and the terrain does not collide;
/// the geometry handed in is complete and tested, and wiring the colliders is confined to these three methods.
/// </summary>
internal static class TerrainColliders
{
    /// <summary>Attaches the collider kind of <paramref name="graphics"/> to a fresh "Collider" object.</summary>
    public static void Attach(SceneObject colliderObject, GraphicsMode graphics)
    {
        // Physics pending: a MeshCollider (ThreeD) or an EdgeCollider2D (TwoD) goes here.
    }

    /// <summary>Gives the merged collider mesh to the object's mesh collider.</summary>
    public static void SetMesh(SceneObject colliderObject, Mesh mesh)
    {
        // Physics pending: MeshCollider.Mesh = mesh (rebuilt by the collider when Mesh.Version changes).
    }

    /// <summary>Gives the closed outline (local x, y) to the object's edge collider.</summary>
    public static void SetOutline(SceneObject colliderObject, List<Vector2> points)
    {
        // Physics pending: EdgeCollider2D.Points = points.
    }
}
