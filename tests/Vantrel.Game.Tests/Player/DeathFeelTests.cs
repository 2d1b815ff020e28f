/*
 * Checks how a death by needle feels and how the danger level grows near the bottom of the screen.
 * The needle tests start a run, jump, and pass a hand-built contact to the climber through
 * HitNeedleAt, then follow velocity, time scale and camera over the next frames. The danger test
 * needs no contact: it places the climber at chosen heights and reads the level at once.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Player;

namespace Vantrel.Game.Tests.Player;

/// <summary>A death that reads: the knock-back away from the needle, the short slow motion, the shake that settles
/// back, and the danger level at the bottom edge.</summary>
[Collection("Engine")]
public sealed class DeathFeelTests : ClimbTestBase
{
    public DeathFeelTests()
    {
        if (Stage.PartCount == 0) Stage.Init(1, 0, Color.White);
    }

    /// <summary>
    /// The sign of dx picks the side: negative puts the contact on the climber's left, positive on
    /// its right. Only the contact point is placed, 0.5 above the climber's position; the needle
    /// object itself is not moved.
    /// </summary>
    private void HitNeedleAt(float dx)
    {
        var needle = new GameObject("Needle") { Tag = GameDataParams.TAG_NG_HIT };
        var col = needle.AddComponent<BoxCollider>();
        var body = Climber.Body.BodyCol!;
        const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var point = Climber.Transform.Position + new Vector3(dx, 0.5f, 0);
        var cp = (ContactPoint)typeof(ContactPoint).GetConstructors(f)[0].Invoke(new object[] { point, Vector3.UnitY, 0f, body, col });
        var hit = (Collision)typeof(Collision).GetConstructors(f)[0].Invoke(new object[] { body, col, new[] { cp }, Vector3.Zero });
        Climber.OnCollisionEnter(hit);
    }

    [Theory]
    [InlineData(-0.2f, 1f)]
    [InlineData(0.2f, -1f)]
    public void A_needle_knocks_the_climber_away_from_it_and_it_tumbles(float needleSide, float away)
    {
        WaitForStart();
        Climber.Jump();
        Frames(2);
        HitNeedleAt(needleSide);
        var v = Climber.rigid!.Velocity;
        Assert.Equal(away, MathF.Sign(v.X));
        Assert.True(v.Y > 0f);
        Assert.True(Climber.Feel!.IsTumbling);
        // Gives the knock-back time to show in the position. In the left-going case it must first
        // undo the short way the jump had carried the climber to the right.
        Frames(20);
        Assert.Equal(away, MathF.Sign(Climber.Transform.Position.X - 0f));
    }

    [Fact]
    public void A_needle_slows_the_game_for_about_a_third_of_a_second_of_real_time_then_the_result_follows()
    {
        WaitForStart();
        Climber.Jump();
        Frames(2);
        Assert.Equal(1f, Engine.Time.TimeScale);
        var camera = Cm.CameraObj!;
        var rest = camera.Transform.LocalPosition;
        HitNeedleAt(0.2f);
        var feel = Climber.Feel!;
        Assert.Equal(feel.SLOW_MOTION_SCALE, Engine.Time.TimeScale);
        var slowFrames = 0;
        var moved = false;
        // The cap of 120 frames ends the loop if the time scale never recovers, so the test fails
        // on the range check and does not hang.
        while (Engine.Time.TimeScale < 1f && slowFrames < 120)
        {
            Frames(1);
            slowFrames++;
            // Collected with |= because the shake ends at the rest position, where a single late
            // check would see no movement.
            moved |= camera.Transform.LocalPosition != rest;
        }
        // 0.3 s of real time at 60 frames a second.
        Assert.InRange(slowFrames, 17, 19);
        Assert.True(moved, "the camera shook");
        Frames(30);
        Assert.Equal(rest, camera.Transform.LocalPosition);
        // The result still comes one second of game time after the end.
        Assert.Null(Mgm.Result);
        // The slowed frames and the 30 after them add up to less than one second of game time; 60
        // more pass it.
        Frames(60);
        Assert.NotNull(Mgm.Result);
    }

    [Fact]
    public void The_danger_level_rises_as_the_feet_near_the_bottom_edge()
    {
        WaitForStart();
        // Keeps gravity from moving the body while heights are set by hand.
        Climber.rigid!.IsKinematic = true;
        var cam = Cm.CameraObj!;
        float Level(float y)
        {
            Climber.Transform.Position = new Vector3(-3, y, 0);
            return Pm.DangerLevel(Climber);
        }
        Assert.Equal(0f, Level(0f));
        // Find where the feet meet the bottom edge.
        float lo = -30, hi = 0;
        // Narrows down the bottom edge by halving: lo is off the screen and hi is on it, so hi -
        // 0.01 is just out of view.
        for (var i = 0; i < 60; i++)
        {
            var mid = (lo + hi) / 2;
            if (cam.WorldToScreenPoint(new Vector3(-3, mid, 0)).Y < 0) lo = mid; else hi = mid;
        }
        Assert.Equal(1f, Level(hi - 0.01f));
        var near = Level(hi + 0.5f);
        Assert.InRange(near, 0.01f, 0.99f);
        Assert.True(Level(hi + 0.25f) > near);
    }
}
