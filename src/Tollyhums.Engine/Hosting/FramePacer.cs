using System.Diagnostics;

namespace Tollyhums.Engine.Hosting;

/// <summary>
/// Holds frames to a steady rate where the driver ignores vertical sync (software OpenGL, virtual displays), so the game
/// does not draw hundreds of frames a second on every core. Where sync works, a frame already takes a refresh and the
/// pacer never waits.
/// </summary>
internal sealed class FramePacer
{
    // Sleeping is coarse (about a millisecond); the last stretch before the deadline is waited out by yielding.
    private static readonly long SleepMargin = Stopwatch.Frequency * 2 / 1000;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly long _period;
    private long _next;

    public FramePacer(double framesPerSecond)
    {
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        _period = (long)(Stopwatch.Frequency / framesPerSecond);
    }

    /// <summary>Frames a second the pacer holds to.</summary>
    public double Rate => Stopwatch.Frequency / (double)_period;

    /// <summary>Waits until the next frame is due. A frame that came late starts the schedule afresh rather than rushing
    /// the following frames to catch up.</summary>
    public void Wait()
    {
        long now = _clock.ElapsedTicks;
        if (_next == 0 || now - _next > _period)
        {
            _next = now + _period;
            return;
        }
        long remaining;
        while ((remaining = _next - _clock.ElapsedTicks) > SleepMargin) Thread.Sleep(1);
        while (_clock.ElapsedTicks < _next) Thread.Yield();
        _next += _period;
    }
}
