namespace Tollyhums.Menus.Settings;

/// <summary>Opens an address outside the game, in the user's browser or mail program.</summary>
public interface IBrowserLauncher
{
    /// <summary>Hands <paramref name="address"/> on as it is; false when nothing could be started.</summary>
    bool Open(string address);
}
