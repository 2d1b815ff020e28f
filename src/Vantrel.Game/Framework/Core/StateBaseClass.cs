using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Core;

/// <summary>A component that runs as a small state machine whose states are methods, with its own delta time
/// that stops while a pause level that concerns it is set. Also holds the program-wide pause levels.</summary>
public class StateBaseClass : BehaviourBase
{
    /// <summary>Pause levels (bit flags).</summary>
    [Flags]
    public enum PAUSE_LEVEL
    {
        NONE = 0,
        ALL = 1,
        GAME = 2,
        EFFECT_CUT_IN = 4,
        EFFECT = 8,
        CHARACTER = 16,
        OBJECT = 32,
        MAX = 64,
    }

    /// <summary>A state callback: no arguments, no result.</summary>
    public delegate void StateMethod();

    /// <summary>The pause levels in force for the whole program.</summary>
    public static PAUSE_LEVEL mPauseFlg = PAUSE_LEVEL.NONE;

    [NonSerialized] public float mTotalTime;
    [NonSerialized] public float mStateTime;
    [NonSerialized] public bool mStateInitFlg;
    [NonSerialized] public float mIntervalTime;
    /// <summary>Log every state call.</summary>
    public bool mStateDebugFlg;
    /// <summary>The levels besides ALL that freeze this object.</summary>
    public PAUSE_LEVEL mPauseLevel;
    /// <summary>Use real time, ignoring pauses and the time scale.</summary>
    public bool mIsUnscaledDeltaTime;
    [NonSerialized] public StateMethod? mStateMethod;
    [NonSerialized] public StateMethod? mStateMethodLate;
    [NonSerialized] public StateMethod? mStateInitMethod;
    [NonSerialized] public StateMethod? mStateMethodBackUp;

    /// <summary>Adds a pause level; NONE clears them all. The time scale is 0 while ALL or GAME is set, else 1.</summary>
    public static void SetPauseFlg(PAUSE_LEVEL _level)
    {
        if (_level == PAUSE_LEVEL.NONE) mPauseFlg = PAUSE_LEVEL.NONE;
        else mPauseFlg |= _level;
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return;
        engine.Time.TimeScale = CheckPauseFlg(PAUSE_LEVEL.ALL | PAUSE_LEVEL.GAME) ? 0f : 1f;
    }

    /// <summary>True when any bit of <paramref name="_level"/> is set.</summary>
    public static bool CheckPauseFlg(PAUSE_LEVEL _level) => (mPauseFlg & _level) != 0;

    /// <summary>This object's frame time: real time when unscaled; 0 while a level that concerns it is set.</summary>
    public float DELTA_TIME
    {
        get
        {
            var time = GameEngine.Current.Time;
            if (mIsUnscaledDeltaTime) return time.UnscaledDeltaTime;
            if (mPauseFlg != PAUSE_LEVEL.NONE && ((mPauseFlg & PAUSE_LEVEL.ALL) != 0 || (mPauseFlg & mPauseLevel) != 0)) return 0f;
            return time.CurrentDeltaTime;
        }
    }

    protected override void Awake()
    {
        mIntervalTime = 0;
        // mPauseLevel keeps the levels the scene set on the component: resetting it to NONE here would make that
        // setting meaningless (a scroll area set to freeze on EFFECT would never freeze).
        mStateMethodBackUp = null;
        mStateInitFlg = false;
        mTotalTime = 0;
        mStateTime = 0;
        Init();
    }

    protected override void OnEnable() => Resume();

    /// <summary>Called when the component is first created.</summary>
    public virtual void Init() { }

    /// <summary>Called whenever the component is enabled.</summary>
    public virtual void Resume() { }

    /// <summary>Called every frame after the state step.</summary>
    public virtual void UpdateMethod() { }

    public void StatePause() { }
    public void StateResume() { }

    /// <summary>Enters a state: <paramref name="_Initmethod"/> once, then <paramref name="_method"/> every frame,
    /// after <paramref name="_interval"/> seconds of own time. Clears the late callback.</summary>
    public void SetState(StateMethod? _Initmethod, StateMethod? _method, float _interval = 0f)
        => Enter(_Initmethod, _method, null, _interval);

    /// <summary>As the two-callback form, with a callback that runs after all per-frame updates.</summary>
    public void SetState(StateMethod? _Initmethod, StateMethod? _method, StateMethod? _methodLate, float _interval = 0f)
        => Enter(_Initmethod, _method, _methodLate, _interval);

    /// <summary>Enters a state with the current initialiser when <paramref name="_isInit"/>, else none.</summary>
    public void SetState(StateMethod? _method, float _interval = 0f, bool _isInit = false)
        => Enter(_isInit ? mStateInitMethod : null, _method, null, _interval);

    private void Enter(StateMethod? init, StateMethod? body, StateMethod? late, float interval)
    {
        mStateTime = 0;
        mStateInitFlg = false;
        mStateInitMethod = init;
        mStateMethodBackUp = mStateMethod;
        mIntervalTime = interval;
        if (interval == 0f)
        {
            mStateInitFlg = true;
            init?.Invoke();
        }
        mStateMethod = body;
        mStateMethodLate = late;
    }

    /// <summary>The current body once its initialiser has run, else the previous body.</summary>
    public StateMethod? GetState() => mStateInitFlg ? mStateMethod : mStateMethodBackUp;

    public bool IsState(StateMethod? _method) => Equals(_method, GetState());

    public void ReduceState()
    {
        mStateInitMethod = null;
        mStateMethod = null;
    }

    public void ResetState() => ReduceState();
    public void ResetStateInit() => mStateInitMethod = null;
    public void ResetStateInitFlg() => mStateInitFlg = false;

    /// <summary>Moves <paramref name="_obj"/> by <paramref name="_dir"/> × DELTA_TIME in its own axes.</summary>
    public void CalcTranslate(GameObject _obj, Vector3 _dir) => _obj.Transform.Translate(_dir * DELTA_TIME, true);

    /// <summary>Rotates <paramref name="_obj"/> by <paramref name="_rot"/> × DELTA_TIME degrees about its own axes.</summary>
    public void CalcRotate(GameObject _obj, Vector3 _rot) => _obj.Transform.Rotate(_rot * DELTA_TIME, true);

    /// <summary>Adds <paramref name="_scale"/> × DELTA_TIME to the local scale of <paramref name="_obj"/>.</summary>
    public void CalcScale(GameObject _obj, Vector3 _scale) => _obj.Transform.LocalScale += _scale * DELTA_TIME;

    protected override void Update()
    {
        var dt = DELTA_TIME;
        mTotalTime += dt;
        if (mStateDebugFlg) Log.Info("mTotalTime = " + mTotalTime);
        if (mIntervalTime > 0)
        {
            mIntervalTime -= dt;
        }
        else
        {
            mStateTime += dt;
            if (mStateInitFlg)
            {
                if (mStateDebugFlg) Log.Info(Name + " > mStateMethod = " + Describe(mStateMethod));
                mStateMethod?.Invoke();
            }
            else
            {
                if (mStateDebugFlg) Log.Info(Name + " > mStateInitMethod = " + Describe(mStateInitMethod));
                var init = mStateInitMethod;
                mStateInitFlg = true;
                init?.Invoke();
            }
        }
        UpdateMethod();
    }

    protected override void LateUpdate()
    {
        if (mStateDebugFlg) Log.Info(Name + " > mStateMethodLate = " + Describe(mStateMethodLate));
        mStateMethodLate?.Invoke();
    }

    private static string Describe(StateMethod? m) => m is null ? "null" : m.Method.Name;
}
