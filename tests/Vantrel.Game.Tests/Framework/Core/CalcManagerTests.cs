/*
 * Checks the static helpers of CalcManager: distances, ranges, rotations, headings, weighted
 * choice, sight, grids and projectile formulas. Rotation and heading remember their last result in
 * static state, and AXIS.NONE hands it back whatever the other arguments are. A test of NONE
 * therefore first makes the call whose result it expects, and the order of those calls must be
 * kept.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;
using static Vantrel.Game.Framework.Core.CalcManager;

namespace Vantrel.Game.Tests.Framework.Core;

[Collection("Engine")]
public sealed class CalcManagerTests : IDisposable
{
    private readonly Vantrel.Engine.Core.GameEngine _engine = new(new EngineOptions { FixedFrameTime = true, Seed = 7 });

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Compares to four decimals, because the sine and cosine of a right angle are not exact in
    /// floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void Distances_and_range_tests()
    {
        var p = new Vector3(1, 2, 3);
        Assert.Equal(0f, Length(p, p));
        // The differences are 3, 4 and 12, and the root of 9 + 16 + 144 is 13.
        Assert.Equal(13f, Length(new Vector3(1, 1, 1), new Vector3(4, 5, 13)), 4);
        Assert.Equal(5f, Length(new Vector2(0, 0), new Vector2(3, 4)));
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(0, 0, 2);
        Assert.Equal(2f, Length(a, b));
        // Z is ignored: the points are 107 apart there, yet only the 3 and 4 in X and Y count.
        Assert.Equal(5f, Vec2Length(new Vector3(0, 0, 100), new Vector3(3, 4, -7)));
        Assert.True(CheckRange(5f, 5f, 10f));
        // The last argument decides whether the ends belong to the range; it defaults to true, so
        // 5 is inside 5 to 10 above but not here.
        Assert.False(CheckRange(5f, 5f, 10f, false));
        Assert.True(CheckRange(7f, 5f, 10f, false));
        Assert.True(CheckRange(10, 5, 10));
        Assert.False(CheckRange(10, 5, 10, false));
        Assert.Equal(new Vector3(2, 3, 4), Vec3Center(new Vector3(1, 2, 3), new Vector3(3, 4, 5)));
        // 1 * 4 - 2 * 3 = -2, so the order of the arguments sets the sign.
        Assert.Equal(-2f, Vec2Cross(new Vector2(1, 2), new Vector2(3, 4)));
    }

    /// <summary>
    /// Positive degrees take X to minus Y about Z, X to minus Z about Y, and Y to Z about X. The Z
    /// axis thus turns against the right-hand rule, which the other two follow.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, AXIS.Z, 90, 0, -1, 0)]
    [InlineData(1, 0, 0, AXIS.Y, 90, 0, 0, -1)]
    [InlineData(3, 1, 0, AXIS.X, 90, 3, 0, 1)]   // the component along the axis is kept
    [InlineData(0, 0, 1, AXIS.Y, 180, 0, 0, -1)]
    public void PosRotation2D_turns_about_the_origin(float px, float py, float pz, AXIS axis, float deg, float ex, float ey, float ez)
        => Near(new Vector3(ex, ey, ez), PosRotation2D(new Vector3(px, py, pz), Vector3.Zero, deg, axis));

    [Fact]
    public void PosRotation2D_about_a_centre_and_NONE_returns_the_last_result()
    {
        // The offset from the centre is (1, 0), which turns to (0, -1); adding the centre (1, 1)
        // gives (1, 0), and Z stays 7.
        var r = PosRotation2D(new Vector3(2, 1, 7), new Vector3(1, 1, 0), 90, AXIS.Z);
        Near(new Vector3(1, 0, 7), r);
        Near(r, PosRotation2D(new Vector3(50, 50, 50), Vector3.Zero, 45, AXIS.NONE));
    }

    /// <summary>
    /// Degrees are wrapped to a positive heading: minus X about Y gives 270, not -90. About Y, zero
    /// points along Z; about Z, minus X gives 90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, AXIS.Y, 0)]
    [InlineData(1, 0, 0, AXIS.Y, 90)]
    [InlineData(-1, 0, 0, AXIS.Y, 270)]
    [InlineData(0, 0, -1, AXIS.Y, 180)]
    [InlineData(0, 1, 1, AXIS.X, 45)]
    [InlineData(-1, 0, 0, AXIS.Z, 90)]
    public void Rot_gives_headings_in_degrees(float x, float y, float z, AXIS axis, float expected)
        => Assert.Equal(expected, Rot(new Vector3(x, y, z), axis), 3);

    [Fact]
    public void Rot_in_radians_and_NONE_reuses_the_last_angle()
    {
        // Radians are not wrapped, so the same heading comes back as a negative angle.
        Assert.Equal(-MathF.PI / 2, Rot(new Vector3(-1, 0, 0), AXIS.Y, false), 4);
        // On the Y axis this vector would give 0; 270 is the angle of the call above, now in
        // wrapped degrees.
        Assert.Equal(270f, Rot(new Vector3(0, 0, 1), AXIS.NONE), 3);
    }

    [Fact]
    public void Weighted_choice_dates_and_sight()
    {
        // With no weight at all the first index is returned, while an empty or null array gives
        // -1.
        Assert.Equal(0, GetRandomIndex(new[] { 0f, 0f, 0f }));
        Assert.Equal(-1, GetRandomIndex(Array.Empty<float>()));
        Assert.Equal(-1, GetRandomIndex((int[]?)null));
        var counts = new int[3];
        for (var i = 0; i < 3000; i++) counts[GetRandomIndex(new[] { 1, 0, 3 })]++;
        Assert.Equal(0, counts[1]);
        // A weight of 3 out of 4 makes about 2250 of 3000 draws, so the bounds leave wide room for
        // chance.
        Assert.InRange(counts[2], 2000, 2500);

        var start = new DateTime(2024, 1, 2);
        // An end before the start gives the start back.
        Assert.Equal(start, RandomDateTime(start, start.AddDays(-1)));
        for (var i = 0; i < 20; i++) Assert.InRange(RandomDateTime(start, start.AddHours(1)), start, start.AddHours(1));

        // The 90 degrees are the full cone, 45 to each side. This target lies exactly on the edge,
        // which counts as inside, at a distance of about 1.41.
        Assert.True(CheckInSight(Vector3.Zero, new Vector3(1, 0, 1), Vector3.UnitZ, 90f, 2f));
        Assert.False(CheckInSight(Vector3.Zero, new Vector3(1, 0, 0.9f), Vector3.UnitZ, 90f, 2f)); // just outside the cone
        Assert.False(CheckInSight(Vector3.Zero, new Vector3(0, 0, 3), Vector3.UnitZ, 90f, 2f));    // too far
        Assert.True(CheckInSight(Vector3.Zero, new Vector3(0, 5, 1), Vector3.UnitZ, 10f, 2f, AXIS.Y)); // height dropped
        Assert.Equal(6, ArraySum(new[] { 1, 2, 3 }));
        var grid = GetGridPos(2, 3, 1f, 2f);
        Assert.Equal(6, grid.Length);
        // The last cell is column 1 of 2 and row 2 of 3, so 1 * 1 across and 2 * 2 up.
        Assert.Equal(new Vector3(1, 4, 0), grid[5]);
    }

    [Fact]
    public void Projectiles_fall_towards_minus_y_with_the_defaults()
    {
        const float g = 9.80665f;
        Assert.Equal(1f, GetVelocityTopTime(g), 4);
        // The rise is v * v / (2 * g), here g / 2, added to the start height of 1.
        Assert.Equal(g / 2f + 1f, GetVelocityTopPos(g, 1f), 4);
        Assert.Equal(g, GetVelocityTopVec(g / 2f), 4);
        var v = new Vector3(1, g, 0);
        Assert.Equal(2f, GetVelocityFallGroundTime(v, Vector3.Zero, 0f), 3); // up and back down
        Near(new Vector3(2, 0, 0), GetVelocityTimeToPosition(v, Vector3.Zero, 2f));
        Near(new Vector3(1, g / 2f, 0), GetVelocityTopPos(v, Vector3.Zero));
        // Reaching (4, 0, 2) in 2 s needs 4 / 2 and 2 / 2 sideways, and an upward speed of g to be
        // back at height 0 by then.
        var v0 = GetVelocityPositionVec(Vector3.Zero, new Vector3(4, 0, 2), 2f);
        Near(new Vector3(2, g, 1), v0);
        // with the flag off the gravity is used as given, so the sign flips
        Assert.Equal(1f, GetVelocityTopTime(g, g, false), 4);
        Assert.Equal(-1f, GetVelocityTopTime(g, -g, false), 4);
    }

    [Fact]
    public void Scratch_values_are_shared()
    {
        Assert.Equal(Vector3.Zero, mVector3Zero);
        mCalcVector3 = new Vector3(1, 2, 3);
        mCalcInt = 4;
        // The unqualified names come from the static import and reach the same fields as the
        // qualified ones, so any caller overwrites the values for all others.
        Assert.Equal((new Vector3(1, 2, 3), 4), (CalcManager.mCalcVector3, CalcManager.mCalcInt));
    }
}
