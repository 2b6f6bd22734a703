/*
 * Advances the engine by one frame and keeps an exception in a behaviour's or module's step from
 * ending it. RunFrame sets the clock, then runs the phases in a fixed order that later phases rely
 * on, and loads scenes once the frame is closed. RunStep and SafeModule wrap single calls, so a
 * failure goes to ReportException and the next call still runs.
 */
namespace Tollyhums.Engine.Core;

// The frame loop, and the containment of exceptions thrown by game code during it.

public sealed partial class EngineRuntime
{
    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds, in the engine's fixed frame order.</summary>
    public void RunFrame(float deltaSeconds)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame is not re-entrant.");
        if (s_current != this) s_current = this;
        InFrame = true;
        try
        {
            // A NaN, infinite or negative time counts as 0: the frame still runs but no time
            // passes.
            float dt = float.IsFinite(deltaSeconds) && deltaSeconds > 0f ? deltaSeconds : 0f;
            Clock.FrameCount++;
            Clock.UnscaledDeltaTime = dt;
            Clock.UnscaledTime += dt;
            // Capped before scaling: with a cap of 0.1 s and a time scale of 0.5, a 0.4 s frame
            // adds 0.05 s here but the full 0.4 s to UnscaledTime.
            float scaled = System.Math.Min(dt, Clock.MaxFrameTime) * Clock.TimeScale;
            Clock.DeltaTime = scaled;
            Clock.ScaledTime += scaled;

            // 1. Input.
            Input.BeginFrame();
            for (int i = 0; i < _modules.Count; i++) SafeModule(_modules[i], FramePhase.Input);

            // 2. Fixed steps.
            Clock.FixedAccumulator += scaled;
            int steps = 0;
            // With a step of 0.02 s, 0.05 s accumulated gives two steps and leaves 0.01 s for the
            // next frame. The small tolerance keeps rounding from putting off a step that is due.
            while (Clock.FixedAccumulator >= Clock.FixedStep - 1e-7 && steps < Clock.MaxFixedStepsPerFrame)
            {
                Clock.InFixedStep = true;
                Clock.FixedTime += Clock.FixedStep;
                _fixed.Run(this, BehaviourStep.FixedUpdate);
                for (int i = 0; i < _modules.Count; i++)
                {
                    try { _modules[i].OnFixedStep(Clock.FixedStep); }
                    catch (Exception e) { ReportException(e, null, _modules[i].GetType().Name + " fixed step"); }
                }
                Clock.InFixedStep = false;
                Clock.FixedAccumulator -= Clock.FixedStep;
                steps++;
            }
            // At the step limit a backlog of more than one step is dropped, so later frames need
            // not catch up on it.
            if (steps == Clock.MaxFixedStepsPerFrame && Clock.FixedAccumulator > Clock.FixedStep) Clock.FixedAccumulator = 0;

            // 3. First-frame steps, then per-frame updates.
            RunStarts();
            // Follows RunStarts because the list skips behaviours that have not started.
            _update.Run(this, BehaviourStep.Update);
            for (int i = 0; i < _modules.Count; i++) SafeModule(_modules[i], FramePhase.Update);

            // 4. Scheduled calls and routines.
            Routines.RunDue();

            // 5. Late updates.
            _late.Run(this, BehaviourStep.LateUpdate);
            for (int i = 0; i < _modules.Count; i++) SafeModule(_modules[i], FramePhase.LateUpdate);

            // 6. Rendering.
            if (!Graphics.IsNull || Options.RenderWithoutDisplay)
            {
                try { _pipeline.Render(Graphics, _modules); }
                catch (Exception e) { ReportException(e, null, "render"); }
            }
            else Resources.ForgetUnprepared();

            // 7. End of frame.
            for (int i = 0; i < _modules.Count; i++) SafeModule(_modules[i], FramePhase.FrameEnd);
            Routines.RunEndOfFrame();
            // Comes after the end-of-frame routines, which can still use objects whose destruction
            // is pending.
            RunDestroys();
        }
        finally
        {
            Clock.InFixedStep = false;
            // Reset even on failure, since a flag left set would make the next RunFrame throw.
            InFrame = false;
        }
        Scenes.RunPending();
    }

    // ---------------- error containment ----------------

    internal void ReportException(Exception e, Component? owner, string step)
    {
        UnhandledErrorCount++;
        // With an owner the text reads like "in Door (Hinge)", from Component.ToString; module
        // failures pass null.
        string who = owner == null ? "" : $" in {owner}";
        Log.Error($"Unhandled exception{who} during {step}: {e}");
    }

    internal void SafeCall(Action call, Component owner, string step)
    {
        try { call(); }
        catch (Exception e) { ReportException(e, owner, step); }
    }

    internal void RunStep(Behaviour b, BehaviourStep step)
    {
        try
        {
            switch (step)
            {
                case BehaviourStep.Update: b.Update(); break;
                case BehaviourStep.FixedUpdate: b.FixedUpdate(); break;
                default: b.LateUpdate(); break;
            }
        }
        catch (Exception e) { ReportException(e, b, step.ToString()); }
    }

    /// <summary>
    /// Fixed steps and rendering do not pass through here; RunFrame guards those calls itself.
    /// </summary>
    private void SafeModule(EngineModule m, FramePhase phase)
    {
        try
        {
            switch (phase)
            {
                case FramePhase.Input: m.OnInput(); break;
                case FramePhase.Update: m.OnUpdate(); break;
                case FramePhase.LateUpdate: m.OnLateUpdate(); break;
                case FramePhase.FrameEnd: m.OnFrameEnd(); break;
            }
        }
        catch (Exception e) { ReportException(e, null, $"{m.GetType().Name} step {(int)phase}"); }
    }
}
