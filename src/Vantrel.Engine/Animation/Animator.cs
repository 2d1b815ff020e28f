using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Animation;

/// <summary>Plays a controller's states on the bones below its object: parameters start transitions, transitions
/// cross-fade from one clip to the next, and the sampled pose is written to the bones' local rotations and
/// positions every frame (after the per-frame calls, before the after-frame calls).</summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private RuntimeAnimatorController? controller;

    /// <summary>Playback speed of every state (1 = as authored).</summary>
    public float Speed = 1f;

    // Parameters: values (bool and trigger as 0/1), and the stamp of the last time each was set to true.
    private float[] _values = [];
    private int[] _setStamp = [];
    private int _stamp;
    private int _evalStamp;

    // Playback: the state now, and (while cross-fading) the state or frozen pose it fades from.
    private int _state = -1;
    private float _stateTime;
    private int _fromState = -1;
    private float _fromTime;
    private bool _fromFrozen;
    private float _fadeTime;
    private float _fadeDuration;
    private bool _fading;

    // Bones and pose buffers.
    private RuntimeAnimatorController? _bound;
    private int _boundVersion = -1;
    private AnimatorController? _graph;
    private readonly List<string> _bonePaths = new();
    private Transform?[] _bones = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _restPos = [];
    private bool[] _animRot = [];
    private bool[] _animPos = [];
    private Quaternion[] _rotA = [], _rotB = [], _frozenRot = [];
    private Vector3[] _posA = [], _posB = [], _frozenPos = [];
    private AnimationClip?[] _stateClip = [];
    private int[][] _stateMap = [];
    private HashSet<string>? _warned;
    internal int SystemIndex = -1;

    /// <summary>The controller (or override controller) played. Setting it restarts from the default state.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            var keepState = value is not null && controller is not null && ReferenceEquals(value.Graph, controller.Graph);
            controller = value;
            if (!keepState) ResetPlayback();
        }
    }

    /// <summary>The state playing now, or null.</summary>
    public string? CurrentStateName => _graph is not null && _state >= 0 ? _graph.States[_state].Name : null;

    /// <summary>The clip playing now (after overrides), or null.</summary>
    public AnimationClip? CurrentClip => _state >= 0 && _state < _stateClip.Length ? _stateClip[_state] : null;

    /// <summary>A cross-fade into another state is running.</summary>
    public bool IsInTransition => _fading;

    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => _stateTime;

    /// <summary>Play time of the current state over its clip length (1 = one full play).</summary>
    public float NormalizedTime => Normalized(_state, _stateTime);

    /// <summary>The controller has a parameter named <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => Bind() && _graph!.ParameterIndex(name) >= 0;

    /// <summary>Sets a boolean parameter (a transition on it becoming true starts on the next advance); unknown names log a
    /// warning.</summary>
    public void SetBool(string name, bool value)
    {
        var i = Param(name, AnimatorParameterType.Bool);
        if (i < 0) return;
        _values[i] = value ? 1f : 0f;
        if (value) _setStamp[i] = ++_stamp;
    }

    /// <summary>A boolean parameter's value (false for an unknown name).</summary>
    public bool GetBool(string name)
    {
        var i = Param(name, null);
        return i >= 0 && _values[i] != 0f;
    }

    /// <summary>Sets a trigger: the first transition that tests it uses it up.</summary>
    public void SetTrigger(string name)
    {
        var i = Param(name, AnimatorParameterType.Trigger);
        if (i < 0) return;
        _values[i] = 1f;
        _setStamp[i] = ++_stamp;
    }

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name)
    {
        var i = Param(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 0f;
    }

    /// <summary>Sets a number parameter.</summary>
    public void SetFloat(string name, float value)
    {
        var i = Param(name, AnimatorParameterType.Float);
        if (i >= 0) _values[i] = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>A number parameter's value (0 for an unknown name).</summary>
    public float GetFloat(string name)
    {
        var i = Param(name, null);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>Switches to the named state at once, at a normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = StateByName(stateName);
        if (s < 0) return;
        _state = s;
        _stateTime = Math.Max(0f, normalizedTime) * ClipLength(s);
        _fading = false;
    }

    /// <summary>Cross-fades from what plays now to the named state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var s = StateByName(stateName);
        if (s >= 0) BeginTransition(s, duration);
    }

    /// <summary>Finds the bones again (after the model below the animator changed) and restarts.</summary>
    public void Rebind()
    {
        _bound = null;
        _boundVersion = -1;
        _bonePaths.Clear();
        _bones = [];
        _restRot = _rotA = _rotB = _frozenRot = [];
        _restPos = _posA = _posB = _frozenPos = [];
        _animRot = _animPos = [];
        ResetPlayback();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds of game time and writes the pose (the engine calls it
    /// every frame; call it directly only for an animator outside the frame loop).</summary>
    public void Advance(float dt)
    {
        if (!Bind() || _state < 0) return;
        var step = dt * Speed;
        if (!float.IsFinite(step) || step < 0f) step = 0f;
        _stateTime += step * _graph!.States[_state].Speed;
        if (_fading)
        {
            _fromTime += step * (_fromState >= 0 ? _graph.States[_fromState].Speed : 0f);
            _fadeTime += dt;
            if (_fadeTime >= _fadeDuration) _fading = false;
        }
        EvaluateTransitions();
        WritePose();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        GameEngine.Current.GetSystem<AnimatorSystem>().Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        GameEngine.CurrentOrNull?.FindSystem<AnimatorSystem>()?.Remove(this);
    }

    private void ResetPlayback()
    {
        _state = -1;
        _fading = false;
        _stateTime = 0f;
        _boundVersion = -1;
    }

    private int StateByName(string name)
    {
        if (!Bind()) return -1;
        var s = _graph!.StateIndex(name);
        if (s < 0) WarnOnce("state", name);
        return s;
    }

    private int Param(string name, AnimatorParameterType? type)
    {
        if (!Bind()) return -1;
        var i = _graph!.ParameterIndex(name);
        if (i < 0) { WarnOnce("parameter", name); return -1; }
        if (type is { } t && _graph.Parameters[i].Type != t)
        {
            WarnOnce("parameter type", name);
            return -1;
        }
        return i;
    }

    private void WarnOnce(string what, string? name)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(what + ":" + name))
            Log.Warning($"animator on {Name}: no {what} \"{name}\" in {_graph?.Name ?? "(no controller)"}");
    }

    private float ClipLength(int state) => state >= 0 && _stateClip[state] is { } c ? c.Length : 0f;

    private float Normalized(int state, float time)
    {
        if (state < 0) return 0f;
        var len = ClipLength(state);
        return len <= 0f ? 1f : time / len;
    }

    /// <summary>Makes sure the bones and the clips of the controller are bound; false without a controller.</summary>
    private bool Bind()
    {
        var c = controller;
        if (c is null) return false;
        if (ReferenceEquals(c, _bound) && c.Version == _boundVersion) return true;
        var graph = c.Graph;
        var graphChanged = !ReferenceEquals(graph, _graph);
        _graph = graph;
        graph.Link();
        var n = graph.States.Count;
        _stateClip = new AnimationClip?[n];
        _stateMap = new int[n][];
        for (var s = 0; s < n; s++)
        {
            var clip = c.Resolve(graph.States[s].Motion);
            _stateClip[s] = clip;
            _stateMap[s] = clip is null ? [] : MapTracks(clip);
        }
        if (graphChanged || _values.Length != graph.Parameters.Count)
        {
            _values = new float[graph.Parameters.Count];
            _setStamp = new int[graph.Parameters.Count];
            for (var i = 0; i < _values.Length; i++)
                _values[i] = graph.Parameters[i].Type == AnimatorParameterType.Trigger ? 0f : graph.Parameters[i].DefaultValue;
            _stamp = _evalStamp = 0;
        }
        if (graphChanged || _state >= n) _state = -1;
        if (_state < 0 && n > 0)
        {
            _state = graph.DefaultStateIndex;
            _stateTime = 0f;
            _fading = false;
        }
        _bound = c;
        _boundVersion = c.Version;
        return true;
    }

    private int[] MapTracks(AnimationClip clip)
    {
        var map = new int[clip.Tracks.Count];
        for (var i = 0; i < map.Length; i++)
        {
            var tr = clip.Tracks[i];
            var b = _bonePaths.IndexOf(tr.Path);
            if (b < 0) b = AddBone(tr.Path);
            map[i] = b;
            if (_bones[b] is null) continue;
            if (tr.HasRotation) _animRot[b] = true;
            if (tr.HasPosition) _animPos[b] = true;
        }
        return map;
    }

    private int AddBone(string path)
    {
        var b = _bonePaths.Count;
        _bonePaths.Add(path);
        var n = b + 1;
        Array.Resize(ref _bones, n);
        Array.Resize(ref _restRot, n);
        Array.Resize(ref _restPos, n);
        Array.Resize(ref _animRot, n);
        Array.Resize(ref _animPos, n);
        Array.Resize(ref _rotA, n);
        Array.Resize(ref _rotB, n);
        Array.Resize(ref _frozenRot, n);
        Array.Resize(ref _posA, n);
        Array.Resize(ref _posB, n);
        Array.Resize(ref _frozenPos, n);
        var t = path.Length == 0 ? Transform : Transform.Find(path);
        if (t is null) WarnOnce("bone", path);
        _bones[b] = t;
        _restRot[b] = t?.LocalRotation ?? Quaternion.Identity;
        _restPos[b] = t?.LocalPosition ?? Vector3.Zero;
        _frozenRot[b] = _restRot[b];
        _frozenPos[b] = _restPos[b];
        return b;
    }

    private void EvaluateTransitions()
    {
        var g = _graph!;
        AnimatorTransition? best = null;
        var bestStamp = -1;
        Consider(g.AnyStateTransitions, true, ref best, ref bestStamp);
        Consider(g.States[_state].Transitions, false, ref best, ref bestStamp);
        _evalStamp = _stamp;
        if (best is null) return;
        for (var i = 0; i < best.ConditionParams.Length; i++)
        {
            var p = best.ConditionParams[i];
            if (p >= 0 && g.Parameters[p].Type == AnimatorParameterType.Trigger) _values[p] = 0f;
        }
        BeginTransition(best.DestinationIndex, best.Duration);
    }

    private void Consider(List<AnimatorTransition> list, bool fromAny, ref AnimatorTransition? best, ref int bestStamp)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.DestinationIndex < 0) continue;
            if (fromAny && t.DestinationIndex == _state && !t.CanTransitionToSelf) continue;
            if (t.ExitTime is { } exit && Normalized(_state, _stateTime) < exit) continue;
            if (t.Conditions.Count == 0 && t.ExitTime is null) continue;
            if (!Holds(t, out var stamp)) continue;
            if (stamp > bestStamp)
            {
                best = t;
                bestStamp = stamp;
            }
        }
    }

    private bool Holds(AnimatorTransition t, out int stamp)
    {
        stamp = 0;
        for (var i = 0; i < t.Conditions.Count; i++)
        {
            var p = t.ConditionParams[i];
            if (p < 0) return false;
            var c = t.Conditions[i];
            var v = _values[p];
            switch (c.Mode)
            {
                case AnimatorConditionMode.BecomesTrue:
                    if (v == 0f || _setStamp[p] <= _evalStamp) return false;
                    stamp = Math.Max(stamp, _setStamp[p]);
                    break;
                case AnimatorConditionMode.If:
                    if (v == 0f) return false;
                    break;
                case AnimatorConditionMode.IfNot:
                    if (v != 0f) return false;
                    break;
                case AnimatorConditionMode.Greater:
                    if (!(v > c.Threshold)) return false;
                    break;
                case AnimatorConditionMode.Less:
                    if (!(v < c.Threshold)) return false;
                    break;
            }
        }
        return true;
    }

    private void BeginTransition(int dest, float duration)
    {
        if (dest < 0) return;
        if (duration <= 0f || _state < 0)
        {
            _state = dest;
            _stateTime = 0f;
            _fading = false;
            return;
        }
        if (_fading)
        {
            // Interrupted mid-fade: fade on from the pose shown now.
            SampleBlend();
            Array.Copy(_rotB, _frozenRot, _rotB.Length);
            Array.Copy(_posB, _frozenPos, _posB.Length);
            _fromFrozen = true;
            _fromState = -1;
        }
        else
        {
            _fromFrozen = false;
            _fromState = _state;
            _fromTime = _stateTime;
        }
        _state = dest;
        _stateTime = 0f;
        _fadeTime = 0f;
        _fadeDuration = duration;
        _fading = true;
    }

    /// <summary>Samples the pose shown now into the B buffers.</summary>
    private void SampleBlend()
    {
        Sample(_state, _stateTime, _rotB, _posB);
        if (!_fading) return;
        if (_fromFrozen)
        {
            Array.Copy(_frozenRot, _rotA, _rotA.Length);
            Array.Copy(_frozenPos, _posA, _posA.Length);
        }
        else
        {
            Sample(_fromState, _fromTime, _rotA, _posA);
        }
        var w = _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
        w = w * w * (3f - 2f * w);
        for (var b = 0; b < _rotB.Length; b++)
        {
            _rotB[b] = Quaternion.Slerp(_rotA[b], _rotB[b], w);
            _posB[b] = Vector3.Lerp(_posA[b], _posB[b], w);
        }
    }

    private void Sample(int state, float time, Quaternion[] rot, Vector3[] pos)
    {
        Array.Copy(_restRot, rot, rot.Length);
        Array.Copy(_restPos, pos, pos.Length);
        if (state < 0) return;
        var clip = _stateClip[state];
        if (clip is null) return;
        var t = clip.WrapTime(time);
        var map = _stateMap[state];
        var tracks = clip.Tracks;
        for (var i = 0; i < map.Length; i++)
        {
            var tr = tracks[i];
            var b = map[i];
            if (tr.HasRotation) rot[b] = tr.SampleRotation(t, clip.Interpolation);
            if (tr.HasPosition) pos[b] = tr.SamplePosition(t, clip.Interpolation);
        }
    }

    private void WritePose()
    {
        SampleBlend();
        for (var b = 0; b < _bones.Length; b++)
        {
            var t = _bones[b];
            if (t is null || t.IsDestroyed) continue;
            if (_animRot[b] && _animPos[b]) t.SetLocalPositionAndRotation(_posB[b], _rotB[b]);
            else if (_animRot[b]) t.LocalRotation = _rotB[b];
            else if (_animPos[b]) t.LocalPosition = _posB[b];
        }
    }
}
