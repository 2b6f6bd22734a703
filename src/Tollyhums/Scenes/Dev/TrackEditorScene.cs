using System.Numerics;
using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Hazards;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;

namespace Tollyhums.Scenes.Dev;

/// <summary>
/// "TrackEditor" (--scene TrackEditor --bear NAME): one bear's track seen from the side at the start line, with the
/// editor's knobs and a status line. The track is the user's saved copy when there is one, else the shipped track.
/// </summary>
public static class TrackEditorScene
{
    public const string Name = "TrackEditor";
    /// <summary>Half the view's height at the start (world units) and the x the view opens at.</summary>
    public const float ViewSize = 700f, OpenAtX = 3300f;

    /// <summary>What can be placed: the hazards, then coins and stars.</summary>
    public static readonly string[] Palette =
    {
        HazardTemplates.TarPath, HazardTemplates.RampPath, HazardTemplates.HighJumpPath, HazardTemplates.PlatformPath,
        HazardTemplates.UmbrellaPath, PickupTemplates.CoinPath, PickupTemplates.CollectablePath(CollectableObjectType.StarYellow),
    };

    public static void Build()
    {
        string bear = SettingsBehaviour.LaunchBear(Name).ToString();
        SkyBackdrop.Build(TerrainTheme.For(bear));

        EditableTerrain2D? terrain = null;
        SceneObject? template = Resources.Load<SceneObject>(TerrainTracks.ResourcePath(bear));
        if (template != null)
        {
            terrain = SceneObject.Instantiate(template).GetComponent<EditableTerrain2D>();
            // Every curve stays drawn while editing: the streaming window is not run.
            if (terrain != null) terrain.Enabled = false;
        }
        else Log.Error($"TrackEditor: no track for {bear}");

        Camera cam = RaceCameras.BuildRaceCamera();
        cam.OrthographicSize = ViewSize;
        cam.Transform.Position = new Vector3(OpenAtX, 250f, -RaceCameras.Distance);

        Camera uiCam = RaceCameras.BuildUiCamera();
        Canvas canvas = Ui.CreateCanvas("EditorCanvas", uiCam);
        canvas.SceneObject.Layer = RenderLayers.UI;
        RectTransform line = Ui.Create("Status", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1900f, 70f));
        Ui.AddImage(line, null, new Color(0f, 0f, 0f, 0.35f)).RaycastTarget = false;
        Text status = Ui.AddText(Ui.CreateStretched("Text", line), "", 34, Color.White);
        status.RaycastTarget = false;
        RectTransform help = Ui.Create("Help", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1900f, 60f));
        Ui.AddText(help, "drag or Tab + arrows: move   N new curve   X delete   Backspace merge   M mode   1-7 + P place   C next copy   A/D pan   Q/E zoom   S save",
            26, new Color(1f, 1f, 1f, 0.9f)).RaycastTarget = false;

        TrackEditor editor = new SceneObject("TrackEditor").AddComponent<TrackEditor>();
        editor.terrain = terrain;
        editor.view = cam;
        editor.status = status;
        editor.trackName = (KZUtility.BearStringForType(Enum.Parse<Bear_Type>(bear)) ?? bear) + "_track";
        editor.palette = new List<string>(Palette);
    }
}
