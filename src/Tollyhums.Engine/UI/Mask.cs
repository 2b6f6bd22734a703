using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.UI;

/// <summary>
/// Children of this object are drawn only inside the picture of the graphic on the same object (its opaque texels, with a
/// hard edge, through the stencil buffer) and are hit by the pointer only inside its rectangle. A mask inside another
/// mask clips to the outer one only.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Draw the mask's own graphic as well (false: it only clips).</summary>
    public bool ShowMaskGraphic = true;

    internal Mask? _outer;
    internal Graphic? _graphic;
    private bool _warned;

    internal void WarnNested()
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Mask on '{SceneObject.Name}' is inside another mask; its children clip to the outer mask only");
    }

    protected internal override void OnCloned(Component original)
    {
        _outer = null;
        _graphic = null;
        _warned = false;
    }
}
