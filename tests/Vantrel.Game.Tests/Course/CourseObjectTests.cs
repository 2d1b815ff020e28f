/*
 * Tests single course objects: what a touch does to them, how Init picks and measures a variant,
 * and how the moving kinds travel and turn. Objects are set up as templates first and then built
 * into a two-part course, and the checks are made on the built object. Movement tests alternate
 * one engine frame with one call of the course's UpdateMethod, so the expected positions and
 * angles follow from the number of frames at 1/60 s each.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Course;
using Type = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Game.Tests.Course;

[Collection("Engine")]
public sealed class CourseObjectTests : CourseFixture
{

    /// <summary>One part holding one object of the type, built into a course.</summary>
    private StageObj Build(StageObj obj)
    {
        // The first part is always template zero, so the object is sure to be built; the second
        // template is there because a course refuses a lone one. What comes back is the object in
        // the course, not the template passed in.
        var data = MakeCourse(MakePart("Start", 10, obj), MakePart("Next", 10));
        data.Init(1, 1, Color.White);
        return data.stageObjList[0];
    }

    /// <summary>
    /// One row for each kind. The sounds stand in the order they are played, with the number of the
    /// enum value first, so a fence must play three at once and an empty string means silence.
    /// </summary>
    public static TheoryData<Type, string, bool> Touches => new()
    {
        // type, sounds (number@volume+delay), hidden
        { Type.COIN, "9@0.25+0", false },
        { Type.POWER, "10@1+0.1", true },
        { Type.POWER_DOUBLE, "10@1+0.1", true },
        { Type.FENCE, "16@0.5+0 14@0.5+0 11@1+0", true },
        { Type.ROCK_BROWN, "14@0.5+0 11@1+0", true },
        { Type.ROCK_GRAY, "14@0.5+0 11@1+0", true },
        { Type.CONCRETE, "14@0.5+0 11@1+0", true },
        { Type.MAGNET, "9@0.25+0", true },
        { Type.CORN, "", false },
        { Type.WOOD_BOX, "", false },
        { Type.WOOD_BARREL, "", false },
        { Type.CONE_AND_POLE, "", false },
        { Type.WALL, "", false },
        { Type.PROPELLER, "", false },
        { Type.SAW, "", false },
        { Type.NG_MOVE, "", false },
    };

    /// <summary>
    /// The break effect is expected for each row, even for kinds that make no sound and stay
    /// visible.
    /// </summary>
    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_plays_the_sounds_of_the_type_hides_what_breaks_and_shows_the_break_effect(Type type, string sounds, bool hidden)
    {
        var so = Build(MakeObj(type, new Vector3(0.5f, 2, 0), size: new Vector3(1, 2, 1), effect: MakeEffect()));
        Assert.True(so.Obj.ActiveSelf);
        so.Hide(1, 0);
        Assert.Equal(sounds, string.Join(" ", Sounds.Select(s => $"{(int)s.se}@{s.volume}+{s.delay}")));
        Assert.Equal(!hidden, so.GameObject.ActiveSelf);
        // The search starts at the parent and takes in inactive objects, as the touched object may
        // be hidden by now. The object is 2 high, so its middle lies 1 above its position.
        var burst = Assert.Single(so.Transform.Parent!.GameObject.GetComponentsInChildren<Transform>(true), t => t.Name == "Burst");
        Assert.Equal(so.Transform.Position + new Vector3(0, 1, 0), burst.Position); // middle of the object
    }

    /// <summary>
    /// The second argument of Hide picks the panel: with 1, the second panel goes out while the
    /// first and the gate itself stay.
    /// </summary>
    [Fact]
    public void A_gate_panel_hides_alone_and_its_effect_appears_at_the_panel_centre()
    {
        var gate = MakeObj(Type.POWER_DOUBLE, new Vector3(0, 1, 0));
        var panels = new GameObject[2];
        var meshes = new StageObj.GateMesh[2];
        for (var i = 0; i < 2; i++)
        {
            panels[i] = new GameObject("Panel" + i, gate.Transform);
            var parts = new MeshRenderer[3];
            for (var j = 0; j < 3; j++)
            {
                var m = new GameObject($"Mesh{i}{j}", panels[i].Transform);
                // Each of the six meshes gets a place of its own, so an effect put at the wrong
                // one shows. The expected one, panel 1 and mesh 2, is at (1, 2, 0) within the
                // gate.
                m.Transform.LocalPosition = new Vector3(i * 2 - 1, j, 0);
                parts[j] = m.AddComponent<MeshRenderer>();
            }
            meshes[i].mesh = parts;
        }
        gate.hideObjs = panels;
        gate.gateMesh = meshes;
        gate.gateEffect = new[] { MakeEffect("Sparkle") };
        var so = Build(gate);
        so.Hide(1, 1);
        Assert.Equal((AudioManager.SE_INDEX.POWER_UP, 1f, 0.1f), Assert.Single(Sounds));
        Assert.True(so.GameObject.ActiveSelf);
        Assert.True(so.hideObjs[0].ActiveSelf);
        Assert.False(so.hideObjs[1].ActiveSelf);
        var fx = Assert.Single(so.Transform.Parent!.GameObject.GetComponentsInChildren<Transform>(true), t => t.Name == "Sparkle");
        Assert.Equal(so.gateMesh[1].mesh[2].Transform.Position, fx.Position);
    }

    /// <summary>
    /// Follows the coin through three moments: after 1 frame its rigid body is gone, after 31 it is
    /// small and close to the counter but still active, and after 63, just past a second, it is
    /// inactive.
    /// </summary>
    [Fact]
    public void A_collected_coin_loses_its_body_flies_to_the_coin_counter_and_goes_out_after_a_second()
    {
        var coin = MakeObj(Type.COIN, new Vector3(0, 3, 0));
        coin.rigid = coin.GameObject.AddComponent<Rigidbody>();
        // Kinematic, so that gravity does not move the coin while the test measures its flight.
        coin.rigid.IsKinematic = true;
        var so = Build(coin);
        // The flight goes to the HUD's anchor by reference; another object of the same name, found first by a
        // search, does not draw it.
        var decoy = new GameObject("CoinAnchor");
        decoy.Transform.Position = new Vector3(-30, 0, 0);
        var anchor = new GameObject("CoinAnchor");
        anchor.Transform.Position = new Vector3(4, 20, -2);
        new GameObject("UiManager").AddComponent<Vantrel.Game.Progress.UiManager>().coinAnchor = anchor.Transform;
        so.isHitDisable = true;
        // Taken before the flight, as the later check is relative to the whole distance.
        var start = Vector3.Distance(so.Transform.Position, anchor.Transform.Position);
        so.Hide(1, 0);
        Frames(1);
        Assert.False(so.Rigid.Alive());
        Frames(30);
        Assert.True(so.GameObject.ActiveSelf);
        // At an even speed over one second, about half of the way would still be left at frame 31;
        // less than a tenth shows that the flight slows down towards its end.
        Assert.True(Vector3.Distance(so.Transform.Position, anchor.Transform.Position) < 0.1f * start); // eased out: nearly there
        Assert.True(so.Transform.LocalScale.X < 0.1f);
        Frames(32);
        Assert.False(so.GameObject.ActiveSelf);
        // The coin must still be found under its parent: it is switched off, not destroyed.
        Assert.Contains(so, so.Transform.Parent!.GetComponentsInChildren<StageObj>(true));
    }

    /// <summary>
    /// Size is the box times the model's scale times the object's scale: 2 × 2 × 0.5 = 2, 3 × 1 × 2
    /// = 6 and 4 × 0.5 × 1 = 2. The three scales differ by axis, so leaving one out or mixing up
    /// the axes shows.
    /// </summary>
    [Fact]
    public void Init_shows_one_variant_measures_it_and_turns_only_rocks_and_concrete()
    {
        // Gathers the kinds whose shown model has a turn about y; comparing the whole set catches
        // both a missing turn and an unwanted one.
        var turned = new HashSet<Type>();
        foreach (var type in new[] { Type.ROCK_BROWN, Type.ROCK_GRAY, Type.CONCRETE, Type.FENCE, Type.WALL, Type.CORN })
        {
            var o = MakeObj(type, Vector3.Zero, variants: 3, size: new Vector3(2, 3, 4));
            o.Transform.LocalScale = new Vector3(0.5f, 2, 1);
            foreach (var m in o.obj) m.Transform.LocalScale = new Vector3(2, 1, 0.5f);
            var so = Build(o);
            Assert.Single(so.obj, m => m.ActiveSelf);
            Assert.True(so.Obj.ActiveSelf);
            Assert.Equal(new Vector3(2, 6, 2), so.GetSize());
            if (MathF.Abs(so.Obj.Transform.LocalEulerAngles.Y) > 1e-3f) turned.Add(type);
        }
        Assert.Equal(new[] { Type.ROCK_BROWN, Type.ROCK_GRAY, Type.CONCRETE }.ToHashSet(), turned);
    }

    [Fact]
    public void A_propeller_turns_at_minus_fifty_degrees_a_second_whatever_its_template_speed()
    {
        var p = MakeObj(Type.PROPELLER, Vector3.Zero, variants: 1);
        // A value that must not survive Init, which sets -50 for this kind.
        p.moveSpeed = 300;
        var so = Build(p);
        Assert.Equal(-50f, so.moveSpeed);
        // Sixty updates of 1/60 s make one second, hence the -50 degrees expected below.
        for (var i = 0; i < 60; i++) { Frames(1); so.owner!.UpdateMethod(null); }
        var q = so.modelList[0].Transform.LocalRotation;
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -50f * MathUtil.Deg2Rad), q, new QuatComparer());
    }

    [Fact]
    public void A_sliding_box_swings_between_minus_and_plus_its_distance_with_a_period_of_two_pi_over_its_speed()
    {
        var b = MakeObj(Type.WOOD_BOX, new Vector3(0, 2, 0));
        b.moveSpeed = 10;
        b.moveDistance = 1;
        var so = Build(b);
        var data = so.owner!;
        float min = 0, max = 0;
        var xs = new List<float>();
        // Two seconds are a little over three periods, so both ends are passed. The phase moves
        // 1/6 radian a frame, which puts some frame within 1/12 radian of each end, where the sine
        // is still above 0.99.
        for (var i = 0; i < 120; i++)
        {
            Frames(1);
            data.UpdateMethod(null);
            var x = so.Transform.LocalPosition.X;
            xs.Add(x);
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        Assert.InRange(min, -1.0001f, -0.99f);
        Assert.InRange(max, 0.99f, 1.0001f);
        // after one period (2π/10 s, 37.7 frames) the position comes back
        var period = 2 * MathF.PI / 10f;
        // 37.7 frames round to 38, about 0.005 s too long. At a top speed of 10 that is an error
        // of up to 0.05, hence the tolerance of 0.1.
        var k = (int)MathF.Round(period * 60);
        // xs[59] is the position after 60 updates, at exactly one second.
        Assert.Equal(MathF.Sin(10f * 60 / 60f), xs[59], 3);
        Assert.True(MathF.Abs(xs[10 + k] - xs[10]) < 0.1f);
        Assert.Equal(2f, so.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_moving_hazard_rolls_the_way_it_travels_and_saws_spin_every_model()
    {
        var h = MakeObj(Type.NG_MOVE, Vector3.Zero);
        h.moveSpeed = 1;
        h.moveDistance = 2;
        var s = MakeObj(Type.SAW, new Vector3(0, 3, 0), variants: 2);
        s.moveSpeed = 90;
        var data = MakeCourse(MakePart("Start", 10, h, s), MakePart("Next", 10));
        data.Init(1, 1, Color.White);
        // The list keeps the order in which the objects were given to MakePart.
        var hz = data.stageObjList[0];
        var saw = data.stageObjList[1];
        Frames(1);
        data.UpdateMethod(null);
        var model = hz.modelList[0].Transform;
        // One frame of a swing with speed 1 and distance 2: sin(1/60) × 2, about 0.033.
        Assert.Equal(MathF.Sin(1f / 60f) * 2f, model.LocalPosition.X, 5);
        Assert.Equal(0f, hz.Transform.LocalPosition.X); // only the model moves
        // moving toward +x: turned by −100 × speed × dt about z
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -100f / 60f * MathUtil.Deg2Rad);
        Assert.Equal(expected, model.LocalRotation, new QuatComparer());
        foreach (var m in saw.modelList)
            Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.5f * MathUtil.Deg2Rad), m.Transform.LocalRotation, new QuatComparer());
        // inactive objects do not move
        saw.GameObject.SetActive(false);
        // Taken after the saw is switched off, so the next update has to leave it unchanged.
        var before = saw.modelList[0].Transform.LocalRotation;
        Frames(1);
        data.UpdateMethod(null);
        Assert.Equal(before, saw.modelList[0].Transform.LocalRotation);
    }

    [Fact]
    public void Moving_objects_say_where_they_will_be_and_their_updates_take_them_there()
    {
        var b = MakeObj(Type.WOOD_BOX, new Vector3(0.5f, 2, 0));
        b.moveSpeed = 3;
        b.moveDistance = 0.8f;
        var h = MakeObj(Type.NG_MOVE, new Vector3(-0.5f, 5, 0));
        h.moveSpeed = 2;
        h.moveDistance = 1.2f;
        var data = MakeCourse(MakePart("Start", 10, b, h), MakePart("Next", 10));
        data.Init(1, 1, Color.White);
        var box = data.stageObjList[0];
        var ball = data.stageObjList[1];
        // One update first, so that the forecasts start from a point within the swing and not from
        // its beginning.
        Frames(1);
        data.UpdateMethod(null);
        // Asked now for 20 and 45 frames ahead; each frame's update then moves them by its own frame time.
        var box20 = box.PositionAt(20 / 60f);
        var ball45 = ball.PositionAt(45 / 60f);
        Assert.Equal(box.Transform.Position, box.PositionAt(0f));
        Assert.NotEqual(box.Transform.Position, box20);
        for (var i = 1; i <= 45; i++)
        {
            Frames(1);
            data.UpdateMethod(null);
            if (i == 20) Assert.True(Vector3.Distance(box20, box.Transform.Position) < 1e-4f, $"box at {box.Transform.Position}, said {box20}");
        }
        // The ball's forecast is compared with its model, since that is what travels; a box moves
        // as a whole object.
        Assert.True(Vector3.Distance(ball45, ball.modelList[0].Transform.Position) < 1e-4f, $"ball at {ball.modelList[0].Transform.Position}, said {ball45}");
        // Anything else stays where it is.
        var rock = Build(MakeObj(Type.ROCK_GRAY, new Vector3(1, 1, 0)));
        Assert.Equal(rock.Transform.Position, rock.PositionAt(3f));
    }

    /// <summary>
    /// Compares rotations, not components: q and -q are the same rotation, so the sign of the dot
    /// product is dropped. The limit lets about half a degree pass, which is less than the smallest
    /// turn tested, 1.5 degrees.
    /// </summary>
    private sealed class QuatComparer : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
        /// <summary>
        /// Values that are nearly equal must have the same hash, which no hash of the components
        /// could promise, so all share one.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }
}
