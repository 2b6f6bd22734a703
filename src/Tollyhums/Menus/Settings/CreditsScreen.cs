using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Menus.MainScreen;

namespace Tollyhums.Menus.Settings;

/// <summary>
/// The credits: the text scrolls up at <see cref="scrollSpeed"/> and, past <see cref="EndY"/>, goes back to its start
/// and closes the overlay. Hidden early, it keeps its place, so the next opening goes on from there.
/// </summary>
public sealed class CreditsScreen : Behaviour
{
    /// <summary>Anchored height past which the credits have been read.</summary>
    public const float EndY = 2500f;

    public MainScreenController? _controller;
    /// <summary>UI units per second.</summary>
    public float scrollSpeed = 120f;

    private RectTransform? _text;
    private Vector2 _start;

    /// <summary>Where the text starts (and goes back to at the end).</summary>
    public Vector2 StartPosition => _start;

    protected override void Start()
    {
        _text = RectTransform.Of(SceneObject);
        _start = _text.AnchoredPosition;
    }

    protected override void Update()
    {
        if (_text == null) return;
        Vector2 p = _text.AnchoredPosition;
        p.Y += scrollSpeed * Time.DeltaTime;
        _text.AnchoredPosition = p;
        if (p.Y <= EndY) return;
        _text.AnchoredPosition = _start;
        _controller?.CreditsScreenClosed();
    }
}
