/*
 * Plays the climbing game frame by frame and checks jumps, landings, wall grabs, pick-ups, the
 * camera, the height record and the ways a run ends. The constructor makes sure a stage exists,
 * and tests that need a live run call WaitForStart before they touch the climber, because taps in
 * the first half second are ignored. Contacts come about in two ways: Frames lets the physics step
 * produce them, while Contact builds a Collision by hand so that a test can fix the exact point of
 * impact. Points are kept in the save data, so tests read the total first and compare against it.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tests.Player;

/// <summary>
/// The shared collection keeps these tests from running in parallel with the other engine tests,
/// which matters because they reach the engine through static calls such as GameObject.Find.
/// </summary>
[Collection("Engine")]
public sealed class ClimbTests : ClimbTestBase
{
    /// <summary>
    /// Velocity set by a jump to the right. The direction (0.5, 1, 0) has length 1.118, so
    /// normalising and scaling by 7 gives about (3.13, 6.26, 0). Tests compare it without a
    /// tolerance, so the order of the arithmetic matters here.
    /// </summary>
    private static readonly Vector3 RightJump = Vector3.Normalize(new Vector3(0.5f, 1, 0)) * 7f;

    public ClimbTests()
    {
        // Builds the stage only when it has no parts yet, so one that is already there is not
        // built a second time.
        if (Stage.PartCount == 0) Stage.Init(1, 0, Color.White);
    }

    private BoxCollider BodyCol => Climber.Body.BodyCol!;

    [Fact]
    public void Taps_in_the_first_half_second_do_nothing_then_three_quick_taps_give_two_jumps()
    {
        Assert.Equal(MainGameManager.StateType.RUN, Mgm.ST);
        // Ten frames at 60 a second are about 0.17 s, which puts the first tap inside the half
        // second in which input is ignored. The 40 frames further down carry the run past that
        // limit.
        Frames(10);
        Tap();
        Frames(3);
        Assert.Equal(0, Climber.JumpNo);
        Frames(40);
        Tap();
        Tap();
        Tap();
        // Long enough for all three taps to be handled, yet short enough that the second jump is
        // still rising. The count stays at 2 because the third tap finds both jumps used.
        Frames(7);
        Assert.Equal(2, Climber.JumpNo);
        Assert.True(Climber.Velocity.Y > 0, "still rising from the second jump");
    }

    [Fact]
    public void The_second_jump_replaces_the_velocity_and_keeps_the_side_and_a_third_is_ignored()
    {
        WaitForStart();
        Climber.Jump();
        Assert.Equal(RightJump, Climber.Velocity);
        // Lets gravity change the velocity first. Only then does an exact match with RightJump
        // after the second jump show that the old velocity was replaced and not added to.
        Frames(20);
        Assert.NotEqual(RightJump, Climber.Velocity);
        Climber.Jump();
        Assert.Equal(RightJump, Climber.Velocity);
        Assert.Equal(2, Climber.JumpNo);
        // Two frames move the velocity away from RightJump, so a third jump that wrongly set it
        // again would show up in the comparison with v.
        Frames(2);
        var v = Climber.Velocity;
        Climber.Jump();
        Assert.Equal(v, Climber.Velocity);
        Assert.Equal(2, Climber.JumpNo);
    }

    [Fact]
    public void Landing_on_the_floor_stops_and_turns_round_so_the_next_jump_goes_left()
    {
        WaitForStart();
        // Face left first, so that the jump goes up and away from the wall and comes back down on the floor.
        Climber.Transform.Position = new Vector3(-3, 0, 0);
        Climber.Jump();
        // 90 frames are 1.5 s, enough for the whole arc up and back down to the floor.
        Frames(90);
        // These values together make up the standing state after a landing: the jump count is back
        // to 0, the climber is out of flight, its body collider has become a trigger, and the side
        // of the next jump has flipped.
        Assert.Equal(0, Climber.JumpNo);
        Assert.False(Climber.InFlight);
        Assert.True(BodyCol.IsTrigger);
        Assert.False(Climber.IsRightJump);
        Assert.True(Climber.Transform.Forward.X < -0.99f);
        Assert.Equal(0f, Climber.Transform.Position.Y, 2);
        Climber.Jump();
        var v = Climber.Velocity;
        // The mirror image of RightJump: X is -7 * 0.5 / 1.118 = -3.13, and Y stays at 7 / 1.118 =
        // 6.26.
        Assert.Equal(-3.13f, v.X, 2);
        Assert.Equal(6.26f, v.Y, 2);
    }

    [Fact]
    public void Jumping_into_a_wall_in_front_grabs_it_and_faces_away()
    {
        WaitForStart();
        // Starts near the wall, so that the jump reaches it while the climber is still above the
        // floor.
        Climber.Transform.Position = new Vector3(1.5f, 0, 0);
        Climber.Jump();
        Frames(60);
        Assert.Equal(0, Climber.JumpNo);
        Assert.False(Climber.InFlight);
        Assert.False(Climber.IsRightJump);
        // A grab does not leave the climber where it touched. It is set at a fixed distance from
        // the wall face, WALL_STANDOFF times half the body width.
        Assert.Equal(WallX - ClimbModel.WALL_STANDOFF * BodyHalfWidth, Climber.Transform.Position.X, 3);
        Assert.True(Climber.Transform.Position.Y > 0.5f, "hanging above the floor");
        Assert.Equal(180f, Climber.Body.Transform.LocalEulerAngles.Y, 1);
        Climber.Jump();
        Assert.True(Climber.Velocity.X < 0, "the next jump leaves the wall");
    }

    /// <summary>
    /// Calls the contact handler directly, with the feet at 0.5 and the contact at 0.6. The block
    /// spans only 0.4 to 0.8 in height, so it meets just the lowest part of the body.
    /// </summary>
    [Fact]
    public void Grabbing_a_low_block_by_the_feet_keeps_the_climber_at_that_block()
    {
        WaitForStart();
        // A wall block from x 1 to 2 whose top (0.8) is below the climber's mid-body; the tall wall stands beyond it.
        var block = Box("LowBlock", GameObject.Find("Floor")!.Transform.Parent!, new Vector3(1.5f, 0.6f, 0), new Vector3(1, 0.4f, 4),
            GameDataParams.TAG_WALL, GameDataParams.LAYER_WALL);
        Frames(1);
        Climber.Jump();
        // Leaves a gap of 0.01 between the body's right side and the block's face at x = 1, so the
        // snap to the standoff distance is visible.
        Climber.Transform.Position = new Vector3(1f - BodyHalfWidth - 0.01f, 0.5f, 0);
        Climber.OnCollisionEnter(Contact(block, new Vector3(1f, 0.6f, 0)));
        Assert.Equal(0, Climber.JumpNo);
        // The distance is measured from the block's face at x = 1. A climber placed by the tall
        // wall further right would end at a larger X and fail here.
        Assert.Equal(1f - ClimbModel.WALL_STANDOFF * BodyHalfWidth, Climber.Transform.Position.X, 3);
        Assert.False(Climber.IsRightJump);
    }

    /// <summary>
    /// Builds a collision between the climber's body and another object with one contact at the
    /// given point. The constructors are not public, so they are called by reflection with
    /// arguments in declaration order; a changed signature fails at run time, not when compiling.
    /// The normal is UnitY for walls and floors alike, so the cases built with it differ by point
    /// and collider, not by normal.
    /// </summary>
    private Collision Contact(GameObject other, Vector3 point)
    {
        var otherCol = other.GetComponentInChildren<BoxCollider>()!;
        const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var cp = (ContactPoint)typeof(ContactPoint).GetConstructors(f)[0].Invoke(new object[] { point, Vector3.UnitY, 0f, BodyCol, otherCol });
        return (Collision)typeof(Collision).GetConstructors(f)[0].Invoke(new object[] { BodyCol, otherCol, new[] { cp }, Vector3.Zero });
    }

    [Fact]
    public void A_wall_behind_is_not_grabbed()
    {
        WaitForStart();
        Climber.Jump(); // facing right, airborne
        var wall = GameObject.Find("Wall")!;
        // A point 0.3 to the left of a climber facing right, so the wall is at its back.
        var behind = Climber.Transform.Position - new Vector3(0.3f, 0, 0);
        // WallGrab is asked directly first. The same contact then goes through OnCollisionEnter,
        // to show that the full handler leaves the jump count and the flight alone too.
        Assert.False(Climber.WallGrab(Contact(wall, behind), null));
        Climber.OnCollisionEnter(Contact(wall, behind));
        Assert.Equal(1, Climber.JumpNo);
        Assert.True(Climber.InFlight);
    }

    /// <summary>
    /// The number is the height of the contact above the feet as a share of the body height. The
    /// outcome changes between 0.45 and 0.55, so the cases sit on both sides of the middle of the
    /// body.
    /// </summary>
    [Theory]
    [InlineData(0.02f, true)]   // feet a little into the floor's top: lands there
    [InlineData(0.45f, true)]   // lower half of the body: steps onto it
    [InlineData(0.55f, false)]  // upper half: the head met a floor from below
    [InlineData(1.0f, false)]
    public void A_floor_met_with_the_feet_is_landed_on_and_one_met_with_the_head_is_not(float contactAboveFeet, bool lands)
    {
        WaitForStart();
        Climber.Jump();
        Climber.Transform.Position = new Vector3(0f, 2f, 0f);
        // With the feet at 2, the 0.45 case puts the contact at 2 + 0.45 * BodyHeight, and a
        // landing lifts the feet to exactly that height. Without a landing they stay at 2.
        var point = new Vector3(0f, 2f + contactAboveFeet * BodyHeight, 0f);
        Climber.OnCollisionEnter(Contact(GameObject.Find("Floor")!, point));
        Assert.Equal(lands ? 0 : 1, Climber.JumpNo);
        Assert.Equal(lands, !Climber.InFlight);
        Assert.Equal(lands ? point.Y : 2f, Climber.Transform.Position.Y, 4);
        // Landing turns the climber round, so the jump side is no longer right. A refused landing
        // keeps it.
        Assert.Equal(!lands, Climber.IsRightJump);
    }

    /// <summary>
    /// Each row gives the height of the block's bottom. The first two are thought of by the block's
    /// top, so 1, the block's height, is taken off: 0.05 - 1 = -0.95. That conversion is exact when
    /// a body height equals 1.
    /// </summary>
    public static TheoryData<string, float, int, bool> ObjectContacts => new()
    {
        // object bottom relative to the feet (in body heights) -> jumpNo after, lands on top
        { "top 0.05 above the feet: lands", 0.05f - 1f, 0, true },
        { "top 0.15 above the feet: side, grabs", 0.15f - 1f, 0, false },
        { "bottom at 0.95 body heights: head bump", 0.95f, 1, false },
        { "bottom just below 0.95: not a bump", 0.9f, 0, false },
    };

    [Theory]
    [MemberData(nameof(ObjectContacts))]
    public void Course_object_contacts_land_grab_or_bump(string what, float bottomAboveFeet, int jumpNoAfter, bool landed)
    {
        WaitForStart();
        var block = Stage.stageObjList.First(o => o.objType == StageObj.ObjType.CONCRETE);
        // The jump comes first because contacts are ignored while the climber stands.
        Climber.Jump();
        // Put the climber beside the block (1 x 1 x 1, origin at its bottom centre), facing it.
        var feet = block.Transform.Position.Y - bottomAboveFeet * BodyHeight;
        // In the side and head cases the body's right edge exactly touches the block's left face.
        // In the landing case it is moved 0.3 further in, so that it overlaps the top.
        Climber.Transform.Position = new Vector3(block.Transform.Position.X - 0.5f - BodyHalfWidth + (landed ? 0.3f : 0f), feet, 0);
        Climber.OnCollisionEnter(Contact(block.GameObject, block.Transform.Position + new Vector3(-0.5f, 0.5f, 0)));
        // Assert.True is used for its message, which names the failing row.
        Assert.True(jumpNoAfter == Climber.JumpNo, what);
        if (landed) Assert.Equal(block.Transform.Position.Y + 1f, Climber.Transform.Position.Y, 4);
        // Only a side grab moves the climber to the standoff distance; a head bump, which keeps
        // the count at 1, is left out.
        if (jumpNoAfter == 0 && !landed)
            Assert.Equal(block.Transform.Position.X - 0.5f - ClimbModel.WALL_STANDOFF * BodyHalfWidth, Climber.Transform.Position.X, 4);
    }

    /// <summary>
    /// The same coin is entered three times: standing, which has no effect; in flight, which adds
    /// one point; and once more in flight, which adds nothing because isHitDisable is already set.
    /// </summary>
    [Fact]
    public void Contacts_while_standing_change_nothing_and_a_coin_entered_while_standing_is_not_collected()
    {
        WaitForStart();
        var coin = Stage.stageObjList.First(o => o.objType == StageObj.ObjType.COIN);
        var before = GameSaveData.GetHavePoint();
        Climber.OnTriggerEnter(coin.modelList[0].GetComponent<BoxCollider>()!);
        Climber.OnCollisionEnter(Contact(GameObject.Find("Wall")!, new Vector3(WallX, 0.5f, 0)));
        Assert.False(coin.isHitDisable);
        Assert.Equal(before, GameSaveData.GetHavePoint());
        Assert.Equal(0, Climber.JumpNo);

        Climber.Jump();
        Climber.OnTriggerEnter(coin.modelList[0].GetComponent<BoxCollider>()!);
        Assert.True(coin.isHitDisable);
        Assert.Equal(before + 1, GameSaveData.GetHavePoint());
        Climber.OnTriggerEnter(coin.modelList[0].GetComponent<BoxCollider>()!);
        Assert.Equal(before + 1, GameSaveData.GetHavePoint());
    }

    [Fact]
    public void A_magnet_starts_a_gather_and_a_second_restarts_the_ten_seconds()
    {
        WaitForStart();
        var magnets = Stage.stageObjList.Where(o => o.objType == StageObj.ObjType.MAGNET).ToArray();
        Climber.Jump();
        Climber.OnTriggerEnter(magnets[0].modelList[0].GetComponent<BoxCollider>()!);
        Assert.True(Climber.IsGatherTime);
        Assert.Equal(10f, Climber.GatherTime);
        // 20 frames are 0.33 s, leaving about 9.67 on the timer. The fall below 9.7 proves that
        // the later value of 10 comes from a restart.
        Frames(20);
        Assert.True(Climber.GatherTime < 9.7f);
        Climber.OnTriggerEnter(magnets[1].modelList[0].GetComponent<BoxCollider>()!);
        Assert.Equal(10f, Climber.GatherTime);
    }

    [Fact]
    public void Gathered_coins_within_five_units_fly_to_the_climber_and_are_collected_when_standing()
    {
        WaitForStart();
        var coin = Stage.stageObjList.First(o => o.objType == StageObj.ObjType.COIN);
        var c = coin.Transform.Position;
        // Sets up a standing climber with a running magnet by hand. The remaining time is a
        // private field, so it is written by reflection, and renaming that field breaks this test
        // only at run time.
        Climber.InFlight = false;
        BodyCol.IsTrigger = true; // standing after a landing
        Climber.IsGatherTime = true;
        typeof(Vantrel.Game.Player.Player).GetField("gatherTime", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(Climber, 10f);
        Climber.Transform.Position = c + new Vector3(3.01f, -4f, 0); // 5.006 away
        // Calling the update directly checks the distance at the position just set, with no
        // physics step in between to move the climber.
        Climber.UpdateMethod();
        Assert.False(coin.isGather);
        // A 3-4-5 triangle gives a distance of exactly 5, which shows that the limit itself counts
        // as within range.
        Climber.Transform.Position = c + new Vector3(3f, -4f, 0); // exactly 5
        var before = GameSaveData.GetHavePoint();
        Climber.UpdateMethod();
        Assert.True(coin.isGather);
        Frames(40); // 10 units a second: the coin arrives within half a second
        Assert.True(coin.isHitDisable);
        Assert.Equal(before + 1, GameSaveData.GetHavePoint());
    }

    /// <summary>
    /// The record is twice the height, cut to one decimal. 0.049 gives 0.098 and so 0.0, where
    /// rounding would give 0.1; 0.06 gives 0.12 and so 0.1; 0.51 gives 1.02 and so 1.0. The last
    /// height, 0.2, is lower and leaves the record at 1.0.
    /// </summary>
    [Fact]
    public void The_height_record_truncates_to_a_tenth_of_half_units_and_never_falls()
    {
        WaitForStart();
        var rec = new List<float>();
        foreach (var y in new[] { 0.049f, 0.06f, 0.51f, 0.2f })
        {
            Climber.InFlight = false;
            Climber.Transform.Position = new Vector3(-3, y, 0);
            Frames(1);
            rec.Add(Pm.ReachDistance);
        }
        Assert.Equal(new[] { 0.0f, 0.1f, 1.0f, 1.0f }, rec.Select(r => MathF.Round(r, 4)).ToArray());
    }

    [Fact]
    public void The_camera_never_descends_and_never_moves_sideways_while_running()
    {
        WaitForStart();
        var rig = Cm.MoveAnchor!;
        var x0 = rig.Position.X;
        Climber.InFlight = false;
        Climber.Transform.Position = new Vector3(-2, 5, 0);
        Frames(1);
        var high = rig.Position.Y;
        // Drops the climber by 4 and moves it sideways by 4 in one go, so both camera rules are
        // tested by a single frame.
        Climber.Transform.Position = new Vector3(2, 1, 0);
        Frames(1);
        Assert.Equal(high, rig.Position.Y);
        Assert.Equal(x0, rig.Position.X);
        Assert.Equal(5f + Cm.CameraOffset.Y, high, 3);
    }

    [Fact]
    public void The_run_ends_once_the_whole_body_has_been_below_the_screen_for_a_moment_and_not_while_any_of_it_shows()
    {
        WaitForStart();
        var cam = Cm.CameraObj!;
        Climber.InFlight = false;
        // Find the climber height whose body top (BODY_TOP body heights up) projects to screen y = 0.
        float lo = -30, hi = 0;
        // Bisection: lo stays below the screen edge and hi on or above it. Sixty halvings of a
        // 30-unit range use up float precision, so hi ends as the lowest height found with the
        // body top still in view.
        for (var i = 0; i < 60; i++)
        {
            var mid = (lo + hi) / 2;
            var y = cam.WorldToScreenPoint(new Vector3(-3, mid + Pm.BODY_TOP * BodyHeight, 0)).Y;
            if (y < 0) lo = mid; else hi = mid;
        }
        Climber.Transform.Position = new Vector3(-3, hi, 0);
        Assert.False(Pm.IsOutOfScreen(Climber));
        Frames(60);
        Assert.False(Mgm.IsGameEnd, "the top of the body on the edge is still in view");

        Climber.Transform.Position = new Vector3(-3, hi - 0.01f, 0);
        Assert.True(Pm.IsOutOfScreen(Climber));
        var ends = new List<MainGameManager.EndCause>();
        Mgm.RunEnded += ends.Add;
        // The out-of-view time in frames, rounded up. The waits below stop two frames short of it,
        // to stay clear of rounding at the limit.
        var moment = (int)MathF.Ceiling(Pm.OUT_OF_VIEW_TIME * 60f);
        Frames(moment - 2);
        Assert.False(Mgm.IsGameEnd, "out of view for less than the moment");
        // Back in view for a frame: the moment starts again.
        Climber.Transform.Position = new Vector3(-3, hi + 0.01f, 0);
        Frames(1);
        Climber.Transform.Position = new Vector3(-3, hi - 0.01f, 0);
        // Both waits together are longer than the limit, so the run would have ended here if the
        // frame in view had not reset the timer.
        Frames(moment - 2);
        Assert.False(Mgm.IsGameEnd);
        Frames(3);
        Assert.True(Climber.IsDrop);
        Assert.True(Mgm.IsGameEnd);
        // The extra frames give a second RunEnded the chance to arrive; the list must still hold a
        // single entry.
        Frames(5);
        Assert.Equal(new[] { MainGameManager.EndCause.FELL }, ends);
        Assert.Equal(MainGameManager.EndCause.FELL, Mgm.RunEndCause);
    }

    [Fact]
    public void A_deadly_contact_ends_the_run_once_and_the_climber_falls_on_the_no_hit_layer()
    {
        WaitForStart();
        var needle = new GameObject("Needle");
        needle.Tag = GameDataParams.TAG_NG_HIT;
        needle.AddComponent<BoxCollider>();
        var ends = new List<MainGameManager.EndCause>();
        Mgm.RunEnded += ends.Add;
        Assert.Null(Mgm.RunEndCause);
        Climber.Jump();
        // Hit on its left: knocked back to the right and up.
        Climber.OnCollisionEnter(Contact(needle, Climber.Transform.Position - new Vector3(0.2f, 0, 0)));
        Assert.Equal(new[] { MainGameManager.EndCause.NEEDLE }, ends);
        Assert.True(Climber.IsDrop);
        Assert.True(Mgm.IsGameEnd);
        var feel = Climber.Feel!;
        Assert.Equal(new Vector3(feel.KNOCK_BACK_SIDE, feel.KNOCK_BACK_UP, 0), Climber.rigid!.Velocity);
        Assert.Equal(Layers.NameToLayer(GameDataParams.LAYER_NO_HIT_OBJ), BodyCol.GameObject.Layer);
        // Two more ways to end a run that is already over: another needle contact and a quit.
        // Neither may add an event or replace the cause.
        Climber.OnCollisionEnter(Contact(needle, Climber.Transform.Position));
        Mgm.GameEnd(MainGameManager.EndCause.QUIT);
        // 1.5 s passes the delay of one second before the result appears, so a second result from
        // the later endings would be counted here.
        Frames(90);
        Assert.Single(Engine.Scenes.FindObjectsOfType<Vantrel.Game.Progress.ResultManager>(true));
        // Reported once, with the first cause, whatever ends the run afterwards.
        Assert.Equal(new[] { MainGameManager.EndCause.NEEDLE }, ends);
    }

    [Fact]
    public void The_tutorial_is_asked_for_once_per_application_run()
    {
        // The flag is static and outlives a single test, so this holds only when it has been
        // cleared before the test begins.
        Assert.False(PlayerManager.isShowTutorial[0]);
        WaitForStart();
        Assert.True(PlayerManager.isShowTutorial[0]);
    }
    [Theory]
    [InlineData(1, new[] { "FormationPos1" })]
    [InlineData(3, new[] { "FormationPos1", "FormationPos2", "FormationPos3" })]
    [InlineData(4, new[] { "FormationPos1", "FormationPos2", "FormationPos3", "FormationPos4" })]
    public void Formation_anchors_are_one_for_each_stick_man_and_no_spare(int power, string[] names)
    {
        // Uses a fresh Player on its own object, so no run has to be started. Power alone sets the
        // number of anchors, and their names count up from 1.
        var go = new GameObject("Formation");
        var p = go.AddComponent<Game.Player.Player>();
        p.Power = power;
        p.CalcFormationPos(true);
        Assert.Equal(names, p.FormationAnchor.Select(a => a.Name).ToArray());
        // The second row stands 0.4 behind the first.
        if (power > 1) Assert.Equal(-0.4f, p.FormationAnchor[1].LocalPosition.Z, 0.11f);
    }
}
