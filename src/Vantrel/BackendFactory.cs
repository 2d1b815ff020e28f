using Vantrel.Engine.Core;
using Vantrel.Engine.Raylib;

namespace Vantrel;

/// <summary>Opens the window backend.</summary>
public static class BackendFactory
{
    /// <summary>The window backend, or null with the reason when no display can be had (the native window library
    /// would end the process without one, so the display is probed first).</summary>
    public static IBackend? TryCreateWindow(AppOptions options, out string error)
    {
        if (!X11Display.TryProbe(out var sw, out var sh, out var problem))
        {
            error = $"{problem}: cannot open a window; run with --headless to play without one";
            return null;
        }
        error = "";
        StartTimeline.Mark("display probed");
        var backend = new RaylibBackend(new RaylibWindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            ScreenshotFile = options.ScreenshotFile,
            ScreenshotFrame = options.ScreenshotFrame,
            NoFrameCap = options.NoFrameCap,
            StartPicture = Content.ContentRegistry.StartPicture,
            Msaa = options.Msaa,
            Verbose = options.Verbose,
            ScreenWidth = sw,
            ScreenHeight = sh,
        });
        // Hidden switch for comparing pictures: VANTREL_FRAME_SAVINGS=off draws every frame whole; a list of
        // "no-reuse", "no-fold", "no-part", "no-layer" turns single savings off.
        if (Environment.GetEnvironmentVariable("VANTREL_FRAME_SAVINGS") is { Length: > 0 } savings)
        {
            var all = savings == "off";
            if (all || savings.Contains("no-reuse")) backend.ReuseStillFrames = false;
            if (all || savings.Contains("no-fold")) backend.FoldBackdrops = false;
            if (all || savings.Contains("no-part")) backend.PartialRedraw = false;
            if (all || savings.Contains("no-layer")) backend.KeepLayers = false;
        }
        return backend;
    }
}
