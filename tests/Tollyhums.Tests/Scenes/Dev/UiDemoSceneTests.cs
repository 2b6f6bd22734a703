/*
 * Runs the UI demo scene without a window and taps its Magic button, following the result through
 * the tap counter, the buddy's animator state and the number of live confetti pieces. Start builds
 * the host at a given screen size and hands back the demo controller and the buddy; each test then
 * owns the host and disposes it. Waits use RunUntil with a short limit in seconds, so a missing
 * reaction fails at that step instead of hanging.
 */
using System.Numerics;
using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Engine.UI;
using Tollyhums.Scenes.Dev;

namespace Tollyhums.Tests.Scenes.Dev;

/// <summary>The UI demo headless: a tap on "Magic!" drives the buddy's state machine, and its clip event throws the
/// confetti that then dies away.</summary>
public sealed class UiDemoSceneTests
{
    private static (HeadlessHost host, UiDemoController demo, DemoBuddy buddy) Start(int width, int height)
    {
        HeadlessHost host = TestSupport.GameHost();
        // The screen size is set before the scene loads, and the steps come before any lookup or
        // click, so the tests work on a layout made for that size.
        host.Runtime.SetScreenSize(width, height);
        SceneManager.LoadScene(UiDemoScene.Name);
        host.Step(3);
        UiDemoController demo = SceneObject.Find("DemoCanvas")!.GetComponent<UiDemoController>()!;
        DemoBuddy buddy = SceneObject.Find(UiDemoScene.BuddyName)!.GetComponent<DemoBuddy>()!;
        return (host, demo, buddy);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void A_tap_on_magic_bounces_the_buddy_and_its_confetti_bursts_and_dies_away(int width, int height)
    {
        (HeadlessHost host, UiDemoController demo, DemoBuddy buddy) = Start(width, height);
        using (host)
        {
            Assert.Equal("Idle", buddy.animator!.CurrentStateName);
            Assert.Equal(0, buddy.LiveConfetti);
            // The height is read from the body's local position, so it measures the jump relative
            // to its parent and not where the buddy stands on screen.
            Transform body = SceneObject.Find($"{UiDemoScene.BuddyName}/Body")!.Transform;

            host.Click(UiDemoScene.ScreenCenterOf("DemoCanvas/Card/MagicButton"));
            Assert.Equal(1, demo.taps);
            Assert.Equal("Bounce", buddy.animator.CurrentStateName);

            // The burst waits for the clip event as the buddy leaves the ground, then every system throws its pieces.
            Assert.True(host.RunUntil(() => buddy.LiveConfetti > 0, 0.3f), "no confetti after the bounce's event");
            // Four systems throw 14 pieces each, so exactly 56 must be alive on the first frame
            // that shows any.
            Assert.Equal(4 * 14, buddy.LiveConfetti);
            Assert.True(host.RunUntil(() => body.LocalPosition.Y > 60f, 0.4f), $"the buddy did not jump: {body.LocalPosition}");

            Assert.True(host.RunUntil(() => buddy.animator.IsInState("Idle"), 1f), "the bounce never went back to idle");
            Assert.True(MathF.Abs(body.LocalPosition.Y) < 1f, $"landed at {body.LocalPosition}");
            Assert.True(host.RunUntil(() => buddy.LiveConfetti == 0, 2.5f), $"{buddy.LiveConfetti} pieces still alive");
            Assert.Equal(0, host.Runtime.UnhandledErrorCount);

            // The buddy stays in the free space between the card and the ring, on screen, at every window shape.
            Vector2 at = UiDemoScene.BuddyScreenPoint();
            Vector3[] card = new Vector3[4], ring = new Vector3[4];
            RectTransform.Of(SceneObject.Find("DemoCanvas/Card")!).GetWorldCorners(card);
            RectTransform.Of(SceneObject.Find("DemoCanvas/Ring")!).GetWorldCorners(ring);
            // Corner 2 gives the card's right edge and corner 0 the ring's left edge, so the
            // buddy's x must fall in the gap between them.
            Assert.True(at.X > card[2].X && at.X < ring[0].X, $"buddy at {at}, card ends at {card[2].X}, ring starts at {ring[0].X}");
            // On a 720 px high screen this allows heights from 216 to 576.
            Assert.True(at.Y > height * 0.3f && at.Y < height * 0.8f, $"buddy at {at} on a {width}x{height} screen");
        }
    }

    [Fact]
    public void A_tap_mid_bounce_starts_the_bounce_over_and_throws_a_fresh_burst()
    {
        (HeadlessHost host, UiDemoController demo, DemoBuddy buddy) = Start(1280, 720);
        using (host)
        {
            Vector2 magic = UiDemoScene.ScreenCenterOf("DemoCanvas/Card/MagicButton");
            host.Click(magic);
            Assert.True(host.RunUntil(() => buddy.LiveConfetti > 0, 0.3f));
            // Taken after the first tap has entered Bounce, so the later comparison counts only
            // what the second tap causes.
            int entries = buddy.animator!.StateEntryCount;
            // Lets the first bounce get under way while keeping it short enough that the second
            // tap still lands inside it.
            host.RunSeconds(0.2f);

            host.Click(magic);
            Assert.Equal(2, demo.taps);
            // The state name is Bounce before and after the second tap, so only the entry count
            // shows that the state was entered afresh.
            Assert.Equal(entries + 1, buddy.animator.StateEntryCount);
            Assert.Equal("Bounce", buddy.animator.CurrentStateName);
            // More than 56 pieces can be alive only if the second burst joins pieces left from the
            // first, so the wait must end before those die.
            Assert.True(host.RunUntil(() => buddy.LiveConfetti > 4 * 14, 0.3f), $"second burst missing: {buddy.LiveConfetti}");
        }
    }
}
