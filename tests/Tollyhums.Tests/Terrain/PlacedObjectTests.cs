/*
 * Checks how copies of template objects are placed on a terrain and kept there: parent chunk,
 * depth, rotation and height over the surface. Each test first creates a game host, which lives
 * until the test ends, then builds a terrain and registers its templates in the terrain's prefabs
 * list. AddPrefabClone appends each copy to its template's clones list, and the tests read the
 * scene objects back from there. Longer tests depend on their order of steps, because later calls
 * start from the position and depth that earlier ones left.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Terrain;

public sealed class PlacedObjectTests
{
    /// <summary>
    /// Adds the template to the terrain's prefabs as well as returning it, because the mode switch
    /// and the depth search are called on the terrain alone, with no template passed in.
    /// </summary>
    private static Terrain2D.Prefab Kind(EditableTerrain2D t, string name = "Tree")
    {
        var p = new Terrain2D.Prefab { prefabToClone = new SceneObject(name) };
        t.prefabs.Add(p);
        return p;
    }

    /// <summary>
    /// Curves of the hump chain are 3 wide, so x 4.5 lies in curve 1 (3 to 6) and x 8.9 in curve 2
    /// (6 to 9).
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0)]
    [InlineData(4.5f, 1)]
    [InlineData(8.9f, 2)]
    [InlineData(12f, 0)]  // beyond the last point: chunk 0, not the last chunk
    [InlineData(-2f, 0)]
    public void A_copy_hangs_under_the_chunk_at_its_x(float x, int chunk)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(3));
        Terrain2D.Prefab p = Kind(t);
        t.AddPrefabClone(p, new Vector3(x, 2, 0), 0f);
        SceneObject copy = p.clones[0].cloneObjet!;
        Assert.Same(t.ChildOfChunk(chunk, Terrain2D.PrefabsName), copy.Parent);
        Assert.Equal(new Vector3(x, 2, 0), copy.Transform.Position); // the world position is kept
    }

    [Fact]
    public void With_undo_a_copy_keeps_its_parent()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(3));
        t.undo = true;
        Terrain2D.Prefab p = Kind(t);
        t.AddPrefabClone(p, new Vector3(4, 2, 0), 0f);
        Assert.Null(p.clones[0].cloneObjet!.Parent);
    }

    [Fact]
    public void Switching_ThreeD_TwoD_ThreeD_returns_editable_copies_to_their_depth()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(2), GraphicsMode.ThreeD, width: 2f);
        // AddPrefabClone takes positions in the terrain's own space, so with the terrain at z 5
        // the depths 0.5 and 1.5 become world z 5.5 and 6.5. At z 0 a mix-up of the two spaces
        // would go unnoticed.
        t.Transform.Position = new Vector3(0, 0, 5);
        Terrain2D.Prefab a = Kind(t), b = Kind(t, "Rock");
        t.AddPrefabClone(a, new Vector3(1, 0, 0.5f), 0f);
        t.AddPrefabClone(b, new Vector3(4, 0, 1.5f), 0f);
        float[] depths = { 5.5f, 6.5f };
        SceneObject[] copies = { a.clones[0].cloneObjet!, b.clones[0].cloneObjet! };
        Assert.Equal(depths, copies.Select(c => c.Transform.Position.Z));
        t.SetGraphicsMode(GraphicsMode.TwoD);
        Assert.All(copies, c => Assert.Equal(5f, c.Transform.Position.Z)); // the terrain object's world z
        t.SetGraphicsMode(GraphicsMode.ThreeD);
        Assert.Equal(depths, copies.Select(c => c.Transform.Position.Z));
        Assert.Equal(new Vector3(1, 0, 5.5f), copies[0].Transform.Position);
    }

    [Fact]
    public void Random_terrain_copies_go_to_their_templates_depth_whenever_the_mode_becomes_ThreeD()
    {
        using var host = TestSupport.GameHost();
        RandomTerrain2D t = TerrainFixture.Make<RandomTerrain2D>(TerrainFixture.Humps(2), GraphicsMode.TwoD, width: 2f);
        var p = new RandomTerrain2D.RandomPrefab { prefabToClone = new SceneObject("Star") };
        t.prefabs.Add(p);
        t.SetPrefabZPosition(p, 9f);
        Assert.Equal(2f, p.zPosition); // limited to the top width
        t.SetPrefabZPosition(p, 1.25f);
        t.AddPrefabClone(p, new Vector3(1, 1, 0));
        SceneObject copy = p.clones[0].cloneObjet!;
        Assert.Equal(1.25f, p.clones[0].savedZPosition); // the depth of the other mode
        t.SetGraphicsMode(GraphicsMode.ThreeD);
        Assert.Equal(1.25f, copy.Transform.Position.Z);
        // Moving the copy by hand separates the two possible sources of its next depth: its own
        // last z, 0.3, and the template's zPosition, 1.25. An editable terrain brings copies back
        // to their own depth instead.
        copy.Transform.Position = new Vector3(1, 1, 0.3f);
        t.SetGraphicsMode(GraphicsMode.TwoD);
        Assert.Equal(0f, copy.Transform.Position.Z);
        t.SetGraphicsMode(GraphicsMode.ThreeD);
        Assert.Equal(1.25f, copy.Transform.Position.Z); // not the 0.3 it had before
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(0f)]
    [InlineData(-45f)]
    public void A_copy_on_a_rotated_random_terrain_is_turned_like_it(float degrees)
    {
        using var host = TestSupport.GameHost();
        RandomTerrain2D t = TerrainFixture.Make<RandomTerrain2D>(TerrainFixture.Humps(2));
        t.Transform.Rotation = Mathx.RotationZ(degrees);
        var p = new RandomTerrain2D.RandomPrefab { prefabToClone = new SceneObject("Star"), offset = 0.5f };
        t.prefabs.Add(p);
        t.AddPrefabClone(p, new Vector3(1, 1, 0));
        Transform copy = p.clones[0].cloneObjet!.Transform;
        Assert.True(Mathx.Angle(copy.Rotation, Mathx.RotationZ(degrees)) < 0.01f, $"copy turned by {copy.EulerAngles}");
        // At 30 degrees, local (1, 1) lands at world x = cos 30° − sin 30° ≈ 0.366, so a copy left
        // at x 1 would fail here.
        Assert.Equal(t.Transform.TransformPoint(new Vector3(1, 1, 0)).X, copy.Position.X, 4);
        Assert.Equal(0.5f, p.clones[0].offset);
    }

    [Fact]
    public void The_furthest_depth_comes_from_the_last_template_with_copies()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(2), GraphicsMode.ThreeD, width: 2f);
        Terrain2D.Prefab a = Kind(t), b = Kind(t, "Rock"), empty = Kind(t, "Unused");
        t.AddPrefabClone(a, new Vector3(1, 0, 0.2f), 0f);
        t.AddPrefabClone(a, new Vector3(2, 0, 0.8f), 0f);
        t.AddPrefabClone(b, new Vector3(3, 0, 0.5f), 0f);
        t.SetFurthestPrefabCloneXPosition();
        // The value is a z depth. Template b is the last in the list that has copies, so its 0.5
        // is taken although a holds a deeper copy at 0.8; the third template, with no copies, is
        // passed over.
        Assert.Equal(0.5f, t.furthestPrefabCloneXPosition);
        t.DeletePrefabClones(b);
        t.SetFurthestPrefabCloneXPosition();
        Assert.Equal(0.8f, t.furthestPrefabCloneXPosition);
        Assert.Empty(empty.clones);
    }

    [Fact]
    public void Putting_a_copy_back_on_the_surface_lifts_it_once_and_then_leaves_it()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(2), GraphicsMode.ThreeD, segmentsLength: 0.5f, width: 2f);
        Terrain2D.Prefab p = Kind(t);
        Vector3 surface = t.GetPosition(1.3f, 0f, 0f);
        t.AddPrefabClone(p, surface, 0f);
        Terrain2D.Prefab.Clone clone = p.clones[0];
        using (LogCapture log = Log.Capture())
        {
            t.AdjustPrefabClone(clone);
            Assert.Single(log.Lines); // the surface x is logged once, then the walk ends early
        }
        Assert.Equal(surface, clone.cloneObjet!.Transform.Position);

        // A new offset alone doesn't move a copy that lies exactly on the surface. Raising it by
        // 0.1 takes it off the surface, and the next call sets it to surface plus 0.4, not to its
        // current height plus 0.4, which is why further calls change nothing.
        clone.offset = 0.4f;
        t.AdjustPrefabClone(clone);
        Assert.Equal(surface, clone.cloneObjet.Transform.Position); // still exactly on the surface: the walk ends first
        clone.cloneObjet.Transform.Position = surface + new Vector3(0, 0.1f, 0);
        t.AdjustPrefabClone(clone);
        Vector3 lifted = clone.cloneObjet.Transform.Position;
        Assert.Equal(surface.Y + 0.4f, lifted.Y, 4);
        t.AdjustPrefabClone(clone);
        t.AdjustPrefabClone(clone);
        Assert.Equal(lifted.Y, clone.cloneObjet.Transform.Position.Y, 4);

        clone.cloneObjet.Transform.Position = new Vector3(1.3f, 5f, 9f); // deeper than the top surface
        t.AdjustPrefabClone(clone);
        Assert.Equal(new Vector3(lifted.X, lifted.Y, 2f), clone.cloneObjet.Transform.Position);

        // The two curves end at (6, 0), so the copy gets y 0 + 0.4. Its depth 1 is within the
        // width of 2 and is kept, unlike the 9 above.
        clone.cloneObjet.Transform.Position = new Vector3(40f, 5f, 1f); // right of the chain: its end
        t.AdjustPrefabClone(clone);
        Assert.Equal(new Vector3(6f, 0.4f, 1f), clone.cloneObjet.Transform.Position);
    }

    [Fact]
    public void A_template_that_is_missing_places_nothing()
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(TerrainFixture.Humps(1));
        // prefabToClone stays null here; the call must neither throw nor leave an entry in clones.
        var p = new Terrain2D.Prefab();
        t.prefabs.Add(p);
        t.AddPrefabClone(p, Vector3.One, 0f);
        Assert.Empty(p.clones);
    }
}
