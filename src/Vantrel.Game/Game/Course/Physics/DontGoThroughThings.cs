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
