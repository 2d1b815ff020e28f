using Vantrel.Engine.Core;
namespace Vantrel.Engine.Animation;

/// <summary>What kind of value a controller parameter holds.</summary>
public enum AnimatorParameterType
{
    /// <summary>True or false, kept until set again.</summary>
    Bool,
    /// <summary>Set once, used up by the first transition that tests it.</summary>
    Trigger,
    /// <summary>A number, compared with a threshold.</summary>
    Float,
}

/// <summary>A named value of a controller that its transitions test.</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
{
    /// <summary>The name transitions and the game refer to it by.</summary>
    public string Name { get; } = name ?? "";
    /// <summary>What kind of value it holds.</summary>
    public AnimatorParameterType Type { get; } = type;
    /// <summary>Its value when an animator starts (booleans and triggers: non-zero is true).</summary>
    public float DefaultValue { get; } = defaultValue;
}

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A boolean was set to true (again or for the first time) since the animator last looked; a trigger is set.</summary>
    BecomesTrue,

    /// <summary>A boolean is true, or a trigger is set (and is used up).</summary>
    If,

    /// <summary>A boolean is false.</summary>
    IfNot,

    /// <summary>A number is above the threshold.</summary>
    Greater,
    /// <summary>A number is below the threshold.</summary>
    Less,
}

/// <summary>One test of a transition.</summary>
/// <param name="Mode">How the parameter is tested.</param>
/// <param name="Parameter">The parameter's name.</param>
/// <param name="Threshold">What a number is compared with (unused by the boolean tests).</param>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>A way out of a state (or out of any state): to a destination, cross-faded over a duration, when its
/// conditions hold and, with an exit time, once the state has played that far.</summary>
public sealed class AnimatorTransition
{
    internal int DestinationIndex = -1;
    internal int[] ConditionParams = [];

    /// <summary>A transition to the state <paramref name="destination"/>, cross-faded over <paramref name="duration"/>
    /// seconds (0 or less, or not finite: at once).</summary>
    public AnimatorTransition(string destination, float duration)
    {
        Destination = destination ?? "";
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
    }

    /// <summary>The name of the state it leads to.</summary>
    public string Destination { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; }

    /// <summary>Normalised time (1 = the clip's end) the state must reach first; none for no wait.</summary>
    public float? ExitTime { get; set; }

    /// <summary>For transitions from any state: whether they may restart the state they lead to.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Every one of them must hold for the transition to start (none: only the exit time counts).</summary>
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Adds a condition; returns the transition, for chaining.</summary>
    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Starts when the boolean (or trigger) becomes true.</summary>
    public AnimatorTransition OnSet(string parameter) => When(AnimatorConditionMode.BecomesTrue, parameter);

    /// <summary>Waits until the state has played to <paramref name="normalizedTime"/> (1 = its clip's end); returns the
    /// transition, for chaining.</summary>
    public AnimatorTransition AfterExit(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>A state of a controller: a clip played at a speed, with its transitions.</summary>
public sealed class AnimatorState(string name, AnimationClip? motion, float speed = 1f)
{
    /// <summary>The state's name (what <c>Play</c> and transitions refer to it by).</summary>
    public string Name { get; } = name ?? "";
    /// <summary>The clip it plays; null plays nothing (the pose stays).</summary>
    public AnimationClip? Motion { get; } = motion;
    /// <summary>Playback speed: 1 the clip's own speed.</summary>
    public float Speed { get; set; } = speed;
    /// <summary>The ways out of this state, tested in order.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Adds a way out to the state <paramref name="destination"/>, cross-faded over <paramref name="duration"/> seconds;
    /// returns it for its conditions.</summary>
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

    /// <summary>An empty controller named <paramref name="name"/>.</summary>
    public AnimatorController(string name) => Name = name ?? "";

    /// <summary>The controller's name.</summary>
    public string Name { get; }
    /// <summary>The states in the order they were added; the first is the default state.</summary>
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>The parameters in the order they were added.</summary>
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

    /// <summary>Adds a parameter (a second one of the same name replaces nothing: the first stays); returns it.</summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (_paramIndex.TryGetValue(name, out var i)) return _parameters[i];
        var p = new AnimatorParameter(name, type, defaultValue);
        _paramIndex[name] = _parameters.Count;
        _parameters.Add(p);
        Changed();
        return p;
    }

    /// <summary>Adds a state that plays <paramref name="motion"/> at <paramref name="speed"/>; the first state added is the default.</summary>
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

    /// <summary>Adds a way into the state <paramref name="destination"/> from whatever state plays, tested before the state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string destination, float duration)
    {
        var t = new AnimatorTransition(destination, duration);
        AnyStateTransitions.Add(t);
        Changed();
        return t;
    }

    /// <summary>The index of the state <paramref name="name"/>, or −1.</summary>
    public int StateIndex(string name) => name is not null && _stateIndex.TryGetValue(name, out var i) ? i : -1;
    /// <summary>The index of the parameter <paramref name="name"/>, or −1.</summary>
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

    /// <summary>An override of <paramref name="controller"/> that plays its clips until some are overridden.</summary>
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

    /// <summary>The number of the graph's clips that can be overridden.</summary>
    public int OverridesCount => Graph.Clips.Count;

    private AnimationClip? Find(string name)
    {
        foreach (var c in Graph.Clips)
            if (c.Name == name) return c;
        return null;
    }
}
