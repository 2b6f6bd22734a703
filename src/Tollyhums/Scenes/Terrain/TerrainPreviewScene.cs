using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenery.Cameras;
using Tollyhums.StandInArt;
using Tollyhums.Terrain;

namespace Tollyhums.Scenes.Terrain;

/// <summary>
/// A development scene: one bear's track (--bear NAME, default zolbin) seen from a race-like camera, a little above the
/// road and pitched down, gliding along the course at race speed so the streaming window can be watched.
/// </summary>
public static class TerrainPreviewScene
{
    public const string Name = "TerrainPreview";
    public const int BackgroundLayer = 8;

    /// <summary>How far the race camera looks down: enough for the four lanes to read as a road, little enough for the hills' sides to stay large.</summary>
    public const float RacePitchDegrees = 22f;
    /// <summary>Half the visible height, in world units.</summary>
    public const float RaceOrthographicSize = 420f;

    /// <summary>The bear given on the command line, or zolbin when none or an unknown one was given.</summary>
    public static string ChosenBear(string scene)
    {
        string bear = LaunchOptions.Current.Bear ?? "zolbin";
        if (Array.IndexOf(TerrainTracks.Bears, bear) >= 0) return bear;
        Log.Warning($"{scene}: unknown bear '{bear}'; using zolbin");
        return "zolbin";
    }

    /// <summary>A background camera on <see cref="BackgroundLayer"/> with the theme's scrolling sky and a sun; returns the sky's scroller.</summary>
    public static SkyScroll BuildSky(TerrainTheme theme)
    {
        var bgCamObj = new SceneObject("BackgroundCamera");
        bgCamObj.Transform.Position = new Vector3(0, 0, -100);
        Camera bgCam = bgCamObj.AddComponent<Camera>();
        bgCam.OrthographicSize = 360;
        bgCam.Depth = -1;
        bgCam.CullingMask = 1 << BackgroundLayer;
        bgCam.BackgroundColor = theme.SkyBottom;

        var sky = new SceneObject("Sky") { Layer = BackgroundLayer };
        SpriteRenderer skyR = sky.AddComponent<SpriteRenderer>();
        Texture skyTex = TerrainTextures.Sky(theme, 1024, 360);
        skyTex.Wrap = TextureWrap.Repeat;
        skyR.Sprite = Sprite.FromTexture(skyTex, 0.5f);
        skyR.DrawMode = SpriteDrawMode.Tiled;
        skyR.Size = new Vector2(2048 * 3, 720);
        SkyScroll scroll = sky.AddComponent<SkyScroll>();
        scroll.tileWidth = 2048;

        var sun = new SceneObject("Sun") { Layer = BackgroundLayer };
        sun.Transform.Position = new Vector3(430, 210, 0);
        SpriteRenderer sunR = sun.AddComponent<SpriteRenderer>();
        sunR.Sprite = Sprite.FromTexture(TerrainTextures.Sun(256), 1f);
        sunR.SortingOrder = 1;
        return scroll;
    }

    /// <summary>The tagged main camera over the track, drawn over the background camera's sky; it leaves out <paramref name="otherCamerasLayers"/>.</summary>
    public static Camera BuildRaceCamera(int otherCamerasLayers)
    {
        var camObj = new SceneObject("MainCamera") { Tag = "MainCamera" };
        Camera cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = RaceOrthographicSize;
        cam.ClearFlags = CameraClear.Nothing;
        cam.CullingMask = ~otherCamerasLayers;
        cam.FarClip = 20000f;
        return cam;
    }

    /// <summary>The screen camera of the canvases on <paramref name="layer"/>, drawn last: 720 units high, like the canvases.</summary>
    public static Camera BuildUiCamera(int layer)
    {
        var uiCamObj = new SceneObject("UICamera");
        uiCamObj.Transform.Position = new Vector3(0, 0, -100);
        Camera uiCam = uiCamObj.AddComponent<Camera>();
        uiCam.OrthographicSize = 360f;
        uiCam.Depth = 10;
        uiCam.ClearFlags = CameraClear.Nothing;
        uiCam.CullingMask = 1 << layer;
        return uiCam;
    }

    public static void Build()
    {
        string bear = ChosenBear("TerrainPreview");
        TerrainTheme theme = TerrainTheme.For(bear);
        SkyScroll scroll = BuildSky(theme);

        SceneObject? template = Resources.Load<SceneObject>(TerrainTracks.ResourcePath(bear));
        Terrain2D? terrain = null;
        if (template != null)
        {
            SceneObject track = SceneObject.Instantiate(template);
            track.Transform.EulerAngles = Vector3.Zero;
            terrain = track.GetComponent<Terrain2D>();
        }

        Camera cam = BuildRaceCamera(1 << BackgroundLayer);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RacePitchDegrees * MathF.PI / 180f);
        TerrainPreviewGlide glide = cam.SceneObject.AddComponent<TerrainPreviewGlide>();
        glide.terrain = terrain;
        glide.sky = scroll;
        glide.Place(0f);
    }
}
