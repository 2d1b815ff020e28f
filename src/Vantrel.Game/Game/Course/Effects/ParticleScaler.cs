using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>Scales the start size of every particle system on its object and below.</summary>
public class ParticleScaler : Behaviour
{
    public void SetStartSize(float _scale)
    {
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            var s = ps.StartSize;
            ps.StartSize = new MinMax(s.Min * _scale, s.Max * _scale);
        }
    }
}
