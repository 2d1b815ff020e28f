using Raylib_cs;
using Vantrel.Engine.Ui2D;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

using Vantrel.Engine.Core;
using Vantrel.Engine.Audio;

/// <summary>How the window opens.</summary>
public sealed class RaylibWindowOptions
{
    /// <summary>The window's title (what the test tools search windows by).</summary>
    public string Title { get; set; } = "Vantrel";

    /// <summary>Window size in pixels; null for the default (450 x 800, made smaller to fit the screen).</summary>
    public int? Width { get; set; }
    /// <summary>Window height in pixels; null for the default (see <see cref="Width"/>).</summary>
    public int? Height { get; set; }
    /// <summary>Open borderless full screen (F11 switches while running).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>4x multisampling (smoother edges on screen; in-window screenshots do not show it): on, off, or null
    /// to let the renderer decide (off on a software renderer such as llvmpipe, where it doubles the frame; on
    /// where a GPU draws).</summary>
    public bool? Msaa { get; set; }

    /// <summary>Where multisampling is off, smooth the 3D scene's edges with a pass over the finished picture.</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Where to write a PNG of the window at frame <see cref="ScreenshotFrame"/> (1 is the first frame).</summary>
    public string? ScreenshotFile { get; set; }
    /// <summary>The frame (1 is the first) at which <see cref="ScreenshotFile"/> is written; −1 for none.</summary>
    public int ScreenshotFrame { get; set; } = -1;

    /// <summary>A picture (and the colour around it) shown from the window's first frame until the game draws a
    /// camera: made on a worker thread while the window opens.</summary>
    public Func<(RgbaImage picture, Color background)>? StartPicture { get; set; }

    /// <summary>Draw frames as fast as they come: no frame-rate cap and no vertical sync, whatever the game's
    /// settings ask (for measuring).</summary>
    public bool NoFrameCap { get; set; }

    /// <summary>Keep Raylib's own log lines (and native complaints while opening sound).</summary>
    public bool Verbose { get; set; }

    /// <summary>The screen's size, when known (from the display probe), to keep the window inside it.</summary>
    public int ScreenWidth { get; set; }
    /// <summary>The screen's height in pixels when known; 0 when not.</summary>
    public int ScreenHeight { get; set; }
}

/// <summary>The desktop backend: a Raylib window (OpenGL 3.3), input, sound and screenshots. Draws every enabled
/// camera in depth order, then every registered <see cref="IRaylibOverlay"/>.</summary>
public sealed class RaylibBackend : IBackend, IAudioBackend
{
    /// <summary>The default window width in pixels (portrait, the design's 750 x 1334 shape).</summary>
    public const int DefaultWidth = 450;
    /// <summary>The default window height in pixels.</summary>
    public const int DefaultHeight = 800;
    private readonly RaylibWindowOptions _options;
    private readonly RaylibInput _input = new();
    private readonly RaylibSceneRenderer _scene = new();
    private readonly HashSet<IRaylibOverlay> _loadedOverlays = new();
    private readonly EdgeSmoothing _edges = new();
    private bool _smoothEdges;
    private RaylibAudioDevice? _audio;
    private bool _open;
    private bool _sceneReady;
    private int _width, _height;
    private int _appliedFps = int.MinValue;
    private int _appliedVsync = int.MinValue;
    private bool _appliedFullscreen;
    private bool _screenshotTaken;
    private bool _closeRequested;

    /// <summary>A backend that opens its window when the engine initialises it; null options give the defaults.</summary>
    public RaylibBackend(RaylibWindowOptions? options = null) => _options = options ?? new RaylibWindowOptions();

    /// <inheritdoc />
    public string Name => "raylib";
    /// <inheritdoc />
    public bool IsHeadless => false;
    /// <inheritdoc />
    public int ScreenWidth => _width;
    /// <inheritdoc />
    public int ScreenHeight => _height;
    /// <inheritdoc />
    public bool CloseRequested => _closeRequested;
    /// <inheritdoc />
    public IAudioDevice? AudioDevice => _audio;

    /// <summary>When the last frame's drawing began, when its presenting (the swap, the window's events and any
    /// wait for the frame cap) began and when it ended, as <see cref="System.Diagnostics.Stopwatch"/> timestamps.</summary>
    public long LastDrawStart { get; private set; }
    /// <summary>When the last frame's presenting began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long LastPresentStart { get; private set; }
    /// <summary>When the last frame's presenting ended (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long LastPresentEnd { get; private set; }

    /// <summary>Smooth the scene's edges with a pass over the picture (only where multisampling is off; the
    /// window-minute bench switches it to compare).</summary>
    public bool SmoothEdges { get; set; }

    /// <summary>The flags the window was opened with.</summary>
    public ConfigFlags WindowFlags { get; private set; }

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

    /// <summary>The flags a window opened with these options gets (a bench opens its minimal window with them); with
    /// the renderer left to decide, multisampling follows the renderer seen last.</summary>
    public static ConfigFlags FlagsFor(RaylibWindowOptions options, int vsyncCount)
        => FlagsFor(options, vsyncCount, options.Msaa ?? !IsSoftwareRenderer(LastRenderer()));

    private static ConfigFlags FlagsFor(RaylibWindowOptions options, int vsyncCount, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (vsyncCount > 0 && !options.NoFrameCap) flags |= ConfigFlags.VSyncHint;
        return flags;
    }

    /// <inheritdoc />
    public void Initialize(GameEngine engine)
    {
        RL.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var last = LastRenderer();
        var msaa = _options.Msaa ?? !IsSoftwareRenderer(last);
        var (w, h) = FitWindow(_options.Width, _options.Height, _options.ScreenWidth, _options.ScreenHeight);
        var start = _options.StartPicture is { } make ? Task.Run(make) : null;
        if (!OpenWindow(engine, w, h, msaa)) return;
        StartTimeline.Mark("window open");
        Renderer = ReadRenderer();
        if (_options.Msaa is null && Renderer is not null)
        {
            if (Renderer != last) CacheFolder.TryWrite(RendererCacheFile, System.Text.Encoding.UTF8.GetBytes(Renderer));
            // The renderer is not the one seen last: open the window again, before anything is drawn or loaded.
            var want = !IsSoftwareRenderer(Renderer);
            if (want != msaa)
            {
                RL.CloseWindow();
                if (!OpenWindow(engine, w, h, want)) return;
            }
        }
        _smoothEdges = !WindowFlags.HasFlag(ConfigFlags.Msaa4xHint) && _options.SmoothEdges;
        SmoothEdges = _smoothEdges;
        Log.Info($"renderer {Renderer ?? "unknown"}; multisampling {(WindowFlags.HasFlag(ConfigFlags.Msaa4xHint) ? "4x" : "off")}" +
                 (_options.Msaa is null ? " (chosen by the renderer)" : "") + (_smoothEdges ? ", edges smoothed by a pass over the picture" : ""));
        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        unsafe
        {
            if (!GlfwMouseHook.TryInstall((nint)RL.GetWindowHandle(), out var why))
                Log.Info("mouse buttons are polled once a frame (" + why + "): a click shorter than a frame may be missed");
        }
        RL.SetWindowMinSize(120, 120);
        _width = RL.GetRenderWidth();
        _height = RL.GetRenderHeight();
        if (start is not null) ShowStartPicture(start);
        StartTimeline.Mark("start picture shown");
        _appliedVsync = _options.NoFrameCap ? 0 : engine.Settings.VSyncCount;
        _sceneReady = _scene.Load();
        StartTimeline.Mark("scene renderer ready");
        if (_options.Fullscreen) engine.Settings.Fullscreen = true;
        ApplySettings(engine);

        _audio = RaylibAudioDevice.Open(_options.Verbose);
        AudioSystem.Of(engine); // opens the engine side now, so a missing device is reported at start
        StartTimeline.Mark("sound device opened");
        LoadOverlays(engine);
    }

    private Texture2D _startTexture;
    private Raylib_cs.Color _startBackground;

    private unsafe void ShowStartPicture(Task<(RgbaImage picture, Color background)> made)
    {
        try
        {
            var (img, bg) = made.Result;
            fixed (byte* p = img.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _startTexture = RL.LoadTextureFromImage(image);
            }
            RL.SetTextureFilter(_startTexture, TextureFilter.Bilinear);
            _startBackground = RaylibSceneRenderer.ToRl(bg);
            RL.BeginDrawing();
            RL.ClearBackground(_startBackground);
            DrawStartPicture();
            RL.EndDrawing();
            // Timed before the process's start is read (that loads the process and time-zone code): the figure is the frame's.
            var drawn = System.Diagnostics.Stopwatch.GetTimestamp();
            Log.Info($"start picture drawn {StartTimeline.MsAfterProcessStart(drawn):0} ms after the process started");
        }
        catch (AggregateException e)
        {
            Log.Error($"the start picture could not be made: {e.InnerException?.Message}");
        }
    }

    /// <summary>The start picture, centred a little above the middle at the loading screen's scale (its 750
    /// units across the window's width).</summary>
    private void DrawStartPicture()
    {
        RL.DrawRectangle(0, 0, _width, _height, _startBackground);
        if (_startTexture.Id == 0) return;
        var scale = Math.Min(_width, _height * 750f / 1334f) / 750f;
        var size = _startTexture.Width * scale;
        var dest = new Rectangle(_width / 2f - size / 2f, _height / 2f - 40 * scale - size / 2f, size, size);
        RL.DrawTexturePro(_startTexture, new Rectangle(0, 0, _startTexture.Width, _startTexture.Height), dest,
            System.Numerics.Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
    }

    private const string RendererCacheFile = "renderer";

    /// <summary>What OpenGL names as its renderer (such as "llvmpipe (LLVM 15.0.6, 256 bits)"), once the window is open.</summary>
    public string? Renderer { get; private set; }

    private bool OpenWindow(GameEngine engine, int w, int h, bool msaa)
    {
        var flags = FlagsFor(_options, engine.Settings.VSyncCount, msaa);
        RL.SetConfigFlags(flags);
        WindowFlags = flags;
        StartTimeline.Mark("window opening");
        RL.InitWindow(w, h, _options.Title);
        if (RL.IsWindowReady()) return true;
        Log.User("the window could not be opened (no OpenGL 3.3?); run with --headless");
        _closeRequested = true;
        return false;
    }

    /// <summary>True for renderers that draw on the CPU, where multisampling costs more than it gives.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return true; // not known yet: the cheap choice, corrected once the window is open
        foreach (var name in (ReadOnlySpan<string>)["llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "lavapipe"])
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The renderer the window found last time (kept in the cache folder), or null.</summary>
    internal static string? LastRenderer()
    {
        var bytes = CacheFolder.TryRead(RendererCacheFile, 512);
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes).Trim();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    private static string? ReadRenderer()
    {
        try
        {
            const uint GlRenderer = 0x1F01;
            var p = GlGetString(GlRenderer);
            return p == IntPtr.Zero ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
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
        var fps = _options.NoFrameCap ? 0 : s.TargetFrameRate;
        var vsync = _options.NoFrameCap ? 0 : s.VSyncCount;
        if (fps != _appliedFps)
        {
            _appliedFps = fps;
            RL.SetTargetFPS(_appliedFps > 0 ? _appliedFps : 0);
        }
        if (vsync != _appliedVsync)
        {
            _appliedVsync = vsync;
            if (_appliedVsync > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (s.Fullscreen != _appliedFullscreen)
        {
            _appliedFullscreen = s.Fullscreen;
            RL.ToggleBorderlessWindowed();
        }
    }

    /// <inheritdoc />
    public void PollInput(InputState input)
    {
        if (!_open) return;
        _closeRequested = RL.WindowShouldClose();
        _width = Math.Max(1, RL.GetRenderWidth());
        _height = Math.Max(1, RL.GetRenderHeight());
        _input.Poll(input, _width, _height);
        input.SupportsVibration = false;
        input.WindowFocused = RL.IsWindowFocused();
        input.WindowMinimized = RL.IsWindowMinimized();
        if (_input.ToggleFullscreenRequested && GameEngine.CurrentOrNull is { } e) e.Settings.Fullscreen = !e.Settings.Fullscreen;
    }

    /// <inheritdoc />
    public void Render(GameEngine engine)
    {
        if (!_open) return;
        LastDrawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        ApplySettings(engine);
        LoadOverlays(engine);
        RL.BeginDrawing();
        var smooth = _sceneReady && _smoothEdges && SmoothEdges && _edges.Begin(_width, _height);
        // The smoothing pass writes every pixel of the window: only without it is the window cleared first.
        if (!smooth) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        if (_sceneReady)
        {
            _scene.DrawCameras(engine, _width, _height);
            if (smooth) _edges.End();
        }
        // Until the game draws something of its own, the start picture stays.
        if (_startTexture.Id != 0 && _scene.DrawCalls == 0 && Ui2DOverlay.Instance.LastQuadCount == 0) DrawStartPicture();
        else if (_startTexture.Id != 0)
        {
            RL.UnloadTexture(_startTexture);
            _startTexture = default;
        }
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
        LastPresentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastPresentEnd = System.Diagnostics.Stopwatch.GetTimestamp();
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

    /// <summary>Closes the window and the sound device, unloading every overlay (writes a line when the screenshot asked for was
    /// never taken).</summary>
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
        _edges.Dispose();
        if (_startTexture.Id != 0) RL.UnloadTexture(_startTexture);
        _startTexture = default;
        RL.CloseWindow();
        GlfwMouseHook.Reset();
        _open = false;
    }
}
