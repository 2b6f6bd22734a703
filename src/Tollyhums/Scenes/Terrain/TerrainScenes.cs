using Tollyhums.Engine.Core;

namespace Tollyhums.Scenes.Terrain;

/// <summary>Registers the terrain's templates (the six tracks) and its development scenes (the preview and the track editor).</summary>
public static class TerrainScenes
{
    public static void Register()
    {
        TerrainTracks.Register();
        SceneManager.Register(TerrainPreviewScene.Name, TerrainPreviewScene.Build);
        SceneManager.Register(Dev.TrackEditorScene.Name, Dev.TrackEditorScene.Build);
    }
}
