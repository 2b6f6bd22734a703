using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;

namespace Tollyhums.Race.Assembly;

/// <summary>
/// The skeletal animation on the same object as the race controller drives it (slot hiding, animation tracks). A rider
/// whose board belongs to the vehicle's own rig names that rig in <see cref="vehicleSkeleton"/>: slots are hidden in both.
/// </summary>
public sealed class RaceSkeleton : Behaviour, IRaceSkeleton
{
    public SkeletonAnimation? skeleton;
    public SkeletonAnimation? vehicleSkeleton;

    protected override void Awake() => skeleton ??= GetComponent<SkeletonAnimation>();

    private SkeletonAnimation? Anim => skeleton ??= GetComponent<SkeletonAnimation>();

    public void DisableSlot(string slotName)
    {
        SkeletalUtility.DisableSingleSlotInSkeleton(slotName, Anim);
        SkeletalUtility.DisableSingleSlotInSkeleton(slotName, vehicleSkeleton);
    }

    // The entries are not needed here, so the state reuses them.
    public void SetAnimation(int track, string animation, bool loop) => Anim?.AnimationState?.PlayAnimation(track, animation, loop);

    public void AddAnimation(int track, string animation, bool loop, float delay) => Anim?.AnimationState?.QueueAnimation(track, animation, loop, delay);
}
