using Vantrel.Engine.Core;

namespace Vantrel.Engine.Audio;

/// <summary>Keeps every playing voice: its clip, position, volume and pitch. Positions advance with real (unscaled)
/// frame time, the same with or without a device, so <see cref="AudioSource.IsPlaying"/> does not depend on one.</summary>
public sealed class AudioSystem : EngineSystem
{
    internal sealed class Voice
    {
        public int Id;
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public double Position;
        public float VolumeScale = 1f;
        public bool OneShot;
        public bool Loop;
        public float SentVolume = -1, SentPitch = -1;
        public bool SentPaused;
    }

    private static bool s_saidSilent;
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _pool = new();
    private int _nextId = 1;

    /// <summary>The engine's audio system (made on first use).</summary>
    public static AudioSystem Of(GameEngine engine) => engine.GetSystem<AudioSystem>();

    /// <summary>Where sound goes: the backend's device, or the silent one when there is none or it could not open.</summary>
    public IAudioDevice Device { get; private set; } = new SilentAudioDevice();
    /// <summary>Volume of everything, 0..1 (the listener's volume).</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Every sound held where it is (the listener's pause), sources keep their places.</summary>
    public bool Paused { get; set; }

    /// <summary>Voices sounding now (or that would be, with no device).</summary>
    public int VoiceCount => _voices.Count;

    /// <inheritdoc />
    public override int Order => SystemOrder.Audio;

    /// <inheritdoc />
    protected internal override void Initialize()
    {
        if (Engine.Backend is IAudioBackend ab)
        {
            var d = ab.AudioDevice;
            if (d is { IsAvailable: true }) Device = d;
            else if (!s_saidSilent)
            {
                s_saidSilent = true;
                Log.User("no sound device could be opened: the game runs on without sound");
            }
        }
    }

    /// <summary>Uses <paramref name="device"/> from now on (tests; a backend that opens sound late).</summary>
    public void SetDevice(IAudioDevice device)
    {
        foreach (var v in _voices) Device.Stop(v.Id);
        Device = device;
        foreach (var v in _voices) Start(v);
    }

    internal int Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startFrame)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Id = _nextId++;
        v.Source = source;
        v.Clip = clip;
        v.Position = Math.Clamp(startFrame, 0, clip.Samples);
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        v.Loop = !oneShot && source.Loop;
        v.SentVolume = -1;
        _voices.Add(v);
        Start(v);
        return v.Id;
    }

    private void Start(Voice v)
    {
        var vol = EffectiveVolume(v);
        var pitch = v.Source.Pitch;
        v.SentVolume = vol;
        v.SentPitch = pitch;
        v.SentPaused = IsHeld(v);
        Device.Play(v.Id, v.Clip, vol, pitch, v.Loop, v.Position);
        if (v.SentPaused) Device.SetVoice(v.Id, vol, pitch, true, v.Loop);
    }

    private float EffectiveVolume(Voice v) => v.Source.Mute ? 0f : v.Source.Volume * v.VolumeScale * MasterVolume;
    private bool IsHeld(Voice v) => Paused || v.Source.PausedState;

    /// <summary>Stops the voices of a source (all of them, or only the main one).</summary>
    internal void StopSource(AudioSource source, bool mainOnly)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source != source || mainOnly && v.OneShot) continue;
            Release(i);
        }
    }

    internal bool IsSourcePlaying(AudioSource source)
    {
        if (source.PausedState || Paused) return false;
        foreach (var v in _voices)
            if (v.Source == source) return true;
        return false;
    }

    internal Voice? MainVoice(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source && !v.OneShot) return v;
        return null;
    }

    private void Release(int index)
    {
        var v = _voices[index];
        _voices.RemoveAt(index);
        Device.Stop(v.Id);
        v.Source = null!;
        v.Clip = null!;
        _pool.Push(v);
    }

    /// <summary>Advances every voice by the frame's real time and tells the device about changes.</summary>
    protected internal override void EndFrame()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source.IsDestroyed) { Release(i); continue; }
            var held = IsHeld(v);
            var pitch = v.Source.Pitch;
            var vol = EffectiveVolume(v);
            var loop = !v.OneShot && v.Source.Loop;
            if (vol != v.SentVolume || pitch != v.SentPitch || held != v.SentPaused || loop != v.Loop)
            {
                v.Loop = loop;
                v.SentVolume = vol;
                v.SentPitch = pitch;
                v.SentPaused = held;
                Device.SetVoice(v.Id, vol, pitch, held, v.Loop);
            }
            if (held) continue;
            v.Position += dt * pitch * v.Clip.Frequency;
            var len = v.Clip.Samples;
            if (v.Position < len) continue;
            if (v.Loop && len > 0) v.Position %= len;
            else Release(i);
        }
    }

    /// <inheritdoc />
    protected internal override void Shutdown()
    {
        for (var i = _voices.Count - 1; i >= 0; i--) Release(i);
    }
}
