/*
 * Callback shape for a finished camera glide; it passes no arguments.
 */
namespace Tollyhums.Scenery.Cameras;

public delegate void PanZoomCompletedDelegate();
