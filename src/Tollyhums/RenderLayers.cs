namespace Tollyhums;

/// <summary>
/// The scene-object layers the game's cameras draw by. Every camera's culling mask and every layer set in a layout or
/// template comes from here, so the cameras of one view never draw each other's objects.
/// </summary>
public static class RenderLayers
{
    /// <summary>Backgrounds: drawn only by the still background camera, under everything else.</summary>
    public const int Background = 8;
    /// <summary>World-space UI (the heart celebration, the development scenes' input canvases): drawn by the UI camera, last.</summary>
    public const int UI = 9;
    /// <summary>Vehicles and the track objects the race places; this layer does not collide with itself.</summary>
    public const int Vehicles = 10;

    /// <summary>The culling-mask bit of <paramref name="layer"/>.</summary>
    public static int Mask(int layer) => 1 << layer;
}
