namespace Vantrel.Game.Tests.App;

public sealed class SpareTimeCollectionTests
{
    private static readonly List<byte[]> s_sink = new();

    /// <summary>64 KB in small arrays: more than the allocation counter's slack, far less than a young budget.</summary>
    private static void Allocate()
    {
        s_sink.Clear();
        for (var i = 0; i < 16; i++) s_sink.Add(new byte[4096]);
    }

    /// <summary>A collector that has seen one frame end just after a full collection, so that the runtime has a
    /// whole young budget before it and starts nothing on its own during the test's few small allocations.</summary>
    private static SpareTimeCollection Fresh(double share)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var c = new SpareTimeCollection { Share = share };
        c.AfterFrame(0);
        return c;
    }

    [Theory]
    // spare ms, share of the budget at which it collects, whether one runs
    [InlineData(10.0, 1e-9, true)]
    [InlineData(2.0, 1e-9, false)]   // too little spare time: the collection would overrun the frame
    [InlineData(10.0, 0.9, false)]   // too little allocated (64 KB): nothing is due
    public void Collects_at_the_end_of_a_frame_only_when_due_and_there_is_spare_time(double spare, double share, bool collects)
    {
        var c = Fresh(share);
        var before = GC.CollectionCount(0);
        Allocate();
        c.AfterFrame(spare);
        Assert.Equal(collects ? 1 : 0, c.InSpare);
        Assert.Equal(collects, GC.CollectionCount(0) > before);
        Assert.Equal(collects, c.LastCollectionMs > 0);
        Assert.Equal(0, c.InFrames);
        // The next frame ends with nothing allocated since: no second collection.
        c.AfterFrame(spare);
        Assert.Equal(collects ? 1 : 0, c.InSpare);
        Assert.Equal(0.0, c.LastCollectionMs);
    }

    [Fact]
    public void A_collection_the_runtime_ran_during_a_frame_is_counted_apart_and_lowers_the_budget_to_a_quarter_at_most()
    {
        var c = Fresh(0.3);
        var configured = c.Budget;
        Allocate();
        GC.Collect(0);
        c.AfterFrame(10);
        Assert.True(c.CollectedInFrame);
        Assert.Equal(1, c.InFrames);
        Assert.Equal(0, c.InSpare);
        Assert.Equal(configured / 4, c.Budget);
        c.AfterFrame(10);
        Assert.False(c.CollectedInFrame);
        Assert.Equal(1, c.InFrames);
        Assert.Contains("inside frames (by the runtime, or asked for by the game): 1 (", c.Describe());
        Assert.Contains("the last: frame 0 gen 0", c.Describe());
    }
}
