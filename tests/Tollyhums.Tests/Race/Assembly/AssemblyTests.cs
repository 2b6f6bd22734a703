/*
 * Checks what a race consists of once its scene is assembled: the spawned car and its skeletons,
 * the cameras, background, track, pickups and hazards, and the static event subscriptions that
 * must be gone once the race is left. Most tests open a headless host, find the live objects with
 * SceneObject.FindObjectOfType and compare them with the selected bear's model or with template
 * constants. The lookups go through static state such as SettingsBehaviour.sharedInstance, so the
 * host has to be created before anything is searched for. The last tests leave the race scene
 * aside and run a slot, a particle burst or a single car over a ramp by itself.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Menus;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.Hazards;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;
using Tollyhums.Race;
using Tollyhums.Scenery.Background;
using Tollyhums.Scenery.Cameras;
using Tollyhums.Scenes.Terrain;
using Tollyhums.Terrain;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Race.Vehicles;

namespace Tollyhums.Tests.Race.Assembly;

public sealed class AssemblyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so this runs after every case and not once
    /// for the class. The host opened inside the test method is already disposed by then.
    /// </summary>
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// Each row pairs a different bear with a different difficulty, so three rows reach all three
    /// background looks without running every combination.
    /// </summary>
    [Theory]
    [InlineData("zolbin", "easy")]
    [InlineData("mopwick", "medium")]
    [InlineData("pemblebear", "hard")]
    public void TheSpawnerBuildsTheSelectedBearsCarBackgroundAndTrack(string bear, string mode)
    {
        using HeadlessHost host = RaceWorldSupport.RaceHost(bear, mode);
        KZSelectedBearSpawner spawner = SceneObject.FindObjectOfType<KZSelectedBearSpawner>()!;
        BearSelectionModel selected = SettingsBehaviour.sharedInstance!.selectedBear!;
        SceneObject car = spawner.GetBearObject()!;
        // An instantiated object may carry a "(Clone)" suffix, so it is cut off first:
        // "zolbin_car(Clone)" and "zolbin_car" both match the row for zolbin.
        Assert.Equal($"{bear}_car", car.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal(Vector3.One, car.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, car.Transform.LocalRotation);
        // Every part of the car is on the race's car layer.
        var all = new List<Transform>();
        // Goes depth first and adds the node itself before its children, so the root is checked
        // along with parts nested at any depth.
        void Walk(Transform t) { all.Add(t); for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i)); }
        Walk(car.Transform);
        Assert.All(all, t => Assert.Equal(KZSelectedBearSpawner.TerrainElementsLayer, t.SceneObject.Layer));
        // Two skeletons, car first, each with its dressing loader of the right kind.
        List<SkeletonAnimation> skeletons = spawner.GetBearSkeletons();
        // Checked before indexing, so a missing skeleton fails here with a clear message instead
        // of as an index error below. More than two are allowed; only the first two have a fixed
        // order.
        Assert.True(skeletons.Count >= 2);
        Assert.Equal(SkeletalAttachmentLoader.skeletonType.carSkeleton, skeletons[0].GetComponent<SkeletalAttachmentLoader>()!.SkeletonType);
        Assert.Equal(SkeletalAttachmentLoader.skeletonType.bearSkeleton, skeletons[1].GetComponent<SkeletalAttachmentLoader>()!.SkeletonType);
        Assert.Equal(selected.cameraOffset, car.GetComponent<CameraFollow>()!.offset);
        // The background camera takes the bear's size; one look, of the chosen difficulty.
        Assert.Equal(selected.bgCameraSize, spawner.bgCamera!.OrthographicSize);
        // Hard has no arm of its own and falls to the default. For mopwick on medium the package
        // name must start with "mopwick_bg_afternoon"; anything after that is left open.
        string look = mode switch { "easy" => "morning", "medium" => "afternoon", _ => "sunset" };
        List<ParallaxPackage> packages = SceneObject.FindObjectsOfType<ParallaxPackage>();
        Assert.Single(packages);
        Assert.StartsWith($"{bear}_bg_{look}", packages[0].SceneObject.Name, StringComparison.Ordinal);
        Assert.Same(car, packages[0].playerObject);
        Assert.All(SceneObject.FindObjectsOfType<BackgroundPooling>(), p => Assert.Same(spawner.bgCamera, p.bgCamera));
        // The special object beyond the finish shows the bear's own picture.
        Assert.Equal(Path.GetFileName(selected.specialObjRaceScenePath), spawner.specialObjectRenderer!.Sprite!.Name);
        // The track: level (no rotation), meshes in place.
        Terrain2D terrain = spawner.terrainObject!.GetComponentInChildren<Terrain2D>()!;
        Assert.Equal(Quaternion.Identity, terrain.Transform.Rotation);
        Assert.False(terrain.HasChunkWithoutMesh());
        // Asserted last, so an error the runtime counted while the scene was being built fails the
        // test even when the objects above look right.
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Theory]
    [InlineData(2f)]   // left during the race (home from the pause menu)
    [InlineData(200f)] // after the whole race and the race-end scene
    public void LeavingTheRaceLeavesNoSubscriberBehind(float seconds)
    {
        // The search really sees the game's events, and the race subscribes to them.
        Assert.Contains(typeof(GameController).FullName + "." + nameof(GameController.GameEndedAction), StaticEvents.All());
        Assert.Contains(typeof(TrackEvents).FullName + "." + nameof(TrackEvents.PickupAction), StaticEvents.All());
        using HeadlessHost host = RaceWorldSupport.RaceHost("zolbin", "hard", 1f / 20f);
        // Gives the final check its meaning: if nothing were subscribed during the race, an empty
        // list after leaving would prove nothing.
        Assert.NotEmpty(StaticEvents.Subscribed());
        // At 1/20 s a frame, 2 s is about 40 frames and 200 s about 4000, which is why this test
        // asks for a coarser frame time.
        host.RunSeconds(seconds);
        SceneManager.LoadScene(SceneNames.MainScreen);
        host.Step(3);
        // And then out of the main screen too, into a scene with nothing in it: every scene entered has been left.
        SceneManager.Register(NothingScene, () => { });
        SceneManager.LoadScene(NothingScene);
        host.Step(2);
        Assert.Empty(StaticEvents.Subscribed());
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    private const string NothingScene = "Nothing";

    [Fact]
    public void EveryTrackRunsOnPastWhereTheVillainIsStaged()
    {
        using HeadlessHost host = TestSupport.GameHost();
        BearSelectionList list = BearSelectionList.Load();
        foreach (string bear in RaceWorldSupport.Bears)
        {
            BearSelectionModel m = list.GetBearDataForBearType(SettingsBehaviour.ParseBear(bear)!.Value)!;
            TerrainTracks.Chain(bear, out List<Vector3> points, out _);
            // The villain is staged roughly 300 units beyond the finish, and AutopilotRaceTests
            // accepts up to 330, so a margin of 2000 leaves more than 1600 units of track ahead of
            // it. Only the last point is read, which relies on the chain running towards rising X.
            Assert.True(points[^1].X > m.raceDistanceX + 2000f, $"{bear}: the track ends at {points[^1].X}, the finish is {m.raceDistanceX}");
            // The finish in the bear's model and the length worked out from the track must agree
            // exactly, without tolerance, so changing one means changing the other.
            Assert.Equal(TerrainTracks.CourseLength(bear), m.raceDistanceX);
        }
    }

    [Theory]
    // bear, whether green bushes and flowers line its track, whether desert cacti, shrubs and stones do
    [InlineData("zolbin", true, false)]     // meadow
    [InlineData("tovarine", false, false)]  // snow: flags and signposts only
    [InlineData("pemblebear", false, true)] // desert
    [InlineData("jibbetbear", true, false)] // sandy beach: no cacti there
    public void TheTrackIsFullOfThingsToCollectOnEveryLaneAndAFewHazards(string bear, bool greenery, bool desert)
    {
        using HeadlessHost host = RaceWorldSupport.RaceHost(bear, "medium");
        TrackObjectPlacer placer = SceneObject.FindObjectOfType<TrackObjectPlacer>()!;
        BearSelectionModel selected = SettingsBehaviour.sharedInstance!.selectedBear!;
        Assert.True(placer.collectables > 150, $"{placer.collectables} collectables");
        Assert.True(placer.coins > 10);
        Assert.Equal(7, placer.specials);
        int hazards = placer.tarPools + placer.ramps + placer.highJumps;
        // With at least one ramp and one high jump required below, tar pools may be absent: two
        // ramps and one high jump already make the minimum of 3.
        Assert.InRange(hazards, 3, 12);
        Assert.True(placer.ramps >= 1 && placer.highJumps >= 1);
        // Every copy hangs under a chunk's "Prefabs" holder, stands on its lane and within the course.
        EditableTerrain2D terrain = SceneObject.FindObjectOfType<EditableTerrain2D>(includeInactive: true)!;
        // Lanes differ in depth, so a pickup's Z tells which lane it stands on.
        var lanesWithPickups = new HashSet<float>();
        var propCopies = new List<string>();
        foreach (Terrain2D.Prefab p in terrain.prefabs)
            foreach (Terrain2D.Prefab.Clone c in p.clones)
            {
                SceneObject o = c.cloneObjet!;
                Assert.Equal(Terrain2D.PrefabsName, o.Transform.Parent!.SceneObject.Name);
                Assert.InRange(o.Transform.Position.X, 0f, selected.raceDistanceX + 100f);
                if (o.GetComponent<Tollyhums.Race.Pickups.TerrainObjectPickup>() != null) lanesWithPickups.Add(o.Transform.Position.Z);
                if (o.Name.StartsWith("Prop_", StringComparison.Ordinal)) propCopies.Add(o.Name);
            }
        // Set equality works both ways: every lane has a pickup, and no pickup stands at a depth
        // that is not a lane. The floats are compared exactly, so pickups must be placed at the
        // very lane depth and not near it.
        Assert.Equal(new HashSet<float>(VehicleTemplates.LaneDepths), lanesWithPickups);
        Assert.True(placer.props > 0);
        // Every prop copy is one of the registered pictures; which families line the track depends on its ground.
        static bool Of(string copy, string[] family) => family.Any(p => copy == "Prop_" + p);
        // WobblingProps may stand on any track and has no flag of its own. For tovarine both flags
        // are false, so together with the next two checks its props can only come from that
        // family.
        Assert.All(propCopies, c => Assert.True(Of(c, HazardTemplates.WobblingProps) || Of(c, HazardTemplates.StillProps) || Of(c, HazardTemplates.DesertProps), c));
        Assert.Equal(greenery, propCopies.Any(c => Of(c, HazardTemplates.StillProps)));
        Assert.Equal(desert, propCopies.Any(c => Of(c, HazardTemplates.DesertProps)));
        // The desert's props are a mix, not one picture over and over.
        if (desert) Assert.True(propCopies.Where(c => Of(c, HazardTemplates.DesertProps)).Distinct().Count() >= 3, string.Join(", ", propCopies));
    }

    [Theory]
    // slot, operation, alpha after
    [InlineData("skateboard", "disable", 0f)]
    [InlineData("skateboard", "enable", 1f)]
    [InlineData("no_such_slot", "disable", -1f)]
    public void SlotVisibilityIsTheSlotsAlpha(string slot, string op, float alpha)
    {
        using HeadlessHost host = TestSupport.GameHost();
        SceneObject v = SceneObject.Instantiate(Resources.Load<SceneObject>(VehicleTemplates.VillainTemplatePath)!);
        SkeletonAnimation rider = v.GetComponent<KZVehicleController>()!.skeletonCar!;
        host.Step();
        Assert.False(SkeletalUtility.IsSlotDisabled(slot, rider));
        if (op == "disable") SkeletalUtility.DisableSingleSlotInSkeleton(slot, rider);
        else
        {
            // Hidden first, because enabling a slot that already shows would pass without having
            // done anything.
            SkeletalUtility.DisableUnwantedSlots(new[] { slot }, rider);
            Assert.True(SkeletalUtility.IsSlotDisabled(slot, rider));
            SkeletalUtility.EnableSingleSlotInSkeleton(slot, rider);
        }
        Slot? s = rider.Skeleton!.FindSlot(slot);
        // An alpha of -1 marks a slot the rig does not have. Such a slot reads as not disabled,
        // and the case returns here because there is no colour left to compare.
        if (alpha < 0f) { Assert.Null(s); Assert.False(SkeletalUtility.IsSlotDisabled(slot, rider)); return; }
        Assert.Equal(alpha, s!.Color.A);
        Assert.Equal(alpha == 0f, SkeletalUtility.IsSlotDisabled(slot, rider));
        // A null list is accepted by both calls and must leave the alpha as it was, whether that
        // is 0 or 1.
        SkeletalUtility.EnableSlotsInSkeleton(null, rider);
        SkeletalUtility.DisableUnwantedSlots(null, rider);
        Assert.Equal(alpha, s.Color.A);
    }

    [Fact]
    public void AFinishedBurstRemovesItself()
    {
        using HeadlessHost host = TestSupport.GameHost();
        var o = new SceneObject("Burst");
        // Kept inactive while the components are added and configured, so that nothing starts
        // playing with default settings.
        o.SetActive(false);
        Engine.Particles.ParticleSystem ps = o.AddComponent<Engine.Particles.ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.1f;
        ps.EmissionRate = 0f;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 0.3f;
        // With the steady emission at 0 this burst is the only source of particles. All five are
        // born at 0 s and live 0.3 s, so the object must outlast the three frames below but not
        // the further second.
        ps.AddBurst(0f, 5);
        o.AddComponent<ParticleEffectAutoDestroyer>();
        o.SetActive(true);
        host.Step(3);
        Assert.False(o.IsDestroyed);
        host.RunSeconds(1f);
        Assert.True(o.IsDestroyed);
    }

    [Theory]
    [InlineData(150f)]
    [InlineData(700f)]
    public void ACarComesOverTheRampAtAnySpeed(float topSpeed)
    {
        using var f = new VehicleFixture();
        f.StartRace();
        SceneObject ramp = SceneObject.Instantiate(Resources.Load<SceneObject>(HazardTemplates.RampPath)!);
        // Put at the depth of the car's own lane; on another lane the car would drive past it and
        // the test would pass without a climb.
        ramp.Transform.Position = new Vector3(500f, 0f, f.Car.CurrentLaneDepth);
        f.Car.normalRunningVB!.maxNormalSpeed = topSpeed;
        f.Car.rampVB!.rampEnteringSpeed = 0f;
        for (int i = 0; i < (int)(10f / VehicleFixture.FrameTime); i++)
        {
            // Called anew before each step, like a player who keeps driving, for 10 simulated
            // seconds.
            f.Car.MoveForward(true, 1f);
            f.Host.Step();
        }
        // The car has to be 300 units past the far end of the ramp, so one that sticks on the
        // slope or rolls back fails as well. The message tells where it stopped.
        Assert.True(f.Body.Transform.Position.X > 500f + HazardTemplates.RampLength + 300f, $"the car stopped at {f.Body.Transform.Position}");
    }
}
