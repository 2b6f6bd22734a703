/*
 * Reads through to the current EngineRuntime and stores nothing itself; assigning FullScreen
 * passes a request to that runtime.
 */
namespace Tollyhums.Engine.Core;

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Current.ScreenWidth;
    public static int Height => EngineRuntime.Current.ScreenHeight;
    public static bool FullScreen { get => EngineRuntime.Current.FullScreen; set => EngineRuntime.Current.RequestFullScreen(value); }
}
