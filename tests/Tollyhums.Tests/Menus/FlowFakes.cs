using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Hosting;
using Tollyhums.Menus;
using Tollyhums.Race;
using Tollyhums.Race.State;
using Tollyhums.Scenes.Flow;

namespace Tollyhums.Tests.Menus;

/// <summary>An audio controller that records every request with the scaled time it came at.</summary>
public sealed class FakeAudio : Behaviour, IAudioRequests, IMenuAudio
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
    public void PlayMainScreenBackgroudMusic() => Add(nameof(PlayMainScreenBackgroudMusic));
    public System.Collections.IEnumerator PlayEnterMainScreenVO() { Add(nameof(PlayEnterMainScreenVO)); yield break; }
    public void PlayBearTappedInMainScreenVO(Bear_Type bear) => Add($"{nameof(PlayBearTappedInMainScreenVO)}:{bear}");
    public void PlaySortAllObjectsVO(Bear_Type bear) => Add(nameof(PlaySortAllObjectsVO));
    public void PlayIdleInSortingGame(Bear_Type bear) => Add(nameof(PlayIdleInSortingGame));
    public void PlaySortingObjectsCountVO(Bear_Type bear, int count) => Add($"{nameof(PlaySortingObjectsCountVO)}:{count}");
    public void PlayNumbersIncrementSound(string path) => Add($"{nameof(PlayNumbersIncrementSound)}:{path}");
    public void PlayStolenObjectDragSound() => Add(nameof(PlayStolenObjectDragSound));
    public void PlayYaySound() => Add(nameof(PlayYaySound));
    public void PlayEverythingInPlaceVO(Bear_Type bear) => Add(nameof(PlayEverythingInPlaceVO));
}

internal static class FlowTest
{
    /// <summary>A game host whose loader also spawns a fake audio controller (the real one is not written yet); the
    /// other persistent objects are the real ones.</summary>
    public static HeadlessHost HostWithPersistentFakes(bool audio = true, string? dataDir = null, float frameTime = 1f / 60f)
    {
        HeadlessHost host = TestSupport.GameHost(frameTime: frameTime, dataDir: dataDir);
        if (audio) Templates.Register(FlowScenes.AudioTemplatePath, () => { var o = new SceneObject("FakeAudio"); o.AddComponent<FakeAudio>(); return o; });
        return host;
    }

    /// <summary>A game host on another content folder (for broken content), like <see cref="TestSupport.GameHost"/> otherwise.</summary>
    public static HeadlessHost HostWithContent(string contentRoot, string? dataDir = null) =>
        TestSupport.GameHost(dataDir: dataDir, contentRoot: contentRoot);

    public static FakeAudio? Audio => SharedServices.Audio as FakeAudio;

    /// <summary>Taps a button by object name, a stand-in's or a canvas button (fails the test when it is not on screen).</summary>
    public static void Tap(HeadlessHost host, string buttonName)
    {
        SceneObject? o = SceneObject.Find(buttonName);
        Assert.True(o != null, $"button {buttonName} not found in {SceneManager.ActiveSceneName}");
        host.Click(o!.GetComponent<PlaceholderButton>() is { } b ? b.ScreenPoint() : ScreenCentre(o));
    }

    /// <summary>The centre of a rectangle on an overlay canvas, in screen pixels.</summary>
    public static Vector2 ScreenCentre(SceneObject o)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Tollyhums.Engine.UI.RectTransform.Of(o).GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>A finger drag that rests on its target for a few frames before it lets go, as a child's does.</summary>
    public static void DragAndDrop(HeadlessHost host, Vector2 from, Vector2 to, int frames = 8)
    {
        host.PointerMove(from);
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            host.Step();
        }
        host.Step(3);
        host.PointerUp(to);
        host.Step();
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
