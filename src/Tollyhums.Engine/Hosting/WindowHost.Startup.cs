using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Hosting;

public sealed partial class WindowHost
{
    private StartupPreparation? _preparing;

    /// <summary>Starts <see cref="WindowHostOptions.Prepare"/>, before the base constructor starts SDL.</summary>
    private static (EngineRuntime runtime, StartupPreparation? preparing) StartPreparing(WindowHostOptions options, EngineRuntime runtime) =>
        (runtime, options.Prepare is { } prepare ? StartupPreparation.Start(prepare, runtime) : null);

    /// <summary>Waits for the preparation to return; from then on the runtime is the main thread's alone.</summary>
    private void FinishPreparing()
    {
        _preparing?.Finish();
        _preparing = null;
    }
}

/// <summary>
/// Work on a runtime done on a worker thread while the main thread waits in native code: starting SDL, opening the
/// window and making the OpenGL device take a couple of hundred milliseconds, and work that needs no window is done
/// meanwhile, so the first frame comes that much sooner. Whoever starts it must not touch the runtime until
/// <see cref="Finish"/> has returned.
/// </summary>
internal sealed class StartupPreparation
{
    private readonly Thread _thread;

    private StartupPreparation(Thread thread) { _thread = thread; }

    public static StartupPreparation Start(Action<EngineRuntime> prepare, EngineRuntime runtime)
    {
        var thread = new Thread(() =>
        {
            // A failed preparation only costs time: the start-up does what is missing itself.
            try { prepare(runtime); }
            catch (Exception e) { Log.Error($"Start-up preparation failed: {e}"); }
        })
        {
            Name = "start-up preparation",
            IsBackground = true,
        };
        thread.Start();
        return new StartupPreparation(thread);
    }

    /// <summary>Waits until the preparation has returned (at once when it already has).</summary>
    public void Finish() => _thread.Join();
}
