namespace Tollyhums.Menus.Settings;

/// <summary>The one way out of the game: every page, store link and mail link goes through <see cref="Open"/>, and
/// every caller of it sits behind the parental gate.</summary>
public static class Browser
{
    /// <summary>The launcher in use; the desktop opener unless a test puts a recorder here.</summary>
    public static IBrowserLauncher Launcher { get; set; } = new XdgOpenLauncher();

    public static bool Open(string address) => Launcher.Open(address);
}
