using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Tollyhums.Engine.Hosting;

/// <summary>
/// The window host cannot show a window on this machine: there is no desktop, or its display gives no OpenGL device.
/// <see cref="Reason"/> is one short clause for the person who started the program (no stack trace to read).
/// </summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string reason, Exception? inner = null) : base(reason, inner) { Reason = reason; }
    public string Reason { get; }
}

public sealed partial class WindowHost
{
    /// <summary>
    /// Why no desktop can be reached, known before a window is tried (on Linux and the BSDs: neither DISPLAY nor
    /// WAYLAND_DISPLAY is set and no SDL video driver is asked for); null when one may be there.
    /// </summary>
    public static string? MissingDesktop()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (IsSet("DISPLAY") || IsSet("WAYLAND_DISPLAY") || IsSet("SDL_VIDEODRIVER")) return null;
        return "no display was found (DISPLAY and WAYLAND_DISPLAY are not set)";
    }

    /// <summary>
    /// Runs the game loop (<see cref="Microsoft.Xna.Framework.Game.Run()"/>) after making sure a real window is
    /// shown. Throws <see cref="WindowUnavailableException"/> when the display could not be opened or gives no OpenGL
    /// device; the frame loop's own errors are not touched.
    /// </summary>
    public void RunWindow()
    {
        // SDL falls back to drawing off screen when it cannot open the display: the game would run, unseen, for ever.
        string? driver = SdlVideo.CurrentDriver();
        if (driver is "offscreen" or "dummy" && !string.Equals(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"), driver, StringComparison.OrdinalIgnoreCase))
            throw new WindowUnavailableException($"the display {DisplayName()} could not be opened");
        try { Run(); }
        catch (NoSuitableGraphicsDeviceException e) when (FramesRun == 0)
        {
            throw new WindowUnavailableException($"the display {DisplayName()} could not create an OpenGL device ({e.Message.TrimEnd('!', '.')})", e);
        }
    }

    private static bool IsSet(string name) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name));

    private static string DisplayName()
    {
        string? x = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return !string.IsNullOrEmpty(x) ? x : !string.IsNullOrEmpty(wayland) ? wayland : "(none)";
    }
}

internal static partial class SdlVideo
{
    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetCurrentVideoDriver")]
    private static partial IntPtr SDL_GetCurrentVideoDriver();

    /// <summary>The name of the video driver SDL runs on ("x11", "wayland", "offscreen", ...); null when unknown.</summary>
    public static string? CurrentDriver()
    {
        try { return Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
