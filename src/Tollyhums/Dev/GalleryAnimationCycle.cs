using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Dev;

/// <summary>Plays each animation of the rig on its object in turn, looping each for a while.</summary>
public sealed class GalleryAnimationCycle : Behaviour
{
    public float secondsPerAnimation = 3f;
    /// <summary>Seconds into the cycle at start, so neighbours do not switch together.</summary>
    public float startOffset;
    private SkeletonAnimation? _anim;
    private int _index = -1;
    private float _left;

    protected override void Start()
    {
        _anim = GetComponent<SkeletonAnimation>();
        int count = _anim?.SkeletonData?.Animations.Count ?? 0;
        if (count == 0) return;
        _index = (int)(startOffset / secondsPerAnimation) % count - 1;
        _left = 0f;
        Next();
        _left = secondsPerAnimation - startOffset % secondsPerAnimation;
    }

    protected override void Update()
    {
        if (_index < 0) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) Next();
    }

    private void Next()
    {
        IReadOnlyList<Animation> all = _anim!.SkeletonData!.Animations;
        _index = (_index + 1) % all.Count;
        _anim.AnimationState!.SetAnimation(0, all[_index], true);
        _left += secondsPerAnimation;
    }
}
