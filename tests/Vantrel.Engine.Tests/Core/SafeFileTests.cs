/*
 * Exercises SafeFile, DataFolderLock and TextSafety against hostile or odd input. Each test gets
 * its own fresh folder, made in the constructor and deleted in Dispose, and plants FIFOs, devices
 * or links there before it calls the engine. Reads may go through a link but judge what it leads
 * to, while writes, appends and the lock must leave the link's target untouched, which is why a
 * "victim" file is compared afterwards. The tests rely on mkfifo and /dev/zero, so they need a
 * Unix-like system.
 */
using System.Diagnostics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Core;

/// <summary>The game's own file reads and writes in a folder where someone else may have put a FIFO, a device or a
/// link: refused at once with a reason, never hanging, never writing through a link.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantrel-safefile-" + Guid.NewGuid().ToString("N"));

    public SafeFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException on clean-up is swallowed so that a leftover folder does not turn a passed
        // test into a failure; other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(_dir, name);

    private void MakeFifo(string name)
    {
        // Runs the system's mkfifo tool; a non-zero exit code fails the test here, before a
        // missing FIFO could be mistaken for a refusal.
        using var p = Process.Start("mkfifo", P(name))!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public enum Special { Fifo, Device, LinkToDevice, TooLarge }

    /// <summary>
    /// LinkToDevice expects the same reason as Device: a read resolves the link first and then
    /// refuses the target for its kind.
    /// </summary>
    [Theory]
    [InlineData(Special.Fifo, "FIFO")]
    [InlineData(Special.Device, "character device")]
    [InlineData(Special.LinkToDevice, "character device")]
    [InlineData(Special.TooLarge, "more than the 1,000")]
    public async Task A_read_refuses_what_is_not_a_small_regular_file_before_reading(Special what, string reason)
    {
        var path = P("file");
        switch (what)
        {
            case Special.Fifo: MakeFifo("file"); break;
            case Special.Device: path = "/dev/zero"; break;
            case Special.LinkToDevice: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Special.TooLarge:
                // One byte over the limit of 1000 passed below; SetLength gives the size without
                // writing any content.
                using (var fs = File.Create(path)) fs.SetLength(1001);
                break;
        }
        // Opening a FIFO that has no writer can block for good, so the read runs on a pool thread
        // and races a 10 s delay. If the delay wins, Assert.Same fails instead of the whole run
        // hanging.
        var read = Task.Run(() => SafeFile.ReadAllBytes(path, 1000));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        var e = await Assert.ThrowsAsync<UnsafeFileException>(() => read);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_read_follows_a_link_to_a_regular_file_and_stops_at_its_limit()
    {
        File.WriteAllText(P("real"), "hello");
        File.CreateSymbolicLink(P("link"), P("real"));
        // The limit is inclusive: "hello" is 5 bytes and passes with a limit of 5.
        Assert.Equal("hello"u8.ToArray(), SafeFile.ReadAllBytes(P("link"), 5));
        using var s = SafeFile.OpenRead(P("real"), 5);
        Assert.Equal(5, s.Read(new byte[64]));
    }

    [Fact]
    public void An_atomic_write_replaces_a_link_at_the_target_and_ignores_links_planted_at_temporary_names()
    {
        File.WriteAllText(P("victim"), "victim");
        File.CreateSymbolicLink(P("save.json"), P("victim"));
        File.CreateSymbolicLink(P("save.json.tmp"), P("victim"));

        SafeFile.WriteAtomic(P("save.json"), "new"u8);
        // The first write meets a link at the target, this second one the regular file that
        // replaced it, so both cases are covered.
        SafeFile.WriteAtomic(P("save.json"), "newer"u8);

        Assert.Equal("victim", File.ReadAllText(P("victim")));
        Assert.Null(new FileInfo(P("save.json")).LinkTarget);
        Assert.Equal("newer", File.ReadAllText(P("save.json")));
        // Nothing of the writes is left behind but the file itself (the planted link is left as it was).
        Assert.Equal(new[] { "save.json", "save.json.tmp", "victim" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public async Task An_append_never_goes_through_a_link_or_into_a_fifo()
    {
        File.WriteAllText(P("victim"), "victim");
        File.CreateSymbolicLink(P("log.jsonl"), P("victim"));
        MakeFifo("pipe.jsonl");
        Assert.Contains("symbolic link", Assert.IsType<UnsafeFileException>(Record.Exception(() => SafeFile.Append(P("log.jsonl"), "x\n"u8))).Message);
        // Appending to a FIFO without a reader could block as well, hence the same race against a
        // delay.
        var fifo = Task.Run(() => SafeFile.Append(P("pipe.jsonl"), "x\n"u8));
        Assert.Same(fifo, await Task.WhenAny(fifo, Task.Delay(TimeSpan.FromSeconds(10))));
        await Assert.ThrowsAsync<UnsafeFileException>(() => fifo);
        Assert.Equal("victim", File.ReadAllText(P("victim")));

        // The file does not exist yet, so the first append has to create it and the second has to
        // add at its end.
        SafeFile.Append(P("new.jsonl"), "a\n"u8);
        SafeFile.Append(P("new.jsonl"), "b\n"u8);
        Assert.Equal("a\nb\n", File.ReadAllText(P("new.jsonl")));
    }

    [Fact]
    public void A_data_folder_is_held_by_one_lock_at_a_time_and_free_again_once_released()
    {
        using (var first = DataFolderLock.TryAcquire(_dir, out _, out _))
        {
            Assert.NotNull(first);
            // The second attempt comes from the same process, so the lock must also exclude its
            // own process; heldBy then reports this very process id.
            Assert.Null(DataFolderLock.TryAcquire(_dir, out var problem, out var heldBy));
            Assert.Contains("another game", problem);
            Assert.Equal(Environment.ProcessId, heldBy);
        }
        using var again = DataFolderLock.TryAcquire(_dir, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_link_planted_as_the_lock_file_is_not_followed()
    {
        File.WriteAllText(P("victim"), "victim");
        File.CreateSymbolicLink(P(DataFolderLock.FileName), P("victim"));
        Assert.Null(DataFolderLock.TryAcquire(_dir, out var problem, out _));
        Assert.Contains("symbolic link", problem);
        Assert.Equal("victim", File.ReadAllText(P("victim")));
    }

    /// <summary>
    /// Input, limit and result. In the second row U+202E and the bell character go first, leaving
    /// "abcdefgh", which is then cut to 5. In the last row "e" with its combining accent counts as
    /// one and the emoji's surrogate pair as one, so a limit of 3 still has room for "a".
    /// </summary>
    public static TheoryData<string, int, string> Texts => new()
    {
        { "Mika", 5, "Mika" },
        { "ab\u202Ecd\u0007efgh", 5, "abcde" },
        { "\u2066x\u2069\r\n", 5, "x" },
        { "e\u0301\U0001F600abcd", 3, "e\u0301\U0001F600a" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Cleaning_a_text_drops_controls_direction_marks_and_broken_halves_and_counts_characters_as_people_do(string text, int max, string expected)
        => Assert.Equal(expected, TextSafety.Clean(text, max));

    /// <summary>
    /// One half stands before an ordinary letter and one at the end of the text. A limit of 0 does
    /// not cut the text to nothing: both letters remain.
    /// </summary>
    [Fact]
    public void Cleaning_a_text_drops_halves_of_surrogate_pairs()
        => Assert.Equal("ab", TextSafety.Clean("a\uD800b\uDC00", 0));
}
