/*
 * Start puts the looping tone on the object's AudioSource and makes the one-shot clip, which
 * Update then repeats; without a source both return early.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Audio;

namespace Vantrel.Content.RenderTest;

/// <summary>Plays a looping tone and, every half second, an overlapping one-shot a fifth above.</summary>
internal sealed class ToneTest : Behaviour
{
    private AudioSource? _source;
    private AudioClip? _chirp;
    private float _next;

    protected override void Start()
    {
        _source = GetComponent<AudioSource>();
        if (_source is null) return;
        _source.Clip = AudioSynth.Tone("tone", AudioSynth.Wave.Sine, RenderTestLayout.ToneHz, RenderTestLayout.ToneHz, 1f, 0.3f, 0, 0);
        _source.Loop = true;
        _source.Play();
        // 440 x 1.5 = 660 Hz, a fifth above the tone.
        _chirp = AudioSynth.Tone("chirp", AudioSynth.Wave.Sine, RenderTestLayout.ToneHz * 1.5f, RenderTestLayout.ToneHz * 1.5f, 0.3f, 0.2f);
    }

    protected override void Update()
    {
        // _next starts at 0, so the first shot comes on the first Update.
        if (_source is null || Time.CurrentTime < _next) return;
        _next = Time.CurrentTime + 0.5f;
        _source.PlayOneShot(_chirp);
    }
}
