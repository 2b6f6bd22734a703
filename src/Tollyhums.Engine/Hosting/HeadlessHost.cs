using System.Numerics;
using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: frames advance by a fixed frame time, input is injected, the log is captured and
/// nothing is drawn (the null back end). Tests and benchmarks drive scenes through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 60f)
    {
        Log = Core.Log.Capture();
        Runtime = new EngineRuntime(options ?? new RuntimeOptions());
        FrameTime = frameTime;
    }

    public EngineRuntime Runtime { get; }
    /// <summary>Every log line since the host was created.</summary>
    public LogCapture Log { get; }
    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }
    public long Frames { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames (stops early when the game asked to quit).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.RunFrame(FrameTime);
            Frames++;
        }
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Step(System.Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame) or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < max && !Runtime.QuitRequested; i++)
        {
            Step();
            if (condition()) return true;
        }
        return condition();
    }

    // ---------------- injected input (screen pixels, bottom-left origin) ----------------

    public void PointerMove(Vector2 screen) => Runtime.Input.ReportPointerMove(screen);
    public void PointerDown(Vector2 screen) => Runtime.Input.ReportPointerButton(true, screen);
    public void PointerUp(Vector2 screen) => Runtime.Input.ReportPointerButton(false, screen);

    /// <summary>Presses and releases at a point, one frame apart.</summary>
    public void Click(Vector2 screen)
    {
        PointerMove(screen);
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerMove(from);
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp(to);
        Step();
    }

    public void KeyDown(Key key) => Runtime.Input.ReportKey(key, true);
    public void KeyUp(Key key) => Runtime.Input.ReportKey(key, false);

    /// <summary>Presses and releases a key, one frame apart.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public void ButtonDown(GamepadButton button) => Runtime.Input.ReportButton(button, true);
    public void ButtonUp(GamepadButton button) => Runtime.Input.ReportButton(button, false);

    /// <summary>Presses and releases a gamepad button, one frame apart.</summary>
    public void PressButton(GamepadButton button)
    {
        ButtonDown(button);
        Step();
        ButtonUp(button);
        Step();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Log.Dispose();
    }
}
