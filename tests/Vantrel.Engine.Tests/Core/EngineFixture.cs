using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Core;

/// <summary>A fresh engine with fixed 1/60 s frames, disposed with the test.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly GameEngine Engine;

    protected EngineTestBase(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        options.FixedFrameTime = true;
        Engine = new GameEngine(options);
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step();
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every call it receives, with the frame number, into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>Journal given to recorders as they are created (so that their creation calls are seen).</summary>
    public static List<string>? NextJournal;

    public List<string>? Journal = NextJournal;
    public Action<Recorder>? OnUpdate;

    private void W(string what) => Journal?.Add($"{Name}.{what}@{Vantrel.Engine.Core.Time.FrameCount}");
    protected internal override void Awake() => W("Awake");
    protected internal override void OnEnable() => W("OnEnable");
    protected internal override void Start() => W("Start");
    protected internal override void FixedUpdate() => W("Fixed");
    protected internal override void Update()
    {
        W("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => W("Late");
    protected internal override void OnDisable() => W("OnDisable");
    protected internal override void OnDestroy() => W("OnDestroy");
}
