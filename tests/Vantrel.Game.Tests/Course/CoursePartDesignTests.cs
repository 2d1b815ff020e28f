using Vantrel.Content.Course;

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
        var entries = index == 0 ? new[] { ClimbReach.StartState(part) } : ClimbReach.BandEntries();
        Assert.True(reach.Check(entries, out var failure), $"{index} {part.Name}: {failure}");
    }
}
