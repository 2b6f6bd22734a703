using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Terrain;

/// <summary>
/// A hand-made terrain, as the race tracks are: at run time it behaves like any terrain (chunks, visibility window,
/// placed copies). It carries the placed-object kinds and the operations that keep a chain valid while it is built.
/// </summary>
public sealed class EditableTerrain2D : Terrain2D
{
    /// <summary>Offset of the handle before a junction from that junction, taken when a drag starts.</summary>
    public Vector3 leftControlPointPosition = new(-1, 0, 0);
    /// <summary>Offset of the handle after a junction from that junction.</summary>
    public Vector3 rightControlPointPosition = new(1, 0, 0);
    /// <summary>The kinds of placed object and their copies.</summary>
    public List<Prefab> prefabs = new();

    /// <summary>Inserts a straight, level curve 3 wide after junction <paramref name="index"/>; later points and copies move +3 in x.</summary>
    public void AddCurve(int index)
    {
        Vector3 p = controlPoints[index];
        controlPoints.Insert(index + 1, new Vector3(p.X + 1, p.Y, p.Z));
        controlPoints.Insert(index + 2, new Vector3(p.X + 2, p.Y, p.Z));
        controlPoints.Insert(index + 3, new Vector3(p.X + 3, p.Y, p.Z));
        for (int i = index + 4; i < controlPoints.Count; i++) controlPoints[i] += new Vector3(3, 0, 0);
        if (index != 0) modes[(index + 1) / 3] = BezierControlPointMode.Free;
        modes.Insert((index + 1) / 3, BezierControlPointMode.Free);
        SetRightControlPointPosition(index);
        AddChunk(index);
        if (index >= 3) UpdateChunkMesh(index - 3);
        for (int i = index; i < controlPoints.Count - 1; i += 3)
        {
            UpdateChunkColliderHolder(i);
            UpdateChunkMesh(i);
        }
        float startX = controlPoints[index].X;
        foreach (Prefab prefab in prefabs)
            foreach (Prefab.Clone c in prefab.clones)
            {
                if (c.cloneObjet == null || c.cloneObjet.IsDestroyed) continue;
                if (Transform.InverseTransformPoint(c.cloneObjet.Transform.Position).X <= startX) continue;
                c.cloneObjet.Transform.Position += new Vector3(3, 0, 0);
                AdjustPrefabCloneToChunk(c);
            }
    }

    public void SetleftControlPointPosition(int index) => leftControlPointPosition = controlPoints[index - 1] - controlPoints[index];

    public void SetRightControlPointPosition(int index) => rightControlPointPosition = controlPoints[index + 1] - controlPoints[index];

    /// <summary>Places a copy of the template at a local position, <paramref name="offset"/> recorded as its height above the surface.</summary>
    public void AddPrefabClone(Prefab prefab, Vector3 position, float offset)
    {
        if (prefab.prefabToClone == null) return;
        SceneObject copy = SceneObject.Instantiate(prefab.prefabToClone, Transform.TransformPoint(position), Quaternion.Identity);
        var clone = new Prefab.Clone { cloneObjet = copy, offset = offset, savedZPosition = Transform.TransformPoint(Vector3.Zero).Z };
        prefab.clones.Add(clone);
        AdjustPrefabCloneToChunk(clone);
    }

    /// <summary>Destroys the copy at the end of the frame and removes its record at once.</summary>
    public void DeletePrefabClone(Prefab prefab, Prefab.Clone clone)
    {
        SceneObject.Destroy(clone.cloneObjet);
        prefab.clones.Remove(clone);
    }

    public void DeletePrefabClones(Prefab prefab)
    {
        var doomed = new List<Prefab.Clone>(prefab.clones);
        foreach (Prefab.Clone c in doomed) DeletePrefabClone(prefab, c);
    }

    public void DeleteAllPrefabClones()
    {
        foreach (Prefab p in prefabs) DeletePrefabClones(p);
    }

    /// <summary>Every copy of every template, template by template (the argument is not used).</summary>
    public List<Prefab.Clone> GetAllPrefabClones(int index)
    {
        var all = new List<Prefab.Clone>();
        foreach (Prefab p in prefabs) all.AddRange(p.clones);
        return all;
    }

    /// <summary>An empty terrain with one straight curve from (0, 0, 0) to (3, 0, 0).</summary>
    public override void Reset()
    {
        DeleteAllPrefabClones();
        base.Reset();
        AddCurve(0);
    }

    public override void SetFurthestPrefabCloneXPosition() => StoreFurthestCopyDepth(prefabs);

    public override void AdjustAllPrefabClonesToGraphicsMode()
    {
        foreach (Prefab p in prefabs)
            foreach (Prefab.Clone c in p.clones) AdjustPrefabCloneToGraphicsMode(c);
    }

    protected override void CopyPrefabRecords(Terrain2D source, Func<SceneObject?, SceneObject?> map)
    {
        var src = (EditableTerrain2D)source;
        prefabs = new List<Prefab>(src.prefabs.Count);
        foreach (Prefab p in src.prefabs) prefabs.Add(p.CopyWith(map));
    }
}
