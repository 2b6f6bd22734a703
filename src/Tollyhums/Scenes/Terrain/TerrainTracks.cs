using System.Globalization;
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;
using Tollyhums.Terrain;

namespace Tollyhums.Scenes.Terrain;

/// <summary>
/// The six race tracks: one hand-made terrain template per bear, registered as "Terrain/&lt;bear&gt;_track". Each track
/// is a start straight, then the bear's own sequence of features (rolling humps, climbs, hollows, kicker jumps) taken
/// in turn until the course length is near, then a flat finish that runs on well past the finish line. Slopes stay
/// gentle enough for a car to climb; jumps are kicker lips with a long landing slope.
/// </summary>
public static class TerrainTracks
{
    /// <summary>Depth of the top surface (local z from the front face): four lanes of 80 units.</summary>
    public const float TopWidth = 320f;
    /// <summary>Local z of the centre of each lane, front to back; the terrain object stands at world z = 0.</summary>
    public static readonly float[] LaneDepths = { 40f, 120f, 200f, 280f };
    /// <summary>The grass, sand or snow band along the top of the hill's side.</summary>
    public const float CapHeight = 34f;
    /// <summary>Depth of the flat bottom below y = 0; far below anything the camera shows.</summary>
    public const float FrontHeight = 1600f;
    /// <summary>Segment length: the longest the terrain allows, which is about 3 pixels of the 1x art.</summary>
    public const float SegmentsLength = 3f;
    /// <summary>Length of the flat start straight.</summary>
    public const float StartStraight = 2400f;
    /// <summary>Flat road before x = 0, behind the start: the widest window (21:9 and beyond) sees no end of the world
    /// during the count-down.</summary>
    public const float RunUp = 2000f;
    /// <summary>The last stretch before the finish, kept free of features: room to come back to level ground.</summary>
    public const float FinishApproach = 2400f;
    /// <summary>How far the track runs on past the finish line (the finish is staged there and the camera glides on).</summary>
    public const float RunOut = 4000f;

    /// <summary>Resource path of a bear's track template.</summary>
    public static string ResourcePath(string bear) => $"Terrain/{bear}_track";

    /// <summary>Course length of a bear in world units (the player's local x at which the race ends), the same as the
    /// catalogue's <c>raceDistanceX</c>: the track must reach past the finish, where the villain is staged.</summary>
    public static float CourseLength(string bear) => bear switch
    {
        "zolbin" => 45000f,
        "jibbetbear" => 42000f,
        "tovarine" => 48000f,
        "mopwick" => 50000f,
        "pemblebear" => 44000f,
        "snorvel" => 53000f,
        _ => 45000f,
    };

    /// <summary>
    /// The features of each bear's track, used in turn. F len: flat. H h/span: a hump (or a hollow when h is negative).
    /// R n:h/span: n humps. S dh/span: a climb or descent. J h/up/down: a kicker lip h high after up, landing over down.
    /// </summary>
    public static string Design(string bear) => bear switch
    {
        "jibbetbear" => "H140/1400 R2:80/1100 J180/540/1000 F700 S220/1500 H-100/1200 R3:100/1000 J220/600/1100 S-220/1500 F500 H260/1600",
        "tovarine" => "S200/1400 R3:80/900 J240/600/1100 H-140/1300 S-200/1400 H180/1400 F600 R2:120/1200 J180/520/1000 F500",
        "mopwick" => "R4:60/800 H140/1200 J160/520/900 F500 R3:90/1000 S160/1200 H-100/1100 S-160/1200 J200/560/1000",
        "pemblebear" => "H200/1600 F600 J240/600/1100 R3:100/1100 S240/1600 H-160/1400 R2:140/1300 S-240/1600 J260/640/1200 F700 R4:70/900",
        "snorvel" => "R2:110/1100 S260/1600 J260/620/1200 H-180/1500 R3:90/1000 S-260/1600 H240/1700 J220/580/1100 F600 R4:80/900",
        _ => "R3:70/900 H160/1300 F600 J150/520/900 S180/1300 R2:90/1000 H-120/1200 S-180/1300 F500 J200/560/1000 R4:60/800 H220/1500",
    };

    /// <summary>Registers the six templates (called by <see cref="GameScenes.RegisterAll"/>).</summary>
    public static void Register()
    {
        foreach (string bear in KZUtility.PlayableBearNames)
        {
            string b = bear;
            Templates.Register(ResourcePath(b), () => BuildTemplate(b));
        }
    }

    /// <summary>The terrain template of a bear: chain, modes and chunk objects complete, meshes generated on arrival.</summary>
    public static SceneObject BuildTemplate(string bear)
    {
        var root = new SceneObject($"{bear}_track");
        EditableTerrain2D terrain = root.AddComponent<EditableTerrain2D>();
        (Terrain2D.Front, Terrain2D.Cap, Terrain2D.Top) shape = Shape(TerrainTheme.For(bear));
        terrain.front = shape.Item1;
        terrain.cap = shape.Item2;
        terrain.top = shape.Item3;
        terrain.graphics = GraphicsMode.ThreeD;
        terrain.lastGraphics = GraphicsMode.ThreeD;
        terrain.segmentsLength = SegmentsLength;
        Chain(bear, out List<Vector3> points, out List<BezierControlPointMode> modes);
        terrain.controlPoints = points;
        terrain.modes = modes;
        for (int k = 0; k < terrain.CurveCount; k++)
        {
            terrain.AddChunk(3 * k);
            terrain.UpdateChunkColliderHolder(3 * k);
        }
        return root;
    }

    internal static (Terrain2D.Front, Terrain2D.Cap, Terrain2D.Top) Shape(TerrainTheme theme)
    {
        var (frontMat, capMat, topMat) = theme.Materials(TopWidth);
        return (new Terrain2D.Front { flatBotttom = true, height = FrontHeight, material = frontMat },
            new Terrain2D.Cap { enabled = true, height = CapHeight, material = capMat },
            new Terrain2D.Top { width = TopWidth, material = topMat });
    }

    private readonly record struct Junction(float X, float Y, float? SlopeIn, float? SlopeOut);

    /// <summary>Builds the control points and modes of a bear's track.</summary>
    public static void Chain(string bear, out List<Vector3> points, out List<BezierControlPointMode> modes)
    {
        float course = CourseLength(bear);
        var js = new List<Junction> { new(-RunUp, 0, 0, 0) };
        float x = -RunUp, y = 0;
        Flat(js, ref x, y, RunUp);
        Flat(js, ref x, y, StartStraight);
        string[] features = Design(bear).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; ; i++)
        {
            string f = features[i % features.Length];
            if (x + FeatureLength(f) > course - FinishApproach) break;
            AddFeature(js, ref x, ref y, f);
        }
        // Back to level ground for the finish, then the run-out.
        if (MathF.Abs(y) > 1f)
        {
            float span = Math.Clamp(MathF.Abs(y) * 6f, 1200f, FinishApproach - 400f);
            x += span;
            y = 0;
            js.Add(new Junction(x, y, 0, 0));
        }
        Flat(js, ref x, y, course + RunOut - x);
        ToControlPoints(js, out points, out modes);
    }

    private static void Flat(List<Junction> js, ref float x, float y, float length)
    {
        int pieces = Math.Max(1, (int)MathF.Ceiling(length / 1200f));
        float step = length / pieces;
        for (int i = 0; i < pieces; i++)
        {
            x += step;
            js.Add(new Junction(x, y, 0, 0));
        }
    }

    private static float[] Numbers(string f, out int count)
    {
        string[] parts = f[1..].Split('/', ':');
        var v = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++) v[i] = float.Parse(parts[i], CultureInfo.InvariantCulture);
        count = parts.Length;
        return v;
    }

    /// <summary>The length along x of one design feature.</summary>
    public static float FeatureLength(string f)
    {
        float[] v = Numbers(f, out _);
        return f[0] switch
        {
            'F' => v[0],
            'H' or 'S' => v[1],
            'R' => v[0] * v[2],
            'J' => v[1] + v[2],
            _ => throw new FormatException($"Unknown track feature '{f}'"),
        };
    }

    private static void AddFeature(List<Junction> js, ref float x, ref float y, string f)
    {
        float[] v = Numbers(f, out _);
        switch (f[0])
        {
            case 'F':
                Flat(js, ref x, y, v[0]);
                break;
            case 'H':
                Hump(js, ref x, y, v[0], v[1]);
                break;
            case 'R':
                for (int i = 0; i < (int)v[0]; i++) Hump(js, ref x, y, v[1], v[2]);
                break;
            case 'S':
                x += v[1];
                y += v[0];
                js.Add(new Junction(x, y, 0, 0));
                break;
            case 'J':
                // A kicker: the ramp still rises at the lip, the far side falls away gently for the landing.
                float rise = MathF.Min(0.6f, 1.2f * v[0] / v[1]);
                x += v[1];
                js.Add(new Junction(x, y + v[0], rise, -0.2f));
                x += v[2];
                js.Add(new Junction(x, y, 0, 0));
                break;
            default:
                throw new FormatException($"Unknown track feature '{f}'");
        }
    }

    private static void Hump(List<Junction> js, ref float x, float y, float h, float span)
    {
        js.Add(new Junction(x + span / 2f, y + h, 0, 0));
        x += span;
        js.Add(new Junction(x, y, null, null));
    }

    // Smooth handles: a junction without a given slope takes the slope through its neighbours (level at a crest or a
    // trough), and each handle reaches a third of the way to the next junction. Junctions with one slope on both sides
    // are Aligned; kicker lips, with a corner, are Free; so are the chain's two ends.
    private static void ToControlPoints(List<Junction> js, out List<Vector3> points, out List<BezierControlPointMode> modes)
    {
        int n = js.Count;
        var slopeIn = new float[n];
        var slopeOut = new float[n];
        for (int j = 0; j < n; j++)
        {
            if (js[j].SlopeIn is float si && js[j].SlopeOut is float so)
            {
                slopeIn[j] = si;
                slopeOut[j] = so;
                continue;
            }
            float s = 0f;
            if (j > 0 && j < n - 1)
            {
                float yl = js[j - 1].Y, yc = js[j].Y, yr = js[j + 1].Y;
                bool extremum = (yc >= yl && yc >= yr) || (yc <= yl && yc <= yr);
                if (!extremum) s = Math.Clamp((yr - yl) / (js[j + 1].X - js[j - 1].X), -0.5f, 0.5f);
            }
            slopeIn[j] = slopeOut[j] = s;
        }
        points = new List<Vector3>(3 * n - 2);
        modes = new List<BezierControlPointMode>(n);
        for (int j = 0; j < n; j++)
        {
            var p = new Vector3(js[j].X, js[j].Y, 0);
            if (j > 0)
            {
                float dx = (js[j].X - js[j - 1].X) / 3f;
                points.Add(p - new Vector3(dx, dx * slopeIn[j], 0));
            }
            points.Add(p);
            if (j < n - 1)
            {
                float dx = (js[j + 1].X - js[j].X) / 3f;
                points.Add(p + new Vector3(dx, dx * slopeOut[j], 0));
            }
            bool end = j == 0 || j == n - 1;
            modes.Add(end || slopeIn[j] != slopeOut[j] ? BezierControlPointMode.Free : BezierControlPointMode.Aligned);
        }
    }
}
