using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Race.State;

namespace Tollyhums.Race.Assembly;

/// <summary>
/// Re-dresses the skeleton on its object from the app state's chosen items, once, before the first frame, so a bear and
/// car dressed in customization look the same in the race and on the next visit. With nothing chosen it does nothing.
/// </summary>
public sealed class SkeletalAttachmentLoader : Behaviour
{
    public enum skeletonType
    {
        carSkeleton = 0,
        bearSkeleton = 1,
    }

    public skeletonType SkeletonType = skeletonType.bearSkeleton;

    protected override void Start()
    {
        SettingsBehaviour? s = SettingsBehaviour.sharedInstance;
        if (s == null || !s.HasCustomizedData()) return;
        SkeletonAnimation? anim = GetComponent<SkeletonAnimation>();
        if (anim != null) SkeletalUtility.ReAttachCustomizationItemsForRace(anim, SkeletonType);
    }
}
