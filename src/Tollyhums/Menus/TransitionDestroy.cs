using Tollyhums.Engine.Core;

namespace Tollyhums.Menus;

/// <summary>On a transition overlay: its own animation calls <see cref="DestroyObject"/> at its end, and the overlay is gone for good.</summary>
public sealed class TransitionDestroy : Behaviour
{
    /// <summary>Destroys the scene object that carries this behaviour.</summary>
    public void DestroyObject() => SceneObject.Destroy(SceneObject);
}
