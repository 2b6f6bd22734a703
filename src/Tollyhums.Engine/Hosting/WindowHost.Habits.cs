using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tollyhums.Engine.Core;
using XnaButtons = Microsoft.Xna.Framework.Input.Buttons;

namespace Tollyhums.Engine.Hosting;

/// <summary>
/// A remembered window size: what the preferences hold, read as outside input. A size that is not a size (missing, zero,
/// negative) is no size at all; anything else is brought inside the display and up to <see cref="MinWidth"/> by
/// <see cref="MinHeight"/>, so a hand-edited or stale file (a bigger monitor unplugged) still opens a window that fits.
/// </summary>
public static class WindowSizeMemory
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight";
    public const int MinWidth = 640, MinHeight = 480;

    /// <summary>The stored size fitted to a display of <paramref name="displayWidth"/> x <paramref name="displayHeight"/>
    /// (0: unknown, then only the minimum applies); null when the store holds none.</summary>
    public static (int width, int height)? Read(PreferencesStore store, int displayWidth, int displayHeight)
    {
        int w = store.GetInt(WidthKey), h = store.GetInt(HeightKey);
        if (w <= 0 || h <= 0) return null;
        return Fit(w, h, displayWidth, displayHeight);
    }

    /// <summary>Brings a size inside the display (when known) and up to the minimum; the display wins when it is smaller
    /// than the minimum.</summary>
    public static (int width, int height) Fit(int width, int height, int displayWidth, int displayHeight)
    {
        int w = System.Math.Max(width, MinWidth), h = System.Math.Max(height, MinHeight);
        if (displayWidth > 0) w = System.Math.Min(w, displayWidth);
        if (displayHeight > 0) h = System.Math.Min(h, displayHeight);
        return (w, h);
    }

    public static void Write(PreferencesStore store, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        store.SetInt(WidthKey, width);
        store.SetInt(HeightKey, height);
    }
}

public sealed partial class WindowHost
{
    // A resize is remembered once the window has kept its size this long, not at every step of a drag.
    private const double SizeSettleSeconds = 0.5;
    // The left stick counts as a direction past this far, and stops counting below the lower mark, so a stick held near
    // the threshold does not chatter.
    private const float StickPress = 0.6f, StickRelease = 0.4f;

    private readonly Stopwatch _frameClockTotal = Stopwatch.StartNew();
    private int _windowedWidth, _windowedHeight;
    private int _settlingWidth, _settlingHeight;
    private double _settlingSince = -1;
    private bool _sizeChanged;
    private bool _padRead = true;
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.Right + 1];
    private MouseCursor? _cursor;

    private static readonly (XnaButtons xna, GamepadButton button)[] PadMap =
    {
        (XnaButtons.A, GamepadButton.A), (XnaButtons.B, GamepadButton.B), (XnaButtons.X, GamepadButton.X), (XnaButtons.Y, GamepadButton.Y),
        (XnaButtons.Start, GamepadButton.Start), (XnaButtons.Back, GamepadButton.Back),
        (XnaButtons.LeftShoulder, GamepadButton.LeftShoulder), (XnaButtons.RightShoulder, GamepadButton.RightShoulder),
    };

    /// <summary>
    /// Names the program for the desktop before any window exists: the window's class, which an applications menu
    /// matches to its entry (otherwise it is the runtime's name when started through dotnet).
    /// </summary>
    public static void NameApplication(string name)
    {
        // SDL reads the class from the process's own environment when it makes the window (a managed variable is not
        // seen there); one set by the person starting the game is kept.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try { SdlWindow.SetEnv("SDL_VIDEO_X11_WMCLASS", name, overwrite: 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The size the window opens at: the remembered one when the options ask for it, else the options' own.</summary>
    private (int width, int height) OpeningSize()
    {
        if (!_options.RememberSize) return (_options.Width, _options.Height);
        (int dw, int dh) = SdlDisplay.UsableSize();
        (int width, int height)? stored = WindowSizeMemory.Read(Runtime.Preferences, dw, dh);
        if (stored is { } s && (s.width, s.height) != (Runtime.Preferences.GetInt(WindowSizeMemory.WidthKey), Runtime.Preferences.GetInt(WindowSizeMemory.HeightKey)))
            Log.Info($"Window: the remembered size was fitted to {s.width}x{s.height} (display {dw}x{dh})");
        return stored ?? (_options.Width, _options.Height);
    }

    /// <summary>Window habits that need the window and the device: the smallest size and the windowed size now, the
    /// icon and the pointer in <see cref="DressWindow"/>.</summary>
    private void SetUpDesktopHabits()
    {
        SdlWindow.SetMinimumSize(Window.Handle, WindowSizeMemory.MinWidth, WindowSizeMemory.MinHeight);
        _windowedWidth = _gdm.IsFullScreen ? _options.Width : GraphicsDevice.PresentationParameters.BackBufferWidth;
        _windowedHeight = _gdm.IsFullScreen ? _options.Height : GraphicsDevice.PresentationParameters.BackBufferHeight;
    }

    /// <summary>The window's icon and pointer from their pictures: done once the first frame is on the screen, as
    /// reading them and handing them over takes longer than a frame and neither shows before then.</summary>
    private void DressWindow()
    {
        if (_options.IconPath is { } icon)
        {
            try
            {
                using Texture2D t = Texture2D.FromFile(GraphicsDevice, icon);
                var rgba = new byte[t.Width * t.Height * 4];
                t.GetData(rgba);
                if (SdlWindow.SetIcon(Window.Handle, rgba, t.Width, t.Height)) Log.Info($"Window: icon {Path.GetFileName(icon)} ({t.Width}x{t.Height})");
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
            {
                Log.Warning($"Window: no icon ({e.Message})");
            }
        }
        if (_options.CursorPath is { } cursor)
        {
            try
            {
                using Texture2D t = Texture2D.FromFile(GraphicsDevice, cursor);
                _cursor = MouseCursor.FromTexture2D(t, System.Math.Clamp(_options.CursorHotSpotX, 0, t.Width - 1), System.Math.Clamp(_options.CursorHotSpotY, 0, t.Height - 1));
                Mouse.SetCursor(_cursor);
                Log.Info($"Window: pointer {Path.GetFileName(cursor)}");
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
            {
                Log.Warning($"Window: the system pointer stays ({e.Message})");
            }
        }
        GraphicsDevice.Textures[0] = null;
    }

    /// <summary>Follows the window's size while it is not full screen, and remembers it once it has settled.</summary>
    private void TrackWindowedSize()
    {
        if (_gdm.IsFullScreen) return;
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        double now = _frameClockTotal.Elapsed.TotalSeconds;
        if (w != _settlingWidth || h != _settlingHeight)
        {
            _settlingWidth = w;
            _settlingHeight = h;
            _settlingSince = now;
            return;
        }
        if (_settlingSince < 0 || now - _settlingSince < SizeSettleSeconds) return;
        _settlingSince = -1;
        if (w == _windowedWidth && h == _windowedHeight && !_sizeChanged) return;
        if (w != _windowedWidth || h != _windowedHeight) Log.Info($"Window: {w}x{h}");
        _windowedWidth = w;
        _windowedHeight = h;
        _sizeChanged = true;
        if (_options.RememberSize) WindowSizeMemory.Write(Runtime.Preferences, w, h);
    }

    /// <summary>Takes the window's size as it is now as the one to come back to (before going full screen, in case the
    /// last resize has not settled yet).</summary>
    private void NoteWindowedSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth <= 0 || pp.BackBufferHeight <= 0) return;
        _sizeChanged |= pp.BackBufferWidth != _windowedWidth || pp.BackBufferHeight != _windowedHeight;
        (_windowedWidth, _windowedHeight) = (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>The size to come back to when full screen is switched off.</summary>
    private (int width, int height) WindowedSize() =>
        _windowedWidth > 0 && _windowedHeight > 0 ? (_windowedWidth, _windowedHeight) : (_options.Width, _options.Height);

    private void RememberSizeOnExit()
    {
        if (_options.RememberSize && _sizeChanged) WindowSizeMemory.Write(Runtime.Preferences, _windowedWidth, _windowedHeight);
    }

    /// <summary>The first connected gamepad's buttons, cross and left stick, reported as edges like keys.</summary>
    private void ReadGamepad(InputState input)
    {
        if (!_padRead) return;
        GamePadState pad;
        try { pad = GamePad.GetState(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _padRead = false;
            return;
        }
        // A pad unplugged mid-press lets go of everything it held.
        bool on = pad.IsConnected && IsActive;
        foreach (var (xna, button) in PadMap) Report(input, button, on && pad.IsButtonDown(xna));
        var stick = pad.ThumbSticks.Left;
        Report(input, GamepadButton.Up, on && (pad.DPad.Up == ButtonState.Pressed || Stick(GamepadButton.Up, stick.Y)));
        Report(input, GamepadButton.Down, on && (pad.DPad.Down == ButtonState.Pressed || Stick(GamepadButton.Down, -stick.Y)));
        Report(input, GamepadButton.Left, on && (pad.DPad.Left == ButtonState.Pressed || Stick(GamepadButton.Left, -stick.X)));
        Report(input, GamepadButton.Right, on && (pad.DPad.Right == ButtonState.Pressed || Stick(GamepadButton.Right, stick.X)));
    }

    private bool Stick(GamepadButton direction, float amount) => amount > (_padHeld[(int)direction] ? StickRelease : StickPress);

    private void Report(InputState input, GamepadButton button, bool pressed)
    {
        if (_padHeld[(int)button] == pressed) return;
        _padHeld[(int)button] = pressed;
        input.ReportButton(button, pressed);
    }
}

/// <summary>The SDL window calls MonoGame does not offer.</summary>
internal static partial class SdlWindow
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    public static void SetEnv(string name, string value, int overwrite) => setenv(name, value, overwrite);

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_SetWindowMinimumSize")]
    private static partial void SDL_SetWindowMinimumSize(IntPtr window, int w, int h);

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_CreateRGBSurfaceFrom")]
    private static partial IntPtr SDL_CreateRGBSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint rmask, uint gmask, uint bmask, uint amask);

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_SetWindowIcon")]
    private static partial void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_FreeSurface")]
    private static partial void SDL_FreeSurface(IntPtr surface);

    public static void SetMinimumSize(IntPtr window, int w, int h)
    {
        try { SDL_SetWindowMinimumSize(window, w, h); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Sets the window's icon from RGBA bytes (SDL copies them); false when SDL could not take them.</summary>
    public static bool SetIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        GCHandle pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            // Bytes R, G, B, A in memory are these masks on a little-endian machine.
            IntPtr surface = SDL_CreateRGBSurfaceFrom(pin.AddrOfPinnedObject(), width, height, 32, width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero) return false;
            SDL_SetWindowIcon(window, surface);
            SDL_FreeSurface(surface);
            return true;
        }
        finally { pin.Free(); }
    }
}

internal static partial class SdlDisplay
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetDisplayUsableBounds")]
    private static partial int SDL_GetDisplayUsableBounds(int displayIndex, out SdlRect rect);

    /// <summary>The first display's room for windows (without panels and docks), or (0, 0) when SDL does not say.</summary>
    public static (int width, int height) UsableSize()
    {
        try { return SDL_GetDisplayUsableBounds(0, out SdlRect r) == 0 && r.W > 0 && r.H > 0 ? (r.W, r.H) : (0, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (0, 0); }
    }
}
