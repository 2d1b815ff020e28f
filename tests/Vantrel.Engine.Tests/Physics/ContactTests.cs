/*
 * Checks which contacts are reported, to whom, and with what values. Each test builds a small
 * scene with the fixture's Floor, Box and Body, attaches a ContactLog through Watch or
 * AddComponent, steps some frames and reads the recorded Hits. The scenes use simple sizes, so
 * expected points and rest heights follow from half extents. Some tests also change the scene from
 * inside a contact handler, to fix what the rest of that step still delivers.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

[Collection("Engine")]
public sealed class ContactTests : PhysicsFixture
{
    [Fact]
    public void A_box_dropped_on_a_floor_reports_one_contact_on_the_floor_top_to_both_sides()
    {
        var floor = Floor();
        var floorLog = Watch(floor);
        var box = Box("box", new Vector3(0.3f, 2, 0), Vector3.One, tag: "Crate", layer: 9);
        var rb = Body(box);
        var log = Watch(box);

        // The box's bottom starts 1.5 above the floor, so it lands at about 5.4 m/s, the square
        // root of 2 × 9.81 × 1.5; 240 frames leave time to settle and fall asleep.
        Frames(240);

        var hit = Assert.Single(log.Hits);
        Assert.Same(floor, hit.Collider);
        Assert.Same(box, hit.ThisCollider);
        Assert.Same(floor.GameObject, hit.GameObject);
        Assert.Equal("Field", hit.Tag);
        Assert.Equal(0, hit.Layer);
        Assert.InRange(hit.ContactCount, 1, 4);
        foreach (var p in hit.Contacts)
        {
            Assert.Equal(0f, p.Point.Y, 1e-3f);
            // The box spans x from -0.2 to 0.8 (0.3 ± 0.5), with 0.01 of slack on either side.
            Assert.InRange(p.Point.X, -0.21f, 0.81f);
            // The normal points from the other collider towards the one that is told: up for the
            // box, down for the floor.
            Assert.Equal(1f, p.Normal.Y, 1e-4f);
            Assert.True(p.Separation <= 0.01f);
        }
        // Positive although the box falls: the value is the other side's velocity minus one's own.
        Assert.True(hit.RelativeVelocity.Y > 4f, $"relative velocity {hit.RelativeVelocity}");

        var other = Assert.Single(floorLog.Hits);
        Assert.Same(box, other.Collider);
        Assert.Equal("Crate", other.Tag);
        Assert.Equal(9, other.Layer);
        Assert.Equal(-1f, other.GetContact(0).Normal.Y, 1e-4f);
        Assert.Equal(-hit.RelativeVelocity, other.RelativeVelocity);

        // At rest on the floor (within the solver's allowed penetration), written back to the transform.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.501f);
        Assert.Equal(0.3f, box.Transform.Position.X, 1e-3f);
        Assert.True(rb.IsSleeping());
    }

    [Fact]
    public void A_box_thrown_at_a_wall_reports_the_wall_face_and_its_normal()
    {
        Floor();
        var wall = Box("wall", new Vector3(5, 2, 0), new Vector3(1, 4, 4), tag: "Wall");
        var box = Box("box", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Body(box, gravity: false);
        rb.Velocity = new Vector3(6, 0, 0);
        var log = Watch(box);

        Frames(90);

        var hit = Assert.Single(log.Hits, h => h.Collider == wall);
        // The wall is 1 wide and centred at x 5, so its near face lies at 4.5.
        Assert.Equal(4.5f, hit.GetContact(0).Point.X, 1e-3f);
        Assert.Equal(-1f, hit.GetContact(0).Normal.X, 1e-4f);
        Assert.Equal(-6f, hit.RelativeVelocity.X, 0.05f);
        // With a half size of 0.25 the box touches at x 4.25; 0.02 of overlap is allowed.
        Assert.True(box.Transform.Position.X < 4.27f, $"x {box.Transform.Position.X}");
    }

    [Fact]
    public void Turning_kinematic_inside_the_contact_handler_leaves_no_other_contact_of_the_step_unreported()
    {
        // The tiles meet at x 0 and the box covers -0.3 to 0.3, so it lands on both in the same
        // step.
        var left = Box("tileL", new Vector3(-0.5f, -0.5f, 0), new Vector3(1, 1, 4), tag: "Field");
        var right = Box("tileR", new Vector3(0.5f, -0.5f, 0), new Vector3(1, 1, 4), tag: "Field");
        var box = Box("box", new Vector3(0, 2, 0), new Vector3(0.6f, 0.6f, 0.6f));
        var rb = Body(box);
        var log = Watch(box);
        // Runs for both hits. The first call already takes the box out of solid contact, yet the
        // second tile's hit from that step must still arrive.
        log.OnHit = _ =>
        {
            rb.IsKinematic = true;
            box.IsTrigger = true;
        };

        Frames(120);

        Assert.Equal(2, log.Hits.Count);
        Assert.Equal(log.HitSteps[0], log.HitSteps[1]);
        Assert.Contains(log.Hits, h => h.Collider == left);
        Assert.Contains(log.Hits, h => h.Collider == right);
        // Stopped where it landed, not sinking and not gliding.
        var y = box.Transform.Position.Y;
        Frames(30);
        // Compared exactly, without tolerance: a kinematic body must not drift at all.
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.InRange(y, 0.2f, 0.31f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Inactive_or_destroyed_objects_and_disabled_components_receive_nothing()
    {
        var floor = Floor();
        var a = Box("a", new Vector3(-3, 1, 0), Vector3.One);
        var b = Box("b", new Vector3(0, 1, 0), Vector3.One);
        var c = Box("c", new Vector3(3, 1, 0), Vector3.One);
        // All three start at the same height and so reach the floor in the same step, which the
        // destruction of c below depends on.
        Body(a); Body(b); Body(c);
        var la = Watch(a);
        var lb = Watch(b);
        var lc = Watch(c);
        var lf = Watch(floor);
        lb.Enabled = false;
        // The floor's first report destroys c: c receives nothing of that step.
        lf.OnHit = h =>
        {
            if (h.Collider == a) EngineObject.Destroy(c.GameObject);
        };

        Frames(120);

        Assert.Single(la.Hits);
        Assert.Empty(lb.Hits);
        Assert.Empty(lc.Hits);
        Assert.False(c.GameObject.Alive());
        // The floor heard of all three (c was alive when the step ran).
        Assert.Equal(3, lf.Hits.Count);

        var d = Box("d", new Vector3(6, 1, 0), Vector3.One);
        Body(d);
        var ld = Watch(d);
        // One frame lets d enter the world; it is then switched off in mid-air, 0.5 above the
        // floor, so neither side may record a landing.
        Frames(1);
        d.GameObject.SetActive(false);
        Frames(60);
        Assert.Empty(ld.Hits);
        Assert.Equal(3, lf.Hits.Count);
    }

    [Fact]
    public void Contacts_reach_the_body_object_and_the_collider_object_in_creation_order()
    {
        Floor();
        var root = new GameObject("climber");
        root.Transform.Position = new Vector3(0, 1, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        var rootLog = root.AddComponent<ContactLog>();
        // The position is local to the root: the box's bottom is level with the root's origin, so
        // the root should come to rest at y 0.
        var part = Box("body", new Vector3(0, 0.5f, 0), Vector3.One, parent: root.Transform);
        var partLog = Watch(part);

        Frames(90);

        // The part has no body of its own and belongs to the one on its parent.
        Assert.Same(rb, part.AttachedRigidbody);
        Assert.Single(rootLog.Hits);
        Assert.Single(partLog.Hits);
        // Both logs hold the very same contact object, not two equal ones, so a change made by one
        // receiver would be seen by the other.
        Assert.Same(rootLog.Hits[0], partLog.Hits[0]);
        Assert.Equal(0f, rootLog.Hits[0].GetContact(0).Point.Y, 1e-3f);
        // The body's object sits where the collider's bottom meets the floor; it never turned.
        Assert.InRange(root.Transform.Position.Y, -0.02f, 0.001f);
        Assert.Equal(Quaternion.Identity, root.Transform.Rotation);
    }
}
