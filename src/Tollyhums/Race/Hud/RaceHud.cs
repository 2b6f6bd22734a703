using Tollyhums.Engine.Core;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Pickups;
using Tollyhums.StandInArt;

namespace Tollyhums.Race.Hud;

/// <summary>What <see cref="RaceHudLayout.Build"/> made, for the scene that wires the rest of the race to it.</summary>
public sealed class RaceHud
{
    /// <summary>The HUD canvas (named "HUDCanvas": coins spawn their HUD coin into it).</summary>
    public required Canvas HudCanvas { get; init; }
    public required HUDObjects Hud { get; init; }
    public required RevMeterBehaviour RevMeter { get; init; }
    /// <summary>The super-jump bar as a button. With a race controller its taps go to the super jump of the controller's
    /// player vehicle, which checks that the bar is active and jumps are left.</summary>
    public required Button SuperJumpButton { get; init; }
    public required Button PauseButton { get; init; }
    /// <summary>The pause panel (its own canvas, drawn over everything); the race controller shows and hides it.</summary>
    public required SceneObject PausePanel { get; init; }
    public required PauseMenu PauseMenu { get; init; }
    /// <summary>The tap-to-jump overlay, hidden until the race controller shows it on the first race.</summary>
    public required SceneObject Tutorial { get; init; }
    /// <summary>Parent for the race's input areas: the HUD's first child, so counters and buttons stay above them.</summary>
    public required RectTransform InputAreas { get; init; }
    public required RaceStartScript RaceStart { get; init; }
    public required RaceStartBanner StartBanner { get; init; }
    /// <summary>The pickup counter placed in the scene (null when not asked for). Only the first one ever made stays: when
    /// an earlier one still serves, this copy removes itself as the scene starts, so read
    /// <see cref="PickupObjectsController.sharedInstance"/> for the live one.</summary>
    public PickupObjectsController? Pickups { get; init; }
}
