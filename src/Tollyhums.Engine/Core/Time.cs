namespace Tollyhums.Engine.Core;

/// <summary>The runtime's clock; <see cref="Time"/> reads it for the game.</summary>
public sealed class Clock
{
    /// <summary>Length of one fixed (physics) step in seconds of scaled time.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>Longest frame the simulation accepts; longer frames are slowed down rather than stepped in huge jumps.</summary>
    public const float MaxFrameTime = 0.1f;
    /// <summary>Most fixed steps taken in one frame.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private float _timeScale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double ScaledTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public double SceneLoadTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }
}

/// <summary>Frame time, time scale and time since start-up and since the scene was loaded (seconds).</summary>
public static class Time
{
    private static Clock C => EngineRuntime.Current.Clock;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step length.</summary>
    public static float DeltaTime => C.InFixedStep ? Clock.FixedStep : C.DeltaTime;
    /// <summary>Seconds of this frame, not scaled by the time scale.</summary>
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedStep;
    /// <summary>Global time scale: 0 freezes fixed steps, routines and scheduled calls; 1 is normal speed.</summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>Scaled seconds since start-up (inside a fixed step, the time of that step).</summary>
    public static float ElapsedTime => (float)(C.InFixedStep ? C.FixedTime : C.ScaledTime);
    /// <summary>Unscaled seconds since start-up.</summary>
    public static float RealtimeSinceStartup => (float)C.UnscaledTime;
    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public static float TimeSinceSceneLoad => (float)(C.ScaledTime - C.SceneLoadTime);
    public static long FrameCount => C.FrameCount;
}
