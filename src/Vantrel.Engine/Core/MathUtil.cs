using System.Numerics;

namespace Vantrel.Engine.Core;

/// <summary>Angle conversions and rotations in the engine's conventions (Euler degrees applied z, then x, then y).</summary>
public static class MathUtil
{
    /// <summary>Radians per degree.</summary>
    public const float Deg2Rad = MathF.PI / 180f;
    /// <summary>Degrees per radian.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees (x pitch, y yaw, z roll; applied z, then x, then y).</summary>
    public static Quaternion FromEulerDegrees(Vector3 e) => FromEulerDegrees(e.X, e.Y, e.Z);

    /// <summary>The rotation of Euler angles in degrees (x pitch, y yaw, z roll; applied z, then x, then y).</summary>
    public static Quaternion FromEulerDegrees(float x, float y, float z)
        => Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>Euler degrees in [0, 360) of a rotation, the inverse of <see cref="FromEulerDegrees(Vector3)"/>.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var sinX = 2f * (w * x - y * z);
        float ex, ey, ez;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            ex = MathF.Asin(sinX);
            ey = MathF.Atan2(2f * (w * y + x * z), 1f - 2f * (x * x + y * y));
            ez = MathF.Atan2(2f * (w * z + x * y), 1f - 2f * (x * x + z * z));
        }
        else
        {
            ex = MathF.CopySign(MathF.PI / 2f, sinX);
            ey = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Rad2Deg), Wrap360(ey * Rad2Deg), Wrap360(ez * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9999f) deg = 0f;
        return deg;
    }

    /// <summary>A rotation whose +z points along <paramref name="forward"/> and whose +y leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var zAxis = Vector3.Normalize(forward);
        var xAxis = Vector3.Cross(up, zAxis);
        if (xAxis.LengthSquared() < 1e-12f)
        {
            xAxis = Vector3.Cross(MathF.Abs(zAxis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, zAxis);
        }
        xAxis = Vector3.Normalize(xAxis);
        var yAxis = Vector3.Cross(zAxis, xAxis);
        var m = new Matrix4x4(
            xAxis.X, xAxis.Y, xAxis.Z, 0,
            yAxis.X, yAxis.Y, yAxis.Z, 0,
            zAxis.X, zAxis.Y, zAxis.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/> (any lengths but
    /// zero); opposite directions turn half a turn about an axis perpendicular to them.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>The angle in degrees between two rotations, 0 to 180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The angle of the relative rotation, from its vector part (precise for small angles).
        var d = Quaternion.Normalize(Quaternion.Inverse(a) * b);
        var v = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z);
        return (float)(2.0 * Math.Atan2(v, Math.Abs((double)d.W)) * Rad2Deg);
    }
}
