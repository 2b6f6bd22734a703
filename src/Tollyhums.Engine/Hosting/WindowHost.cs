using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Rendering.MonoGame;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tollyhums.Engine.Hosting;

/// <summary>How the window host starts and when it stops.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; set; } = "Game";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    /// <summary>Open at the size the preferences remember (fitted to the display), and remember the size the window is
    /// given; <see cref="Width"/> and <see cref="Height"/> are then only the first launch's size.</summary>
    public bool RememberSize { get; set; }
    /// <summary>A PNG for the window's icon (null: the system's).</summary>
    public string? IconPath { get; set; }
    /// <summary>A PNG for the mouse pointer (null: the system's), with its hot spot in pixels from the top left.</summary>
    public string? CursorPath { get; set; }
    public int CursorHotSpotX { get; set; }
    public int CursorHotSpotY { get; set; }
    /// <summary>Stop after this many frames (0: run until closed or quit).</summary>
    public long FrameLimit { get; set; }
    /// <summary>Save the last frame to this file before stopping: PNG or JPEG as its extension says, into a folder that exists.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Wait for the display's refresh, and where the driver ignores that, hold frames to the refresh rate
    /// (60 a second when the display does not say); off for measurements.</summary>
    public bool VSync { get; set; } = true;
    /// <summary>Called on a worker thread while SDL starts and the window and its graphics device are made, with the
    /// runtime to itself: the host waits for it to return before it hands the runtime the device and before
    /// <see cref="OnStart"/>. For work that needs no window (registering scenes, reading catalogues, building templates);
    /// it must not draw, nor touch what the frame's callers own (input, screen size, graphics).</summary>
    public Action<EngineRuntime>? Prepare { get; set; }
    /// <summary>Called once the window and graphics exist, before the first frame: register and load the first scene here.</summary>
    public Action<EngineRuntime>? OnStart { get; set; }
    /// <summary>Asked at the start of every frame from the first on: true while the frames are a lead-in to the run
    /// proper (a loading picture ahead of the scene asked for). Lead-in frames are not counted in
    /// <see cref="WindowHost.FramesRun"/> nor towards <see cref="FrameLimit"/>, the last frame's screenshot waits for the
    /// run proper, and its first frame gets a first frame's time step. Once false, it is not asked again.</summary>
    public Func<bool>? LeadIn { get; set; }
    /// <summary>Called after each frame, lead-in frames too (benchmarks read timings here).</summary>
    public Action<EngineRuntime, double>? OnFrameDone { get; set; }
    /// <summary>Called as soon as each frame has been handed to the display (its buffers swapped).</summary>
    public Action<EngineRuntime>? OnPresented { get; set; }
}

/// <summary>
/// The real window: MonoGame's game loop, mouse, touch and keyboard input, drawing with the MonoGame back end,
/// F11 for full screen, and screenshots of the current frame. Everything else is the same engine the headless host runs.
/// </summary>
public sealed partial class WindowHost : Game
{
    private readonly GraphicsDeviceManager _gdm;
    private readonly WindowHostOptions _options;
    private readonly RuntimeOptions _runtimeOptions;
    private MonoGameGraphics? _graphics;
    private KeyboardState _prevKeys;
    private bool _prevPressed;
    private bool _sdlMouse = true;
    private string? _pendingScreenshot;
    private readonly Stopwatch _frameClock = new();
    private bool _started;
    private FramePacer? _pacer;

    // Before any thread or the renderer allocates.
    static WindowHost() => NativeHeap.Configure();

    public WindowHost(WindowHostOptions options, RuntimeOptions runtimeOptions)
        : this(options, runtimeOptions, StartPreparing(options, new EngineRuntime(runtimeOptions)))
    {
    }

    // The runtime is made, and its preparation started, before the base constructor starts SDL.
    private WindowHost(WindowHostOptions options, RuntimeOptions runtimeOptions, (EngineRuntime runtime, StartupPreparation? preparing) early)
    {
        _options = options;
        _runtimeOptions = runtimeOptions;
        Runtime = early.runtime;
        _preparing = early.preparing;
        (int width, int height) = OpeningSize();
        _gdm = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            PreferredDepthStencilFormat = Microsoft.Xna.Framework.Graphics.DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = options.VSync,
            IsFullScreen = options.FullScreen,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        // A key pressed and released between two frames never shows in the polled state; the window's key events
        // keep such a quick tap (the polled state below still reports held keys, duplicates being ignored).
        Window.KeyDown += (_, e) => ReportKeyEvent(e.Key, true);
        Window.KeyUp += (_, e) => ReportKeyEvent(e.Key, false);
    }

    private void ReportKeyEvent(XnaKeys key, bool pressed)
    {
        if (KeyLookup.TryGetValue(key, out Key k)) Runtime.Input.ReportKey(k, pressed);
    }

    public EngineRuntime Runtime { get; }
    /// <summary>Frames run since the lead-in (<see cref="WindowHostOptions.LeadIn"/>) ended.</summary>
    public long FramesRun { get; private set; }
    private long _framesDrawn;
    private bool _leadInOver;

    /// <summary>Saves the next finished frame (PNG or JPEG as the extension says).</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    protected override void Initialize()
    {
        base.Initialize();
        // A click pressed and released between two frames never shows in the polled mouse state either; SDL's event
        // watch sees every button event as it is queued (on this thread, while MonoGame pumps events).
        try { SdlMouse.WatchButtons((pressed, x, y) => { if (IsActive) Runtime.Input.ReportPointerButton(pressed, new System.Numerics.Vector2(x, Runtime.ScreenHeight - y)); }); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        TouchPanel.EnableMouseTouchPoint = false;
        // The window was made at SDL's default size and then resized; the GL driver picks up the new drawable size only
        // at a buffer swap, so without one blank swap here the first real frame lands in an 800x480 corner.
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        GraphicsDevice.Present();
        _graphics = new MonoGameGraphics(GraphicsDevice);
        FinishPreparing();
        Runtime.Graphics = _graphics;
        Runtime.SetFullScreenState(_gdm.IsFullScreen);
        SyncScreenSize();
        SetUpDesktopHabits();
    }

    protected override void Update(GameTime gameTime)
    {
        // The whole engine frame runs in Draw so input, simulation and rendering stay in one ordered pass.
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!_started)
        {
            _started = true;
            try { _options.OnStart?.Invoke(Runtime); }
            catch (Exception e) { Log.Error($"Start-up failed: {e}"); Runtime.RequestQuit(); }
            _frameClock.Start();
            if (_options.VSync) _pacer = new FramePacer(SdlDisplay.RefreshRate(Window.Handle) ?? 60);
        }
        else if (_framesDrawn == 1) DressWindow();
        _pacer?.Wait();
        SyncScreenSize();
        TrackWindowedSize();
        ReadInput();
        ReadGamepad(Runtime.Input);
        bool leadIn = !_leadInOver && _options.LeadIn?.Invoke() == true;
        _leadInOver = !leadIn;
        double dt = _frameClock.Elapsed.TotalSeconds;
        _frameClock.Restart();
        // The first frame drawn, and the run proper's first after a lead-in (whose last frame built its scene), take
        // one display frame rather than the time since.
        if (_framesDrawn == 0 || (FramesRun == 0 && !leadIn)) dt = 1.0 / 60.0;

        bool last = !leadIn && _options.FrameLimit > 0 && FramesRun + 1 >= _options.FrameLimit;
        if (last && _options.ScreenshotPath != null) _pendingScreenshot = _options.ScreenshotPath;
        if (_pendingScreenshot != null)
        {
            string path = _pendingScreenshot;
            _pendingScreenshot = null;
            _graphics!.RequestCapture(new Rendering.FrameCapture(null, (w, h, px) => UI.ScreenCapture.SaveFrame(path, w, h, px)));
        }

        var sw = Stopwatch.StartNew();
        Runtime.RunFrame((float)dt);
        _framesDrawn++;
        if (!leadIn) FramesRun++;
        _options.OnFrameDone?.Invoke(Runtime, sw.Elapsed.TotalMilliseconds);

        if (Runtime.TakeFullScreenRequest() is bool fs) SetFullScreen(fs);
        // From the frame's key edges, which keep a tap quicker than a frame (the polled state alone misses it).
        else if (Runtime.Input.GetKeyDown(Key.F11)) SetFullScreen(!_gdm.IsFullScreen);
        base.Draw(gameTime);
        if (last || Runtime.QuitRequested) Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _options.OnPresented?.Invoke(Runtime);
    }

    protected override void Dispose(bool disposing)
    {
        // A host given up before its first frame (no window) must not leave the worker using the runtime.
        FinishPreparing();
        base.Dispose(disposing);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        FinishPreparing();
        RememberSizeOnExit();
        Runtime.Shutdown();
        _graphics?.Dispose();
        base.OnExiting(sender, args);
    }

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != Runtime.ScreenWidth || pp.BackBufferHeight != Runtime.ScreenHeight)
            Runtime.SetScreenSize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void SetFullScreen(bool value)
    {
        if (_gdm.IsFullScreen == value) return;
        if (value) NoteWindowedSize();
        _gdm.IsFullScreen = value;
        if (!value)
        {
            (_gdm.PreferredBackBufferWidth, _gdm.PreferredBackBufferHeight) = WindowedSize();
        }
        _gdm.ApplyChanges();
        Runtime.SetFullScreenState(value);
        Log.Info(value ? "Window: full screen" : "Window: windowed");
    }

    private void ReadInput()
    {
        InputState input = Runtime.Input;
        int h = Runtime.ScreenHeight;

        // Pointer: the first touch if any, else the mouse. SDL's own mouse state reports moves while a button is held
        // under synthetic input, where MonoGame's polled state freezes.
        TouchCollection touches = TouchPanel.GetState();
        bool pressed;
        System.Numerics.Vector2 pos;
        if (touches.Count > 0)
        {
            TouchLocation t = touches[0];
            pressed = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            pos = new System.Numerics.Vector2(t.Position.X, h - t.Position.Y);
        }
        else
        {
            MouseState ms = Mouse.GetState();
            int x = ms.X, y = ms.Y;
            if (_sdlMouse)
            {
                try { SdlMouse.GetState(out x, out y); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _sdlMouse = false; x = ms.X; y = ms.Y; }
            }
            pressed = IsActive && ms.LeftButton == ButtonState.Pressed;
            pos = new System.Numerics.Vector2(x, h - y);
            input.ReportScroll(0);
        }
        if (pressed != _prevPressed) input.ReportPointerButton(pressed, pos);
        else input.ReportPointerMove(pos);
        _prevPressed = pressed;

        KeyboardState ks = Keyboard.GetState();
        foreach (var (xk, k) in KeyMap)
        {
            bool now = ks.IsKeyDown(xk), before = _prevKeys.IsKeyDown(xk);
            if (now != before) input.ReportKey(k, now);
        }
        _prevKeys = ks;
    }

    private static readonly (XnaKeys, Key)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<XnaKeys, Key> KeyLookup = KeyMap.ToDictionary(p => p.Item1, p => p.Item2);

    private static (XnaKeys, Key)[] BuildKeyMap()
    {
        var list = new List<(XnaKeys, Key)>
        {
            (XnaKeys.Escape, Key.Escape), (XnaKeys.Space, Key.Space), (XnaKeys.Enter, Key.Enter), (XnaKeys.Back, Key.Backspace),
            (XnaKeys.Tab, Key.Tab), (XnaKeys.Up, Key.Up), (XnaKeys.Down, Key.Down), (XnaKeys.Left, Key.Left), (XnaKeys.Right, Key.Right),
            (XnaKeys.LeftShift, Key.LeftShift), (XnaKeys.RightShift, Key.RightShift),
            (XnaKeys.LeftControl, Key.LeftControl), (XnaKeys.RightControl, Key.RightControl),
        };
        for (int i = 0; i < 26; i++) list.Add((XnaKeys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((XnaKeys.D0 + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((XnaKeys.F1 + i, Key.F1 + i));
        return list.ToArray();
    }
}

internal static partial class SdlMouse
{
    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetMouseState")]
    private static partial uint SDL_GetMouseState(out int x, out int y);

    public static void GetState(out int x, out int y) => SDL_GetMouseState(out x, out y);

    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402, TouchMouseId = 0xFFFFFFFF;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_AddEventWatch")]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userdata);

    // Kept alive for as long as SDL may call it.
    private static EventFilter? _filter;
    private static Action<bool, int, int>? _onButton;

    /// <summary>Calls <paramref name="onButton"/> (pressed, x, y in window pixels) for every left-button event of the mouse
    /// (not those SDL makes from touches, which the touch panel reports).</summary>
    public static void WatchButtons(Action<bool, int, int> onButton)
    {
        _onButton = onButton;
        if (_filter != null) return;
        _filter = (_, e) =>
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
            uint type = (uint)Marshal.ReadInt32(e, 0);
            if (type is MouseButtonDown or MouseButtonUp && (uint)Marshal.ReadInt32(e, 12) != TouchMouseId && Marshal.ReadByte(e, 16) == 1)
                _onButton?.Invoke(type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
            return 1;
        };
        SDL_AddEventWatch(_filter, IntPtr.Zero);
    }
}

/// <summary>What SDL knows of the display the window is on.</summary>
internal static partial class SdlDisplay
{
    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    [LibraryImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetWindowDisplayMode")]
    private static partial int SDL_GetWindowDisplayMode(IntPtr window, out DisplayMode mode);

    /// <summary>The refresh rate of the window's display in frames a second, or null when SDL does not say (virtual
    /// displays report none).</summary>
    public static double? RefreshRate(IntPtr window)
    {
        try
        {
            return SDL_GetWindowDisplayMode(window, out DisplayMode m) == 0 && m.RefreshRate is >= 24 and <= 500 ? m.RefreshRate : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
