/*
 * Checks when a trigger overlap is reported: once on entry, to logs on both objects, and again
 * only after the two have parted. Each test builds its boxes with the fixture's helpers, attaches
 * logs through Watch before stepping frames, and reads Entered afterwards. The logs are not
 * cleared within a test, so later counts include earlier entries.
 */
using System.Numerics;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

[Collection("Engine")]
public sealed class TriggerTests : PhysicsFixture
{
    [Fact]
    public void A_falling_body_enters_a_trigger_slab_once_and_both_sides_hear_of_it()
    {
        Floor();
        var zone = Box("zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), layer: 9, trigger: true);
        var zoneLog = Watch(zone);
        var box = Box("box", new Vector3(0, 6, 0), Vector3.One);
        Body(box);
        var log = Watch(box);

        Frames(180);

        // Single fails unless there is exactly one entry and returns it, so this checks both the
        // count and the identity.
        Assert.Same(zone, Assert.Single(log.Entered));
        Assert.Same(box, Assert.Single(zoneLog.Entered));
        Assert.DoesNotContain(log.Hits, h => h.Collider == zone);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.501f); // fell through the trigger onto the floor
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_enters_once_per_pass()
    {
        var coin = Box("coin", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 9, trigger: true);
        var coinLog = Watch(coin);
        var mover = Box("mover", new Vector3(-3, 1, 0), Vector3.One);
        Body(mover, kinematic: true);
        var log = Watch(mover);

        // Three passes over the coin, back and forth, moving the transform every frame.
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i <= 60; i++)
            {
                // Each pass moves 0.1 per frame between x -3 and 3, and odd passes run backwards
                // from where the last one ended. The boxes overlap while |x| < 0.5 + 0.25 = 0.75,
                // so each pass starts and ends clear of the coin.
                var x = -3f + 6f * i / 60f;
                mover.Transform.Position = new Vector3(pass % 2 == 0 ? x : -x, 1, 0);
                Frames(1);
            }
        }

        Assert.Equal(3, log.Entered.Count);
        Assert.All(log.Entered, c => Assert.Same(coin, c));
        Assert.Equal(3, coinLog.Entered.Count);
    }

    [Fact]
    public void A_resting_body_hears_of_a_trigger_that_arrives_and_of_none_while_it_stays()
    {
        Floor();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(box);
        var log = Watch(box);
        Frames(120);
        // The box must be asleep here, or the steps below would not show that a trigger reaches a
        // sleeping body.
        Assert.True(rb.IsSleeping());

        // A static trigger switched on around it, then a kinematic trigger that slides over it.
        var zone = Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), trigger: true);
        Frames(60);
        Assert.Same(zone, Assert.Single(log.Entered));

        var sweeper = Box("sweeper", new Vector3(-4, 0.5f, 0), new Vector3(0.5f, 2, 2), trigger: true);
        Body(sweeper, kinematic: true);
        for (var i = 0; i <= 80; i++)
        {
            // Slides from x -4 to 4 and overlaps the box only while |x| < 0.75, so it has left
            // again by the end.
            sweeper.Transform.Position = new Vector3(-4 + 0.1f * i, 0.5f, 0);
            Frames(1);
        }
        Assert.Equal(2, log.Entered.Count);
        Assert.Same(sweeper, log.Entered[1]);

        // Leaving and coming back is a new entry; switching the zone off and on again as well.
        zone.GameObject.SetActive(false);
        // Physics runs while the zone is off, which ends the old overlap and makes the next one a
        // new entry.
        Frames(2);
        zone.GameObject.SetActive(true);
        Frames(2);
        Assert.Equal(3, log.Entered.Count);
        Assert.Same(zone, log.Entered[2]);
    }

    [Fact]
    public void Two_static_colliders_make_no_trigger_pair_and_layers_that_ignore_each_other_neither()
    {
        Box("wall", new Vector3(0, 1, 0), Vector3.One);
        var zone = Box("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = Watch(zone);
        World.IgnoreLayerCollision(8, 11);
        var ghost = Box("ghost", new Vector3(0, 1, 0), Vector3.One, layer: 11);
        Body(ghost, gravity: false);
        var player = Box("player", new Vector3(0, 1, 0), Vector3.One, layer: 8, trigger: true);
        Body(player, kinematic: true);
        var playerLog = Watch(player);

        Frames(10);

        // The wall overlaps the zone too but is absent, since neither has a body. The zone has
        // none either, so a body on one side is enough.
        Assert.Equal(new Collider[] { ghost, player }, zoneLog.Entered);
        Assert.DoesNotContain(ghost, playerLog.Entered);
        Assert.Contains(zone, playerLog.Entered);
    }

    [Fact]
    public void Switching_a_resting_bodys_support_or_its_own_collider_to_trigger_lets_it_fall()
    {
        Floor();
        var shelf = Box("shelf", new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4));
        var box = Box("box", new Vector3(0, 3.5f, 0), Vector3.One);
        var rb = Body(box);
        Frames(120);
        Assert.True(rb.IsSleeping());
        // The shelf's top is at y 3, so a unit box rests with its centre near 3.5.
        Assert.InRange(box.Transform.Position.Y, 3.48f, 3.501f);

        // The box is asleep at this point, so losing its support must also wake it.
        shelf.IsTrigger = true;
        Frames(120);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.501f);

        // A body's own collider switched to trigger falls through the floor too.
        box.IsTrigger = true;
        Frames(30);
        // Below -0.5 the whole box is under the floor's top.
        Assert.True(box.Transform.Position.Y < -0.5f, $"y {box.Transform.Position.Y}");
    }
}
