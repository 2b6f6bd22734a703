using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering;
using Tollyhums.Race.State;
using Tollyhums.StandInArt;

namespace Tollyhums.Menus;

/// <summary>Shows the selected bear's face (or its favourite colour, for a car) on this object's sprite renderer. Runs
/// before the first frame, when the loader has made sure the app state exists.</summary>
public sealed class BearPortrait : Behaviour
{
    public enum Picture { Face, Car }

    public Picture picture = Picture.Face;
    /// <summary>Picture size in world units.</summary>
    public int size = 200;

    /// <summary>The bear shown once started.</summary>
    public Bear_Type Shown { get; private set; } = Bear_Type.jibbetbear;

    protected override void Start()
    {
        Shown = SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? Bear_Type.jibbetbear;
        if (GetComponent<SpriteRenderer>() is not { } r) return;
        r.Sprite = picture == Picture.Face ? FlowArt.BearFace(Shown, size) : FlowArt.Car(FlowArt.BearColors(Shown).fav, size);
    }
}
