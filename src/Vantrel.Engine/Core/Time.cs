using System.Diagnostics;

namespace Vantrel.Engine.Core;

/// <summary>Frame time, real frame time, time scale, fixed step and counters of one engine.</summary>
public sealed class TimeState
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastReal;
    private float _timeScale = 1f;

    /// <summary>The length of a frame in fixed-frame mode, and the default fixed physics step: 1/60 s.</summary>
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Every frame lasts exactly 1/60 s of real time (tests, bots, replays, benchmarks).</summary>
    public bool FixedFrameMode { get; set; }

    /// <summary>When set and giving a value, that is the frame's scaled frame time (a replay of a run plays back the frame times it
    /// was played with); the time scale is not applied to it, and the unscaled frame time is the same value.</summary>
    public Func<float?>? DeltaTimeOverride { get; set; }

    /// <summary>This frame's game time in seconds: the real frame time (capped at <see cref="MaximumDeltaTime"/>) times
    /// <see cref="TimeScale"/>; 0 while the time scale is 0.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>This frame's real time in seconds, capped at <see cref="MaximumDeltaTime"/>, not scaled (1/60 in fixed-frame mode).</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of game time per physics step; the frame runs as many steps as the scaled time owes.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>The longest frame counted, in seconds: a longer stall (a breakpoint, a dragged window) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Game time per real time, 0 or more (0 stops game time, physics and scaled waits; negative or NaN reads as 0).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal double TimeD { get; private set; }
    internal double UnscaledTimeD { get; private set; }
    internal double LevelLoadTimeD { get; set; }
    internal double FixedTimeD { get; set; }
    internal bool InFixedStep { get; set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time => (float)TimeD;
    /// <summary>Real seconds since start, not scaled (the sum of the unscaled frame times).</summary>
    public float UnscaledTime => (float)UnscaledTimeD;
    /// <summary>Game seconds of the physics steps run so far.</summary>
    public float FixedTime => (float)FixedTimeD;
    /// <summary>Game seconds since the active scene was loaded (the clock of the simple tweens).</summary>
    public float TimeSinceLevelLoad => (float)(TimeD - LevelLoadTimeD);
    /// <summary>Wall-clock seconds since the engine was made, measured, even in fixed-frame mode.</summary>
    public float RealtimeSinceStartup => (float)_clock.Elapsed.TotalSeconds;
    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frame time as the current call sees it (the fixed step inside fixed-step calls).</summary>
    public float CurrentDeltaTime => InFixedStep ? FixedDeltaTime : DeltaTime;

    internal void BeginFrame()
    {
        FrameCount++;
        double real;
        if (FixedFrameMode)
        {
            real = FixedFrameTime;
        }
        else
        {
            var now = _clock.Elapsed.TotalSeconds;
            real = FrameCount == 1 ? FixedFrameTime : now - _lastReal;
            _lastReal = now;
        }
        var unscaled = (float)Math.Min(real, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        if (DeltaTimeOverride?.Invoke() is { } dt)
        {
            DeltaTime = float.IsFinite(dt) && dt >= 0f ? Math.Min(dt, MaximumDeltaTime) : 0f;
            UnscaledDeltaTime = unscaled = DeltaTime;
        }
        UnscaledTimeD += unscaled;
        TimeD += DeltaTime;
    }
}

/// <summary>Shortcuts to the current engine's time.</summary>
public static class Time
{
    private static TimeState S => GameEngine.Current.Time;
    /// <summary>The current engine's frame time for the running call: the fixed step inside fixed-step calls, else
    /// <see cref="TimeState.DeltaTime"/>.</summary>
    public static float DeltaTime => S.CurrentDeltaTime;
    /// <summary>The current engine's unscaled frame time in seconds.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>The current engine's physics step in seconds of game time.</summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    /// <summary>The current engine's time scale (0 or more).</summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>The current engine's game seconds since start.</summary>
    public static float CurrentTime => S.Time;
    /// <summary>The current engine's real seconds since start.</summary>
    public static float UnscaledTime => S.UnscaledTime;
    /// <summary>The current engine's game seconds since the active scene was loaded.</summary>
    public static float TimeSinceLevelLoad => S.TimeSinceLevelLoad;
    /// <summary>Wall-clock seconds since the current engine was made.</summary>
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    /// <summary>The current engine's frame number (1 for the first frame).</summary>
    public static int FrameCount => S.FrameCount;
}
