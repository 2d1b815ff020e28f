namespace Vantrel.Engine.Core;

/// <summary>How an engine is made: its random seed, its clock, where it keeps its files.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the engine's one random source: the same seed, frame time and input give the same run.</summary>
    public ulong Seed { get; set; } = 1;
    /// <summary>Every frame lasts exactly 1/60 s of real time (tests, bots, benchmarks, replays) instead of the measured time.</summary>
    public bool FixedFrameTime { get; set; }

    /// <summary>Folder of the preference file and other saved data; null keeps preferences in memory.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The kinds and bounds of the stored keys, checked when the preference file is loaded.</summary>
    public PrefsSchema? PrefsSchema { get; set; }
}

/// <summary>One running game: scenes, the frame loop and the engine services. There is one current engine
/// per process; static shortcuts (<see cref="Time"/>, <see cref="Input"/>, <see cref="Rng"/>...) reach it.</summary>
public sealed class GameEngine : IDisposable
{
    private static GameEngine? s_current;
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double at)> _delayedDestroy = new();
    private readonly List<IInputSource> _inputSources = new();
    private double _fixedAccumulator;

    /// <summary>Makes the engine current and initialises the backend (headless when null); with no options, the defaults
    /// (seed 1, measured frame time, preferences in memory).</summary>
    public GameEngine(EngineOptions? options = null, IBackend? backend = null)
    {
        Options = options ?? new EngineOptions();
        s_current = this;
        Time = new TimeState { FixedFrameMode = Options.FixedFrameTime };
        Random = new RandomSource(Options.Seed);
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Resources = new ResourceStore(this);
        Scenes = new SceneSet(this);
        Settings = new AppSettings { DataDirectory = Options.DataDirectory };
        Prefs = Options.DataDirectory is null ? new PrefsStore() : new PrefsStore(Options.DataDirectory, Options.PrefsSchema);
        Backend = backend ?? new HeadlessBackend();
        Backend.Initialize(this);
    }

    /// <summary>The process's current engine (the last made or stepped); throws when there is none.</summary>
    public static GameEngine Current => s_current ?? throw new InvalidOperationException("no engine is running");
    /// <summary>The current engine, or null when none runs (or it was disposed).</summary>
    public static GameEngine? CurrentOrNull => s_current;

    /// <summary>The options the engine was made with.</summary>
    public EngineOptions Options { get; }
    /// <summary>The clock: frame time, scaled and unscaled time, the frame count.</summary>
    public TimeState Time { get; }
    /// <summary>The engine's one random source (seeded by <see cref="EngineOptions.Seed"/>).</summary>
    public RandomSource Random { get; }
    /// <summary>This frame's touches, keys and text, written once at the start of the frame.</summary>
    public InputState Input { get; }
    /// <summary>Calls the components' lifecycle methods in the frame's order.</summary>
    public Lifecycle Lifecycle { get; }
    /// <summary>The resumable sequences (coroutines) of every component.</summary>
    public CoroutineScheduler Coroutines { get; }
    /// <summary>Templates and assets registered and loaded by name.</summary>
    public ResourceStore Resources { get; }
    /// <summary>The loaded scenes: the persistent one and the active one.</summary>
    public SceneSet Scenes { get; }
    /// <summary>The preference store (ints, floats and strings; written to disk only on save).</summary>
    public PrefsStore Prefs { get; }
    /// <summary>Application-wide switches: frame rate, vertical sync, sensors, full screen.</summary>
    public AppSettings Settings { get; }
    /// <summary>The platform: window, input and sound, or the headless stand-in.</summary>
    public IBackend Backend { get; private set; }
    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>While set, frames are not drawn (a replay played faster than real time draws only some frames).</summary>
    public bool SkipRender { get; set; }

    /// <summary>Set by the game to end the loop (the window's close does the same). Another thread may set it
    /// (a signal handler): the loop reads it once a frame.</summary>
    public bool QuitRequested
    {
        get => Volatile.Read(ref _quitRequested);
        set => Volatile.Write(ref _quitRequested, value);
    }

    private bool _quitRequested;

    /// <summary>Raised once when <see cref="Run"/> ends because the game quits or the window is closed (not when
    /// its frame count is reached), before anything is destroyed: the game keeps what a running play would
    /// lose. Handlers run on the loop's thread.</summary>
    public event Action? Quitting;

    /// <summary>Called once a frame right after input is sampled (the frame's step 2).</summary>
    public event Action? InputSampled;

    /// <summary>Adds something that writes input each frame after the backend (the built-in player, a replay, a test script).</summary>
    public void AddInputSource(IInputSource source) => _inputSources.Add(source);
    /// <summary>Removes an input source; nothing if it was not added.</summary>
    public void RemoveInputSource(IInputSource source) => _inputSources.Remove(source);

    /// <summary>The system of type T, created and added on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Engine = this };
        var i = 0;
        while (i < _systems.Count && _systems[i].Order < sys.Order) i++;
        if (i < _systems.Count && _systems[i].Order == sys.Order)
            throw new InvalidOperationException($"{typeof(T).Name} and {_systems[i].GetType().Name} both have the order {sys.Order}: each system needs its own");
        _systemsByType[typeof(T)] = sys;
        _systems.Insert(i, sys);
        sys.Initialize();
        return sys;
    }

    /// <summary>The system of type T if it has been made, else null (never makes one).</summary>
    public T? FindSystem<T>() where T : EngineSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame in the engine's order.</summary>
    public void Step()
    {
        s_current = this;
        // 1. time
        Time.BeginFrame();
        // 2. input
        Input.BeginFrame();
        Backend.PollInput(Input);
        for (var i = 0; i < _inputSources.Count; i++) _inputSources[i].Feed(this, Input);
        Input.EndFrame();
        InputSampled?.Invoke();
        // 3. fixed steps
        _fixedAccumulator += Time.DeltaTime;
        var fdt = Time.FixedDeltaTime;
        var maxSteps = (int)Math.Ceiling(Time.MaximumDeltaTime / fdt) + 1;
        var steps = 0;
        while (_fixedAccumulator >= fdt - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= fdt;
            steps++;
            Time.InFixedStep = true;
            Time.FixedTimeD += fdt;
            Lifecycle.RunPhase(Lifecycle.FixedList, Lifecycle.FixedPhase);
            RunSystems(static (s, dt) => s.FixedStep(dt), fdt);
            Time.InFixedStep = false;
        }
        if (steps == maxSteps) _fixedAccumulator = 0;
        // 4. starts, then every frame call
        Lifecycle.RunStarts();
        Lifecycle.RunPhase(Lifecycle.UpdateList, Lifecycle.UpdatePhase);
        // 5. sequences
        Coroutines.RunFrame();
        // 6. tweens and animators
        RunSystems(static (s, _) => s.AfterUpdate(), 0f);
        // 7. after-frame calls
        Lifecycle.RunPhase(Lifecycle.LateList, Lifecycle.LatePhase);
        RunSystems(static (s, _) => s.BeforeRender(), 0f);
        // 8. drawing
        if (!SkipRender) Backend.Render(this);
        // 9. end of frame
        Coroutines.RunEndOfFrame();
        // 10. deferred destruction and scene loads
        ProcessDestruction();
        Scenes.ProcessPendingLoad();
        RunSystems(static (s, _) => s.EndFrame(), 0f);
    }

    /// <summary>Calls one hook of every system in their order; a system that throws is logged and the others run.
    /// The hooks are static lambdas, so no delegate is made per frame.</summary>
    private void RunSystems(Action<EngineSystem, float> hook, float dt)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                hook(s, dt);
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name}: {e}");
            }
        }
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run (0: no limit), the window closes or the game quits.</summary>
    public int Run(int frames = 0)
    {
        var n = 0;
        while (!QuitRequested && !Backend.CloseRequested && (frames <= 0 || n < frames))
        {
            Step();
            n++;
        }
        if (QuitRequested || Backend.CloseRequested) RaiseQuitting();
        return n;
    }

    private bool _quitRaised;

    /// <summary>Raises <see cref="Quitting"/> once; a handler's failure is logged and the others still run.</summary>
    public void RaiseQuitting()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        s_current = this;
        var handlers = Quitting;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"on quitting: {e}"); }
        }
    }

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) { Log.Error("a transform cannot be destroyed; destroy its object"); return; }
        if (delay > 0)
        {
            _delayedDestroy.Add((obj, Time.TimeD + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        if (obj is GameObject go) MarkPending(go);
        _destroyQueue.Add(obj);
    }

    private static void MarkPending(GameObject go)
    {
        go.IsDestroyPending = true;
        foreach (var c in go.Components) c.IsDestroyPending = true;
        foreach (var child in go.Transform.ChildList) MarkPending(child.GameObject);
    }

    private void ProcessDestruction()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroy[i];
                if (obj.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
                if (Time.TimeD + 1e-9 < at) continue;
                _delayedDestroy.RemoveAt(i);
                DestroyNow(obj);
            }
        }
        // Destruction calls may destroy more objects: keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    /// <summary>Removes an object (with its tree) or a component at once, running its destruction calls.</summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go, detach: true);
                break;
            case Component c:
                if (c is Behaviour b) Lifecycle.DestroyBehaviour(b);
                SafeDestroyInternal(c);
                c.IsDestroyed = true;
                c.IsDestroyPending = true;
                if (c.IsAttached) c.GameObject.RemoveComponentInstance(c);
                break;
        }
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        go.IsDestroyPending = true;
        // Disable calls first, over the whole tree, then destruction calls.
        if (go.ActiveInHierarchy && go.Scene is not null) DisableTree(go);
        DestroyCalls(go);
        if (detach)
        {
            var t = go.Transform;
            if (t.Parent is { } p) p.ChildList.Remove(t);
            else go.Scene?.RemoveRoot(go);
        }
    }

    private void DisableTree(GameObject go)
    {
        go.ForceActiveState(false);
        Lifecycle.ObjectDeactivated(go);
        foreach (var child in go.Transform.ChildList)
            if (child.GameObject.ActiveInHierarchy) DisableTree(child.GameObject);
    }

    private void DestroyCalls(GameObject go)
    {
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) Lifecycle.DestroyBehaviour(b);
            SafeDestroyInternal(c);
            c.IsDestroyPending = true;
        }
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyCalls(child.GameObject);
        foreach (var c in comps) c.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    private static void SafeDestroyInternal(Component c)
    {
        try { c.OnDestroyInternal(); }
        catch (Exception e) { Log.Error($"destroying {c.GetType().Name} on {c.Name}: {e}"); }
    }

    /// <summary>First active component of type T among the loaded scenes.</summary>
    public static T? FindFirstObjectOfType<T>() where T : class => Current.Scenes.FindFirstObjectOfType<T>();

    /// <summary>Destroys every object of every scene with their destruction calls, shuts the systems down and closes the backend
    /// (once; later calls do nothing).</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        s_current = this;
        // Everything still in a scene is destroyed, with its calls, as at the end of a frame.
        foreach (var scene in Scenes.Loaded.ToArray())
            foreach (var root in scene.Roots.ToArray())
                DestroyNow(root);
        foreach (var s in _systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} shutdown: {e}"); }
        }
        Backend.Dispose();
        if (s_current == this) s_current = null;
    }
}
