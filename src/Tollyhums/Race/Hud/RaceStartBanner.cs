using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.Hud;

/// <summary>
/// The opening words over the track: "Ready?" while the race counts down, then a big "GO!" that pops in when the race
/// starts and fades away. Listens to the race-start event from before its first frame until it is destroyed.
/// </summary>
public sealed class RaceStartBanner : Behaviour
{
    public Text? label;
    public string readyText = "Ready?";
    public string goText = "GO!";
    /// <summary>Seconds the "GO!" stays before it has faded.</summary>
    public float goTime = 1.1f;

    private bool _subscribed, _go;
    private float _t;
    private CanvasGroup? _group;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        if (label != null) label.Value = readyText;
        RaceEvents.raceStarted += Go;
        _subscribed = true;
    }

    protected override void OnDestroy() => Unsubscribe();

    public void Go()
    {
        Unsubscribe();
        _go = true;
        _t = 0f;
        if (label != null) label.Value = goText;
    }

    protected override void Update()
    {
        if (!_go)
        {
            float breathe = 1f + 0.04f * MathF.Sin(Time.ElapsedTime * 8f);
            Transform.LocalScale = new Vector3(breathe, breathe, 1f);
            return;
        }
        _t += Time.DeltaTime;
        float k = _t / goTime;
        // Pops past full size, settles, then fades in the last third.
        float pop = k < 0.25f ? Mathx.Lerp(0.4f, 1.25f, k / 0.25f) : Mathx.Lerp(1.25f, 1.05f, Mathx.Clamp01((k - 0.25f) / 0.4f));
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        if (_group != null) _group.Alpha = 1f - Mathx.Clamp01((k - 0.66f) / 0.34f);
        if (k >= 1f) SceneObject.SetActive(false);
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        RaceEvents.raceStarted -= Go;
        _subscribed = false;
    }
}
