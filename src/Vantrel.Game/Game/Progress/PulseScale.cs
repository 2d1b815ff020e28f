using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Progress;

/// <summary>Makes its object pop in and then beat gently (scale about its own place), on real time, while it is
/// shown: the result screen's "NEW BEST!".</summary>
public class PulseScale : Behaviour
{
    public float POP_TIME = 0.25f;
    public float BEAT = 0.08f;
    public float SPEED = 6f;

    [NonSerialized] private float time;
    [NonSerialized] private Vector3 rest = Vector3.One;
    [NonSerialized] private bool hasRest;

    protected override void OnEnable()
    {
        if (!hasRest)
        {
            rest = Transform.LocalScale;
            hasRest = true;
        }
        time = 0f;
        Transform.LocalScale = rest * 0.01f;
    }

    protected override void Update()
    {
        time += GameEngine.Current.Time.UnscaledDeltaTime;
        var k = time < POP_TIME
            ? MathF.Sin(time / POP_TIME * MathF.PI * 0.5f) * (1f + 0.25f * MathF.Sin(time / POP_TIME * MathF.PI))
            : 1f + BEAT * MathF.Sin((time - POP_TIME) * SPEED);
        Transform.LocalScale = rest * k;
    }
}
