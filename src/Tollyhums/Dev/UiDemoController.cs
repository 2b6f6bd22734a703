using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Scenes.Dev;

namespace Tollyhums.Dev;

/// <summary>Wires the demo's widgets and, for the window test, saves pictures before and after the first tap.</summary>
public sealed class UiDemoController : Behaviour
{
    public Button? magicButton, resetButton;
    public Slider? zoomSlider;
    public Text? tapsText;
    public Image? ring;
    public RectTransform? picture;
    public DemoBuddy? buddy;
    public Image[] tiles = Array.Empty<Image>();

    public int taps;
    public int selectedTile = -1;
    private string? _shotBase;
    private int _framesToReady = 30;
    // The after-tap picture is taken mid-bounce with the confetti in the air, counted on the same (clamped) game time the
    // animator and the particles run on, so a slow frame cannot shift it against them.
    private const float ClickedShotDelay = 0.35f;
    private float _clickedShotIn = -1f;

    protected override void Start()
    {
        magicButton?.OnClick.AddListener(Magic);
        resetButton?.OnClick.AddListener(ResetAll);
        zoomSlider?.OnValueChanged.AddListener(Zoom);
        string? shot = LaunchOptions.Current.ScreenshotPath;
        _shotBase = shot;
    }

    public void Magic()
    {
        taps++;
        if (ring != null) ring.Color = UiDemoScene.RingColors[taps % UiDemoScene.RingColors.Length];
        if (tapsText != null) tapsText.Value = $"Taps: {taps}";
        buddy?.Bounce();
        if (taps == 1 && _shotBase != null) _clickedShotIn = ClickedShotDelay;
    }

    public void ResetAll()
    {
        taps = 0;
        if (ring != null) ring.Color = UiDemoScene.RingColors[0];
        if (tapsText != null) tapsText.Value = "Taps: 0";
        if (zoomSlider != null) zoomSlider.Value = 1f;
        SelectTile(-1);
    }

    public void SelectTile(int index)
    {
        selectedTile = index;
        for (int i = 0; i < tiles.Length; i++)
            tiles[i].Transform.LocalScale = i == index ? new Vector3(1.12f, 1.12f, 1f) : Vector3.One;
    }

    private void Zoom(float value)
    {
        if (picture != null) picture.Transform.LocalScale = new Vector3(value, value, 1f);
    }

    protected override void Update()
    {
        if (_shotBase == null) return;
        if (_framesToReady > 0 && --_framesToReady == 0) Capture("-ready", false);
        if (_clickedShotIn > 0f && (_clickedShotIn -= Time.DeltaTime) <= 0f) Capture("-clicked", true);
    }

    private void Capture(string suffix, bool quitAfter)
    {
        ScreenCapture.CaptureToFile(new Rect(0, 0, Screen.Width, Screen.Height), LaunchOptions.SequenceShot(_shotBase!, suffix), path =>
        {
            if (quitAfter) Application.Quit();
        });
    }
}
