using System.Numerics;

namespace Vantrel.Engine.Rendering;

/// <summary>One recorded point of a trail.</summary>
public struct TrailPoint
{
    /// <summary>Where the trail passed, world space.</summary>
    public Vector3 Position;
    /// <summary>When it passed there, seconds of game time.</summary>
    public float Time;
}
