/*
 * Runs audio sources in a real engine whose sound device is replaced by one that writes each call
 * down as text. A test builds a source and a clip, steps fixed 1/60 s frames, and then reads
 * IsPlaying, VoiceCount or the recorded lines. Changes to a source are checked on the device after
 * a step, because the step passes them on. The last two tests play nothing and check clip data
 * alone: the WAV conversion and the buffer lent to a device.
 */
using Vantrel.Engine.Tests.Core;
using Vantrel.Engine.Core;
using Vantrel.Engine.Audio;

namespace Vantrel.Engine.Tests.Audio;

/// <summary>
/// xUnit runs the classes of one collection one after another, so engine tests that touch static
/// state such as AudioListener.Volume do not overlap.
/// </summary>
[Collection("Engine")]
public sealed class AudioTests : EngineTestBase
{
    /// <summary>
    /// Numbers are written with at most two decimals and no trailing zeros, so 1 reads "p1" and 0.5
    /// reads "v0.5". The tests match these strings, so a change of format here breaks them.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        public string Description => "test";
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, double startFrame)
            => Calls.Add($"play {voice} {clip.Name} v{volume:0.##} p{pitch:0.##} {(loop ? "loop" : "once")} @{startFrame:0}");
        /// <summary>
        /// A paused voice adds its word after the pitch, so a check on the end of the line also
        /// tells whether the voice was paused. The loop flag is not written.
        /// </summary>
        public void SetVoice(int voice, float volume, float pitch, bool paused, bool loop)
            => Calls.Add($"set {voice} v{volume:0.##} p{pitch:0.##}{(paused ? " paused" : "")}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void Dispose() { }
    }

    private readonly RecordingDevice _device = new();

    /// <summary>
    /// The base constructor has built Engine by the time this body runs, and the device has to be
    /// in place before a test starts a voice.
    /// </summary>
    public AudioTests() => AudioSystem.Of(Engine).SetDevice(_device);

    /// <summary>
    /// At 1000 samples a second and one channel, a sample is a millisecond: 0.25 s is position 250.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private static AudioSource Source(AudioClip? clip = null)
    {
        var src = new GameObject("Src").AddComponent<AudioSource>();
        src.Clip = clip;
        return src;
    }

    /// <summary>
    /// At 60 frames a second the 0.5 s clip lasts 30 frames at pitch 1, 60 at pitch 0.5 and 15 at
    /// pitch 2. The rows that do not loop sit on such an end or one frame from it.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 30, false)]   // 0.5 s clip at pitch 1: over after 30 frames
    [InlineData(1f, false, 29, true)]
    [InlineData(0.5f, false, 59, true)]  // half speed: twice as long
    [InlineData(2f, false, 16, false)]
    [InlineData(1f, true, 300, true)]    // looping plays on
    public void Playing_lasts_the_clip_length_over_the_pitch(float pitch, bool loop, int frames, bool playing)
    {
        var src = Source(Clip("c", 0.5f));
        src.Pitch = pitch;
        src.Loop = loop;
        src.Play();
        Assert.True(src.IsPlaying);
        Frames(frames);
        Assert.Equal(playing, src.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_Stop_ends_everything()
    {
        var shot = Clip("shot", 1f);
        var src = Source(Clip("main", 2f));
        src.Play();
        src.PlayOneShot(shot);
        src.PlayOneShot(shot, 0.5f);
        // The main clip and the two shots each hold a voice of their own.
        Assert.Equal(3, AudioSystem.Of(Engine).VoiceCount);
        src.Play(); // restarts the main clip; one-shots go on
        Assert.Equal(3, AudioSystem.Of(Engine).VoiceCount);
        // The half-volume shot was the third voice started, hence the number 3.
        Assert.Contains("play 3 shot v0.5 p1 once @0", _device.Calls);
        // 70 frames are about 1.17 s: past the end of the 1 s shots, but short of the 2 s main
        // clip.
        Frames(70);
        Assert.Equal(1, AudioSystem.Of(Engine).VoiceCount); // shots over, main left
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, AudioSystem.Of(Engine).VoiceCount);
    }

    [Fact]
    public void Changes_reach_the_device_and_pause_holds_the_position()
    {
        var src = Source(Clip("c", 1f));
        src.Time = 0.25f; // set before Play: starts there
        src.Play();
        // 0.25 s at 1000 samples a second is start position 250.
        Assert.Contains(_device.Calls, c => c.StartsWith("play") && c.EndsWith("@250"));
        src.Volume = 0.3f;
        src.Pitch = 1.5f;
        Frames(1);
        Assert.Contains(_device.Calls, c => c.StartsWith("set") && c.Contains("v0.3 p1.5"));
        src.Pause();
        Frames(1);
        // Read one frame after the pause, so the 30 frames that follow must leave it exactly the
        // same.
        var t = src.Time;
        Frames(30);
        Assert.Equal(t, src.Time);
        Assert.False(src.IsPlaying);
        src.UnPause();
        Frames(1);
        Assert.True(src.Time > t);
        AudioListener.Volume = 0.5f;
        src.Mute = true;
        Frames(1);
        // Mute gives 0 whatever the source's 0.3 and the listener's 0.5 come to. The line ends at
        // the pitch, so the voice is no longer paused either.
        Assert.EndsWith("v0 p1.5", _device.Calls[^1]);
    }

    [Fact]
    public void Disabled_sources_do_not_play_and_disabling_stops_them()
    {
        var src = Source(Clip("c", 1f));
        src.Enabled = false;
        src.Play();
        Assert.False(src.IsPlaying);
        src.Enabled = true;
        src.Play();
        Assert.True(src.IsPlaying);
        // Deactivating the object frees the voice at once; no frame is stepped before the count.
        src.GameObject.SetActive(false);
        Assert.Equal(0, AudioSystem.Of(Engine).VoiceCount);
        // Play on enable.
        var auto = new GameObject("Auto");
        // The object is switched off before the source is added, so enabling happens only once the
        // clip is set.
        auto.SetActive(false);
        var a = auto.AddComponent<AudioSource>();
        a.Clip = Clip("auto", 1f);
        auto.SetActive(true);
        Assert.True(a.IsPlaying);
        EngineObject.Destroy(auto);
        // Destruction is carried out by the frame, so the voice is counted after one step.
        Frames(1);
        Assert.Equal(0, AudioSystem.Of(Engine).VoiceCount);
    }

    [Fact]
    public void Wav_round_trip_and_bad_files_say_why()
    {
        var tone = AudioSynth.Tone("t", AudioSynth.Wave.Sine, 440, 440, 0.1f, 0.5f);
        var back = AudioClip.FromWav("t", tone.ToWav(), out var error);
        Assert.NotNull(back);
        Assert.Equal("", error);
        Assert.Equal(tone.Samples, back!.Samples);
        Assert.Equal(44100, back.Frequency);
        // Every 97th sample is compared, and 1e-4 leaves room for the rounding of the file's
        // sample format.
        for (var i = 0; i < tone.Samples; i += 97) Assert.True(Math.Abs(tone.Data[i] - back.Data[i]) < 1e-4f, $"sample {i}");

        var bytes = tone.ToWav();
        // In the usual WAV layout the first 36 bytes end just before the data chunk, byte 20
        // starts the encoding tag and byte 22 the channel count. Each case spoils one of these or
        // the RIFF/WAVE marks, and must give null and its own reason.
        var cases = new (byte[] data, string expect)[]
        {
            (Array.Empty<byte>(), "not a RIFF/WAVE"),
            ("RIFF0000WAVX"u8.ToArray(), "not a RIFF/WAVE"),
            (bytes[..36], "no fmt or data"),
            (WithByte(bytes, 20, 2), "unsupported WAV encoding"),
            (WithByte(bytes, 22, 6), "6 channels"),
        };
        foreach (var (data, expect) in cases)
        {
            Assert.Null(AudioClip.FromWav("bad", data, out var why));
            Assert.Contains(expect, why);
        }
    }

    [Fact]
    public void Samples_lent_to_a_device_stay_as_they_were_when_the_clip_is_changed()
    {
        var clip = AudioClip.Create("c", 4, 1, 44100);
        clip.SetData([0.1f, 0.2f, 0.3f, 0.4f], 0);
        var lent = clip.LendData();
        Assert.Same(lent, clip.LendData()); // lending again copies nothing
        var version = clip.Version;
        // Written from index 1: 0.9 replaces 0.2, and 2 is held to 1 where 0.3 was. The samples on
        // either side stay.
        clip.SetData([0.9f, 2f], 1);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], lent);
        Assert.Equal([0.1f, 0.9f, 1f, 0.4f], clip.Data.ToArray());
        Assert.NotEqual(version, clip.Version);
        // What is lent from now on is the new buffer.
        Assert.NotSame(lent, clip.LendData());
    }

    private static byte[] WithByte(byte[] src, int at, byte value)
    {
        // Works on a copy because the same source bytes serve several cases.
        var copy = (byte[])src.Clone();
        copy[at] = value;
        return copy;
    }
}
