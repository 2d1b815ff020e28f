using System.Collections;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>Freezes its particle system 0.2 s before the end of its duration (at once when it is shorter).</summary>
public class AutoStopParticleSystem : Behaviour
{
    public ParticleSystem? particleSystem;

    protected override void Start()
    {
        particleSystem ??= GetComponent<ParticleSystem>();
        if (particleSystem is null) return;
        StartCoroutine(PauseLater(MathF.Max(0f, particleSystem.Duration - 0.2f)));
    }

    private IEnumerator PauseLater(float wait)
    {
        if (wait > 0f) yield return new WaitForSeconds(wait);
        else yield return null; // a system that plays on its own starts with the frame's particle step
        particleSystem?.Pause();
    }
}
