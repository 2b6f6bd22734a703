using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.UI;
using Tollyhums.Minigames;
using Tollyhums.Race;

namespace Tollyhums.Menus.RaceEnd;

/// <summary>
/// One sortable object of the race-end scene, dragged by its <see cref="DragableUI"/>: while dragged it remembers the
/// jar under it that accepts it (through the two trigger volumes), and when dropped it goes into that jar, or back
/// to where it was spawned.
/// </summary>
public sealed class DragingObjectController : Behaviour
{
    public CollectableObjectType type;
    public bool isSpecialObject;
    /// <summary>Shown only while the object is dragged (a glow behind it).</summary>
    public Image? draggingImage;
    public bool canCollect;
    public DragableUI? dragableUI;
    /// <summary>The accepting jar under the object, or none.</summary>
    public DragingObjectCollector? collector;

    public static event Action<CollectableObjectType, bool>? DragingObjectBeginDraging;
    public static event Action<CollectableObjectType, bool>? DragingObjectEndDraging;

    private bool _dragging;
    private DragableUI? _subscribed;

    /// <summary>True between drag begin and drag end.</summary>
    public bool IsDragging => _dragging;

    protected override void Start()
    {
        if (draggingImage != null) draggingImage.SceneObject.SetActive(false);
        dragableUI ??= GetComponent<DragableUI>();
        if (dragableUI == null) return;
        _subscribed = dragableUI;
        dragableUI.DragBeginAction += OnDragBegin;
        dragableUI.DragEndAction += OnDragEnd;
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null) return;
        _subscribed.DragBeginAction -= OnDragBegin;
        _subscribed.DragEndAction -= OnDragEnd;
        _subscribed = null;
    }

    private void OnDragBegin()
    {
        _dragging = true;
        if (draggingImage != null) draggingImage.SceneObject.SetActive(true);
        DragingObjectBeginDraging?.Invoke(type, isSpecialObject);
    }

    private void OnDragEnd()
    {
        _dragging = false;
        if (canCollect && collector != null)
        {
            if (dragableUI != null) dragableUI.Enabled = false;
            collector.CollectObject(SceneObject);
        }
        else
        {
            if (draggingImage != null) draggingImage.SceneObject.SetActive(false);
            dragableUI?.RestoreOriginalPosition();
        }
        DragingObjectEndDraging?.Invoke(type, isSpecialObject);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Consider(other);

    // A drag may begin with the object already over a jar; the first step of the drag then counts as entering it.
    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (collector == null) Consider(other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (collector == null || other.SceneObject != collector.SceneObject) return;
        collector = null;
        canCollect = false;
    }

    private void Consider(Collider2D other)
    {
        if (!_dragging || other.GetComponent<DragingObjectCollector>() is not { } jar || !jar.IsActiveAndEnabled) return;
        if (!jar.Accepts(this)) return;
        collector = jar;
        canCollect = true;
    }
}
