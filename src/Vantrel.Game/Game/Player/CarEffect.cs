using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Game.Player;

/// <summary>The climber's trail effect. It stays switched off during the run; were it on, it would follow its
/// target's position and yaw after every frame.</summary>
public class CarEffect : Behaviour
{
    /// <summary>The two trail renderers (stopped and cleared by <see cref="Init"/>).</summary>
    public TrailRenderer[] trails = [];

    /// <summary>The dust particles and the bonus trails (stopped by <see cref="Init"/>).</summary>
    public ParticleSystem[] dust = [];
    public TrailRenderer[] bonusTrails = [];

    private Transform? target;
    private Transform? carObjAnchor;

    public Transform? Target => target;
    public Transform? CarObjAnchor => carObjAnchor;

    /// <summary>Keeps <paramref name="_target"/> as the target, finds "CarObjAnchor" under the parent's parent and
    /// stops every trail and particle.</summary>
    public void Init(Transform _target)
    {
        target = _target;
        var grand = Transform.Parent?.Parent;
        carObjAnchor = grand?.FindDeep("CarObjAnchor");
        foreach (var t in trails)
        {
            t.Emitting = false;
            t.Clear();
        }
        foreach (var d in dust) d.Stop();
        foreach (var t in bonusTrails) t.Emitting = false;
    }

    protected override void LateUpdate()
    {
        if (!target.Alive()) return;
        Transform.Position = target.Position;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, target.EulerAngles.Y, e.Z);
    }
}
