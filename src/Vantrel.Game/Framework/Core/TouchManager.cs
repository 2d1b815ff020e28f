using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Core;

/// <summary>The game's face of the engine's touches: the engine classifies up to four touches once a frame, before any
/// component runs, in the UI camera's world (<see cref="UiTouches"/>); this manager answers the game's questions about
/// them by slot (<see cref="TOUCH_TYPE"/>, positions per type, travel, directions), and casts each touch's ray so that
/// callers can ask what it hit. Everything in the game reads touches here.</summary>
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
    public static int TOUCH_MAX = UiTouches.SlotCount;

    [NonSerialized] public Vector2 mNativeScale = Vector2.One;
    public float GizumoRadius = 50f;
    public bool SHOW_TOUCH_MARKER;
    [NonSerialized] public bool mStartCheckFlg;
    [NonSerialized] public bool mMultiTouchFlg;

    private Action? _onClassified;
    private Ui2DSystem? _subscribed;
    private UiTouches? _touches;

    /// <summary>The engine's classified touches this manager reads (null before it is first enabled).</summary>
    public UiTouches? Touches => _touches;

    protected override void Awake()
    {
        mStartCheckFlg = true;
        mMultiTouchFlg = false;
        AwakeHits();
        mNativeScale = ComputeNativeScale();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsDestroyPending) return;
        // The ray casts run right after the engine classifies the touches, so every reader of this frame sees them.
        var ui = GameEngine.Current.GetSystem<Ui2DSystem>();
        _onClassified ??= RecordHits;
        if (_subscribed != ui)
        {
            Unsubscribe();
            ui.TouchesClassified += _onClassified;
            _subscribed = ui;
        }
        _touches = ui.Touches;
        _touches.Camera = myCamera;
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
        if (_subscribed is null || _onClassified is null) return;
        _subscribed.TouchesClassified -= _onClassified;
        if (ReferenceEquals(_subscribed.Touches.Camera, myCamera)) _subscribed.Touches.Camera = null;
        _subscribed = null;
    }

    /// <summary>Casts the ray of every slot that holds a touch (called once a frame by the engine, right after it
    /// classifies the touches), and hands a changed <see cref="myCamera"/> on to the engine for the next frame.</summary>
    public void RecordHits()
    {
        if (_touches is null) return;
        for (var i = 0; i < TOUCH_MAX; i++)
            if (_touches.HasTouch(i)) CheckRayHit(i);
        if (!ReferenceEquals(_touches.Camera, myCamera)) _touches.Camera = myCamera;
    }

    private static bool ValidSlot(int f)
    {
        if ((uint)f < (uint)TOUCH_MAX) return true;
        Log.Error("TouchManager: no touch slot " + f);
        return false;
    }

    private TOUCH_TYPE TypeOf(int f)
    {
        if (!ValidSlot(f) || _touches is not { } t || !t.HasTouch(f)) return TOUCH_TYPE.MAX;
        if (t.IsPressed(f)) return TOUCH_TYPE.DOWN;
        return t.IsReleased(f) ? TOUCH_TYPE.UP : TOUCH_TYPE.MOVE;
    }

    /// <summary>The slot's type this frame (<see cref="TOUCH_TYPE.MAX"/>: no touch).</summary>
    public TOUCH_TYPE GetTouchType(int _fingerNo = 0) => TypeOf(_fingerNo);

    public bool CheckTouchDown(int _fingerNo = 0) => TypeOf(_fingerNo) == TOUCH_TYPE.DOWN;
    public bool CheckTouchMove(int _fingerNo = 0) => TypeOf(_fingerNo) == TOUCH_TYPE.MOVE;
    public bool CheckTouchUp(int _fingerNo = 0) => TypeOf(_fingerNo) == TOUCH_TYPE.UP;
    public bool TouchFlg(int _fingerNo = 0) => TypeOf(_fingerNo) != TOUCH_TYPE.MAX;
    public bool CheckTouchFlg(TOUCH_TYPE _type = TOUCH_TYPE.MAX, int _fingerNo = 0) => TypeOf(_fingerNo) == _type;

    /// <summary>The position recorded for <paramref name="_type"/>; with MAX, for the slot's current type, or
    /// zero when the slot has no touch.</summary>
    public Vector3 GetTouchPos(TOUCH_TYPE _type = TOUCH_TYPE.MAX, int _fingerNo = 0)
    {
        if (!ValidSlot(_fingerNo) || _touches is not { } t) return Vector3.Zero;
        if (_type == TOUCH_TYPE.MAX) _type = TypeOf(_fingerNo);
        return _type switch
        {
            TOUCH_TYPE.DOWN => t.PressPosition(_fingerNo),
            TOUCH_TYPE.MOVE => t.HoldPosition(_fingerNo),
            TOUCH_TYPE.UP => t.ReleasePosition(_fingerNo),
            _ => Vector3.Zero,
        };
    }

    public Vector3 GetTouchPosPrev(TOUCH_TYPE _type = TOUCH_TYPE.MAX, int _fingerNo = 0)
    {
        if (!ValidSlot(_fingerNo) || _touches is null) return Vector3.Zero;
        if (_type == TOUCH_TYPE.MAX && TypeOf(_fingerNo) == TOUCH_TYPE.MAX) return Vector3.Zero;
        return _touches.PreviousPosition(_fingerNo);
    }

    /// <summary><see cref="GetTouchPos"/> with x and y multiplied by the native scale.</summary>
    public Vector3 GetTouchPosToNativeScale(TOUCH_TYPE _type = TOUCH_TYPE.MAX, int _fingerNo = 0)
    {
        Log.Debug("native_x:" + mNativeScale.X + " y:" + mNativeScale.Y);
        var p = GetTouchPos(_type, _fingerNo);
        return new Vector3(p.X * mNativeScale.X, p.Y * mNativeScale.Y, p.Z);
    }

    public Vector3 GetDeltaPos(int _fingerNo = 0) => ValidSlot(_fingerNo) && _touches is { } t ? t.Delta(_fingerNo) : Vector3.Zero;
    public Vector3 GetMouseDeltaPos() => GetDeltaPos(0);
    public int GetTouchCount() => Math.Min(TOUCH_MAX, GameEngine.Current.Input.TouchCount);
    public bool IsMultiTouch() => GameEngine.Current.Input.TouchCount > 1;

    private Vector3 DownPos(int f) => _touches?.PressPosition(f) ?? Vector3.Zero;
    private Vector3 MovePos(int f) => _touches?.HoldPosition(f) ?? Vector3.Zero;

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
