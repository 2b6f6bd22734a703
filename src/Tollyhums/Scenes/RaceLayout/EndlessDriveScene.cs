/*
 * Assembles the endless drive by creating scene objects and handing them references to one
 * another. The view, spawner, input areas and curtain come from the helpers in RaceScene, so a
 * change to those helpers reaches both scenes. Build runs top to bottom, since later steps take
 * the camera, spawner, controller and HUD made earlier.
 */
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.Hud;
using Tollyhums.Race.RaceInput;
using Tollyhums.Race.State;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Scenes.RaceLayout;

/// <summary>
/// "EndlessDrive": the race's view and car on an endless random track with things to collect, the HUD counting them,
/// no villain and no finish. The pause menu leaves (home) or starts over (restart).
/// </summary>
public static class EndlessDriveScene
{
    public const string Name = SceneNames.EndlessDrive;

    public static void Build()
    {
        FlowScenes.AddLoader();
        // Stays null when there is no settings instance or no selected bear; Curtain then uses its
        // fallback colour and jibbetbear's face.
        BearSelectionModel? bear = SettingsBehaviour.sharedInstance?.selectedBear;
        RacePictures.UploadPainted(specialObject: false);

        KZSelectedBearSpawner spawner = RaceScene.ViewAndSpawner(out Camera cam);

        var controllerObj = new SceneObject("GameController");
        controllerObj.AddComponent<PanZoomCameraController>().panCamera = cam;
        GameController gc = controllerObj.AddComponent<GameController>();

        // Shares the terrain parent that ViewAndSpawner has already assigned to the spawner, so
        // both refer to one transform.
        EndlessDriveController endless = new SceneObject("EndlessDrive").AddComponent<EndlessDriveController>();
        endless.spawner = spawner;
        endless.gameController = gc;
        endless.terrainParent = spawner.terrainParent;

        RaceHud hud = RaceHudLayout.Build(gc);
        (PlayerSwipeController swipe, JumpArea jump, HoldDownScript hold) = RaceScene.InputAreas(hud.InputAreas);
        gc.transitionOverlay = RaceScene.Curtain(bear);

        // The villain and its three AI fields, which RaceScene.Build fills in, are left unassigned
        // here.
        RaceSceneWiring wiring = new SceneObject("RaceSceneWiring").AddComponent<RaceSceneWiring>();
        wiring.spawner = spawner;
        wiring.gameController = gc;
        wiring.raceCamera = cam;
        wiring.hud = hud;
        wiring.swipe = swipe;
        wiring.jump = jump;
        wiring.hold = hold;
    }
}
