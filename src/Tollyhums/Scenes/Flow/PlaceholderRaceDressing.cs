using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Scenes.Flow;

/// <summary>
/// Stand-in for the race scene assembly: before the first frame it dresses the stand-in race for the selected bear
/// (the car's colour and face, the special object), lays the ground and the finish flag out to the bear's course
/// length, and sets both vehicles' speeds so the race lasts about <see cref="raceSeconds"/>.
/// </summary>
[ExecutionOrder(-500)]
public sealed class PlaceholderRaceDressing : Behaviour
{
    public SpriteRenderer? playerCar, playerFace, specialObject;
    public PlaceholderVehicle? player, villain;
    public MeshFilter? ground;
    public Transform? finishFlag, hearts;
    public float raceSeconds = 70f;
    /// <summary>How much faster than the player the villain pulls away.</summary>
    public float villainLead = 1.25f;

    protected override void Start()
    {
        BearSelectionModel? bear = SettingsBehaviour.sharedInstance?.selectedBear;
        Bear_Type type = bear?.bearType ?? Bear_Type.jibbetbear;
        float d = bear?.raceDistanceX ?? GameController.FallbackRaceDistance;
        var colors = FlowArt.BearColors(type);
        if (playerCar != null) playerCar.Sprite = FlowArt.Car(colors.fav, 230);
        if (playerFace != null) playerFace.Sprite = FlowArt.BearFace(type, 110);
        if (specialObject != null) specialObject.Sprite = FlowArt.StarPicture(colors.fav, 110);
        Func<float, float> height = x => RaceSceneLayout.GroundHeight(x, d);
        float speed = d / MathF.Max(1f, raceSeconds);
        if (player != null) { player.speed = speed; player.ground = height; }
        if (villain != null) { villain.speed = speed * villainLead; villain.ground = height; }
        if (ground != null) ground.Mesh = RaceSceneLayout.GroundMesh(-1600f, d + 4000f, d);
        if (finishFlag != null) finishFlag.LocalPosition = new Vector3(d, RaceSceneLayout.GroundHeight(d, d) - 6f, 1f);
        if (hearts != null) hearts.LocalPosition = new Vector3(d, RaceSceneLayout.GroundHeight(d, d) + 140f, -1f);
    }
}
