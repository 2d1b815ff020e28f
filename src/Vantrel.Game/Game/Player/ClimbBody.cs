using System.Numerics;

namespace Vantrel.Game.Player;

/// <summary>The climber as the climb model sees it.</summary>
public struct ClimbBody
{
    /// <summary>The climber's position (its feet) and velocity.</summary>
    public Vector3 Position, Velocity;
    /// <summary>Half the body's size.</summary>
    public Vector3 Half;
    public float JumpPower;
    public int JumpNo;
    /// <summary>The next jump goes to +x.</summary>
    public bool Right;
    /// <summary>The body's collider is solid (false: a trigger that passes through everything).</summary>
    public bool Solid;
    /// <summary>Moved by gravity and contacts (false: stands or hangs, or is left to physics).</summary>
    public bool InFlight;
    /// <summary>Lost (needle or fall): contacts only block.</summary>
    public bool Dropped;
    /// <summary>On the no-hit layer: meets nothing.</summary>
    public bool Ghost;
    /// <summary>The solid ridden (index in the course), or -1.</summary>
    public int Ride;
    /// <summary>Ids of the solids touched in the last step: touching them again begins no new contact.</summary>
    public int Touch0, Touch1;

    public readonly Vector3 Centre => Position + new Vector3(0f, Half.Y, 0f);
}
