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

    /// <summary>Whether the engine calls this component (its per-frame calls, enable and disable). Disabling stops its
    /// sequences and calls <see cref="OnDisable"/>.</summary>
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

    /// <summary>Enabled, attached, not destroyed and its object active in the hierarchy: the engine calls it.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAttached && GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>Called once when the component is created (in a scene, or when its object first becomes active).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called once before its first per-frame call (in frame step 4).</summary>
    protected internal virtual void Start() { }
    /// <summary>Called once per physics step, before the step (frame step 3).</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Called once a frame (frame step 4) while enabled and active.</summary>
    protected internal virtual void Update() { }
    /// <summary>Called once a frame after every per-frame call, the sequences, tweens and animators (frame step 7).</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Called each time the component stops being enabled and active (also before destruction).</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called once when the component or its object is destroyed (frame step 10, after disabling).</summary>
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

    /// <summary>Stops one sequence of this component; nothing for null or one already ended.</summary>
    public void StopCoroutine(Coroutine? c)
    {
        if (c is not null) GameEngine.CurrentOrNull?.Coroutines.Stop(c);
    }

    /// <summary>Stops every sequence running on this component.</summary>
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
