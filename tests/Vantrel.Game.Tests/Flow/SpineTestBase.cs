/*
 * Gives derived flow tests an engine that moves only by explicit steps, and collects log entries
 * so that Errors can pick out the error texts. The log hooks and run values are static, so Dispose
 * undoes what the constructor set. An override of Dispose has to call the base, or this listener
 * stays attached during later tests.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tests.Flow;

/// <summary>A fresh engine with fixed frames, the log captured, and the run-only saved values reset.</summary>
public abstract class SpineTestBase : IDisposable
{
    protected readonly Vantrel.Engine.Core.GameEngine Engine;
    protected readonly List<(LogLevel level, string text)> Logs = new();

    protected SpineTestBase(string? dataDir = null)
    {
        Engine = new Vantrel.Engine.Core.GameEngine(new EngineOptions { FixedFrameTime = true, DataDirectory = dataDir });
        Log.Listener += OnLog;
        Log.Output = TextWriter.Null;
        GameSaveData.ResetRunValues();
        Analytics.Reporter = null!;
    }

    private void OnLog(LogLevel level, string text) => Logs.Add((level, text));

    /// <summary>
    /// Filters Logs anew on each enumeration, so entries logged after it was first read are
    /// included.
    /// </summary>
    protected IEnumerable<string> Errors => Logs.Where(l => l.level == LogLevel.Error).Select(l => l.text);

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step();
    }

    public virtual void Dispose()
    {
        Log.Listener -= OnLog;
        Log.Output = Console.Error;
        GameSaveData.ResetRunValues();
        Analytics.Reporter = null!;
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
