/*
 * Runs the built game in a real window, lets it write a screenshot and compares pixels of that
 * picture with expected colours. WindowFactAttribute decides whether the test can run, with the
 * same FindApp and FindXvfb lookups that the test later uses to start its processes. The test
 * makes a temporary directory, starts Xvfb when DISPLAY is empty, runs the game on that display
 * and hands the PNG to Png.Read, which decodes it to RGBA bytes. The finally block stops the
 * server and removes the directory whether or not the checks pass.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Vantrel.Engine.Tests.Ui2D;

/// <summary>A test that needs the built game and an X display (the one in DISPLAY, or an Xvfb it starts);
/// skipped with the reason otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit reports a test as skipped when Skip holds a text and runs it when Skip stays null.
    /// Xvfb is looked for only when DISPLAY is missing or empty.
    /// </summary>
    public WindowFactAttribute()
    {
        if (TestScreenWindowTests.FindApp() is null) Skip = "the game is not built (build Vantrel.slnx first)";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && TestScreenWindowTests.FindXvfb() is null)
            Skip = "no X display and no Xvfb to start one";
    }
}

/// <summary>Runs the real game on the "ui-test" screen in a window and checks pixels of its screenshot.</summary>
public sealed class TestScreenWindowTests
{
    [WindowFact]
    public void The_test_screen_shows_its_panel_buttons_placeholder_rows_and_text()
    {
        var dir = Directory.CreateTempSubdirectory("vantrel-ui2d-");
        Process? xvfb = null;
        try
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                // Xvfb takes a free display and names it once it listens: a fixed number can meet a lock file
                // left by a killed server whose process number has since gone to another process.
                xvfb = Process.Start(new ProcessStartInfo(FindXvfb()!, "-displayfd 1 -screen 0 1024x1024x24 -nolisten tcp")
                    { RedirectStandardError = true, RedirectStandardOutput = true });
                // The line is read asynchronously so that the wait for it can be limited to 10
                // seconds; a plain ReadLine would hang if the server never answered.
                var number = xvfb!.StandardOutput.ReadLineAsync();
                // Standard error is read to its end only if the server has exited, because on a
                // running process that read would block.
                Assert.True(number.Wait(10_000) && int.TryParse(number.Result, out _), $"Xvfb did not start: {(xvfb.HasExited ? xvfb.StandardError.ReadToEnd() : "no display number after 10 s")}");
                display = ":" + number.Result!.Trim();
            }
            var shot = Path.Combine(dir.FullName, "shot.png");
            // ArgumentList passes each entry as one argument, so paths with spaces need no
            // quoting. The screenshot is taken at frame 8 of a run of 10, and both it and the
            // game's data directory lie in the temporary directory.
            var psi = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { FindApp()!, "--scene", "ui-test", "--window", "450x800", "--screenshot", shot,
                    "--screenshot-frame", "8", "--frames", "10", "--data-dir", dir.FullName },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            psi.Environment["DISPLAY"] = display;
            using (var app = Process.Start(psi)!)
            {
                // Reading starts before the wait: a child that fills the error pipe while nobody
                // reads it would block and never exit.
                var err = app.StandardError.ReadToEndAsync();
                Assert.True(app.WaitForExit(90_000), "the game did not finish");
                Assert.True(app.ExitCode == 0, $"exit code {app.ExitCode}: {err.Result}");
            }
            var (w, h, px) = Png.Read(shot);
            // The pixel positions below hold for this size only. They count y down from the top of
            // the picture, in the order PNG rows are stored.
            Assert.Equal((450, 800), (w, h));
            (int r, int g, int b) At(int x, int y) { var i = (y * w + x) * 4; return (px[i], px[i + 1], px[i + 2]); }
            // Allows a difference of 10 in each channel, so small deviations in colour do not fail
            // the test.
            void Close((int r, int g, int b) want, int x, int y)
            {
                var got = At(x, y);
                Assert.True(Math.Abs(got.r - want.r) <= 10 && Math.Abs(got.g - want.g) <= 10 && Math.Abs(got.b - want.b) <= 10,
                    $"pixel ({x}, {y}) is {got}, expected about {want}");
            }
            Close((64, 156, 250), 10, 10);       // header band
            Close((214, 236, 255), 5, 500);      // background panel, left of the canvas
            Close((255, 0, 255), 402, 248);      // placeholder of the missing sprite
            Close((255, 248, 135), 300, 630);    // the player's row of the canvas list
            var play = At(250, 110);             // the large orange button
            Assert.True(play.r > 230 && play.g is > 140 and < 210 && play.b < 130, $"button pixel {play}");
            // Counts dark pixels in a box of 175 x 45 = 7875. The range accepted below rules out
            // both missing text and a box that is mostly filled with a dark colour.
            var dark = 0;
            for (var y = 425; y < 470; y++)
            for (var x = 15; x < 190; x++)
            {
                var (r, g, b) = At(x, y);
                if (r + g + b < 250) dark++;
            }
            Assert.InRange(dark, 800, 6000); // the ink of "Size 96"
        }
        finally
        {
            // Dispose only lets go of the handle and does not end the server, so it has to be
            // killed first.
            if (xvfb is not null && !xvfb.HasExited) xvfb.Kill();
            xvfb?.Dispose();
            // A file that cannot be deleted yet must not turn the result of the test into a
            // failure.
            try { dir.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Climbs from the test's output directory to the one that holds Vantrel.slnx and expects the
    /// game below it. The search ends there: if the game is not built in the matching configuration
    /// the result is null, with no fallback to the other one.
    /// </summary>
    internal static string? FindApp()
    {
        var here = AppContext.BaseDirectory;
        // The test's own output path tells which build it belongs to, so a Release test run starts
        // the Release game.
        var config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (var d = new DirectoryInfo(here); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Vantrel.slnx"))) continue;
            var app = Path.Combine(d.FullName, "src", "Vantrel", "bin", config, "net10.0", "vantrel.dll");
            return File.Exists(app) ? app : null;
        }
        return null;
    }

    internal static string? FindXvfb()
    {
        // Empty PATH entries are skipped, since combining one with the name would give a path
        // relative to the current directory.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb"))) return Path.Combine(dir, "Xvfb");
        return null;
    }
}

/// <summary>Reads 8-bit RGB or RGBA PNG files into RGBA bytes.</summary>
internal static class Png
{
    /// <summary>
    /// Collects the chunks, inflates the image data, then undoes the row filters from top to
    /// bottom, as each row may depend on the one above it. Bit depths other than 8 and colour types
    /// other than 2 and 6 throw InvalidDataException.
    /// </summary>
    public static (int w, int h, byte[] rgba) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        int w = 0, h = 0, type = 0;
        using var idat = new MemoryStream();
        // Chunks begin after the 8-byte signature. Each has a 4-byte length, a 4-byte type, the
        // data and a 4-byte checksum, hence the step of 12 + len.
        for (var p = 8; p + 8 <= data.Length;)
        {
            var len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p));
            var kind = System.Text.Encoding.ASCII.GetString(data, p + 4, 4);
            if (kind == "IHDR")
            {
                w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p + 8));
                h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p + 12));
                if (data[p + 16] != 8) throw new InvalidDataException("only 8-bit PNG");
                type = data[p + 17];
            }
            else if (kind == "IDAT") idat.Write(data, p + 8, len);
            p += 12 + len;
        }
        var bpp = type == 6 ? 4 : type == 2 ? 3 : throw new InvalidDataException($"PNG colour type {type}");
        // The data of all IDAT chunks forms one zlib stream, so it is joined first and inflated
        // from the start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        var stride = w * bpp;
        // The buffers are swapped after each row, so prev holds the finished row above. It starts
        // as zeros, which is what the format prescribes for the row above the first.
        var cur = new byte[stride];
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            // Each stored row has one filter byte ahead of its pixels, so rows lie stride + 1
            // bytes apart.
            var f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left. Left of the first pixel they count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // Filters add modulo 256, which the cast to byte provides: 200 + 100 = 300 becomes
                // 44. The left neighbour is read from cur, so bytes must be restored from left to
                // right.
                cur[i] = (byte)(cur[i] + f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return (w, h, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned. Another tie
    /// order would corrupt the decoded rows.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
