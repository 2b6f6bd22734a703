using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;
using Tollyhums.StandInArt;

namespace Tollyhums.Menus;

/// <summary>
/// The loading scene between heavy scenes: before its first frame it lets the engine unload what nothing references any
/// more and starts loading <see cref="SettingsBehaviour.nextSceneName"/>. Scenes here build within one frame, so the next
/// scene is held back until the loading picture has been on screen for <see cref="minimumShowSeconds"/> (real time, so a
/// paused clock cannot hold it forever); the load itself starts at once. Meanwhile the pictures the next scene loads
/// (<see cref="SceneReadAhead"/>) are decoded on worker threads, and where frames are drawn the scene also waits for
/// them, up to <see cref="readAheadWaitSeconds"/>. A row of stars under the bear lights up as the wait goes by, the last
/// one as the next scene is let in.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    /// <summary>Shortest time the loading picture stays up, in real seconds; 0 hands over at the end of the first frame.</summary>
    public float minimumShowSeconds = 0.6f;

    /// <summary>Stars in the progress row (0: none).</summary>
    public int progressMarks = 5;

    /// <summary>Longest wait for the pictures read ahead, in real seconds; the scene's own loads take what is still
    /// decoding, so letting it in earlier is only slower, never wrong.</summary>
    public float readAheadWaitSeconds = 3f;

    /// <summary>Start loading the next scene only once this screen's first frame is on the screen, so neither the scene's
    /// build nor its read-ahead holds up the picture (a run started in a scene shows it first, with no shortest showing
    /// time).</summary>
    public bool holdFirstFrame;

    private SceneLoadOperation? _op;
    private int _updates;
    private bool _loadStarted;
    private PictureReadAhead? _readAhead;
    private bool _waitForReadAhead;
    private float _shownFor;
    private readonly List<SpriteRenderer> _marks = new();

    /// <summary>How far the wait has gone, 0 to 1 (1 once the next scene may come in): the lesser of the time shown and
    /// the pictures read.</summary>
    public float Progress
    {
        get
        {
            if (_op == null) return 0f;
            if (_op.AllowSceneActivation) return 1f;
            float shown = minimumShowSeconds > 0f ? Math.Clamp(_shownFor / minimumShowSeconds, 0f, 1f) : 1f;
            return _waitForReadAhead && _readAhead != null ? Math.Min(shown, _readAhead.Progress) : shown;
        }
    }

    /// <summary>The pictures being read ahead for the next scene (null when it has no list).</summary>
    public PictureReadAhead? ReadAhead => _readAhead;

    /// <summary>Stars of the progress row lit now.</summary>
    public int LitMarks => _marks.Count(m => m.Color.A >= 1f);

    protected override void Start()
    {
        GameLoader.UnloadLeftBehind();
        BuildMarks();
        if (!holdFirstFrame) GoToNextScene();
        ShowProgress();
    }

    protected override void Update()
    {
        _updates++;
        if (!_loadStarted && holdFirstFrame && _updates > 1) GoToNextScene();
        if (_op == null || _op.AllowSceneActivation) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (MayGoOn()) LetIn();
        ShowProgress();
    }

    private void LetIn()
    {
        _op!.AllowSceneActivation = true;
        s_letIn = (new WeakReference<EngineRuntime>(EngineRuntime.Current), Time.FrameCount);
    }

    // The frame a loading screen let its scene in, in which runtime. The scene is built at the end of that frame.
    private static (WeakReference<EngineRuntime> runtime, long frame)? s_letIn;

    /// <summary>True in the first frame of a scene a loading screen has just let in: the screen collected a moment
    /// before, so the scene's loader need not collect again (that collection would also drop the pictures read ahead
    /// for the scene's first frame).</summary>
    public static bool JustLetIn =>
        s_letIn is { } l && l.frame + 1 == Time.FrameCount && l.runtime.TryGetTarget(out EngineRuntime? rt) && rt == EngineRuntime.Current;

    private bool MayGoOn() =>
        (!holdFirstFrame || _updates > 1)
        && _shownFor >= minimumShowSeconds
        && (!_waitForReadAhead || _readAhead == null || _readAhead.IsDone || _shownFor >= readAheadWaitSeconds);

    private void BuildMarks()
    {
        if (progressMarks <= 0 || _marks.Count > 0) return;
        var row = new SceneObject("LoadingProgress");
        row.SetParent(SceneObject, false);
        row.Transform.LocalPosition = new Vector3(0f, -275f, 0f);
        Sprite star = MarkPicture();
        for (int i = 0; i < progressMarks; i++)
        {
            var mark = new SceneObject($"ProgressStar{i}");
            mark.SetParent(row, false);
            mark.Transform.LocalPosition = new Vector3((i - (progressMarks - 1) * 0.5f) * 62f, 0f, 0f);
            SpriteRenderer r = mark.AddComponent<SpriteRenderer>();
            r.Sprite = star;
            r.SortingOrder = 3;
            _marks.Add(r);
        }
    }

    /// <summary>The progress row's star.</summary>
    public static Sprite MarkPicture() => FlowArt.StarPicture(FlowArt.Hex("#ffd23f"), 34);

    // Star i lights once the wait has passed (i + 1) / n of the way; unlit stars are faint.
    private void ShowProgress()
    {
        float p = Progress;
        for (int i = 0; i < _marks.Count; i++)
        {
            bool lit = p >= (i + 1) / (float)_marks.Count - 1e-4f;
            _marks[i].Color = lit ? Color.White : new Color(1f, 1f, 1f, 0.3f);
            _marks[i].Transform.LocalScale = lit ? Vector3.One : new Vector3(0.8f, 0.8f, 1f);
        }
    }

    /// <summary>Loads the app state's <see cref="SettingsBehaviour.nextSceneName"/> asynchronously.</summary>
    public void GoToNextScene()
    {
        _loadStarted = true;
        string next = SceneFlow.OnwardScene(SettingsBehaviour.sharedInstance?.nextSceneName ?? "", "LoadingScreen");
        Log.Info($"LoadingScreen: loading {next}");
        _readAhead = SceneReadAhead.Start(next);
        // Headless runs step a fixed clock far faster than pictures decode: waiting there would make a hand-over's frame
        // depend on the machine's speed. Their loads still take the pictures read ahead.
        _waitForReadAhead = !EngineRuntime.Current.Graphics.IsNull;
        _op = SceneManager.LoadSceneAsync(next);
        if (_op == null) return;
        if (MayGoOn()) LetIn();
        else _op.AllowSceneActivation = false;
    }
}
