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

    /// <summary>
    /// Quads along curve <paramref name="index"/> between a subset of the drawn samples P(q / n): the ends and every
    /// sample that the chord between its kept neighbours would miss by more than <see cref="Terrain2D.ColliderTolerance"/>
    /// (Douglas–Peucker in the curve's plane). Each kept sample is one the drawn surface has, so the thinned surface
    /// never leaves the drawn one by more than the tolerance.
    /// </summary>
    public static Mesh ThinnedStrip(Terrain2D terrain, int index, string name, Terrain2D.QuadFill fill)
    {
        int n = terrain.GetCurveSegments(index);
        if (n <= 0) return Terrain2D.Quads(name, Array.Empty<Vector3>());
        var samples = new Vector3[n + 1];
        for (int q = 0; q <= n; q++) samples[q] = terrain.GetPoint(index, q / (float)n);
        bool[] keep = Thin(samples, Terrain2D.ColliderTolerance);
        int kept = 0;
        for (int q = 0; q <= n; q++) if (keep[q]) kept++;
        var verts = new Vector3[(kept - 1) * 4];
        Span<Vector3> quad = stackalloc Vector3[4];
        int prev = 0, at = 0;
        for (int q = 1; q <= n; q++)
        {
            if (!keep[q]) continue;
            fill(samples[prev], samples[q], quad);
            quad.CopyTo(verts.AsSpan(at));
            at += 4;
            prev = q;
        }
        return Terrain2D.Quads(name, verts);
    }

    /// <summary>Which points of the polyline to keep so that the kept polyline stays within <paramref name="tolerance"/>
    /// (in x, y) of every dropped point; the first and last are always kept.</summary>
    internal static bool[] Thin(ReadOnlySpan<Vector3> points, float tolerance)
    {
        var keep = new bool[points.Length];
        if (points.Length == 0) return keep;
        keep[0] = keep[^1] = true;
        var spans = new Stack<(int, int)>();
        spans.Push((0, points.Length - 1));
        while (spans.Count > 0)
        {
            (int a, int b) = spans.Pop();
            if (b - a < 2) continue;
            Vector2 pa = new(points[a].X, points[a].Y), pb = new(points[b].X, points[b].Y);
            float worst = -1f;
            int at = -1;
            for (int i = a + 1; i < b; i++)
            {
                float d = DistanceToSegment(new Vector2(points[i].X, points[i].Y), pa, pb);
                if (d > worst) { worst = d; at = i; }
            }
            if (worst <= tolerance) continue;
            keep[at] = true;
            spans.Push((a, at));
            spans.Push((at, b));
        }
        return keep;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Gives the closed outline (local x, y) to the object's edge collider.</summary>
    public static void SetOutline(SceneObject colliderObject, List<Vector2> points)
    {
        EdgeCollider2D? c = colliderObject.GetComponent<EdgeCollider2D>();
        if (c != null) c.Points = points.ToArray();
    }
}
