using Vantrel.Engine.Core;

namespace Vantrel.Game.Course.Effects;

/// <summary>Destroys its object once <see cref="destroyTime"/> seconds of game time have passed.</summary>
public class AutoDestroy : Behaviour
{
    public float destroyTime = 3f;

    protected override void Update()
    {
        destroyTime -= Time.DeltaTime;
        if (destroyTime <= 0f) Destroy(GameObject);
    }
}
