using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Scenery.Motion;

namespace Tollyhums.Scenery.Background;

/// <summary>
/// An ambient element (a hot-air balloon, birds) that crosses the background leftwards at <see cref="speedX"/> units per
/// second, bobbing by <see cref="amplitude"/>; once no camera sees it any more it goes back to where it started,
/// switches itself off and tells the controller, which schedules the next one.
/// </summary>
public sealed class PassiveBackgroundElement : Behaviour, IVisibilityListener
{
    public float speedX = 1f;
    public float speedY = 1f;
    public float amplitude = 0.1f;
    public Vector3 originalPos;

    /// <summary>An element left the view (one event for all elements).</summary>
    public static event Action? BecameInvisibleAction;

    public static int SubscriberCount => BecameInvisibleAction?.GetInvocationList().Length ?? 0;

    // Recorded on creation rather than at the first frame: an element starts switched off, so its first frame comes
    // only when the controller sends it off.
    protected override void Awake() => originalPos = Transform.LocalPosition;

    protected override void Update()
    {
        Vector3 p = Transform.LocalPosition;
        float x = Mathx.MoveTowards(p.X, p.X - Screen.Width, speedX * Time.DeltaTime);
        float y = p.Y + amplitude * MathF.Sin(speedY * Time.ElapsedTime) * PerFrame.Frames;
        Transform.LocalPosition = new Vector3(x, y, p.Z);
    }

    public void OnBecameVisible() { }

    public void OnBecameInvisible() => LeftTheView();

    /// <summary>Back to the start, off, and the next element may come.</summary>
    public void LeftTheView()
    {
        Transform.LocalPosition = originalPos;
        SceneObject.SetActive(false);
        BecameInvisibleAction?.Invoke();
    }
}
