/*
 * Sound requests arrive as direct calls or as orders queued with AddPlayList, which Update counts
 * down and hands to the same public methods. Awake has to run first: it reads the flags, sizes the
 * arrays and loads the clips, after which a coroutine retries the missing ones. Effects and
 * BgmPlay run as coroutines that check flag and index after their waiting. Music can start in two
 * ways: BgmPlay waits for silence and fades through the select number, while BgmCrossFade acts at
 * once and fades the tracks by their own slots. Update steps the fades after the queue.
 */
using System.Collections;
using Vantrel.Engine.Core;
using Vantrel.Engine.Audio;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Audio;

/// <summary>Owns every sound: two music tracks, eighteen effects and two voice channels, named by index. Loads
/// the clips by resource name, creates one source per index on first use, plays, stops, fades and re-pitches,
/// honours three stored on/off flags and runs a small queue of delayed play and stop orders.</summary>
public partial class AudioManager : SingletonCustom<AudioManager>
{
    /// <summary>
    /// Keys under which SetFlag stores the flags and Awake reads them back. A renamed key loses the
    /// saved choice, and the flag falls back to on.
    /// </summary>
    public const string PREF_BGM_FLG = "PREF_BGM_FLG";
    public const string PREF_SE_FLG = "PREF_SE_FLG";
    public const string PREF_VOICE_FLG = "PREF_VOICE_FLG";
    /// <summary>
    /// Size of the order queue; AddPlayList refuses an order while all these records are taken.
    /// </summary>
    public const int AUDIO_LIST_NUM = 100;

    /// <summary>
    /// Seconds of real time, used for music and voices alike; PlayWantedBgm also passes it as its
    /// cross-fade time.
    /// </summary>
    private const float FADE_IN_TIME = 0.25f;
    private const float FADE_OUT_TIME = 0.5f;

    /// <summary>All clips are loaded.</summary>
    public bool IsLoadResource { get; private set; }

    /// <summary>
    /// For this and the next two flags, 1 means on and another value off. Clearing a flag blocks
    /// later starts but does not stop a sound that already plays.
    /// </summary>
    [NonSerialized] public int mBgmFlg = 1;
    [NonSerialized] public int mSeFlg = 1;
    [NonSerialized] public int mVoiceFlg = 1;
    /// <summary>
    /// One entry per index, null until the first play. Test entries with Alive before use, since a
    /// source may also have been destroyed.
    /// </summary>
    [NonSerialized] public AudioSource?[] mBgmObjs = new AudioSource?[(int)BGM_INDEX.MAX_NUM];
    [NonSerialized] public AudioSource?[] mVoiceGirlObjs = new AudioSource?[(int)VOICE_GIRL_INDEX.MAX_NUM];
    [NonSerialized] public AudioSource?[] mVoiceBoyObjs = new AudioSource?[(int)VOICE_BOY_INDEX.MAX_NUM];
    [NonSerialized] public AudioSource?[] mSeObjs = new AudioSource?[(int)SE_INDEX.MAX_NUM];
    /// <summary>Resource names of the clips, in index order (scene).</summary>
    public List<string> arrayBgmName = new();
    public List<string> arrayVoiceGirlName = new();
    public List<string> arrayVoiceBoyName = new();
    public List<string> arraySeName = new();
    /// <summary>
    /// Clips in the order of the matching name list; an entry is null where the name is empty or
    /// nothing could be loaded.
    /// </summary>
    [NonSerialized] public AudioClip?[] mBgmResources = [];
    [NonSerialized] public AudioClip?[] mVoiceGirlResources = [];
    [NonSerialized] public AudioClip?[] mVoiceBoyResources = [];
    [NonSerialized] public AudioClip?[] mSeResources = [];
    /// <summary>
    /// A fixed pool of records; type NONE marks a free one.
    /// </summary>
    [NonSerialized] public tagPlayList[] mTagPlayLists = [];
    /// <summary>
    /// The track started last, used by RestartPlay and BgmVolumeChange. Stopping a track leaves it
    /// unchanged.
    /// </summary>
    [NonSerialized] public int lastBgmNo;
    /// <summary>
    /// The track that SetBgmFade and CompleteFadeBgm act on; MAX_NUM stands for all tracks.
    /// </summary>
    [NonSerialized] public int selectBgmNo;
    [NonSerialized] public int lastVoiceGirlNo;
    /// <summary>
    /// Plays the same part for girl voice fades as selectBgmNo does for music, with
    /// VOICE_GIRL_INDEX.MAX_NUM for all.
    /// </summary>
    [NonSerialized] public int selectVoiceGirlNo;
    [NonSerialized] public int lastVoiceBoyNo;
    [NonSerialized] public int selectVoiceBoyNo;

    protected override void Awake()
    {
        // Keeps the manager through scene changes, so music can run on from one scene into the
        // next.
        DontDestroyOnLoad(GameObject);
        // With nothing stored the default 1 applies, so sound is on at the first start.
        mBgmFlg = PlayerPrefs.GetInt(PREF_BGM_FLG, 1);
        mSeFlg = PlayerPrefs.GetInt(PREF_SE_FLG, 1);
        mVoiceFlg = PlayerPrefs.GetInt(PREF_VOICE_FLG, 1);
        mTagPlayLists = new tagPlayList[AUDIO_LIST_NUM];
        // Needed because a zeroed record has type 0, which is SE: it would count as a waiting stop
        // order for effect 0, and AddPlayList would find no free record.
        for (var i = 0; i < AUDIO_LIST_NUM; i++) mTagPlayLists[i] = new tagPlayList(AUDIO_TYPE.NONE);
        mBgmObjs = new AudioSource?[(int)BGM_INDEX.MAX_NUM];
        mVoiceGirlObjs = new AudioSource?[(int)VOICE_GIRL_INDEX.MAX_NUM];
        mVoiceBoyObjs = new AudioSource?[(int)VOICE_BOY_INDEX.MAX_NUM];
        mSeObjs = new AudioSource?[(int)SE_INDEX.MAX_NUM];
        // One slot per music track and voice, in the order that BgmFade, GirlFade and BoyFade
        // compute. Effects have none, as they are not faded.
        _fades = new Fade[(int)BGM_INDEX.MAX_NUM + (int)VOICE_GIRL_INDEX.MAX_NUM + (int)VOICE_BOY_INDEX.MAX_NUM];
        StartTimeline.Mark("sounds asked for");
        mBgmResources = LoadAll(arrayBgmName, "");
        mVoiceGirlResources = LoadAll(arrayVoiceGirlName, "Girl/");
        mVoiceBoyResources = LoadAll(arrayVoiceBoyName, "Boy/");
        mSeResources = LoadAll(arraySeName, "");
        StartTimeline.Mark("sounds ready");
        Log.Info($"AudioManager: {Count(mSeResources)} of {mSeResources.Length} effects and {Count(mBgmResources)} of {mBgmResources.Length} music clips loaded");
        // A second, asynchronous pass for the clips that the direct loading above left null.
        StartCoroutine(LoadResources());
    }

    /// <summary>
    /// Clip i belongs to name i. An empty name leaves a null in its place, so the later clips keep
    /// their indexes.
    /// </summary>
    private static AudioClip?[] LoadAll(List<string> names, string prefix)
    {
        var clips = new AudioClip?[names.Count];
        for (var i = 0; i < names.Count; i++)
            if (!string.IsNullOrEmpty(names[i])) clips[i] = Resources.Load<AudioClip>(prefix + names[i]);
        return clips;
    }

    private static int Count(AudioClip?[] clips)
    {
        var n = 0;
        foreach (var c in clips) if (c is not null) n++;
        return n;
    }

    /// <summary>
    /// Works through the lists one after another. IsLoadResource turns true once they have all been
    /// tried; a clip that could not be found stays null even then.
    /// </summary>
    private IEnumerator LoadResources()
    {
        yield return LoadMissing(mBgmResources, arrayBgmName, "");
        yield return LoadMissing(mVoiceGirlResources, arrayVoiceGirlName, "Girl/");
        yield return LoadMissing(mVoiceBoyResources, arrayVoiceBoyName, "Boy/");
        yield return LoadMissing(mSeResources, arraySeName, "");
        IsLoadResource = true;
    }

    /// <summary>
    /// Fills the gaps one request at a time. Clips and names must have equal lengths, because the
    /// names are read by clip index.
    /// </summary>
    private static IEnumerator LoadMissing(AudioClip?[] clips, List<string> names, string prefix)
    {
        for (var i = 0; i < clips.Length; i++)
        {
            if (clips[i] is not null || string.IsNullOrEmpty(names[i])) continue;
            var request = Resources.LoadAsync<AudioClip>(prefix + names[i]);
            while (!request.IsDone) yield return null;
            // The cast gives null if the asset is absent or of another type, and the entry then
            // stays empty.
            clips[i] = request.Asset as AudioClip;
        }
    }

    /// <summary>
    /// The clip arrays are as long as the name lists, not the enums, so a valid index can lie past
    /// the end; that gives null instead of an exception.
    /// </summary>
    private static AudioClip? ClipAt(AudioClip?[] clips, int i) => (uint)i < (uint)clips.Length ? clips[i] : null;

    /// <summary>
    /// Places the source under the manager's transform. The clip may be null; the source is created
    /// all the same.
    /// </summary>
    private AudioSource MakeSource(string name, AudioClip? clip)
    {
        var go = new GameObject(name, Transform);
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip;
        return src;
    }

    /// <summary>
    /// A bad index is logged and the caller returns, so a wrong number costs a sound and not an
    /// exception.
    /// </summary>
    private static void OverIndex() => Log.Warning("Over Index");

    // ---- effects ----

    /// <summary>Plays an effect as a one-shot, one frame after the call at the earliest.</summary>
    public void SePlay(SE_INDEX _seIndex, bool _loop = false, float _setTime = 0f, float _volume = 1f, float _pitch = 1f, float _delay = 0f)
    {
        // While the component is inactive or disabled the request is dropped, not kept for later.
        if (!IsActiveAndEnabled) return;
        StartCoroutine(SeSequence(_seIndex, _loop, _setTime, _volume, _pitch, _delay));
    }

    private IEnumerator SeSequence(SE_INDEX index, bool loop, float setTime, float volume, float pitch, float delay)
    {
        yield return new WaitForSeconds(delay);
        // Tested after the delay, so the setting at the moment of playing decides.
        if (mSeFlg != 1) yield break;
        var i = (int)index;
        // The cast makes negative numbers huge, so this rejects them together with 26 and above.
        // MAX_NUM means "all" in SeStop but is no playable effect.
        if ((uint)i >= (uint)SE_INDEX.MAX_NUM)
        {
            OverIndex();
            yield break;
        }
        // Plays of the same effect share one source, so the latest call's time, volume, pitch and
        // loop settings replace the former ones.
        var src = mSeObjs[i].Alive() ? mSeObjs[i]! : mSeObjs[i] = MakeSource(index.ToString(), ClipAt(mSeResources, i));
        src.Time = setTime;
        src.Volume = volume;
        src.Pitch = pitch;
        // An effect without a clip passes silently.
        if (src.Clip is not null) src.PlayOneShot(src.Clip);
        src.Loop = loop;
    }

    /// <summary>Stops one effect's source, or every effect source with MAX_NUM.</summary>
    public void SeStop(SE_INDEX _seIndex = SE_INDEX.MAX_NUM)
    {
        if (_seIndex == SE_INDEX.MAX_NUM)
        {
            foreach (var s in mSeObjs) if (s.Alive()) s.Stop();
            return;
        }
        // MAX_NUM was dealt with above, so what remains here is a negative or too large number.
        if ((uint)_seIndex >= (uint)SE_INDEX.MAX_NUM) { OverIndex(); return; }
        var src = mSeObjs[(int)_seIndex];
        if (src.Alive()) src.Stop();
    }

    public bool IsSePlaying(SE_INDEX _seIndex)
    {
        if ((uint)_seIndex >= (uint)SE_INDEX.MAX_NUM) { OverIndex(); return false; }
        var src = mSeObjs[(int)_seIndex];
        return src.Alive() && src.IsPlaying;
    }

    /// <summary>
    /// Holds until the next SePlay of this effect, which sets its own pitch.
    /// </summary>
    public void ChangeSePitch(SE_INDEX _seIndex, float _pitch)
    {
        if ((uint)_seIndex >= (uint)SE_INDEX.MAX_NUM) { OverIndex(); return; }
        var src = mSeObjs[(int)_seIndex];
        if (src.Alive()) src.Pitch = _pitch;
    }

    // ---- music ----

    /// <summary>Plays a music track with a short fade-in, once no other track is playing.</summary>
    public void BgmPlay(BGM_INDEX _bgmIndex, bool _loop = false, float _setTime = 0f, float _volume = 1f, float _pitch = 1f, float _delay = 0f)
    {
        if (!IsActiveAndEnabled) return;
        StartCoroutine(BgmSequence(_bgmIndex, _loop, _setTime, _volume, _delay));
    }

    /// <summary>
    /// Waits for silence on all tracks, the requested one included, so a looping track has to be
    /// stopped before this goes on. The flag is read after the wait and can still cancel the start.
    /// </summary>
    private IEnumerator BgmSequence(BGM_INDEX index, bool loop, float setTime, float volume, float delay)
    {
        yield return new WaitForSeconds(delay);
        while (AnyPlaying(mBgmObjs)) yield return null;
        if (mBgmFlg != 1) yield break;
        var i = (int)index;
        if ((uint)i >= (uint)BGM_INDEX.MAX_NUM)
        {
            OverIndex();
            yield break;
        }
        var src = mBgmObjs[i].Alive() ? mBgmObjs[i]! : mBgmObjs[i] = MakeSource(index.ToString(), ClipAt(mBgmResources, i));
        // Takes over the track's slot, which also discards an older fade-out that would have
        // stopped it. The source stays at 0 until the first step.
        StartFade(BgmFade(i), FadeKind.Bgm, 0f, volume, FADE_IN_TIME, complete: false);
        src.Time = setTime;
        src.Volume = 0f;
        src.Play();
        src.Loop = loop;
        // The fade above writes to the selected track. No yield lies between the two, so no step
        // can run before this is set.
        lastBgmNo = selectBgmNo = i;
    }

    /// <summary>
    /// Skips entries that are null or destroyed. Both the music and the boy voice sequences poll it
    /// once a frame.
    /// </summary>
    private static bool AnyPlaying(AudioSource?[] sources)
    {
        foreach (var s in sources) if (s.Alive() && s.IsPlaying) return true;
        return false;
    }

    /// <summary>Stops one track or all (MAX_NUM), by default with a fade-out.</summary>
    public void BgmStop(BGM_INDEX _bgmIndex = BGM_INDEX.MAX_NUM, bool _fade = true)
    {
        if (_bgmIndex == BGM_INDEX.MAX_NUM)
        {
            if (_fade)
            {
                // Makes the fade steps act on all tracks together. The fades start at 1 whatever
                // the real volume: a track at 0.6 keeps its level for 0.2 s, until the value has
                // come down to 0.6, and then follows it to 0.
                selectBgmNo = (int)BGM_INDEX.MAX_NUM;
                for (var i = 0; i < mBgmObjs.Length; i++)
                    if (mBgmObjs[i].Alive() && mBgmObjs[i]!.IsPlaying) StartFade(BgmFade(i), FadeKind.Bgm, 1f, 0f, FADE_OUT_TIME, complete: true);
            }
            else
            {
                foreach (var s in mBgmObjs) if (s.Alive()) s.Stop();
            }
            return;
        }
        if ((uint)_bgmIndex >= (uint)BGM_INDEX.MAX_NUM) { OverIndex(); return; }
        var idx = (int)_bgmIndex;
        var src = mBgmObjs[idx];
        if (!src.Alive()) return;
        if (!_fade) { src.Stop(); return; }
        // Set before the fade starts, because its steps and its final stop go to the selected
        // track.
        selectBgmNo = idx;
        // Begins at the present volume, so stopping halfway through a fade-in makes no jump. A
        // silent track needs no fade.
        if (src.IsPlaying) StartFade(BgmFade(idx), FadeKind.Bgm, src.Volume, 0f, FADE_OUT_TIME, complete: true);
    }

    /// <summary>Plays the last track again, looped, from the start, at full volume.</summary>
    public void RestartPlay() => BgmPlay((BGM_INDEX)lastBgmNo, true, 0f, 1f);

    /// <summary>
    /// Changes the track started last. The volume remembered for PlayWantedBgm stays as it was.
    /// </summary>
    public void BgmVolumeChange(float _volume = 1f)
    {
        var src = (uint)lastBgmNo < (uint)mBgmObjs.Length ? mBgmObjs[lastBgmNo] : null;
        if (src.Alive()) src.Volume = _volume;
    }

    public bool IsBgmPlaying(BGM_INDEX _bgmIndex)
    {
        if ((uint)_bgmIndex >= (uint)BGM_INDEX.MAX_NUM) { OverIndex(); return false; }
        var src = mBgmObjs[(int)_bgmIndex];
        return src.Alive() && src.IsPlaying;
    }

    public void ChangeBgmPitch(BGM_INDEX _bgmIndex, float _pitch)
    {
        if ((uint)_bgmIndex >= (uint)BGM_INDEX.MAX_NUM) { OverIndex(); return; }
        var src = mBgmObjs[(int)_bgmIndex];
        if (src.Alive()) src.Pitch = _pitch;
    }

    /// <summary>Length of a cross-fade between the music tracks, seconds of real time.</summary>
    public const float BGM_CROSS_FADE_TIME = 1f;

    /// <summary>
    /// Written by BgmCrossFade alone; BgmPlay and BgmStop leave the wish as it is. MAX_NUM means
    /// that nothing has been wished for yet.
    /// </summary>
    [NonSerialized] private int wantedBgmNo = (int)BGM_INDEX.MAX_NUM;
    /// <summary>
    /// Target volume of the wanted track, kept so that PlayWantedBgm can return to it.
    /// </summary>
    [NonSerialized] private float wantedBgmVolume = 1f;

    /// <summary>The track the game wants to hear now (MAX_NUM: none), kept while the music is switched off.</summary>
    public BGM_INDEX WantedBgm => (BGM_INDEX)wantedBgmNo;

    /// <summary>Makes <paramref name="_bgmIndex"/> the music, looped, at <paramref name="_volume"/>: it fades in (or to
    /// the new volume, when it already plays) while every other track fades out at the same time. Unlike
    /// <see cref="BgmPlay"/> nothing waits for silence, so that a scene's music cross-fades into the next one's.
    /// With the music switched off the wish is kept and nothing plays.</summary>
    public void BgmCrossFade(BGM_INDEX _bgmIndex, float _volume = 1f, float _time = BGM_CROSS_FADE_TIME)
    {
        var i = (int)_bgmIndex;
        // An invalid index leaves the earlier wish in place.
        if ((uint)i >= (uint)BGM_INDEX.MAX_NUM) { OverIndex(); return; }
        wantedBgmNo = i;
        wantedBgmVolume = _volume;
        // Comes after the wish is stored, so PlayWantedBgm can start the track once the flag is on
        // again.
        if (mBgmFlg != 1 || mBgmObjs.Length == 0) return;
        for (var j = 0; j < mBgmObjs.Length; j++)
        {
            if (j == i || !mBgmObjs[j].Alive() || !mBgmObjs[j]!.IsPlaying) continue;
            // The BgmTrack kind binds each fade to its own track. With the Bgm kind, the fade-outs
            // and the fade-in would all write to the one selected track.
            StartFade(BgmFade(j), FadeKind.BgmTrack, mBgmObjs[j]!.Volume, 0f, _time, complete: true);
        }
        var src = mBgmObjs[i].Alive() ? mBgmObjs[i]! : mBgmObjs[i] = MakeSource(_bgmIndex.ToString(), ClipAt(mBgmResources, i));
        // A track that already plays keeps its position and loop setting; a silent one starts from
        // the beginning at volume 0.
        if (!src.IsPlaying)
        {
            src.Time = 0f;
            src.Volume = 0f;
            src.Loop = true;
            src.Play();
        }
        // Begins at the current volume and replaces the slot's old fade. If the track was fading
        // out and stood at 0.3, it rises from 0.3 and the pending stop is gone.
        StartFade(BgmFade(i), FadeKind.BgmTrack, src.Volume, _volume, _time, complete: false);
        lastBgmNo = selectBgmNo = i;
    }

    /// <summary>Plays the wanted track again (the music was switched back on).</summary>
    public void PlayWantedBgm()
    {
        // Does nothing before the first wish. The music flag must be on by now, since BgmCrossFade
        // checks it again.
        if (wantedBgmNo < (int)BGM_INDEX.MAX_NUM) BgmCrossFade((BGM_INDEX)wantedBgmNo, wantedBgmVolume, FADE_IN_TIME);
    }

    /// <summary>
    /// Handles a step for one track by its index, without the select number; the last step of a
    /// fade-out also stops the source.
    /// </summary>
    private void SetTrackFade(int track, float value, bool complete)
    {
        if ((uint)track >= (uint)mBgmObjs.Length || !mBgmObjs[track].Alive()) return;
        var src = mBgmObjs[track]!;
        src.Volume = value;
        if (complete) src.Stop();
    }

    /// <summary>A music fade's step: the selected track takes the value; with all selected, every louder track
    /// comes down to it (they fade together, none rises).</summary>
    public void SetBgmFade(float _value) => SetFade(mBgmObjs, selectBgmNo, (int)BGM_INDEX.MAX_NUM, _value);

    /// <summary>The end of a music fade-out: stops the selected track, or all.</summary>
    public void CompleteFadeBgm() => CompleteFade(mBgmObjs, selectBgmNo, (int)BGM_INDEX.MAX_NUM);

    /// <summary>
    /// With all selected, sources are lowered to the value but never raised, so quieter ones wait
    /// until it reaches them. With one selected, it takes the value directly, and a number outside
    /// the array is ignored.
    /// </summary>
    private static void SetFade(AudioSource?[] sources, int select, int all, float value)
    {
        if (select == all)
        {
            foreach (var s in sources)
                if (s.Alive() && s.Volume > value) s.Volume = value;
            return;
        }
        if ((uint)select < (uint)sources.Length && sources[select].Alive()) sources[select]!.Volume = value;
    }

    /// <summary>
    /// Follows the same selection rule as SetFade. The volume is left at its last value, as the
    /// next start sets its own.
    /// </summary>
    private static void CompleteFade(AudioSource?[] sources, int select, int all)
    {
        if (select == all)
        {
            foreach (var s in sources) if (s.Alive()) s.Stop();
            return;
        }
        if ((uint)select < (uint)sources.Length && sources[select].Alive()) sources[select]!.Stop();
    }

    // ---- flags ----

    public void SetBgmFlg(bool _flg) => SetFlag(ref mBgmFlg, PREF_BGM_FLG, _flg ? 1 : 0);
    public void SetSeFlg(bool _flg) => SetFlag(ref mSeFlg, PREF_SE_FLG, _flg ? 1 : 0);
    public void SetVoiceFlg(bool _flg) => SetFlag(ref mVoiceFlg, PREF_VOICE_FLG, _flg ? 1 : 0);
    /// <summary>
    /// Turns 1 into 0 and another value into 1, then stores the result.
    /// </summary>
    public void ReverseBgmFlg() => SetFlag(ref mBgmFlg, PREF_BGM_FLG, mBgmFlg == 1 ? 0 : 1);
    public void ReverseSeFlg() => SetFlag(ref mSeFlg, PREF_SE_FLG, mSeFlg == 1 ? 0 : 1);
    public void ReverseVoiceFlg() => SetFlag(ref mVoiceFlg, PREF_VOICE_FLG, mVoiceFlg == 1 ? 0 : 1);
    public bool IsBgmFlg() => mBgmFlg == 1;
    public bool IsSeFlg() => mSeFlg == 1;
    public bool IsVoiceFlg() => mVoiceFlg == 1;

    /// <summary>
    /// Goes through the single setters, so each of the three flags is stored under its own key.
    /// </summary>
    public void SetSoundFlg(bool _flg)
    {
        SetBgmFlg(_flg);
        SetSeFlg(_flg);
        SetVoiceFlg(_flg);
    }

    /// <summary>The music flag is on.</summary>
    public bool IsSound() => mBgmFlg == 1;

    /// <summary>
    /// Updates the field and saves at once, so the choice lasts beyond this run. It neither stops
    /// nor starts a sound; a caller does that with BgmStop or PlayWantedBgm, for example.
    /// </summary>
    private static void SetFlag(ref int field, string key, int value)
    {
        field = value;
        PlayerPrefs.SetInt(key, value);
        GameEngine.Current.Prefs.Save();
    }

    // ---- queue ----

    /// <summary>Queues an order in the first free record; false when the queue is full.</summary>
    public bool AddPlayList(tagPlayList _order)
    {
        for (var i = 0; i < mTagPlayLists.Length; i++)
        {
            if (mTagPlayLists[i].mType != AUDIO_TYPE.NONE) continue;
            // The record is a struct, so the queue holds a copy and later changes to the caller's
            // order do not reach it.
            mTagPlayLists[i] = _order;
            return true;
        }
        Log.Warning("AudioManager: the play queue is full");
        return false;
    }

    /// <summary>
    /// Runs the orders that have come due, then steps the fades, so a fade started by a stop order
    /// moves on in the same frame.
    /// </summary>
    protected override void Update()
    {
        var dt = GameEngine.Current.Time.CurrentDeltaTime;
        for (var i = 0; i < mTagPlayLists.Length; i++)
        {
            ref var order = ref mTagPlayLists[i];
            if (order.mType == AUDIO_TYPE.NONE) continue;
            // An order with no wait runs at the next pass. One of 0.05 s with frames of 0.016 s
            // runs at the fourth, when the rest drops from 0.002 to -0.014.
            order.mWaitTime -= dt;
            if (order.mWaitTime > 0) continue;
            // Copied and freed before it runs, so the record can be used again even by an order
            // queued during RunOrder.
            var o = order;
            order.mType = AUDIO_TYPE.NONE;
            order.mWaitTime = 0;
            RunOrder(o);
        }
        // Fades use unscaled time, unlike the queue above, so a change of the time scale does not
        // stretch them.
        StepFades(GameEngine.Current.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// The wait is already over, so plays go out with the default delay of 0. A stop order fades
    /// music out but cuts voices at once, and MAX_NUM as its index stops the whole channel.
    /// </summary>
    private void RunOrder(in tagPlayList o)
    {
        switch (o.mType)
        {
            case AUDIO_TYPE.SE:
                if (o.mActive) SePlay(o.mSeIndex, o.mLoopFlg, o.mSetTime, o.mVolume);
                else SeStop(o.mSeIndex);
                break;
            case AUDIO_TYPE.BGM:
                if (o.mActive) BgmPlay(o.mBgmIndex, o.mLoopFlg, o.mSetTime, o.mVolume);
                else BgmStop(o.mBgmIndex, true);
                break;
            case AUDIO_TYPE.VOICE_GIRL:
                if (o.mActive) VoicePlay(o.mVoiceGirlIndex, o.mLoopFlg, o.mSetTime, o.mVolume);
                else VoiceStop(o.mVoiceGirlIndex);
                break;
            case AUDIO_TYPE.VOICE_BOY:
                if (o.mActive) VoicePlay(o.mVoiceBoyIndex, o.mLoopFlg, o.mSetTime, o.mVolume);
                else VoiceStop(o.mVoiceBoyIndex);
                break;
        }
    }
}
