using System.Diagnostics;
using Vantrel.Automation;
using Vantrel.Engine.Core;

namespace Vantrel.Bench;

/// <summary>Counts what the built-in player costs: bytes allocated and time spent in its input calls.</summary>
internal sealed class MeasuredInput(AutoPlayer bot) : IInputSource
{
    public long Bytes, Ticks;

    public void Feed(GameEngine engine, InputState input)
    {
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        bot.Feed(engine, input);
        Ticks += Stopwatch.GetTimestamp() - t0;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
    }
}
