using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Game.Course.Physics;

/// <summary>Damps a body at a fixed interval: its speed (unless only the spin is damped) is divided by
/// <see cref="DECAY_VELOCITY"/> and its spin by twice that.</summary>
public class RigidDecay : Behaviour
{
    public bool IS_DECAY_ROT_ONLY;
    public float DECAY_EFFECTIVE_VELOCITY = -1f;
    public float DECAY_VELOCITY = 1f;
    public float DECAY_INTERVAL = 0.1f;
    public float mDecayInterval;
    public Rigidbody? rigidbody;

    protected override void Start()
    {
        if (rigidbody is null) rigidbody = GetComponent<Rigidbody>();
        mDecayInterval = 0f;
        DECAY_VELOCITY = DECAY_VELOCITY == 0f ? 0f : 1f / DECAY_VELOCITY;
    }

    protected override void Update()
    {
        var rb = rigidbody;
        if (rb is null || !rb.Alive() || rb.IsSleeping()) return;
        if (DECAY_EFFECTIVE_VELOCITY > -1f && rb.Velocity.Length() > DECAY_EFFECTIVE_VELOCITY) return;
        mDecayInterval -= Time.DeltaTime;
        if (mDecayInterval > 0f) return;
        if (!IS_DECAY_ROT_ONLY) rb.Velocity *= DECAY_VELOCITY;
        rb.AngularVelocity *= DECAY_VELOCITY * 0.5f;
        mDecayInterval = DECAY_INTERVAL;
    }
}
