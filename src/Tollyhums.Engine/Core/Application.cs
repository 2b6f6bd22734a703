namespace Tollyhums.Engine.Core;

/// <summary>Application-level requests the host fulfils.</summary>
public static class Application
{
    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => EngineRuntime.Current.RequestQuit();
    public static bool IsQuitting => EngineRuntime.CurrentOrNull?.QuitRequested ?? false;
    /// <summary>Opens an address in the user's browser (only http and https addresses are accepted).</summary>
    public static void OpenUrl(string url) => EngineRuntime.Current.Platform.OpenUrl(url);
}
