using Tollyhums.Engine.Core;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Dev;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Scenes;

/// <summary>Every scene layout and object template of the game, registered by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = SceneNames.Startup;

    public static void RegisterAll()
    {
        BearSelectionList.RegisterLoader();
        FlowScenes.RegisterAll();
        Race.Pickups.PickupTemplates.Register();
        RaceLayout.RaceScene.Register();
        SceneManager.Register(RaceLayout.EndlessDriveScene.Name, RaceLayout.EndlessDriveScene.Build);
        // The runtime's first body makes the physics world; the dressing screen before a race makes none any more, so
        // the race's loading screen makes it while the pictures decode.
        static void MakePhysicsWorld() => EngineRuntime.Current.GetModule<Engine.Physics.PhysicsModule>();
        SceneReadAhead.Register(SceneNames.RaceScene, Race.Assembly.RacePictures.ForRace, SceneReadAhead.PaintSoon("race", Race.Assembly.RacePictures.PaintForRace), MakePhysicsWorld, Race.Assembly.RacePictures.StartAhead);
        SceneReadAhead.Register(SceneNames.EndlessDrive, Race.Assembly.RacePictures.ForEndlessDrive, prepare: MakePhysicsWorld, startAhead: Race.Assembly.RacePictures.StartAhead);
        CustomizationLayout.CustomizationScene.Register();

        // Development scenes.
        SceneManager.Register(EngineDemoScene.Name, EngineDemoScene.Build);
        SceneManager.Register(UiDemoScene.Name, UiDemoScene.Build);
        SceneManager.Register(RigGalleryScene.Name, RigGalleryScene.Build);
        SceneManager.Register(HudDemoScene.Name, HudDemoScene.Build);
        SceneManager.Register(DrawPathsScene.Name, DrawPathsScene.Build);
        SceneManager.Register(WashingPreviewScene.Name, WashingPreviewScene.Build);
        Terrain.TerrainScenes.Register();
        Dev.TestTrackScene.Register();
    }
}
