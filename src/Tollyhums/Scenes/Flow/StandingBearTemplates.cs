using Tollyhums.Engine.Core;
using Tollyhums.Engine.Skeletal;
using Tollyhums.Race.Assembly;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// The standing bears ("Bears/&lt;bear&gt;_stand_template", the path every catalogue record names): the bear's
/// "&lt;bear&gt;_stand" rig idling, dressed from the app state before its first frame the same way as the race's rigs.
/// </summary>
public static class StandingBearTemplates
{
    public const int SortingOrder = 20;

    public static string PathFor(Bear_Type bear) => $"Bears/{bear}_stand_template";

    public static void Register()
    {
        foreach (Bear_Type bear in KZUtility.PlayableBears)
        {
            Bear_Type b = bear;
            Templates.Register(PathFor(b), () => Build(b));
        }
    }

    /// <summary>A standing bear, also for layouts that place one without going through the catalogue.</summary>
    public static SceneObject Build(Bear_Type bear)
    {
        var o = new SceneObject($"{bear}_stand");
        SkeletonAnimation anim = o.AddComponent<SkeletonAnimation>();
        anim.SkeletonDataPath = VehicleTemplates.RigPath($"{bear}_stand");
        anim.AnimationName = "idle_ani";
        o.AddComponent<SkeletonRenderer>().SortingOrder = SortingOrder;
        o.AddComponent<SkeletalAttachmentLoader>().SkeletonType = SkeletalAttachmentLoader.skeletonType.bearSkeleton;
        return o;
    }
}
