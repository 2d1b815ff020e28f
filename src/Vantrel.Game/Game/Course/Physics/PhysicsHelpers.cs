using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Game.Course.Physics;

/// <summary>Keeps a fast body from passing through thin colliders between two physics steps: when it moved more
/// than its smallest half-size since the last step, a ray along the way it went finds what it skipped; a trigger
/// hears of the entry, a solid stops the body just in front of it.</summary>
public class DontGoThroughThings : Behaviour
{
    public bool sendTriggerMessage;
    public int layerMask = -1;
    public float skinWidth = 0.1f;
    public float minimumExtent;
    public float partialExtent;
    public float sqrMinimumExtent;
    public Vector3 previousPosition;
    public Rigidbody? myRigidbody3D;
    public Collider? myCollider3D;

    /// <summary>Work on a flat body (this engine's bodies are all 3D: the same sweep is made on them).</summary>
    public bool m2DFlg;

    protected override void Start()
    {
        myRigidbody3D = GetComponent<Rigidbody>();
        myCollider3D = GetComponent<Collider>();
        if (myRigidbody3D is null || myCollider3D is null)
        {
            Log.Warning($"DontGoThroughThings on {Name}: no body or collider");
            Enabled = false;
            return;
        }
        previousPosition = myRigidbody3D.Position;
        var e = myCollider3D.Bounds.Extents;
        minimumExtent = MathF.Min(MathF.Min(e.X, e.Y), e.Z);
        partialExtent = minimumExtent * (1f - skinWidth);
        sqrMinimumExtent = minimumExtent * minimumExtent;
    }

    protected override void FixedUpdate()
    {
        if (myRigidbody3D is null || myCollider3D is null) return;
        var d = myRigidbody3D.Position - previousPosition;
        var sqr = d.LengthSquared();
        if (sqr > sqrMinimumExtent)
        {
            var len = MathF.Sqrt(sqr);
            if (Engine.Physics.Physics.Raycast(previousPosition, d / len, out var hit, len, layerMask, QueryTriggerInteraction.Collide)
                && hit.Collider is { } other && other != myCollider3D)
            {
                if (other.IsTrigger)
                {
                    foreach (var h in other.GameObject.GetComponents<ITriggerEnterHandler>()) h.OnTriggerEnter(myCollider3D);
                }
                else
                {
                    myRigidbody3D.Position = hit.Point - d / len * partialExtent;
                }
            }
        }
        previousPosition = myRigidbody3D.Position;
    }
}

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

/// <summary>Makes an object pulse in size: its scale swings about its starting scale by a sine.</summary>
public class ScalingProduction : Behaviour
{
    public float mScalingSpeed = 1f;
    public Vector3 mScalingSize;
    public Vector3 mDefScale;
    public float mScalingTime;

    protected override void Start()
    {
        mDefScale = Transform.LocalScale;
        mScalingTime = 0f;
    }

    protected override void Update()
    {
        mScalingTime += Time.DeltaTime;
        Transform.LocalScale = mDefScale + MathF.Sin(mScalingTime * mScalingSpeed) * mScalingSize;
    }
}

/// <summary>Carries a body that enters its trigger to an end point (through a carrier it is briefly parented to).</summary>
public class Teleport : Behaviour, ITriggerEnterHandler
{
    public GameObject? endPos;
    public GameObject? carrier;

    public void OnTriggerEnter(Collider other)
    {
        if (!carrier.Alive() || !endPos.Alive()) return;
        var body = other.AttachedRigidbody is { } rb ? rb.Transform : other.Transform;
        carrier.Transform.Position = Transform.Position;
        body.SetParent(carrier.Transform, true);
        carrier.Transform.Position = endPos.Transform.Position;
        body.SetParent(null, true);
    }
}
