using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Game.Framework.Core;

/// <summary>
/// The framework's static math helpers: distances, mid-points, range tests, planar rotation about a centre,
/// headings, a sight-cone test, projectile formulas, weighted random choice and a random moment between dates.
/// Results are written into shared buffers and returned as copies, and the public scratch values are shared by
/// every caller: nothing here is reentrant, so copy a result before the next call. Main thread only.
/// </summary>
public static class CalcManager
{
    /// <summary>The axis about which a rotation or heading is taken, or the component dropped to flatten a vector.</summary>
    public enum AXIS { X = 0, Y = 1, Z = 2, NONE = 3 }

    /// <summary>The default gravity of the projectile functions (acting towards −y with the direction flag set).</summary>
    public const float GRAVITY_SCALE = -9.80665f;

    private const float DEG_TO_RAD = 0.017453292f;
    private const float RAD_TO_DEG = 57.29578f;

    // Scratch values shared by the whole program.
    public static Vector3 mCalcVector3;
    public static Vector2 mCalcVector2;
    public static int mCalcInt;
    public static float mCalcFloat;
    /// <summary>The zero vector, for callers that would otherwise build one.</summary>
    public static Vector3 mVector3Zero;

    // The functions' own result buffers.
    private static Vector3 mCalcVector3Buf;
    private static Vector2 mCalcVector2Buf;
    private static float mCalcFloatBuf;
    private static readonly List<Vector3> mCalcVector3List = new();

    static CalcManager()
    {
        mVector3Zero = new Vector3(0f, 0f, 0f);
    }

    // ---- distances and mid-points ----

    /// <summary>The distance between two points.</summary>
    public static float Length(Vector3 obj, Vector3 target)
    {
        return MathF.Sqrt((target.X - obj.X) * (target.X - obj.X) + (target.Y - obj.Y) * (target.Y - obj.Y) +
                          (target.Z - obj.Z) * (target.Z - obj.Z));
    }

    /// <summary>The distance between two objects' world positions (0 when either is missing).</summary>
    public static float Length(GameObject? obj, GameObject? target)
        => obj.Alive() && target.Alive() ? Length(obj.Transform.Position, target.Transform.Position) : 0f;

    /// <summary>The distance between two 2D points.</summary>
    public static float Length(Vector2 obj, Vector2 target)
    {
        return MathF.Sqrt((target.X - obj.X) * (target.X - obj.X) + (target.Y - obj.Y) * (target.Y - obj.Y));
    }

    /// <summary>The distance in the XY plane (z ignored).</summary>
    public static float Vec2Length(Vector3 _obj, Vector3 _target)
        => Length(new Vector2(_obj.X, _obj.Y), new Vector2(_target.X, _target.Y));

    public static Vector3 Vec3Center(Vector3 a, Vector3 b)
    {
        mCalcVector3Buf = (a + b) * 0.5f;
        return mCalcVector3Buf;
    }

    public static Vector2 Vec2Center(Vector2 a, Vector2 b)
    {
        mCalcVector2Buf = (a + b) * 0.5f;
        return mCalcVector2Buf;
    }

    public static float Vec2Cross(Vector2 lhs, Vector2 rhs) => lhs.X * rhs.Y - lhs.Y * rhs.X;

    /// <summary>The unit 2D vector from one point towards another, in the XY plane.</summary>
    public static Vector2 DirVec2(Vector3 obj, Vector3 target)
    {
        var a = MathF.Atan2(target.Y - obj.Y, target.X - obj.X);
        mCalcVector2Buf = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return mCalcVector2Buf;
    }

    public static Vector2 DirVec2(GameObject? obj, GameObject? target)
        => obj.Alive() && target.Alive() ? DirVec2(obj.Transform.Position, target.Transform.Position) : Vector2.Zero;

    // ---- range tests ----

    /// <summary>With <paramref name="_include"/>, min ≤ value ≤ max; without, min &lt; value &lt; max.</summary>
    public static bool CheckRange(float _value, float _min, float _max, bool _include = true)
        => _include ? _min <= _value && _value <= _max : _min < _value && _value < _max;

    public static bool CheckRange(int _value, int _min, int _max, bool _include = true)
        => _include ? _min <= _value && _value <= _max : _min < _value && _value < _max;

    // ---- rotations and headings ----

    /// <summary><paramref name="_pos"/> turned about <paramref name="_center"/> by <paramref name="_rot"/> degrees in
    /// the plane perpendicular to <paramref name="_axis"/>; the component along the axis is kept. With
    /// <see cref="AXIS.NONE"/> the last 3D result is returned unchanged.</summary>
    public static Vector3 PosRotation2D(Vector3 _pos, Vector3 _center, float _rot, AXIS _axis)
    {
        var r = _rot * DEG_TO_RAD;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        var d = _pos - _center;
        switch (_axis)
        {
            case AXIS.X:
                mCalcVector3Buf = new Vector3(_pos.X, _center.Y + d.Y * c - d.Z * s, _center.Z + d.Y * s + d.Z * c);
                break;
            case AXIS.Y:
                mCalcVector3Buf = new Vector3(_center.X + d.X * c + d.Z * s, _pos.Y, _center.Z - d.X * s + d.Z * c);
                break;
            case AXIS.Z:
                mCalcVector3Buf = new Vector3(_center.X + d.X * c + d.Y * s, _center.Y - d.X * s + d.Y * c, _pos.Z);
                break;
        }
        return mCalcVector3Buf;
    }

    /// <summary>The heading of <paramref name="_vec"/> about <paramref name="_axis"/>: degrees in [0, 360) with
    /// <paramref name="_deg"/>, else radians in (−π, π]. For Y: 0 along +z, 90 along +x. With
    /// <see cref="AXIS.NONE"/> the last angle is used again.</summary>
    public static float Rot(Vector3 _vec, AXIS _axis, bool _deg = true)
    {
        switch (_axis)
        {
            case AXIS.X: mCalcFloatBuf = MathF.Atan2(_vec.Z, _vec.Y); break;
            case AXIS.Y: mCalcFloatBuf = MathF.Atan2(_vec.X, _vec.Z); break;
            case AXIS.Z: mCalcFloatBuf = MathF.Atan2(-_vec.X, _vec.Y); break;
        }
        var a = mCalcFloatBuf;
        if (_deg)
        {
            a *= RAD_TO_DEG;
            if (a < 0f) a += 360f;
        }
        return a;
    }

    /// <summary>The angle in degrees of the direction from target to centre, plus 90.</summary>
    public static float AngleUsingVec(Vector3 _center, Vector3 _target)
        => MathF.Atan2(_center.Y - _target.Y, _center.X - _target.X) * RAD_TO_DEG + 90f;

    public static bool CheckRotArea(Vector3 _center, Vector3 _traget, float _start, float _end)
    {
        var a = AngleUsingVec(_center, _traget);
        return _start <= a && a <= _end;
    }

    /// <summary>X: z/√(y²+z²); Y: x/√(x²+z²); Z: x/√(x²+y²); in degrees (× 57.29578) with <paramref name="_deg"/>.
    /// A zero vector in the plane gives 0.</summary>
    public static float VecToAngular(Vector3 _vec, AXIS _axis, bool _deg = false)
    {
        float num, den;
        switch (_axis)
        {
            case AXIS.X: num = _vec.Z; den = MathF.Sqrt(_vec.Y * _vec.Y + _vec.Z * _vec.Z); break;
            case AXIS.Y: num = _vec.X; den = MathF.Sqrt(_vec.X * _vec.X + _vec.Z * _vec.Z); break;
            case AXIS.Z: num = _vec.X; den = MathF.Sqrt(_vec.X * _vec.X + _vec.Y * _vec.Y); break;
            default: return 0f;
        }
        var v = den > 0f ? num / den : 0f;
        return _deg ? v * RAD_TO_DEG : v;
    }

    /// <summary>True when the target lies within half of <paramref name="_sightAngle"/> degrees of the sight direction
    /// and within <paramref name="_sightLength"/>; X, Y or Z first drops that component of all three vectors.</summary>
    public static bool CheckInSight(Vector3 _basePos, Vector3 _targetPos, Vector3 _sightVec, float _sightAngle, float _sightLength,
        AXIS _axis = AXIS.NONE)
    {
        switch (_axis)
        {
            case AXIS.X: _basePos.X = 0f; _targetPos.X = 0f; _sightVec.X = 0f; break;
            case AXIS.Y: _basePos.Y = 0f; _targetPos.Y = 0f; _sightVec.Y = 0f; break;
            case AXIS.Z: _basePos.Z = 0f; _targetPos.Z = 0f; _sightVec.Z = 0f; break;
        }
        var to = _targetPos - _basePos;
        var len = to.Length();
        if (len > _sightLength) return false;
        if (len == 0f) return true;
        var sl = _sightVec.Length();
        if (sl == 0f) return false;
        var cos = Math.Clamp(Vector3.Dot(to, _sightVec) / (len * sl), -1f, 1f);
        return MathF.Acos(cos) * RAD_TO_DEG <= _sightAngle * 0.5f;
    }

    // ---- arrays and random choice ----

    /// <summary>A new array of <paramref name="_row"/> × <paramref name="_column"/> positions, item i at
    /// ((i mod row)·wGap, (i div row)·hGap, 0).</summary>
    public static Vector3[] GetGridPos(int _row, int _column, float _wGap, float _hGap)
    {
        if (_row <= 0 || _column <= 0) return Array.Empty<Vector3>();
        mCalcVector3List.Clear();
        for (var i = 0; i < _row * _column; i++)
            mCalcVector3List.Add(new Vector3(i % _row * _wGap, i / _row * _hGap, 0f));
        return mCalcVector3List.ToArray();
    }

    public static int ArraySum(int[]? _array)
    {
        var sum = 0;
        if (_array is null) return sum;
        foreach (var v in _array) sum += v;
        return sum;
    }

    public static float ArraySum(float[]? _array)
    {
        var sum = 0f;
        if (_array is null) return sum;
        foreach (var v in _array) sum += v;
        return sum;
    }

    /// <summary>True one time in two (an engine random integer in [0, 2) is 0).</summary>
    public static bool GetHalfProbability() => Rng.Range(0, 2) == 0;

    /// <summary>An index drawn with the weights of the table; −1 for an empty table.</summary>
    public static int GetRandomIndex(float[]? _weightTable)
    {
        if (_weightTable is null || _weightTable.Length == 0) return -1;
        var r = Rng.Range(0f, ArraySum(_weightTable));
        for (var i = 0; i < _weightTable.Length; i++)
        {
            if (r <= _weightTable[i]) return i;
            r -= _weightTable[i];
        }
        return -1;
    }

    public static int GetRandomIndex(int[]? _weightTable)
    {
        if (_weightTable is null) return -1;
        var f = new float[_weightTable.Length];
        for (var i = 0; i < f.Length; i++) f[i] = _weightTable[i];
        return GetRandomIndex(f);
    }

    /// <summary>A random moment between two dates; the start when it is later than the end.</summary>
    public static DateTime RandomDateTime(DateTime _startDateTime, DateTime _endDatetime)
    {
        if (_startDateTime > _endDatetime) return _startDateTime;
        var ms = (float)(_endDatetime - _startDateTime).TotalMilliseconds;
        var add = Math.Min((double)Rng.Range(0f, ms), (_endDatetime - _startDateTime).TotalMilliseconds);
        return _startDateTime.AddMilliseconds(add);
    }

    // ---- projectiles: g' = −g with the direction flag (the default), else g; defaults give +9.80665 towards −y ----

    private static float G(float _g, bool _direct) => _direct ? -_g : _g;

    /// <summary>Time to the apex of an upward speed.</summary>
    public static float GetVelocityTopTime(float v, float _g = GRAVITY_SCALE, bool _direct = true) => v / G(_g, _direct);

    /// <summary>Apex height of an upward speed from a start height.</summary>
    public static float GetVelocityTopPos(float v, float _startHeight, float _g = GRAVITY_SCALE, bool _direct = true)
        => v * v / (2f * G(_g, _direct)) + _startHeight;

    /// <summary>Upward speed that reaches a height.</summary>
    public static float GetVelocityTopVec(float _targetHeight, float _g = GRAVITY_SCALE, bool _direct = true)
        => MathF.Sqrt(2f * G(_g, _direct) * _targetHeight);

    /// <summary>Time until a body thrown with <paramref name="v"/> from <paramref name="p0"/> falls to a height.</summary>
    public static float GetVelocityFallGroundTime(Vector3 v, Vector3 p0, float _groundHeight, float _g = GRAVITY_SCALE, bool _direct = true)
    {
        var g = G(_g, _direct);
        var apex = GetVelocityTopPos(v.Y, p0.Y, g, false);
        return v.Y / g + MathF.Sqrt(2f * g * (apex - _groundHeight)) / g;
    }

    /// <summary>Position after a time.</summary>
    public static Vector3 GetVelocityTimeToPosition(Vector3 v, Vector3 p0, float _time, float _g = GRAVITY_SCALE, bool _direct = true)
    {
        var g = G(_g, _direct);
        mCalcVector3Buf = p0 + v * _time + new Vector3(0f, -0.5f * g * _time * _time, 0f);
        return mCalcVector3Buf;
    }

    /// <summary>Where the body is when it has fallen to height <paramref name="_y"/>.</summary>
    public static Vector3 GetVelocityFallPositionY(Vector3 v, Vector3 p0, float _y, float _g = GRAVITY_SCALE, bool _direct = true)
    {
        var t = GetVelocityFallGroundTime(v, p0, _y, G(_g, _direct), false);
        mCalcVector3Buf = new Vector3(p0.X + v.X * t, _y, p0.Z + v.Z * t);
        return mCalcVector3Buf;
    }

    /// <summary>Where the body is when it reaches x = <paramref name="_x"/>.</summary>
    public static Vector3 GetVelocityFallPositionX(Vector3 v, Vector3 p0, float _x, float _g = GRAVITY_SCALE, bool _direct = true)
        => GetVelocityTimeToPosition(v, p0, (_x - p0.X) / v.X, G(_g, _direct), false);

    /// <summary>Where the body is when it reaches z = <paramref name="_z"/>.</summary>
    public static Vector3 GetVelocityFallPositionZ(Vector3 v, Vector3 p0, float _z, float _g = GRAVITY_SCALE, bool _direct = true)
        => GetVelocityTimeToPosition(v, p0, (_z - p0.Z) / v.Z, G(_g, _direct), false);

    /// <summary>The apex point of a throw.</summary>
    public static Vector3 GetVelocityTopPos(Vector3 v, Vector3 p0, float _g = GRAVITY_SCALE, bool _direct = true)
    {
        var g = G(_g, _direct);
        return GetVelocityFallPositionY(v, p0, GetVelocityTopPos(v.Y, p0.Y, g, false), g, false);
    }

    /// <summary>The start velocity that reaches the target in the given time.</summary>
    public static Vector3 GetVelocityPositionVec(Vector3 p0, Vector3 _targetPos, float _time, float _g = GRAVITY_SCALE, bool _direct = true)
    {
        var g = G(_g, _direct);
        mCalcVector3Buf = new Vector3((_targetPos.X - p0.X) / _time, (_targetPos.Y - p0.Y + 0.5f * g * _time * _time) / _time,
            (_targetPos.Z - p0.Z) / _time);
        return mCalcVector3Buf;
    }
}
