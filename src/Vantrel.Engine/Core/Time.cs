using System.Diagnostics;

namespace Vantrel.Engine.Core;

/// <summary>Frame time, real frame time, time scale, fixed step and counters of one engine.</summary>
public sealed class TimeState
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastReal;
    private float _timeScale = 1f;

    public const float FixedFrameTime = 1f / 60f;

    /// <summary>Every frame lasts exactly 1/60 s of real time (tests, bots, replays, benchmarks).</summary>
    public bool FixedFrameMode { get; set; }

    /// <summary>When set and giving a value, that is the frame's scaled frame time (a replay of a run plays back the frame times it
    /// was played with); the time scale is not applied to it, and the unscaled frame time is the same value.</summary>
    public Func<float?>? DeltaTimeOverride { get; set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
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
    public float UnscaledTime => (float)UnscaledTimeD;
    public float FixedTime => (float)FixedTimeD;
    public float TimeSinceLevelLoad => (float)(TimeD - LevelLoadTimeD);
    public float RealtimeSinceStartup => (float)_clock.Elapsed.TotalSeconds;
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
    public static float DeltaTime => S.CurrentDeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float CurrentTime => S.Time;
    public static float UnscaledTime => S.UnscaledTime;
    public static float TimeSinceLevelLoad => S.TimeSinceLevelLoad;
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static int FrameCount => S.FrameCount;
}
