using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Menus.RaceEnd;
using Tollyhums.Minigames;
using Tollyhums.Race;
using Tollyhums.Race.State;

namespace Tollyhums.Dev;

/// <summary>
/// Development aid for looking at the race end without racing first: when the game was started straight into the
/// race-end scene and no race left its counts, it stands in for the pickup counter with three of each of the bear's
/// kinds, and a second in it sorts a few of them and holds one over its jar, glowing, as a child's drag would. It does
/// nothing in the real flow, where the race's counter exists.
/// </summary>
[ExecutionOrder(-900)]
public sealed class RaceEndPreview : Behaviour, IPickupCounter
{
    public const int PerKind = 3;
    public float sortAfterSeconds = 1f;
    private bool _active, _sorted;

    protected override void Awake()
    {
        if (LaunchOptions.Current.Scene != Menus.SceneNames.RaceEndScene || SharedServices.Pickups != null) return;
        _active = true;
        SharedServices.Pickups = this;
        Log.Info($"RaceEndPreview: {PerKind} of each of the bear's kinds to sort");
    }

    protected override void OnDestroy()
    {
        if (_active && ReferenceEquals(SharedServices.Pickups, this)) SharedServices.Pickups = null;
    }

    public void Reset() { }
    public void SetHudObjects(Behaviour? hudObjects) { }

    public int CountOf(CollectableObjectType type) =>
        SettingsBehaviour.sharedInstance?.selectedBear?.collectableObjectTypes.Contains(type) == true ? PerKind : 0;

    protected override void Update()
    {
        if (!_active || _sorted || Time.TimeSinceSceneLoad < sortAfterSeconds) return;
        _sorted = true;
        var jars = new Dictionary<CollectableObjectType, DragingObjectCollector>();
        foreach (DragingObjectCollector j in SceneObject.FindObjectsOfType<DragingObjectCollector>())
            if (!j.collectsSpecialObj) jars[j.typeCollected] = j;
        int n = 0;
        DragingObjectController? held = null;
        foreach (DragingObjectController o in SceneObject.FindObjectsOfType<DragingObjectController>())
        {
            if (o.isSpecialObject || !jars.TryGetValue(o.type, out DragingObjectCollector? jar)) continue;
            if (n++ % 3 == 0) jar.CollectObject(o.SceneObject);
            else if (held == null && o.type != CollectableObjectType.StarYellow) held = o;
        }
        if (held == null || !jars.TryGetValue(held.type, out DragingObjectCollector? target)) return;
        if (held.draggingImage != null) held.draggingImage.SceneObject.SetActive(true);
        Vector3 over = UiPlacement.WorldPosition(RectTransform.Of(target.SceneObject)) + new Vector3(30f, -10f, 0f);
        UiPlacement.SetWorldXY(RectTransform.Of(held.SceneObject), over);
    }
}
