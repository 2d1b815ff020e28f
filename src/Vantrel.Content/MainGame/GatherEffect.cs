/*
 * Builds a looping particle system on a child object of the given body and returns it without
 * starting it, so the caller decides when it plays.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Content.MainGame;

/// <summary>The magnet's gather effect: golden sparks that swirl around the body and draw in toward it.</summary>
internal static class GatherEffect
{
    public static ParticleSystem Build(Transform body)
    {
        var go = new GameObject("GatherEffect", body);
        go.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // Turning the object swirls the sparks only because they are simulated in local space
        // below.
        go.AddComponent<SpinY>().DegreesPerSecond = 320f;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.6f;
        // Negative speeds send the sparks from the sphere inward.
        ps.StartSpeed = new MinMax(-0.9f, -0.5f);
        ps.StartLifetime = new MinMax(0.45f, 0.8f);
        ps.StartSize = new MinMax(0.06f, 0.1f);
        ps.StartColor = new Color(1f, 0.82f, 0.1f, 1f);
        ps.StartColorMax = new Color(1f, 0.55f, 0.05f, 1f);
        ps.RateOverTime = 90f;
        // At 90 sparks a second living at most 0.8 s, about 72 exist at once, so this cap is not
        // reached.
        ps.MaxParticles = 120;
        ps.SizeOverLifetimeEnd = 0.25f;
        ps.ColorOverLifetime = new Gradient(
            new GradientKey(0f, new Color(1f, 1f, 1f, 0f)),
            new GradientKey(0.2f, new Color(1f, 1f, 1f, 1f)),
            new GradientKey(1f, new Color(1f, 1f, 1f, 0f)));
        ps.Additive = false;
        return ps;
    }
}
