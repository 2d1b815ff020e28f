/*
 * Drives the tween components through a live engine, one fixed frame at a time, and compares
 * positions, colours and states with values worked out from the frame count. xUnit builds a new
 * test object for every case, so an engine and a log list exist per case, and Dispose tears them
 * down. The log listener and cTween.mTweensList are static and outlive a case, which is why the
 * handler is detached and the list is only compared with an earlier count.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Framework.Tween;

namespace Vantrel.Game.Tests.Framework.Tween;

/// <summary>Stands in for a sprite: something with a colour.</summary>
public sealed class FakeSpriteRenderer : Behaviour, IColorTarget
{
    /// <summary>
    /// Starts white, so a test sets another colour first when it needs to see whether a tween has
    /// written to it.
    /// </summary>
    public Color Color { get; set; } = Color.White;
}

/// <summary>
/// xUnit runs classes of one collection one after another. That matters here because the log output
/// and the tween list are shared by the whole process.
/// </summary>
[Collection("Engine")]
public sealed class FrameworkTweenTests : IDisposable
{
    private readonly Vantrel.Engine.Core.GameEngine _engine = new(new EngineOptions { FixedFrameTime = true });
    private readonly List<(LogLevel, string)> _log = new();

    public FrameworkTweenTests()
    {
        // Silences the normal output, while the listener still receives the messages that the
        // tests look for.
        Log.Output = TextWriter.Null;
        Log.Listener += OnLog;
    }

    private void OnLog(LogLevel level, string message) => _log.Add((level, message));

    public void Dispose()
    {
        // Log is static: without this the handler would go on collecting messages from later tests
        // and keep this object alive.
        Log.Listener -= OnLog;
        Log.Output = Console.Error;
        _engine.Dispose();
    }

    /// <summary>
    /// A frame lasts 1/60 s, so 60 steps make one second of game time.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _engine.Step();
    }

    /// <summary>
    /// The result is a new table with lower-case keys, while the caller's table keeps its own keys
    /// but has its numbers replaced. The int 2 becomes 2f and the double 0.5 becomes 0.5f; strings
    /// and bools pass through, and null gives an empty table.
    /// </summary>
    [Fact]
    public void CleanArgs_lowers_keys_and_turns_numbers_into_floats_in_both_tables()
    {
        var args = new Dictionary<string, object?> { ["Time"] = 2, ["EaseType"] = "linear", ["Delay"] = 0.5, ["Flag"] = true };
        var clean = cTween.CleanArgs(args);
        Assert.Equal(new Dictionary<string, object?> { ["time"] = 2f, ["easetype"] = "linear", ["delay"] = 0.5f, ["flag"] = true }, clean);
        Assert.IsType<float>(clean["time"]);
        Assert.IsType<float>(args["Time"]); // the caller's table changed too
        Assert.IsType<float>(args["Delay"]);
        Assert.Empty(cTween.CleanArgs(null));
    }

    [Fact]
    public void Launch_lists_the_component_records_the_delay_and_warns_about_unknown_types()
    {
        // Other tests may have left entries in the static list, so only the growth from here on is
        // checked.
        var before = cTween.mTweensList.Count;
        var go = new GameObject("Target");
        var tween = cTween.MoveFrom(go, new Dictionary<string, object?> { ["Type"] = cTween.TYPE.SCALE, ["Delay"] = 2 })!;
        Assert.Same(tween, go.GetComponent<cTween>());
        Assert.Equal(new cTween.TWEEN_OBJ(go, tween), cTween.mTweensList[^1]);
        Assert.Equal((0f, 2f), (tween.mAniTime, tween.mDelayTime));

        tween.mAniTime = 3f;
        // This table skips CleanArgs, so its keys must already be lower case. The reset of
        // mAniTime from 3 to 0 shows that the launch was accepted, and the unusable delay counts
        // as 0.
        tween.Launch(new Dictionary<string, object?> { ["type"] = 1f, ["delay"] = "soon" }); // a float type, a delay that is no float
        Assert.Equal((0f, 0f), (tween.mAniTime, tween.mDelayTime));

        tween.mAniTime = 3f;
        tween.mDelayTime = 4f;
        // The static Launch adds a component even though the object has one. Type 5 is unknown, so
        // the new component is listed but not set up. Of the launches so far only MoveFrom and
        // this one add to the list, hence before + 2.
        var second = cTween.Launch(go, cTween.CleanArgs(new Dictionary<string, object?> { ["type"] = 5, ["delay"] = 1 }))!;
        Assert.Contains((LogLevel.Warning, "無効なタイプ"), _log);
        Assert.Equal((0f, 0f), (second.mAniTime, second.mDelayTime)); // a new component, untouched
        Assert.Equal(before + 2, cTween.mTweensList.Count);
        Assert.Equal(2, go.GetComponents<cTween>().Length);

        second.mAniTime = 7f;
        second.SHOW_LOG = cTween.SHOW_LOG_TYPE.ERROR;
        _log.Clear();
        second.Launch(new Dictionary<string, object?> { ["type"] = 9 });
        Assert.Empty(_log); // below the threshold
        Assert.Equal(7f, second.mAniTime);
        second.SHOW_LOG = cTween.SHOW_LOG_TYPE.WARNING;
        // A table without a type is treated like an unknown type and gives one warning.
        second.Launch(new Dictionary<string, object?>());
        Assert.Single(_log);
    }

    /// <summary>
    /// With a delay of 0.5 s and a length of 1 s the end falls at 1.5 s, which is frame 90. Frame
    /// 89 must still be playing, and frame 91 leaves one frame for rounding.
    /// </summary>
    [Fact]
    public void Simple_tweens_wait_for_the_delay_and_stop_on_the_first_frame_past_the_end()
    {
        var go = new GameObject("Mover");
        var sprite = go.AddComponent<FakeSpriteRenderer>();
        var pos = go.AddComponent<TweenPosition>();
        var col = go.AddComponent<TweenColor>();
        col.m_target = sprite;
        sprite.Color = Color.Red;
        pos.Play(Vector3.Zero, new Vector3(10, 0, 0), 1f, 0.5f);
        col.Play(Color.Black, Color.White, 1f, 0.5f);
        // Moved after Play to a place off the tween's path, so a write during the delay would
        // show.
        go.Transform.LocalPosition = new Vector3(-1, 0, 0);
        Frames(29);
        Assert.Equal(new Vector3(-1, 0, 0), go.Transform.LocalPosition); // nothing changes during the delay
        Assert.Equal(Color.Red, sprite.Color);
        // Half a second of the one-second tween has passed, so both values are half way. The
        // tolerances are a little more than one frame of change: 10/60 for the position and 1/60
        // for the colour.
        Frames(31); // 1.0 s
        Assert.Equal(5f, go.Transform.LocalPosition.X, 0.2f);
        Assert.Equal(0.5f, sprite.Color.R, 0.02f);
        Frames(29); // 1.483 s
        Assert.Equal(TweenPosition.State.Play, pos.m_PlayState);
        Frames(2);
        Assert.Equal((TweenPosition.State.Stop, TweenColor.State.Stop), (pos.m_PlayState, col.m_PlayState));
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.LocalPosition);
        Assert.Equal(Color.White, sprite.Color);
        Assert.Contains((LogLevel.Info, "TweenEnd"), _log);
    }

    [Fact]
    public void A_pause_does_not_stop_the_level_clock()
    {
        var go = new GameObject("Mover");
        var pos = go.AddComponent<TweenPosition>();
        pos.Play(Vector3.Zero, new Vector3(10, 0, 0), 1f, 0f);
        Frames(18); // 0.3 s
        pos.Pause();
        // A second pause must change nothing: the single Resume below is still enough.
        pos.Pause();
        var at = go.Transform.LocalPosition.X;
        Frames(30); // 0.8 s
        Assert.Equal(at, go.Transform.LocalPosition.X);
        pos.Resume();
        // Frame 49 is at 0.817 s, which gives about 8.17 and lies within the tolerance around 8.
        Frames(1);
        Assert.Equal(8f, go.Transform.LocalPosition.X, 0.2f); // jumps to 0.8 of the way
        pos.m_PlayState = TweenPosition.State.Stop;
        pos.Resume(); // only a paused tween resumes
        Assert.Equal(TweenPosition.State.Stop, pos.m_PlayState);
    }

    [Fact]
    public void Play_on_start_and_a_zero_time_end_at_once()
    {
        var go = new GameObject("Sprite");
        var sprite = go.AddComponent<FakeSpriteRenderer>();
        var col = go.AddComponent<TweenColor>(); // finds the colour target on its object
        col.m_StartColor = Color.Black;
        col.m_EndColor = Color.Blue;
        col.m_TweenTime = 0f;
        col.m_PlayOnStart = true;
        // Disabled first, so that the check below can only pass if Play turned the component on.
        col.Enabled = false;
        col.Play(); // also enables it
        Assert.True(col.Enabled);
        Frames(1);
        Assert.Equal(Color.Blue, sprite.Color);
        Assert.Equal(TweenColor.State.Stop, col.m_PlayState);
    }

    /// <summary>
    /// An interval of 0.25 s is 15 frames, so the visibility flips near frames 15, 30, 45 and 60.
    /// Entry i of the list is the state after i + 1 frames, and the entries checked lie well away
    /// from the flips.
    /// </summary>
    [Fact]
    public void Flashing_shows_for_one_interval_hides_for_the_next_and_freezes_when_disabled()
    {
        var go = new GameObject("Blink");
        go.AddComponent<FakeSpriteRenderer>(); // not a renderer: left alone
        var renderer = go.AddComponent<MeshRenderer>();
        var flash = go.AddComponent<FlashingScript>();
        flash.INTERVAL_FLASHING_TIME = 0.25f;
        // Turning the component off and on after setting the interval lets its enable step run
        // with the new value.
        flash.Enabled = false;
        flash.Enabled = true;
        var seen = new List<bool>();
        for (var i = 0; i < 62; i++)
        {
            _engine.Step();
            seen.Add(renderer.Enabled);
        }
        Assert.True(seen[10]);
        Assert.False(seen[20]); // hidden after the first interval
        Assert.True(seen[35]);  // shown again after the second
        Assert.False(seen[50]);
        flash.Enabled = false;
        var state = renderer.Enabled;
        Frames(60);
        Assert.Equal(state, renderer.Enabled);
        // Disabling must also remove the running tween, not just leave the renderer as it was.
        Assert.Equal(0, Vantrel.Engine.Tweening.TableTween.Count(go));
    }
}
