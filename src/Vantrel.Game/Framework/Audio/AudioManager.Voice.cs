/*
 * Plays, stops and fades the voices, and runs the fade engine that the music shares. A play call
 * starts a coroutine that waits out its delay, checks the voice flag and the index, finds or makes
 * the source and passes it to StartVoice. Fades sit in one flat array with a slot per music track,
 * then per girl voice, then per boy voice, and Update advances them through StepFades. Voice fades
 * find their source by the channel's select number, not by the slot, so that number has to be set
 * before the next step.
 */
using System.Collections;
using Vantrel.Engine.Core;
using Vantrel.Engine.Audio;

namespace Vantrel.Game.Framework.Audio;

public partial class AudioManager
{
    /// <summary>
    /// Chooses how StepFades applies a value. BgmTrack addresses the track whose index equals the
    /// slot, so tracks can fade in opposite directions at once; the other kinds go through their
    /// channel's select number.
    /// </summary>
    private enum FadeKind { Bgm, VoiceGirl, VoiceBoy, BgmTrack }

    /// <summary>A running volume fade of one music or voice source, stepped in real time.</summary>
    private struct Fade
    {
        /// <summary>
        /// False marks a slot that StepFades skips; the other fields then hold old values until
        /// StartFade replaces the whole record.
        /// </summary>
        public bool Active;
        public FadeKind Kind;
        public float From, To, Duration, Elapsed;
        /// <summary>
        /// True for fade-outs: the source is stopped when the fade ends. Fade-ins pass false, so
        /// the source plays on.
        /// </summary>
        public bool Complete;
    }

    /// <summary>
    /// Empty until Awake allocates it with 2 + 11 + 0 = 13 slots.
    /// </summary>
    private Fade[] _fades = [];

    /// <summary>
    /// Slots 0-1 belong to music, 2-12 to girl voices, and boy voices would start at 13;
    /// GirlFade(3) is 5. Music has to stay first, because StepFades uses a BgmTrack slot number as
    /// the track index.
    /// </summary>
    private static int BgmFade(int i) => i;
    private static int GirlFade(int i) => (int)BGM_INDEX.MAX_NUM + i;
    private static int BoyFade(int i) => (int)BGM_INDEX.MAX_NUM + (int)VOICE_GIRL_INDEX.MAX_NUM + i;

    /// <summary>Cancels the slot's running fade and starts a linear one that ignores the time scale.</summary>
    private void StartFade(int slot, FadeKind kind, float from, float to, float duration, bool complete)
    {
        // The cast to uint turns a negative slot into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)slot >= (uint)_fades.Length) return;
        // Elapsed is left at 0. Replacing the record also drops a pending Complete, so a fade-in
        // begun during a fade-out is not stopped at its end.
        _fades[slot] = new Fade { Active = true, Kind = kind, From = from, To = to, Duration = duration, Complete = complete };
    }

    /// <summary>
    /// The volume stays where the last step left it, and the completion action does not run.
    /// </summary>
    private void CancelFade(int slot)
    {
        if ((uint)slot < (uint)_fades.Length) _fades[slot].Active = false;
    }

    /// <summary>Whether a volume fade runs on a music track.</summary>
    public bool IsBgmFading(BGM_INDEX _bgmIndex) => (uint)_bgmIndex < (uint)BGM_INDEX.MAX_NUM && _fades[BgmFade((int)_bgmIndex)].Active;

    private void StepFades(float dt)
    {
        for (var i = 0; i < _fades.Length; i++)
        {
            // Taken by reference, so that Elapsed and Active change in the array and not in a
            // copy.
            ref var f = ref _fades[i];
            if (!f.Active) continue;
            f.Elapsed += dt;
            // A duration of zero or less finishes in the first step without a division. Otherwise,
            // 0.2 s into a 0.5 s fade from 1 to 0, k is 0.4 and the value 0.6; Min keeps a long
            // frame from overshooting.
            var k = f.Duration <= 0 ? 1f : Math.Min(f.Elapsed / f.Duration, 1f);
            var value = f.From + (f.To - f.From) * k;
            var kind = f.Kind;
            var done = k >= 1f;
            var complete = done && f.Complete;
            // The slot is released before the handlers run, so clearing it cannot wipe out a fade
            // that one of them starts.
            if (done) f.Active = false;
            switch (kind)
            {
                case FadeKind.Bgm: SetBgmFade(value); if (complete) CompleteFadeBgm(); break;
                case FadeKind.BgmTrack: SetTrackFade(i, value, complete); break;
                case FadeKind.VoiceGirl: SetVoiceGirlFade(value); if (complete) CompleteFadeVoiceGirl(); break;
                default: SetVoiceBoyFade(value); if (complete) CompleteFadeVoiceBoy(); break;
            }
        }
    }

    // ---- girl voices ----

    /// <summary>Plays a girl voice at once (no waiting for other voices); with <paramref name="_fade"/>, fades it in.</summary>
    public void VoicePlay(VOICE_GIRL_INDEX _voiceIndex, bool _loop = false, float _setTime = 0f, float _volume = 1f,
        float _pitch = 1f, float _delay = 0f, bool _fade = false)
    {
        if (!IsActiveAndEnabled) return;
        StartCoroutine(GirlSequence(_voiceIndex, _loop, _setTime, _volume, _delay, _fade));
    }

    /// <summary>
    /// The flag is read after the delay, so switching voices off in the meantime still suppresses
    /// this one.
    /// </summary>
    private IEnumerator GirlSequence(VOICE_GIRL_INDEX index, bool loop, float setTime, float volume, float delay, bool fade)
    {
        yield return new WaitForSeconds(delay);
        if (mVoiceFlg != 1) yield break;
        var i = (int)index;
        if ((uint)i >= (uint)VOICE_GIRL_INDEX.MAX_NUM) { OverIndex(); yield break; }
        // A source is made when there is none yet or the old one is no longer alive; the clip is
        // looked up at that moment, and later plays reuse both.
        var src = mVoiceGirlObjs[i].Alive() ? mVoiceGirlObjs[i]! : mVoiceGirlObjs[i] = MakeSource(index.ToString(), ClipAt(mVoiceGirlResources, i));
        // The select number must name this voice before a fade steps, since SetVoiceGirlFade
        // writes to the selected voice. The last number serves RestartPlayVoice and
        // VoiceVolumeChange.
        lastVoiceGirlNo = selectVoiceGirlNo = i;
        StartVoice(src, GirlFade(i), FadeKind.VoiceGirl, setTime, volume, loop, fade);
    }

    private void StartVoice(AudioSource src, int fadeSlot, FadeKind kind, float setTime, float volume, bool loop, bool fade)
    {
        // Without this, a fade-out left by VoiceStop would keep lowering the restarted voice and
        // then stop it.
        CancelFade(fadeSlot);
        if (fade)
        {
            StartFade(fadeSlot, kind, 0f, volume, FADE_IN_TIME, complete: false);
            // Silences the source until the first fade step, so that it does not start at its
            // former volume.
            src.Volume = 0f;
        }
        else
        {
            src.Volume = volume;
        }
        src.Time = setTime;
        src.Play();
        src.Loop = loop;
    }

    /// <summary>Stops one girl voice or all (MAX_NUM); with a fade, fades it out first.</summary>
    public void VoiceStop(VOICE_GIRL_INDEX _voiceIndex = VOICE_GIRL_INDEX.MAX_NUM, bool _fade = false)
    {
        if (_voiceIndex == VOICE_GIRL_INDEX.MAX_NUM)
        {
            StopAll(mVoiceGirlObjs, _fade, FadeKind.VoiceGirl, GirlFade(0), ref selectVoiceGirlNo, (int)VOICE_GIRL_INDEX.MAX_NUM);
            return;
        }
        if ((uint)_voiceIndex >= (uint)VOICE_GIRL_INDEX.MAX_NUM) { OverIndex(); return; }
        var i = (int)_voiceIndex;
        var src = mVoiceGirlObjs[i];
        // A voice that was never played has no source, so there is nothing to stop.
        if (!src.Alive()) return;
        if (!_fade) { src.Stop(); return; }
        selectVoiceGirlNo = i;
        // Starts from the current volume to avoid a jump: a voice at 0.4 goes from 0.4 to 0 and is
        // then stopped.
        StartFade(GirlFade(i), FadeKind.VoiceGirl, src.Volume, 0f, FADE_OUT_TIME, complete: true);
    }

    /// <summary>
    /// With a fade, the select number becomes "all" and the playing sources get fades from 1 to 0.
    /// SetFade lowers louder sources but raises none, so a voice at 0.5 holds its level for 0.25 s
    /// and then sinks with the rest.
    /// </summary>
    private void StopAll(AudioSource?[] sources, bool fade, FadeKind kind, int firstSlot, ref int select, int all)
    {
        if (!fade)
        {
            foreach (var s in sources) if (s.Alive()) s.Stop();
            return;
        }
        select = all;
        for (var i = 0; i < sources.Length; i++)
            if (sources[i].Alive() && sources[i]!.IsPlaying) StartFade(firstSlot + i, kind, 1f, 0f, FADE_OUT_TIME, complete: true);
    }

    public bool IsVoicePlaying(VOICE_GIRL_INDEX _voiceIndex)
    {
        if ((uint)_voiceIndex >= (uint)VOICE_GIRL_INDEX.MAX_NUM) { OverIndex(); return false; }
        var src = mVoiceGirlObjs[(int)_voiceIndex];
        return src.Alive() && src.IsPlaying;
    }

    /// <summary>
    /// Acts on an existing source; for a voice that has none yet, nothing is stored.
    /// </summary>
    public void ChangeVoicePitch(VOICE_GIRL_INDEX _voiceIndex, float _pitch)
    {
        if ((uint)_voiceIndex >= (uint)VOICE_GIRL_INDEX.MAX_NUM) { OverIndex(); return; }
        var src = mVoiceGirlObjs[(int)_voiceIndex];
        if (src.Alive()) src.Pitch = _pitch;
    }

    public void SetVoiceGirlFade(float _value) => SetFade(mVoiceGirlObjs, selectVoiceGirlNo, (int)VOICE_GIRL_INDEX.MAX_NUM, _value);
    public void CompleteFadeVoiceGirl() => CompleteFade(mVoiceGirlObjs, selectVoiceGirlNo, (int)VOICE_GIRL_INDEX.MAX_NUM);

    // ---- boy voices (the channel has no clips: every single index is out of range) ----

    /// <summary>Plays a boy voice once no boy voice plays.</summary>
    public void VoicePlay(VOICE_BOY_INDEX _voiceIndex, bool _loop = false, float _setTime = 0f, float _volume = 1f,
        float _pitch = 1f, float _delay = 0f, bool _fade = false)
    {
        if (!IsActiveAndEnabled) return;
        StartCoroutine(BoySequence(_voiceIndex, _loop, _setTime, _volume, _delay, _fade));
    }

    private IEnumerator BoySequence(VOICE_BOY_INDEX index, bool loop, float setTime, float volume, float delay, bool fade)
    {
        yield return new WaitForSeconds(delay);
        while (AnyPlaying(mVoiceBoyObjs)) yield return null;
        if (mVoiceFlg != 1) yield break;
        var i = (int)index;
        // VOICE_BOY_INDEX.MAX_NUM is 0, so even index 0 meets 0 >= 0 and the sequence ends here
        // with a warning.
        if ((uint)i >= (uint)VOICE_BOY_INDEX.MAX_NUM) { OverIndex(); yield break; }
        var src = mVoiceBoyObjs[i].Alive() ? mVoiceBoyObjs[i]! : mVoiceBoyObjs[i] = MakeSource(index.ToString(), ClipAt(mVoiceBoyResources, i));
        lastVoiceBoyNo = selectVoiceBoyNo = i;
        StartVoice(src, BoyFade(i), FadeKind.VoiceBoy, setTime, volume, loop, fade);
    }

    public void VoiceStop(VOICE_BOY_INDEX _voiceIndex, bool _fade = false)
    {
        if (_voiceIndex == VOICE_BOY_INDEX.MAX_NUM && (int)VOICE_BOY_INDEX.MAX_NUM == 0)
        {
            // With no boy clips the index 0 is both "all" and out of range: nothing plays, nothing to stop.
            StopAll(mVoiceBoyObjs, _fade, FadeKind.VoiceBoy, BoyFade(0), ref selectVoiceBoyNo, (int)VOICE_BOY_INDEX.MAX_NUM);
            return;
        }
        OverIndex();
    }

    public bool IsVoicePlaying(VOICE_BOY_INDEX _voiceIndex)
    {
        if ((uint)_voiceIndex >= (uint)VOICE_BOY_INDEX.MAX_NUM) { OverIndex(); return false; }
        var src = mVoiceBoyObjs[(int)_voiceIndex];
        return src.Alive() && src.IsPlaying;
    }

    public void ChangeVoicePitch(VOICE_BOY_INDEX _voiceIndex, float _pitch)
    {
        if ((uint)_voiceIndex >= (uint)VOICE_BOY_INDEX.MAX_NUM) { OverIndex(); return; }
        var src = mVoiceBoyObjs[(int)_voiceIndex];
        if (src.Alive()) src.Pitch = _pitch;
    }

    /// <summary>
    /// The select number 0 equals MAX_NUM here, so this takes the "all" branch over an empty array
    /// and changes nothing.
    /// </summary>
    public void SetVoiceBoyFade(float _value) => SetFade(mVoiceBoyObjs, selectVoiceBoyNo, (int)VOICE_BOY_INDEX.MAX_NUM, _value);
    public void CompleteFadeVoiceBoy() => CompleteFade(mVoiceBoyObjs, selectVoiceBoyNo, (int)VOICE_BOY_INDEX.MAX_NUM);

    // ---- both channels ----

    /// <summary>Sets the volume of the channel's last voice.</summary>
    public void VoiceVolumeChange(AUDIO_TYPE _type, float _volume = 1f)
    {
        // Uses the voice started last, not the one selected for fading; VoiceStop moves the select
        // number alone.
        var src = LastVoice(_type);
        if (src.Alive()) src.Volume = _volume;
    }

    /// <summary>Plays the channel's last voice again, looped, from the start, at full volume, without fade.</summary>
    public void RestartPlayVoice(AUDIO_TYPE _type)
    {
        if (_type == AUDIO_TYPE.VOICE_GIRL) VoicePlay((VOICE_GIRL_INDEX)lastVoiceGirlNo, true, 0f, 1f);
        else if (_type == AUDIO_TYPE.VOICE_BOY) VoicePlay((VOICE_BOY_INDEX)lastVoiceBoyNo, true, 0f, 1f);
    }

    /// <summary>
    /// Gives null for a type that is not a voice channel and for a number outside the array, which
    /// covers the boy channel with its empty array.
    /// </summary>
    private AudioSource? LastVoice(AUDIO_TYPE type) => type switch
    {
        AUDIO_TYPE.VOICE_GIRL when (uint)lastVoiceGirlNo < (uint)mVoiceGirlObjs.Length => mVoiceGirlObjs[lastVoiceGirlNo],
        AUDIO_TYPE.VOICE_BOY when (uint)lastVoiceBoyNo < (uint)mVoiceBoyObjs.Length => mVoiceBoyObjs[lastVoiceBoyNo],
        _ => null,
    };
}
