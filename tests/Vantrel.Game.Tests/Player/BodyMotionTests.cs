/*
 * Tests how a body queues motions and how its animator parameters are set from them.
 * CharacterScript holds the queue with its delays and passes due motions to CharacterAnim, which
 * looks up the parameter name and sets the bool on the Animator. The constructor builds a body
 * from a template with one parameter per motion and a single pose, so a pose choice can only be
 * index 0. Delay tests advance time with Frames, at 60 frames per second.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Animation;
using Vantrel.Game.Player;
using Param = Vantrel.Game.Player.CharacterAnim.Param;
using Vantrel.Game.Tests.Flow;

namespace Vantrel.Game.Tests.Player;

[Collection("Engine")]
public sealed class BodyMotionTests : SpineTestBase
{
    private readonly CharacterScript _body;
    private readonly CharacterAnim _anim;
    private readonly Animator _animator;

    public BodyMotionTests()
    {
        // The table is indexed by the enum's value, so entry i must be the name of motion i;
        // GoGrab is the last one covered.
        var names = new string[(int)Param.GoGrab + 1];
        var controller = new AnimatorController("Body");
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = ((Param)i).ToString();
            controller.AddParameter(names[i], AnimatorParameterType.Bool);
        }
        // Pose motions use the motion name plus the pose index, so the one pose below needs these
        // two names.
        controller.AddParameter("GoPase0", AnimatorParameterType.Bool);
        controller.AddParameter("GoDownToPose0", AnimatorParameterType.Bool);
        controller.AddState("Idle", new AnimationClip("Idle", 0f));

        // Everything is wired on the template first, so the instance starts with its table, poses
        // and controller in place.
        var t = GameObject.CreateTemplate("Body");
        var animator = t.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        var anim = t.AddComponent<CharacterAnim>();
        anim.animator = animator;
        anim.array_param_key = names;
        anim.array_pose_anim = [new AnimationClip("Pose_Victory", 1f)];
        t.AddComponent<CharacterScript>();
        var body = EngineObject.Instantiate(t);
        _body = body.GetComponent<CharacterScript>()!;
        _anim = body.GetComponent<CharacterAnim>()!;
        _animator = body.GetComponent<Animator>()!;
    }

    /// <summary>
    /// No frame runs in this test: with nothing waiting, SetAnim applies the motion before it
    /// returns.
    /// </summary>
    [Fact]
    public void Motions_without_delay_on_an_idle_queue_are_applied_inside_each_call_in_order()
    {
        foreach (var p in new[] { Param.GoJump, Param.GoGrab, Param.GoStand })
        {
            _body.SetAnim(p, 0f, true, -1);
            Assert.Equal(p, _anim.CurrentParam);
            Assert.Equal(p.ToString(), _anim.AniKey);
            Assert.True(_animator.GetBool(p.ToString()));
            Assert.Equal(0, _body.QueuedMotionCount);
        }
    }

    [Fact]
    public void A_delayed_motion_holds_back_the_ones_after_it()
    {
        Frames(1);
        _body.SetAnim(Param.GoJump, 0.5f, true, -1);
        // Has no delay of its own but still waits, because the queue keeps its order.
        _body.SetAnim(Param.GoStart, 0f, true, -1);
        _body.SetAnim(Param.GoGrab, 0.25f, true, -1);
        Assert.Equal("", _anim.AniKey);
        Assert.Equal(3, _body.QueuedMotionCount);

        Frames(29); // 0.483 s
        Assert.False(_animator.GetBool("GoJump"));
        Frames(1); // 0.5 s: the jump, and the start right behind it in the same frame
        Assert.True(_animator.GetBool("GoJump"));
        Assert.True(_animator.GetBool("GoStart"));
        Assert.Equal(Param.GoStart, _anim.CurrentParam);
        Assert.Equal(1, _body.QueuedMotionCount);

        // 14 frames are 0.233 s, short of the 0.25 s counted from when GoStart was applied, not
        // from when this motion was queued.
        Frames(14);
        Assert.False(_animator.GetBool("GoGrab"));
        Frames(1); // 0.25 s after its predecessor was applied
        Assert.Equal(Param.GoGrab, _anim.CurrentParam);
        Assert.Equal(0, _body.QueuedMotionCount);
    }

    [Fact]
    public void The_queue_marker_reapplies_the_last_motion()
    {
        _body.SetAnim(Param.GoGrab, 0f, true, -1);
        // Cleared by hand so that a true value afterwards can only come from the reapplied motion.
        _animator.SetBool("GoGrab", false);
        _body.SetAnim(Param.MAX, 0f, true, -1);
        Assert.True(_animator.GetBool("GoGrab"));
        Assert.Equal(Param.GoGrab, _anim.CurrentParam);
    }

    [Theory]
    [InlineData(Param.GoPase, "GoPase0")]
    [InlineData(Param.GoDownToPose, "GoDownToPose0")]
    public void Pose_motions_set_the_parameter_of_the_pose_in_use(Param p, string key)
    {
        // -1 stands for no pose chosen yet.
        Assert.Equal(-1, _anim.PrevRand);
        _anim.SetAnim(p, true, -1);
        Assert.True(_animator.GetBool(key));
        // The plain parameter stays off; the indexed one replaces it and does not accompany it.
        Assert.False(_animator.GetBool(p.ToString()));
        Assert.Equal(key, _anim.AniKey);
        Assert.Equal(0, _anim.PrevRand);
        Assert.Equal("Pose_Victory", _anim.SetPoseName);
        Assert.Equal(p, _anim.CurrentParam);
    }

    [Fact]
    public void A_motion_outside_the_table_is_reported_not_thrown()
    {
        // One entry leaves GoGrab's index past the end. The motion still becomes current, and the
        // failed lookup is logged.
        _anim.array_param_key = ["GoSquat"];
        _anim.SetAnim(Param.GoGrab, true, -1);
        Assert.Equal(Param.GoGrab, _anim.CurrentParam);
        Assert.Contains(Logs, l => l.text.Contains("no animator parameter for motion GoGrab"));
    }

    [Fact]
    public void Disabling_the_body_drops_what_was_queued()
    {
        Frames(1);
        _body.SetAnim(Param.GoJump, 0.2f, true, -1);
        _body.SetAnim(Param.GoGrab, 0f, true, -1);
        _body.GameObject.SetActive(false);
        _body.GameObject.SetActive(true);
        // Half a second, well past the 0.2 s delay, so a surviving entry would have shown.
        Frames(30);
        Assert.False(_animator.GetBool("GoJump"));
        Assert.False(_animator.GetBool("GoGrab"));
        // Applied at once, which also proves that no leftover entry is blocking the queue.
        _body.SetAnim(Param.GoStand, 0f, true, -1); // and the queue works again
        Assert.True(_animator.GetBool("GoStand"));
    }

    [Fact]
    public void The_body_plays_through_an_override_of_its_controller()
    {
        Assert.NotNull(_anim.OverrideAnime);
        Assert.Same(_anim.OverrideAnime, _animator.RuntimeAnimatorController);
    }
}
