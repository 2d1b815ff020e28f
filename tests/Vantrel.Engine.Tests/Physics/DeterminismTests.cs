/*
 * Runs the separate physics probe program with a seed and a frame count and compares the lines it
 * prints. Two runs with the same seed must agree on every line, and a run with another seed must
 * end differently, or the comparison would prove nothing. Separate processes keep state from one
 * run from leaking into the next.
 */
using System.Diagnostics;

namespace Vantrel.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public void A_scripted_scene_gives_the_same_positions_bit_for_bit_in_separate_processes()
    {
        var first = RunProbe(7, 600);
        var second = RunProbe(7, 600);
        var other = RunProbe(8, 600);

        Assert.Equal(10, first.Length);
        Assert.Equal(first, second);
        // The hash follows the scene: another seed (other boxes, other jumps) gives other positions.
        Assert.NotEqual(first[^1], other[^1]);
    }

    private static string[] RunProbe(int seed, int frames)
    {
        var psi = new ProcessStartInfo(FindProbe(), $"{seed} {frames}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the probe finishes");
        Assert.True(p.ExitCode == 0, $"probe failed: {errors}");
        // Empty entries are dropped, so the final line break does not count as an eleventh line.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static string FindProbe()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory); // tests/Vantrel.Engine.Tests/bin/<cfg>/<tfm>/
        var tfm = dir.Name;
        var cfg = dir.Parent!.Name;
        // Four parents up from the framework folder: configuration, bin, this test project, tests.
        // The probe must be built with the same configuration and framework as the tests to be
        // found.
        var tests = dir.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "Vantrel.PhysicsProbe", "bin", cfg, tfm, "Vantrel.PhysicsProbe");
        Assert.True(File.Exists(path), $"the probe is built with the tests: {path}");
        return path;
    }
}
