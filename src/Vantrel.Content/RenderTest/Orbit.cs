using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Content.RenderTest;

/// <summary>Moves its object round a circle (the trail shows the path).</summary>
internal sealed class Orbit : Behaviour
{
    public float Radius { get; set; } = 1.2f;
    public float Speed { get; set; } = 3f;
    private Vector3 _centre;

    protected override void Start() => _centre = Transform.LocalPosition;

    protected override void Update()
    {
        var a = Time.CurrentTime * Speed;
        Transform.LocalPosition = _centre + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, 0);
    }
}
