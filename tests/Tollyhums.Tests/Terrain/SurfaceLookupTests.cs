using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Terrain;

namespace Tollyhums.Tests.Terrain;

/// <summary>The curve lookup by x bisects the junctions; these pin it to the rule's first-curve-containing-x answer.</summary>
public sealed class SurfaceLookupTests
{
    /// <summary>An irregular chain: widths from 0.05 (shorter than a segment) to 4, rising and falling, every junction left of the next.</summary>
    private static List<Vector3> Irregular(int curves, int seed)
    {
        var rng = new Random(seed);
        var p = new List<Vector3> { new(-7f, 0.5f, 0) };
        float x = -7f;
        for (int k = 0; k < curves; k++)
        {
            float w = k % 9 == 4 ? 0.05f : 0.5f + 3.5f * (float)rng.NextDouble();
            float y0 = p[^1].Y, y1 = (float)rng.NextDouble() * 3f - 1f;
            p.Add(new Vector3(x + w / 3f, y0 + (float)rng.NextDouble() - 0.5f, 0));
            p.Add(new Vector3(x + 2f * w / 3f, y1 + (float)rng.NextDouble() - 0.5f, 0));
            x += w;
            p.Add(new Vector3(x, y1, 0));
        }
        return p;
    }

    // The rule written out as a plain walk over every curve, to compare the bisection against.
    private static int ScanCurve(Terrain2D t, float x)
    {
        for (int i = 1; i + 2 < t.controlPoints.Count; i += 3)
            if (t.GetPoint(i - 1, 0f).X <= x && x <= t.GetPoint(i - 1, 1f).X) return i;
        return -1;
    }

    private static Vector3? ScanSurface(Terrain2D t, float x)
    {
        for (int index = 0; index < t.controlPoints.Count - 1; index += 3)
        {
            int n = t.GetCurveSegments(index);
            Vector3 prev = t.GetPoint(index, 0f);
            for (int i = 0; i <= n; i++)
            {
                Vector3 cur = t.GetPoint(index, n == 0 ? 0f : i / (float)n);
                if (prev.X <= x && x <= cur.X)
                {
                    float dx = cur.X - prev.X;
                    return dx == 0f ? prev : prev + (cur - prev) * ((x - prev.X) / dx);
                }
                prev = cur;
            }
        }
        return null;
    }

    private static IEnumerable<float> Probes(Terrain2D t, Random rng)
    {
        float first = t.controlPoints[0].X, last = t.controlPoints[^1].X;
        yield return first - 1f;
        yield return last + 1f;
        yield return float.NaN;
        for (int j = 0; j < t.controlPoints.Count; j += 3) yield return t.controlPoints[j].X; // every junction exactly
        for (int i = 0; i < 400; i++) yield return first + (last - first) * (float)rng.NextDouble();
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 11)]
    [InlineData(37, 5)]
    [InlineData(200, 8)]
    public void Curve_and_surface_at_x_match_a_walk_over_the_whole_chain(int curves, int seed)
    {
        using var host = TestSupport.GameHost();
        EditableTerrain2D t = TerrainFixture.Make(Irregular(curves, seed), segmentsLength: 0.3f);
        var rng = new Random(seed);
        foreach (float x in Probes(t, rng))
        {
            Assert.Equal(ScanCurve(t, x), t.GetCurve(x));
            Vector3? expected = ScanSurface(t, x);
            if (expected is not Vector3 e) continue; // outside the chain: covered by the model tests
            Vector3 got = t.GetPosition(x, 0f, 0.25f);
            Assert.Equal(e.X, got.X, 3);
            Assert.Equal(e.Y + 0.25f, got.Y, 3);
        }
    }

    [Fact]
    public void A_curve_shorter_than_a_segment_gives_its_x_range_to_the_level_fallback_or_the_next_curve()
    {
        using var host = TestSupport.GameHost();
        // Curve 1 is 0.05 wide with segments of 0.25: it has no chord, so x inside it finds none and takes (x, offset).
        var points = new List<Vector3>
        {
            new(0, 1, 0), new(1, 1, 0), new(2, 1, 0), new(3, 1, 0),
            new(3.01f, 1, 0), new(3.03f, 1, 0), new(3.05f, 1, 0),
            new(4, 2, 0), new(5, 2, 0), new(6, 2, 0),
        };
        EditableTerrain2D t = TerrainFixture.Make(points);
        Assert.Equal(0, t.GetCurveSegments(3));
        Assert.Equal(new Vector3(3.02f, 0.5f, 0f), t.GetPosition(3.02f, 0f, 0.5f));
        Assert.Equal(3.05f + 0.001f, t.GetPosition(3.05f + 0.001f, 0f, 0f).X, 4); // the third curve picks it up
        Assert.Equal(7, t.GetCurve(3.05f + 0.001f));
    }

    [Fact]
    public void Copies_go_back_onto_the_surface_of_a_moved_terrain_and_of_a_turned_one()
    {
        using var host = TestSupport.GameHost();
        var template = new SceneObject("Bush");
        template.SetActive(false);

        EditableTerrain2D moved = TerrainFixture.Make(Irregular(30, 2), segmentsLength: 0.3f);
        moved.Transform.Position = new Vector3(100f, 50f, 0f);
        var kind = new Terrain2D.Prefab { prefabToClone = template };
        moved.prefabs.Add(kind);
        moved.AddPrefabClone(kind, new Vector3(20f, 9f, 0f), 0.5f);
        Terrain2D.Prefab.Clone c = kind.clones[0];
        moved.AdjustPrefabClone(c);
        Vector3 surface = moved.Transform.TransformPoint(moved.GetPosition(20f, 0f, 0.5f));
        Assert.Equal(surface.X, c.cloneObjet!.Transform.Position.X, 3);
        Assert.Equal(surface.Y, c.cloneObjet.Transform.Position.Y, 3);

        // Right of the chain the copy goes to the chain's end in the world, not to the end's local coordinates.
        c.cloneObjet.Transform.Position = new Vector3(100f + 500f, 0f, 0f);
        moved.AdjustPrefabClone(c);
        Vector3 end = moved.Transform.TransformPoint(moved.controlPoints[^1]);
        Assert.Equal(end.X, c.cloneObjet.Transform.Position.X, 3);
        Assert.Equal(end.Y + 0.5f, c.cloneObjet.Transform.Position.Y, 3);

        // A terrain turned about z reorders world x against local x: the copy still lands on a chord of the surface.
        EditableTerrain2D turned = TerrainFixture.Make(TerrainFixture.Humps(6), segmentsLength: 0.3f);
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        var kind2 = new Terrain2D.Prefab { prefabToClone = template };
        turned.prefabs.Add(kind2);
        turned.AddPrefabClone(kind2, new Vector3(9.5f, 4f, 0f), 0f);
        Terrain2D.Prefab.Clone d = kind2.clones[0];
        turned.AdjustPrefabClone(d);
        Vector3 local = turned.Transform.InverseTransformPoint(d.cloneObjet!.Transform.Position);
        Assert.True(local.Y > -0.01f && local.Y < 1.01f, $"copy at local {local} is off the humps");
        Assert.Equal(turned.Transform.TransformPoint(new Vector3(9.5f, 4f, 0f)).X, d.cloneObjet.Transform.Position.X, 3);
    }
}
