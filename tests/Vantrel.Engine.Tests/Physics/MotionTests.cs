/*
 * Checks how bodies and colliders move and how they follow their transforms: layers, continuous
 * collision, kinematic switches, gravity, cloning, removal and invalid values. Tests build scenes
 * with the fixture's helpers, step them with Frames, and read back transforms, velocities or the
 * results of Phys queries. Many bounds come from free fall or half extents at 60 steps a second,
 * so changing the step length, the default gravity or a size means working the numbers out again.
 */
using System.Numerics;
using Phys = global::Vantrel.Engine.Physics.Physics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

/// <summary>Moves the transform along local x every frame, as a sliding platform does.</summary>
public sealed class Slider : Behaviour
{
    public float Speed = 2f;
    public float Distance = 1f;
    private float _t;

    /// <summary>
    /// The position is the sine of the accumulated phase times Distance, so it swings between
    /// -Distance and +Distance around local x 0. Whatever x the object had is overwritten in the
    /// first frame; y and z are kept.
    /// </summary>
    protected internal override void Update()
    {
        _t += Time.DeltaTime * Speed;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Sin(_t) * Distance, p.Y, p.Z);
    }
}

[Collection("Engine")]
public sealed class MotionTests : PhysicsFixture
{
    [Fact]
    public void A_body_on_a_layer_that_collides_with_nothing_falls_through_the_floor()
    {
        Floor();
        const int ghost = 20;
        // The loop includes the ghost layer itself, so two ghosts would not collide either.
        for (var l = 0; l < Layers.Count; l++) World.IgnoreLayerCollision(ghost, l);
        var box = Box("ghost", new Vector3(0, 1, 0), Vector3.One, layer: ghost);
        Body(box);
        var solid = Box("solid", new Vector3(3, 1, 0), Vector3.One);
        Body(solid);
        Frames(60);
        // One second of free fall is about 4.9, from y 1 to roughly -3.9.
        Assert.True(box.Transform.Position.Y < -2f);
        Assert.InRange(solid.Transform.Position.Y, 0.48f, 0.501f);
        // Asked with the layers the other way round from how they were set: the rule holds in both
        // directions.
        Assert.True(World.GetIgnoreLayerCollision(0, ghost));

        // Moving the resting body's object to the ghost layer at run time lets it drop as well.
        Frames(60);
        solid.GameObject.Layer = ghost;
        Frames(30);
        // Half a second of fall is about 1.2, from 0.5 to roughly -0.7. The body was at rest, so
        // the layer change alone has to set it moving.
        Assert.True(solid.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void A_fast_body_with_continuous_collision_does_not_pass_a_thin_wall()
    {
        Box("wall", new Vector3(5, 1, 0), new Vector3(0.1f, 4, 4));
        // At 20 m/s the box moves 1/3 per step, more than the 0.3 of wall and box thickness
        // together, so without continuous collision it could jump across. Twelve starts 1/36 apart
        // cover one whole step length, and with it the possible positions relative to the wall.
        for (var phase = 0; phase < 12; phase++)
        {
            var box = Box("bullet", new Vector3(-phase / 36f, 1, 0), new Vector3(0.2f, 0.2f, 0.2f));
            var rb = Body(box, gravity: false);
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            rb.Velocity = new Vector3(20, 0, 0);
            Frames(60);
            // 4.95 is the wall's near face (5 - 0.05); the box's centre must stay in front of it.
            Assert.True(box.Transform.Position.X < 4.95f, $"phase {phase}: x {box.Transform.Position.X}");
            EngineObject.Destroy(box.GameObject);
            // Destruction takes effect at the end of the frame; without this frame the next bullet
            // would share the scene with the old one.
            Frames(1);
        }
    }

    [Fact]
    public void A_box_parented_to_a_sliding_box_rides_it_and_the_slider_pushes_a_dynamic_box()
    {
        Floor(40);
        var anchor = new GameObject("anchor");
        anchor.Transform.Position = new Vector3(0, 0, 0);
        var platform = Box("platform", new Vector3(0, 2, 0), new Vector3(2, 0.5f, 2), parent: anchor.Transform);
        Body(platform, kinematic: true);
        var slider = platform.GameObject.AddComponent<Slider>();
        slider.Distance = 3;
        // The rider stands on top: kinematic, its collider a trigger, a child of the platform.
        var rider = Box("rider", new Vector3(0, 2.25f, 0), new Vector3(0.5f, 1, 0.5f));
        var riderBody = Body(rider, kinematic: true);
        riderBody.FreezeRotation = true;
        rider.IsTrigger = true;
        // The rider is first in the world as an independent body and is parented only afterwards,
        // so the change of parent happens on a live body.
        Frames(1);
        rider.Transform.SetParent(platform.Transform);
        // Half the platform's height (0.25) plus half the rider's (0.5) puts it exactly on top, at
        // world height 2.75.
        rider.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        // A crate in the slider's way, on the floor.
        var crate = Box("crate", new Vector3(2.5f, 2, 0), new Vector3(1, 1, 1));
        Body(crate);
        Frames(10);

        // Ninety frames at Speed 2 add 3 radians to the phase, nearly half a swing, so the rider
        // is checked on the way out and on the way back.
        for (var i = 0; i < 90; i++)
        {
            Frames(1);
            // Physics has the rider where its transform is: exactly above the platform's centre.
            Assert.True(Phys.Raycast(new Vector3(platform.Transform.Position.X, 5, 0), -Vector3.UnitY, out var hit, 10,
                Phys.AllLayers, QueryTriggerInteraction.Collide));
            Assert.Same(rider, hit.Collider);
            Assert.Equal(2.75f + 0.5f, hit.Point.Y, 1e-3f);
            Assert.True(MathF.Abs(riderBody.Position.X - platform.Transform.Position.X) < 1e-4f);
        }
        // The platform swept through x 1..3: the crate was pushed ahead of it.
        Assert.True(crate.Transform.Position.X > 3.4f, $"crate x {crate.Transform.Position.X}");
    }

    [Fact]
    public void Switching_kinematic_and_dynamic_at_run_time_stops_and_releases_the_body()
    {
        Floor();
        var box = Box("box", new Vector3(0, 5, 0), Vector3.One);
        var rb = Body(box);
        rb.FreezeRotation = true;
        Frames(30);
        Assert.True(rb.Velocity.Y < -3f);

        rb.IsKinematic = true;
        var y = box.Transform.Position.Y;
        Frames(30);
        // Exact equality: a fall under way must stop at the switch, with no last step of motion.
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.Velocity = new Vector3(5, 0, 0); // ignored while kinematic
        Frames(5);
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.Equal(0, box.Transform.Position.X);

        // Turned by code while kinematic with rotation locked, then released: the turn is kept.
        box.Transform.EulerAngles = new Vector3(0, 180, 0);
        rb.IsKinematic = false;
        rb.Velocity = new Vector3(3.13f, 6.26f, 0);
        // The step right after the switch applies no gravity yet, the next one does.
        Frames(2);
        // Two frames but only one gravity step: 6.26 - 0.1635 = 6.0965.
        Assert.Equal(6.26f - 9.81f / 60f, rb.Velocity.Y, 1e-3f);
        Frames(120);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.501f);
        // At 3.13 m/s the box passes x 3 after about one second, well before it lands.
        Assert.True(box.Transform.Position.X > 3f);
        Assert.Equal(180f, box.Transform.EulerAngles.Y, 1e-2f);
    }

    [Fact]
    public void Free_flight_follows_the_project_gravity_without_drag()
    {
        World.Gravity = new Vector3(0, -20, 0);
        var box = Box("box", new Vector3(0, 100, 0), Vector3.One);
        var rb = Body(box);
        rb.CanSleep = false;
        // Sixty-one frames give 60 steps with gravity, and 60 × 20 / 60 is exactly 20.
        Frames(61);
        // The first step after creation applies no gravity; then exactly g per step, no damping.
        Assert.Equal(-20f * 60 / 60f, rb.Velocity.Y, 1e-3f);
        Assert.Equal(new Vector3(0, -20, 0), Phys.Gravity);

        rb.UseGravity = false;
        Frames(1); // gravity already prepared for the next step still applies
        var v = rb.Velocity;
        Frames(10);
        // Compared without tolerance over ten frames, so even slight damping would fail.
        Assert.Equal(v, rb.Velocity);
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static_where_they_are()
    {
        var coin = Box("coin", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 9, trigger: true);
        var rb = Body(coin, kinematic: true);
        Frames(2);
        Assert.Same(rb, coin.AttachedRigidbody);

        EngineObject.Destroy(rb);
        Frames(1);
        Assert.False(rb.Alive());
        Assert.Null(coin.AttachedRigidbody);
        Assert.True(coin.InWorld);
        Assert.True(Phys.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20, Phys.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(coin, hit.Collider);

        // Moving it now moves a static collider.
        coin.Transform.Position = new Vector3(2, 3, 0);
        // No frame is run between the move and the query: the query itself has to take the new
        // transform into account.
        Assert.True(Phys.CheckBox(new Vector3(2, 3, 0), new Vector3(0.1f)));
        Assert.False(Phys.CheckBox(new Vector3(0, 3, 0), new Vector3(0.1f)));

        // A body added later takes its object's colliders over.
        var again = coin.GameObject.AddComponent<Rigidbody>();
        again.UseGravity = false;
        Frames(1);
        Assert.Same(again, coin.AttachedRigidbody);
        // The destroyed body no longer counts, and a static collider does not count as a body.
        Assert.Equal(1, World.BodyCount);
    }

    [Fact]
    public void Cloned_bodies_and_colliders_keep_their_settings_and_templates_stay_out_of_the_world()
    {
        var template = GameObject.CreateTemplate("crate");
        var c = template.AddComponent<BoxCollider>();
        c.Size = new Vector3(2, 1, 1);
        c.IsTrigger = true;
        var rb = template.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = 3;
        Frames(1);
        // The frame before gave the template the chance to register, and it must not have.
        Assert.Equal(0, World.ShapeCount);

        var copy = EngineObject.Instantiate(template);
        var cc = copy.GetComponent<BoxCollider>()!;
        var crb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(new Vector3(2, 1, 1), cc.Size);
        Assert.True(cc.IsTrigger);
        Assert.True(crb.IsKinematic);
        Assert.Equal(3f, crb.Mass);
        // With the copied size of 2 the box reaches x 1; a size of 1 would end at 0.5 and miss
        // this probe at 0.9.
        Assert.True(Phys.CheckBox(new Vector3(0.9f, 0, 0), new Vector3(0.05f)));
        Assert.Equal(1, World.ShapeCount);
        Assert.Same(crb, cc.AttachedRigidbody);
    }

    [Fact]
    public void Bad_placements_and_sizes_do_not_break_the_world()
    {
        Floor();
        var wall = Box("wall", new Vector3(3, 1, 0), Vector3.One);
        // A zero, a negative and a NaN size in one box; creating it must not throw.
        var box = Box("box", new Vector3(0, 2, 0), new Vector3(0, -1, float.NaN));
        var rb = Body(box);
        Frames(2);
        // Non-finite values are put in after two good frames, so there is a last valid placement
        // for the wall to keep.
        wall.Transform.Position = new Vector3(float.NaN, 0, 0);
        box.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0);
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.Mass = -3;
        Frames(60);
        // The wall stays where it last was; the world keeps stepping.
        Assert.True(Phys.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 10));
        Assert.Same(wall, hit.Collider);
        Assert.True(float.IsFinite(rb.Velocity.Y));
        // The assigned -3 must not be taken over as it is: mass stays positive.
        Assert.True(rb.Mass > 0);
    }
}
