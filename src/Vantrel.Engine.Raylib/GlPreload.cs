using System.Runtime.InteropServices;

namespace Vantrel.Engine.Raylib;

using Vantrel.Engine.Core;

/// <summary>Loads the system's OpenGL libraries on a worker thread while the process is still starting, so that
/// opening the window finds them loaded: on Mesa, loading the driver and its LLVM takes tens of milliseconds that
/// would otherwise come between the start and the first frame. Only libraries the window would load anyway, by
/// their standard names from the system's own library folders.</summary>
public static class GlPreload
{
    private static Thread? s_thread;

    /// <summary>Starts the loading (once; nothing on systems other than Linux).</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || s_thread is not null) return;
        // Before the driver's threads start: each would otherwise keep a heap arena of its own (a few megabytes
        // resident for nothing).
        NativeHeap.LimitArenas(2);
        s_thread = new Thread(Load) { IsBackground = true, Name = "gl preload" };
        s_thread.Start();
    }

    private static void Load()
    {
        foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGLX_mesa.so.0"])
            NativeLibrary.TryLoad(name, out _);
        StartTimeline.Mark("gl libraries loaded");
        // The software driver only where the window drew with it last time (or no renderer is known yet): on a GPU
        // it would be loaded, with its LLVM, for nothing.
        if (!RaylibBackend.IsSoftwareRenderer(RaylibBackend.LastRenderer())) return;
        foreach (var dir in (ReadOnlySpan<string>)["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"])
        {
            var driver = Path.Combine(dir, "swrast_dri.so");
            if (!File.Exists(driver)) continue;
            NativeLibrary.TryLoad(driver, out _);
            StartTimeline.Mark("gl driver loaded");
            break;
        }
    }
}
