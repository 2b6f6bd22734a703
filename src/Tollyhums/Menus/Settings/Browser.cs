using Tollyhums.Engine.Core;

namespace Tollyhums.Menus.Settings;

/// <summary>The one way out of the game: every page, store link and mail link goes through <see cref="Open"/>, and
/// every caller of it sits behind the parental gate.</summary>
public static class Browser
{
    private static readonly XdgOpenLauncher s_desktop = new();

    /// <summary>A launcher put in place of the desktop opener (tests), or null for the usual one.</summary>
    public static IBrowserLauncher? Launcher { get; set; }

    /// <summary>
    /// Opens <paramref name="address"/> with <see cref="Launcher"/>, or the desktop opener. A runtime whose platform
    /// only records addresses (headless test hosts) gets the address recorded there and starts no program.
    /// </summary>
    public static bool Open(string address)
    {
        if (Launcher != null) return Launcher.Open(address);
        if (EngineRuntime.CurrentOrNull?.Platform is DesktopPlatformServices { Launch: false } recorder)
        {
            Log.Info($"Browser: {address} (recorded, not opened)");
            recorder.Opened.Add(address);
            return true;
        }
        return s_desktop.Open(address);
    }
}
