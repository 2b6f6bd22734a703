using Tollyhums.Dev;
using Tollyhums.Engine.Core;
using Tollyhums.Scenes.CustomizationLayout;

namespace Tollyhums.Scenes.Dev;

/// <summary>"WashingPreview": the real customization screen, its washing game left in the middle of a wash
/// (<see cref="WashingPreviewDriver"/>), for looking at and for window screenshots.</summary>
public static class WashingPreviewScene
{
    public const string Name = "WashingPreview";

    public static void Build()
    {
        CustomizationScene.Build();
        new SceneObject("WashingPreviewDriver").AddComponent<WashingPreviewDriver>();
    }
}
