using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Race.Assembly;

/// <summary>A terrain piece's mesh: once it has been seen and then leaves every camera's view, it reports its piece.</summary>
public sealed class MeshBehaviour : Behaviour, IVisibilityListener
{
    public static event Action<Transform>? MeshBecameInvisible;
    public bool shouldFireAction;

    public static int SubscriberCount => MeshBecameInvisible?.GetInvocationList().Length ?? 0;

    public void OnBecameVisible() => shouldFireAction = true;

    public void OnBecameInvisible()
    {
        if (!shouldFireAction) return;
        if (Transform.Parent != null) MeshBecameInvisible?.Invoke(Transform.Parent);
    }
}
