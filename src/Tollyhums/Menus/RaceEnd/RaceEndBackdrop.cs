using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;
using Tollyhums.Race.State;
using Tollyhums.StandInArt;

namespace Tollyhums.Menus.RaceEnd;

/// <summary>
/// Dresses the race end in the selected bear's own world before the first frame: its course's afternoon sky and hills
/// behind everything, and its colour and face on the curtain that opens the scene.
/// </summary>
[ExecutionOrder(-50)]
public sealed class RaceEndBackdrop : Behaviour
{
    public SpriteRenderer? sky, far, mid, near;
    public Image? curtain, curtainFace;

    protected override void Start()
    {
        Bear_Type bear = SettingsBehaviour.sharedInstance?.selectedBear?.bearType ?? SettingsBehaviour.DefaultBear;
        string folder = $"Pictures/Backgrounds/{bear}/afternoon_";
        Load(sky, folder + "sky");
        Load(far, folder + "far");
        Load(mid, folder + "mid");
        Load(near, folder + "near");
        // A sky of plain rows is drawn as coloured bands, with no texture to filter across the screen.
        if (sky?.Sprite is { } skySprite) sky.Gradient = SpriteGradient.Of(skySprite);
        if (curtain != null) curtain.Color = Color.Lerp(FlowArt.BearColors(bear).fav, Color.White, 0.35f);
        if (curtainFace != null) curtainFace.Sprite = Resources.Load<Sprite>(BearPictures.FacePath(bear)) ?? FlowArt.BearFace(bear, 240);
    }

    private static void Load(SpriteRenderer? r, string path)
    {
        if (r != null && Resources.Load<Sprite>(path) is { } s) r.Sprite = s;
    }
}
