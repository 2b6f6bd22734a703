namespace Tollyhums.Engine.Core;

/// <summary>Where a runtime finds its content and keeps its files.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of shipped content; defaults to "Content" beside the executable.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");
    /// <summary>Folder for preferences, logs and saved files; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public int? Seed { get; set; }
    public IPlatformServices? Platform { get; set; }
    /// <summary>Run the render pass (culling, visibility notifications, draw calls) even on the null back end.</summary>
    public bool RenderWithoutDisplay { get; set; } = true;

    /// <summary>The user's data folder for an application: $XDG_DATA_HOME/app, or ~/.local/share/app.</summary>
    public static string UserDataDirectory(string appName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, appName);
    }
}
