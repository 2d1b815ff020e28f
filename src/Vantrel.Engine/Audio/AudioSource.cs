using Vantrel.Engine.Core;
namespace Vantrel.Engine.Audio;

/// <summary>Plays clips: <see cref="Play()"/> the main <see cref="Clip"/> (restarting it), or any number of
/// overlapping <see cref="PlayOneShot"/> sounds. Volume, pitch, mute and loop apply at once to what is playing.
/// With no sound device everything behaves the same, silently.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _startAt;
    internal bool PausedState;

    /// <summary>The clip <see cref="Play()"/> plays; null plays nothing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (2 is an octave up and half as long), from 0.05 to 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0.05f, 4f);
    }

    /// <summary>Start again at the clip's end instead of stopping.</summary>
    public bool Loop { get; set; }
    /// <summary>Keep time but make no sound.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whether anything of this source is sounding (false while paused).</summary>
    public bool IsPlaying => GameEngine.CurrentOrNull is { } e && IsAttached && AudioSystem.Of(e).IsSourcePlaying(this);

    /// <summary>Seconds into the main clip. Set while it plays to jump there; set before <see cref="Play()"/> to
    /// start there.</summary>
    public float Time
    {
        get
        {
            var v = GameEngine.CurrentOrNull is { } e ? AudioSystem.Of(e).MainVoice(this) : null;
            return v is null ? _startAt : (float)(v.Position / v.Clip.Frequency);
        }
        set
        {
            var t = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            var v = GameEngine.CurrentOrNull is { } e && IsAttached ? AudioSystem.Of(e).MainVoice(this) : null;
            if (v is null || Clip is null) { _startAt = t; return; }
            Play(Math.Min(t, Clip.Length));
        }
    }

    /// <summary>Starts <see cref="Clip"/> (from the beginning, or from where <see cref="Time"/> was set), stopping
    /// the main clip if it plays (one-shots go on).</summary>
    public void Play()
    {
        var from = _startAt;
        _startAt = 0;
        Play(from);
    }

    private void Play(float fromSeconds)
    {
        if (!CanPlay("Play")) return;
        var sys = AudioSystem.Of(GameEngine.Current);
        sys.StopSource(this, mainOnly: true);
        PausedState = false;
        if (Clip is null || Clip.Samples == 0) return;
        if (fromSeconds >= Clip.Length && !Loop) return;
        sys.Play(this, Clip, oneShot: false, 1f, Math.Min(fromSeconds, Clip.Length) * (double)Clip.Frequency);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.Samples == 0 || !CanPlay("PlayOneShot")) return;
        PausedState = false;
        AudioSystem.Of(GameEngine.Current).Play(this, clip, oneShot: true, Math.Clamp(volumeScale, 0f, 1f), 0);
    }

    /// <summary>Stops everything this source plays (the main clip and its one-shots).</summary>
    public void Stop()
    {
        PausedState = false;
        if (GameEngine.CurrentOrNull is { } e) AudioSystem.Of(e).StopSource(this, mainOnly: false);
    }

    /// <summary>Holds the sound where it is (it keeps its place for <see cref="UnPause"/>).</summary>
    public void Pause() => PausedState = true;
    /// <summary>Goes on from where <see cref="Pause"/> held it.</summary>
    public void UnPause() => PausedState = false;

    private bool CanPlay(string what)
    {
        if (IsDestroyed || !IsAttached || GameEngine.CurrentOrNull is null) return false;
        if (GameObject.Scene is null || !IsActiveAndEnabled)
        {
            Log.Warning($"{what} on {Name}: the audio source is disabled or inactive");
            return false;
        }
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc />
    protected internal override void OnDestroy() => Stop();
}
