using System.Diagnostics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Core;

public sealed class StartTimelineTests
{
    [Fact]
    public void Times_count_from_the_process_start_whenever_the_start_is_first_read()
    {
        var taken = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        var age = (DateTime.Now - self.StartTime).TotalMilliseconds;
        var ms = StartTimeline.MsAfterProcessStart(taken);
        // The system keeps the process's start to 10 ms; a start read late (the first read) would give about 0.
        Assert.InRange(ms, age - 50, age + 50);
        Assert.True(age > 100, $"the test host ran {age:0} ms before the test");
        Assert.InRange(StartTimeline.SinceProcessStart, ms, ms + 60_000);
    }
}
