using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Terrain;

/// <summary>
/// The one place where a chunk's "Collider" object gets its physics shape: a mesh collider in ThreeD (the merged top,
/// bottom and end faces), an edge collider in TwoD (the closed outline).
/// </summary>
internal static class TerrainColliders
{
    /// <summary>Attaches the collider kind of <paramref name="graphics"/> to a fresh "Collider" object.</summary>
    public static void Attach(SceneObject colliderObject, GraphicsMode graphics)
    {
        if (graphics == GraphicsMode.ThreeD)
        {
            // A frictionless road: the vehicles are pushed by impulses and coast when they are not.
            MeshCollider c = colliderObject.GetComponent<MeshCollider>() ?? colliderObject.AddComponent<MeshCollider>();
            c.Friction = 0f;
        }
        else if (colliderObject.GetComponent<EdgeCollider2D>() == null) colliderObject.AddComponent<EdgeCollider2D>();
    }

    /// <summary>Gives the merged collider mesh to the object's mesh collider (rebuilt when the mesh changes).</summary>
    public static void SetMesh(SceneObject colliderObject, Mesh mesh)
    {
        MeshCollider? c = colliderObject.GetComponent<MeshCollider>();
        if (c != null) c.Mesh = mesh;
    }

    /// <summary>Gives the closed outline (local x, y) to the object's edge collider.</summary>
    public static void SetOutline(SceneObject colliderObject, List<Vector2> points)
    {
        EdgeCollider2D? c = colliderObject.GetComponent<EdgeCollider2D>();
        if (c != null) c.Points = points.ToArray();
    }
}
