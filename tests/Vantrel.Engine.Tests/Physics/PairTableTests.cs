/*
 * Checks that a Jitter world whose pair table starts at PhysicsSystem.InitialPairSlots simulates
 * exactly like one left at its default size. Pile fills both worlds with the same boxes, the two
 * are stepped in lockstep, and the bodies are then compared index by index. A second test covers
 * the sizes that StartPairTableSmall must refuse.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

public sealed class PairTableTests
{
    [Fact]
    public void A_world_whose_pair_table_starts_small_grows_it_and_moves_bit_for_bit_as_with_the_full_table()
    {
        using var small = new World { SolveMode = SolveMode.Deterministic };
        using var full = new World { SolveMode = SolveMode.Deterministic };
        Assert.True(PhysicsSystem.StartPairTableSmall(small, PhysicsSystem.InitialPairSlots));
        Assert.Equal(PhysicsSystem.InitialPairSlots, small.DynamicTree.HashSetInfo.TotalSize);
        var a = Pile(small);
        var b = Pile(full);
        var most = 0;
        for (var i = 0; i < 400; i++)
        {
            // Passing false keeps each step on the calling thread; both worlds must get the same
            // number of equal steps for the exact comparison below.
            small.Step(1f / 60f, false);
            full.Step(1f / 60f, false);
            most = Math.Max(most, small.DynamicTree.HashSetInfo.Count);
        }
        // The pile makes more pairs than the small table holds: it has grown on its own.
        Assert.True(most > PhysicsSystem.InitialPairSlots, $"at most {most} pairs");
        Assert.True(small.DynamicTree.HashSetInfo.TotalSize > PhysicsSystem.InitialPairSlots);
        for (var i = 0; i < a.Count; i++)
        {
            Assert.Equal(b[i].Position, a[i].Position);
            Assert.Equal(b[i].Velocity, a[i].Velocity);
        }
        Assert.True(a.Count(r => r.Position.Y < 20f) > 100, "the boxes fell and piled up");
    }

    [Fact]
    public void The_table_is_left_alone_unless_the_new_size_is_a_smaller_power_of_two()
    {
        using var world = new World();
        var size = world.DynamicTree.HashSetInfo.TotalSize;
        // Each value breaks one part of the rule: 1000 is no power of two, size is not smaller,
        // and size * 2 is larger.
        foreach (var bad in new[] { 1000, size, size * 2 })
        {
            Assert.False(PhysicsSystem.StartPairTableSmall(world, bad));
            Assert.Equal(size, world.DynamicTree.HashSetInfo.TotalSize);
        }
    }

    private static List<RigidBody> Pile(World w)
    {
        var floor = w.CreateRigidBody();
        floor.AddShape(new BoxShape(30, 1, 30));
        floor.MotionType = MotionType.Static;
        var bodies = new List<RigidBody>();
        // The fixed seed gives both worlds the same positions.
        var rnd = new Random(3);
        for (var i = 0; i < 900; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(new BoxShape(1));
            // Columns are 1.01 apart, leaving a 0.01 gap between unit boxes, and heights climb
            // from 2 to 316.65 at i = 899.
            b.Position = new JVector(rnd.Next(-4, 5) * 1.01f, 2 + i * 0.35f, rnd.Next(-4, 5) * 1.01f);
            bodies.Add(b);
        }
        return bodies;
    }
}
