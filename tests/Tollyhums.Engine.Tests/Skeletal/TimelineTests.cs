/*
 * Checks what animation timelines write into a skeleton at given times, and how animations map
 * time and are parsed. The tests sample the fixture's "wave", "blink" and "glow" animations on a
 * fresh skeleton and compare bones, attachments and colours with values worked out by hand.
 * Timelines can be applied directly with a raw time, or through the animation, which also takes a
 * loop flag.
 */
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Engine.Tests.Skeletal;

public sealed class TimelineTests
{
    private const float Eps = 1e-3f;

    [Theory]
    // time, arm rotation (setup 90 + linear 0..90), body x/y (stepped: held until the 0.5 key), hand scale x (setup 2 x smooth 1..3)
    [InlineData(-1f, 90f, 0f, 40f, 2f)]
    [InlineData(0f, 90f, 0f, 40f, 2f)]
    [InlineData(0.25f, 112.5f, 0f, 40f, 2.625f)]
    [InlineData(0.49f, 134.1f, 0f, 40f, 3.940008f)]
    [InlineData(0.5f, 135f, 6f, 42f, 4f)]
    [InlineData(0.75f, 157.5f, 6f, 42f, 5.375f)]
    [InlineData(1f, 180f, 6f, 42f, 6f)]
    [InlineData(5f, 180f, 6f, 42f, 6f)]
    public void Bone_keys_interpolate_linear_stepped_and_smooth(float time, float armRotation, float bodyX, float bodyY, float handScaleX)
    {
        Skeleton s = RigFixtures.Skeleton();
        Tollyhums.Engine.Skeletal.Animation wave = s.Data.FindAnimation("wave")!;
        // Applying the timelines directly hands them the raw time, so the rows at -1 and 5 show
        // that they hold their first and last keys themselves. The smooth curve follows 3t² - 2t³:
        // at 0.25 it gives 0.15625, so the factor is 1 + 2 × 0.15625 = 1.3125, and times the setup
        // scale of 2 that makes 2.625.
        foreach (Timeline t in wave.Timelines) t.Apply(s, time);
        Assert.Equal(armRotation, s.FindBone("arm")!.Rotation, Eps);
        Assert.Equal(bodyX, s.FindBone("body")!.X, Eps);
        Assert.Equal(bodyY, s.FindBone("body")!.Y, Eps);
        Assert.Equal(handScaleX, s.FindBone("hand")!.ScaleX, Eps);
    }

    [Theory]
    [InlineData(0f, "eyes_open")]
    [InlineData(0.099f, "eyes_open")]
    [InlineData(0.1f, "eyes_closed")]
    [InlineData(0.29f, "eyes_closed")]
    [InlineData(0.3f, null)]
    [InlineData(0.4f, null)]
    public void Attachment_keys_hold_until_the_next_and_null_hides(float time, string? expected)
    {
        Skeleton s = RigFixtures.Skeleton();
        // The rows sit just before and exactly on the keys, which shows that a key counts from its
        // own time onward: 0.099 still has open eyes, 0.1 has closed ones.
        s.Data.FindAnimation("blink")!.Apply(s, time, false);
        Assert.Equal(expected, s.FindSlot("eyes")!.Attachment?.Name);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 1f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 1f, 0f, 1f)]
    public void Colour_keys_blend_every_channel(float time, float r, float g, float b, float a)
    {
        Skeleton s = RigFixtures.Skeleton();
        // Halfway, red and blue have fallen to 0.5 while alpha has risen to 0.5. Green is 1 at
        // both ends and must stay there.
        s.Data.FindAnimation("glow")!.Apply(s, time, false);
        Color c = s.FindSlot("dirt")!.Color;
        Assert.Equal(r, c.R, Eps);
        Assert.Equal(g, c.G, Eps);
        Assert.Equal(b, c.B, Eps);
        Assert.Equal(a, c.A, Eps);
    }

    [Theory]
    [InlineData(0.25f, true, 0.25f)]
    [InlineData(1.25f, true, 0.25f)]
    [InlineData(1.25f, false, 1f)]
    [InlineData(2f, true, 1f)]
    public void Animation_time_wraps_when_looping_and_clamps_otherwise(float time, bool loop, float expected) =>
        Assert.Equal(expected, RigFixtures.Data().FindAnimation("wave")!.LocalTime(time, loop), Eps);

    [Fact]
    public void Parsed_durations_events_and_curves_match_the_file()
    {
        SkeletonData d = RigFixtures.Data();
        Tollyhums.Engine.Skeletal.Animation wave = d.FindAnimation("wave")!;
        Assert.Equal(1f, wave.Duration);
        Assert.Equal(new[] { "hop" }, wave.Events.Select(e => e.Name));
        var translate = wave.Timelines.OfType<BoneTimeline>().Single(t => t.Property == BoneProperty.Translate);
        // The curve of a key shapes the stretch that follows it: the first holds its value until
        // the second key.
        Assert.Equal(new[] { CurveType.Stepped, CurveType.Linear }, translate.Curves);
        Assert.Equal(0.4f, d.FindAnimation("blink")!.Duration, Eps);
        // Sorted by ordinal comparison so that the order in which the rig stores its animations
        // does not matter.
        Assert.Equal(new[] { "blink", "glow", "lift", "wave" }, d.Animations.Select(a => a.Name).OrderBy(n => n, StringComparer.Ordinal));
    }
}
