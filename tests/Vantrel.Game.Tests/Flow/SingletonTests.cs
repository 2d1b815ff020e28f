/*
 * Checks how SingletonCustom finds, caches and drops its instance, and how WaitAfterExec delays
 * calls on a component. Each test steps a fixed-time engine by hand, because destruction and
 * delayed calls take effect during a step. Errors are gathered through the static log listener,
 * which is attached in the constructor and removed in Dispose.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Tests.Flow;

public sealed class SampleManager : SingletonCustom<SampleManager>
{
    /// <summary>
    /// Counts Resume calls, to show that enabling resumes once.
    /// </summary>
    [NonSerialized] public int Resumes;
    public override void Resume() => Resumes++;
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the static log and instance need.
/// </summary>
[Collection("Engine")]
public sealed class SingletonTests : IDisposable
{
    private readonly Vantrel.Engine.Core.GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });
    private readonly List<string> _errors = new();

    public SingletonTests()
    {
        Log.Listener += OnLog;
        Log.Output = TextWriter.Null;
    }

    private void OnLog(LogLevel level, string message)
    {
        // Other levels are ignored, so the error counts below are exact.
        if (level == LogLevel.Error) _errors.Add(message);
    }

    public void Dispose()
    {
        // The listener is static and would keep calling this object after its test.
        Log.Listener -= OnLog;
        Log.Output = Console.Error;
        _engine.Dispose();
    }

    [Fact]
    public void Missing_instance_logs_the_type_name_and_is_found_once_enabled()
    {
        Assert.Null(SampleManager.Instance);
        // The expected text has no space after the type name.
        Assert.Equal(typeof(SampleManager).FullName + "is nothing", Assert.Single(_errors));
        var m = new GameObject("M").AddComponent<SampleManager>();
        Assert.Same(m, SampleManager.Instance);
        Assert.Equal(1, m.Resumes);
    }

    [Fact]
    public void A_second_instance_destroys_itself_and_the_first_stays()
    {
        var first = new GameObject("First").AddComponent<SampleManager>();
        var second = new GameObject("Second").AddComponent<SampleManager>();
        Assert.Equal(1, second.Resumes); // resumed in the same enable step, before it is removed
        _engine.Step();
        Assert.False(second.GameObject.Alive());
        Assert.Same(first, SampleManager.Instance);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Destroying_the_instance_clears_the_cache()
    {
        var m = new GameObject("M").AddComponent<SampleManager>();
        Assert.Same(m, SampleManager.Instance);
        EngineObject.Destroy(m.GameObject);
        _engine.Step();
        Assert.Null(SampleManager.Instance);
        // Only the failed read logged; destroying did not.
        Assert.Single(_errors);
        var again = new GameObject("Again").AddComponent<SampleManager>();
        Assert.Same(again, SampleManager.Instance);
    }

    private sealed class Waiter : BehaviourBase;

    [Fact]
    public void Delayed_calls_run_on_a_later_frame_and_wait_while_time_is_stopped()
    {
        var w = new GameObject("W").AddComponent<Waiter>();
        var ran = 0;
        // Even a zero delay waits for the next step.
        w.WaitAfterExec(0, () => ran++);
        Assert.Equal(0, ran);
        _engine.Step();
        Assert.Equal(1, ran);

        _engine.Time.TimeScale = 0;
        w.WaitAfterExec(0.5f, () => ran++);
        // At 60 frames a second this is two seconds, well past the delay, yet no scaled time
        // passes.
        for (var i = 0; i < 120; i++) _engine.Step();
        Assert.Equal(1, ran);
        _engine.Time.TimeScale = 1;
        // 31 frames are about 0.517 seconds, just over the half second.
        for (var i = 0; i < 31; i++) _engine.Step();
        Assert.Equal(2, ran);

        w.WaitAfterExec(0.1f, () => ran++);
        // An inactive object's pending call does not run, though 30 frames exceed its 0.1 seconds.
        w.GameObject.SetActive(false);
        for (var i = 0; i < 30; i++) _engine.Step();
        Assert.Equal(2, ran);
    }
}
