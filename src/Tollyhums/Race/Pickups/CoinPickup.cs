using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Physics;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Race.Pickups;

/// <summary>
/// A coin on the course. The player's vehicle touching it lights one more light of the rev meter (through
/// <see cref="CollectedStar"/>), a HUD coin pops up where the coin was seen, and the coin bursts.
/// </summary>
public sealed class CoinPickup : Behaviour
{
    /// <summary>Name of the HUD canvas the HUD coin is spawned into.</summary>
    public const string HudCanvasName = "HUDCanvas";

    public SceneObject? particleEffect;
    public SceneObject? hudCoinObject;

    /// <summary>A coin was touched by the player: the touching scene object.</summary>
    public static event Action<SceneObject>? CollectedStar;

    private bool _picked;

    public static int SubscriberCount => CollectedStar?.GetInvocationList().Length ?? 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_picked || !PickupTouch.IsTagged(other, PickupTouch.PlayerTag)) return;
        _picked = true;
        CollectedStar?.Invoke(other.SceneObject);
        SpawnHudCoin();
        SceneObject.Destroy(SceneObject);
        if (particleEffect != null) PickupPool.Current.Spawn(particleEffect, null, Transform.Position);
    }

    private void SpawnHudCoin()
    {
        if (hudCoinObject == null) return;
        SceneObject? canvasObj = SceneObject.Find(HudCanvasName);
        Camera? cam = Camera.Main;
        if (canvasObj == null || cam == null) return;
        SceneObject coin = PickupPool.Current.Spawn(hudCoinObject, canvasObj, Vector3.Zero);
        // The coin's screen point, in the canvas's units from its bottom-left corner (pixels divided by the canvas scale,
        // so the coin appears where it was seen at every window size).
        Vector3 screen = cam.WorldToScreenPoint(Transform.Position);
        Canvas? canvas = canvasObj.GetComponent<Canvas>();
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        Rect px = canvas?.PixelRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
        RectTransform rt = RectTransform.Of(coin);
        rt.Set(Vector2.Zero, Vector2.Zero, rt.Pivot, new Vector2((screen.X - px.X) / scale, (screen.Y - px.Y) / scale), rt.SizeDelta);
    }
}
