using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Dev;

/// <summary>Switches a car between clean, dirty and dirty with foam (slots named "dirt…" and "foam…", shown by their alpha).</summary>
public sealed class GalleryWashCycle : Behaviour
{
    public float secondsPerState = 3.5f;
    /// <summary>0 clean, 1 dirty, 2 foamy: the state at start.</summary>
    public int phase;
    private SkeletonAnimation? _anim;
    private float _left;

    protected override void Start()
    {
        _anim = GetComponent<SkeletonAnimation>();
        _left = secondsPerState;
        Show();
    }

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left > 0f) return;
        _left += secondsPerState;
        phase = (phase + 1) % 3;
        Show();
    }

    private void Show()
    {
        Skeleton? s = _anim?.Skeleton;
        if (s == null) return;
        foreach (Slot slot in s.Slots)
        {
            bool dirt = slot.Name.StartsWith("dirt", StringComparison.Ordinal), foam = slot.Name.StartsWith("foam", StringComparison.Ordinal);
            if (dirt) slot.Color.A = phase >= 1 ? 1f : 0f;
            else if (foam) slot.Color.A = phase == 2 ? 1f : 0f;
        }
    }
}
