using System.Numerics;

namespace Vantrel.Engine.Rendering;

/// <summary>One recorded point of a trail.</summary>
public struct TrailPoint
{
    public Vector3 Position;
    public float Time;
}
