using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Course.Effects;

/// <summary>Destroys its object after the duration of its own particle system.</summary>
public class AutoDestroyParticleSystem : Behaviour
{
    protected override void Start()
    {
        var ps = GetComponent<ParticleSystem>();
        Destroy(GameObject, ps?.Duration ?? 0f);
    }
}
