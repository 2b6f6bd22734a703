using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Race;
using Tollyhums.Race.Pickups;
using Tollyhums.Terrain;

namespace Tollyhums.Scenes.Terrain;

/// <summary>
/// The endless drive's landscape: a random terrain in the bear's colours and the race tracks' shape (road 320 deep,
/// cap, flat bottom), starting with a level run-up from x = −<see cref="TerrainTracks.RunUp"/> past the start line,
/// then rolling hills for ever. Things to collect are scattered by the group rules, one kind per lane.
/// </summary>
public static class EndlessTrack
{
    /// <summary>Level curves built first: they reach from the run-up well past the start line.</summary>
    public const int LevelCurves = 6;
    /// <summary>The random length step of a curve (its width is 1.75 to 2.25 of it) and the band of heights.</summary>
    public const float MinLength = 320f, MaxLength = 460f, MinHeight = -40f, MaxHeight = 170f;
    /// <summary>Nothing to collect before this world x (the race's first objects start there too).</summary>
    public const float FirstPickupX = 1300f;
    /// <summary>Copies of a group stand this far apart; groups hold 3 to 5 and are this far apart, plus or minus.</summary>
    public const float GroupSpacing = 110f, MinGap = 700f, MaxGap = 1600f;

    /// <summary>Builds the terrain object under <paramref name="parent"/>, its level start already generated.</summary>
    public static RandomTerrain2D Build(string bear, IReadOnlyList<CollectableObjectType> collectables, SceneObject? parent)
    {
        var root = new SceneObject("endless_track");
        if (parent != null) root.SetParent(parent, false);
        RandomTerrain2D t = root.AddComponent<RandomTerrain2D>();
        (t.front, t.cap, t.top) = TerrainTracks.Shape(TerrainTheme.For(bear));
        t.graphics = t.lastGraphics = GraphicsMode.ThreeD;
        t.segmentsLength = TerrainTracks.SegmentsLength;
        t.SetPreviewCurves(LevelCurves);
        t.SetMinLenght(MinLength);
        t.SetMaxLenght(MaxLength);
        t.SetMinHeight(0f);
        t.SetMaxHeight(0f);
        AddPickups(t, collectables);
        t.Reset();

        // The chain is generated from the origin; the run-up lies left of the start line, as on the race tracks.
        for (int i = 0; i < t.controlPoints.Count; i++) t.controlPoints[i] -= new Vector3(TerrainTracks.RunUp, 0f, 0f);
        t.UpdateAllChunkMeshes();
        t.SetMinHeight(MinHeight);
        t.SetMaxHeight(MaxHeight);
        for (int i = 0; i < t.prefabs.Count; i++) t.prefabs[i].lastCloneXPosition = FirstPickupX + 230f * i;
        return t;
    }

    /// <summary>Coins on the front lane, stars on the second, the bear's own things on the two back lanes.</summary>
    private static void AddPickups(RandomTerrain2D t, IReadOnlyList<CollectableObjectType> collectables)
    {
        var stars = new List<CollectableObjectType>();
        var treats = new List<CollectableObjectType>();
        foreach (CollectableObjectType k in collectables) (PickupObjectsController.IsStar(k) ? stars : treats).Add(k);
        if (stars.Count == 0) stars.Add(CollectableObjectType.StarYellow);
        if (treats.Count == 0) treats.Add(stars[0]);
        Add(t, PickupTemplates.CoinPath, TerrainTracks.LaneDepths[0]);
        Add(t, PickupTemplates.CollectablePath(stars[0]), TerrainTracks.LaneDepths[1]);
        Add(t, PickupTemplates.CollectablePath(treats[0]), TerrainTracks.LaneDepths[2]);
        Add(t, PickupTemplates.CollectablePath(treats.Count > 1 ? treats[1] : stars[^1]), TerrainTracks.LaneDepths[3]);
    }

    private static void Add(RandomTerrain2D t, string path, float lane)
    {
        var p = new RandomTerrain2D.RandomPrefab { prefabToClone = Resources.Load<SceneObject>(path) };
        t.EnablePrefabGroup(p, true);
        t.SetPrefabMinGroupSize(p, 3);
        t.SetPrefabMaxGroupSize(p, 5);
        t.SetPrefabGroupSpacing(p, GroupSpacing);
        t.SetPrefabMinRepeatDistance(p, MinGap);
        t.SetPrefabMaxRepeatDistance(p, MaxGap);
        t.SetPrefabZPosition(p, lane);
        t.prefabs.Add(p);
    }
}
