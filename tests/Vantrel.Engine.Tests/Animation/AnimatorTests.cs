/*
 * Checks how clips are sampled, how the animator changes state and how override controllers
 * replace clips. The first two tests sample a clip directly; the others put an animator on a small
 * Body/Arm/Hand hierarchy, set parameters and run engine frames before looking at the result,
 * because a parameter acts only in the animator's step. The poses differ in the arm's Z angle, so
 * that one number shows which state, or which mix of two, is on screen.
 */
using System.Numerics;
using Vantrel.Engine.Tests.Core;
using Vantrel.Engine.Core;
using Vantrel.Engine.Animation;

namespace Vantrel.Engine.Tests.Animation;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. Log.Listener is static,
/// so the test that counts warnings could otherwise hear those of its neighbours.
/// </summary>
[Collection("Engine")]
public sealed class AnimatorTests : EngineTestBase
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A clip of zero length with one key per track, which makes a constant pose. Keys are (time,
    /// x, y, z), and track paths start below the animator's own object, so the hand is "Arm/Hand".
    /// </summary>
    private static AnimationClip Pose(string name, float armZ, float handY = 0.5f)
        => new AnimationClip(name, 0f)
            .Euler("Arm", (0f, 0f, 0f, armZ))
            .Position("Arm/Hand", (0f, 0f, handY, 0f));

    private readonly AnimationClip _down = Pose("Down", 0f);
    /// <summary>
    /// Up also lifts the hand from 0.5 to 1, so a fade shows in a position track as well as in a
    /// rotation.
    /// </summary>
    private readonly AnimationClip _up = Pose("Up", 90f, 1f);
    private readonly AnimationClip _side = Pose("Side", -60f);

    /// <summary>
    /// The object names must match the track paths used in Pose, or the clips would have nothing to
    /// move.
    /// </summary>
    private (Animator anim, Transform arm, Transform hand) Rig(RuntimeAnimatorController controller)
    {
        var root = new GameObject("Body");
        var arm = new GameObject("Arm", root.Transform);
        var hand = new GameObject("Hand", arm.Transform);
        var a = root.AddComponent<Animator>();
        a.RuntimeAnimatorController = controller;
        return (a, arm.Transform, hand.Transform);
    }

    /// <summary>
    /// The fade is in seconds; with 0 the new state and its full pose are there after one frame.
    /// </summary>
    private AnimatorController Controller(float fade = 0.2f)
    {
        var c = new AnimatorController("Test");
        c.AddParameter("GoDown", AnimatorParameterType.Bool);
        c.AddParameter("GoUp", AnimatorParameterType.Bool);
        c.AddParameter("GoSide", AnimatorParameterType.Bool);
        c.AddParameter("Wave", AnimatorParameterType.Trigger);
        c.AddState("Down", _down);
        c.AddState("Up", _up);
        c.AddState("Side", _side);
        c.AddAnyStateTransition("Down", fade).OnSet("GoDown");
        c.AddAnyStateTransition("Up", fade).OnSet("GoUp");
        c.AddAnyStateTransition("Side", fade).OnSet("GoSide");
        return c;
    }

    /// <summary>
    /// Brings the angle into the signed range the poses are written in: 300 becomes -60, while 90
    /// and 180 stay as they are.
    /// </summary>
    private static float ArmZ(Transform arm)
    {
        var z = arm.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Theory]
    [InlineData(false, 0.25f, 22.5f)]
    [InlineData(false, 1.5f, 90f)] // held at the end
    [InlineData(true, 1.25f, 22.5f)] // wrapped
    [InlineData(true, -0.75f, 22.5f)]
    public void Clips_interpolate_between_keys_and_wrap_or_hold(bool loop, float time, float expectedZ)
    {
        // One second turns the arm 90 degrees, so 0.25 gives 22.5. When looping, 1.25 and -0.75
        // both wrap to 0.25; without looping, 1.5 is held at 1.
        var clip = new AnimationClip("Swing", 1f, loop, KeyInterpolation.Linear).Euler("Arm", (0f, 0f, 0f, 0f), (1f, 0f, 0f, 90f));
        var t = clip.WrapTime(time);
        var q = clip.Tracks[0].SampleRotation(t, clip.Interpolation);
        Assert.Equal(expectedZ, MathUtil.ToEulerDegrees(q).Z, 0.01f);
    }

    [Fact]
    public void Smooth_keys_ease_in_and_out()
    {
        // No interpolation is passed, so this tests the default. Linear keys would already give
        // 0.1 at time 0.1, above the 0.05 limit, while a symmetric ease still crosses 0.5 at the
        // middle.
        var clip = new AnimationClip("Rise", 1f).Position("Arm", (0f, 0f, 0f, 0f), (1f, 0f, 1f, 0f));
        var early = clip.Tracks[0].SamplePosition(0.1f, clip.Interpolation).Y;
        var mid = clip.Tracks[0].SamplePosition(0.5f, clip.Interpolation).Y;
        Assert.True(early < 0.05f, $"eased start {early}");
        Assert.Equal(0.5f, mid, 0.001f);
    }

    [Fact]
    public void A_bool_set_true_cross_fades_to_its_state_and_is_heard_again_when_set_again()
    {
        var (anim, arm, hand) = Rig(Controller(fade: 0.2f));
        Frames(1);
        Assert.Equal("Down", anim.CurrentStateName);
        Assert.Equal(0f, ArmZ(arm), 0.01f);

        anim.SetBool("GoUp", true);
        Frames(1); // the transition starts in this frame's animator step
        Assert.Equal("Up", anim.CurrentStateName);
        Assert.True(anim.IsInTransition);
        Frames(6); // 0.1 s of 0.2 s: halfway, with the eased weight at 0.5
        // Halfway from 0 to 90 degrees is 45, and halfway from 0.5 to 1 is 0.75 for the hand.
        Assert.Equal(45f, ArmZ(arm), 1f);
        Assert.Equal(0.75f, hand.LocalPosition.Y, 0.01f);
        Frames(6);
        Assert.False(anim.IsInTransition);
        Assert.Equal(90f, ArmZ(arm), 0.01f);

        // Down again, then Up again while GoUp never went back to false.
        anim.SetBool("GoDown", true);
        // Twenty frames outlast the fade, which takes 12 (0.2 s at 60 frames a second).
        Frames(20);
        Assert.Equal(0f, ArmZ(arm), 0.01f);
        anim.SetBool("GoUp", true);
        Frames(20);
        Assert.Equal("Up", anim.CurrentStateName);
        Assert.Equal(90f, ArmZ(arm), 0.01f);

        // Setting the bool of the state that plays does not restart it, and false starts nothing.
        anim.SetBool("GoUp", true);
        anim.SetBool("GoDown", false);
        Frames(1);
        Assert.False(anim.IsInTransition);
        Assert.Equal("Up", anim.CurrentStateName);
    }

    [Fact]
    public void Of_two_bools_set_in_one_frame_the_later_wins()
    {
        var (anim, arm, _) = Rig(Controller(fade: 0f));
        Frames(1);
        anim.SetBool("GoSide", true);
        anim.SetBool("GoUp", true);
        Frames(1);
        Assert.Equal("Up", anim.CurrentStateName);
        // Neither bool is set back to false in between; the same two calls are made in the
        // opposite order.
        anim.SetBool("GoUp", true);
        anim.SetBool("GoSide", true);
        Frames(1);
        Assert.Equal("Side", anim.CurrentStateName);
        Assert.Equal(-60f, ArmZ(arm), 0.01f);
    }

    [Fact]
    public void An_interrupted_fade_goes_on_from_the_pose_shown()
    {
        var (anim, arm, _) = Rig(Controller(fade: 0.5f));
        Frames(1);
        anim.SetBool("GoUp", true);
        // 0.25 s of the 0.5 s fade, so about 45 degrees; the wide range below only makes sure the
        // fade is neither at its start nor at its end.
        Frames(15); // part-way to Up
        var before = ArmZ(arm);
        Assert.InRange(before, 10f, 80f);
        anim.SetBool("GoSide", true);
        Frames(1);
        // Starting the new fade from the full Down or Up pose would move the arm by far more than
        // 5 degrees.
        Assert.Equal(before, ArmZ(arm), 5f); // one frame's worth of motion, no jump
        Frames(40);
        Assert.Equal(-60f, ArmZ(arm), 0.01f);
    }

    [Fact]
    public void Triggers_are_used_up_and_exit_times_end_a_motion()
    {
        var wave = new AnimationClip("Wave", 0.5f, false, KeyInterpolation.Linear).Euler("Arm", (0f, 0f, 0f, 0f), (0.5f, 0f, 0f, 120f));
        var c = Controller(fade: 0f);
        // The exit time is a share of the clip, so 1 means the whole 0.5 s has played.
        c.AddState("Waving", wave).AddTransition("Down", 0f).AfterExit(1f);
        c.AddAnyStateTransition("Waving", 0f).When(AnimatorConditionMode.If, "Wave");
        var (anim, arm, _) = Rig(c);
        Frames(1);
        anim.SetTrigger("Wave");
        Frames(1);
        Assert.Equal("Waving", anim.CurrentStateName);
        Assert.False(anim.GetBool("Wave")); // used up
        Frames(15); // 0.25 s
        // Half of 120 degrees. One frame is worth 4 degrees, so the tolerance also shows that the
        // frame which enters the state does not advance the clip.
        Assert.Equal(60f, ArmZ(arm), 0.5f);
        Frames(16); // past the end
        Assert.Equal("Down", anim.CurrentStateName);
    }

    [Fact]
    public void Play_switches_at_once_and_bad_names_only_warn()
    {
        var warnings = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.Listener += Listen;
        try
        {
            var (anim, arm, _) = Rig(Controller());
            anim.Play("Side");
            Frames(1);
            Assert.Equal("Side", anim.CurrentStateName);
            Assert.Equal(-60f, ArmZ(arm), 0.01f);
            anim.Play("Nowhere");
            anim.SetBool("NoSuchParam", true);
            anim.SetBool("NoSuchParam", true);
            anim.SetBool("Wave", true); // a trigger, not a bool
            Frames(1);
            Assert.Equal("Side", anim.CurrentStateName);
            // Four bad calls give three warnings: repeating the unknown parameter adds none.
            Assert.Equal(3, warnings.Count(w => w.Contains("animator")));
        }
        finally
        {
            // The listener outlives the test's engine objects unless it is removed, and would go
            // on collecting from later tests.
            Log.Listener -= Listen;
        }
    }

    [Fact]
    public void An_override_controller_swaps_clips_and_keeps_the_states()
    {
        var c = Controller(fade: 0f);
        var ov = new AnimatorOverrideController(c);
        var (anim, arm, _) = Rig(ov);
        var raised = Pose("Raised", 30f);
        // The clip is replaced after the animator already holds the override controller, so the
        // change has to reach a rig in use.
        ov["Up"] = raised;
        anim.SetBool("GoUp", true);
        Frames(1);
        Assert.Equal("Up", anim.CurrentStateName);
        Assert.Equal(30f, ArmZ(arm), 0.01f);

        var list = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        ov.GetOverrides(list);
        // The list has an entry for each of the controller's three clips, replaced or not.
        Assert.Equal(3, list.Count);
        Assert.Same(raised, list.Single(kv => kv.Key == _up).Value);
        // A null value hands the state back to the base controller's clip.
        list[list.FindIndex(kv => kv.Key == _up)] = new(_up, null);
        ov.ApplyOverrides(list);
        Frames(1);
        Assert.Equal("Up", anim.CurrentStateName); // the state plays on with its own clip again
        Assert.Equal(90f, ArmZ(arm), 0.01f);
    }

    [Fact]
    public void The_pose_is_written_after_the_frame_calls_and_clones_play_on_their_own()
    {
        var template = GameObject.CreateTemplate("Body");
        var tArm = new GameObject("Arm", template.Transform);
        new GameObject("Hand", tArm.Transform);
        template.AddComponent<Animator>().RuntimeAnimatorController = Controller(fade: 0f);
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        var animA = a.GetComponent<Animator>()!;
        var seen = new List<(float update, float late)>();
        var probe = a.AddComponent<PoseProbe>();
        probe.Arm = a.Transform.Find("Arm");
        probe.Seen = seen;
        Frames(1);
        probe.OnUpdate = () => animA.SetBool("GoUp", true);
        Frames(1);
        // The probe keeps running while the animator is disabled. Left in place, this action would
        // set GoUp after GoDown in later frames, and the later one wins.
        probe.OnUpdate = null;
        Assert.Equal(0f, seen[^1].update, 0.01f);
        Assert.Equal(90f, seen[^1].late, 0.01f); // the same frame's after-frame calls see the new pose
        Assert.Equal("Down", b.GetComponent<Animator>()!.CurrentStateName);
        Assert.Equal(0f, ArmZ(b.Transform.Find("Arm")!), 0.01f);

        // A disabled animator stops writing; an enabled one picks up again.
        animA.Enabled = false;
        // A bool set while the animator is disabled is not lost: the first frame after enabling
        // moves to Down.
        animA.SetBool("GoDown", true);
        Frames(2);
        Assert.Equal(90f, ArmZ(probe.Arm!), 0.01f);
        animA.Enabled = true;
        Frames(1);
        Assert.Equal(0f, ArmZ(probe.Arm!), 0.01f);
        // The two clones count, the template's own animator does not.
        Assert.Equal(2, Engine.GetSystem<AnimatorSystem>().Count);
    }

    /// <summary>
    /// Records the arm's angle twice a frame, before and after the animator's step. Arm and Seen
    /// must be set before the first frame runs.
    /// </summary>
    private sealed class PoseProbe : Behaviour
    {
        public Transform? Arm;
        public List<(float, float)>? Seen;
        public Action? OnUpdate;
        private float _update;

        protected internal override void Update()
        {
            // Runs before the angle is read, so the sample shows that setting a bool does not move
            // the arm by itself.
            OnUpdate?.Invoke();
            _update = ArmZ(Arm!);
        }

        protected internal override void LateUpdate() => Seen!.Add((_update, ArmZ(Arm!)));
    }
}
