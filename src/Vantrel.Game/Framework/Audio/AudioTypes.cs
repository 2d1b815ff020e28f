using Vantrel.Engine;

namespace Vantrel.Framework.Audio;

/// <summary>A sound as mono samples.</summary>
public sealed class AudioClip(string name, float[] samples, int frequency = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int Frequency { get; } = frequency;
    public float Length => Samples.Length / (float)Frequency;
}

/// <summary>A player of one clip: volume, pitch, loop, play, overlapping one-shots, stop. Keeps its play state
/// in real time (it makes no sound of its own).</summary>
public sealed class AudioSource : Behaviour
{
    private bool _playing;
    private float _shotLeft;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    /// <summary>Play position in seconds.</summary>
    public float Time { get; set; }

    public bool IsPlaying => _playing || _shotLeft > 0;

    public void Play() => _playing = Clip is not null;

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => _shotLeft = Math.Max(_shotLeft, clip.Length);

    public void Stop()
    {
        _playing = false;
        _shotLeft = 0;
    }

    protected override void Update()
    {
        var dt = Engine.Engine.Current.Time.UnscaledDeltaTime * Math.Max(Pitch, 0f);
        if (_shotLeft > 0) _shotLeft -= dt;
        if (!_playing || Clip is null) return;
        Time += dt;
        if (Time < Clip.Length) return;
        if (Loop) Time %= Math.Max(Clip.Length, 1e-6f);
        else _playing = false;
    }
}
