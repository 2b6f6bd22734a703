using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Terrain;

namespace Tollyhums.Scenes.Terrain;

/// <summary>
/// A development scene: one bear's track (--bear NAME, read as the app state reads it) seen from a race-like camera, a
/// little above the road and pitched down, gliding along the course at race speed so the streaming window can be watched.
/// </summary>
public static class TerrainPreviewScene
{
    public const string Name = "TerrainPreview";

    public static void Build()
    {
        string bear = SettingsBehaviour.LaunchBear(Name).ToString();
        TerrainTheme theme = TerrainTheme.For(bear);
        SkyScroll scroll = SkyBackdrop.Build(theme);

        SceneObject? template = Resources.Load<SceneObject>(TerrainTracks.ResourcePath(bear));
        Terrain2D? terrain = null;
        if (template != null)
        {
            SceneObject track = SceneObject.Instantiate(template);
            track.Transform.EulerAngles = Vector3.Zero;
            terrain = track.GetComponent<Terrain2D>();
        }

        Camera cam = RaceCameras.BuildRaceCamera();
        cam.Transform.Rotation = RaceCameras.Pitch;
        TerrainPreviewGlide glide = cam.SceneObject.AddComponent<TerrainPreviewGlide>();
        glide.terrain = terrain;
        glide.sky = scroll;
        glide.Place(0f);
    }
}
