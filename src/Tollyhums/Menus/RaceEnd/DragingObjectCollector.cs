using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Menus.RaceEnd;

/// <summary>
/// A jar of the race-end scene (or the special object's silhouette): it takes the dropped objects it accepts, counts
/// them on its label with a sound, a spoken number and a burst, and tells the scene.
/// </summary>
public sealed class DragingObjectCollector : Behaviour
{
    public bool collectsSpecialObj;
    public CollectableObjectType typeCollected;
    public Text? countLabel;
    /// <summary>The jar's burst; may be absent. Its emission starts switched off.</summary>
    public UiBurst? particleSystem;
    /// <summary>Resource path of the jar's count sound.</summary>
    public string collectSoundPath = "";
    public int objCount;

    public static event Action<SceneObject>? NormalObjectCollected;
    public static event Action<SceneObject>? SpecialObjectCollected;

    protected override void Awake()
    {
        if (particleSystem != null) particleSystem.emissionEnabled = false;
    }

    /// <summary>Whether this jar takes the object: the special object only into the special jar, any other object only
    /// into a normal jar of its own kind.</summary>
    public bool Accepts(DragingObjectController obj) =>
        obj.isSpecialObject ? collectsSpecialObj : !collectsSpecialObj && typeCollected == obj.type;

    public void CollectObject(SceneObject obj)
    {
        IMenuAudio? audio = SharedServices.Audio as IMenuAudio;
        if (collectsSpecialObj)
        {
            audio?.PlayStolenObjectDragSound();
            SpecialObjectCollected?.Invoke(obj);
            return;
        }
        audio?.PlayNumbersIncrementSound(collectSoundPath);
        if (SettingsBehaviour.sharedInstance?.selectedBear is { } bear) audio?.PlaySortingObjectsCountVO(bear.bearType, objCount);
        objCount++;
        if (countLabel != null) countLabel.Value = objCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (particleSystem != null)
        {
            particleSystem.emissionEnabled = true;
            particleSystem.Play();
        }
        NormalObjectCollected?.Invoke(obj);
    }
}
