using System.Collections;
using System.Reflection;

namespace Vantrel.Engine.Core;

/// <summary>A component with an enabled flag and the engine's calls: created, enabled, started, fixed step,
/// every frame, after every frame, disabled and destroyed. Game scripts derive from it.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledState; // OnEnable has run and OnDisable has not
    internal bool InPendingStart;
    internal readonly int[] PhaseIndex = { -1, -1, -1 };
    internal List<Coroutine>? RunningCoroutines;
    internal PhaseFlags Phases => PhaseInfo.Of(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var engine = GameEngine.CurrentOrNull;
            if (engine is null || !IsAttached || GameObject.Scene is null || !Awoken || IsDestroyed) return;
            if (!GameObject.ActiveInHierarchy) return;
            if (value) engine.Lifecycle.Enable(this);
            else engine.Lifecycle.Disable(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && IsAttached && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a resumable sequence on this component; it runs to its first wait inside this call.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (!IsAttached || IsDestroyed || !GameObject.ActiveInHierarchy || GameObject.Scene is null)
        {
            Log.Warning($"sequence not started: {Name} is inactive");
            return null;
        }
        return GameEngine.Current.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? c)
    {
        if (c is not null) GameEngine.CurrentOrNull?.Coroutines.Stop(c);
    }

    public void StopAllCoroutines()
    {
        if (RunningCoroutines is null) return;
        var engine = GameEngine.CurrentOrNull;
        if (engine is null) return;
        for (var i = RunningCoroutines.Count - 1; i >= 0; i--) engine.Coroutines.Stop(RunningCoroutines[i]);
        RunningCoroutines.Clear();
    }

    /// <summary>How many sequences run on this component now.</summary>
    public int RunningCoroutineCount
    {
        get
        {
            if (RunningCoroutines is null) return 0;
            var n = 0;
            foreach (var c in RunningCoroutines) if (!c.IsDone) n++;
            return n;
        }
    }
}

[Flags]
internal enum PhaseFlags
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
}

internal static class PhaseInfo
{
    private static readonly Dictionary<Type, PhaseFlags> s_cache = new();

    public static PhaseFlags Of(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var f)) return f;
            f = PhaseFlags.None;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) f |= PhaseFlags.Fixed;
            if (Overrides(t, nameof(Behaviour.Update))) f |= PhaseFlags.Update;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) f |= PhaseFlags.Late;
            s_cache[t] = f;
            return f;
        }
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every type looked at here is a component type (or one of its bases): Component's annotation keeps these members on each of them.")]
    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
