using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Framework.Core;

/// <summary>Per-frame type of a touch slot: pressed this frame, held, released this frame, or no touch.</summary>
public enum UiTouchType { DOWN = 0, MOVE = 1, UP = 2, MAX = 3 }

/// <summary>What the scroll areas, the virtual stick and the text fields read of the touches: slots 0..3 with
/// their type this frame and their positions in the 2D UI's world units (y up).</summary>
public interface IUiTouchSource
{
    int TouchMax { get; }
    UiTouchType GetTouchType(int _fingerNo);

    /// <summary>The position last recorded for <paramref name="_type"/>; with MAX the slot's current one
    /// ((0, 0, 0) when the slot holds no touch).</summary>
    Vector3 GetTouchPos(UiTouchType _type, int _fingerNo);

    Vector3 GetTouchPosPrev(UiTouchType _type, int _fingerNo);
    Vector3 GetDeltaPos(int _fingerNo);

    /// <summary>The travel from the press to the current position, per axis, as absolute values.</summary>
    Vector2 MoveVec2Length(int _fingerNo);

    /// <summary>The slot holds a touch this frame that lies on <paramref name="_checkObj"/>.</summary>
    bool CheckHitObject(GameObject _checkObj, int _fingerNo);
}

/// <summary>A component whose object can be touched: answers whether a UI world point lies on it.</summary>
public interface IUiTouchArea
{
    bool ContainsWorldPoint(Vector3 _worldPos);
}

/// <summary>The touch source the framework's widgets read: the one set as <see cref="Override"/>, else the scene's
/// <see cref="TouchManager"/>, else a sampler over the engine's own touches (window pixels converted to UI units
/// by <see cref="EngineTouchSampler.ScreenToWorld"/>).</summary>
public static class UiTouch
{
    private static IUiTouchSource? s_override;
    private static EngineTouchSampler? s_sampler;
    private static readonly TouchManagerSource s_managerSource = new();
    private static GameEngine? s_searchEngine;
    private static int s_searchFrame = -1;

    /// <summary>Replaces the touch source (null returns to the engine sampler).</summary>
    public static IUiTouchSource? Override { get => s_override; set => s_override = value; }

    public static IUiTouchSource Current
    {
        get
        {
            if (s_override is not null) return s_override;
            if (FindTouchManager() is { } tm)
            {
                s_managerSource.Manager = tm;
                return s_managerSource;
            }
            return Sampler;
        }
    }

    /// <summary>The engine sampler of the current engine, made on first use.</summary>
    public static EngineTouchSampler Sampler
    {
        get
        {
            var engine = GameEngine.Current;
            if (s_sampler is null || !ReferenceEquals(s_sampler.Engine, engine) || engine.IsDisposed)
                s_sampler = new EngineTouchSampler(engine);
            s_sampler.EnsureSampled();
            return s_sampler;
        }
    }

    // While there is no touch manager, the scenes are searched again when their roots change, and once a second.
    private const int SEARCH_INTERVAL_FRAMES = 60;
    private static int s_searchRoots = -1;

    private static TouchManager? FindTouchManager()
    {
        var tm = s_managerSource.Manager;
        if (tm.Alive() && tm.IsActiveAndEnabled) return tm;
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return null;
        var frame = engine.Time.FrameCount;
        var loaded = engine.Scenes.Loaded;
        var roots = 0;
        for (var i = 0; i < loaded.Count; i++) roots += loaded[i].RootCount;
        if (ReferenceEquals(engine, s_searchEngine) && roots == s_searchRoots && (uint)(frame - s_searchFrame) < SEARCH_INTERVAL_FRAMES) return null;
        s_searchEngine = engine;
        s_searchFrame = frame;
        s_searchRoots = roots;
        tm = engine.Scenes.FindFirstObjectOfType<TouchManager>();
        s_managerSource.Manager = tm;
        return tm.Alive() && tm.IsActiveAndEnabled ? tm : null;
    }

    /// <summary>A UI world point lies on the object's touch box (its <see cref="IUiTouchArea"/> or the 2D toolkit's box collider).</summary>
    public static bool HitArea(GameObject obj, Vector3 p)
    {
        if (obj.GetComponent<IUiTouchArea>() is { } area) return area.ContainsWorldPoint(p);
        return obj.GetComponent<UiBoxCollider>() is { Enabled: true } box && box.ContainsWorldPoint(p);
    }

    public static UiTouchType Type(int _fingerNo = 0) => Current.GetTouchType(_fingerNo);
    public static bool CheckTouchDown(int _fingerNo = 0) => Current.GetTouchType(_fingerNo) == UiTouchType.DOWN;
    public static bool CheckTouchMove(int _fingerNo = 0) => Current.GetTouchType(_fingerNo) == UiTouchType.MOVE;
    public static bool CheckTouchUp(int _fingerNo = 0) => Current.GetTouchType(_fingerNo) == UiTouchType.UP;
    public static bool TouchFlg(int _fingerNo = 0) => Current.GetTouchType(_fingerNo) != UiTouchType.MAX;
}

/// <summary>The scene's <see cref="TouchManager"/> seen as a touch source. Objects are hit through their
/// <see cref="IUiTouchArea"/> components.</summary>
public sealed class TouchManagerSource : IUiTouchSource
{
    public TouchManager? Manager;

    public int TouchMax => TouchManager.TOUCH_MAX;

    private static bool Valid(int f) => (uint)f < (uint)TouchManager.TOUCH_MAX;

    public UiTouchType GetTouchType(int _fingerNo)
        => Manager is { } m && Valid(_fingerNo) ? (UiTouchType)m.mTouchType[_fingerNo] : UiTouchType.MAX;

    public Vector3 GetTouchPos(UiTouchType _type, int _fingerNo)
        => Manager is { } m && Valid(_fingerNo) ? m.GetTouchPos((TouchManager.TOUCH_TYPE)_type, _fingerNo) : Vector3.Zero;

    public Vector3 GetTouchPosPrev(UiTouchType _type, int _fingerNo)
        => Manager is { } m && Valid(_fingerNo) ? m.GetTouchPosPrev((TouchManager.TOUCH_TYPE)_type, _fingerNo) : Vector3.Zero;

    public Vector3 GetDeltaPos(int _fingerNo) => Manager is { } m && Valid(_fingerNo) ? m.GetDeltaPos(_fingerNo) : Vector3.Zero;

    public Vector2 MoveVec2Length(int _fingerNo) => Manager is { } m && Valid(_fingerNo) ? m.MoveVec2Length(_fingerNo) : Vector2.Zero;

    public bool CheckHitObject(GameObject _checkObj, int _fingerNo)
    {
        if (!_checkObj.Alive() || !_checkObj.ActiveInHierarchy || GetTouchType(_fingerNo) == UiTouchType.MAX) return false;
        return UiTouch.HitArea(_checkObj, GetTouchPos(UiTouchType.MAX, _fingerNo));
    }
}

/// <summary>Samples the engine's touches once a frame (right after input), slot i being the engine's i-th touch.
/// A press also records its point as the move point, so the travel is 0 at the press.</summary>
public sealed class EngineTouchSampler : IUiTouchSource
{
    public const int TOUCH_MAX = 4;
    private readonly UiTouchType[] _type = new UiTouchType[TOUCH_MAX];
    private readonly Vector3[,] _pos = new Vector3[TOUCH_MAX, 3];
    private readonly Vector3[] _prev = new Vector3[TOUCH_MAX];
    private readonly Vector3[] _delta = new Vector3[TOUCH_MAX];
    private int _sampledFrame = -1;

    public EngineTouchSampler(GameEngine engine)
    {
        Engine = engine;
        Array.Fill(_type, UiTouchType.MAX);
        engine.InputSampled += Sample;
    }

    public GameEngine Engine { get; }
    public int TouchMax => TOUCH_MAX;

    /// <summary>Window pixels (y up) to UI world units: through the 2D toolkit's main camera when there is one,
    /// else unchanged.</summary>
    public static Func<Vector2, Vector3> ScreenToWorld { get; set; } = DefaultScreenToWorld;

    public static Vector3 DefaultScreenToWorld(Vector2 p)
    {
        if (ToolkitCamera.Main is { } cam)
        {
            var w = cam.ScreenToWorldPoint(p);
            return new Vector3(w.X, w.Y, 0f);
        }
        return new Vector3(p.X, p.Y, 0f);
    }

    internal void EnsureSampled()
    {
        if (_sampledFrame != Engine.Time.FrameCount) Sample();
    }

    private void Sample()
    {
        if (Engine.IsDisposed) return;
        _sampledFrame = Engine.Time.FrameCount;
        var input = Engine.Input;
        for (var i = 0; i < TOUCH_MAX; i++)
        {
            if (i >= input.TouchCount) { _type[i] = UiTouchType.MAX; continue; }
            var t = input.GetTouch(i);
            var type = t.Phase switch
            {
                TouchPhase.Began => UiTouchType.DOWN,
                TouchPhase.Ended or TouchPhase.Canceled => UiTouchType.UP,
                _ => UiTouchType.MOVE,
            };
            _type[i] = type;
            Record(i, type, ScreenToWorld(t.Position));
        }
    }

    private void Record(int f, UiTouchType t, Vector3 p)
    {
        var ti = (int)t;
        var prev = t == UiTouchType.DOWN ? p : _pos[f, ti];
        _prev[f] = prev;
        _pos[f, ti] = p;
        if (t != UiTouchType.UP) _delta[f] = p - prev;
        if (t == UiTouchType.DOWN) _pos[f, (int)UiTouchType.MOVE] = p;
    }

    private static bool Valid(int f) => (uint)f < TOUCH_MAX;

    public UiTouchType GetTouchType(int _fingerNo) => Valid(_fingerNo) ? _type[_fingerNo] : UiTouchType.MAX;

    public Vector3 GetTouchPos(UiTouchType _type, int _fingerNo)
    {
        if (!Valid(_fingerNo)) return Vector3.Zero;
        if (_type == UiTouchType.MAX)
        {
            _type = this._type[_fingerNo];
            if (_type == UiTouchType.MAX) return Vector3.Zero;
        }
        return _pos[_fingerNo, (int)_type];
    }

    public Vector3 GetTouchPosPrev(UiTouchType _type, int _fingerNo)
    {
        if (!Valid(_fingerNo)) return Vector3.Zero;
        if (_type == UiTouchType.MAX && this._type[_fingerNo] == UiTouchType.MAX) return Vector3.Zero;
        return _prev[_fingerNo];
    }

    public Vector3 GetDeltaPos(int _fingerNo) => Valid(_fingerNo) ? _delta[_fingerNo] : Vector3.Zero;

    public Vector2 MoveVec2Length(int _fingerNo)
    {
        if (!Valid(_fingerNo)) return Vector2.Zero;
        var d = _pos[_fingerNo, (int)UiTouchType.MOVE] - _pos[_fingerNo, (int)UiTouchType.DOWN];
        return new Vector2(MathF.Abs(d.X), MathF.Abs(d.Y));
    }

    public bool CheckHitObject(GameObject _checkObj, int _fingerNo)
    {
        if (!_checkObj.Alive() || !Valid(_fingerNo) || _type[_fingerNo] == UiTouchType.MAX) return false;
        if (!_checkObj.ActiveInHierarchy) return false;
        var p = GetTouchPos(UiTouchType.MAX, _fingerNo);
        return UiTouch.HitArea(_checkObj, p);
    }
}
