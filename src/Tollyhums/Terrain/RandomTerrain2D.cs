using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;

namespace Tollyhums.Terrain;

/// <summary>
/// A terrain that invents its landscape: random curves joined smoothly (every junction Mirrored), and copies of object
/// templates scattered along the surface. Its endless extension ahead of the camera comes with its own operations later;
/// here it builds curves, places copies and follows the graphics mode like every terrain.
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
