using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Tests.Menus;

/// <summary>An audio controller that records every request with the scaled time it came at.</summary>
public sealed class FakeAudio : Behaviour, IAudioRequests
{
    public readonly List<(string call, float time)> Calls = new();

    protected override void Awake()
    {
        if (SharedServices.Audio != null) { SceneObject.DestroyImmediate(SceneObject); return; }
        SharedServices.Audio = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    private void Add(string call) => Calls.Add((call, Time.ElapsedTime));
    public int Count(string call) => Calls.Count(c => c.call == call);
    public float? FirstTime(string call) => Calls.FirstOrDefault(c => c.call == call) is var c && c.call != null ? c.time : null;

    public void PlaySplashScreenVO() => Add(nameof(PlaySplashScreenVO));
    public void PlayRaceSceneBackgroundMusic() => Add(nameof(PlayRaceSceneBackgroundMusic));
    public void PlayCelebrationSound() => Add(nameof(PlayCelebrationSound));
    public void PlayTapTheScreenToJumpPromptVO(Bear_Type bearType) => Add(nameof(PlayTapTheScreenToJumpPromptVO));
    public void PlayGrimblyGettingAwayVO(Bear_Type bearType) => Add(nameof(PlayGrimblyGettingAwayVO));
    public void PlayCatchingUpToGrimbleVO(Bear_Type bearType) => Add(nameof(PlayCatchingUpToGrimbleVO));
    public void PlayCaughtGrimbleVO(Bear_Type bearType) => Add(nameof(PlayCaughtGrimbleVO));
}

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
    /// <summary>A game host whose loader also spawns a fake audio controller and a fake super-jump counter.</summary>
    public static HeadlessHost HostWithPersistentFakes(bool audio = true, bool superJumps = true, string? dataDir = null, float frameTime = 1f / 60f)
    {
        HeadlessHost host = TestSupport.GameHost(frameTime: frameTime, dataDir: dataDir);
        if (audio) Templates.Register(FlowScenes.AudioTemplatePath, () => { var o = new SceneObject("FakeAudio"); o.AddComponent<FakeAudio>(); return o; });
        if (superJumps) Templates.Register(FlowScenes.SuperJumpTemplatePath, () => { var o = new SceneObject("FakeSuperJumps"); o.AddComponent<FakeSuperJumps>(); return o; });
        return host;
    }

    /// <summary>A game host on another content folder (for broken content), like <see cref="TestSupport.GameHost"/> otherwise.</summary>
    public static HeadlessHost HostWithContent(string contentRoot, string? dataDir = null) =>
        TestSupport.GameHost(dataDir: dataDir, contentRoot: contentRoot);

    public static FakeAudio? Audio => SharedServices.Audio as FakeAudio;

    /// <summary>Taps a button by object name, a stand-in one or one on an overlay canvas (fails the test when it is not there).</summary>
    public static void Tap(HeadlessHost host, string buttonName)
    {
        SceneObject? o = SceneObject.Find(buttonName);
        Assert.True(o != null, $"button {buttonName} not found in {SceneManager.ActiveSceneName}");
        if (o!.GetComponent<PlaceholderButton>() is { } b)
        {
            host.Click(b.ScreenPoint());
            return;
        }
        Assert.True(o.GetComponent<Tollyhums.Engine.UI.Button>() != null, $"{buttonName} is no button");
        host.Click(ScreenCentre(o));
    }

    /// <summary>The centre of an overlay canvas rectangle in screen pixels.</summary>
    public static System.Numerics.Vector2 ScreenCentre(SceneObject o)
    {
        Span<System.Numerics.Vector3> k = stackalloc System.Numerics.Vector3[4];
        Tollyhums.Engine.UI.RectTransform rt = Tollyhums.Engine.UI.RectTransform.Of(o);
        rt.RefreshChain();
        rt.GetWorldCorners(k);
        return new System.Numerics.Vector2((k[0].X + k[2].X) * 0.5f, (k[0].Y + k[2].Y) * 0.5f);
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
