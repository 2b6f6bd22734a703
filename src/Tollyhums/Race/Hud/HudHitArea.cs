using Tollyhums.Engine.UI;

namespace Tollyhums.Race.Hud;

/// <summary>An invisible rectangle that takes taps for its object (and the button above it); draws nothing.</summary>
public sealed class HudHitArea : Graphic
{
    protected override void Render(UiRenderContext ctx) { }
}
