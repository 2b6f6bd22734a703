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
/// paused clock cannot hold it forever); the load itself starts at once. A row of stars under the bear lights up as the
/// wait goes by, the last one as the next scene is let in.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    /// <summary>Shortest time the loading picture stays up, in real seconds; 0 hands over at the end of the first frame.</summary>
    public float minimumShowSeconds = 0.6f;

    /// <summary>Stars in the progress row (0: none).</summary>
    public int progressMarks = 5;

    private SceneLoadOperation? _op;
    private float _shownFor;
    private readonly List<SpriteRenderer> _marks = new();

    /// <summary>How far the wait has gone, 0 to 1 (1 once the next scene may come in).</summary>
    public float Progress => _op == null ? 0f : _op.AllowSceneActivation ? 1f : Math.Clamp(_shownFor / minimumShowSeconds, 0f, 1f);

    /// <summary>Stars of the progress row lit now.</summary>
    public int LitMarks => _marks.Count(m => m.Color.A >= 1f);

    protected override void Start()
    {
        Resources.UnloadUnusedAssets();
        BuildMarks();
        GoToNextScene();
        ShowProgress();
    }

    protected override void Update()
    {
        if (_op == null || _op.AllowSceneActivation) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor >= minimumShowSeconds) _op.AllowSceneActivation = true;
        ShowProgress();
    }

    private void BuildMarks()
    {
        if (progressMarks <= 0 || _marks.Count > 0) return;
        var row = new SceneObject("LoadingProgress");
        row.SetParent(SceneObject, false);
        row.Transform.LocalPosition = new Vector3(0f, -275f, 0f);
        Sprite star = FlowArt.StarPicture(FlowArt.Hex("#ffd23f"), 34);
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
        string next = SceneFlow.OnwardScene(SettingsBehaviour.sharedInstance?.nextSceneName ?? "", "LoadingScreen");
        Log.Info($"LoadingScreen: loading {next}");
        _op = SceneManager.LoadSceneAsync(next);
        if (_op != null && minimumShowSeconds > 0f) _op.AllowSceneActivation = false;
    }
}
