/*
 * Checks how SkinListManager looks up a skin by number and attaches it to a head. Manager puts
 * model templates into the table of a manager template and instantiates that, so each test works
 * on a live copy. The tests then ask it by number, with an empty table, and across a scene load.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Game.Progress;
using Vantrel.Game.Tests.Flow;

namespace Vantrel.Game.Tests.Progress;

[Collection("Engine")]
public sealed class SkinTests : SpineTestBase
{
    private static SkinObject Model(string name) => GameObject.CreateTemplate(name).AddComponent<SkinObject>();

    private SkinListManager Manager(params SkinObject[] models)
    {
        var t = GameObject.CreateTemplate("SkinList");
        var m = t.AddComponent<SkinListManager>();
        // The table has to be filled before the template is instantiated below, so that the live
        // copy starts with its skins in place.
        foreach (var model in models) m.skins.Add(new SkinListManager.Skin { model = model });
        return EngineObject.Instantiate(t).GetComponent<SkinListManager>()!;
    }

    [Theory]
    [InlineData(1, "Crown", false)]
    [InlineData(3, "Cap", true)]
    [InlineData(-1, "Cap", true)]
    public void A_skin_number_outside_the_table_falls_back_to_skin_0(int no, string expected, bool logged)
    {
        // Three models make 0 to 2 the valid numbers. Number 1 gives Crown without an error, while
        // 3 and -1 both give Cap from slot 0 and log the number asked for.
        var m = Manager(Model("Cap"), Model("Crown"), Model("Phones"));
        Assert.Equal(3, m.GetNum());
        Assert.Equal(expected, m.GetSkinObj(no)!.Name);
        Assert.Equal(logged, Errors.Contains("スキン番号が存在しません！ --> " + no));
    }

    [Fact]
    public void An_empty_table_answers_nothing_without_failing()
    {
        var m = Manager();
        Assert.Null(m.GetSkinObj(0));
        Assert.Null(m.WearSkin(new GameObject("Head").Transform, 0));
    }

    [Fact]
    public void A_worn_skin_sits_on_the_head_anchor_and_the_table_outlives_scene_loads()
    {
        var m = Manager(Model("Cap"));
        var head = new GameObject("Head");
        // The head is moved and turned so that zero local values prove the attachment; at the
        // origin, a skin left in world space would pass as well.
        head.Transform.Position = new Vector3(1, 2, 3);
        head.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        var worn = m.WearSkin(head.Transform, 0)!;
        Assert.Same(head.Transform, worn.Transform.Parent);
        Assert.Equal(Vector3.Zero, worn.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, worn.Transform.LocalRotation);

        Engine.Resources.Register("Empty", () => GameObject.CreateTemplate("Empty"));
        Engine.Scenes.LoadScene("Empty");
        Frames(1);
        // The dead head shows that the old scene really went away, so the surviving manager below
        // is not just the result of a load that never ran.
        Assert.False(head.Alive());
        Assert.Same(m, SkinListManager.Instance);
    }
}
