using Tollyhums.Engine.Animation;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Particles;
using Tollyhums.Scenes.Dev;

namespace Tollyhums.Dev;

/// <summary>The demo's star buddy: bounces on request and throws confetti when its bounce clip says so.</summary>
public sealed class DemoBuddy : Behaviour
{
    public Animator? animator;
    public ParticleSystem[] confetti = Array.Empty<ParticleSystem>();

    /// <summary>Confetti pieces in the air.</summary>
    public int LiveConfetti
    {
        get
        {
            int n = 0;
            foreach (ParticleSystem ps in confetti) n += ps.ParticleCount;
            return n;
        }
    }

    public void Bounce() => animator?.SetTrigger(UiDemoScene.BounceTrigger);

    /// <summary>Called by the bounce clip's event.</summary>
    public void Burst()
    {
        foreach (ParticleSystem ps in confetti)
        {
            // A tap during a burst throws a fresh one from the start.
            ps.Stop();
            ps.Play();
        }
    }
}
