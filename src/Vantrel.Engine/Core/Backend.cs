namespace Vantrel.Engine.Core;

/// <summary>What the engine asks of the platform: a window to draw into, input, sound. The headless backend
/// answers every query and shows nothing.</summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }

    /// <summary>Window (or virtual screen) size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The person closed the window.</summary>
    bool CloseRequested { get; }

    void Initialize(GameEngine engine);

    /// <summary>Frame step 2: writes this frame's touches, keys and text.</summary>
    void PollInput(InputState input);

    /// <summary>Frame step 8: draws the frame (and paces it to the target frame rate).</summary>
    void Render(GameEngine engine);
}

/// <summary>No window, no sound: a virtual screen of a fixed size.</summary>
public sealed class HeadlessBackend(int width = 450, int height = 800) : IBackend
{
    public string Name => "headless";
    public bool IsHeadless => true;
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public bool CloseRequested { get; set; }
    public int RenderCount { get; private set; }

    public void Initialize(GameEngine engine) { }
    public void PollInput(InputState input) { }
    public void Render(GameEngine engine) => RenderCount++;
    public void Dispose() { }
}

/// <summary>Application-wide switches the framework sets: frame rate, vertical sync and sensors.</summary>
public sealed class AppSettings
{
    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; } = 1;
    public bool GyroEnabled { get; set; }
    public bool CompassEnabled { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>Where the game keeps its files (preferences, reports).</summary>
    public string? DataDirectory { get; set; }
}

/// <summary>Screen size as the game sees it.</summary>
public static class Screen
{
    public static int Width => GameEngine.Current.Backend.ScreenWidth;
    public static int Height => GameEngine.Current.Backend.ScreenHeight;
}
