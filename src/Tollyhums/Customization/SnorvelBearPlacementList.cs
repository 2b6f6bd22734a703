using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Customization;

/// <summary>Where the snorvel bear's skeleton sits in the car for one car body.</summary>
public sealed class BearPlacementRelativeToCarBody
{
    /// <summary>The <c>Item_Id</c> of a body item.</summary>
    public int bodyID;
    /// <summary>Local position of the bear's skeleton in the car.</summary>
    public Vector3 position;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
}

/// <summary>The snorvel bear's seat per car body (its big snout needs each body's own place).</summary>
public sealed class SnorvelBearPlacementList : DataAsset
{
    public const string DefaultPath = "Data/Customization/SnorvelBearPlacementList";
    public const string NotFound = "Body ID not found in placements' scriptable object";

    public List<BearPlacementRelativeToCarBody> placements = new();

    public static SnorvelBearPlacementList? Load() => Resources.Load<SnorvelBearPlacementList>(DefaultPath);

    public Vector3 GetBearPositionFromBodyID(int id)
    {
        if (Find(id) is { } p) return p.position;
        Log.Error(NotFound);
        return Vector3.Zero;
    }

    public Quaternion GetBearRotationFromBodyID(int id)
    {
        if (Find(id) is { } p) return Engine.Math.Mathx.Euler(p.rotation);
        Log.Error(NotFound);
        return Quaternion.Identity;
    }

    private BearPlacementRelativeToCarBody? Find(int id)
    {
        foreach (BearPlacementRelativeToCarBody p in placements)
            if (p.bodyID == id) return p;
        return null;
    }
}
