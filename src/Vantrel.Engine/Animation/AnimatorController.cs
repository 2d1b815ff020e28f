using Vantrel.Engine.Core;
namespace Vantrel.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Trigger,
    Float,
}

/// <summary>A named value of a controller that its transitions test.</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
{
    public string Name { get; } = name ?? "";
    public AnimatorParameterType Type { get; } = type;
    public float DefaultValue { get; } = defaultValue;
}

public enum AnimatorConditionMode
{
    /// <summary>A boolean was set to true (again or for the first time) since the animator last looked; a trigger is set.</summary>
    BecomesTrue,

    /// <summary>A boolean is true, or a trigger is set (and is used up).</summary>
    If,

    /// <summary>A boolean is false.</summary>
    IfNot,

    Greater,
    Less,
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>A way out of a state (or out of any state): to a destination, cross-faded over a duration, when its
/// conditions hold and, with an exit time, once the state has played that far.</summary>
public sealed class AnimatorTransition
{
    internal int DestinationIndex = -1;
    internal int[] ConditionParams = [];

    public AnimatorTransition(string destination, float duration)
    {
        Destination = destination ?? "";
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
    }

    public string Destination { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; }

    /// <summary>Normalised time (1 = the clip's end) the state must reach first; none for no wait.</summary>
    public float? ExitTime { get; set; }

    /// <summary>For transitions from any state: whether they may restart the state they lead to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Starts when the boolean (or trigger) becomes true.</summary>
    public AnimatorTransition OnSet(string parameter) => When(AnimatorConditionMode.BecomesTrue, parameter);

    public AnimatorTransition AfterExit(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state of a controller: a clip played at a speed, with its transitions.</summary>
public sealed class AnimatorState(string name, AnimationClip? motion, float speed = 1f)
{
    public string Name { get; } = name ?? "";
    public AnimationClip? Motion { get; } = motion;
    public float Speed { get; set; } = speed;
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorTransition AddTransition(string destination, float duration)
    {
        var t = new AnimatorTransition(destination, duration);
        Transitions.Add(t);
        return t;
    }
}

/// <summary>What an animator plays: a controller, or an override controller that swaps some of its clips.</summary>
public abstract class RuntimeAnimatorController
{
    /// <summary>The controller with the states and parameters.</summary>
    public abstract AnimatorController Graph { get; }

    /// <summary>The clip actually played for a clip of the graph.</summary>
    public abstract AnimationClip? Resolve(AnimationClip? clip);

    /// <summary>Grows whenever what <see cref="Resolve"/> answers changes.</summary>
    public abstract int Version { get; }

    /// <summary>The clips of the graph's states, each once, in state order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => Graph.Clips;
}

/// <summary>States, parameters and transitions. Built once and shared by every animator that plays it.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> _clips = new();
    private int _version;
    private bool _linked;

    public AnimatorController(string name) => Name = name ?? "";

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Transitions that may start from whatever state plays.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>The state an animator enters first; the first state added when not set.</summary>
    public string? DefaultState { get; set; }

    /// <inheritdoc />
    public override AnimatorController Graph => this;
    /// <inheritdoc />
    public override AnimationClip? Resolve(AnimationClip? clip) => clip;
    /// <inheritdoc />
    public override int Version => _version;
    internal List<AnimationClip> Clips => _clips;

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (_paramIndex.TryGetValue(name, out var i)) return _parameters[i];
        var p = new AnimatorParameter(name, type, defaultValue);
        _paramIndex[name] = _parameters.Count;
        _parameters.Add(p);
        Changed();
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? motion, float speed = 1f)
    {
        if (_stateIndex.ContainsKey(name)) throw new ArgumentException($"state \"{name}\" already exists in {Name}");
        var s = new AnimatorState(name, motion, speed);
        _stateIndex[name] = _states.Count;
        _states.Add(s);
        if (motion is not null && !_clips.Contains(motion)) _clips.Add(motion);
        Changed();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination, float duration)
    {
        var t = new AnimatorTransition(destination, duration);
        AnyStateTransitions.Add(t);
        Changed();
        return t;
    }

    public int StateIndex(string name) => name is not null && _stateIndex.TryGetValue(name, out var i) ? i : -1;
    public int ParameterIndex(string name) => name is not null && _paramIndex.TryGetValue(name, out var i) ? i : -1;

    internal int DefaultStateIndex
    {
        get
        {
            if (_states.Count == 0) return -1;
            var i = DefaultState is null ? 0 : StateIndex(DefaultState);
            return i < 0 ? 0 : i;
        }
    }

    private void Changed()
    {
        _version++;
        _linked = false;
    }

    /// <summary>Resolves transition destinations and condition parameters to indices (once after each change).</summary>
    internal void Link()
    {
        if (_linked) return;
        foreach (var s in _states)
            foreach (var t in s.Transitions) LinkTransition(t, s.Name);
        foreach (var t in AnyStateTransitions) LinkTransition(t, "any state");
        _linked = true;
    }

    private void LinkTransition(AnimatorTransition t, string from)
    {
        t.DestinationIndex = StateIndex(t.Destination);
        if (t.DestinationIndex < 0) Log.Warning($"animator {Name}: transition from {from} leads to unknown state \"{t.Destination}\"");
        t.ConditionParams = new int[t.Conditions.Count];
        for (var i = 0; i < t.Conditions.Count; i++)
        {
            var p = ParameterIndex(t.Conditions[i].Parameter);
            if (p < 0) Log.Warning($"animator {Name}: transition from {from} tests unknown parameter \"{t.Conditions[i].Parameter}\"");
            t.ConditionParams[i] = p;
        }
    }
}

/// <summary>A controller that plays another controller's states with some clips swapped.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<AnimationClip, AnimationClip?> _overrides = new(ReferenceEqualityComparer.Instance);
    private int _version;

    public AnimatorOverrideController(RuntimeAnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        RuntimeController = controller;
    }

    /// <summary>The controller whose clips are overridden (itself possibly an override).</summary>
    public RuntimeAnimatorController RuntimeController { get; }

    /// <inheritdoc />
    public override AnimatorController Graph => RuntimeController.Graph;
    /// <inheritdoc />
    public override int Version => _version + RuntimeController.Version;

    /// <inheritdoc />
    public override AnimationClip? Resolve(AnimationClip? clip)
    {
        var inner = RuntimeController.Resolve(clip);
        if (clip is not null && _overrides.TryGetValue(clip, out var o) && o is not null) return o;
        return inner;
    }

    /// <summary>The clip played in place of a clip of the controller (null: the original).</summary>
    public AnimationClip? this[AnimationClip original]
    {
        get => _overrides.TryGetValue(original, out var o) ? o : null;
        set
        {
            if (value is null) _overrides.Remove(original);
            else _overrides[original] = value;
            _version++;
        }
    }

    /// <summary>The clip played in place of the controller's clip of that name.</summary>
    public AnimationClip? this[string originalName]
    {
        get => Find(originalName) is { } c ? this[c] : null;
        set
        {
            if (Find(originalName) is { } c) this[c] = value;
            else Log.Warning($"override of {Graph.Name}: no clip named \"{originalName}\"");
        }
    }

    /// <summary>Fills <paramref name="overrides"/> with (original, override or null) for every clip of the controller.</summary>
    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        overrides.Clear();
        foreach (var c in Graph.Clips) overrides.Add(new(c, this[c]));
    }

    /// <summary>Sets several overrides at once (a null override restores the original).</summary>
    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> overrides)
    {
        foreach (var kv in overrides)
        {
            if (kv.Value is null) _overrides.Remove(kv.Key);
            else _overrides[kv.Key] = kv.Value;
        }
        _version++;
    }

    public int OverridesCount => Graph.Clips.Count;

    private AnimationClip? Find(string name)
    {
        foreach (var c in Graph.Clips)
            if (c.Name == name) return c;
        return null;
    }
}
