namespace Tollyhums.Menus;

/// <summary>Every scene of the game by its exact name.</summary>
public static class SceneNames
{
    /// <summary>The scene the game opens with: the start-up permission requests, then the splash.</summary>
    public const string Startup = "Startup";
    public const string Splash = "QMZSplashScreen";
    public const string MainScreen = "MainScreen";
    public const string LoadingScene = "LoadingScene";
    public const string Customization = "Customization";
    public const string RaceScene = "RaceScene";
    public const string RaceEndScene = "RaceEndScene";
    public const string PlayIntroVideo = "PlayIntroVideo";
    /// <summary>A drive on an endless random track, reached from the main screen; not part of the play-through.</summary>
    public const string EndlessDrive = "EndlessDrive";

    /// <summary>All of them, the first scene first.</summary>
    public static readonly string[] All = { Startup, Splash, MainScreen, LoadingScene, Customization, RaceScene, RaceEndScene, PlayIntroVideo };
}
