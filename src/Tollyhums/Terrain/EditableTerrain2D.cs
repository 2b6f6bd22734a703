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

    /// <summary>A copy and its template, collected before deleting so that no list changes while it is walked.</summary>
    public sealed class StorePrefabClone
    {
        public Prefab.Clone? clone;
        public Prefab? prefab;
    }

    /// <summary>How far a dragged end point stays from the outermost copy, in world x.</summary>
    public const float EndClearance = 0.01f;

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
        RebuildChunksFrom(index);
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

    /// <summary>
    /// Deletes the curve that starts at junction <paramref name="index"/> with the copies standing on it. The points
    /// after it move 3 left (as many as <see cref="AddCurve"/> moved them right); the copies after it move left by the
    /// deleted curve's own width and go back onto the surface.
    /// </summary>
    public void DeleteCurve(int index)
    {
        if (index < 0 || index % 3 != 0 || index + 3 >= controlPoints.Count) return;
        DeleteAllPrefabClonesInCurve(index);
        float w = controlPoints[index + 3].X - controlPoints[index].X;
        controlPoints.RemoveRange(index + 1, 3);
        for (int i = index + 1; i < controlPoints.Count; i++) controlPoints[i] -= new Vector3(3, 0, 0);
        int m = (index + 1) / 3;
        modes[m + 1] = BezierControlPointMode.Free;
        modes.RemoveAt(m);
        // Copies outside the chain hang under chunk 0 whatever their x; they must not go with a deleted chunk.
        List<Prefab.Clone> stranded = CopiesUnder(index / 3);
        foreach (Prefab.Clone c in stranded) c.cloneObjet!.SetParent(SceneObject, true);
        DeleteChunk(index);
        if (index >= 3) UpdateChunkMesh(index - 3);
        RebuildChunksFrom(index);
        float startX = controlPoints[index].X;
        foreach (Prefab p in prefabs)
            foreach (Prefab.Clone c in p.clones)
            {
                if (c.cloneObjet == null || c.cloneObjet.IsDestroyed || LocalOf(c).X <= startX) continue;
                c.cloneObjet.Transform.Position -= new Vector3(w, 0, 0);
                AdjustPrefabClone(c);
                AdjustPrefabCloneToChunk(c); // the points moved by 3, the copies by w: a copy may now stand on another curve
            }
        foreach (Prefab.Clone c in stranded) AdjustPrefabCloneToChunk(c);
    }

    /// <summary>
    /// Deletes junction <paramref name="index"/> with its two handles: the curves on both sides become one, from the
    /// left curve's start with its first handle to the right curve's end with its second handle. Nothing moves in x.
    /// </summary>
    public void DeletePoint(int index)
    {
        if (index < 3 || index % 3 != 0 || index + 3 >= controlPoints.Count) return;
        List<Prefab.Clone> all = GetAllPrefabClones(index);
        foreach (Prefab.Clone c in all)
            if (c.cloneObjet != null && !c.cloneObjet.IsDestroyed) c.cloneObjet.SetParent(SceneObject, true);
        controlPoints.RemoveRange(index - 1, 3);
        int m = (index + 1) / 3;
        modes[m + 1] = BezierControlPointMode.Free;
        modes.RemoveAt(m);
        DeleteChunk(index);
        DeleteChunk(index - 3);
        AddChunk(index - 3);
        RebuildChunksFrom(index - 3);
        SceneObject? merged = ChildOfChunk((index - 3) / 3, PrefabsName);
        foreach (Prefab.Clone c in all)
        {
            if (c.cloneObjet == null || c.cloneObjet.IsDestroyed) continue;
            if (merged != null) c.cloneObjet.SetParent(merged, true);
            AdjustPrefabCloneToChunk(c);
            AdjustPrefabClone(c);
        }
    }

    // Collider holders and meshes of every curve from the one starting at index on.
    private void RebuildChunksFrom(int index)
    {
        for (int i = index; i < controlPoints.Count - 1; i += 3)
        {
            if (i / 3 >= chunks.Count) break;
            UpdateChunkColliderHolder(i);
            UpdateChunkMesh(i);
        }
    }

    // The live copies hung under chunk k's "Prefabs" holder.
    private List<Prefab.Clone> CopiesUnder(int k)
    {
        var found = new List<Prefab.Clone>();
        SceneObject? holder = ChildOfChunk(k, PrefabsName);
        if (holder == null) return found;
        foreach (Prefab p in prefabs)
            foreach (Prefab.Clone c in p.clones)
                if (c.cloneObjet != null && !c.cloneObjet.IsDestroyed && c.cloneObjet.Parent == holder) found.Add(c);
        return found;
    }

    public void SetleftControlPointPosition(int index) => leftControlPointPosition = controlPoints[index - 1] - controlPoints[index];

    public void SetRightControlPointPosition(int index) => rightControlPointPosition = controlPoints[index + 1] - controlPoints[index];

    // ---------------- dragging ----------------

    /// <summary>
    /// Drags control point <paramref name="index"/> towards the world position <paramref name="point"/>, within the
    /// limits that keep the chain ordered in x: a junction stays clear of its neighbours by the wider handle extent on each
    /// side, a handle stays within reach of its own junction and of its mirror partner, the ends stay outside the copies.
    /// Dragging point 0 first moves the terrain object onto it (every other point and every copy keeps its world
    /// position). Before a junction is dragged, take its handle offsets with <see cref="SetleftControlPointPosition"/>
    /// and <see cref="SetRightControlPointPosition"/>: the handles follow the junction by them.
    /// </summary>
    public void MoveControlPoint(int index, Vector3 point)
    {
        if (index < 0 || index >= controlPoints.Count || CurveCount == 0) return;
        int last = controlPoints.Count - 1;
        if (index == 0) Rebase();
        if (index == last) point.X = MathF.Max(point.X, RightFurthestPrefabClone() + EndClearance);
        if (index == 0)
        {
            point.X = MathF.Min(point.X, LeftFurthestPrefabClone() - EndClearance);
            UpdateAllChunkMeshes();
        }
        point.Z = Transform.TransformPoint(Vector3.Zero).Z;
        if (index % 3 == 0) MoveJunction(index, point);
        else MoveHandle(index, point);
    }

    private float WorldX(int index) => Transform.TransformPoint(controlPoints[index]).X;

    // Limited by the lower bound first, so crossed limits (a squeezed curve) give the upper one and never throw.
    private static float Limit(float x, float lower, float upper) => MathF.Min(MathF.Max(x, lower), upper);

    private void MoveJunction(int index, Vector3 point)
    {
        int last = controlPoints.Count - 1;
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        if (index > 0)
            left = WorldX(index - 3) + MathF.Max(controlPoints[index].X - controlPoints[index - 1].X,
                controlPoints[index - 2].X - controlPoints[index - 3].X);
        if (index < last)
            right = WorldX(index + 3) - MathF.Max(controlPoints[index + 1].X - controlPoints[index].X,
                controlPoints[index + 3].X - controlPoints[index + 2].X);
        point.X = Limit(point.X, left, right);
        SetControlPoint(index, Transform.InverseTransformPoint(point));
        EnforceMode(index);
        if (index > 1) SetControlPoint(index - 1, controlPoints[index] + leftControlPointPosition);
        if (index < last) SetControlPoint(index + 1, controlPoints[index] + rightControlPointPosition);
        if (index > 0)
        {
            if (index != last) UpdateHeight(index);
            UpdateHeight(index - 1);
            AdjustAllPrefabClonesInCurve(index, true);
            AdjustAllPrefabClonesInCurve(index - 3, true);
        }
        else
        {
            UpdateHeight();
            AdjustAllPrefabClonesInCurve(0, true);
        }
    }

    private void MoveHandle(int index, Vector3 point)
    {
        int last = controlPoints.Count - 1;
        bool firstHandle = index % 3 == 1;
        int start = 3 * (index / 3), end = start + 3;
        float j = WorldX(firstHandle ? start : end);
        float lower, upper;
        if (index == 1 || index == last - 1)
        {
            lower = WorldX(start);
            upper = WorldX(end);
        }
        else if (firstHandle)
        {
            lower = j;
            upper = WorldX(start - 1) <= WorldX(start - 3) ? j + (controlPoints[start].X - controlPoints[start - 3].X) : WorldX(end);
        }
        else
        {
            upper = j;
            lower = WorldX(end + 1) >= WorldX(end + 3) ? j - (controlPoints[end + 3].X - controlPoints[end].X) : WorldX(start);
        }
        point.X = Limit(point.X, lower, upper);
        SetControlPoint(index, Transform.InverseTransformPoint(point));
        EnforceMode(index);
        UpdateHeight(index);
        AdjustAllPrefabClonesInCurve(index, false);
        int m = (index + 1) / 3;
        if (m > 0 && m < modes.Count - 1 && modes[m] != BezierControlPointMode.Free)
        {
            int opposite = firstHandle ? index - 2 : index + 2;
            UpdateHeight(opposite);
            AdjustAllPrefabClonesInCurve(opposite, false);
        }
    }

    /// <summary>
    /// Moves the terrain object onto the first point (its own world z kept) and re-expresses the chain in the new frame,
    /// so the first point sits at the local origin; every other point and every copy keeps its world position.
    /// </summary>
    private void Rebase()
    {
        var points = new Vector3[controlPoints.Count];
        for (int i = 0; i < points.Length; i++) points[i] = Transform.TransformPoint(controlPoints[i]);
        List<Prefab.Clone> copies = GetAllPrefabClones(0);
        var placed = new Vector3[copies.Count];
        for (int i = 0; i < copies.Count; i++)
            if (copies[i].cloneObjet is { IsDestroyed: false } o) placed[i] = o.Transform.Position;
        Transform.Position = new Vector3(points[0].X, points[0].Y, Transform.Position.Z);
        controlPoints[0] = Vector3.Zero;
        for (int i = 1; i < points.Length; i++) controlPoints[i] = Transform.InverseTransformPoint(points[i]);
        for (int i = 0; i < copies.Count; i++)
            if (copies[i].cloneObjet is { IsDestroyed: false } o) o.Transform.Position = placed[i];
    }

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
        var doomed = new List<StorePrefabClone>(prefab.clones.Count);
        foreach (Prefab.Clone c in prefab.clones) doomed.Add(new StorePrefabClone { clone = c, prefab = prefab });
        DeleteStored(doomed);
    }

    private void DeleteStored(List<StorePrefabClone> doomed)
    {
        foreach (StorePrefabClone d in doomed) DeletePrefabClone(d.prefab!, d.clone!);
    }

    /// <summary>
    /// Moves copy <paramref name="index"/> of the template onto the surface at the local x and z of
    /// <paramref name="position"/>, <paramref name="offset"/> above it, and hangs it under the chunk there.
    /// </summary>
    public void MovePrefabClone(Prefab prefab, int index, Vector3 position, float offset)
    {
        Prefab.Clone copy = prefab.clones[index];
        copy.offset = offset;
        if (copy.cloneObjet == null || copy.cloneObjet.IsDestroyed) return;
        copy.cloneObjet.Transform.Position = Transform.TransformPoint(GetPosition(position.X, position.Z, offset));
        AdjustPrefabCloneToChunk(copy);
    }

    /// <summary>
    /// Re-spawns every copy of the template from its current <see cref="Terrain2D.Prefab.prefabToClone"/> at the same
    /// local positions with the same offsets, in the same order. Without a template the copies stay as they are, so
    /// their places are not lost.
    /// </summary>
    public void ReplacePrefabClones(Prefab prefab)
    {
        if (prefab.prefabToClone == null) return;
        var kept = new List<(Vector3 position, float offset)>(prefab.clones.Count);
        foreach (Prefab.Clone c in prefab.clones)
            if (c.cloneObjet != null && !c.cloneObjet.IsDestroyed)
                kept.Add((LocalOf(c), c.offset));
        DeletePrefabClones(prefab);
        foreach ((Vector3 position, float offset) in kept) AddPrefabClone(prefab, position, offset);
    }

    // ---------------- copies by curve ----------------

    private Vector3 LocalOf(Prefab.Clone c) => Transform.InverseTransformPoint(c.cloneObjet!.Transform.Position);

    // The copies whose local x lies in [a, b], both ends included, template by template.
    private List<StorePrefabClone> CopiesBetween(float a, float b)
    {
        var found = new List<StorePrefabClone>();
        foreach (Prefab p in prefabs)
            foreach (Prefab.Clone c in p.clones)
            {
                if (c.cloneObjet == null || c.cloneObjet.IsDestroyed) continue;
                float x = LocalOf(c).X;
                if (a <= x && x <= b) found.Add(new StorePrefabClone { clone = c, prefab = p });
            }
        return found;
    }

    // The start of the curve holding control point index; the last point counts to the last curve.
    private int CurveStartOf(int index) => Math.Min(3 * (index / 3), 3 * Math.Max(0, CurveCount - 1));

    /// <summary>The copies standing on the curve that holds control point <paramref name="index"/>, ends included.</summary>
    public List<Prefab.Clone> GetAllPrefabClonesInCurve(int index)
    {
        var all = new List<Prefab.Clone>();
        if (CurveCount == 0) return all;
        int s = CurveStartOf(index);
        foreach (StorePrefabClone d in CopiesBetween(controlPoints[s].X, controlPoints[s + 3].X)) all.Add(d.clone!);
        return all;
    }

    /// <summary>Puts the copies of the curve holding <paramref name="index"/> back on the surface, and on their chunk when <paramref name="toChunk"/>.</summary>
    public void AdjustAllPrefabClonesInCurve(int index, bool toChunk)
    {
        foreach (Prefab.Clone c in GetAllPrefabClonesInCurve(index))
        {
            AdjustPrefabClone(c);
            if (toChunk) AdjustPrefabCloneToChunk(c);
        }
    }

    /// <summary>Deletes the copies standing on the curve that starts at <paramref name="index"/>, ends included.</summary>
    public void DeleteAllPrefabClonesInCurve(int index)
    {
        if (index < 0 || index + 3 >= controlPoints.Count) return;
        DeleteStored(CopiesBetween(controlPoints[index].X, controlPoints[index + 3].X));
    }

    /// <summary>The greatest world x among the copies of the first template that has any; the first point's world x when none has.</summary>
    public float RightFurthestPrefabClone() => FurthestCopyX(1f) is float x ? x : Transform.TransformPoint(controlPoints[0]).X;

    /// <summary>The smallest world x among the copies of the first template that has any; +infinity when none has.</summary>
    public float LeftFurthestPrefabClone() => FurthestCopyX(-1f) ?? float.PositiveInfinity;

    // The outermost world x (rightmost for sign 1, leftmost for −1) among the live copies of the first template that has one.
    private float? FurthestCopyX(float sign)
    {
        foreach (Prefab p in prefabs)
        {
            float? furthest = null;
            foreach (Prefab.Clone c in p.clones)
            {
                if (c.cloneObjet == null || c.cloneObjet.IsDestroyed) continue;
                float x = c.cloneObjet.Transform.Position.X;
                if (furthest is not float f || sign * x > sign * f) furthest = x;
            }
            if (furthest != null) return furthest;
        }
        return null;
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
