using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Terrain;

// Arrival of a terrain in a scene: copies of a template get their own records, a template whose lists do not fit
// together is repaired (or refused) with a logged error, and chunks saved without meshes are generated.
public abstract partial class Terrain2D
{
    /// <summary>Checks the chain when the terrain arrives, then generates the meshes of chunks saved without one.</summary>
    protected override void Awake()
    {
        RepairChain();
        if (HasChunkWithoutMesh()) UpdateAllChunkMeshes();
    }

    /// <summary>Whether some chunk's "Mesh" child has no mesh yet (a terrain saved without generated geometry).</summary>
    public bool HasChunkWithoutMesh()
    {
        for (int k = 0; k < chunks.Count; k++)
        {
            MeshFilter? filter = ChildOfChunk(k, MeshName)?.GetComponent<MeshFilter>();
            if (filter != null && filter.Mesh == null) return true;
        }
        return false;
    }

    /// <summary>
    /// Makes the lists fit together: 3N + 1 finite control points, N + 1 modes and N chunks, each chunk with its three
    /// children. Every repair is logged as an error naming the terrain. A chain without a single curve is refused: the
    /// terrain is reset to its own empty state (see <see cref="Reset"/>). Returns whether anything had to be changed.
    /// </summary>
    public bool RepairChain()
    {
        string name = SceneObject.Name;
        bool changed = false;
        for (int i = 0; i < controlPoints.Count; i++)
        {
            if (Mathx.IsFinite(controlPoints[i])) continue;
            controlPoints[i] = i > 0 ? controlPoints[i - 1] : Vector3.Zero;
            Log.Error($"Terrain '{name}': control point {i} is not a number; replaced by its neighbour");
            changed = true;
        }
        // A component just added (nothing configured yet) and the empty terrain after Reset are both fine.
        if (controlPoints.Count == 0 && modes.Count == 0 && chunks.Count == 0) return false;
        if (controlPoints.Count == 1 && modes.Count == 1 && chunks.Count == 0) return false;
        if (controlPoints.Count < 4)
        {
            Log.Error($"Terrain '{name}' has {controlPoints.Count} control points, not enough for one curve; it is reset");
            Reset();
            renderedCurves.Clear();
            return true;
        }
        int extra = (controlPoints.Count - 1) % 3;
        if (extra != 0)
        {
            Log.Error($"Terrain '{name}' has {controlPoints.Count} control points, which is not 3N + 1; the last {extra} are dropped");
            controlPoints.RemoveRange(controlPoints.Count - extra, extra);
            changed = true;
        }
        int n = CurveCount;
        if (modes.Count != n + 1)
        {
            Log.Error($"Terrain '{name}' has {modes.Count} junction modes for {n} curves (needs {n + 1}); the list is fitted");
            if (modes.Count > n + 1) modes.RemoveRange(n + 1, modes.Count - n - 1);
            while (modes.Count < n + 1) modes.Add(BezierControlPointMode.Free);
            changed = true;
        }
        for (int i = 0; i < modes.Count; i++)
        {
            if (Enum.IsDefined(modes[i])) continue;
            modes[i] = BezierControlPointMode.Free;
            Log.Error($"Terrain '{name}': junction {i} has an unknown mode; it becomes Free");
            changed = true;
        }
        for (int k = chunks.Count - 1; k >= 0; k--)
        {
            SceneObject? o = chunks[k]?.chunkObject;
            if (o != null && !o.IsDestroyed && FindChild(o, MeshName) != null && FindChild(o, PrefabsName) != null) continue;
            Log.Error($"Terrain '{name}': chunk {k} is missing or incomplete; it is rebuilt");
            if (o != null && !o.IsDestroyed && !undo) SceneObject.DestroyImmediate(o);
            chunks.RemoveAt(k);
            changed = true;
        }
        if (chunks.Count > n)
        {
            Log.Error($"Terrain '{name}' has {chunks.Count} chunks for {n} curves; the extra chunks are removed");
            while (chunks.Count > n) DeleteChunk((chunks.Count - 1) * 3);
            changed = true;
        }
        if (chunks.Count < n)
        {
            Log.Error($"Terrain '{name}' has {chunks.Count} chunks for {n} curves; the missing chunks are added");
            changed = true;
        }
        // Chunks removed above leave gaps in curve order; rebuild the records in order so chunk k is curve k again.
        if (changed && chunks.Count < n) RebuildMissingChunks(n);
        for (int k = 0; k < chunks.Count; k++)
        {
            SceneObject? o = chunks[k].chunkObject;
            if (o != null && FindChild(o, ColliderName) == null) UpdateChunkColliderHolder(k * 3);
        }
        if (changed) UpdateAllChunkMeshes();
        return changed;
    }

    // Keeps intact chunks in order and appends new ones; since a chunk's geometry is regenerated from its curve number,
    // only the count has to match.
    private void RebuildMissingChunks(int n)
    {
        while (chunks.Count < n)
        {
            AddChunk(chunks.Count * 3);
            UpdateChunkColliderHolder((chunks.Count - 1) * 3);
        }
    }

    /// <summary>A copy of a template shares nothing with it: the shape records are copied and chunk and copy references point into the new tree.</summary>
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        if (original is not Terrain2D source) return;
        front = source.front.Copy();
        cap = source.cap.Copy();
        top = source.top.Copy();
        Transform srcRoot = source.Transform, dstRoot = Transform;
        SceneObject? Map(SceneObject? o) => MapIntoCopy(o, srcRoot, dstRoot);
        chunks = new List<Chunk>(source.chunks.Count);
        foreach (Chunk c in source.chunks) chunks.Add(new Chunk { chunkObject = Map(c?.chunkObject) });
        CopyPrefabRecords(source, Map);
    }

    /// <summary>Copies the specialisation's placed-object records for a cloned terrain.</summary>
    protected virtual void CopyPrefabRecords(Terrain2D source, Func<SceneObject?, SceneObject?> map) { }

    // The object at the same child-index path below the copy's root; objects outside the original tree stay as they are.
    private static SceneObject? MapIntoCopy(SceneObject? o, Transform srcRoot, Transform dstRoot)
    {
        if (o == null) return null;
        Span<int> path = stackalloc int[64];
        int depth = 0;
        Transform? t = o.Transform;
        while (t != null && t != srcRoot)
        {
            if (depth == path.Length || t.Parent == null) return o;
            path[depth++] = t.GetSiblingIndex();
            t = t.Parent;
        }
        if (t == null) return o;
        Transform d = dstRoot;
        for (int i = depth - 1; i >= 0; i--)
        {
            if (path[i] >= d.ChildCount) return o;
            d = d.GetChild(path[i]);
        }
        return d.SceneObject;
    }
}
