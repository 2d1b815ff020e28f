using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Game.Course.Physics;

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
