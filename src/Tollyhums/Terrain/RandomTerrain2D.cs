using System.Collections;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Terrain;

/// <summary>
/// A terrain that invents its landscape: random curves joined smoothly (every junction Mirrored), appended one per frame
/// while the main camera nears the right end, and copies of object templates scattered along the surface in groups at
/// random gaps. Before the first frame it catches up with a camera that already stands right of its end, one hidden
/// curve per frame; only then do the scattering and the extension begin.
/// </summary>
public sealed class RandomTerrain2D : Terrain2D
{
    /// <summary>A kind of scattered object with its placement rules.</summary>
    public sealed class RandomPrefab : Prefab
    {
        public bool foldout;
        /// <summary>Height of every copy above the surface (at least 0).</summary>
        public float offset;
        /// <summary>Depth of the copies in ThreeD, within [0, top width].</summary>
        public float zPosition;
        public float minRepeatDistance = 1f;
        public float maxRepeatDistance = 1f;
        public bool groupEnabled;
        public int maxGroupSize = 2;
        public int minGroupSize = 2;
        public float groupSpacing = 1f;
        public int lastGroupSize;
        public int lastClone;
        public int startClone;
        public float lastCloneXPosition;

        public override Prefab CopyWith(Func<SceneObject?, SceneObject?> map)
        {
            var p = (RandomPrefab)MemberwiseClone();
            CopyInto(p, map);
            return p;
        }
    }

    public int previewCurves = 1;
    public float minLength = 2f;
    public float maxLength = 3f;
    public float minHeight;
    public float maxHeight = 2f;
    public List<RandomPrefab> prefabs = new();
    /// <summary>Set when the start-up catch-up has finished.</summary>
    public bool coroutineEnded;

    public void SetPreviewCurves(int value) => previewCurves = Math.Max(1, value);
    public void SetMinLenght(float value) => minLength = MathF.Max(0f, value);
    public void SetMaxLenght(float value) => maxLength = MathF.Max(minLength, value);
    public void SetMinHeight(float value) => minHeight = value;
    public void SetMaxHeight(float value) => maxHeight = MathF.Max(minHeight, value);
    public void SetPrefabOffset(RandomPrefab prefab, float value) => prefab.offset = MathF.Max(0f, value);
    public void SetPrefabZPosition(RandomPrefab prefab, float value) => prefab.zPosition = Math.Clamp(value, 0f, MathF.Max(0f, top.width));
    public void SetPrefabMinRepeatDistance(RandomPrefab prefab, float value) => prefab.minRepeatDistance = MathF.Max(0f, value);
    public void SetPrefabMaxRepeatDistance(RandomPrefab prefab, float value) => prefab.maxRepeatDistance = MathF.Max(prefab.minRepeatDistance, value);
    public void SetPrefabMinGroupSize(RandomPrefab prefab, int value) => prefab.minGroupSize = Math.Max(1, value);
    public void SetPrefabMaxGroupSize(RandomPrefab prefab, int value) => prefab.maxGroupSize = Math.Max(prefab.minGroupSize, value);
    public void SetPrefabGroupSpacing(RandomPrefab prefab, float value) => prefab.groupSpacing = MathF.Max(0f, value);

    /// <summary>Switches grouping on or off; off makes every group a single copy.</summary>
    public void EnablePrefabGroup(RandomPrefab prefab, bool enabled)
    {
        prefab.groupEnabled = enabled;
        if (enabled) return;
        prefab.maxGroupSize = 1;
        prefab.minGroupSize = 1;
    }

    /// <summary>A group size in [min, max], both ends possible (the engine's integer draw leaves out its upper end).</summary>
    private static int DrawGroupSize(RandomPrefab p) =>
        p.maxGroupSize <= p.minGroupSize ? p.minGroupSize : GameRandom.Range(p.minGroupSize, p.maxGroupSize == int.MaxValue ? int.MaxValue : p.maxGroupSize + 1);

    // ---------------- the frame ----------------

    /// <summary>Before the first frame: the catch-up routine runs up to its first wait, then the window is built.</summary>
    protected override void Start()
    {
        if (StartRoutine(GeneratePreviousCurves()) == null) coroutineEnded = true;
        base.Start();
    }

    /// <summary>Every frame once caught up: scatter, extend at the right end, then the window.</summary>
    protected override void Update()
    {
        if (!coroutineEnded) return;
        GenerateRandomPrefabsClones();
        ExtendAtTheRight();
        base.Update();
    }

    /// <summary>Appends a curve while the end is within the window's right edge and the last curve is on.</summary>
    private void ExtendAtTheRight()
    {
        Camera? camera = Camera.Main;
        if (camera == null || renderedCurves.Count == 0 || CurveCount == 0) return;
        int lastEntry = renderedCurves[^1];
        if (ViewportX(camera, controlPoints.Count - 1) < WindowRight && chunks.Count == lastEntry + 1)
        {
            AddCurve(controlPoints.Count - 1);
            renderedCurves.Add(lastEntry + 1);
        }
    }

    /// <summary>
    /// The start-up catch-up: while the terrain's end lies left of the window, one hidden curve per frame; then one
    /// visible curve more, registered in the window. Without a main camera (or once it is gone) there is nothing to
    /// catch up with and the routine ends at once.
    /// </summary>
    public IEnumerator GeneratePreviousCurves()
    {
        Camera? camera = Camera.Main;
        if (camera == null || CurveCount == 0)
        {
            coroutineEnded = true;
            yield break;
        }
        float v = ViewportX(camera, controlPoints.Count - 1);
        bool extended = false;
        while (v < WindowLeft)
        {
            AddCurve(controlPoints.Count - 1);
            SwitchCurve(CurveCount - 1, false);
            extended = true;
            yield return null;
            camera = Camera.Main;
            if (camera == null) break;
            v = ViewportX(camera, controlPoints.Count - 1);
        }
        if (extended)
        {
            AddCurve(controlPoints.Count - 1);
            renderedCurves.Add((controlPoints.Count - 2) / 3);
        }
        coroutineEnded = true;
    }

    // ---------------- scattering ----------------

    /// <summary>
    /// Places, for every template, at most one group of copies on the terrain built so far: copies
    /// <see cref="RandomPrefab.groupSpacing"/> apart, then a random gap. A group cut short by the terrain's end is
    /// resumed where it stopped once a curve has been appended.
    /// </summary>
    public void GenerateRandomPrefabsClones()
    {
        if (CurveCount == 0) return;
        float end = controlPoints[^1].X;
        foreach (RandomPrefab p in prefabs)
        {
            if (p.lastCloneXPosition > end) continue;
            int g = p.lastGroupSize;
            if (g == 0) g = DrawGroupSize(p);
            for (int i = p.startClone; i < g; i++)
            {
                if (p.lastCloneXPosition <= end)
                {
                    float z = graphics == GraphicsMode.ThreeD ? p.zPosition : 0f;
                    AddPrefabClone(p, GetPosition(p.lastCloneXPosition, z, p.offset));
                    float x = p.lastCloneXPosition;
                    if (i < g - 1)
                    {
                        x += p.groupSpacing;
                        p.lastCloneXPosition = x;
                        if (x > end)
                        {
                            p.lastClone = i + 1;
                            p.lastGroupSize = g;
                        }
                        else p.lastGroupSize = 0;
                    }
                    else
                    {
                        p.lastCloneXPosition = x + GameRandom.Range(p.minRepeatDistance, p.maxRepeatDistance);
                        p.lastClone = 0;
                        p.lastGroupSize = 0;
                    }
                }
                p.startClone = 0;
            }
        }
    }

    // ---------------- forgetting what lies behind ----------------

    /// <summary>
    /// Removes the first <paramref name="count"/> curves (at most all but one) with their chunks and the copies on them,
    /// and renumbers the window. Nothing moves: the chain keeps its local coordinates. An endless drive calls this for
    /// curves far behind the camera, so a run of any length holds a bounded number of curves. Returns how many went.
    /// </summary>
    public int DropCurvesBefore(int count)
    {
        count = Math.Min(count, CurveCount - 1);
        if (count <= 0) return 0;
        for (int k = 0; k < count; k++)
            if (!undo) SceneObject.DestroyImmediate(chunks[k].chunkObject);
        foreach (RandomPrefab p in prefabs)
        {
            // Copies hang under their chunk's holder, so the chunks took them along.
            p.clones.RemoveAll(c => c.cloneObjet == null || c.cloneObjet.IsDestroyed);
        }
        chunks.RemoveRange(0, count);
        controlPoints.RemoveRange(0, 3 * count);
        modes.RemoveRange(0, count);
        for (int i = renderedCurves.Count - 1; i >= 0; i--)
        {
            renderedCurves[i] -= count;
            if (renderedCurves[i] < 0) renderedCurves.RemoveAt(i);
        }
        lastRenderedCurve = Math.Max(0, lastRenderedCurve - count);
        return count;
    }

    /// <summary>Appends one random curve after the last control point <paramref name="index"/>; both its junctions become Mirrored.</summary>
    public void AddCurve(int index)
    {
        Vector3 p = controlPoints[index];
        float len = GameRandom.Range(minLength, maxLength);
        float h1 = GameRandom.Range(0.25f * len, 0.5f * len);
        float y1 = GameRandom.Range(minHeight, maxHeight);
        float x = p.X + h1;
        controlPoints.Insert(index + 1, new Vector3(x, y1, p.Z));
        float h2 = GameRandom.Range(0.25f * len, 0.5f * len);
        float y2 = GameRandom.Range(minHeight, maxHeight);
        x += len - h2;
        controlPoints.Insert(index + 2, new Vector3(x, y2, p.Z));
        float y3 = GameRandom.Range(minHeight, maxHeight);
        controlPoints.Insert(index + 3, new Vector3(x + len, y3, p.Z));
        modes[(index + 1) / 3] = BezierControlPointMode.Mirrored;
        modes.Insert((index + 1) / 3, BezierControlPointMode.Mirrored);
        AddChunk(index);
        UpdateChunkColliderHolder(index);
        if (index >= 3) UpdateChunkMesh(index - 3);
        EnforceMode(index);
        UpdateHeight(index);
        foreach (RandomPrefab rp in prefabs) rp.startClone = rp.lastClone;
    }

    /// <summary>Places one copy at a local surface position (offset included), turned like the terrain about z.</summary>
    public void AddPrefabClone(RandomPrefab prefab, Vector3 position)
    {
        if (prefab.prefabToClone == null) return;
        SceneObject copy = SceneObject.Instantiate(prefab.prefabToClone, Transform.TransformPoint(position), Quaternion.Identity);
        float angle = Mathx.Wrap360(Transform.EulerAngles.Z);
        copy.Transform.Rotate(new Vector3(0, 0, angle));
        var clone = new Prefab.Clone
        {
            cloneObjet = copy,
            offset = prefab.offset,
            savedZPosition = graphics == GraphicsMode.ThreeD ? 0f : prefab.zPosition,
        };
        AdjustPrefabCloneToChunk(clone);
        prefab.clones.Add(clone);
    }

    public void DeletePrefabClones(RandomPrefab prefab) => DestroyCopies(prefab);

    public void DeleteAllPrefabClones()
    {
        foreach (RandomPrefab p in prefabs) DestroyCopies(p);
    }

    /// <summary>Rebuilds from scratch: copies removed, schedules restarted, <see cref="previewCurves"/> random curves.</summary>
    public override void Reset()
    {
        DeleteAllPrefabClones();
        foreach (RandomPrefab p in prefabs)
        {
            p.lastClone = 0;
            p.lastCloneXPosition = MathF.Abs(GameRandom.Range(p.minRepeatDistance, p.maxRepeatDistance));
        }
        base.Reset();
        for (int i = 0; i < Math.Max(1, previewCurves); i++) AddCurve(i * 3);
    }

    public override void SetFurthestPrefabCloneXPosition() => StoreFurthestCopyDepth(prefabs);

    /// <summary>Copies go to their template's depth whenever the mode becomes ThreeD.</summary>
    public override void AdjustAllPrefabClonesToGraphicsMode()
    {
        foreach (RandomPrefab p in prefabs)
            foreach (Prefab.Clone c in p.clones)
            {
                c.savedZPosition = p.zPosition;
                AdjustPrefabCloneToGraphicsMode(c);
            }
    }

    protected override void CopyPrefabRecords(Terrain2D source, Func<SceneObject?, SceneObject?> map)
    {
        var src = (RandomTerrain2D)source;
        prefabs = new List<RandomPrefab>(src.prefabs.Count);
        foreach (RandomPrefab p in src.prefabs) prefabs.Add((RandomPrefab)p.CopyWith(map));
    }
}
