using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;

namespace Tollyhums.Menus;

/// <summary>
/// Plays a full-screen video clip on black, then loads <see cref="nextSceneName"/> synchronously. A clip is a sequence of
/// pictures made by the content builder, described by the text asset "Video/&lt;videoName&gt;":
/// <c>{ "fps": 12, "frames": ["Video/intro/000", ...] }</c>. In "PlayIntroVideo" a touch cancels it and the picture fits
/// inside the screen (letterboxed); elsewhere touches do nothing and the picture fills the screen (cropped).
/// A missing or empty clip ends at once.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    public string videoName = "";
    public string nextSceneName = "";
    /// <summary>The renderer that shows the frames (configuration; a child of the camera's view).</summary>
    public SpriteRenderer? screen;

    private Sprite?[] _frames = Array.Empty<Sprite?>();
    private float _fps = 12f;
    private float _time;
    private bool _cancellable;
    private bool _ended;

    /// <summary>Resource folder of the clips' descriptions.</summary>
    public const string ClipFolder = "Video/";

    /// <summary>True once the clip has ended or was cancelled.</summary>
    public bool HasEnded => _ended;

    protected override void Start()
    {
        if (SettingsBehaviour.sharedInstance is { } s)
        {
            videoName = s.videoName;
            nextSceneName = s.nextSceneName;
        }
        string scene = SceneManager.ActiveSceneName;
        Log.Info($"VideoPlayer: scene {scene}");
        _cancellable = scene == SceneNames.PlayIntroVideo;
        if (!LoadClip())
        {
            End("no clip");
            return;
        }
        ShowFrame(0);
    }

    protected override void Update()
    {
        if (_ended) return;
        if (_cancellable && Input.PointerDown)
        {
            End("cancelled");
            return;
        }
        _time += Time.UnscaledDeltaTime;
        int frame = (int)(_time * _fps);
        if (frame >= _frames.Length) End("ended");
        else ShowFrame(frame);
    }

    private bool LoadClip()
    {
        if (string.IsNullOrEmpty(videoName)) return false;
        TextAsset? clip = Resources.Load<TextAsset>(ClipFolder + videoName);
        if (clip == null) return false;
        try
        {
            if (JsonNode.Parse(clip.Text) is not JsonObject o || o["frames"] is not JsonArray frames || frames.Count == 0) return false;
            if (o["fps"] is JsonValue f && f.TryGetValue(out double fps) && fps > 0 && fps <= 120) _fps = (float)fps;
            _frames = new Sprite?[frames.Count];
            for (int i = 0; i < frames.Count; i++)
                _frames[i] = frames[i] is JsonValue v && v.TryGetValue(out string? path) ? Resources.Load<Sprite>(path) : null;
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"VideoPlayer: clip {videoName} unreadable ({e.Message})");
            return false;
        }
    }

    private void ShowFrame(int i)
    {
        if (screen == null) return;
        Sprite? s = _frames[i];
        if (s == null) return;
        screen.Sprite = s;
        Camera? cam = Camera.Main;
        if (cam == null || s.Size.X <= 0 || s.Size.Y <= 0) return;
        float viewH = cam.OrthographicSize * 2f, viewW = viewH * cam.Aspect;
        float sx = viewW / s.Size.X, sy = viewH / s.Size.Y;
        float k = _cancellable ? MathF.Min(sx, sy) : MathF.Max(sx, sy);
        screen.Transform.LocalScale = new Vector3(k, k, 1f);
    }

    private void End(string why)
    {
        if (_ended) return;
        _ended = true;
        string next = SceneFlow.OnwardScene(nextSceneName, "VideoPlayer");
        Log.Info($"VideoPlayer: video {why}; loading {next}");
        SceneManager.LoadScene(next);
    }
}
