using System.Numerics;
using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;

namespace Tollyhums.Menus.MainScreen;

/// <summary>Lets the opening scroll's clip move the carousel's content: its custom track "position" is the content's
/// anchored position (the layout would undo a moved transform).</summary>
public sealed class CarouselScrollTarget : Behaviour, IAnimatedValueTarget
{
    public const string Track = "position";

    public void SetAnimatedValue(string name, Vector4 value)
    {
        if (name == Track) RectTransform.Of(SceneObject).AnchoredPosition = new Vector2(value.X, value.Y);
    }
}
