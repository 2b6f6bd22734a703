using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;

namespace Tollyhums.Scenery.Background;

/// <summary>
/// The layered scrolling inside a difficulty background: every <see cref="ParallaxPackageLayer"/> under it shifts left
/// by its share of the followed object's travel, and every tile row under it recycles its tiles for the given camera.
/// The background camera itself stays still, so the sky never moves and the rows only need the camera's frustum.
/// </summary>
public sealed class ParallaxPackage : Behaviour
{
    public SceneObject? cameraObject;
    public SceneObject? playerObject;

    private readonly List<ParallaxPackageLayer> _layers = new();
    private Vector3 _playerStart;
    private bool _started;

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(_layers, true);
        foreach (ParallaxPackageLayer l in _layers) l.origin = l.Transform.LocalPosition;
        Camera? cam = cameraObject?.GetComponent<Camera>();
        // The look's opaque sky covers the background camera's whole view: a clear under it would only be overdrawn.
        if (cam != null && HasOpaqueSky()) cam.ClearFlags = CameraClear.Nothing;
        foreach (BackgroundPooling pool in GetComponentsInChildren<BackgroundPooling>(true))
            pool.bgCamera ??= cam;
    }

    private bool HasOpaqueSky()
    {
        foreach (SpriteRenderer r in GetComponentsInChildren<SpriteRenderer>(true))
            if (r.Blend == BlendMode.Opaque && r.Enabled && r.SceneObject.ActiveInHierarchy) return true;
        return false;
    }

    protected override void Update()
    {
        if (playerObject == null || playerObject.IsDestroyed) return;
        Vector3 p = playerObject.Transform.Position;
        if (!_started) { _playerStart = p; _started = true; }
        Vector3 d = p - _playerStart;
        for (int i = 0; i < _layers.Count; i++)
        {
            ParallaxPackageLayer l = _layers[i];
            float dy = Math.Clamp(d.Y * l.factorY, -l.maxShiftY, l.maxShiftY);
            l.Transform.LocalPosition = new Vector3(l.origin.X - d.X * l.factorX, l.origin.Y - dy, l.origin.Z);
        }
    }
}
