/*
 * Mixes the playing voices into one stereo stream that the native audio thread pulls. Open
 * attaches Fill to the stream; for each buffer Fill finds the open device through a static field
 * and has Mix add the voices into it. Play, SetVoice and Stop change the same voice list from the
 * caller's side, so they and Mix share one lock. Voices that end or are stopped go back to a pool
 * for Play to reuse. StderrSilencer is held just around the opening of the device.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;
using Vantrel.Engine.Audio;

/// <summary>Plays the engine's voices through one Raylib audio stream: the mixing (volume, pitch by resampling,
/// looping, any number of overlapping voices) is done here, on the audio thread, from the clips' samples as they
/// were when played (a clip changed later writes into a new buffer).</summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>The stream's sample rate in frames per second; clips of other rates are resampled to it.</summary>
    public const int OutputRate = 44100;
    /// <summary>
    /// The device Fill serves: an unmanaged callback is static and gets no instance. While this is
    /// null, Fill leaves silence.
    /// </summary>
    private static RaylibAudioDevice? s_active;

    /// <summary>
    /// One playing sound. Instances are pooled, so a field added here must also be set in Play, or
    /// it carries over from the voice before.
    /// </summary>
    private sealed class MixVoice
    {
        public int Id;
        public float[] Data = Array.Empty<float>();
        public int Channels;
        public int Frames;
        /// <summary>
        /// Clip frames to advance per output frame: a 22050 Hz clip at pitch 1 gives 0.5, so each
        /// clip frame spans two output frames.
        /// </summary>
        public double Step;
        /// <summary>
        /// Position in clip frames, not samples; its fraction carries over from one buffer to the
        /// next.
        /// </summary>
        public double Pos;
        public float Volume;
        public float Pitch;
        /// <summary>
        /// Kept so that SetVoice can work out Step again without the clip.
        /// </summary>
        public int Frequency;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>
    /// Guards both collections and the voices' fields. Mix waits for it on the audio thread, so
    /// hold it briefly.
    /// </summary>
    private readonly object _lock = new();
    private readonly List<MixVoice> _voices = new();
    private readonly Stack<MixVoice> _pool = new();
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice() { }

    /// <inheritdoc />
    public bool IsAvailable => _open;
    /// <inheritdoc />
    public string Description => _open ? "raylib audio stream" : "none";

    /// <summary>Opens the sound device; a device that is not <see cref="IsAvailable"/> when there is none.
    /// Native complaints on stderr while probing are hidden unless <paramref name="verbose"/>.</summary>
    public static RaylibAudioDevice Open(bool verbose)
    {
        var dev = new RaylibAudioDevice();
        if (!verbose) RL.SetTraceLogLevel(TraceLogLevel.Error);
        using (verbose ? null : new StderrSilencer()) RL.InitAudioDevice();
        if (!verbose) RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady()) return dev;
        // Must come before the stream is loaded, as it applies to streams created afterwards.
        RL.SetAudioStreamBufferSizeDefault(1024);
        // 32-bit samples in two channels, which is what Fill's span of floats, two per frame,
        // relies on.
        dev._stream = RL.LoadAudioStream(OutputRate, 32, 2);
        if (!RL.IsAudioStreamValid(dev._stream))
        {
            // Closed here because Dispose returns early on a device that was never marked open.
            RL.CloseAudioDevice();
            return dev;
        }
        // Set before the callback is attached, so that the first call already finds the device.
        s_active = dev;
        RL.SetAudioStreamCallback(dev._stream, &Fill);
        RL.PlayAudioStream(dev._stream);
        dev._open = true;
        return dev;
    }

    /// <inheritdoc />
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, double startFrame)
    {
        if (!_open) return;
        var data = clip.LendData();
        lock (_lock)
        {
            var v = _pool.Count > 0 ? _pool.Pop() : new MixVoice();
            v.Id = voice;
            v.Data = data;
            v.Channels = clip.Channels;
            v.Frames = clip.Samples;
            v.Frequency = clip.Frequency;
            v.Pos = startFrame;
            v.Volume = volume;
            v.Pitch = pitch;
            v.Step = pitch * clip.Frequency / (double)OutputRate;
            v.Loop = loop;
            v.Paused = false;
            _voices.Add(v);
        }
    }

    /// <inheritdoc />
    public void SetVoice(int voice, float volume, float pitch, bool paused, bool loop)
    {
        lock (_lock)
        {
            foreach (var v in _voices)
            {
                // An id no longer in the list, such as that of a voice Mix has recycled, changes
                // nothing.
                if (v.Id != voice) continue;
                v.Volume = volume;
                v.Pitch = pitch;
                v.Step = pitch * v.Frequency / (double)OutputRate;
                v.Paused = paused;
                v.Loop = loop;
                return;
            }
        }
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        lock (_lock)
        {
            for (var i = 0; i < _voices.Count; i++)
            {
                if (_voices[i].Id != voice) continue;
                Recycle(i);
                return;
            }
        }
    }

    /// <summary>
    /// Call with the lock held. The sample array is let go so that a pooled voice does not keep a
    /// clip's samples in memory.
    /// </summary>
    private void Recycle(int i)
    {
        var v = _voices[i];
        _voices.RemoveAt(i);
        v.Data = Array.Empty<float>();
        _pool.Push(v);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        // Mix adds to what is there, so the buffer must start as silence; it also stays silent
        // when no device is active.
        output.Clear();
        try
        {
            s_active?.Mix(output, (int)frames);
        }
        catch
        {
            // Never let an exception reach the native audio thread.
        }
    }

    private void Mix(Span<float> output, int frames)
    {
        lock (_lock)
        {
            // Backwards, because Recycle removes the voice at this index and shifts the later ones
            // down.
            for (var vi = _voices.Count - 1; vi >= 0; vi--)
            {
                var v = _voices[vi];
                if (v.Paused) continue;
                var data = v.Data;
                var ch = v.Channels;
                var n = v.Frames;
                var pos = v.Pos;
                var ended = false;
                for (var i = 0; i < frames; i++)
                {
                    if (pos >= n)
                    {
                        // The remainder keeps the overshoot, so a loop stays in time: at 100
                        // frames, 100.5 becomes 0.5. An empty clip ends even when looping.
                        if (v.Loop && n > 0) pos %= n;
                        else { ended = true; break; }
                    }
                    var i0 = (int)pos;
                    var frac = (float)(pos - i0);
                    // The frame to blend towards. In a clip of 4 frames, frame 3 blends into frame
                    // 0 when looping and otherwise into itself, so the read stays inside the data.
                    var i1 = i0 + 1 < n ? i0 + 1 : v.Loop ? 0 : i0;
                    float l, r;
                    if (ch == 1)
                    {
                        l = r = data[i0] + (data[i1] - data[i0]) * frac;
                    }
                    else
                    {
                        // Samples are interleaved left, right, so frame i0 starts at i0 * 2.
                        l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                        r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
                    }
                    output[i * 2] += l * v.Volume;
                    output[i * 2 + 1] += r * v.Volume;
                    pos += v.Step;
                }
                v.Pos = pos;
                if (ended) Recycle(vi);
            }
        }
        // Limited once after all voices are summed: two at 0.8 make 1.6, which becomes 1. No voice
        // is touched here, so the lock is already released.
        for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Stops the stream and closes the sound device (once; later calls do nothing).</summary>
    public void Dispose()
    {
        if (!_open) return;
        // Cleared first, so that Play ignores new voices while the stream is taken down.
        _open = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        if (s_active == this) s_active = null;
        RL.CloseAudioDevice();
    }
}

/// <summary>Sends the process's stderr to /dev/null while alive (native libraries that list every missing sound card).</summary>
internal sealed class StderrSilencer : IDisposable
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    /// <summary>
    /// A duplicate of the real stderr; negative means there is nothing to restore.
    /// </summary>
    private readonly int _saved = -1;

    /// <summary>
    /// Works on the file descriptor, because native code writes to it directly and would not notice
    /// a change of Console.Error.
    /// </summary>
    public StderrSilencer()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            var devNull = open("/dev/null", 1);
            if (devNull < 0) return;
            // Saved before dup2 replaces descriptor 2, or the real stderr could not be brought
            // back.
            _saved = dup(2);
            dup2(devNull, 2);
            // Descriptor 2 now refers to /dev/null by itself, so this one is no longer needed.
            close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, 2);
        close(_saved);
    }
}
