using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race.State;
using Tollyhums.Tests.Menus;

namespace Tollyhums.Tests.Hardening;

/// <summary>What a scene leaves behind when it is left: nothing that keeps it in memory, and never a dead end.</summary>
public sealed class LeftSceneTests : IDisposable
{
    public LeftSceneTests() => FlowTest.ClearSlots();
    public void Dispose() => FlowTest.ClearSlots();

    // The race's HUD was held by the pickup counter that outlives the race; a press, a hover and a drag on any screen
    // were held by the pointer's state. Each kept the whole left scene reachable.
    [Theory]
    [InlineData(SceneNames.RaceScene, 90)]
    [InlineData(Tollyhums.Scenes.Dev.UiDemoScene.Name, 30)]
    [InlineData(SceneNames.MainScreen, 30)]
    public void A_scene_left_while_a_finger_is_down_on_it_is_gone_from_memory(string scene, int frames)
    {
        using HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        SceneManager.LoadScene(scene);
        host.Step(frames);
        var probe = new LeakProbe();
        var centre = new Vector2(host.Runtime.ScreenWidth / 2f, host.Runtime.ScreenHeight / 2f);
        host.PointerMove(centre);
        host.PointerDown(centre);
        host.Step(2);
        host.PointerMove(centre + new Vector2(80, 40));
        host.Step(2);
        probe.Track(SceneManager.ActiveScene);
        SceneManager.LoadScene(SceneNames.Splash);
        host.PointerUp(centre);
        host.Step(2);
        Assert.Empty(probe.Leaked());
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }

    [Theory]
    [InlineData(SceneNames.LoadingScene, "", "LoadingScreen: no scene named; going to MainScreen")]
    [InlineData(SceneNames.LoadingScene, "Nowhere", "LoadingScreen: no scene 'Nowhere'; going to MainScreen")]
    [InlineData(SceneNames.PlayIntroVideo, "", "VideoPlayer: no scene named; going to MainScreen")]
    [InlineData(SceneNames.PlayIntroVideo, "Nowhere", "VideoPlayer: no scene 'Nowhere'; going to MainScreen")]
    public void A_pass_through_screen_with_nowhere_to_go_opens_the_main_screen(string scene, string next, string warning)
    {
        using HeadlessHost host = TestSupport.GameHost(frameTime: 1f / 30f);
        SceneManager.LoadScene(scene);
        SettingsBehaviour.sharedInstance!.nextSceneName = next;
        FlowTest.RunUntilScene(host, SceneNames.MainScreen, 3f);
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == warning);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
