using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Core;

/// <summary>The single touch sampler: once a frame, before any component runs, reads up to four touches,
/// classifies them, converts them to the UI camera's world and keeps the press, move and release positions.</summary>
public partial class TouchManager : SingletonCustom<TouchManager>
{
    public enum TOUCH_TYPE
    {
        /// <summary>The finger touched the screen this frame.</summary>
        DOWN = 0,
        /// <summary>Held, moved or not.</summary>
        MOVE = 1,
        /// <summary>Released or cancelled this frame.</summary>
        UP = 2,
        /// <summary>No touch in this slot; as an argument, the slot's current type.</summary>
        MAX = 3,
    }

    /// <summary>The number of touch slots.</summary>
    public static int TOUCH_MAX = 4;

    [NonSerialized] public TOUCH_TYPE[] mTouchType = NewTypes();
    [NonSerialized] public Vector3[,] mTouchPos = new Vector3[TOUCH_MAX, 3];
    [NonSerialized] public Vector3[] mTouchPosPrev = new Vector3[TOUCH_MAX];
    [NonSerialized] public Vector3[] mTouchDeltaPos = new Vector3[TOUCH_MAX];
    [NonSerialized] public Vector2 mNativeScale = Vector2.One;
    public float GizumoRadius = 50f;
    public bool SHOW_TOUCH_MARKER;
    [NonSerialized] public bool mStartCheckFlg;
    [NonSerialized] public bool mMultiTouchFlg;

    private Action? _sampler;
    private GameEngine? _subscribed;

    private static TOUCH_TYPE[] NewTypes()
    {
        var t = new TOUCH_TYPE[TOUCH_MAX];
        Array.Fill(t, TOUCH_TYPE.MAX);
        return t;
    }

    protected override void Awake()
    {
        mStartCheckFlg = true;
        mMultiTouchFlg = false;
        mTouchType = NewTypes();
        mTouchPos = new Vector3[TOUCH_MAX, 3];
        mTouchPosPrev = new Vector3[TOUCH_MAX];
        mTouchDeltaPos = new Vector3[TOUCH_MAX];
        AwakeHits();
        mNativeScale = ComputeNativeScale();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsDestroyPending) return;
        // Sampling runs right after the engine reads input, so every reader of this frame sees this frame's touches.
        var engine = GameEngine.Current;
        _sampler ??= Sample;
        if (_subscribed != engine)
        {
            engine.InputSampled += _sampler;
            _subscribed = engine;
        }
        UiTouch.Override = this;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (ReferenceEquals(UiTouch.Override, this)) UiTouch.Override = null;
        if (_subscribed is null || _sampler is null) return;
        _subscribed.InputSampled -= _sampler;
        _subscribed = null;
    }

    /// <summary>Reads this frame's touches (called once a frame by the engine, after input is sampled).</summary>
    public void Sample()
    {
        var input = GameEngine.Current.Input;
        for (var i = 0; i < TOUCH_MAX; i++) mTouchType[i] = TOUCH_TYPE.MAX;
        var count = input.TouchCount;
        for (var i = 0; i < TOUCH_MAX; i++)
        {
            if (i >= count) continue;
            var touch = input.GetTouch(i);
            var type = touch.Phase switch
            {
                TouchPhase.Began => TOUCH_TYPE.DOWN,
                TouchPhase.Moved or TouchPhase.Stationary => TOUCH_TYPE.MOVE,
                _ => TOUCH_TYPE.UP,
            };
            mTouchType[i] = type;
            Record(i, type, ScreenToWorld(new Vector3(touch.Position, 0f)));
        }
    }

    private void Record(int f, TOUCH_TYPE t, Vector3 p)
    {
        var ti = (int)t;
        var prev = t == TOUCH_TYPE.DOWN ? p : mTouchPos[f, ti];
        mTouchPosPrev[f] = prev;
        mTouchPos[f, ti] = p;
        if (t != TOUCH_TYPE.UP) mTouchDeltaPos[f] = p - prev;
        if (t == TOUCH_TYPE.DOWN) mTouchPos[f, (int)TOUCH_TYPE.MOVE] = p;
        CheckRayHit(f);
    }

    private static bool ValidSlot(int f)
    {
        if ((uint)f < (uint)TOUCH_MAX) return true;
        Log.Error("TouchManager: no touch slot " + f);
        return false;
    }

    private TOUCH_TYPE TypeOf(int f) => ValidSlot(f) ? mTouchType[f] : TOUCH_TYPE.MAX;

    public bool CheckTouchDown(int _fingerNo = 0) => TypeOf(_fingerNo) == TOUCH_TYPE.DOWN;
    public bool CheckTouchMove(int _fingerNo = 0) => TypeOf(_fingerNo) == TOUCH_TYPE.MOVE;
    public bool CheckTouchUp(int _fingerNo = 0) => TypeOf(_fingerNo) == TOUCH_TYPE.UP;
    public bool TouchFlg(int _fingerNo = 0) => TypeOf(_fingerNo) != TOUCH_TYPE.MAX;
    public bool CheckTouchFlg(TOUCH_TYPE _type = TOUCH_TYPE.MAX, int _fingerNo = 0) => TypeOf(_fingerNo) == _type;

    /// <summary>The position recorded for <paramref name="_type"/>; with MAX, for the slot's current type, or
    /// zero when the slot has no touch.</summary>
    public Vector3 GetTouchPos(TOUCH_TYPE _type = TOUCH_TYPE.MAX, int _fingerNo = 0)
    {
        if (!ValidSlot(_fingerNo)) return Vector3.Zero;
        if (_type == TOUCH_TYPE.MAX) _type = mTouchType[_fingerNo];
        if (_type == TOUCH_TYPE.MAX) return Vector3.Zero;
        return mTouchPos[_fingerNo, (int)_type];
    }

    public Vector3 GetTouchPosPrev(TOUCH_TYPE _type = TOUCH_TYPE.MAX, int _fingerNo = 0)
    {
        if (!ValidSlot(_fingerNo)) return Vector3.Zero;
        if (_type == TOUCH_TYPE.MAX && mTouchType[_fingerNo] == TOUCH_TYPE.MAX) return Vector3.Zero;
        return mTouchPosPrev[_fingerNo];
    }

    /// <summary><see cref="GetTouchPos"/> with x and y multiplied by the native scale.</summary>
    public Vector3 GetTouchPosToNativeScale(TOUCH_TYPE _type = TOUCH_TYPE.MAX, int _fingerNo = 0)
    {
        Log.Debug("native_x:" + mNativeScale.X + " y:" + mNativeScale.Y);
        var p = GetTouchPos(_type, _fingerNo);
        return new Vector3(p.X * mNativeScale.X, p.Y * mNativeScale.Y, p.Z);
    }

    public Vector3 GetDeltaPos(int _fingerNo = 0) => ValidSlot(_fingerNo) ? mTouchDeltaPos[_fingerNo] : Vector3.Zero;
    public Vector3 GetMouseDeltaPos() => mTouchDeltaPos[0];
    public int GetTouchCount() => Math.Min(TOUCH_MAX, GameEngine.Current.Input.TouchCount);
    public bool IsMultiTouch() => GameEngine.Current.Input.TouchCount > 1;

    private Vector3 DownPos(int f) => mTouchPos[f, (int)TOUCH_TYPE.DOWN];
    private Vector3 MovePos(int f) => mTouchPos[f, (int)TOUCH_TYPE.MOVE];

    /// <summary>Distance from the slot's press position to its move position.</summary>
    public float MoveLength(int _fingerNo = 0) => ValidSlot(_fingerNo) ? Vector3.Distance(DownPos(_fingerNo), MovePos(_fingerNo)) : 0f;

    public Vector2 MoveVec2Length(int _fingerNo = 0)
    {
        if (!ValidSlot(_fingerNo)) return Vector2.Zero;
        var d = MovePos(_fingerNo) - DownPos(_fingerNo);
        return new Vector2(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    public Vector3 MoveDir(int _fingerNo = 0)
        => ValidSlot(_fingerNo) ? SafeNormalize(MovePos(_fingerNo) - DownPos(_fingerNo)) : Vector3.Zero;

    public float Length(Vector3 _obj, Vector3 _target) => Vector3.Distance(_obj, _target);
    public float Length(Vector3 _vec) => _vec.Length();

    public Vector2 DirVec2(Vector3 _obj, Vector3 _target)
    {
        var d = DirVec3(_obj, _target);
        return new Vector2(d.X, d.Y);
    }

    public Vector3 DirVec3(Vector3 _obj, Vector3 _target) => SafeNormalize(_target - _obj);

    /// <summary>The heading from <paramref name="_obj"/> to <paramref name="_target"/> in degrees, in [0, 360).</summary>
    public float Rot(Vector3 _obj, Vector3 _target)
    {
        var deg = MathF.Atan2(_target.Y - _obj.Y, _target.X - _obj.X) * (180f / MathF.PI);
        if (deg < 0) deg += 360f;
        return deg >= 360f ? 0f : deg;
    }

    /// <summary>The slot's current position lies within <paramref name="_center"/> ± half of <paramref name="_size"/>
    /// in x and y, bounds included.</summary>
    public bool CheckTouchInArea(Vector3 _center, Vector3 _size, int _fingerNo = 0)
    {
        var p = GetTouchPos(TOUCH_TYPE.MAX, _fingerNo);
        return MathF.Abs(p.X - _center.X) <= _size.X / 2f && MathF.Abs(p.Y - _center.Y) <= _size.Y / 2f;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }
}
