using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Course.Physics;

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
