using Tollyhums.Engine.Core;
using Tollyhums.Scenes.Dev;

namespace Tollyhums.Scenes;

/// <summary>Every scene layout and object template of the game, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = EngineDemoScene.Name;

    public static void RegisterAll()
    {
        SceneManager.Register(EngineDemoScene.Name, EngineDemoScene.Build);
        SceneManager.Register(UiDemoScene.Name, UiDemoScene.Build);
        SceneManager.Register(RigGalleryScene.Name, RigGalleryScene.Build);
        Terrain.TerrainScenes.Register();
    }
}
