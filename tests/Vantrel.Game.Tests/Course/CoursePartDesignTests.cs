/*
 * Tests that the course can be climbed from bottom to top and that its parts keep to shared layout
 * rules. Climbing is argued one part at a time: ClimbReach searches a part from the states in
 * which a climber may enter it, so no test has to play a whole course. That argument needs the
 * band at the top of a part to stay open, which the last test checks on the pieces themselves. The
 * middle test gives ClimbReach a shaft that must fail, so a pass means something.
 */
using Vantrel.Content.Course;
using Vantrel.Game.Course;

namespace Vantrel.Game.Tests.Course;

public sealed class CoursePartDesignTests
{
    public static TheoryData<int> PartIndices()
    {
        var d = new TheoryData<int>();
        for (var i = 0; i < CourseParts.All.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(PartIndices))]
    public void Every_part_can_be_climbed_from_wherever_the_part_below_leaves_the_climber(int index)
    {
        var part = CourseParts.All[index];
        var reach = new ClimbReach(part);
        // Part 0 is entered from its start state. Later parts share one set of entries that does
        // not depend on the part below, so their order does not matter here.
        var entries = index == 0 ? new[] { ClimbReach.StartState(part) } : ClimbReach.BandEntries();
        Assert.True(reach.Check(entries, out var failure), $"{index} {part.Name}: {failure}");
    }

    [Fact]
    public void A_part_whose_side_walls_stop_short_of_its_top_is_found_unclimbable()
    {
        static PartLayout Part(float wallHeight)
        {
            var part = new PartLayout("Walls", 10f, "brick");
            // The centre lies half a wall's thickness outside ShaftHalf, which puts the wall's
            // inner face exactly on the shaft's edge.
            var wx = CourseMetrics.ShaftHalf + CourseMetrics.SideWall / 2;
            part.Pieces.Add(new Piece(PieceKind.Wall, -wx, wallHeight / 2, CourseMetrics.SideWall, wallHeight));
            part.Pieces.Add(new Piece(PieceKind.Wall, wx, wallHeight / 2, CourseMetrics.SideWall, wallHeight));
            return part;
        }
        Assert.False(new ClimbReach(Part(4f)).Check(ClimbReach.BandEntries(), out var failure));
        Assert.Contains("no way up", failure);
        Assert.True(new ClimbReach(Part(10f)).Check(ClimbReach.BandEntries(), out failure), failure);
    }

    [Fact]
    public void The_set_has_needles_exactly_in_the_needle_parts_every_object_type_and_an_open_top_band()
    {
        var parts = CourseParts.All;
        Assert.True(parts.Count >= 15);
        for (var i = 0; i < parts.Count; i++)
        {
            Assert.Equal(Array.IndexOf(CourseParts.NeedleParts, i) >= 0, parts[i].HasNeedles);
            var bandFloor = parts[i].Height - CourseMetrics.OpenBand;
            foreach (var p in parts[i].Pieces)
            {
                var sideWall = p.Kind == PieceKind.Wall && MathF.Abs(p.X) > CourseMetrics.ShaftHalf;
                if (!sideWall) Assert.True(p.Box.W <= bandFloor, $"{parts[i].Name}: {p} reaches into the open band");
            }
        }
        var types = parts.SelectMany(p => p.Pieces).Where(p => p.Kind == PieceKind.Object).Select(p => p.Type).ToHashSet();
        foreach (var t in Enum.GetValues<StageObj.ObjType>())
            if (t != StageObj.ObjType.MAX) Assert.Contains(t, types);
        // the band argument: no arc from below the band reaches past it
        var vy = CourseMetrics.JumpSpeed / MathF.Sqrt(1.25f);
        // One rise is vy * vy / (2 * Gravity); the band must be higher than two of them.
        Assert.True(2 * vy * vy / (2 * CourseMetrics.Gravity) < CourseMetrics.OpenBand);
    }
}
