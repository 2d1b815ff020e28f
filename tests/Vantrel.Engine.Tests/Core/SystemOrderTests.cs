/*
 * Checks that engine systems run by their Order and that no two share one. EarlySystem and
 * LateSystem write each phase they are called in to one static journal, which the first test sets
 * up and clears again. The second test creates every concrete system of the engine assembly and
 * compares their orders, then asks for one whose order is already taken.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Core;

public sealed class EarlySystem : EngineSystem
{
    /// <summary>
    /// Null except while the order test runs; the ?. calls make both systems silent otherwise.
    /// </summary>
    public static List<string>? Journal;
    public override int Order => -5000;
    protected internal override void FixedStep(float dt) => Journal?.Add("early fixed");
    protected internal override void AfterUpdate() => Journal?.Add("early after");
    protected internal override void EndFrame() => Journal?.Add("early end");
}

public sealed class LateSystem : EngineSystem
{
    public override int Order => 5000;
    protected internal override void FixedStep(float dt) => EarlySystem.Journal?.Add("late fixed");
    protected internal override void AfterUpdate() => EarlySystem.Journal?.Add("late after");
    protected internal override void EndFrame() => EarlySystem.Journal?.Add("late end");
}

/// <summary>A system that claims an order another system has.</summary>
public sealed class SecondRenderSystem : EngineSystem
{
    public override int Order => SystemOrder.Render;
}

[Collection("Engine")]
public sealed class SystemOrderTests : EngineTestBase
{
    [Fact]
    public void Systems_run_by_their_order_whatever_order_they_were_made_in()
    {
        EarlySystem.Journal = new List<string>();
        try
        {
            // Made in the reverse of their orders on purpose: sorting by creation would put "late"
            // first in each phase.
            Engine.GetSystem<LateSystem>();
            Engine.GetSystem<EarlySystem>();
            Frames(1);
            Assert.Equal(["early fixed", "late fixed", "early after", "late after", "early end", "late end"], EarlySystem.Journal);
        }
        finally
        {
            EarlySystem.Journal = null;
        }
    }

    [Fact]
    public void Every_engine_system_has_an_order_of_its_own_and_a_taken_order_is_refused()
    {
        // Looks only in the engine's own assembly, so the systems declared in this test file are
        // not counted.
        var types = typeof(EngineSystem).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(EngineSystem)) && !t.IsAbstract).ToArray();
        Assert.True(types.Length >= 6, string.Join(", ", types.Select(t => t.Name)));
        // GetSystem takes its type as a generic argument, so types found at run time need a closed
        // method made by reflection.
        var get = typeof(GameEngine).GetMethod(nameof(GameEngine.GetSystem))!;
        var orders = types.Select(t => ((EngineSystem)get.MakeGenericMethod(t).Invoke(Engine, null)!).Order).ToArray();
        Assert.Equal(orders.Length, orders.Distinct().Count());
        // The render system already exists from the loop above, so this request collides, and the
        // message has to name the holder of the order.
        var e = Assert.Throws<InvalidOperationException>(() => Engine.GetSystem<SecondRenderSystem>());
        Assert.Contains(nameof(RenderSystem), e.Message);
    }
}
