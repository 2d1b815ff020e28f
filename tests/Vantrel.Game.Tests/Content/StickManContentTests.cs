/*
 * Poses the climber's figure in a running engine and measures where its pieces are, to check the
 * animation states, the collider and the gather effect. The constructor builds the body under a
 * template, instantiates it and calls Init; Show then starts a motion and runs frames. Local gives
 * a piece's position relative to the body, so the limits in the tests are heights above its origin
 * and distances forward of it.
 */
using System.Numerics;
using Vantrel.Content.MainGame;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Animation;
using Vantrel.Game.Player;
using Param = Vantrel.Game.Player.CharacterAnim.Param;
using Vantrel.Game.Tests.Flow;

namespace Vantrel.Game.Tests.Content;

[Collection("Engine")]
public sealed class StickManContentTests : SpineTestBase
{
    private readonly CharacterScript _body;
    private readonly Animator _animator;

    public StickManContentTests()
    {
        var t = GameObject.CreateTemplate("Holder");
        StickManBody.Build(t.Transform);
        // The tests use the instantiated copy, not the template, so components and references such
        // as gatherEffect have to survive the copying.
        var holder = EngineObject.Instantiate(t);
        _body = holder.GetComponentInChildren<CharacterScript>()!;
        _animator = _body.GetComponent<Animator>()!;
        _body.Init(null, null, null);
    }

    /// <summary>A point of a piece in the body's own space (x right, y up, z forward).</summary>
    private Vector3 Local(string piece)
        => _body.Transform.InverseTransformPoint(_body.Transform.FindDeep(piece)!.Position);

    /// <summary>
    /// Starts a motion and runs frames so that the animator moves into it. Tests pass 2 to read the
    /// state just entered, and 20 or more to measure a pose or see a later state.
    /// </summary>
    private void Show(Param motion, int frames)
    {
        _body.SetAnim(motion, 0f, true, -1);
        Frames(frames);
    }

    [Fact]
    public void Every_motion_the_game_starts_leads_to_its_own_state()
    {
        var seen = new List<string?>();
        foreach (var m in new[] { Param.GoJump, Param.GoGrab, Param.GoDistanceFallLeft, Param.GoStand, Param.GoStart })
        {
            Show(m, 2);
            seen.Add(_animator.CurrentStateName);
        }
        Assert.Equal(["Jump", "Grab", "FallLeft", "Stand", "Start"], seen);
        Show(Param.GoJump, 60);
        Assert.Equal("JumpAir", _animator.CurrentStateName); // the take-off runs on into the air loop
        Show(Param.GoDistanceFallLeft, 60);
        Assert.Equal("Tumble", _animator.CurrentStateName);
        // The keys are compared element by element, so their order counts too.
        Assert.Equal(StickManMotions.ParamKeys(), _body.GetComponent<CharacterAnim>()!.array_param_key);
    }

    [Theory]
    [InlineData(Param.GoStart)]
    [InlineData(Param.GoStand)]
    public void Standing_motions_keep_both_feet_on_the_ground(Param motion)
    {
        Show(motion, 20);
        // Checking 90 frames one by one catches a foot that dips or lifts for just a moment of the
        // motion.
        for (var i = 0; i < 90; i++)
        {
            Frames(1);
            foreach (var foot in new[] { "ShoeL", "ShoeR" })
                Assert.InRange(Local(foot).Y, 0.02f, 0.075f);
        }
    }

    [Fact]
    public void Hanging_puts_hands_and_feet_on_the_wall_in_front_with_one_hand_up()
    {
        // The climber hangs its stand-off of half-widths from the wall (the width of the collider).
        var wall = Vantrel.Game.Player.ClimbModel.WALL_STANDOFF * _body.BodySizeHalf.X;
        Show(Param.GoGrab, 30);
        for (var i = 0; i < 90; i += 10)
        {
            Frames(10);
            var high = Local("HandR");
            var low = Local("HandL");
            // Hand centres one hand's radius off the wall's face: touching it, not in it.
            Assert.InRange(high.Z, wall - 0.1f, wall - 0.02f);
            Assert.InRange(low.Z, wall - 0.1f, wall - 0.02f);
            Assert.True(high.Y > Local("HeadBall").Y, $"the high hand at {high.Y} is not above the head");
            // A foot may stay up to 0.16 short of the wall, where a hand is allowed 0.1, and must
            // keep at least 0.03 from it.
            Assert.InRange(Local("ShoeL").Z, wall - 0.16f, wall - 0.03f);
        }
    }

    [Fact]
    public void The_jump_springs_up_and_the_fall_tumbles_over()
    {
        Show(Param.GoJump, 40);
        Assert.True(Local("HandL").Y > Local("HeadBall").Y, "the leading hand is thrown above the head");
        Assert.True(Local("ShoeL").Y > 0.12f && Local("ShoeR").Y > 0.05f, "both feet leave the ground");

        Show(Param.GoDistanceFallLeft, 40);
        var headHeights = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            // Head height minus hip height is positive upright and negative upside down. Both must
            // occur within the 60 frames, so a body that stayed head down would fail as well.
            headHeights.Add(Local("HeadBall").Y - Local("Pelvis").Y);
        }
        Assert.True(headHeights.Min() < -0.1f, "the body turns over: the head goes below the hips");
        Assert.True(headHeights.Max() > 0.1f);
    }

    [Fact]
    public void The_collider_fits_the_figure_standing()
    {
        Show(Param.GoStart, 30);
        var size = _body.BodySize;
        Assert.Equal(StickManBody.ColliderSize, size);
        // The extents start at the body's origin and can only grow away from it. No bottom is
        // measured: the height is taken from the origin up.
        float top = 0f, left = 0f, right = 0f, front = 0f, back = 0f;
        foreach (var r in _body.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Bounds;
            // Conversion into body space can swap which corner is smaller on an axis when the body
            // is turned, so both corners are tried for every extent.
            var min = _body.Transform.InverseTransformPoint(b.Min);
            var max = _body.Transform.InverseTransformPoint(b.Max);
            top = MathF.Max(top, MathF.Max(min.Y, max.Y));
            left = MathF.Min(left, MathF.Min(min.X, max.X));
            right = MathF.Max(right, MathF.Max(min.X, max.X));
            back = MathF.Min(back, MathF.Min(min.Z, max.Z));
            front = MathF.Max(front, MathF.Max(min.Z, max.Z));
        }
        Assert.InRange(top, size.Y - 0.04f, size.Y + 0.04f);
        Assert.InRange(right - left, size.X * 0.8f, size.X * 1.15f);
        Assert.InRange(front - back, 0.15f, size.Z * 1.1f);
    }

    [Fact]
    public void The_gather_effect_swirls_only_when_asked_and_never_on_a_retired_body()
    {
        var fx = _body.gatherEffect!;
        Frames(2);
        Assert.False(fx.IsPlaying);
        _body.PlayGatherEffect(true);
        Frames(30);
        Assert.True(fx.ParticleCount > 10);
        _body.PlayGatherEffect(false);
        // Emission is checked here rather than IsPlaying, because particles already released may
        // live on after it stops.
        Assert.False(fx.IsEmitting);
        _body.IsRetire = true;
        // Once the body is retired a request to start must leave emission off, and a request to
        // stop must still be harmless.
        _body.PlayGatherEffect(true);
        Assert.False(fx.IsEmitting);
        _body.PlayGatherEffect(false);
        Assert.False(fx.IsEmitting);
    }
}
