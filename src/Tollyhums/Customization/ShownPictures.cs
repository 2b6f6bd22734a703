using Tollyhums.Engine.Core;

namespace Tollyhums.Customization;

/// <summary>Loads its object's <see cref="PictureSet"/> when the object is switched on, before the frame it appears in
/// is drawn, and frees it when the object is switched off (unless <see cref="keepWhenHidden"/>: a panel shown again and
/// again keeps its pictures until the screen is left) or destroyed.</summary>
public sealed class ShownPictures : Behaviour
{
    public readonly PictureSet pictures = new();
    public bool keepWhenHidden;

    protected override void OnEnable() => pictures.LoadAll();

    protected override void OnDisable()
    {
        if (!keepWhenHidden) pictures.Release();
    }

    protected override void OnDestroy() => pictures.Release();
}
