using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>A grading effect: plays its particles when shown.</summary>
public class NiceEffect : Behaviour
{
    public string[] textChars = Array.Empty<string>();
    public ParticleSystem? effect;
    protected override void OnEnable() => effect?.Play();
}
