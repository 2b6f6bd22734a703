using Tollyhums.Engine.Core;

namespace Tollyhums.Engine.Animation;

/// <summary>Steps every enabled <see cref="Animator"/> once per frame, after all behaviours' updates, in the order they were enabled.</summary>
public sealed class AnimationModule : EngineModule
{
    private readonly ActiveList<Animator> _animators = new();

    /// <summary>Animators stepped each frame.</summary>
    public int Count => _animators.Count;

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);

    protected internal override void OnUpdate()
    {
        float scaled = Runtime.Clock.DeltaTime, real = Runtime.Clock.UnscaledDeltaTime;
        _animators.BeginIteration();
        try
        {
            for (int i = 0; i < _animators.Length; i++)
            {
                Animator? a = _animators[i];
                if (a == null) continue;
                try { a.Step(a.UseUnscaledTime ? real : scaled); }
                catch (Exception e) { Runtime.ReportException(e, a, "animator step"); }
            }
        }
        finally { _animators.EndIteration(); }
    }

    protected internal override void Shutdown() => _animators.Clear();
}

