using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Tools.Debug;

/// <summary>The build's debug switches, set in the scene on one object that lives across scene loads.</summary>
public class DebugManager : BehaviourBase
{
    /// <summary>Per-type switches; this game defines none.</summary>
    public enum DEBUG_TYPE
    {
        MAX = 0,
    }

    private static DebugManager? instance;

    /// <summary>Master debug switch.</summary>
    public bool DEBUG;
    /// <summary>Recording mode for promotional footage, read by game logic.</summary>
    public bool IS_RECORD_VIDEO;
    /// <summary>Debug logging allowed (together with DEBUG).</summary>
    public bool DEBUG_LOG;
    public List<string> DEBUG_NAME = new();
    public List<bool> mDebugFlg = new();
    public List<string> mDebugValue = new();
    /// <summary>The on-screen debug text object.</summary>
    public GameObject? mDebugText;

    /// <summary>The live instance, or null.</summary>
    public static DebugManager? Instance => instance.Alive() ? instance : null;

    public bool IsRecordVideo => IS_RECORD_VIDEO;

    public List<bool> gsDebugFlg { get => mDebugFlg; set => mDebugFlg = value ?? new(); }
    public List<string> gsDebugValue { get => mDebugValue; set => mDebugValue = value ?? new(); }

    protected override void Awake()
    {
        if (instance.Alive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (IsDestroyPending || !mDebugText.Alive()) return;
        var found = Transform.FindDeep("DebugText");
        if (found is not null) mDebugText = found.GameObject;
        mDebugText.SetActive(true);
    }

    protected override void Update()
    {
        if (mDebugText.Alive() && mDebugText.ActiveSelf != DEBUG) mDebugText.SetActive(DEBUG);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Type 0 is the master switch; other types are their own switch while the master is on.</summary>
    public bool IsDebug(int _type)
    {
        if (_type == 0) return DEBUG;
        if (!DEBUG) return false;
        if ((uint)_type >= (uint)mDebugFlg.Count)
        {
            Log.Error("DebugManager: no debug type " + _type);
            return false;
        }
        return mDebugFlg[_type];
    }

    public bool IsDebug(DEBUG_TYPE _type) => IsDebug((int)_type);

    /// <summary>Turns the master switch off (the type is ignored).</summary>
    public void DebugOff(int _type = 0) => DEBUG = false;

    public bool IsShowLog() => DEBUG && DEBUG_LOG;

    public void ReverseDebugFlg() => DEBUG = !DEBUG;
}
