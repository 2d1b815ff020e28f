using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

using Vantrel.Engine.Core;

internal static class Ui2DOverlayRegistration
{
#pragma warning disable CA2255 // The 2D layer joins the window's overlays as soon as the backend assembly loads.
    [ModuleInitializer]
    internal static void Init() => Ui2DOverlay.Install();
#pragma warning restore CA2255
}

/// <summary>A bare window that draws only the 2D layer (no 3D scene), with the left mouse button as finger 0:
/// for benchmarks and tools that look at the 2D layer alone. Needs an X display (<see cref="CanOpenDisplay"/>).</summary>
public sealed class Ui2DPreviewWindow : IBackend
{
    private readonly int _width, _height;
    private readonly string? _screenshotFile;
    private readonly int _screenshotFrame;
    private bool _open;
    private int _frame;

    /// <summary>A window of <paramref name="width"/> x <paramref name="height"/> pixels, opened when the engine initialises it;
    /// with a <paramref name="screenshotFile"/>, a PNG of frame <paramref name="screenshotFrame"/> (1 the first) is written there.</summary>
    public Ui2DPreviewWindow(int width = 450, int height = 800, string? screenshotFile = null, int screenshotFrame = 1)
    {
        _width = width;
        _height = height;
        _screenshotFile = screenshotFile;
        _screenshotFrame = screenshotFrame;
    }

    /// <inheritdoc />
    public string Name => "ui2d-preview";
    /// <inheritdoc />
    public bool IsHeadless => false;
    /// <inheritdoc />
    public int ScreenWidth => _open ? Math.Max(1, RL.GetRenderWidth()) : _width;
    /// <inheritdoc />
    public int ScreenHeight => _open ? Math.Max(1, RL.GetRenderHeight()) : _height;
    /// <inheritdoc />
    public bool CloseRequested { get; private set; }

    /// <summary>Clear colour behind the 2D layer.</summary>
    public Raylib_cs.Color Background { get; set; } = new(40, 46, 70, 255);

    /// <summary>Time spent in the last frame's 2D drawing (building and sending), in microseconds.</summary>
    public double LastDrawMicroseconds { get; private set; }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr d);

    /// <summary>Whether an X display can be opened (raylib crashes the process without one).</summary>
    public static bool CanOpenDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <inheritdoc />
    public void Initialize(GameEngine engine)
    {
        if (!CanOpenDisplay()) throw new InvalidOperationException("no X display to open a window on");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(_width, _height, "Vantrel 2D");
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        _open = true;
        Ui2DOverlay.Instance.Load(engine);
    }

    /// <inheritdoc />
    public void PollInput(InputState input)
    {
        if (!_open) return;
        CloseRequested = RL.WindowShouldClose();
        var m = RL.GetMousePosition();
        var p = new Vector2(m.X, ScreenHeight - m.Y);
        input.PointerPosition = p;
        if (RL.IsMouseButtonDown(MouseButton.Left)) input.TouchDown(0, p);
        else input.TouchUp(0, p);
    }

    /// <inheritdoc />
    public void Render(GameEngine engine)
    {
        if (!_open) return;
        _frame++;
        RL.BeginDrawing();
        RL.ClearBackground(Background);
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Ui2DOverlay.Instance.Draw(engine, ScreenWidth, ScreenHeight);
        LastDrawMicroseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        if (_screenshotFile is not null && _frame == _screenshotFrame) Screenshot(_screenshotFile);
        RL.EndDrawing();
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    public static void Screenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        RL.ExportImage(img, path);
        RL.UnloadImage(img);
    }

    /// <summary>Closes the window (once).</summary>
    public void Dispose()
    {
        if (!_open) return;
        Ui2DOverlay.Instance.Unload();
        RL.CloseWindow();
        _open = false;
    }
}
