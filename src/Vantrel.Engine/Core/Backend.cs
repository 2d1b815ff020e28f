namespace Vantrel.Engine.Core;

/// <summary>What the engine asks of the platform: a window to draw into, input, sound. The headless backend
/// answers every query and shows nothing.</summary>
public interface IBackend : IDisposable
{
    /// <summary>A short name for logs ("headless", "raylib").</summary>
    string Name { get; }
    /// <summary>True when nothing is shown or heard (tests, bots, benchmarks): the game may skip work that only shows.</summary>
    bool IsHeadless { get; }

    /// <summary>Window (or virtual screen) size in pixels.</summary>
    int ScreenWidth { get; }
    /// <summary>Window (or virtual screen) height in pixels, at least 1 once open.</summary>
    int ScreenHeight { get; }

    /// <summary>The person closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Called once by the engine's constructor, before any scene exists: open the window and the sound here.</summary>
    void Initialize(GameEngine engine);

    /// <summary>Frame step 2: writes this frame's touches, keys and text.</summary>
    void PollInput(InputState input);

    /// <summary>Frame step 8: draws the frame (and paces it to the target frame rate).</summary>
    void Render(GameEngine engine);
}

/// <summary>No window, no sound: a virtual screen of a fixed size.</summary>
public sealed class HeadlessBackend(int width = 450, int height = 800) : IBackend
{
    /// <inheritdoc />
    public string Name => "headless";
    /// <inheritdoc />
    public bool IsHeadless => true;
    /// <inheritdoc />
    public int ScreenWidth { get; set; } = width;
    /// <inheritdoc />
    public int ScreenHeight { get; set; } = height;
    /// <inheritdoc />
    public bool CloseRequested { get; set; }
    /// <summary>Frames drawn so far (each call of <see cref="Render"/>), for tests that count them.</summary>
    public int RenderCount { get; private set; }

    /// <inheritdoc />
    public void Initialize(GameEngine engine) { }
    /// <inheritdoc />
    public void PollInput(InputState input) { }
    /// <inheritdoc />
    public void Render(GameEngine engine) => RenderCount++;
    /// <summary>Nothing to release.</summary>
    public void Dispose() { }
}

/// <summary>Application-wide switches the framework sets: frame rate, vertical sync and sensors.</summary>
public sealed class AppSettings
{
    /// <summary>Frames a second the backend paces drawing to; 0 or less: as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Vertical sync: 0 off, 1 every screen refresh (the backend may ignore it).</summary>
    public int VSyncCount { get; set; } = 1;
    /// <summary>The gyroscope switch (desktops have none: kept for the framework's start-up).</summary>
    public bool GyroEnabled { get; set; }
    /// <summary>The compass switch (desktops have none: kept for the framework's start-up).</summary>
    public bool CompassEnabled { get; set; }
    /// <summary>Borderless full screen (the window backend follows it each frame; F11 flips it).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Where the game keeps its files (preferences, reports).</summary>
    public string? DataDirectory { get; set; }
}

/// <summary>Screen size as the game sees it.</summary>
public static class Screen
{
    /// <summary>The current engine's window (or virtual screen) width in pixels.</summary>
    public static int Width => GameEngine.Current.Backend.ScreenWidth;
    /// <summary>The current engine's window (or virtual screen) height in pixels.</summary>
    public static int Height => GameEngine.Current.Backend.ScreenHeight;
}
