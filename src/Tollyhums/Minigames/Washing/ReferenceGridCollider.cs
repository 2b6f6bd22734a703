using Tollyhums.Engine.Core;
using Tollyhums.Engine.Physics;

namespace Tollyhums.Minigames.Washing;

/// <summary>One touch cell of the washing grid: tells the game when the dragged tool passes over it while a finger is down.</summary>
public sealed class ReferenceGridCollider : Behaviour
{
    /// <summary>The tag of the tool the child drags.</summary>
    public const string ToolTag = "washingObject";

    public ReferenceColliderModel? refModel;
    public WashingGameModel? _gameModel;
    public WashingGameController? _gameController;
    /// <summary>A finger is down.</summary>
    public bool drag;

    public void SetModelObject(ReferenceColliderModel model, WashingGameModel gameModel, WashingGameController? controller)
    {
        refModel = model;
        _gameModel = gameModel;
        _gameController = controller;
    }

    protected override void Update()
    {
        // Down is looked at first: a press and release within one frame leaves the finger counted as down.
        if (Input.PointerDown) drag = true;
        else if (Input.PointerUp) drag = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (drag && other.SceneObject.CompareTag(ToolTag)) _gameController?.ReferenceCollisionEnter(this);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.SceneObject.CompareTag(ToolTag)) _gameController?.ReferenceCollisionExit(this);
    }
}
