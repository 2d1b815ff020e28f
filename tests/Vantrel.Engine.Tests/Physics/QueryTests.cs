/*
 * Checks the ray, line, box-cast and overlap queries against one small scene of boxes that the
 * constructor lays out. xUnit constructs the class anew for each test, so a test may move or
 * resize the boxes without affecting another. The expected numbers follow from the positions and
 * sizes set there. No test steps a frame, so the queries have to answer from the transforms and
 * collider settings as they stand.
 */
using System.Numerics;
using Phys = global::Vantrel.Engine.Physics.Physics;
using Vantrel.Engine.Physics;

namespace Vantrel.Engine.Tests.Physics;

[Collection("Engine")]
public sealed class QueryTests : PhysicsFixture
{
    /// <summary>
    /// These are layer numbers, not masks: a query for walls alone passes 1 &lt;&lt; Wall, which is
    /// bit 10.
    /// </summary>
    private const int Player = 8, Object = 9, Wall = 10, NoHit = 11;
    private readonly BoxCollider _floor, _wall, _pickup, _pane, _player, _cube;

    public QueryTests()
    {
        // Floor top at y 0; wall x 4.5..5.5; a trigger pickup x 1.75..2.25 at y 1; a pane x 2.9..3.1 on a
        // layer of its own; the player, a unit box on the floor at x 0; a cube at x -5 turned 45 degrees.
        _floor = Floor();
        _wall = Box("wall", new Vector3(5, 1, 0), new Vector3(1, 2, 4), layer: Wall);
        _pickup = Box("pickup", new Vector3(2, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: Object, trigger: true);
        _pane = Box("pane", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 4), layer: NoHit);
        _player = Box("player", new Vector3(0, 0.5f, 0), Vector3.One, layer: Player);
        Body(_player, kinematic: true);
        _cube = Box("cube", new Vector3(-5, 1, 0), Vector3.One);
        // The turn widens the cube's reach along x and z from 0.5 to 0.7071 on each side of its
        // centre; the turned-cube ray and the overlap test beside it depend on this.
        _cube.Transform.EulerAngles = new Vector3(0, 45, 0);
    }

    private static int AllBut(params int[] layers)
    {
        var m = Phys.AllLayers;
        // Clears one bit per layer, so AllBut(8, 9) keeps all bits except 8 and 9.
        foreach (var l in layers) m &= ~(1 << l);
        return m;
    }

    [Fact]
    public void Ray_and_line_casts_report_point_surface_normal_and_distance()
    {
        var all = Phys.AllLayers;
        // A null hit means the cast must miss, and the point and normal of that row go unchecked.
        // The direction need not have unit length: (0, -3, 0) from y 5 must report a distance of 4
        // to the player's top. A ray starting inside the player passes on to the floor. On the
        // turned cube at z 0.2, the struck face lies where |x + 5| + |z| = 0.7071, so x = -5 -
        // 0.5071 = -5.5071.
        var cases = new (string what, Vector3 origin, Vector3 dir, float max, int mask, QueryTriggerInteraction q, Collider? hit, Vector3 point, Vector3 normal)[]
        {
            ("wall only", new(0, 1, 0), Vector3.UnitX, 10, 1 << Wall, default, _wall, new(4.5f, 1, 0), -Vector3.UnitX),
            ("triggers hit", new(0, 1, 0), Vector3.UnitX, 10, all, QueryTriggerInteraction.Collide, _pickup, new(1.75f, 1, 0), -Vector3.UnitX),
            ("triggers ignored", new(0, 1, 0), Vector3.UnitX, 10, all, QueryTriggerInteraction.Ignore, _pane, new(2.9f, 1, 0), -Vector3.UnitX),
            ("length reaching the face", new(0, 1, 0), Vector3.UnitX, 4.5f, 1 << Wall, default, _wall, new(4.5f, 1, 0), -Vector3.UnitX),
            ("length short of the face", new(0, 1, 0), Vector3.UnitX, 4.49f, 1 << Wall, default, null, default, default),
            ("down onto the player", new(0, 5, 0), new(0, -3, 0), 100, all, default, _player, new(0, 1, 0), Vector3.UnitY),
            ("down, player masked out", new(0, 5, 0), -Vector3.UnitY, 100, AllBut(Player), default, _floor, new(0, 0, 0), Vector3.UnitY),
            ("from inside the player", new(0, 0.5f, 0), -Vector3.UnitY, 100, all, default, _floor, new(0, 0, 0), Vector3.UnitY),
            ("turned cube", new(-10, 1, 0.2f), Vector3.UnitX, 100, all, default, _cube, new(-5.5071f, 1, 0.2f), new(-0.7071f, 0, 0.7071f)),
            ("up into nothing", new(0, 5, 0), Vector3.UnitY, float.PositiveInfinity, all, default, null, default, default),
            ("zero direction", new(0, 5, 0), Vector3.Zero, 10, all, default, null, default, default),
            ("bad origin", new(float.NaN, 5, 0), -Vector3.UnitY, 10, all, default, null, default, default),
        };
        foreach (var c in cases)
        {
            var ok = Phys.Raycast(c.origin, c.dir, out var hit, c.max, c.mask, c.q);
            // The pattern test binds tighter than ==, so this compares ok with whether a hit is
            // expected.
            Assert.True(ok == c.hit is not null, c.what);
            // Checked before the continue, so a miss must also leave the collider null.
            Assert.Same(c.hit, hit.Collider);
            if (c.hit is null) continue;
            AssertNear(c.point, hit.Point, c.what);
            AssertNear(c.normal, hit.Normal, c.what);
            Assert.Equal(Vector3.Distance(c.origin, c.point), hit.Distance, 1e-3f);
            Assert.Same(c.hit.GameObject, hit.GameObject);
        }

        Assert.True(Phys.Linecast(new Vector3(0, 1, 0), new Vector3(10, 1, 0), out var line, 1 << Wall));
        AssertNear(new Vector3(4.5f, 1, 0), line.Point, "line");
        // The segment ends at x 4.4, 0.1 short of the wall's face.
        Assert.False(Phys.Linecast(new Vector3(0, 1, 0), new Vector3(4.4f, 1, 0), 1 << Wall));
        Assert.False(Phys.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 0), all));

        var hits = new RaycastHit[8];
        var n = Phys.RaycastNonAlloc(new Ray(new Vector3(-10, 1, 0), Vector3.UnitX), hits, 20, all, QueryTriggerInteraction.Collide);
        // The order is nearest first: the ray enters at x -5.7071, -0.5, 1.75, 2.9 and 4.5. It
        // runs along y 1, exactly level with the player's top face, and that still counts as a
        // hit.
        Assert.Equal(new Collider[] { _cube, _player, _pickup, _pane, _wall }, hits.Take(n).Select(h => h.Collider!));
    }

    [Fact]
    public void Box_casts_report_the_hit_surface_and_skip_what_they_start_in()
    {
        var q = Quaternion.Identity;
        // The distance is how far the box's centre travels until the faces meet. With half size
        // 0.25 from x 0, the wall at 4.5 is met after 4.25, so a limit of 4 misses. From y 4 with
        // half size 0.5, the floor is met after 3.5 and the player's top after 2.5. In the last
        // row the box already touches the floor, which must be skipped; the wall follows after 7 -
        // 0.5 - 5.5 = 1. A NaN pointX leaves the contact's x unchecked.
        var cases = new (string what, Vector3 center, float half, Vector3 dir, float max, int mask, Collider? hit, float dist, Vector3 normal, float pointX)[]
        {
            ("to the wall", new(0, 1.5f, 0), 0.25f, Vector3.UnitX, 10, 1 << Wall, _wall, 4.25f, -Vector3.UnitX, 4.5f),
            ("the pane first", new(0, 1.5f, 0), 0.25f, Vector3.UnitX, 10, (1 << Wall) | (1 << NoHit), _pane, 2.65f, -Vector3.UnitX, 2.9f),
            ("too short", new(0, 1.5f, 0), 0.25f, Vector3.UnitX, 4, 1 << Wall, null, 0, default, 0),
            ("down to the floor", new(0.2f, 4, 0), 0.5f, -Vector3.UnitY, 10, AllBut(Player, Object), _floor, 3.5f, Vector3.UnitY, float.NaN),
            ("down to the player", new(0.2f, 4, 0), 0.5f, -Vector3.UnitY, 10, AllBut(Object), _player, 2.5f, Vector3.UnitY, float.NaN),
            ("starting on the floor", new(7, 0.5f, 0), 0.5f, -Vector3.UnitX, 10, AllBut(Player, Object, NoHit), _wall, 1f, Vector3.UnitX, 5.5f),
        };
        foreach (var c in cases)
        {
            var ok = Phys.BoxCast(c.center, new Vector3(c.half), c.dir, out var hit, q, c.max, c.mask, QueryTriggerInteraction.Ignore);
            Assert.True(ok == c.hit is not null, c.what);
            Assert.Same(c.hit, hit.Collider);
            if (c.hit is null) continue;
            Assert.Equal(c.dist, hit.Distance, 1e-3f);
            AssertNear(c.normal, hit.Normal, c.what);
            if (!float.IsNaN(c.pointX)) Assert.Equal(c.pointX, hit.Point.X, 1e-3f);
        }
    }

    [Fact]
    public void Overlap_tests_are_exact_and_filter_by_layer_and_trigger()
    {
        var q = Quaternion.Identity;
        // The box reaches x 4.45 here and 4.55 in the next check, just short of and just past the
        // wall's face at 4.5.
        Assert.False(Phys.CheckBox(new Vector3(4, 1, 0), new Vector3(0.45f, 0.45f, 0.45f), q, 1 << Wall));
        Assert.True(Phys.CheckBox(new Vector3(4, 1, 0), new Vector3(0.55f, 0.45f, 0.45f), q, 1 << Wall));
        // Inside the turned cube's bounding box but outside the cube.
        Assert.False(Phys.CheckBox(new Vector3(-4.4f, 1, 0.6f), new Vector3(0.05f), q));

        // A box around the player reaching a little into the floor: the player and the floor.
        // Touching is not overlapping.
        Assert.Equal(new Collider[] { _player }, Phys.OverlapBox(new Vector3(0, 0.6f, 0), new Vector3(0.6f), q));
        // Centred 0.1 lower than in the check above, the box spans y -0.1 to 1.1 and now cuts into
        // the floor.
        var around = Phys.OverlapBox(new Vector3(0, 0.5f, 0), new Vector3(0.6f), q);
        // Equal compares in order, so the floor must come before the player; the one-slot buffer
        // further down relies on the same order.
        Assert.Equal(new Collider[] { _floor, _player }, around);
        Assert.Equal(new Collider[] { _floor }, Phys.OverlapBox(new Vector3(0, 0.5f, 0), new Vector3(0.6f), q, AllBut(Player)));

        var pickupBox = new Vector3(2, 1, 0);
        // Triggers count under the default setting, and only the explicit Ignore in the next check
        // drops the pickup.
        Assert.True(Phys.CheckBox(pickupBox, new Vector3(0.1f), q, 1 << Object));
        Assert.False(Phys.CheckBox(pickupBox, new Vector3(0.1f), q, 1 << Object, QueryTriggerInteraction.Ignore));

        var buffer = new Collider[1];
        // Two colliders overlap this box, but the result is the number written to the buffer,
        // which is 1.
        Assert.Equal(1, Phys.OverlapBoxNonAlloc(new Vector3(0, 0.5f, 0), new Vector3(0.6f), buffer, q));
        Assert.Same(_floor, buffer[0]);
        Assert.Empty(Phys.OverlapBox(new Vector3(0, 50, 0), new Vector3(1), q));
        Assert.False(Phys.CheckBox(new Vector3(float.NaN), Vector3.One, q));
    }

    [Fact]
    public void Queries_see_colliders_where_their_transforms_are_now()
    {
        // The query follows directly, with no frame in between, so it has to pick up the move
        // itself. The near face is now at 8 - 0.5 = 7.5.
        _wall.Transform.Position = new Vector3(8, 1, 0);
        Assert.True(Phys.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 20, 1 << Wall));
        Assert.Equal(7.5f, hit.Point.X, 1e-4f);

        // A width of 3 brings the near face to 8 - 1.5 = 6.5.
        _wall.Size = new Vector3(3, 2, 4);
        _wall.Center = new Vector3(0, 0, 0);
        Assert.True(Phys.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out hit, 20, 1 << Wall));
        Assert.Equal(6.5f, hit.Point.X, 1e-4f);

        _wall.GameObject.SetActive(false);
        Assert.False(Phys.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 20, 1 << Wall));
        var fresh = Box("fresh", new Vector3(3, 1, 0), Vector3.One, layer: Wall);
        Assert.True(Phys.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out hit, 20, 1 << Wall));
        Assert.Same(fresh, hit.Collider);
    }

    /// <summary>
    /// The tolerance applies to the distance between the vectors and leaves room for expected
    /// values rounded to four decimals.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"{what}: expected {expected}, got {actual}");
}
