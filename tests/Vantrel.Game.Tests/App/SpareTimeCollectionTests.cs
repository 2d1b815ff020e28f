namespace Vantrel.Game.Tests.App;

public sealed class SpareTimeCollectionTests
{
    /// <summary>A heap of the test's own: every thread of the test process allocates on the real one, and the
    /// runtime collects it when it will, so counts read from it are not the collector's alone.</summary>
    private sealed class FakeHeap : SpareTimeCollection.Heap
    {
        public long Allocated;
        public readonly int[] Counts = new int[3];
        public (int generation, double pauseMs) Last = (0, 0.5);
        public int Requests;

        public override long AllocatedBytes => Allocated;
        public override int Collections(int generation) => Counts[generation];
        public override (int generation, double pauseMs) LastCollection() => Last;

        public override void CollectYoung()
        {
            Requests++;
            Counts[0]++;
            Thread.Sleep(1); // a pause to measure
            Allocated += 100; // the collection's own bookkeeping
        }

        /// <summary>The runtime collecting on its own (a frame's allocation ran past the budget).</summary>
        public void RuntimeCollects(int generation)
        {
            for (var g = 0; g <= generation; g++) Counts[g]++;
            Last = (generation, 2.5);
        }
    }

    private static (SpareTimeCollection c, FakeHeap heap) Fresh(double share)
    {
        var heap = new FakeHeap { Allocated = 1_000_000 };
        var c = new SpareTimeCollection(heap) { Share = share };
        c.AfterFrame(0);
        return (c, heap);
    }

    [Theory]
    // spare ms, share of the budget allocated, whether one runs (collecting at 30 % of the budget)
    [InlineData(10.0, 0.31, true)]
    [InlineData(6.0, 0.31, true)]    // exactly the least wait that takes one
    [InlineData(2.0, 0.9, false)]    // too little spare time: the collection would overrun the frame
    [InlineData(10.0, 0.29, false)]  // too little allocated: nothing is due
    public void Collects_at_the_end_of_a_frame_only_when_due_and_there_is_spare_time(double spare, double share, bool collects)
    {
        var (c, heap) = Fresh(0.3);
        heap.Allocated += (long)(share * c.Budget);
        c.AfterFrame(spare);
        Assert.Equal(collects ? 1 : 0, heap.Requests);
        Assert.Equal(collects ? 1 : 0, c.InSpare);
        Assert.Equal(collects, c.LastCollectionMs > 0);
        Assert.Equal(0, c.InFrames);
        // The next frame ends with little allocated since: no second collection, and its own collection is not
        // taken for the runtime's.
        heap.Allocated += 4096;
        c.AfterFrame(spare);
        Assert.Equal(collects ? 1 : 0, heap.Requests);
        Assert.Equal(0, c.InFrames);
        Assert.Equal(0.0, c.LastCollectionMs);
        Assert.False(c.CollectedInFrame);
    }

    [Fact]
    public void A_collection_the_runtime_ran_during_a_frame_is_counted_apart_and_lowers_the_budget_to_a_quarter_at_most()
    {
        var (c, heap) = Fresh(0.3);
        var configured = c.Budget;
        heap.Allocated += 64 * 1024; // far less than a quarter of the budget
        heap.RuntimeCollects(0);
        c.AfterFrame(10);
        Assert.True(c.CollectedInFrame);
        Assert.Equal(1, c.InFrames);
        Assert.Equal(0, c.InSpare);
        Assert.Equal(0, heap.Requests);
        Assert.Equal(configured / 4, c.Budget);
        Assert.Equal(2.5, c.InFramesMaxMs);
        c.AfterFrame(10);
        Assert.False(c.CollectedInFrame);
        Assert.Equal(1, c.InFrames);
        Assert.Contains("inside frames (by the runtime, or asked for by the game): 1 (", c.Describe());
        Assert.Contains("the last: frame 0 gen 0", c.Describe());
    }

    [Fact]
    public void A_whole_heap_collection_during_a_frame_is_counted_but_says_nothing_of_the_young_budget()
    {
        var (c, heap) = Fresh(0.3);
        var configured = c.Budget;
        heap.Allocated += 64 * 1024;
        heap.RuntimeCollects(2);
        c.AfterFrame(10);
        Assert.Equal(1, c.InFrames);
        Assert.Equal(configured, c.Budget);
        Assert.Contains("frame 0 gen 2", c.Describe());
    }

    [Fact]
    public void On_the_process_heap_a_due_collection_runs()
    {
        // The real heap: other tests' threads may collect it too, so this asks only that one ran.
        var c = new SpareTimeCollection { Share = 1e-9 };
        c.AfterFrame(0);
        var before = GC.CollectionCount(0);
        var sink = new byte[64 * 1024];
        GC.KeepAlive(sink);
        c.AfterFrame(10);
        Assert.True(GC.CollectionCount(0) > before);
        Assert.True(c.InSpare + c.InFrames >= 1);
    }
}
