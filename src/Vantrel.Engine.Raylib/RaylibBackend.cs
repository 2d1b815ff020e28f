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
    private readonly FrameRecord _scene3D = new(), _layout3D = new();
    private readonly Ui2DOverlay.Snapshot _lastUi = new(), _keptUi = new();
    private int _keptLength;
    /// <summary>Frames in a row whose 2D layer drew what the frame before drew, and the backdrop left out of the
    /// kept layer.</summary>
    private int _sameUiFrames, _layerFolded, _layerLength;
    private readonly Ui2DOverlay.Snapshot _layerUi = new();

    /// <summary>Frames the start of the 2D layer must stay the same, and the fewest vertices it must hold, before it
    /// is kept in a texture: a start that changes every other frame would cost a texture drawn for nothing.</summary>
    private const int LayerAfterFrames = 2, LayerMinVertices = 16;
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

    /// <summary>Where the edges are smoothed by a pass, show a frame that repeats the last one again instead of
    /// drawing it (the window-minute bench switches it to compare).</summary>
    public bool ReuseStillFrames { get; set; } = true;

    /// <summary>Where the edges are smoothed by a pass, blend a backdrop of the 2D layer over the whole window (a
    /// dialog's dim) in that pass instead of drawing it as a quad (the window-minute bench switches it to compare).</summary>
    public bool FoldBackdrops { get; set; } = true;

    /// <summary>Where the edges are smoothed by a pass and only some of the scene moved, draw the scene again
    /// around what moved alone (the window-minute bench switches it to compare).</summary>
    public bool PartialRedraw { get; set; } = true;

    /// <summary>Where the edges are smoothed by a pass and the 2D layer is the same as in the last frames while the
    /// scene moves, keep the layer in a texture of its own and lay it over the scene in that pass instead of drawing
    /// it again (the window-minute bench switches it to compare).</summary>
    public bool KeepLayers { get; set; } = true;

    /// <summary>Frames whose 2D layer was laid over the scene from its kept texture (for the bench).</summary>
    public int LayerFrames { get; private set; }

    /// <summary>Frames whose scene was drawn again around what moved alone (for the bench).</summary>
    public int PartFrames { get; private set; }

    /// <summary>Frames whose 2D backdrop was blended in by the smoothing pass (for the bench).</summary>
    public int FoldedFrames { get; private set; }

    /// <summary>Frames shown from a picture kept of an earlier frame, with only the changed end of the 2D layer
    /// drawn over it (for the bench).</summary>
    public int KeptFrames { get; private set; }

    /// <summary>Frames whose 3D scene was the last frame's, smoothed again without being drawn (for the bench).</summary>
    public int StillScenes { get; private set; }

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
        _scene.NextFrame();
        var smooth = _sceneReady && _smoothEdges && SmoothEdges && _edges.Available;
        var overlays = RaylibOverlays.All;
        var ui = Ui2DOverlay.Instance;
        var uiAlone = overlays.Count == 1 && overlays[0] == ui && _loadedOverlays.Contains(ui);
        // A backdrop over the whole window at the start of the 2D layer (a dialog's dim) is blended in by the
        // smoothing pass rather than drawn as a quad of its own.
        var folded = 0;
        if (smooth && uiAlone && _startTexture.Id == 0 && FoldBackdrops)
        {
            try
            {
                if (ui.CanDrawRanges)
                {
                    folded = ui.FoldBackdrop(ui.Build(engine, _width, _height), out var backdrop);
                    if (folded > 0 && !_edges.SetBackdrop(backdrop)) folded = 0;
                    if (folded == 0) ui.ClearBackdrop();
                    else FoldedFrames++;
                }
            }
            catch (Exception e)
            {
                Log.Error($"overlay {ui.GetType().Name}: {e}");
                ui.ClearBackdrop();
                folded = 0;
            }
        }
        if (smooth && ReuseStillFrames && _startTexture.Id == 0)
        {
            // What this frame draws, beside what the last one drew: a scene that has not changed is smoothed
            // again from its texture without being drawn; where the 2D layer is the only overlay, the picture kept
            // of the scene and the part of the 2D layer that has not changed either is shown again by one copy,
            // and only the rest of the 2D layer is drawn over it.
            _scene.Record(engine, _width, _height, _scene3D, _layout3D);
            var stillScene = _scene3D.SameAsLast && _edges.HasScene;
            // Where only some instances moved, the scene is drawn again around them alone.
            (int x, int y, int w, int h)? area = null;
            if (!stillScene && PartialRedraw && _layout3D.SameAsLast && _edges.HasScene && _scene.ChangedArea(engine, _width, _height, out var changed))
                area = changed;
            var kept = -1;
            if (stillScene && uiAlone && ui.CanDrawRanges)
            {
                var keeping = false;
                try
                {
                    var list = ui.Build(engine, _width, _height);
                    var n = list.VertexCount;
                    var stable = ui.SameLength(list, _lastUi);
                    ui.Take(list, _lastUi);
                    // A kept picture holds the backdrop blended in, so it must hold at least what the backdrop stands for.
                    if (_edges.HasPicture && _keptLength >= folded && ui.SameLength(list, _keptUi) >= _keptLength && !(stable == n && _keptLength < n))
                        kept = _keptLength;
                    var ready = ui.Prepare(list);
                    if (kept < 0 && stable > 0 && stable >= folded && ready && (keeping = _edges.BeginPicture()))
                    {
                        ui.DrawRange(0, stable);
                        _edges.EndPicture();
                        keeping = false;
                        ui.Take(list, _keptUi);
                        _keptLength = kept = stable;
                    }
                    if (kept >= 0)
                    {
                        _edges.ShowPicture();
                        if (ready) ui.DrawRange(kept, n);
                    }
                    else
                    {
                        _edges.ForgetPicture();
                        _edges.DrawScene();
                        if (ready) ui.DrawRange(0, n);
                    }
                }
                catch (Exception e)
                {
                    // As an overlay's failure is when drawn the usual way: said, and the next frame drawn afresh.
                    if (keeping) RL.EndTextureMode();
                    _edges.DrawScene();
                    Log.Error($"overlay {ui.GetType().Name}: {e}");
                    _lastUi.Clear();
                    _edges.ForgetPicture();
                    kept = -1;
                }
            }
            else
            {
                _edges.ForgetPicture();
                // The last frame's list is what this frame's is told against: kept by KeepLayer, or forgotten.
                var layering = !stillScene && uiAlone && KeepLayers;
                var layered = layering ? KeepLayer(engine, ui, folded) : 0;
                if (!layering)
                {
                    _lastUi.Clear();
                    _edges.ForgetLayer();
                }
                if (stillScene) _edges.DrawScene();
                else if (area is not null && _edges.BeginOver(_width, _height))
                {
                    _scene.DrawCameras(engine, _width, _height, area);
                    _edges.End();
                    PartFrames++;
                }
                else if (_edges.Begin(_width, _height))
                {
                    _scene.DrawCameras(engine, _width, _height);
                    _edges.End();
                }
                else
                {
                    RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                    _scene.DrawCameras(engine, _width, _height);
                    ui.ClearBackdrop();
                    layered = 0;
                    _edges.ForgetLayer();
                }
                if (layered == 0) DrawOverlays(engine, overlays);
                else
                {
                    // The rest of the 2D layer over the kept start.
                    LayerFrames++;
                    try
                    {
                        var list = ui.Build(engine, _width, _height);
                        if (layered < list.VertexCount && ui.Prepare(list)) ui.DrawRange(layered, list.VertexCount);
                    }
                    catch (Exception e)
                    {
                        Log.Error($"overlay {ui.GetType().Name}: {e}");
                        _lastUi.Clear();
                        _edges.ForgetLayer();
                    }
                }
            }
            _scene.Remember(engine);
            if (stillScene) StillScenes++;
            if (kept >= 0) KeptFrames++;
        }
        else
        {
            _scene3D.Forget();
            _layout3D.Forget();
            _scene.Forget();
            _lastUi.Clear();
            smooth = smooth && _edges.Begin(_width, _height);
            if (!smooth) ui.ClearBackdrop();
            // The smoothing pass writes every pixel of the window: only without it is the window cleared first.
            if (!smooth) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            if (_sceneReady)
            {
                _scene.DrawCameras(engine, _width, _height);
                if (smooth) _edges.End();
            }
            if (!smooth) _edges.Forget();
            // Until the game draws something of its own, the start picture stays.
            if (_startTexture.Id != 0 && _scene.DrawCalls == 0 && Ui2DOverlay.Instance.LastQuadCount == 0) DrawStartPicture();
            else if (_startTexture.Id != 0)
            {
                RL.UnloadTexture(_startTexture);
                _startTexture = default;
            }
            DrawOverlays(engine, overlays);
        }
        _edges.EndFrame();
        if (folded > 0)
        {
            ui.ClearBackdrop();
            _edges.ClearBackdrop();
        }
        if (_options.ScreenshotFile is { } file && !_screenshotTaken && engine.Time.FrameCount >= _options.ScreenshotFrame)
        {
            _screenshotTaken = true;
            ScreenshotWritten = WriteScreenshot(file);
        }
        if (_shotNext is { } next)
        {
            _shotNext = null;
            WriteScreenshot(next);
        }
        LastPresentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastPresentEnd = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private string? _shotNext;

    /// <summary>Writes the next frame drawn, as shown, to a PNG file (for the bench).</summary>
    public void ScreenshotNextFrame(string file) => _shotNext = file;

    /// <summary>Where the start of the 2D layer draws what it drew in the last frames, has that start kept in a
    /// texture (drawn there once) and laid over the scene by this frame's smoothing pass: returns how many leading
    /// vertices of this frame's list the kept texture holds (0: none; the layer is then drawn the usual way).</summary>
    private int KeepLayer(GameEngine engine, Ui2DOverlay ui, int folded)
    {
        try
        {
            if (!ui.CanDrawRanges) return 0;
            var list = ui.Build(engine, _width, _height);
            var stable = ui.SameLength(list, _lastUi);
            ui.Take(list, _lastUi);
            // The kept layer leaves out the backdrop blended in by the pass: it holds only for the same backdrop,
            // and only while the list starts as it did when the layer was drawn.
            if (_edges.HasLayer && (folded != _layerFolded || ui.SameLength(list, _layerUi) < _layerLength)) _edges.ForgetLayer();
            _sameUiFrames = stable - folded >= LayerMinVertices ? _sameUiFrames + 1 : 0;
            if (!_edges.HasLayer && _sameUiFrames >= LayerAfterFrames && ui.Prepare(list) && _edges.BeginLayer(_width, _height))
            {
                try { ui.DrawRange(0, stable); }
                finally { _edges.EndLayer(); }
                ui.Take(list, _layerUi);
                (_layerLength, _layerFolded) = (stable, folded);
            }
            if (!_edges.HasLayer) return 0;
            _edges.UseLayer();
            return _layerLength;
        }
        catch (Exception e)
        {
            // As an overlay's failure is when drawn the usual way: said, and the next frames drawn afresh.
            Log.Error($"overlay {ui.GetType().Name}: {e}");
            _lastUi.Clear();
            _sameUiFrames = 0;
            _edges.ForgetLayer();
            return 0;
        }
    }

    private void DrawOverlays(GameEngine engine, IReadOnlyList<IRaylibOverlay> overlays)
    {
        for (var i = 0; i < overlays.Count; i++)
        {
            try { overlays[i].Draw(engine, _width, _height); }
            catch (Exception e) { Log.Error($"overlay {overlays[i].GetType().Name}: {e}"); }
        }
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
        Log.Info($"frames shown from a kept picture: {KeptFrames}; backdrops folded into the smoothing pass: {FoldedFrames}; scenes smoothed again without being drawn: {StillScenes}; scenes drawn again in part: {PartFrames}; 2D layers laid over from a kept texture: {LayerFrames}");
        _scene.Dispose();
        _edges.Dispose();
        if (_startTexture.Id != 0) RL.UnloadTexture(_startTexture);
        _startTexture = default;
        RL.CloseWindow();
        GlfwMouseHook.Reset();
        _open = false;
    }
}
