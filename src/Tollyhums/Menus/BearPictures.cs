namespace Tollyhums.Menus;

/// <summary>Where the screens around the race find each bear's portraits, posed from its standing rig.</summary>
public static class BearPictures
{
    /// <summary>The whole standing bear, pivot at its feet.</summary>
    public static string StandPath(Race.State.Bear_Type bear) => $"Pictures/Portraits/{bear}_stand";

    /// <summary>The bear's head and ears.</summary>
    public static string FacePath(Race.State.Bear_Type bear) => $"Pictures/Portraits/{bear}_face";
}
