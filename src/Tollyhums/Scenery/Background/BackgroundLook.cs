namespace Tollyhums.Scenery.Background;

/// <summary>The three looks of a background, one per difficulty.</summary>
public enum BackgroundLook { morning, afternoon, sunset }
