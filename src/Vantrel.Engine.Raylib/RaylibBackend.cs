using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

using Vantrel.Engine.Core;
using Vantrel.Engine.Audio;

/// <summary>How the window opens.</summary>
public sealed class RaylibWindowOptions
{
    public string Title { get; set; } = "Vantrel";

    /// <summary>Window size in pixels; null for the default (450 x 800, made smaller to fit the screen).</summary>
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>4x multisampling (smoother edges on screen; in-window screenshots do not show it).</summary>
    public bool Msaa { get; set; } = true;

    /// <summary>Where to write a PNG of the window at frame <see cref="ScreenshotFrame"/> (1 is the first frame).</summary>
    public string? ScreenshotFile { get; set; }
    public int ScreenshotFrame { get; set; } = -1;

    /// <summary>Keep Raylib's own log lines (and native complaints while opening sound).</summary>
    public bool Verbose { get; set; }

    /// <summary>The screen's size, when known (from the display probe), to keep the window inside it.</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
}

/// <summary>The desktop backend: a Raylib window (OpenGL 3.3), input, sound and screenshots. Draws every enabled
/// camera in depth order, then every registered <see cref="IRaylibOverlay"/>.</summary>
public sealed class RaylibBackend : IBackend, IAudioBackend
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    private readonly RaylibWindowOptions _options;
    private readonly RaylibInput _input = new();
    private readonly RaylibSceneRenderer _scene = new();
    private readonly HashSet<IRaylibOverlay> _loadedOverlays = new();
    private RaylibAudioDevice? _audio;
    private bool _open;
    private bool _sceneReady;
    private int _width, _height;
    private int _appliedFps = int.MinValue;
    private int _appliedVsync = int.MinValue;
    private bool _appliedFullscreen;
    private bool _screenshotTaken;
    private bool _closeRequested;

    public RaylibBackend(RaylibWindowOptions? options = null) => _options = options ?? new RaylibWindowOptions();

    public string Name => "raylib";
    public bool IsHeadless => false;
    public int ScreenWidth => _width;
    public int ScreenHeight => _height;
    public bool CloseRequested => _closeRequested;
    public IAudioDevice? AudioDevice => _audio;

    /// <summary>The screenshot asked for in the options has been written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Instanced draws of the last frame.</summary>
    public int LastDrawCalls => _scene.DrawCalls;

    /// <summary>The window's size for a requested size (or the default) on a screen of the given size: never larger
    /// than the screen (less a margin for panels), keeping the requested shape.</summary>
    public static (int w, int h) FitWindow(int? width, int? height, int screenWidth, int screenHeight)
    {
        var w = width ?? DefaultWidth;
        var h = height ?? DefaultHeight;
        if (screenWidth <= 0 || screenHeight <= 0) return (w, h);
        var maxW = Math.Max(120, screenWidth - 16);
        var maxH = Math.Max(120, screenHeight - 64);
        var scale = Math.Min(1.0, Math.Min(maxW / (double)w, maxH / (double)h));
        return (Math.Max(1, (int)Math.Floor(w * scale)), Math.Max(1, (int)Math.Floor(h * scale)));
    }

    public void Initialize(GameEngine engine)
    {
        RL.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (engine.Settings.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        var (w, h) = FitWindow(_options.Width, _options.Height, _options.ScreenWidth, _options.ScreenHeight);
        RL.InitWindow(w, h, _options.Title);
        if (!RL.IsWindowReady())
        {
            Log.User("the window could not be opened (no OpenGL 3.3?); run with --headless");
            _closeRequested = true;
            return;
        }
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(120, 120);
        _width = RL.GetRenderWidth();
        _height = RL.GetRenderHeight();
        _appliedVsync = engine.Settings.VSyncCount;
        _sceneReady = _scene.Load();
        if (_options.Fullscreen) engine.Settings.Fullscreen = true;
        ApplySettings(engine);

        _audio = RaylibAudioDevice.Open(_options.Verbose);
        AudioSystem.Of(engine); // opens the engine side now, so a missing device is reported at start
        LoadOverlays(engine);
    }

    private void LoadOverlays(GameEngine engine)
    {
        var all = RaylibOverlays.All;
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (_loadedOverlays.Contains(o)) continue;
            _loadedOverlays.Add(o);
            try { o.Load(engine); }
            catch (Exception e) { Log.Error($"overlay {o.GetType().Name} failed to load: {e}"); }
        }
    }

    private void ApplySettings(GameEngine engine)
    {
        var s = engine.Settings;
        if (s.TargetFrameRate != _appliedFps)
        {
            _appliedFps = s.TargetFrameRate;
            RL.SetTargetFPS(_appliedFps > 0 ? _appliedFps : 0);
        }
        if (s.VSyncCount != _appliedVsync)
        {
            _appliedVsync = s.VSyncCount;
            if (_appliedVsync > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (s.Fullscreen != _appliedFullscreen)
        {
            _appliedFullscreen = s.Fullscreen;
            RL.ToggleBorderlessWindowed();
        }
    }

    public void PollInput(InputState input)
    {
        if (!_open) return;
        _closeRequested = RL.WindowShouldClose();
        _width = Math.Max(1, RL.GetRenderWidth());
        _height = Math.Max(1, RL.GetRenderHeight());
        _input.Poll(input, _width, _height);
        input.SupportsVibration = false;
        if (_input.ToggleFullscreenRequested && GameEngine.CurrentOrNull is { } e) e.Settings.Fullscreen = !e.Settings.Fullscreen;
    }

    public void Render(GameEngine engine)
    {
        if (!_open) return;
        ApplySettings(engine);
        LoadOverlays(engine);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        if (_sceneReady) _scene.DrawCameras(engine, _width, _height);
        var overlays = RaylibOverlays.All;
        for (var i = 0; i < overlays.Count; i++)
        {
            try { overlays[i].Draw(engine, _width, _height); }
            catch (Exception e) { Log.Error($"overlay {overlays[i].GetType().Name}: {e}"); }
        }
        if (_options.ScreenshotFile is { } file && !_screenshotTaken && engine.Time.FrameCount >= _options.ScreenshotFrame)
        {
            _screenshotTaken = true;
            ScreenshotWritten = WriteScreenshot(file);
        }
        RL.EndDrawing();
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG (call while drawing).</summary>
    public static unsafe bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* bytes;
            var ext = ".png\0"u8;
            fixed (byte* e = ext) bytes = RL.ExportImageToMemory(img, (sbyte*)e, &size);
            if (bytes == null || size <= 0)
            {
                Log.User($"could not encode the screenshot for {path}");
                return false;
            }
            try
            {
                var full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                SafeFile.WriteAtomic(full, new ReadOnlySpan<byte>(bytes, size));
                Log.Info($"screenshot written to {full}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.User($"could not write the screenshot {path}: {e.Message}");
                return false;
            }
            finally
            {
                RL.MemFree(bytes);
            }
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (_options.ScreenshotFile is not null && !_screenshotTaken && _open)
            Log.User($"no screenshot written: the run ended before frame {_options.ScreenshotFrame}");
        foreach (var o in _loadedOverlays)
        {
            try { o.Unload(); }
            catch (Exception e) { Log.Error($"overlay {o.GetType().Name} failed to unload: {e}"); }
        }
        _loadedOverlays.Clear();
        _audio?.Dispose();
        _audio = null;
        if (!_open) return;
        _scene.Dispose();
        RL.CloseWindow();
        _open = false;
    }
}
