/*
 * Checks the state machine and pause handling of StateBaseClass. SetState takes an initialiser and
 * a body, and optionally a late callback or an interval to wait; stepping the engine then runs
 * them. The pause flags are static and shared, while each object's own level decides whether its
 * frame time becomes 0. StateProbe logs calls with a frame number that the test sets, so order and
 * timing can be compared as plain text.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;
using static Vantrel.Game.Framework.Core.StateBaseClass;

namespace Vantrel.Game.Tests.Framework.Core;

public sealed class StateProbe : StateBaseClass
{
    [NonSerialized] public List<string> Calls = new();
    /// <summary>
    /// Not read from the engine: Run sets it before each step, and a test may give it a marker
    /// value.
    /// </summary>
    [NonSerialized] public int Frame;
    public void I() => Calls.Add("I@" + Frame);
    public void B() => Calls.Add("B@" + Frame);
    public void L() => Calls.Add("L@" + Frame);
    public void Other() => Calls.Add("O@" + Frame);
    public override void UpdateMethod() => Calls.Add("U@" + Frame);
}

[Collection("Engine")]
public sealed class StateBaseClassTests : IDisposable
{
    private readonly EngineFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The level is set after the component was created, so these probes do not show whether
    /// creation keeps a level; the template test does.
    /// </summary>
    private StateProbe Probe(PAUSE_LEVEL level = PAUSE_LEVEL.NONE, bool unscaled = false)
    {
        var p = new GameObject("Probe").AddComponent<StateProbe>();
        p.mPauseLevel = level;
        p.mIsUnscaledDeltaTime = unscaled;
        return p;
    }

    private void Step()
    {
        _f.Step();
    }

    /// <summary>
    /// An object is frozen when its own level is among those set, or when ALL is set and it does
    /// not use unscaled time. GAME and ALL also bring the time scale to 0, while EFFECT alone
    /// leaves it at 1. In the fourth row EFFECT is added to GAME, so the scale stays 0.
    /// </summary>
    [Theory]
    // levels set in order, the object's own level, unscaled: is its frame time 0, and the time scale
    [InlineData(new[] { PAUSE_LEVEL.EFFECT }, PAUSE_LEVEL.EFFECT, false, true, 1f)]
    [InlineData(new[] { PAUSE_LEVEL.EFFECT }, PAUSE_LEVEL.NONE, false, false, 1f)]
    [InlineData(new[] { PAUSE_LEVEL.EFFECT }, PAUSE_LEVEL.CHARACTER, false, false, 1f)]
    [InlineData(new[] { PAUSE_LEVEL.GAME, PAUSE_LEVEL.EFFECT }, PAUSE_LEVEL.EFFECT, false, true, 0f)]
    [InlineData(new[] { PAUSE_LEVEL.ALL }, PAUSE_LEVEL.NONE, false, true, 0f)]
    [InlineData(new[] { PAUSE_LEVEL.ALL }, PAUSE_LEVEL.NONE, true, false, 0f)]
    [InlineData(new[] { PAUSE_LEVEL.GAME, PAUSE_LEVEL.NONE }, PAUSE_LEVEL.GAME, false, false, 1f)]
    public void Pause_levels_decide_each_objects_frame_time(PAUSE_LEVEL[] levels, PAUSE_LEVEL own, bool unscaled, bool frozen, float timeScale)
    {
        var p = Probe(own, unscaled);
        foreach (var l in levels) SetPauseFlg(l);
        Assert.Equal(timeScale, _f.Engine.Time.TimeScale);
        Step();
        if (frozen) Assert.Equal(0f, p.DELTA_TIME);
        else Assert.Equal(1f / 60f, p.DELTA_TIME, 5);
    }

    [Fact]
    public void A_pause_level_set_in_the_scene_is_kept_when_the_object_is_created()
    {
        // On a template the level is already set when the instance is created, so a reset during
        // creation would show.
        var template = GameObject.CreateTemplate("Paused");
        template.AddComponent<StateProbe>().mPauseLevel = PAUSE_LEVEL.EFFECT;
        var p = EngineObject.Instantiate(template).GetComponent<StateProbe>()!;
        Assert.Equal(PAUSE_LEVEL.EFFECT, p.mPauseLevel);
        // The pause flags are static, so they are cleared in finally and a failed check leaves no
        // pause behind.
        try
        {
            SetPauseFlg(PAUSE_LEVEL.EFFECT);
            Step();
            Assert.Equal(0f, p.DELTA_TIME);
        }
        finally { SetPauseFlg(PAUSE_LEVEL.NONE); }
    }

    [Fact]
    public void A_single_level_is_never_removed_only_NONE_clears()
    {
        SetPauseFlg(PAUSE_LEVEL.GAME);
        SetPauseFlg(PAUSE_LEVEL.EFFECT);
        // True when at least one of the given levels is set: GAME is, OBJECT is not.
        Assert.True(CheckPauseFlg(PAUSE_LEVEL.GAME | PAUSE_LEVEL.OBJECT));
        Assert.False(CheckPauseFlg(PAUSE_LEVEL.OBJECT));
        SetPauseFlg(PAUSE_LEVEL.NONE);
        Assert.Equal(PAUSE_LEVEL.NONE, mPauseFlg);
        Assert.Equal(1f, _f.Engine.Time.TimeScale);
    }

    private void Run(StateProbe p, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The calls happen inside the coming step, so they are labelled with that frame's
            // number.
            p.Frame = _f.Frame + 1;
            Step();
        }
    }

    [Fact]
    public void Interval_zero_runs_the_initialiser_inside_the_call_and_the_body_from_the_next_frame()
    {
        var p = Probe();
        Run(p, 1);
        p.Calls.Clear();
        // 100 marks calls made inside SetState itself, as no step runs before the next check.
        p.Frame = 100;
        p.SetState(p.I, p.B);
        Assert.Equal(["I@100"], p.Calls);
        Assert.True(p.IsState(p.B));
        p.Calls.Clear();
        Run(p, 2);
        // Within a frame the body runs before UpdateMethod.
        Assert.Equal(["B@2", "U@2", "B@3", "U@3"], p.Calls);
    }

    [Fact]
    public void An_interval_delays_the_initialiser_and_GetState_gives_the_previous_body_meanwhile()
    {
        var p = Probe();
        p.SetState(null, p.Other);
        Run(p, 2);
        p.SetState(p.I, p.B, 0.5f);
        // Until the interval is over the old body still counts as the state, though the checks
        // below show that it no longer runs.
        Assert.True(p.IsState(p.Other));
        p.Calls.Clear();
        Run(p, 30); // 0.5 s of own time: waiting
        Assert.DoesNotContain(p.Calls, c => c[0] is 'I' or 'B' or 'O');
        Assert.True(p.IsState(p.Other));
        Run(p, 2);
        var init = p.Calls.FindAll(c => c[0] == 'I');
        var body = p.Calls.FindAll(c => c[0] == 'B');
        Assert.Single(init);
        Assert.Single(body);
        // Cuts off the letter and @ to compare frame numbers: after an interval the body follows
        // the initialiser by one frame.
        Assert.Equal(int.Parse(init[0][2..]) + 1, int.Parse(body[0][2..]));
        Assert.True(p.IsState(p.B));
    }

    [Fact]
    public void While_paused_the_body_still_runs_but_times_and_interval_stand_still()
    {
        var p = Probe(PAUSE_LEVEL.OBJECT);
        p.SetState(p.I, p.B);
        Run(p, 3);
        var total = p.mTotalTime;
        var state = p.mStateTime;
        Assert.True(total > 0);
        SetPauseFlg(PAUSE_LEVEL.OBJECT);
        p.Calls.Clear();
        Run(p, 5);
        // A pause does not skip the body; code in it stands still only if it uses the object's own
        // times.
        Assert.Equal(5, p.Calls.FindAll(c => c[0] == 'B').Count);
        Assert.Equal(total, p.mTotalTime);
        Assert.Equal(state, p.mStateTime);

        p.SetState(p.I, p.Other, 0.1f);
        Run(p, 30);
        // 30 frames would be 0.5 s, yet none of the 0.1 s wait was used up during the pause.
        Assert.Equal(0.1f, p.mIntervalTime);
        SetPauseFlg(PAUSE_LEVEL.NONE);
        // Ten frames are about 0.17 s, enough for the wait, the initialiser and the first body.
        Run(p, 10);
        Assert.Contains(p.Calls, c => c[0] == 'O');
    }

    [Fact]
    public void The_late_callback_runs_after_every_update_and_the_short_form_clears_it()
    {
        var p = Probe();
        var other = new GameObject("Other").AddComponent<StateProbe>();
        // Writes into the first probe's list, so one list shows the order across both objects.
        other.SetState(null, () => p.Calls.Add("other-update"));
        p.SetState(p.I, p.B, p.L);
        p.Frame = 1;
        Step();
        // The initialiser ran inside SetState while Frame was still 0. The late callback comes
        // after the other object's update, not just after its own.
        Assert.Equal(["I@0", "B@1", "U@1", "other-update", "L@1"], p.Calls);
        // The form without a late callback removes the earlier one instead of keeping it.
        p.SetState(p.I, p.B);
        p.Calls.Clear();
        Step();
        Assert.DoesNotContain(p.Calls, c => c[0] == 'L');
    }
}
