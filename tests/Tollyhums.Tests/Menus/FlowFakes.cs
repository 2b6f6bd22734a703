using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Flow;
using Tollyhums.Tests.Audio;

namespace Tollyhums.Tests.Menus;

internal static class FlowTest
{
    /// <summary>A game host whose loader spawns the real audio controller behind a recorder (or, without
    /// <paramref name="audio"/>, none); the other persistent objects are the real ones too.</summary>
    public static HeadlessHost HostWithPersistentFakes(bool audio = true, string? dataDir = null, float frameTime = 1f / 60f)
    {
        HeadlessHost host = TestSupport.GameHost(frameTime: frameTime, dataDir: dataDir);
        if (audio) RecordingAudio.Install();
        else RecordingAudio.InstallNone();
        return host;
    }

    /// <summary>A host with the persistent objects, opened straight on <paramref name="scene"/> at a screen size, as after
    /// launch or (<paramref name="launch"/> false) as a later arrival; runs <paramref name="seconds"/> in it.</summary>
    public static HeadlessHost Enter(string scene, int w = 1280, int h = 720, bool launch = true, float seconds = 0f, bool audio = true)
    {
        HeadlessHost host = HostWithPersistentFakes(audio);
        host.Runtime.SetScreenSize(w, h);
        SceneManager.LoadScene(SceneNames.Startup);
        host.Step();
        if (!launch && SettingsBehaviour.sharedInstance is { } s) s.isAppLaunch = false;
        SceneManager.LoadScene(scene);
        host.Step(2);
        if (seconds > 0f) host.RunSeconds(seconds);
        return host;
    }

    /// <summary>A game host on another content folder (for broken content), like <see cref="TestSupport.GameHost"/> otherwise.</summary>
    public static HeadlessHost HostWithContent(string contentRoot, string? dataDir = null) =>
        TestSupport.GameHost(dataDir: dataDir, contentRoot: contentRoot);

    public static RecordingAudio? Audio => RecordingAudio.Current;

    /// <summary>Taps a button by object name, a stand-in's or a canvas button (fails the test when it is not on screen).</summary>
    public static void Tap(HeadlessHost host, string buttonName)
    {
        SceneObject? o = SceneObject.Find(buttonName);
        Assert.True(o != null, $"button {buttonName} not found in {SceneManager.ActiveSceneName}");
        host.Click(o!.GetComponent<PlaceholderButton>() is { } b ? b.ScreenPoint() : ScreenCentre(o));
    }

    /// <summary>The centre of a rectangle on an overlay canvas, in screen pixels.</summary>
    public static Vector2 ScreenCentre(SceneObject o) => Hardening.PlayThrough.Centre(o);

    /// <summary>A finger drag that rests on its target for a few frames before it lets go, as a child's does.</summary>
    public static void DragAndDrop(HeadlessHost host, Vector2 from, Vector2 to, int frames = 8) => Hardening.PlayThrough.DragAndDrop(host, from, to, frames);

    /// <summary>Runs until the named scene is active; fails after <paramref name="maxSeconds"/>.</summary>
    public static void RunUntilScene(HeadlessHost host, string scene, float maxSeconds)
    {
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == scene, maxSeconds),
            $"expected {scene} within {maxSeconds} s; still in {SceneManager.ActiveSceneName}");
    }

    /// <summary>Resets slots that a fake (not a scene object of the runtime) could leave behind.</summary>
    public static void ClearSlots()
    {
        SharedServices.Audio = null;
        SharedServices.Pickups = null;
        SharedServices.SuperJumps = null;
        SharedServices.ClearAnimationEndedAction = null;
        LaunchOptions.Current = new LaunchOptions();
    }
}
