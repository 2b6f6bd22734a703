using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Menus;
using Tollyhums.Race.Hud;
using Tollyhums.Race.State;

namespace Tollyhums.Audio;

/// <summary>
/// Captions: while the captions switch of the app state is on and the voice-over channel plays a line, its words (from
/// the catalogue) show at the bottom of the screen on a soft panel. The panel never covers a button or the rev meter:
/// it rises above whatever of them it would lie on.
/// </summary>
public sealed class VoiceCaption : Behaviour
{
    public KZAudioController? controller;
    /// <summary>The panel (anchored at the bottom centre of its canvas) and its text.</summary>
    public RectTransform? panel;
    public Text? label;
    /// <summary>Canvas units between the panel and the screen's bottom, and between the panel and what it rises above.</summary>
    public float bottomMargin = 28f, gap = 18f;

    private readonly List<Component> _obstacles = new();
    private string? _forLine;

    /// <summary>The words on screen now, or null while no caption shows.</summary>
    public string? Shown => panel != null && panel.SceneObject.ActiveSelf ? label?.Value : null;

    protected override void Awake() => Hide();

    protected override void LateUpdate()
    {
        string? words = CurrentWords(out string? line);
        if (words == null || panel == null || label == null) { Hide(); return; }
        if (line != _forLine)
        {
            // Buttons come and go with screens, not frames: they are gathered once for each line.
            _forLine = line;
            label.Value = words;
            GatherObstacles();
        }
        if (!panel.SceneObject.ActiveSelf) panel.SceneObject.SetActive(true);
        Place();
    }

    private string? CurrentWords(out string? line)
    {
        line = null;
        if (SettingsBehaviour.sharedInstance?.captionsOn != true || controller?.voiceOverSource is not { IsPlaying: true } vo) return null;
        line = vo.Clip?.Name;
        return controller.voiceOvers?.CaptionFor(line);
    }

    private void Hide()
    {
        _forLine = null;
        if (panel != null && panel.SceneObject.ActiveSelf) panel.SceneObject.SetActive(false);
    }

    private void GatherObstacles()
    {
        _obstacles.Clear();
        foreach (Selectable s in SceneObject.FindObjectsOfType<Selectable>()) _obstacles.Add(s);
        foreach (RevMeterBehaviour m in SceneObject.FindObjectsOfType<RevMeterBehaviour>()) _obstacles.Add(m);
        foreach (PlaceholderButton b in SceneObject.FindObjectsOfType<PlaceholderButton>()) _obstacles.Add(b);
    }

    /// <summary>At the bottom; while anything it must not cover lies under it, just above that.</summary>
    private void Place()
    {
        Vector2 at = panel!.AnchoredPosition;
        at.Y = bottomMargin;
        panel.AnchoredPosition = at;
        for (int round = 0; round < 8; round++)
        {
            Rect me = ScreenRect(panel);
            float unit = panel.Rect.Height > 0 ? me.Height / panel.Rect.Height : 1f;
            float rise = 0f;
            foreach (Component o in _obstacles)
            {
                if (!o.Exists() || !o.SceneObject.ActiveInHierarchy || ScreenRectOf(o) is not { } r) continue;
                // Something as big as the screen (a touch area) is not a button to keep clear of.
                if (r.Height > Screen.Height * 0.5f) continue;
                if (me.Overlaps(r)) rise = System.Math.Max(rise, (r.YMax - me.YMin) / unit + gap);
            }
            if (rise <= 0f) return;
            at.Y += rise;
            panel.AnchoredPosition = at;
        }
    }

    /// <summary>Where <paramref name="o"/> is on screen (pixels from the bottom-left), or null when that cannot be told.</summary>
    public static Rect? ScreenRectOf(Component o)
    {
        if (o is PlaceholderButton b)
        {
            // A round world-space button: its touch circle as the camera that shows it sees it.
            Vector2 c = b.ScreenPoint();
            Camera? cam = b.viewCamera ?? Camera.Main;
            float r = b.radius * MathF.Abs(b.Transform.LossyScale.X);
            float px = cam != null && cam.OrthographicSize > 0 ? r * Screen.Height / (2f * cam.OrthographicSize) : r;
            return new Rect(c.X - px, c.Y - px, 2 * px, 2 * px);
        }
        return o.SceneObject.GetComponent<RectTransform>() is { } rt ? ScreenRect(rt) : null;
    }

    /// <summary>The rectangle's screen extent (overlay canvases lay out in screen pixels).</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(c[0].X, c[2].X), x1 = MathF.Max(c[0].X, c[2].X), y0 = MathF.Min(c[0].Y, c[2].Y), y1 = MathF.Max(c[0].Y, c[2].Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
