using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;
using Tollyhums.StandInArt;

namespace Tollyhums.Menus;

/// <summary>Shows the selected bear on this object before the first frame, when the loader has made sure the app state
/// exists: its portrait's face on the sprite renderer, a car in its favourite colour, or the bear itself standing (its
/// standing rig, dressed from the app state).</summary>
public sealed class BearPortrait : Behaviour
{
    public enum Picture { Face, Car, Standing }

    public Picture picture = Picture.Face;
    /// <summary>Picture size in world units.</summary>
    public int size = 200;

    /// <summary>The bear shown once started.</summary>
    public Bear_Type Shown { get; private set; } = Bear_Type.jibbetbear;

    protected override void Start()
    {
        BearSelectionModel? bear = SettingsBehaviour.sharedInstance?.selectedBear;
        Shown = bear?.bearType ?? Bear_Type.jibbetbear;
        if (picture == Picture.Standing)
        {
            string path = bear?.bearSkeletonPrefabPath is { Length: > 0 } p ? p : $"Bears/{Shown}_stand_template";
            if (Resources.Load<SceneObject>(path) is { } template) SceneObject.Instantiate(template, SceneObject, false);
            return;
        }
        if (GetComponent<SpriteRenderer>() is not { } r) return;
        if (picture == Picture.Car) { r.Sprite = FlowArt.Car(FlowArt.BearColors(Shown).fav, size); return; }
        r.Sprite = Resources.Load<Sprite>(BearPictures.FacePath(Shown)) ?? FlowArt.BearFace(Shown, size);
        // The portrait is drawn at its own density: scale it to the asked size.
        if (r.Sprite.Size.X > 0f) Transform.LocalScale = Vector3.One * (size / r.Sprite.Size.X);
    }
}
