/*
 * Builds towers from the course content and checks the bookkeeping of StageData: which course
 * object a game object belongs to, which parts are still updated, and which are destroyed as the
 * climber rises. BuildTower makes the first parts and CreateStageParts adds more; UpdateMethod
 * then takes the climber's transform, and its effect is read from FirstUpdatedPart and
 * ReleasedParts. Part numbers count from the bottom and keep their meaning after lower parts are
 * gone.
 */
using System.Numerics;
using Vantrel.Content.Course;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Course;
using Type = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Game.Tests.Course;

[Collection("Engine")]
public sealed class BuiltTowerTests : CourseFixture
{
    private StageData BuildTower(int n)
    {
        var sm = CourseBuilder.BuildStage(new GameObject("Root").Transform, Vector3.Zero);
        sm.stageData!.Init(n, 1, Color.White);
        return sm.stageData;
    }

    [Fact]
    public void The_lookup_agrees_with_a_walk_over_every_object_of_a_built_tower()
    {
        var data = BuildTower(24);
        // Init was given 24 and yields 48 parts, so its argument is not the number of parts.
        Assert.Equal(48, data.PartCount);
        var probes = 0;
        var found = 0;
        foreach (var part in data.stageParts)
            foreach (var t in part.GetComponentsInChildren<Transform>(true))
            {
                probes++;
                var walk = data.GetStageObjByWalk(t.GameObject);
                // Same also accepts null on both sides, so the lookup must agree about objects
                // that belong to no course object as well.
                Assert.Same(walk, data.GetStageObj(t.GameObject));
                if (walk is not null) found++;
            }
        // every collider of the tower that physics can report either maps to its course object or is plain geometry
        foreach (var part in data.stageParts)
            foreach (var c in part.GetComponentsInChildren<BoxCollider>(true))
            {
                if (!c.Enabled) continue; // size boxes
                var tag = c.GameObject.Tag;
                var owner = data.GetStageObj(c.GameObject);
                // NgHit is the split case: a box named Needles has no owner, while any other NgHit
                // box must have one.
                if (tag is "Field" or "Wall" || (tag == "NgHit" && c.GameObject.Name == "Needles")) Assert.Null(owner);
                else Assert.NotNull(owner);
            }
        // Guards against an empty comparison: the tower must hold many owned objects and also some
        // without an owner.
        Assert.True(found > 100 && probes > found);
    }

    [Fact]
    public void Moving_objects_far_below_the_best_height_stop_but_one_carrying_the_climber_keeps_going()
    {
        var data = BuildTower(4);
        for (var i = 0; i < 6; i++) data.CreateStageParts(10, false);
        var climber = new GameObject("Climber");
        climber.Transform.Position = new Vector3(0, data.GetPartBaseY(60), 0);
        Frames(1);
        data.UpdateMethod(climber.Transform);
        // With the climber at the base of part 60, at least parts 0 to 40 must fall below the
        // updated range.
        Assert.True(data.FirstUpdatedPart > 40);
        var movers = data.stageObjList.Where(o => o.IsMovingType && o.objType != Type.PROPELLER).ToList();
        var below = movers.First(o => o.partIndex < data.FirstUpdatedPart);
        var above = movers.Last(o => o.partIndex >= data.FirstUpdatedPart);
        // The tower may hold no such box, hence the null checks. Excluding below keeps the ridden
        // box apart from the one that must stop.
        var ride = movers.FirstOrDefault(o => o.objType == Type.WOOD_BOX && o.partIndex < data.FirstUpdatedPart && o != below);
        // Parenting is what marks the box as ridden. The climber keeps its world position, so the
        // box stays far below it and moves on solely because it carries the climber.
        if (ride is not null) climber.Transform.SetParent(ride.Transform, true);
        var t0 = (below.moveTime, above.moveTime, ride?.moveTime ?? 0);
        Frames(1);
        data.UpdateMethod(climber.Transform);
        Assert.Equal(t0.Item1, below.moveTime);
        Assert.NotEqual(t0.Item2, above.moveTime);
        if (ride is not null) Assert.NotEqual(t0.Item3, ride.moveTime);
    }
    [Fact]
    public void Parts_far_below_the_best_height_are_let_go_for_good_but_not_one_that_carries_the_climber()
    {
        var data = BuildTower(4);
        for (var i = 0; i < 6; i++) data.CreateStageParts(10, false);
        // Heights and objects are copied before anything is released, since stageObjList itself
        // shrinks.
        var bases = Enumerable.Range(0, data.PartCount).Select(data.GetPartBaseY).ToList();
        var objects = data.stageObjList.ToList();
        var coins = objects.Where(o => o.objType == Type.COIN).ToList();
        var climber = new GameObject("Climber");
        // First the climber rides part 30: nothing from there up is let go, whatever the height.
        var carrier = data.GetPart(30)!;
        climber.Transform.SetParent(carrier.Transform, false);
        // The climber is a child of part 30 but stands at the height of part 60, so height alone
        // would release more; the carrier holds the count at 30.
        climber.Transform.Position = new Vector3(0, data.GetPartBaseY(60), 0);
        Frames(1);
        data.UpdateMethod(climber.Transform);
        Assert.Equal(30, data.ReleasedParts);
        Assert.Same(carrier, data.GetPart(30));

        climber.Transform.SetParent(null, true);
        data.UpdateMethod(climber.Transform);
        Frames(1);
        var gone = data.ReleasedParts;
        Assert.InRange(gone, 31, 59);
        // These two checks fix the boundary: the last released part has its top deeper than
        // RELEASE_DEPTH below the climber, and the first kept part does not.
        Assert.True(data.GetPartTopY(gone - 1) < data.GetPartBaseY(60) - data.RELEASE_DEPTH);
        Assert.True(data.GetPartTopY(gone) >= data.GetPartBaseY(60) - data.RELEASE_DEPTH);
        Assert.Equal(data.PartCount - gone, data.stageParts.Count);
        Assert.Null(data.GetPart(gone - 1));
        // The list index starts at the first part kept, while GetPart takes the number from
        // building: with 31 released, stageParts[0] is GetPart(31).
        Assert.Same(data.stageParts[0], data.GetPart(gone));
        // Heights of every part stay known; the objects of the parts let go are destroyed and forgotten.
        Assert.Equal(bases, Enumerable.Range(0, data.PartCount).Select(data.GetPartBaseY).ToList());
        var released = objects.Where(o => o.partIndex < gone).ToList();
        Assert.NotEmpty(released);
        Assert.All(released, o =>
        {
            Assert.True(o.IsDestroyed);
            Assert.Null(data.GetStageObj(o.GameObject));
            Assert.All(o.modelList, m => Assert.Null(data.GetStageObj(m)));
        });
        Assert.Equal(objects.Where(o => o.partIndex >= gone), data.stageObjList);
        Assert.All(data.stageObjList, o => Assert.Same(o, data.GetStageObj(o.GameObject)));
        // The magnet's search finds the coins still held and no others.
        var found = new List<StageObj>();
        // Centred halfway up and reaching the full height, the search covers the whole tower, so a
        // coin still registered from a released part would show up.
        data.FindCoinsNear(new Vector3(0, bases[^1] / 2, 0), bases[^1], found);
        Assert.Equal(coins.Where(c => c.partIndex >= gone).ToHashSet(), found.ToHashSet());
    }
}
