/*
 * Loads the rig gallery headless and steps it long enough to see each of the car's animations and
 * its washing states, then checks the seated bear's place and that nothing was logged as an error.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Scenes.Dev;

namespace Tollyhums.Tests.Scenes.Dev;

public sealed class RigGalleryTests
{
    [Fact]
    public void Gallery_runs_headless_cycling_animations_and_washing_states_without_errors()
    {
        using HeadlessHost host = TestSupport.GameHost();
        SceneManager.LoadScene(RigGalleryScene.Name);
        host.Step(2);
        List<SkeletonAnimation> rigs = SceneObject.FindObjectsOfType<SkeletonAnimation>();
        Assert.Equal(6 * 3 + 2, rigs.Count);
        Assert.All(rigs, r => Assert.True(r.IsValid, r.SceneObject.Name));
        SkeletonAnimation car = rigs.First(r => r.SceneObject.Name == "zolbin_car");
        var seen = new HashSet<string>();
        // At 60 steps a second, four animations need 3 * 4 + 1 = 13 s, no more than the washing;
        // five would need 16 s, or 960 frames.
        int dirtyFrames = 0, foamyFrames = 0;
        // The wash states take 13 s; the animations, 3 s each, may take longer.
        int frames = 60 * Math.Max(13, 3 * car.SkeletonData!.Animations.Count + 1);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add(car.AnimationState!.GetCurrent(0)!.Name);
            // Dirt and foam are counted in the first 13 s only, so a longer animation list cannot
            // raise the counts.
            if (i >= 60 * 13) continue;
            if (car.Skeleton!.FindSlot("dirt_1")!.Color.A > 0) dirtyFrames++;
            if (car.Skeleton.FindSlot("foam_1")!.Color.A > 0) foamyFrames++;
        }
        // Equal sets: every animation was played, and none from outside the skeleton's list.
        Assert.Equal(car.SkeletonData!.Animations.Select(a => a.Name).ToHashSet(), seen);
        // In seconds, dirt must show for 5 to 9 of the 13, and foam for 2 to 5.
        Assert.InRange(dirtyFrames, 60 * 5, 60 * 9);
        Assert.InRange(foamyFrames, 60 * 2, 60 * 5);
        // The seated bear rides on the car's seat point.
        SkeletonAnimation bear = rigs.First(r => r.SceneObject.Name == "zolbin_seat");
        Vector2 seat = car.SkeletonData.FindPoint("seat")!.Value;
        // The seat point is in the car's own space, so it goes through the car's transform before
        // the comparison.
        Assert.Equal(car.Transform.TransformPoint(new Vector3(seat, 0)), bear.Transform.Position);
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
