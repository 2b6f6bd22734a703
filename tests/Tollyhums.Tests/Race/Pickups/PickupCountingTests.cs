/*
 * Checks what happens when the player collects an object in a race: the count, the HUD counter,
 * the burst, the copy flying to the counter and the sounds. Tests enter a race through HudFixture,
 * call PickupObject directly with a made-up world object, and then read the controller's counts
 * and the HUD labels. The effects come from a pool filled before the race, so some tests compare
 * object identity and copy counts instead of looks. The controller is one shared instance that
 * outlives its scene, which is why the last test walks through two races.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Race.Hud;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race;
using Tollyhums.Tests.Audio;
using Tollyhums.Tests.Menus;
using Tollyhums.Tests.Race.Hud;

namespace Tollyhums.Tests.Race.Pickups;

public sealed class PickupCountingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so saved slots from one case cannot leak into
    /// another.
    /// </summary>
    public PickupCountingTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    /// <summary>
    /// Counts the active counters by looking up one kind per counter. Yellow stands in for the
    /// three star colours, whose total appears on a single counter; listing red and green too would
    /// count that counter three times.
    /// </summary>
    private static int ActiveCounters(HUDObjects hud) =>
        new[] { CollectableObjectType.StarYellow, CollectableObjectType.Cherry, CollectableObjectType.Diamond, CollectableObjectType.Gem,
            CollectableObjectType.Milkshake, CollectableObjectType.Seashell, CollectableObjectType.Acorn, CollectableObjectType.Cupcake,
            CollectableObjectType.Icecream, CollectableObjectType.Balloon, CollectableObjectType.Soccerball, CollectableObjectType.ToyHammer,
            CollectableObjectType.TeddyBear }.Count(k => hud.CounterTransform(k)!.SceneObject.ActiveSelf);

    [Theory]
    [InlineData(new[] { CollectableObjectType.StarYellow }, 1, 0, 0)]
    [InlineData(new[] { CollectableObjectType.StarYellow, CollectableObjectType.StarRed, CollectableObjectType.StarGreen }, 1, 1, 1)]
    [InlineData(new[] { CollectableObjectType.StarGreen, CollectableObjectType.StarGreen, CollectableObjectType.StarRed, CollectableObjectType.StarYellow }, 1, 1, 2)]
    public void EveryStarCountsInItsColourAndInTheTotalThatTheStarCounterShows(CollectableObjectType[] picked, int yellow, int red, int green)
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        PickupObjectsController p = f.Pickups;
        // Each star is a new object, since the controller ignores a second report of the same one.
        // Three stars of different colours give a total of 3 and 1 in each colour.
        foreach (CollectableObjectType star in picked) p.PickupObject(HudFixture.WorldObject("Star", new Vector3(200, 0, 0)), star);

        Assert.Equal((picked.Length, yellow, red, green), (p.starsCount, p.starsYellowCount, p.starsRedCount, p.starsGreenCount));
        Assert.Equal(picked.Length.ToString(), f.hud.Hud.starsCountLabel!.Value);
        Assert.True(f.hud.Hud.starTransform!.SceneObject.ActiveSelf);
        // One log line per accepted pickup shows that none was dropped or handled twice.
        Assert.Equal(picked.Length, host.Log.Count("Object picked "));
    }

    [Fact]
    public void AKindTheCourseDoesNotOfferStillCountsWhileItsCounterStaysHidden()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host, Bear_Type.jibbetbear);
        // Guards the premise: if this bear's list ever gained cherries, the hidden-counter check
        // below would fail for the wrong reason.
        Assert.DoesNotContain(CollectableObjectType.Cherry, SettingsBehaviour.sharedInstance!.selectedBear!.collectableObjectTypes);

        f.Pickups.PickupObject(HudFixture.WorldObject("Cherry", new Vector3(100, 50, 0)), CollectableObjectType.Cherry);
        host.Step();

        Assert.Equal(1, f.Pickups.cherriesCount);
        // The label is updated even though its counter is inactive, so the count and the
        // visibility are independent.
        Assert.Equal("1", f.hud.Hud.cherriesCountLabel!.Value);
        Assert.False(f.hud.Hud.cherryTransform!.SceneObject.ActiveSelf);
        Assert.Equal(0, f.Pickups.starsCount);
    }

    [Theory]
    [InlineData(Bear_Type.zolbin)]
    [InlineData(Bear_Type.jibbetbear)]
    [InlineData(Bear_Type.tovarine)]
    [InlineData(Bear_Type.mopwick)]
    [InlineData(Bear_Type.pemblebear)]
    [InlineData(Bear_Type.snorvel)]
    public void EachBearSeesACounterForEachOfItsKindsAndNoOther(Bear_Type bear)
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host, bear);
        List<CollectableObjectType> kinds = SettingsBehaviour.sharedInstance!.selectedBear!.collectableObjectTypes;
        foreach (CollectableObjectType k in Enum.GetValues<CollectableObjectType>())
        {
            // Compares counters, not kinds: a kind counts as offered when any kind on the bear's
            // list leads to the same counter. A bear with only yellow stars therefore also expects
            // the lookup for red stars to find an active counter.
            bool offered = kinds.Any(o => f.hud.Hud.CounterTransform(o) == f.hud.Hud.CounterTransform(k));
            Assert.Equal(offered, f.hud.Hud.CounterTransform(k)!.SceneObject.ActiveSelf);
        }
        // Shown counters are packed side by side from the left without overlapping.
        host.Step();
        // Holds left and right edges in turn, two entries per shown counter, in the order of the
        // children.
        var shown = new List<float>();
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (Transform t in SceneObject.Find("HUDCanvas/Counters")!.Transform.Children)
            if (t.SceneObject.ActiveSelf)
            {
                RectTransform.Of(t.SceneObject).GetWorldCorners(c);
                shown.Add(c[0].X);
                shown.Add(c[2].X);
            }
        // Starts at 2, the left edge of the second counter, and compares it with entry 1, the
        // right edge of the first; the next round compares entry 4 with entry 3. Child order must
        // therefore match the order on screen.
        for (int i = 2; i < shown.Count; i += 2) Assert.True(shown[i] > shown[i - 1], $"counter {i / 2} overlaps the one before");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void AtEveryWindowShapeTheCountersStayLeftOfTheSuperJumpBarAndOnScreen(int width, int height)
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host, Bear_Type.snorvel);
        // The size changes after the race has been entered, so the HUD has to adapt while running;
        // the steps let the new layout settle before it is measured.
        host.Runtime.SetScreenSize(width, height);
        host.Step(2);
        Span<Vector3> c = stackalloc Vector3[4];
        // Starting from the lowest float lets the first active counter set the value, even with a
        // negative edge.
        float right = float.MinValue;
        foreach (Transform t in SceneObject.Find("HUDCanvas/Counters")!.Transform.Children)
            if (t.SceneObject.ActiveSelf)
            {
                RectTransform.Of(t.SceneObject).GetWorldCorners(c);
                right = MathF.Max(right, c[2].X);
            }
        // The corner buffer is reused here, so the counters' rightmost edge has to be kept in its
        // own variable first.
        RectTransform.Of(SceneObject.Find("HUDCanvas/SuperJumpBar")!).GetWorldCorners(c);
        Assert.True(right < c[0].X, $"counters reach {right}, the bar starts at {c[0].X}");
        Assert.True(c[2].X <= width && c[2].Y <= height, "the bar is cut off");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(100)]
    [InlineData(999)]
    public void ACountOfUpToThreeDigitsFitsBesideItsIconAndShrinksBackWhenCountersRestart(int count)
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        Text label = f.hud.Hud.starsCountLabel!;
        // Read before any update, because the label may change its own font size from then on.
        float authored = label.FontSize;

        f.hud.Hud.UpdateObjectCount(CollectableObjectType.StarYellow, count);
        Assert.True(label.PreferredSize.X <= RectTransform.Of(label.SceneObject).Size.X,
            $"'{label.Value}' is {label.PreferredSize.X} wide in a {RectTransform.Of(label.SceneObject).Size.X} label");
        // The switch falls between 99 and 100: 99 keeps the authored size, 100 takes authored
        // times ThreeDigitScale. Three decimals of tolerance absorb float rounding.
        Assert.Equal(count >= 100 ? authored * HUDObjects.ThreeDigitScale : authored, label.FontSize, 3);

        f.hud.Hud.UpdateObjectCount(CollectableObjectType.StarYellow, 0);
        // Compared without tolerance, so the size has to return to exactly the authored value and
        // not drift with each shrink.
        Assert.Equal(authored, label.FontSize);
    }

    [Fact]
    public void ABearWhoseCourseOffersOnlyStarsShowsOnlyTheStarCounter()
    {
        using HeadlessHost host = HudFixture.Host();
        // The list is replaced in the beforeLoad callback, because the HUD decides from it which
        // counters to show.
        HudFixture f = HudFixture.Enter(host, Bear_Type.mopwick, beforeLoad: () =>
            SettingsBehaviour.sharedInstance!.selectedBear!.collectableObjectTypes =
                new() { CollectableObjectType.StarYellow, CollectableObjectType.StarGreen });
        Assert.Equal(1, ActiveCounters(f.hud.Hud));
        Assert.True(f.hud.Hud.starTransform!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnePickupReportedByBothVehiclesCountsOnce()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        SceneObject star = HudFixture.WorldObject("Star", Vector3.Zero);
        // Both vehicle controllers forward every pickup event to the counter.
        f.Pickups.PickupObject(star, CollectableObjectType.StarYellow);
        f.Pickups.PickupObject(star, CollectableObjectType.StarYellow);
        f.Pickups.PickupObject(HudFixture.WorldObject("Star2", Vector3.Zero), CollectableObjectType.StarYellow);
        Assert.Equal(2, f.Pickups.starsCount);
        Assert.Equal("2", f.hud.Hud.starsCountLabel!.Value);
    }

    /// <summary>The bursts and flying copies of the selected bear's kinds and of the stars, and the special pickup's
    /// bubbles, are made before the race: pickups in quick succession, three of each kind in flight at once, and two
    /// bubbles popped build no objects mid-race.</summary>
    [Fact]
    public void PickupsInQuickSuccessionReuseCopiesMadeBeforeTheRace()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        host.Step();
        // The baseline is taken after one step in the race and before the first pickup; any copy
        // built later would raise it.
        int made = PickupPool.Current.CopyCount;
        Assert.True(made > 0, "no copies were made before the race");
        Vector3 world = f.cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 100f));
        // Duplicates are kept, so a star colour already on the bear's list is picked three times
        // for each listing, which only makes the demand on the pool greater.
        var kinds = SettingsBehaviour.sharedInstance!.selectedBear!.collectableObjectTypes
            .Concat(new[] { CollectableObjectType.StarYellow, CollectableObjectType.StarRed, CollectableObjectType.StarGreen }).ToList();
        Assert.True(kinds.Count > 3);
        int n = 0;
        // The running number gives each object its own name, and each call passes a new object, so
        // the repeat check does not swallow any of them. No step runs in between, which keeps all
        // the copies in flight together.
        foreach (CollectableObjectType kind in kinds)
            for (int i = 0; i < 3; i++) f.Pickups.PickupObject(HudFixture.WorldObject($"Picked{n++}", world), kind);
        // A special pickup's bubble, popped by the player and another by the villain, as the bubble pops it.
        SceneObject bubble = Resources.Load<SceneObject>(PickupTemplates.BubbleBurstPath)!;
        Assert.NotNull(bubble);
        PickupPool.Current.Spawn(bubble, null, world);
        PickupPool.Current.Spawn(bubble, null, world);
        host.Step();
        // An equal count means that each effect was served from copies that already existed.
        Assert.Equal(made, PickupPool.Current.CopyCount);
    }

    [Fact]
    public void TheCopyFliesFromWhereTheObjectWasSeenToItsCounterInOneSecondAndBurstAndCopyAreReusedAfterwards()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        host.Step();
        // An object at the bottom-left quarter of the main camera's view.
        Vector3 world = f.cam.ViewportToWorldPoint(new Vector3(0.25f, 0.25f, 100f));
        f.Pickups.PickupObject(HudFixture.WorldObject("Diamond", world), CollectableObjectType.Diamond);

        SceneObject canvas = SceneObject.Find("HUDCanvas")!;
        // Copies made ahead for the race wait on the canvas, put away: the flying one is the one active.
        SceneObject flying = canvas.Transform.Children.Select(t => t.SceneObject).Single(o => o.ActiveSelf && o.GetComponent<FlyToHUD>() != null);
        RectTransform rt = RectTransform.Of(flying);
        Vector2 size = RectTransform.Of(canvas).Size;
        // Viewport fractions start at a corner while the anchored position is measured from the
        // centre, hence the subtraction of half the size. On a canvas 1280 wide, 0.25 gives 320 -
        // 640 = -320.
        Assert.Equal(new Vector2(0.25f * size.X - size.X / 2f, 0.25f * size.Y - size.Y / 2f), rt.AnchoredPosition);
        SceneObject burst = SceneObject.Find("BurstDiamond")!;
        Assert.Equal(world, burst.Transform.Position);

        Vector3 target = f.hud.Hud.diamondTransform!.Transform.Position;
        Vector3 start = flying.Transform.Position;
        // The full distance is kept so that progress can be judged as a fraction, whatever the
        // canvas size.
        float way = Vector3.Distance(start, target);
        host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(flying.Transform.Position, target) > 1f && flying.ActiveSelf, "the copy arrived too early");
        // Half way through its second the copy is seen half way there (after the canvas has laid it out).
        float left = Vector3.Distance(flying.Transform.Position, target);
        // Around 0.5 is expected at half time; the wide band leaves room for frame steps and
        // layout delay.
        Assert.InRange(left / way, 0.35f, 0.65f);
        // Brings the flight to 0.95 seconds, just short of landing; the 0.1 that follows takes it
        // to 1.05, just past it.
        host.RunSeconds(0.45f);
        Assert.True(flying.ActiveSelf, "the copy landed before its second was over");
        Transform counter = f.hud.Hud.diamondTransform!.Transform;
        // The counter must still be at rest here, otherwise the larger scale seen below could not
        // be put down to the landing.
        Assert.Equal(Vector3.One, counter.LocalScale);
        host.RunSeconds(0.1f);
        Assert.False(flying.ActiveSelf, "the copy is put away once it has landed");
        Assert.Equal(target, flying.Transform.Position);
        Assert.True(counter.LocalScale.X > 1f, "the counter bounces as the copy lands");
        // Long enough for the last particles to die, after which the burst goes back to being
        // inactive.
        host.RunSeconds(1.5f);
        Assert.False(burst.ActiveSelf, "the burst is put away when its particles are gone");

        // The next diamond flies and bursts with the same objects, from its own place.
        Vector3 second = f.cam.ViewportToWorldPoint(new Vector3(0.75f, 0.5f, 100f));
        f.Pickups.PickupObject(HudFixture.WorldObject("Diamond2", second), CollectableObjectType.Diamond);
        // The variables still point to the first pickup's objects, so finding them active again
        // proves reuse.
        Assert.True(flying.ActiveSelf && burst.ActiveSelf);
        Assert.Equal(second, burst.Transform.Position);
        // 0.75 of the width less half of it is 0.25 of the width, and 0.5 of the height less half
        // of it is 0.
        Assert.Equal(new Vector2(0.25f * size.X, 0f), rt.AnchoredPosition);
        Assert.True(burst.GetComponentsInChildren<Engine.Particles.ParticleSystem>().All(ps => ps.ParticleCount > 0), "the reused burst did not play");
        host.Step();
        // After a single step a restarted flight is still far from the counter; leftover progress
        // from the first flight would place the copy close to it.
        Assert.True(Vector3.Distance(flying.Transform.Position, target) > 100f, "the reused copy did not start over");
    }

    [Fact]
    public void BurstsLeaveTheCommonRandomSourceToTheRaceAndStillDifferFromPickupToPickup()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        host.Step();
        // Notes the first value that seed 77 yields, then seeds again. If the bursts drew even one
        // number from GameRandom, the value read after them would be a later one in the sequence
        // and would differ.
        GameRandom.Seed(77);
        float untouched = GameRandom.Value;
        GameRandom.Seed(77);
        f.Pickups.PickupObject(HudFixture.WorldObject("a", new Vector3(100, 40, 0)), CollectableObjectType.Gem);
        f.Pickups.PickupObject(HudFixture.WorldObject("b", new Vector3(900, 40, 0)), CollectableObjectType.Gem);
        // Several steps run so that draws made while particles are being emitted would show up
        // too, not just those made at spawn.
        host.Step(3);
        Assert.Equal(untouched, GameRandom.Value);
        // Picks the particle systems whose direct parent is a gem burst. Two pickups give four of
        // them, and four distinct seeds mean that neither the systems nor the two bursts repeat
        // each other.
        var seeds = SceneObject.FindObjectsOfType<Engine.Particles.ParticleSystem>()
            .Where(ps => ps.SceneObject.Parent?.Name == "BurstGem").Select(ps => ps.Seed).ToList();
        Assert.Equal(4, seeds.Count);
        Assert.All(seeds, s => Assert.NotNull(s));
        Assert.Equal(4, seeds.Distinct().Count());
    }

    [Fact]
    public void EveryPickupAsksForTheCollectSoundAndItsVoiceAndStarsAlsoForTheBearsStarLine()
    {
        using HeadlessHost host = HudFixture.Host(audio: true);
        HudFixture f = HudFixture.Enter(host, Bear_Type.tovarine);
        RecordingAudio audio = RecordingAudio.Current!;
        // Drops whatever the start of the race has already asked for, leaving just the calls of
        // the two pickups.
        audio.Log.Clear();
        f.Pickups.PickupObject(HudFixture.WorldObject("a", Vector3.Zero), CollectableObjectType.StarRed);
        f.Pickups.PickupObject(HudFixture.WorldObject("b", Vector3.Zero), CollectableObjectType.Seashell);
        // The order matters as well: the bear's star line comes first, then the collect sound,
        // then the voice for the object. The seashell gets the last two only.
        Assert.Equal(new[]
        {
            "PlayStarPickedVO tovarine", "PlayRegularCollectSound", "PlayCollectableObjectPickedVO StarRed",
            "PlayRegularCollectSound", "PlayCollectableObjectPickedVO Seashell",
        }, audio.Calls);
    }

    [Fact]
    public void CountersStartAtZeroEachRaceAndSurviveTheWayToTheRaceEnd()
    {
        using HeadlessHost host = HudFixture.Host();
        HudFixture f = HudFixture.Enter(host);
        // This reference is kept across the scene changes below to tell the surviving controller
        // from a new one.
        PickupObjectsController first = f.Pickups;
        first.PickupObject(HudFixture.WorldObject("a", Vector3.Zero), CollectableObjectType.Milkshake);
        host.RunSeconds(2f);

        // Another scene: the counter and its count are still there.
        SceneManager.LoadScene(SceneNames.RaceEndScene);
        host.Step(2);
        Assert.Same(first, PickupObjectsController.sharedInstance);
        Assert.Equal(1, first.milkshakesCount);

        // The next race brings its own copy, which removes itself; the race controller zeroes the first one.
        HudFixture again = HudFixture.Enter(host);
        Assert.Same(first, PickupObjectsController.sharedInstance);
        // Passing true widens the search to inactive objects, so a duplicate that was merely
        // switched off would also be found.
        Assert.Single(SceneObject.FindObjectsOfType<PickupObjectsController>(true));
        Assert.Equal(0, first.milkshakesCount);
        // The surviving controller must point to the new race's HUD; the old one went away with
        // its scene.
        Assert.Same(again.hud.Hud, first.hudObjects);

        // The effects of the first race went with its scene; this race gets fresh ones on its own HUD.
        first.PickupObject(HudFixture.WorldObject("b", Vector3.Zero), CollectableObjectType.Milkshake);
        SceneObject copy = again.hud.HudCanvas.SceneObject.GetComponentInChildren<FlyToHUD>()!.SceneObject;
        Assert.True(copy.ActiveInHierarchy);
        Assert.NotNull(SceneObject.Find("BurstMilkshake"));
        Assert.Equal("1", again.hud.Hud.milkshakesCountLabel!.Value);
        host.Step();
        // Catches errors that the host swallowed during the steps, such as an update touching
        // objects of the first race.
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }
}
