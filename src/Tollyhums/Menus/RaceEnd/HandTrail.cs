using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Minigames;

namespace Tollyhums.Menus.RaceEnd;

/// <summary>
/// The tutorial hand's trail on a canvas: a row of soft dots left where the followed rectangle has been, the newest
/// brightest. While <see cref="emitting"/> is off no new dots are laid and the old ones fade out.
/// </summary>
public sealed class HandTrail : Behaviour
{
    /// <summary>What the trail follows (world positions, screen pixels on an overlay canvas).</summary>
    public Transform? follow;
    /// <summary>Where the dots are drawn: behind the hand, in the same canvas.</summary>
    public RectTransform? layer;
    public Sprite? dot;
    public int dots = 12;
    public float dotSize = 38f;
    /// <summary>Seconds between two dots.</summary>
    public float spacing = 0.05f;
    public float fadeSeconds = 0.5f;
    public Color color = new(1f, 1f, 1f, 0.85f);
    public bool emitting;

    private RectTransform[] _dots = Array.Empty<RectTransform>();
    private Image[] _images = Array.Empty<Image>();
    private float[] _age = Array.Empty<float>();
    private int _next;
    private float _sinceDot;

    /// <summary>Dots visible now.</summary>
    public int VisibleDots
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _dots.Length; i++) if (_dots[i].SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        RectTransform parent = layer ?? RectTransform.Of(SceneObject);
        _dots = new RectTransform[dots];
        _images = new Image[dots];
        _age = new float[dots];
        for (int i = 0; i < dots; i++)
        {
            RectTransform rt = Ui.Create($"TrailDot{i}", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(dotSize, dotSize));
            _images[i] = Ui.AddImage(rt, dot, color);
            _images[i].RaycastTarget = false;
            rt.SceneObject.SetActive(false);
            _dots[i] = rt;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _dots.Length; i++)
        {
            if (!_dots[i].SceneObject.ActiveSelf) continue;
            _age[i] += dt;
            float k = Mathx.Clamp01(1f - _age[i] / fadeSeconds);
            if (k <= 0f) { _dots[i].SceneObject.SetActive(false); continue; }
            _images[i].Color = new Color(color.R, color.G, color.B, color.A * k);
            _dots[i].Transform.LocalScale = Vector3.One * (0.45f + 0.55f * k);
        }
        if (!emitting || follow == null || _dots.Length == 0) return;
        _sinceDot += dt;
        if (_sinceDot < spacing) return;
        _sinceDot = 0f;
        RectTransform d = _dots[_next];
        _age[_next] = 0f;
        _next = (_next + 1) % _dots.Length;
        UiPlacement.SetWorldXY(d, follow.Position);
        d.SceneObject.SetActive(true);
    }
}
