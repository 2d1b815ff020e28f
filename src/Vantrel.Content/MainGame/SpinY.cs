using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Content.MainGame;

/// <summary>Turns its object about its own up axis at a steady rate (particles simulated in its space swirl).</summary>
public sealed class SpinY : Behaviour
{
    public float DegreesPerSecond = 300f;

    protected override void Update()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathUtil.Deg2Rad * Time.DeltaTime);
    }
}
