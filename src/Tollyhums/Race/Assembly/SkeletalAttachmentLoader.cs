using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Race.Assembly;

/// <summary>
/// Re-dresses the skeleton on its object from the app state's chosen items, once, before the first frame. Until the
/// customization screen exists there is nothing to put on, so it acts only when some item has been chosen, and then
/// only through <see cref="Redress"/> (which the customization work provides).
/// </summary>
public sealed class SkeletalAttachmentLoader : Behaviour
{
    public enum skeletonType
    {
        carSkeleton = 0,
        bearSkeleton = 1,
    }

    public skeletonType SkeletonType = skeletonType.bearSkeleton;

    /// <summary>The re-dressing step of the customization work; absent until it exists.</summary>
    public static Action<Engine.Skeletal.SkeletonAnimation, skeletonType>? Redress;

    protected override void Start()
    {
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        if (s == null || !s.HasCustomizedData()) return;
        Engine.Skeletal.SkeletonAnimation? anim = GetComponent<Engine.Skeletal.SkeletonAnimation>();
        if (anim != null) Redress?.Invoke(anim, SkeletonType);
    }
}
