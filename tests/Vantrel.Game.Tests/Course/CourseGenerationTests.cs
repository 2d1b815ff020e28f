/*
 * Tests how StageData draws, stacks and extends its tower of parts, and what it does with the
 * finished course: the slide at the goal, the object lookup and the road progress. Most tests
 * build templates with the fixture, call Init and compare the built parts with figures worked out
 * from the template heights. The draws are random, so tests about the choice of parts reseed
 * Engine.Random before each tower, either to try many towers or to build the same one twice.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Course;
using Type = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Game.Tests.Course;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the static hooks set by the
/// fixture need.
/// </summary>
[Collection("Engine")]
public sealed class CourseGenerationTests : CourseFixture
{
    /// <summary>
    /// Template indices the tests expect to be held back at low bases; they all fit in the fifteen
    /// templates of PlainSet.
    /// </summary>
    private static readonly int[] Needles = { 3, 5, 8, 10, 14 };

    /// <summary>
    /// With parts of height 10, parts 1 to 5 have bases 10 to 50 and must not be needles, while
    /// part 6, at 60, is the first that may be one. The flag proves that needles do turn up, as the
    /// test would otherwise also pass if none were ever drawn.
    /// </summary>
    [Fact]
    public void The_first_part_is_template_zero_and_needle_parts_appear_only_above_base_height_fifty()
    {
        var needleSeenAbove = false;
        for (ulong seed = 1; seed <= 40; seed++)
        {
            Engine.Random.Seed(seed);
            var data = MakeCourse(PlainSet());
            data.Init(10, 1, Color.White); // 20 parts of height 10: bases 0..190
            Assert.Equal(20, data.PartCount);
            Assert.Equal(0, TemplateIndex(data, data.stageParts[0]));
            for (var i = 1; i < data.PartCount; i++)
            {
                var k = TemplateIndex(data, data.stageParts[i]);
                // The range starts at 1 because template zero is kept for the start and must not
                // be drawn again.
                Assert.InRange(k, 1, 14);
                var isNeedle = Array.IndexOf(Needles, k) >= 0;
                if (data.GetPartBaseY(i) <= 50f) Assert.False(isNeedle, $"seed {seed}: needle part {k} at base {data.GetPartBaseY(i)}");
                else needleSeenAbove |= isNeedle;
            }
            // Clears this seed's tower away before the next is built, so that forty of them do not
            // pile up in one engine.
            EngineObject.Destroy(data.GameObject);
            Frames(1);
        }
        Assert.True(needleSeenAbove);
    }

    /// <summary>
    /// Pins the limit as strict: a base of exactly 50 still refuses needles, and 50.01 allows them.
    /// The refusing case has to run through all 60 seeds, while the other stops at the first
    /// needle.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.01f, true)]
    public void A_needle_part_may_sit_on_a_base_just_above_fifty(float firstHeight, bool needleAllowed)
    {
        var set = PlainSet();
        // The drawn part stands on the start part, so the height of template zero is the base
        // under test.
        set[0] = MakePart("Part0", firstHeight);
        var seen = false;
        for (ulong seed = 1; seed <= 60 && !seen; seed++)
        {
            Engine.Random.Seed(seed);
            var data = MakeCourse(set);
            data.CreateStageParts(1, true); // two parts: the start and one drawn at base firstHeight
            seen = Array.IndexOf(Needles, TemplateIndex(data, data.stageParts[1])) >= 0;
            EngineObject.Destroy(data.GameObject);
            Frames(1);
        }
        Assert.Equal(needleAllowed, seen);
    }

    [Fact]
    public void Parts_stack_exactly_on_a_moved_anchor()
    {
        // These heights are multiples of 1/8, which floats add without rounding, so the positions
        // below can be compared exactly.
        var heights = new[] { 7.5f, 3.25f, 12f, 4.125f, 9f };
        var set = new StageParts[heights.Length];
        for (var i = 0; i < heights.Length; i++) set[i] = MakePart("Part" + i, heights[i]);
        var data = MakeCourse(set);
        data.objAnchor!.Position = new Vector3(1, 2, 3);
        data.Init(6, 1, Color.White);
        // Runs along in world space from the anchor's y of 2, growing by the height of the
        // template each part came from.
        var expected = 2f;
        for (var i = 0; i < data.PartCount; i++)
        {
            var part = data.stageParts[i];
            Assert.Equal(expected, part.SizeAnchor[0].Position.Y - 0f, 4);
            Assert.Equal(new Vector3(1, expected, 3), part.Transform.Position);
            Assert.Same(data.objAnchor, part.Transform.Parent);
            expected += heights[TemplateIndex(data, part)];
        }
        // createLocalPos is measured from the anchor, so the anchor's own 2 is taken off the
        // running world height.
        Assert.Equal(expected - 2f, data.createLocalPos.Y, 4);
    }

    /// <summary>
    /// In the first case Init(4) builds 8 parts and the trigger is part 4, at base 40: a climber at
    /// 39.99 does not set it off, one at 40 does. Ten more parts make 18 and the next trigger is
    /// part 14, then 28 and 24, then 38.
    /// </summary>
    [Theory]
    [InlineData(4, 8, new[] { 4, 14, 24 }, new[] { 18, 28, 38 })]
    [InlineData(24, 48, new[] { 24, 34 }, new[] { 58, 68 })]
    public void The_tower_grows_ten_parts_each_time_the_climber_reaches_the_trigger_part(int n, int initial, int[] triggers, int[] after)
    {
        var data = MakeCourse(PlainSet());
        data.Init(n, 1, Color.White);
        Assert.Equal(initial, data.PartCount);
        for (var step = 0; step < triggers.Length; step++)
        {
            Assert.Equal(triggers[step], data.nextCreatePartsNo);
            var baseY = data.GetPartBaseY(triggers[step]);
            Assert.False(data.CheckNextCreateParts(baseY - 0.01f));
            Assert.True(data.CheckNextCreateParts(baseY));
            data.CreateStageParts(10, false);
            Assert.Equal(after[step], data.PartCount);
        }
    }

    [Fact]
    public void Queued_parts_are_the_ones_building_at_once_would_make_and_are_built_one_an_update()
    {
        // Heights differ by template so that a wrong order or a wrong base shows; the first queue still falls
        // under the needle rule's base of fifty.
        var set = PlainSet();
        for (var i = 1; i < set.Length; i++) set[i] = MakePart("Part" + i, 3 + i % 4);
        (List<int> kinds, List<float> bases, int trigger) Build(bool queued)
        {
            // The same seed for both ways of building gives them the same random draws, so any
            // difference comes from the queue.
            Engine.Random.Seed(9);
            var data = MakeCourse(set);
            data.Init(2, 1, Color.White);
            for (var round = 0; round < 3; round++)
            {
                if (!queued)
                {
                    data.CreateStageParts(10, false);
                    continue;
                }
                var before = data.PartCount;
                data.QueueStageParts(10);
                // Queueing alone builds nothing: the count stays and ten parts wait.
                Assert.Equal((before, 10), (data.PartCount, data.QueuedParts));
                for (var i = 1; i <= 10; i++)
                {
                    data.UpdateMethod(null);
                    Assert.Equal(before + i, data.PartCount);
                }
                // One update more than there were parts, to show that an empty queue adds nothing.
                data.UpdateMethod(null);
                Assert.Equal((before + 10, 0), (data.PartCount, data.QueuedParts));
            }
            // ToList runs the queries here; left lazy, they would read the tower after it is
            // destroyed below.
            var result = (Enumerable.Range(0, data.PartCount).Select(i => TemplateIndex(data, data.stageParts[i])).ToList(),
                Enumerable.Range(0, data.PartCount).Select(data.GetPartBaseY).ToList(), data.nextCreatePartsNo);
            EngineObject.Destroy(data.GameObject);
            Frames(1);
            return result;
        }
        var now = Build(queued: false);
        var later = Build(queued: true);
        Assert.Equal(now.kinds, later.kinds);
        Assert.Equal(now.bases, later.bases);
        Assert.Equal(now.trigger, later.trigger);
    }

    /// <summary>
    /// Template zero is only for the start, so with 1, 2 and 3 all needles no template is left for
    /// a low base. The course must then stay empty and log an error.
    /// </summary>
    [Fact]
    public void Template_sets_that_cannot_build_a_low_tower_are_refused_with_a_message()
    {
        var onlyNeedles = new StageParts[4];
        for (var i = 0; i < 4; i++) onlyNeedles[i] = MakePart("P" + i, 10);
        var data = MakeCourse(onlyNeedles);
        data.NeedleStageNoList = new[] { 1, 2, 3 };
        data.Init(4, 1, Color.White); // would redraw forever
        Assert.Equal(0, data.PartCount);
        Assert.Contains(Errors, e => e.Contains("needle"));

        // A lone template leaves nothing to draw above the start. The empty course must also
        // answer a height check with false instead of failing on a missing trigger part.
        var single = MakeCourse(MakePart("Only", 10));
        single.Init(4, 1, Color.White);
        Assert.Equal(0, single.PartCount);
        Assert.False(single.CheckNextCreateParts(100f));
    }

    /// <summary>
    /// One object of each kind stands in the start part at z 5, and the road at z 7. After the
    /// delay the road and the fixed kinds move 20 back, so the road ends at 7 - 20 = -13.
    /// </summary>
    [Fact]
    public void At_the_goal_the_road_and_the_fixed_kinds_slide_back_while_cones_boxes_and_barrels_stay()
    {
        var types = Enum.GetValues<Type>().Where(t => t != Type.MAX).ToArray();
        var objs = types.Select((t, i) => MakeObj(t, new Vector3(0, i, 5))).ToArray();
        var data = MakeCourse(MakePart("Start", 20, objs), MakePart("Next", 10));
        var road = new GameObject("Road", data.Transform);
        road.Transform.LocalPosition = new Vector3(0, 0, 7);
        data.roadCreateAnchor = road.Transform;
        data.Init(1, 1, Color.White);
        var list = data.StageObjList;
        var startZ = list.Select(o => o.Transform.LocalPosition.Z).ToArray();

        data.RoadDisconnect();
        // At 60 frames a second the delay ends at frame 30. The 190 frames that follow leave ample
        // time for the slide to finish.
        Frames(29); // just before the 0.5 s delay ends
        Assert.Equal(7f, road.Transform.LocalPosition.Z, 4);
        Frames(60 * 3 + 10);
        Assert.Equal(-13f, road.Transform.LocalPosition.Z, 3);
        var stay = new[] { Type.CORN, Type.WOOD_BOX, Type.WOOD_BARREL, Type.CONE_AND_POLE };
        for (var i = 0; i < list.Length; i++)
        {
            var expected = stay.Contains(list[i].objType) ? startZ[i] : startZ[i] - 20f;
            Assert.True(MathF.Abs(expected - list[i].Transform.LocalPosition.Z) < 1e-3f, $"{list[i].objType}");
        }
    }

    [Fact]
    public void The_object_lookup_agrees_with_a_walk_of_the_object_list()
    {
        var set = new StageParts[6];
        for (var i = 0; i < set.Length; i++)
            set[i] = MakePart("Part" + i, 8, MakeObj(Type.COIN, new Vector3(0, 1, 0)), MakeObj(Type.SAW, new Vector3(1, 3, 0), 2),
                MakeObj(Type.ROCK_GRAY, new Vector3(-1, 5, 0), 3));
        var data = MakeCourse(set);
        // With no needle templates, the height rule keeps none of the six out of the draw.
        data.NeedleStageNoList = Array.Empty<int>();
        data.Init(30, 1, Color.White);
        // Null, the course and its anchor belong to no object; the loop below adds each part and
        // everything under it.
        var probes = new List<GameObject?> { null, data.GameObject, data.objAnchor!.GameObject };
        foreach (var part in data.stageParts)
        {
            probes.Add(part.GameObject);
            foreach (var t in part.GetComponentsInChildren<Transform>(true)) probes.Add(t.GameObject);
        }
        var hits = 0;
        foreach (var p in probes)
        {
            var walk = data.GetStageObjByWalk(p);
            Assert.Same(walk, data.GetStageObj(p));
            if (walk is not null) hits++;
        }
        // Init(30) gives 60 parts of three objects: 180 hits for the objects and 360 for their 1 +
        // 2 + 3 collider parts, 540 in all. Size anchors and the models themselves are probed too
        // but are not in this sum.
        Assert.Equal(60 * 3 + 60 * (1 + 2 + 3), hits); // own object and collider parts of every object
    }
    [Theory]
    [InlineData(100f, 30f, 0.5f)]
    [InlineData(0f, 30f, 0f)]   // a road with no length: no progress, not a division by zero
    [InlineData(0f, -20f, 0f)]
    public void Progress_along_the_road_is_measured_from_its_near_marker(float length, float z, float expected)
    {
        // The near marker is at z -20, so z 30 is 50 along a road of 100, which is 0.5. With
        // length 0 the same division would give infinity at z 30 and NaN at z -20; both must come
        // out as 0.
        var data = new GameObject("Road").AddComponent<StageData>();
        var near = new GameObject("Near");
        near.Transform.Position = new Vector3(0, 0, -20);
        data.roadSizeAnchor = [near.Transform];
        data.roadLengthTotal = length;
        Assert.Equal(expected, data.CalcMoveProgress(new Vector3(0, 5, z)));
    }
}
