/*
 * Checks that SpriteAtlasBuilder with CacheFile set paints an atlas once, takes it from disk
 * afterwards, and paints again when the file is damaged or belongs to other content. Each test
 * points XDG_CACHE_HOME at its own temporary folder, and Dispose restores the old value. Build
 * counts paint callbacks in _painted, two for a full paint, so an unchanged count means the cache
 * was used.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Engine.Tests.Ui2D;

[Collection("Engine")]
public sealed class AtlasCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantrel-atlas-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// change; null makes Dispose remove the variable again.
    /// </summary>
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
    private int _painted;

    public AtlasCacheTests() => Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _dir);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _xdg);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The size alters only sprite "a", not the atlas name, so a build with 44 meets the file
    /// written with 40.
    /// </summary>
    private SpriteCollection Build(int size = 40)
    {
        var b = new SpriteAtlasBuilder("CacheTest") { CacheFile = true };
        b.Add("a", size, size, p => { _painted++; p.FillCircle(size / 2f, size / 2f, size / 3f, Color.Red); });
        b.Add("b", 30, 20, p => { _painted++; p.FillRect(2, 2, 20, 10, Color.Blue); });
        return b.Build();
    }

    private string File0 => Path.Combine(_dir, "vantrel", "atlas-CacheTest.bin");

    [Fact]
    public async Task A_painted_atlas_is_taken_from_the_cache_and_a_damaged_or_stale_file_is_painted_again()
    {
        var first = Build();
        Assert.Equal(2, _painted);
        Assert.True(File.Exists(File0));

        var cached = Build();
        Assert.Equal(2, _painted);
        Assert.Equal(first.Atlas.Pixels, cached.Atlas.Pixels);
        Assert.Equal(first.GetSprite("b")!.X, cached.GetSprite("b")!.X);

        // One pixel changed on disk: not trusted, painted again, the file mended.
        var bytes = File.ReadAllBytes(File0);
        bytes[^100] ^= 0x5a;
        File.WriteAllBytes(File0, bytes);
        Assert.Equal(first.Atlas.Pixels, Build().Atlas.Pixels);
        Assert.Equal(4, _painted);
        // No further painting proves that the previous build rewrote the damaged file.
        Build();
        Assert.Equal(4, _painted);

        // Cut short, or not an atlas file at all.
        File.WriteAllBytes(File0, File.ReadAllBytes(File0)[..^7]);
        Assert.Equal(first.Atlas.Pixels, Build().Atlas.Pixels);
        File.WriteAllText(File0, "hello");
        Assert.Equal(first.Atlas.Pixels, Build().Atlas.Pixels);
        // Two unusable files at two callbacks each: 4 + 2 + 2.
        Assert.Equal(8, _painted);

        // A FIFO in its place is never waited on.
        File.Delete(File0);
        // Opening a FIFO for reading blocks until a writer appears, so the build runs on a task
        // raced against 20 s.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", File0)!) mk.WaitForExit();
        var task = Task.Run(() => Build());
        Assert.Same(task, await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(first.Atlas.Pixels, (await task).Atlas.Pixels);
        Assert.Equal(10, _painted);
        File.Delete(File0);
        Build();
        // Takes off the two paints of the build just above, back to 10, so the next build must
        // bring the count to 12.
        _painted -= 2;

        // Other content (a sprite of another size) is painted, not taken from the old file.
        var other = Build(size: 44);
        Assert.Equal(12, _painted);
        Assert.Equal(44, other.GetSprite("a")!.Width);
    }

    [Fact]
    public void Without_a_writable_cache_folder_the_atlas_is_painted_every_time()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "vantrel"), "a file where the folder would be");
        var a = Build();
        var b = Build();
        // Both builds painted, and neither threw over the unusable folder.
        Assert.Equal(4, _painted);
        Assert.Equal(a.Atlas.Pixels, b.Atlas.Pixels);
    }
}
