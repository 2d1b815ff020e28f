using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Course.Effects;

/// <summary>Turns its object to a random angle about each axis when it starts.</summary>
public class ParticleSystemRotation : Behaviour
{
    protected override void Start()
        => Transform.LocalEulerAngles = new Vector3(Rng.Range(0f, 360f) % 360f, Rng.Range(0f, 360f) % 360f, Rng.Range(0f, 360f) % 360f);
}
