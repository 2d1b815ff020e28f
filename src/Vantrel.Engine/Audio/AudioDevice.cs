using Vantrel.Engine.Core;
namespace Vantrel.Engine.Audio;

/// <summary>Where sound goes: a backend's mixer, or nothing. Voices are numbered by the engine; the device plays each
/// clip from a position with a volume and a pitch, loops it when asked and stops it when told (or at its end).</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for the silent device (no sound card, headless).</summary>
    bool IsAvailable { get; }

    /// <summary>What the device is, for the start-up log ("raylib audio stream", "silent").</summary>
    string Description { get; }

    /// <summary>Starts <paramref name="clip"/> on <paramref name="voice"/> (replacing what that voice played) at
    /// <paramref name="volume"/> 0..1 and <paramref name="pitch"/> (1 normal; resampled), from frame
    /// <paramref name="startFrame"/> of the clip, looping at its end when <paramref name="loop"/>.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, double startFrame);

    /// <summary>Changes a playing voice's volume, pitch, pause and looping; nothing if the voice is not playing.</summary>
    void SetVoice(int voice, float volume, float pitch, bool paused, bool loop);

    /// <summary>Stops the voice at once; nothing if it is not playing.</summary>
    void Stop(int voice);
}

/// <summary>A backend that can play sound offers its device here.</summary>
public interface IAudioBackend
{
    /// <summary>The backend's audio device, or null when it has none (the engine then stays silent).</summary>
    IAudioDevice? AudioDevice { get; }
}

/// <summary>Plays nothing; the engine still keeps time for every voice, so sources report playing as they would.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    /// <inheritdoc />
    public bool IsAvailable => false;
    /// <inheritdoc />
    public string Description => "silent";
    /// <inheritdoc />
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, double startFrame) { }
    /// <inheritdoc />
    public void SetVoice(int voice, float volume, float pitch, bool paused, bool loop) { }
    /// <inheritdoc />
    public void Stop(int voice) { }
    /// <summary>Nothing to release.</summary>
    public void Dispose() { }
}

/// <summary>Master volume and pause of every sound of the current engine.</summary>
public static class AudioListener
{
    /// <summary>0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(GameEngine.Current).MasterVolume;
        set => AudioSystem.Of(GameEngine.Current).MasterVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>Holds every voice where it is while true.</summary>
    public static bool Pause
    {
        get => AudioSystem.Of(GameEngine.Current).Paused;
        set => AudioSystem.Of(GameEngine.Current).Paused = value;
    }
}
