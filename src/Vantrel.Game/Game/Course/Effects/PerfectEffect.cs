using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>A grading effect: plays its particles when shown.</summary>
public class PerfectEffect : Behaviour
{
    public ParticleSystem? effect;
    protected override void OnEnable() => effect?.Play();
}
