using System.Numerics;
using Vantrel.Engine.Physics;
using Vantrel.Game.Course;

namespace Vantrel.Game.Player;

/// <summary>One solid box of the course in the x–y plane (the climber moves in that plane, and every solid of the
/// tower spans it). Sliding boxes and rollers move along x by their object's own formula
/// (<see cref="StageObj.SlideX"/>); a spinning blade or a rolling ball counts as the circle it sweeps.</summary>
public struct ClimbSolid
{
    public ClimbKind Kind;
    /// <summary>On the "Wall" layer: what the climber's wall casts look for.</summary>
    public bool WallLayer;
    /// <summary>A blade or ball: a circle of <see cref="Radius"/> about the box centre.</summary>
    public bool Round;
    public float Radius;
    /// <summary>Slides along x: the offset from now is <c>SlideX(Phase, Speed, Distance, t) - SlideX(..., 0)</c>.</summary>
    public bool Slides;
    public float Phase, Speed, Distance;
    /// <summary>The box now.</summary>
    public Vector2 Min, Max;
    /// <summary>The course object's position (its bottom centre) and size now, for the contact rules.</summary>
    public Vector2 ObjPos, ObjSize;
    public StageObj? Obj;
    public Collider? Col;
    /// <summary>Orders solids the same way whoever gathered them.</summary>
    public int Id;

    /// <summary>How far it has slid along x <paramref name="t"/> seconds from now.</summary>
    public readonly float OffsetAt(float t)
        => Slides ? StageObj.SlideX(Phase, Speed, Distance, t) - StageObj.SlideX(Phase, Speed, Distance, 0f) : 0f;

    /// <summary>A moving box: the climber standing on it or hanging from it rides along.</summary>
    public bool Ridable;
}
