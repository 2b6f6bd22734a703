using System.Numerics;
using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race;
using Tollyhums.Scenery.Motion;
using Tollyhums.Scenes.Flow;
using Tollyhums.StandInArt;

namespace Tollyhums.Scenes.Dev;

/// <summary>
/// A development scene for the race HUD: a stand-in car rolls over gentle hills under a plain sky and drives through rows
/// of the selected bear's collectables, coins and special pickups, so the real triggers count them, bursts pop and copies
/// fly to the counters; the rev meter is held on a schedule and the super-jump bar wakes up after a short wait.
/// With --screenshot PATH (say hud.png) it saves hud-ready.png once pickups have been counted and hud-paused.png shortly
/// after the pause button was first pressed, then quits (the window test drives it this way).
/// </summary>
public static class HudDemoScene
{
    public const string Name = "HudDemo";
    public const float CarSpeed = 420f;
    public const float CourseLength = 30000f;
    /// <summary>Super jumps the demo starts with.</summary>
    public const int DemoSuperJumps = 6;
    /// <summary>Seconds before the demo's super-jump bar wakes up (a race waits 10).</summary>
    public const float DemoBarDelay = 3f;

    public static void Build()
    {
        FlowScenes.AddLoader();

        Camera cam = FlowScenes.AddCamera(Color.FromHex("#9fd8ff"));
        cam.Transform.Position = new Vector3(300, 140, -100);
        SceneObject sky = FlowScenes.AddBackdrop(Color.FromHex("#6ec3ff"), Color.FromHex("#e6f6ff"), cam.SceneObject);
        sky.Transform.LocalPosition = new Vector3(0, 0, 150);
        for (int i = 0; i < 10; i++)
        {
            SceneObject cloud = FlowScenes.AddSprite($"Cloud{i}", FlowArt.Cloud(220 + 40 * (i % 3)),
                new Vector3(-300 + i * 900, 220 + 60 * (i % 2), 40), -50);
            cloud.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, 0.9f);
        }

        var groundObj = new SceneObject("Ground");
        groundObj.AddComponent<MeshFilter>().Mesh = GroundMesh(-1000f, CourseLength + 2000f, CourseLength + 3000f);
        MeshRenderer gr = groundObj.AddComponent<MeshRenderer>();
        gr.Material = new Material("ground") { Texture = Texture.Solid(2, 2, Color.White, "white") };
        gr.SortingOrder = -5;

        // The stand-in car: a body tagged "Player" whose box touches the pickups' triggers. It is painted for the selected
        // bear, and the pickups are laid out for the bear's kinds, once the app state exists (before the first frame).
        var car = new SceneObject("Player") { Tag = "Player" };
        car.Transform.Position = new Vector3(0, Ground(0), 0);
        Rigidbody body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        BoxCollider box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(200, 150, 60);
        box.Center = new Vector3(0, 75, 0);
        SceneObject carArt = FlowScenes.AddSprite("Car", FlowArt.Car(FlowArt.Empty, 230), new Vector3(0, 60, 0), 10, car);
        SceneObject face = FlowScenes.AddSprite("Bear", FlowArt.BearFace(Bear_Type.jibbetbear, 110), new Vector3(-15, 156, 0.1f), 9, car);
        face.AddComponent<Bobbing>().height = 4f;

        var controllerObj = new SceneObject("GameController");
        GameController gc = controllerObj.AddComponent<GameController>();
        RaceHud hud = RaceHudLayout.Build(gc);
        hud.Hud.delayToActivateSuperJump = DemoBarDelay;

        HudDemoDriver driver = new SceneObject("HudDemoDriver").AddComponent<HudDemoDriver>();
        driver.car = body;
        driver.cam = cam;
        driver.hud = hud;
        driver.carArt = carArt.GetComponent<SpriteRenderer>();
        driver.bearArt = face.GetComponent<SpriteRenderer>();
    }

    /// <summary>Height of the demo's road at x.</summary>
    public static float Ground(float x) => GroundHeight(x, CourseLength + 3000f);

    /// <summary>Groups of pickups every 420 units: three of the bear's kinds in turn, three coins, three more kinds, a bubble.</summary>
    public static void PlacePickups(BearSelectionModel? bear)
    {
        List<CollectableObjectType> kinds = bear?.collectableObjectTypes is { Count: > 0 } k ? k : new() { CollectableObjectType.StarYellow };
        int n = 0;
        for (float x = 700f; x < CourseLength; x += 420f, n++)
        {
            if (n % 4 == 3)
            {
                Place(PickupTemplates.SpecialPath((SpecialPickupObjectType)(n / 4 % 7)), x + 120f);
                continue;
            }
            for (int i = 0; i < 3; i++)
                Place(n % 2 == 1 ? PickupTemplates.CoinPath : PickupTemplates.CollectablePath(kinds[(n / 2 + i) % kinds.Count]), x + i * 120f);
        }
    }

    private static void Place(string path, float x)
    {
        if (Resources.Load<SceneObject>(path) is not { } template) return;
        SceneObject.Instantiate(template, new Vector3(x, Ground(x), 0f), Quaternion.Identity);
    }

    /// <summary>Screen point (pixels, bottom-left origin) of a UI object's rectangle centre.</summary>
    public static Vector2 ScreenCenterOf(string path)
    {
        SceneObject o = SceneObject.Find(path) ?? throw new InvalidOperationException($"no object {path}");
        Span<Vector3> k = stackalloc Vector3[4];
        RectTransform.Of(o).GetWorldCorners(k);
        return new Vector2((k[0].X + k[2].X) * 0.5f, (k[0].Y + k[2].Y) * 0.5f);
    }

    /// <summary>Rolling hills that flatten at the start and before the finish, so the staged finish sits on level ground.</summary>
    private static float GroundHeight(float x, float raceDistance)
    {
        float amp = 80f * Smooth((x - 300f) / 900f) * Smooth((raceDistance - 600f - x) / 1400f);
        return amp * (MathF.Sin(x / 430f) + 0.45f * MathF.Sin(x / 170f + 1f));
    }

    private static float Smooth(float t)
    {
        t = Mathx.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The ground as a strip: a dark rim, light grass, deeper grass, then soil down to the bottom of the view.</summary>
    private static Mesh GroundMesh(float x0, float x1, float raceDistance)
    {
        const float step = 40f;
        int columns = System.Math.Max(1, (int)MathF.Ceiling((x1 - x0) / step));
        float[] depth = { 0f, 5f, 34f, 900f };
        Color[] shade = { FlowArt.Hex("#3f9a3a"), FlowArt.Hex("#8ee06a"), FlowArt.Hex("#5cbf48"), FlowArt.Hex("#a8734a") };
        int rows = depth.Length;
        var verts = new Vector3[(columns + 1) * rows];
        var colors = new Color[verts.Length];
        var uv = new Vector2[verts.Length];
        for (int i = 0; i <= columns; i++)
        {
            float x = x0 + (x1 - x0) * i / columns, top = GroundHeight(x, raceDistance);
            for (int r = 0; r < rows; r++)
            {
                verts[i * rows + r] = new Vector3(x, top - depth[r], 2f);
                colors[i * rows + r] = shade[r];
                uv[i * rows + r] = new Vector2(0.5f, 0.5f);
            }
        }
        var tris = new int[columns * (rows - 1) * 6];
        int k = 0;
        for (int i = 0; i < columns; i++)
            for (int r = 0; r < rows - 1; r++)
            {
                int a = i * rows + r, b = a + rows;
                tris[k++] = a; tris[k++] = b; tris[k++] = a + 1;
                tris[k++] = a + 1; tris[k++] = b; tris[k++] = b + 1;
            }
        var mesh = new Mesh("ground");
        mesh.SetVertices(verts);
        mesh.SetColors(colors);
        mesh.SetUVs(uv);
        mesh.SetTriangles(tris);
        return mesh;
    }
}
