using System.Numerics;
using Tollyhums.Engine.Audio;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Scenes.Flow;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Audio;

namespace Tollyhums.Tests.Race.Hud;

/// <summary>The villain's runner as the race start sees it: records when it was started and stopped.</summary>
public sealed class FakeRunner : Behaviour, IEnemyRunner
{
    public float? startedAt, stoppedAt;
    public void StartMoving() => startedAt = Time.TimeSinceSceneLoad;

    public void StopMoving()
    {
        stoppedAt = Time.TimeSinceSceneLoad;
        SceneObject.SetActive(false);
    }
}

/// <summary>A race scene with the real HUD, race start and pickup counter around the race controller; nothing drives.</summary>
internal sealed class HudFixture
{
    public const string SceneName = "HudTestRace";

    public GameController gc = null!;
    public Tollyhums.Race.Hud.RaceHud hud = null!;
    public FakeRunner runner = null!;
    public Camera cam = null!;

    public static HudFixture? Current;
    /// <summary>A player car template to put in the scene (none by default).</summary>
    public static string? CarTemplate;

    public PickupObjectsController Pickups => PickupObjectsController.sharedInstance!;

    public static void Build()
    {
        var f = new HudFixture();
        FlowScenes.AddLoader();
        f.cam = FlowScenes.AddCamera(Color.White);
        f.gc = new SceneObject("GameController").AddComponent<GameController>();
        f.runner = new SceneObject("Villain") { Tag = "Enemy" }.AddComponent<FakeRunner>();
        f.hud = RaceHudLayout.Build(f.gc, f.runner);
        if (CarTemplate != null && Resources.Load<SceneObject>(CarTemplate) is { } car)
        {
            SceneObject player = SceneObject.Instantiate(car);
            KZVehicleController vehicle = player.GetComponentInChildren<KZVehicleController>(true)!;
            vehicle.hudObjects = f.hud.Hud;
            f.gc.playerController = vehicle;
            f.gc.playerTransform = vehicle.Transform;
        }
        Current = f;
    }

    /// <summary>A host whose loader spawns the real super-jump counter and the real audio controller behind a recorder
    /// (or, without <paramref name="audio"/>, none).</summary>
    public static HeadlessHost Host(bool audio = true)
    {
        FlowTest.ClearSlots();
        HeadlessHost host = TestSupport.GameHost();
        host.Runtime.SetScreenSize(1280, 720);
        if (audio) RecordingAudio.Install();
        else RecordingAudio.InstallNone();
        SceneManager.Register(SceneName, Build);
        return host;
    }

    /// <summary>Selects a bear, enters the fixture scene and runs its first frame.</summary>
    public static HudFixture Enter(HeadlessHost host, Bear_Type bear = Bear_Type.jibbetbear, int superJumps = 0, Action? beforeLoad = null, string? carTemplate = null)
    {
        CarTemplate = null;
        // The first load makes the persistent objects; the bear is chosen before the scene the test uses starts.
        SceneManager.LoadScene(SceneName);
        host.Step();
        SettingsBehaviour s = SettingsBehaviour.sharedInstance!;
        s.selectedBear = s.bearPrefabsList!.GetBearDataForBearType(bear);
        SuperJumpController.instance!.superJumpCount = superJumps;
        beforeLoad?.Invoke();
        CarTemplate = carTemplate;
        SceneManager.LoadScene(SceneName);
        host.Step();
        return Current!;
    }

    /// <summary>A stand-in collectable in the world, in front of the camera.</summary>
    public static SceneObject WorldObject(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o;
    }
}

internal static class HudTest
{
    public static bool Visible(SceneObject? o) => o != null && o.ActiveInHierarchy;
}
