/*
 * Runs the opponent's driving code in a headless host, stepped by hand, and checks the top speed,
 * lane and velocity it leaves on the villain's racer. Most tests build a Fixture, which pins
 * player and villain at chosen x positions so that the gap between them and the camera's view
 * decide the outcome, then step the host and read maxNormalSpeed or LaneIndex. The last two tests
 * build their own scene, one for the manager that enables a single difficulty and one for the
 * runner that pushes the villain between start and stop.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.AI;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Race;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Race.AI;

public sealed class OpponentAITests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the slots are
    /// cleared after every case, once the test's own host is gone.
    /// </summary>
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// Equals none of the speeds expected from an AI, so reading it back shows that the top speed
    /// was left alone.
    /// </summary>
    private const float Sentinel = 123f;

    /// <summary>A held player body and the villain's racer with one AI, no ground; the camera looks where asked.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Rigidbody Player;
        public readonly KZVehicleController Villain;
        public readonly OpponentAI AI;
        public readonly Camera Camera;

        public Fixture(string difficulty, float playerX, float villainX, bool cameraOnVillain)
        {
            // Each Step advances 0.02 s, the figure the lane-change test uses to turn seconds into
            // steps.
            Host = TestSupport.GameHost(0.02f);
            var p = new SceneObject("Player") { Tag = "Player" };
            p.Transform.Position = new Vector3(playerX, 0f, 120f);
            Player = p.AddComponent<Rigidbody>();
            // Kinematic bodies are not moved by forces or gravity, so with the villain held too
            // the lead stays exact while the host steps.
            Player.IsKinematic = true;
            SceneObject v = SceneObject.Instantiate(Resources.Load<SceneObject>(VehicleTemplates.VillainTemplatePath)!);
            Villain = v.GetComponent<KZVehicleController>()!;
            Villain.LaneIndex = 1;
            v.Transform.Position = new Vector3(villainX, 0f, 120f);
            Villain.charRigidBody!.IsKinematic = true;
            // Any text but "easy" or "medium" gives the hard AI, so a misspelt name would quietly
            // test the wrong class.
            AI = difficulty switch
            {
                "easy" => v.AddComponent<AIEasy>(),
                "medium" => v.AddComponent<AIMedium>(),
                _ => v.AddComponent<AIHard>(),
            };
            AI.playerBody = Player;
            AI.normalBehaviour = Villain.normalRunningVB;
            AI.enemyRenderer = Villain.skeletonCar!.GetComponent<Renderer>();
            // Must come before the first step, or it would overwrite the AI's own choice.
            Villain.normalRunningVB!.maxNormalSpeed = Sentinel;
            var cam = new SceneObject("MainCamera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            Camera.OrthographicSize = 400f;
            Camera.FarClip = 10000f;
            // An offset of 50000 in x dwarfs the orthographic size of 400, which puts the villain
            // out of view.
            cam.Transform.Position = new Vector3(cameraOnVillain ? villainX : villainX - 50000f, 0f, -1000f);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The limit is strict: with the villain at 1000, a player at 1500 changes nothing, while one
    /// at 1501 raises the easy top speed to 300.
    /// </summary>
    [Theory]
    [InlineData("easy", 500f, Sentinel)]
    [InlineData("easy", 501f, 300f)]
    [InlineData("medium", 500f, Sentinel)]
    [InlineData("medium", 501f, 330f)]
    [InlineData("hard", 500f, Sentinel)]
    [InlineData("hard", 501f, 360f)]
    public void CatchUpStartsOnlyWhenThePlayerLeadsByMoreThan500(string difficulty, float lead, float expectedTopSpeed)
    {
        using var f = new Fixture(difficulty, 1000f + lead, 1000f, cameraOnVillain: true);
        f.Host.Step(3);
        Assert.Equal(expectedTopSpeed, f.Villain.normalRunningVB!.maxNormalSpeed);
    }

    /// <summary>
    /// The villain leads by 2000. Unseen, it gets a fifth of its on-screen speed: 50 against 250,
    /// 55 against 275, 60 against 300.
    /// </summary>
    [Theory]
    [InlineData("easy", false, 50f)]
    [InlineData("easy", true, 250f)]
    [InlineData("medium", false, 55f)]
    [InlineData("medium", true, 275f)]
    [InlineData("hard", false, 60f)]
    [InlineData("hard", true, 300f)]
    public void AVillainFarAheadCrawlsOffScreenAndHoldsItsLeadSpeedOnScreen(string difficulty, bool seen, float expectedTopSpeed)
    {
        using var f = new Fixture(difficulty, 0f, 2000f, cameraOnVillain: seen);
        f.Host.Step(3);
        Assert.Equal(seen, f.AI.enemyRenderer!.IsVisible);
        Assert.Equal(expectedTopSpeed, f.Villain.normalRunningVB!.maxNormalSpeed);
        Assert.Equal(1f, f.AI.input);
    }

    [Fact]
    public void TheLeadSpeedAppliesAgainAsSoonAsTheVillainIsSeen()
    {
        using var f = new Fixture("medium", 0f, 2000f, cameraOnVillain: false);
        f.Host.Step(3);
        Assert.Equal(55f, f.Villain.normalRunningVB!.maxNormalSpeed);
        // Only the camera moves, so the change from 55 to 275 can come from visibility alone.
        f.Camera.Transform.Position = new Vector3(2000f, 0f, -1000f);
        f.Host.Step(2);
        Assert.Equal(275f, f.Villain.normalRunningVB!.maxNormalSpeed);
    }

    [Theory]
    [InlineData("easy", 0)]
    [InlineData("medium", 4)]
    [InlineData("hard", 4)]
    public void LaneChangesComeEveryFiveSecondsExceptOnEasy(string difficulty, int expectedChanges)
    {
        using var f = new Fixture(difficulty, 0f, 300f, cameraOnVillain: true);
        f.Host.Step();
        RaceEvents.RaiseRaceStarted();
        int changes = 0, lane = f.Villain.LaneIndex;
        var lanesSeen = new HashSet<int> { lane };
        // About 1045 steps, or 20.9 s: changes near 5, 10, 15 and 20 s fit, and a fifth at 25 s
        // does not.
        for (int i = 0; i < (int)(20.9f / 0.02f); i++)
        {
            f.Host.Step();
            if (f.Villain.LaneIndex != lane) { changes++; lane = f.Villain.LaneIndex; lanesSeen.Add(lane); }
        }
        Assert.Equal(expectedChanges, changes);
        // The starting lane is in the set too, so this check still has something to test on easy,
        // where no change comes.
        Assert.All(lanesSeen, l => Assert.InRange(l, 0, f.Villain.LanePositionsInZ.Length - 1));
    }

    [Theory]
    [InlineData(SettingsBehaviour.RaceMode.rm_EasyMode, 0)]
    [InlineData(SettingsBehaviour.RaceMode.rm_MediumMode, 1)]
    [InlineData(SettingsBehaviour.RaceMode.rm_HardMode, 2)]
    public void TheManagerSwitchesOnOnlyTheChosenDifficulty(SettingsBehaviour.RaceMode mode, int expected)
    {
        using HeadlessHost host = TestSupport.GameHost();
        new SceneObject("Settings").AddComponent<SettingsBehaviour>().SelectedRaceMode = mode;
        host.Step();
        // Set again after the step, so Choose sees this mode whatever the first frame did to the
        // setting.
        SettingsBehaviour.sharedInstance!.SelectedRaceMode = mode;
        var o = new SceneObject("Villain");
        // The order matters: expected is an index into this array.
        OpponentAI[] ais = { o.AddComponent<AIEasy>(), o.AddComponent<AIMedium>(), o.AddComponent<AIHard>() };
        AIManager m = o.AddComponent<AIManager>();
        m.easyAI = (AIEasy)ais[0];
        m.mediumAI = (AIMedium)ais[1];
        m.hardAI = (AIHard)ais[2];
        m.Choose();
        for (int i = 0; i < 3; i++) Assert.Equal(i == expected, ais[i].Enabled);
    }

    [Fact]
    public void TheRunnerPushesOnlyBetweenStartAndStopAndThenTakesTheVillainOffTheTrack()
    {
        using HeadlessHost host = TestSupport.GameHost(0.02f);
        SceneObject v = SceneObject.Instantiate(Resources.Load<SceneObject>(VehicleTemplates.VillainTemplatePath)!);
        KZVehicleController c = v.GetComponent<KZVehicleController>()!;
        // There is no ground here, so gravity would make the racer fall.
        c.charRigidBody!.UseGravity = false;
        EnemyBehaviour runner = v.AddComponent<EnemyBehaviour>();
        runner.normalBehaviour = c.normalRunningVB;
        runner.rb = c.charRigidBody;
        host.Step(10);
        // The last argument is a tolerance: up to 1 unit of drift passes as standing still.
        Assert.Equal(0f, c.charRigidBody.Velocity.X, 1f);
        runner.StartMoving();
        host.Step(10);
        Assert.True(c.charRigidBody.Velocity.X > 50f);
        runner.StopMoving();
        // No step comes between, so StopMoving itself must clear the velocity and deactivate the
        // object.
        Assert.Equal(Vector3.Zero, c.charRigidBody.Velocity);
        Assert.False(v.ActiveSelf);
    }
}
