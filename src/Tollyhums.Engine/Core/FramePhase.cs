namespace Tollyhums.Engine.Core;

/// <summary>The phases of one frame, numbered as in the frame order (<see cref="EngineRuntime.RunFrame"/>). A module
/// hook that throws is reported with its phase's number.</summary>
internal enum FramePhase
{
    /// <summary>Input is read; modules' <see cref="EngineModule.OnInput"/>.</summary>
    Input = 1,
    /// <summary>Fixed steps: fixed updates, then modules' <see cref="EngineModule.OnFixedStep"/>.</summary>
    FixedSteps = 2,
    /// <summary>Starts and per-frame updates, then modules' <see cref="EngineModule.OnUpdate"/>.</summary>
    Update = 3,
    /// <summary>Scheduled calls and timed routines that are due.</summary>
    Routines = 4,
    /// <summary>Late updates, then modules' <see cref="EngineModule.OnLateUpdate"/>.</summary>
    LateUpdate = 5,
    /// <summary>Cameras draw, then modules' <see cref="EngineModule.OnRender"/>.</summary>
    Render = 6,
    /// <summary>Modules' <see cref="EngineModule.OnFrameEnd"/>, end-of-frame routines and destruction.</summary>
    FrameEnd = 7,
}
