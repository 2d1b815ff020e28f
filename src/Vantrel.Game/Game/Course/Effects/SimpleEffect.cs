using Vantrel.Game.Flow;

namespace Vantrel.Game.Course.Effects;

/// <summary>Destroys its object <see cref="lifeTime"/> seconds after it starts.</summary>
public class SimpleEffect : BehaviourBase
{
    public float lifeTime = 1f;

    protected override void Start() => WaitAfterExec(lifeTime, () => Destroy(GameObject));
}
