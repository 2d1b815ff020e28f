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
        Assert.Equal(48, data.PartCount);
        var probes = 0;
        var found = 0;
        foreach (var part in data.stageParts)
            foreach (var t in part.GetComponentsInChildren<Transform>(true))
            {
                probes++;
                var walk = data.GetStageObjByWalk(t.GameObject);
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
                if (tag is "Field" or "Wall" || (tag == "NgHit" && c.GameObject.Name == "Needles")) Assert.Null(owner);
                else Assert.NotNull(owner);
            }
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
        Assert.True(data.FirstUpdatedPart > 40);
        var movers = data.stageObjList.Where(o => o.IsMovingType && o.objType != Type.PROPELLER).ToList();
        var below = movers.First(o => o.partIndex < data.FirstUpdatedPart);
        var above = movers.Last(o => o.partIndex >= data.FirstUpdatedPart);
        var ride = movers.FirstOrDefault(o => o.objType == Type.WOOD_BOX && o.partIndex < data.FirstUpdatedPart && o != below);
        if (ride is not null) climber.Transform.SetParent(ride.Transform, true);
        var t0 = (below.moveTime, above.moveTime, ride?.moveTime ?? 0);
        Frames(1);
        data.UpdateMethod(climber.Transform);
        Assert.Equal(t0.Item1, below.moveTime);
        Assert.NotEqual(t0.Item2, above.moveTime);
        if (ride is not null) Assert.NotEqual(t0.Item3, ride.moveTime);
    }
}
