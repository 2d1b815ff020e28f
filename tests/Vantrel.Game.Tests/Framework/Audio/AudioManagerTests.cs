/*
 * Checks AudioManager: clip loading, the delayed start of effects, flags, index limits, music
 * fades and queued orders. Tests build a manager through Make, step the fixture's engine and then
 * read the manager's slots and query methods. Slots are indexed by the enum values, so the order
 * in which Make lists the names matters. Starts and fades take frames, so a check right after a
 * call sees the state before them.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Audio;
using Vantrel.Game.Framework.Audio;
using static Vantrel.Game.Framework.Audio.AudioManager;

namespace Vantrel.Game.Tests.Framework.Audio;

[Collection("Engine")]
public sealed class AudioManagerTests : IDisposable
{
    private readonly EngineFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The samples are all zero and only the length counts: 0.5 s gives an array of 22050.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 44100)]);

    /// <summary>
    /// Registers the clips and fills the name lists on a template, because the instance already has
    /// its clips when Instantiate returns. The before callback edits the template, so its changes
    /// are in place for that load.
    /// </summary>
    private AudioManager Make(Action<AudioManager>? before = null)
    {
        var res = _f.Engine.Resources;
        for (var i = 0; i < 18; i++) res.Register("se" + i, Clip("se" + i, 0.5f));
        res.Register("bgm0", Clip("bgm0", 4f));
        res.Register("bgm1", Clip("bgm1", 4f));
        var template = GameObject.CreateTemplate("Audio");
        var am = template.AddComponent<AudioManager>();
        for (var i = 0; i < 18; i++) am.arraySeName.Add("se" + i);
        am.arrayBgmName.AddRange(["bgm0", "bgm1"]);
        before?.Invoke(am);
        return EngineObject.Instantiate(template).GetComponent<AudioManager>()!;
    }

    [Fact]
    public void Clips_load_by_name_and_a_missing_one_leaves_its_slot_empty()
    {
        var am = Make(a => a.arraySeName[3] = "no_such_clip");
        Assert.NotNull(am.mSeResources[0]);
        Assert.Null(am.mSeResources[3]);
        // Loading is reported complete only some frames later, although slot 0 is already filled;
        // the empty slot does not hold it up.
        Assert.False(am.IsLoadResource);
        _f.StepUntil(() => am.IsLoadResource);
        Assert.Null(am.mSeResources[3]);
        am.SePlay(SE_INDEX.CRACKER);
        _f.Step(2);
        Assert.False(am.IsSePlaying(SE_INDEX.CRACKER));
    }

    [Fact]
    public void An_effect_starts_one_frame_after_the_call_and_SeStop_stops_every_effect()
    {
        var am = Make();
        am.SePlay(SE_INDEX.COIN, _volume: 0.25f);
        am.SePlay(SE_INDEX.HIT_CONE);
        // SePlay only asks for the effect; its audio object does not exist until the next step.
        Assert.Null(am.mSeObjs[(int)SE_INDEX.COIN]);
        _f.Step();
        Assert.True(am.IsSePlaying(SE_INDEX.COIN));
        Assert.Equal("COIN", am.mSeObjs[(int)SE_INDEX.COIN]!.Name);
        Assert.Equal(0.25f, am.mSeObjs[(int)SE_INDEX.COIN]!.Volume);
        // Without an index the stop covers both effects and works at once, with no step needed.
        am.SeStop();
        Assert.False(am.IsSePlaying(SE_INDEX.COIN));
        Assert.False(am.IsSePlaying(SE_INDEX.HIT_CONE));
    }

    [Fact]
    public void With_the_effect_flag_off_nothing_is_created_or_played()
    {
        var am = Make();
        am.SetSeFlg(false);
        am.SePlay(SE_INDEX.BUTTON_COMMON);
        _f.Step(3);
        Assert.All(am.mSeObjs, Assert.Null);
        Assert.False(am.IsSePlaying(SE_INDEX.BUTTON_COMMON));
    }

    [Fact]
    public void Flags_persist_under_their_own_keys()
    {
        var prefs = _f.Engine.Prefs;
        // Stored before Make, since the new manager already has to report the effect flag as off
        // on the next line.
        prefs.SetInt(PREF_SE_FLG, 0);
        var am = Make();
        Assert.False(am.IsSeFlg());
        Assert.True(am.IsBgmFlg() && am.IsVoiceFlg());
        am.ReverseVoiceFlg();
        // The fallback given is 1, so reading 0 proves that the reversed voice flag was written.
        Assert.Equal(0, prefs.GetInt(PREF_VOICE_FLG, 1));
        Assert.Equal(1, prefs.GetInt(PREF_BGM_FLG, 1));
        Assert.Equal(0, prefs.GetInt(PREF_SE_FLG, 1));
        // The common switch turns on both the effects, stored as 0 above, and the voice, just
        // reversed to off.
        am.SetSoundFlg(true);
        Assert.True(am.IsSound() && am.IsSeFlg() && am.IsVoiceFlg());
    }

    [Fact]
    public void Out_of_range_indices_log_and_do_nothing()
    {
        var am = Make();
        am.SePlay(SE_INDEX.MAX_NUM + 2);
        am.SeStop(SE_INDEX.MAX_NUM + 1);
        Assert.False(am.IsSePlaying(SE_INDEX.MAX_NUM));
        am.BgmStop((BGM_INDEX)5);
        // Make lists no voice names, so even index 0 is out of range here.
        am.VoicePlay((VOICE_BOY_INDEX)0);
        _f.Step(2);
        // Five calls with a bad index, the IsSePlaying query among them, give five messages.
        Assert.Equal(5, _f.Logs.FindAll(l => l.text == "Over Index").Count);
    }

    [Fact]
    public void A_second_track_waits_until_the_first_has_stopped_and_fades_in_in_real_time()
    {
        var am = Make();
        am.BgmPlay(BGM_INDEX.MAIN_GAME, true);
        am.BgmPlay(BGM_INDEX.MENU, true);
        _f.Step(2);
        Assert.True(am.IsBgmPlaying(BGM_INDEX.MAIN_GAME));
        Assert.False(am.IsBgmPlaying(BGM_INDEX.MENU));
        _f.Engine.Time.TimeScale = 0f;
        // 20 frames are about 0.33 s, enough for the whole fade.
        _f.Step(20); // the 0.25 s fade-in ignores the time scale
        Assert.Equal(1f, am.mBgmObjs[0]!.Volume, 3);
        _f.Engine.Time.TimeScale = 1f;
        // Without a fade the first track ends at once, so two frames are enough for the waiting
        // one to start.
        am.BgmStop(BGM_INDEX.MAIN_GAME, _fade: false);
        _f.Step(2);
        Assert.True(am.IsBgmPlaying(BGM_INDEX.MENU));
        Assert.Equal(1, am.lastBgmNo);
    }

    [Fact]
    public void Stopping_all_music_fades_every_track_together_and_none_rises()
    {
        var am = Make();
        am.BgmPlay(BGM_INDEX.MAIN_GAME, true);
        // Half a second lets the first track finish its fade-in before the stop.
        _f.Step(30);
        // Start the second track directly beside the first, at 0.3.
        am.mBgmObjs[1] = null;
        var menu = new GameObject("MENU", am.Transform).AddComponent<AudioSource>();
        menu.Clip = am.mBgmResources[1];
        menu.Play();
        menu.Volume = 0.3f;
        am.mBgmObjs[1] = menu;

        am.BgmStop();
        var volumes = new List<(float main, float menu)>();
        for (var i = 0; i < 40; i++)
        {
            _f.Step();
            volumes.Add((am.mBgmObjs[0]!.Volume, menu.Volume));
        }
        // The falling level acts as a ceiling: while the main track is still at 0.5 the menu stays
        // at 0.3, and once the main track is at 0.2 both are at 0.2.
        var firstBelow = volumes.FindIndex(v => v.main < 0.3f);
        // Rules out both -1, where the main track never fell below 0.3, and 0, where it dropped
        // there in a single frame.
        Assert.True(firstBelow > 0);
        for (var i = 0; i < firstBelow; i++) Assert.Equal(0.3f, volumes[i].menu);
        Assert.True(volumes[firstBelow].menu < 0.3f);
        Assert.Equal(volumes[firstBelow].main, volumes[firstBelow].menu);
        Assert.False(am.IsBgmPlaying(BGM_INDEX.MAIN_GAME));
        Assert.False(am.IsBgmPlaying(BGM_INDEX.MENU));
    }

    [Fact]
    public void Queued_orders_run_when_their_wait_is_over_and_free_their_slot()
    {
        var am = Make();
        var order = new tagPlayList(AUDIO_TYPE.NONE);
        Assert.Equal(AUDIO_TYPE.NONE, order.mType);
        Assert.Equal(SE_INDEX.MAX_NUM, order.mSeIndex);
        // A wait of 0.1 s is six frames of 1/60 s, so the effect is still silent after five and
        // plays by the eighth.
        order.tagSePlayList(SE_INDEX.UNLOCK, true, 0.1f, false, 0f, 1f);
        Assert.True(am.AddPlayList(order));
        _f.Step(5);
        Assert.False(am.IsSePlaying(SE_INDEX.UNLOCK));
        _f.Step(3);
        Assert.True(am.IsSePlaying(SE_INDEX.UNLOCK));
        // NONE marks a free slot, so the finished order must have been reset to it.
        Assert.All(am.mTagPlayLists, o => Assert.Equal(AUDIO_TYPE.NONE, o.mType));
    }
}
