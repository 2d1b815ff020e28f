/*
 * Fills a chunked list to sizes on both sides of 1024, checks count, order, indexing and range
 * errors, and then checks that a cleared list starts afresh.
 */
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Core;

public sealed class ChunkedListTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(3000)]
    public void KeepsEveryEntryInOrderAcrossChunkEdges(int n)
    {
        var list = new ChunkedList<int>();
        // Tripled values differ from their index from the second entry on, so a mix-up of the two
        // shows.
        for (var i = 0; i < n; i++) list.Add(i * 3);
        Assert.Equal(n, list.Count);
        Assert.Equal(Enumerable.Range(0, n).Select(i => i * 3), list);
        if (n > 0)
        {
            list[n - 1] = -1;
            Assert.Equal(-1, list[^1]);
            // With one entry, the write above hit index 0 itself.
            if (n > 1) Assert.Equal(0, list[0]);
        }
        // For n = 0 this is index 0 of an empty list.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[n]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
    }

    [Fact]
    public void ClearedListStartsOverWithNothingOfTheOldEntries()
    {
        var list = new ChunkedList<string>();
        list.AddRange(["a", "b", "c"]);
        list.Clear();
        Assert.Empty(list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[0]);
        list.Add("d");
        Assert.Equal(["d"], list);
    }
}
