using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// Stand-in layout of "RaceScene" around the real race controller: sky and far hills under a background camera, rolling
/// ground to the finish flag, the player's car and the villain's, the pan-zoom stand-in on the controller's object, and a
/// UI camera with the pause button, the pause panel and the tap-to-jump tutorial. The race assembly replaces it.
/// </summary>
public static class RaceSceneLayout
{
    public const int BackgroundLayer = 8;
    public const int UiLayer = 9;

    /// <summary>Rolling hills that flatten at the start and before the finish, so the staged finish sits on level ground.</summary>
    public static float GroundHeight(float x, float raceDistance)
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
    public static Mesh GroundMesh(float x0, float x1, float raceDistance)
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

    public static void Build()
    {
        FlowScenes.AddLoader();

        // Background: sky, sun, clouds and far hills, drawn first by their own camera.
        var bgCamObj = new SceneObject("BackgroundCamera");
        bgCamObj.Transform.Position = new Vector3(0, 0, -100);
        Camera bgCam = bgCamObj.AddComponent<Camera>();
        bgCam.OrthographicSize = FlowScenes.ViewHalfHeight;
        bgCam.Depth = -1;
        bgCam.CullingMask = 1 << BackgroundLayer;
        bgCam.BackgroundColor = FlowArt.Hex("#bfe6ff");
        FlowScenes.AddBackdrop(FlowArt.Hex("#7fc8ff"), FlowArt.Hex("#e8f7ff"), layer: BackgroundLayer);
        FlowScenes.AddSprite("Sun", FlowArt.StarPicture(FlowArt.Hex("#ffd84a"), 150), new Vector3(440, 230, 20), -60, layer: BackgroundLayer)
            .AddComponent<Bobbing>().spin = 6f;

        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(260, 120, -100);
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = FlowScenes.ViewHalfHeight;
        cam.ClearFlags = CameraClear.Nothing;
        cam.CullingMask = ~((1 << BackgroundLayer) | (1 << UiLayer));

        for (int i = 0; i < 2; i++)
        {
            SceneObject cloud = FlowScenes.AddSprite($"Clouds{i}", FlowArt.CloudStrip(1400, 200, i), new Vector3(0, 150 + 70 * i, 15 - i), -55 + i, layer: BackgroundLayer);
            SpriteRenderer cr = cloud.GetComponent<SpriteRenderer>()!;
            cr.DrawMode = SpriteDrawMode.Tiled;
            cr.Size = new Vector2(4200f, cr.Sprite!.Size.Y);
            ParallaxLayer cp = cloud.AddComponent<ParallaxLayer>();
            cp.follow = camObj.Transform; cp.factor = 0.02f + 0.015f * i; cp.tileWidth = cr.Sprite.Size.X;
        }
        (Color color, float y, float factor, int order)[] hills =
        {
            (FlowArt.Hex("#b9e3c9"), -170f, 0.05f, -40),
            (FlowArt.Hex("#94d6a0"), -250f, 0.12f, -30),
        };
        for (int i = 0; i < hills.Length; i++)
        {
            SceneObject h = FlowScenes.AddSprite($"FarHills{i}", FlowArt.Hills(hills[i].color), new Vector3(0, hills[i].y, 10 - i), hills[i].order, layer: BackgroundLayer);
            SpriteRenderer hr = h.GetComponent<SpriteRenderer>()!;
            hr.DrawMode = SpriteDrawMode.Tiled;
            hr.Size = new Vector2(3200f, hr.Sprite!.Size.Y);
            ParallaxLayer p = h.AddComponent<ParallaxLayer>();
            p.follow = camObj.Transform; p.factor = hills[i].factor; p.tileWidth = hr.Sprite.Size.X;
        }

        // The track.
        var groundObj = new SceneObject("Ground");
        MeshFilter groundMesh = groundObj.AddComponent<MeshFilter>();
        MeshRenderer gr = groundObj.AddComponent<MeshRenderer>();
        gr.Material = new Material("ground") { Texture = Texture.Solid(2, 2, Color.White, "white") };
        gr.SortingOrder = -5;
        SceneObject flag = FlowScenes.AddSprite("FinishFlag", FlowArt.FinishFlag(200), Vector3.Zero, 1);

        // Vehicles.
        var player = new SceneObject("Player") { Tag = "Player" };
        SceneObject playerCar = FlowScenes.AddSprite("Car", FlowArt.Car(FlowArt.Empty, 230), Vector3.Zero, 10, player);
        SceneObject playerFace = FlowScenes.AddSprite("Bear", FlowArt.BearFace(Bear_Type.jibbetbear, 110), new Vector3(-15, 96, 0.1f), 9, player);
        playerFace.AddComponent<Bobbing>().height = 4f;
        PlaceholderVehicle playerVehicle = player.AddComponent<PlaceholderVehicle>();
        playerVehicle.isPlayer = true;
        PlaceholderCameraFollow follow = player.AddComponent<PlaceholderCameraFollow>();
        follow.cameraTransform = camObj.Transform;

        var enemy = new SceneObject("Enemy") { Tag = "Enemy" };
        enemy.Transform.LocalPosition = new Vector3(260, 0, 0.5f);
        FlowScenes.AddSprite("Car", FlowArt.Car(FlowArt.Hex("#56607a"), 230), Vector3.Zero, 8, enemy);
        FlowScenes.AddSprite("Grimble", FlowArt.BearFace(Bear_Type.grimble, 110), new Vector3(-15, 96, 0.1f), 7, enemy);
        PlaceholderVehicle enemyVehicle = enemy.AddComponent<PlaceholderVehicle>();

        SceneObject special = FlowScenes.AddSprite("SpecialObject", FlowArt.StarPicture(FlowArt.Gold, 110), Vector3.Zero, 6);
        special.AddComponent<Bobbing>().height = 16f;
        special.SetActive(false);

        var hearts = new SceneObject("HeartCelebrations");
        for (int i = 0; i < 7; i++)
        {
            SceneObject h = FlowScenes.AddSprite($"Heart{i}", FlowArt.Heart(FlowArt.Hex(i % 2 == 0 ? "#ff5f8f" : "#ff9ab8"), 50 + 8 * (i % 3)),
                new Vector3(-240 + i * 80, (i * 37) % 60, 0), 30, hearts);
            FloatUp f = h.AddComponent<FloatUp>();
            f.phase = i * 0.37f;
        }
        hearts.SetActive(false);

        // Screen overlay: its own camera so glides and zooms leave it alone.
        var uiCamObj = new SceneObject("UICamera");
        uiCamObj.Transform.Position = new Vector3(0, 0, -100);
        Camera uiCam = uiCamObj.AddComponent<Camera>();
        uiCam.OrthographicSize = FlowScenes.ViewHalfHeight;
        uiCam.Depth = 10;
        uiCam.ClearFlags = CameraClear.Nothing;
        uiCam.CullingMask = 1 << UiLayer;

        var controllerObj = new SceneObject("GameController");
        PlaceholderPanZoom pz = controllerObj.AddComponent<PlaceholderPanZoom>();
        pz.cam = cam;
        GameController gc = controllerObj.AddComponent<GameController>();

        SceneObject tutorial = FlowScenes.AddSprite("Tutorial", FlowArt.TapHand(150), new Vector3(420, -170, 0), 40, layer: UiLayer);
        Bobbing tb = tutorial.AddComponent<Bobbing>();
        tb.height = 26f; tb.speed = 3.5f; tb.sway = 0f;
        tutorial.SetActive(false);
        playerVehicle.tutorial = tutorial;

        FlowScenes.AddButton("PauseButton", FlowArt.Button("pause", FlowArt.Hex("#ffb347"), 90), new Vector3(-570, 290, 0),
            gc.PauseButtonPressed, Key.P, uiCam, layer: UiLayer);

        var pausePanel = new SceneObject("PausePanel") { Layer = UiLayer };
        SceneObject dim = FlowScenes.AddSprite("Dim", FlowArt.Gradient(new Color(0.2f, 0.1f, 0.3f, 0.55f), new Color(0.2f, 0.1f, 0.3f, 0.55f)),
            new Vector3(0, 0, 5), 50, pausePanel, UiLayer);
        dim.Transform.LocalScale = new Vector3(2400f / 4f, 800f / 128f, 1f);
        FlowScenes.AddSprite("Panel", FlowArt.Panel(FlowArt.Hex("#fff4fb"), 330, 150), Vector3.Zero, 51, pausePanel, UiLayer);
        FlowScenes.AddButton("ResumeButton", FlowArt.Button("resume", FlowArt.Hex("#4cc76a"), 130), new Vector3(0, 0, 0),
            gc.ResumeButtonPressed, Key.Enter, uiCam, pausePanel, UiLayer, 60);
        FlowScenes.AddButton("RestartButton", FlowArt.Button("restart", FlowArt.Hex("#ff9a3c"), 110), new Vector3(-200, 0, 0),
            gc.RestartGamePressed, Key.R, uiCam, pausePanel, UiLayer, 60);
        FlowScenes.AddButton("HomeButton", FlowArt.Button("home", FlowArt.Hex("#5aa8f0"), 110), new Vector3(200, 0, 0),
            gc.HomeButtonPressed, Key.H, uiCam, pausePanel, UiLayer, 60);

        gc.playerTransform = player.Transform;
        gc.enemyTransform = enemy.Transform;
        gc.heartCelebrations = hearts;
        gc.specialObj = special;
        gc.playerCameraFollow = follow;
        gc.playerController = playerVehicle;
        gc.enemyController = enemyVehicle;
        gc.pausePanel = pausePanel;
        gc.tutorial = tutorial;

        var start = new SceneObject("RaceStart").AddComponent<PlaceholderRaceStart>();
        start.villain = enemy;

        PlaceholderRaceDressing dressing = new SceneObject("RaceDressing").AddComponent<PlaceholderRaceDressing>();
        dressing.playerCar = playerCar.GetComponent<SpriteRenderer>();
        dressing.playerFace = playerFace.GetComponent<SpriteRenderer>();
        dressing.specialObject = special.GetComponent<SpriteRenderer>();
        dressing.player = playerVehicle;
        dressing.villain = enemyVehicle;
        dressing.ground = groundMesh;
        dressing.finishFlag = flag.Transform;
        dressing.hearts = hearts.Transform;
    }
}
