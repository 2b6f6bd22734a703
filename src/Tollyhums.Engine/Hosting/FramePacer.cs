using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tollyhums.Engine.Hosting;

/// <summary>
/// Holds frames to a steady rate where the driver ignores vertical sync (software OpenGL, virtual displays), so the game
/// does not draw hundreds of frames a second on every core. Where sync works, a frame already takes a refresh and the
/// pacer never waits.
/// </summary>
internal sealed partial class FramePacer
{
    // The last stretch before the deadline is waited out by yielding, which keeps a core busy: where the system can
    // sleep to the microsecond (Linux) only a quarter of a millisecond; where sleeping is coarse (a millisecond or
    // more), two.
    private static readonly long FineMargin = Stopwatch.Frequency / 4000, CoarseMargin = Stopwatch.Frequency * 2 / 1000;
    private static bool _fineSleep = OperatingSystem.IsLinux();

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
        while ((remaining = _next - _clock.ElapsedTicks) > (_fineSleep ? FineMargin : CoarseMargin))
        {
            if (!_fineSleep || !SleepFine(remaining - FineMargin)) Thread.Sleep(1);
        }
        while (_clock.ElapsedTicks < _next) Thread.Yield();
        _next += _period;
    }

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remaining);

    // Sleeps the given stopwatch ticks on the monotonic clock; false (and fine sleeping given up) where that fails.
    private static bool SleepFine(long ticks)
    {
        long ns = (long)(ticks * (1e9 / Stopwatch.Frequency));
        try
        {
            const int Monotonic = 1;
            int rc = ClockNanosleep(Monotonic, 0, new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 }, IntPtr.Zero);
            // Interrupted by a signal: the loop asks again how long is left.
            if (rc == 0 || rc == 4) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _fineSleep = false;
        return false;
    }
}
