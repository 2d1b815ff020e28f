/*
 * Answers a Jitter2 body's geometric questions about one box: farthest point, bounds, ray hit and
 * mass. SetGeometry is the only writer of size, offset and turn, and it replaces unusable values,
 * so the other methods rely on finite numbers, positive half extents and a unit quaternion without
 * checking. The support and ray methods move their input into the box's own axes, solve there as
 * for an unturned box, and turn the result back into body space.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vantrel.Engine.Physics;

/// <summary>The physics shape of one box collider: a box with half extents, placed at an offset and turn
/// relative to the body that carries it. It keeps what the collision filters and contact reports need
/// (the owning collider, its layer and trigger flag) so that they never touch the scene graph.</summary>
internal sealed class ColliderShape : RigidBodyShape
{
    private JVector _half = new(0.5f);
    private JVector _offset;
    private JQuaternion _turn = JQuaternion.Identity;
    /// <summary>
    /// Derived from _turn in SetGeometry and must change with it; when false, the methods skip the
    /// quaternion work.
    /// </summary>
    private bool _turned;

    public ColliderShape(Collider owner) => Owner = owner;

    public readonly Collider Owner;
    public int Layer;
    public bool IsTrigger;

    /// <summary>Bodies of other colliders this one overlaps as a trigger pair.</summary>
    public List<ColliderShape>? TriggerPartners;
    public int Mark;
    public int PolledStep = -1;

    public JVector Half => _half;
    public JVector Offset => _offset;
    public JQuaternion Turn => _turn;

    /// <summary>Sets the geometry; true when anything changed.</summary>
    public bool SetGeometry(JVector half, JVector offset, JQuaternion turn)
    {
        const float min = 1e-4f;
        // The lower bound keeps a flat box, such as size zero on one axis, from having zero volume
        // and so zero mass.
        half = new JVector(MathF.Max(MathF.Abs(half.X), min), MathF.Max(MathF.Abs(half.Y), min), MathF.Max(MathF.Abs(half.Z), min));
        if (!float.IsFinite(half.X + half.Y + half.Z)) half = new JVector(0.5f);
        if (!float.IsFinite(offset.X + offset.Y + offset.Z)) offset = JVector.Zero;
        if (!float.IsFinite(turn.X + turn.Y + turn.Z + turn.W) || turn.LengthSquared() < 1e-12f) turn = JQuaternion.Identity;
        else turn = JQuaternion.Normalize(turn);
        // The comparison comes after the corrections, so a bad value that falls back to the stored
        // one counts as unchanged.
        if (half.Equals(_half) && offset.Equals(_offset) && turn.Equals(_turn)) return false;
        _half = half;
        _offset = offset;
        _turn = turn;
        // A zero vector part means W is 1 or -1, and both leave vectors as they are.
        _turned = !(turn.X == 0 && turn.Y == 0 && turn.Z == 0);
        return true;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = _turned ? JVector.ConjugatedTransform(direction, _turn) : direction;
        // The farthest corner takes each half extent with the direction's sign: half (1, 2, 3) and
        // direction (1, -1, 0) give (1, -2, 3).
        var r = new JVector(MathF.CopySign(_half.X, d.X), MathF.CopySign(_half.Y, d.Y), MathF.CopySign(_half.Z, d.Z));
        if (_turned) r = JVector.Transform(r, _turn);
        result = r + _offset;
    }

    public override void GetCenter(out JVector point) => point = _offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var q = _turned ? orientation * _turn : orientation;
        var ax = JVector.Abs(JVector.Transform(new JVector(_half.X, 0, 0), q));
        var ay = JVector.Abs(JVector.Transform(new JVector(0, _half.Y, 0), q));
        var az = JVector.Abs(JVector.Transform(new JVector(0, 0, _half.Z), q));
        var ex = ax + ay + az;
        // The offset is in body space, so it turns with the body's orientation but not with _turn.
        var c = position + JVector.Transform(_offset, orientation);
        box = new JBoundingBox(c - ex, c + ex);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = origin - _offset;
        var d = direction;
        if (_turned)
        {
            o = JVector.ConjugatedTransform(o, _turn);
            d = JVector.ConjugatedTransform(d, _turn);
        }
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? _half.X : i == 1 ? _half.Y : _half.Z;
            // A ray parallel to this pair of faces never crosses them, so it misses if it starts
            // outside them; otherwise the axis sets no limit, and the division is avoided.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) { normal = JVector.Zero; lambda = 0; return false; }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            // From x = 3 along -1 with half 1, the distances are 4 and 2; swapping them makes the
            // ray enter at 2 through the +x face, hence sign 1.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > enter) { enter = t1; axis = i; sign = s; }
            if (t2 < exit) exit = t2;
            if (enter > exit) { normal = JVector.Zero; lambda = 0; return false; }
        }
        if (exit < 0) { normal = JVector.Zero; lambda = 0; return false; }
        if (enter <= 0 || axis < 0)
        {
            // The origin lies inside the box.
            normal = JVector.Zero;
            lambda = 0;
            return true;
        }
        var n = axis == 0 ? new JVector(sign, 0, 0) : axis == 1 ? new JVector(0, sign, 0) : new JVector(0, 0, sign);
        normal = _turned ? JVector.Transform(n, _turn) : n;
        // The distance is in multiples of the direction's length, which is not normalised here.
        lambda = enter;
        return true;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        var s = _half * 2f;
        // Density is one, so mass equals volume.
        mass = s.X * s.Y * s.Z;
        var ixx = mass / 12f * (s.Y * s.Y + s.Z * s.Z);
        var iyy = mass / 12f * (s.X * s.X + s.Z * s.Z);
        var izz = mass / 12f * (s.X * s.X + s.Y * s.Y);
        var local = JSymmetricMatrix.CreateScale(ixx, iyy, izz);
        if (_turned) local = JSymmetricMatrix.Transform(local, JMatrix.CreateFromQuaternion(_turn));
        // Parallel axis: about the body origin.
        var c = _offset;
        var cc = JVector.Dot(c, c);
        // With mass 1 and offset (2, 0, 0), M11 gains nothing while M22 and M33 gain 4 each.
        inertia = new JSymmetricMatrix(
            local.M11 + mass * (cc - c.X * c.X), local.M12 - mass * c.X * c.Y, local.M13 - mass * c.X * c.Z,
            local.M22 + mass * (cc - c.Y * c.Y), local.M23 - mass * c.Y * c.Z,
            local.M33 + mass * (cc - c.Z * c.Z));
        com = c;
    }
}
