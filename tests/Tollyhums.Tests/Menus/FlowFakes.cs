using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Flow;
using Tollyhums.Tests.Audio;

namespace Tollyhums.Tests.Menus;

/// <summary>A super-jump counter that claims its slot like the real one.</summary>
public sealed class FakeSuperJumps : Behaviour, ISuperJumpCounter
{
    public int SuperJumpCount => 0;
    public void DecrementSuperJumpCount() { }

    protected override void Awake()
    {
        if (SharedServices.SuperJumps != null) { SceneObject.DestroyImmediate(SceneObject); return; }
        SharedServices.SuperJumps = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }
}

/// <summary>Records the camera glides it is asked for; completes them at once when told to.</summary>
public sealed class FakePanZoom : Behaviour, IPanZoomCamera
{
    public readonly List<(Vector3 target, float zoom, float seconds, bool hasCompletion)> ToTransform = new();
    public readonly List<float> ToDefault = new();
    public bool completeAtOnce;

    public void PanZoomToTransform(Vector3 target, float zoomFactor, float seconds, Action? completed)
    {
        ToTransform.Add((target, zoomFactor, seconds, completed != null));
        if (completeAtOnce) completed?.Invoke();
    }

    public void PanZoomToDefault(float seconds, Action? completed)
    {
        ToDefault.Add(seconds);
        if (completeAtOnce) completed?.Invoke();
    }
}

/// <summary>A skeleton that records what the race controller asks of it.</summary>
public sealed class FakeSkeleton : Behaviour, IRaceSkeleton
{
    public readonly List<string> Log = new();
    public void DisableSlot(string slotName) => Log.Add("disable " + slotName);
    public void SetAnimation(int track, string animation, bool loop) => Log.Add($"set {track} {animation} {loop}");
    public void AddAnimation(int track, string animation, bool loop, float delay) => Log.Add($"add {track} {animation} {loop} {delay}");
}

/// <summary>A vehicle controller stand-in with a lane depth.</summary>
public sealed class FakeLane : Behaviour, ILaneVehicle
{
    public float depth;
    public float CurrentLaneDepth => depth;
}

internal static class FlowTest
{
    /// <summary>A game host whose loader spawns the real audio controller behind a recorder (or, without
    /// <paramref name="audio"/>, none) and a fake super-jump counter.</summary>
    public static HeadlessHost HostWithPersistentFakes(bool audio = true, bool superJumps = true, string? dataDir = null, float frameTime = 1f / 60f)
    {
        HeadlessHost host = TestSupport.GameHost(frameTime: frameTime, dataDir: dataDir);
        if (audio) RecordingAudio.Install();
        else RecordingAudio.InstallNone();
        if (superJumps) Templates.Register(FlowScenes.SuperJumpTemplatePath, () => { var o = new SceneObject("FakeSuperJumps"); o.AddComponent<FakeSuperJumps>(); return o; });
        return host;
    }

    /// <summary>A game host on another content folder (for broken content), like <see cref="TestSupport.GameHost"/> otherwise.</summary>
    public static HeadlessHost HostWithContent(string contentRoot, string? dataDir = null) =>
        TestSupport.GameHost(dataDir: dataDir, contentRoot: contentRoot);

    public static RecordingAudio? Audio => RecordingAudio.Current;

    /// <summary>Taps a stand-in button by object name (fails the test when it is not on screen).</summary>
    public static void Tap(HeadlessHost host, string buttonName)
    {
        SceneObject? o = SceneObject.Find(buttonName);
        Assert.True(o != null, $"button {buttonName} not found in {SceneManager.ActiveSceneName}");
        PlaceholderButton b = o!.GetComponent<PlaceholderButton>()!;
        host.Click(b.ScreenPoint());
    }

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
