using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Terrain;

// Chunk objects and their generated geometry. Every part mesh is a list of independent quads (vertices 4q … 4q+3,
// triangles 4q, 4q+1, 4q+3 and 4q+1, 4q+2, 4q+3); texture coordinates are the vertices' own local coordinates, so
// textures tile continuously from chunk to chunk.
public abstract partial class Terrain2D
{
    public const string ChunkName = "Chunk";
    public const string MeshName = "Mesh";
    public const string PrefabsName = "Prefabs";
    public const string ColliderName = "Collider";
    public const string TerrainTag = "Terrain";

    private static Material? _missingMaterial;

    /// <summary>Appends a new chunk ("Chunk" with "Mesh" and "Prefabs"; index is not used). The collider holder and the mesh come separately.</summary>
    public void AddChunk(int index)
    {
        var chunkObject = new SceneObject(ChunkName) { Layer = SceneObject.Layer };
        chunkObject.Transform.Rotation = Transform.Rotation;
        chunkObject.SetParent(SceneObject, true);
        chunkObject.Transform.LocalPosition = Vector3.Zero;

        var mesh = new SceneObject(MeshName) { Layer = SceneObject.Layer };
        mesh.SetParent(chunkObject, true);
        mesh.Transform.LocalPosition = Vector3.Zero;
        mesh.Transform.Rotation = Quaternion.Identity;
        mesh.AddComponent<MeshFilter>();
        mesh.AddComponent<MeshRenderer>();

        // The holder stays where it was created (the world origin), as copies keep their world positions under it.
        var prefabs = new SceneObject(PrefabsName) { Layer = SceneObject.Layer };
        prefabs.SetParent(chunkObject, true);
        prefabs.Transform.Rotation = Quaternion.Identity;

        chunks.Add(new Chunk { chunkObject = chunkObject });
    }

    /// <summary>Destroys the chunk of the curve starting at <paramref name="index"/> at once (kept with <see cref="undo"/>) and drops its record.</summary>
    public void DeleteChunk(int index)
    {
        int k = index / 3;
        if (k < 0 || k >= chunks.Count) return;
        if (!undo) SceneObject.DestroyImmediate(chunks[k].chunkObject);
        chunks.RemoveAt(k);
    }

    public void DeleteAllChunks()
    {
        if (!undo)
            foreach (Chunk c in chunks) SceneObject.DestroyImmediate(c.chunkObject);
        chunks.Clear();
    }

    /// <summary>Replaces the chunk's "Collider" child with a fresh one of the current graphics mode, tagged "Terrain".</summary>
    public void UpdateChunkColliderHolder(int index)
    {
        SceneObject? chunkObject = chunks[index / 3].chunkObject;
        if (chunkObject == null || chunkObject.IsDestroyed) return;
        SceneObject? old = FindChild(chunkObject, ColliderName);
        if (old != null)
        {
            if (undo) SceneObject.Destroy(old);
            else SceneObject.DestroyImmediate(old);
        }
        if (FindChild(chunkObject, ColliderName) != null) return;
        var collider = new SceneObject(ColliderName) { Tag = TerrainTag, Layer = SceneObject.Layer };
        collider.SetParent(chunkObject, true);
        collider.Transform.LocalPosition = Vector3.Zero;
        collider.Transform.Rotation = Quaternion.Identity;
        TerrainColliders.Attach(collider, graphics);
    }

    public void UpdateAllChunkColliderHolders()
    {
        for (int i = 0; i < controlPoints.Count - 1; i += 3)
            if (i / 3 < chunks.Count) UpdateChunkColliderHolder(i);
    }

    /// <summary>Regenerates the rendered mesh, its materials and the collider shape of the curve starting at <paramref name="index"/>.</summary>
    public void UpdateChunkMesh(int index)
    {
        // The drawn parts keep only the samples the collider keeps: a flat or gently bending stretch becomes a few long
        // quads instead of dozens of thin ones (each costs the software renderer a triangle set-up). Every part uses the
        // same samples, so their shared edges stay shared; the curve's ends are always kept, so chunks still meet.
        _drawnSamples = DrawnSamples(index);
        try { UpdateChunkMeshParts(index); }
        finally { _drawnSamples = null; }
    }

    // While a chunk's drawn mesh is built: which of the curve's samples its strips keep.
    private bool[]? _drawnSamples;

    private bool[]? DrawnSamples(int index)
    {
        int n = GetCurveSegments(index);
        if (n <= 1) return null;
        var samples = new Vector3[n + 1];
        for (int q = 0; q <= n; q++) samples[q] = GetPoint(index, q / (float)n);
        return TerrainColliders.Thin(samples, ColliderTolerance);
    }

    private void UpdateChunkMeshParts(int index)
    {
        int k = (index + 1) / 3;
        var meshes = new List<Mesh>(10);
        var materials = new List<Material?>(10);
        meshes.Add(FrontMesh(index));
        materials.Add(front.material);
        if (cap.enabled)
        {
            meshes.Add(CapFrontMesh(index));
            materials.Add(cap.material);
        }
        if (graphics == GraphicsMode.ThreeD)
        {
            bool first = k == 0, last = chunks.Count == k + 1;
            var colliders = new List<Mesh>(4);
            meshes.Add(TopMesh(index));
            materials.Add(top.material);
            colliders.Add(TopColliderMesh(index));
            meshes.Add(BottomMesh(index));
            materials.Add(front.material);
            colliders.Add(BottomColliderMesh(index));
            meshes.Add(BackMesh(index));
            materials.Add(front.material);
            if (first)
            {
                meshes.Add(LeftMesh(true));
                materials.Add(front.material);
                colliders.Add(LeftMesh(false));
            }
            if (last)
            {
                meshes.Add(RightMesh(true));
                materials.Add(front.material);
                colliders.Add(RightMesh(false));
            }
            if (cap.enabled)
            {
                meshes.Add(CapBackMesh(index));
                materials.Add(cap.material);
                if (first)
                {
                    meshes.Add(CapLeftMesh());
                    materials.Add(cap.material);
                }
                if (last)
                {
                    meshes.Add(CapRightMesh());
                    materials.Add(cap.material);
                }
            }
            Collider3D(index, colliders);
        }
        else Collider2D(index);
        CombineMeshes(index, meshes, materials);
    }

    public void UpdateAllChunkMeshes()
    {
        for (int i = 0; i < controlPoints.Count - 1; i += 3)
            if ((i + 1) / 3 < chunks.Count) UpdateChunkMesh(i);
    }

    /// <summary>Merges part meshes into a new mesh on the chunk's "Mesh" child, one sub-mesh per part in order; sub-mesh j uses material j.</summary>
    public void CombineMeshes(int index, List<Mesh> meshes, List<Material?> materials)
    {
        SceneObject? meshObject = ChildOfChunk((index + 1) / 3, MeshName);
        if (meshObject == null) return;
        var combined = new Mesh($"{SceneObject.Name} chunk {(index + 1) / 3}");
        combined.CombineMeshes(Parts(meshes), mergeSubMeshes: false);
        MeshFilter filter = meshObject.GetComponent<MeshFilter>() ?? meshObject.AddComponent<MeshFilter>();
        filter.Mesh = combined;
        MeshRenderer renderer = meshObject.GetComponent<MeshRenderer>() ?? meshObject.AddComponent<MeshRenderer>();
        var array = new Material[materials.Count];
        for (int i = 0; i < array.Length; i++) array[i] = materials[i] ?? MissingMaterial();
        renderer.Materials = array;
    }

    /// <summary>Merges the collider meshes (one sub-mesh each) into a new mesh and gives it to the chunk's mesh collider. Returns the mesh.</summary>
    public Mesh Collider3D(int index, List<Mesh> meshColliders)
    {
        var combined = new Mesh($"{SceneObject.Name} collider {(index + 1) / 3}");
        combined.CombineMeshes(Parts(meshColliders), mergeSubMeshes: false);
        SceneObject? collider = ChildOfChunk((index + 1) / 3, ColliderName);
        if (collider != null) TerrainColliders.SetMesh(collider, combined);
        return combined;
    }

    /// <summary>
    /// The closed 2D outline of the curve starting at <paramref name="index"/>: P(0), the samples P(j/n), the bottom edge back
    /// to the start, P(0) again (n + 4 points with a flat bottom, 2n + 3 otherwise). It is given to the chunk's edge collider
    /// and returned. A curve without segments is outlined as one segment so that the collision chain has no gap.
    /// </summary>
    public List<Vector2> Collider2D(int index)
    {
        int n = Math.Max(1, GetCurveSegments(index));
        float h = front.height;
        var points = new List<Vector2>(2 * n + 3);
        Vector3 p0 = GetPoint(index, 0f);
        points.Add(new Vector2(p0.X, p0.Y));
        for (int j = 1; j <= n; j++)
        {
            Vector3 p = GetPoint(index, j / (float)n);
            points.Add(new Vector2(p.X, p.Y));
        }
        if (front.flatBotttom)
        {
            points.Add(new Vector2(GetPoint(index, 1f).X, -h));
            points.Add(new Vector2(p0.X, -h));
        }
        else
        {
            for (int j = n; j >= 0; j--)
            {
                Vector3 p = GetPoint(index, j / (float)n);
                points.Add(new Vector2(p.X, p.Y - h));
            }
        }
        points.Add(new Vector2(p0.X, p0.Y));
        SceneObject? collider = ChildOfChunk((index + 1) / 3, ColliderName);
        if (collider != null) TerrainColliders.SetOutline(collider, points);
        return points;
    }

    // ---------------- collider surfaces ----------------

    /// <summary>Largest distance, in local units, between the collider's surface and the drawn one.</summary>
    public const float ColliderTolerance = 0.25f;

    /// <summary>The drivable surface as the physics sees it: the top's quads between the drawn samples that are needed to
    /// stay within <see cref="ColliderTolerance"/> of the drawn surface. Flat and gently bending stretches become a few
    /// long quads, so a wheel touches a handful of triangles instead of dozens (most of a physics step's cost).</summary>
    public Mesh TopColliderMesh(int index)
    {
        float W = top.width;
        return TerrainColliders.ThinnedStrip(this, index, "top collider", (a, b, v) =>
        {
            v[0] = new(a.X, a.Y, 0); v[1] = new(a.X, a.Y, W); v[2] = new(b.X, b.Y, W); v[3] = new(b.X, b.Y, 0);
        });
    }

    /// <summary>The underside as the physics sees it: the drawn one with a flat bottom, else thinned as the top is.</summary>
    public Mesh BottomColliderMesh(int index)
    {
        if (front.flatBotttom) return BottomMesh(index);
        float h = front.height, W = top.width;
        return TerrainColliders.ThinnedStrip(this, index, "bottom collider", (a, b, v) =>
        {
            v[0] = new(a.X, a.Y - h, W); v[1] = new(a.X, a.Y - h, 0); v[2] = new(b.X, b.Y - h, 0); v[3] = new(b.X, b.Y - h, W);
        });
    }

    // ---------------- part meshes ----------------

    private enum UvPlane { XY, XZ, ZY }

    private float BottomAt(Vector3 p) => front.flatBotttom ? -front.height : p.Y - front.height;

    /// <summary>The front face: from the bottom edge up to the curve less the cap allowance, at z = 0.</summary>
    public Mesh FrontMesh(int index)
    {
        float c = CapAllowance;
        return Strip(index, "front", UvPlane.XY, (a, b, v) =>
        {
            v[0] = new(a.X, BottomAt(a), 0); v[1] = new(a.X, a.Y - c, 0); v[2] = new(b.X, b.Y - c, 0); v[3] = new(b.X, BottomAt(b), 0);
        });
    }

    /// <summary>The cap band on the front: from cap height below the curve up to the curve, at z = 0.</summary>
    public Mesh CapFrontMesh(int index)
    {
        float C = cap.height;
        return Strip(index, "cap front", UvPlane.XY, (a, b, v) =>
        {
            v[0] = new(a.X, a.Y - C, 0); v[1] = new(a.X, a.Y, 0); v[2] = new(b.X, b.Y, 0); v[3] = new(b.X, b.Y - C, 0);
        });
    }

    /// <summary>The drivable surface along the curve, z from 0 to the top width.</summary>
    public Mesh TopMesh(int index)
    {
        float W = top.width;
        return Strip(index, "top", UvPlane.XZ, (a, b, v) =>
        {
            v[0] = new(a.X, a.Y, 0); v[1] = new(a.X, a.Y, W); v[2] = new(b.X, b.Y, W); v[3] = new(b.X, b.Y, 0);
        });
    }

    /// <summary>The underside: follows the curve at y − height, or with a flat bottom one quad for the whole curve at y = −height.</summary>
    public Mesh BottomMesh(int index)
    {
        float h = front.height, W = top.width;
        if (front.flatBotttom)
        {
            Vector3 p0 = GetPoint(index, 0f), p1 = GetPoint(index, 1f);
            var verts = new[] { new Vector3(p0.X, -h, W), new Vector3(p0.X, -h, 0), new Vector3(p1.X, -h, 0), new Vector3(p1.X, -h, W) };
            return Quads("bottom", verts, UvPlane.XZ);
        }
        return Strip(index, "bottom", UvPlane.XZ, (a, b, v) =>
        {
            v[0] = new(a.X, a.Y - h, W); v[1] = new(a.X, a.Y - h, 0); v[2] = new(b.X, b.Y - h, 0); v[3] = new(b.X, b.Y - h, W);
        });
    }

    /// <summary>The back face at z = top width (the mirror of the front).</summary>
    public Mesh BackMesh(int index)
    {
        float c = CapAllowance, W = top.width;
        return Strip(index, "back", UvPlane.XY, (a, b, v) =>
        {
            v[0] = new(a.X, a.Y - c, W); v[1] = new(a.X, BottomAt(a), W); v[2] = new(b.X, BottomAt(b), W); v[3] = new(b.X, b.Y - c, W);
        });
    }

    /// <summary>The cap band on the back face; its texture coordinates follow the front cap's vertex order (the band shows upside down).</summary>
    public Mesh CapBackMesh(int index)
    {
        float C = cap.height, W = top.width;
        Mesh mesh = Strip(index, "cap back", UvPlane.XY, (a, b, v) =>
        {
            v[0] = new(a.X, a.Y, W); v[1] = new(a.X, a.Y - C, W); v[2] = new(b.X, b.Y - C, W); v[3] = new(b.X, b.Y, W);
        });
        Vector2[] uv = mesh.GetUVs();
        for (int q = 0; q < uv.Length; q += 4)
        {
            (uv[q], uv[q + 1]) = (uv[q + 1], uv[q]);
            (uv[q + 2], uv[q + 3]) = (uv[q + 3], uv[q + 2]);
        }
        mesh.SetUVs(uv);
        return mesh;
    }

    /// <summary>The end face at the chain's first point; with <paramref name="useCap"/> it stops the cap allowance below the curve.</summary>
    public Mesh LeftMesh(bool useCap)
    {
        Vector3 F = controlPoints[0];
        float c = useCap ? CapAllowance : 0f, W = top.width, bf = BottomAt(F);
        var verts = new[] { new Vector3(F.X, bf, F.Z + W), new Vector3(F.X, F.Y - c, F.Z + W), new Vector3(F.X, F.Y - c, F.Z), new Vector3(F.X, bf, F.Z) };
        return Quads("left", verts, UvPlane.ZY);
    }

    /// <summary>The end face at the chain's last point.</summary>
    public Mesh RightMesh(bool useCap)
    {
        Vector3 L = controlPoints[^1];
        float c = useCap ? CapAllowance : 0f, W = top.width, bl = BottomAt(L);
        var verts = new[] { new Vector3(L.X, bl, L.Z), new Vector3(L.X, L.Y - c, L.Z), new Vector3(L.X, L.Y - c, L.Z + W), new Vector3(L.X, bl, L.Z + W) };
        return Quads("right", verts, UvPlane.ZY);
    }

    public Mesh CapLeftMesh()
    {
        Vector3 F = controlPoints[0];
        float C = cap.height, W = top.width;
        var verts = new[] { new Vector3(F.X, F.Y - C, F.Z + W), new Vector3(F.X, F.Y, F.Z + W), new Vector3(F.X, F.Y, F.Z), new Vector3(F.X, F.Y - C, F.Z) };
        return Quads("cap left", verts, UvPlane.ZY);
    }

    public Mesh CapRightMesh()
    {
        Vector3 L = controlPoints[^1];
        float C = cap.height, W = top.width;
        var verts = new[] { new Vector3(L.X, L.Y - C, L.Z), new Vector3(L.X, L.Y, L.Z), new Vector3(L.X, L.Y, L.Z + W), new Vector3(L.X, L.Y - C, L.Z + W) };
        return Quads("cap right", verts, UvPlane.ZY);
    }

    internal delegate void QuadFill(Vector3 a, Vector3 b, Span<Vector3> quad);

    // One quad per segment: quad q spans a = q / n and b = a + 1/n of the curve. While a chunk's drawn mesh is built,
    // one quad per run between kept samples instead.
    private Mesh Strip(int index, string name, UvPlane plane, QuadFill fill)
    {
        int n = GetCurveSegments(index);
        bool[]? keep = _drawnSamples != null && _drawnSamples.Length == n + 1 ? _drawnSamples : null;
        int quads = n;
        if (keep != null)
        {
            quads = -1;
            foreach (bool kept in keep) if (kept) quads++;
        }
        var verts = new Vector3[quads * 4];
        Span<Vector3> quad = stackalloc Vector3[4];
        int from = 0, at = 0;
        for (int q = 1; q <= n; q++)
        {
            if (keep != null && !keep[q]) continue;
            // Both ends from whole sample numbers: a + 1/n can miss (q + 1)/n, and 1 itself, by an ulp, which opens
            // hairline cracks between neighbouring quads and chunks at some camera positions.
            fill(GetPoint(index, from / (float)n), GetPoint(index, q / (float)n), quad);
            quad.CopyTo(verts.AsSpan(at));
            at += 4;
            from = q;
        }
        return Quads(name, verts, plane);
    }

    internal static Mesh Quads(string name, Vector3[] verts) => Quads(name, verts, UvPlane.XZ);

    private static Mesh Quads(string name, Vector3[] verts, UvPlane plane)
    {
        var uv = new Vector2[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            Vector3 v = verts[i];
            uv[i] = plane switch { UvPlane.XY => new Vector2(v.X, v.Y), UvPlane.XZ => new Vector2(v.X, v.Z), _ => new Vector2(v.Z, v.Y) };
        }
        int quads = verts.Length / 4;
        var tris = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int b = q * 4, t = q * 6;
            tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 3;
            tris[t + 3] = b + 1; tris[t + 4] = b + 2; tris[t + 5] = b + 3;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(verts);
        mesh.SetUVs(uv);
        mesh.SetTriangles(tris, 0);
        return mesh;
    }

    private static Mesh.CombinePart[] Parts(List<Mesh> meshes)
    {
        var parts = new Mesh.CombinePart[meshes.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = new Mesh.CombinePart(meshes[i], Matrix4x4.Identity);
        return parts;
    }

    private Material MissingMaterial()
    {
        if (_missingMaterial == null)
        {
            Log.Error($"Terrain '{SceneObject.Name}' has a part without a material; drawing it in a plain placeholder colour");
            _missingMaterial = new Material("terrain placeholder") { Color = new Color(0.85f, 0.55f, 0.75f), Cull = FaceCulling.Back };
        }
        return _missingMaterial;
    }

    // ---------------- chunk children ----------------

    /// <summary>The direct child of <paramref name="parent"/> with the name, skipping destroyed ones; allocation-free.</summary>
    protected static SceneObject? FindChild(SceneObject parent, string name)
    {
        Transform t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject c = t.GetChild(i).SceneObject;
            if (!c.IsDestroyed && c.Name == name) return c;
        }
        return null;
    }

    /// <summary>A named child of chunk <paramref name="k"/>, or null when the chunk or the child is missing.</summary>
    public SceneObject? ChildOfChunk(int k, string name)
    {
        if (k < 0 || k >= chunks.Count) return null;
        SceneObject? chunkObject = chunks[k].chunkObject;
        return chunkObject == null || chunkObject.IsDestroyed ? null : FindChild(chunkObject, name);
    }
}
