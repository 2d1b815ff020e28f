/*
 * Tests the switches of DebugManager and the helpers around them: DebugObject, which hides outside
 * debugging, and the frame counters FpsMonitor and DebugTool. Make builds a manager with given
 * switches, and the tests step the fixture's engine and read what follows. The managers share one
 * static Instance, and the first to claim it keeps it.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Tools.Debug;
using Vantrel.Game.Tests.Framework;

namespace Vantrel.Game.Tests.Tools.Debug;

[Collection("Engine")]
public sealed class DebugToolsTests : IDisposable
{
    private readonly EngineFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The position in flags is the type later passed to IsDebug, so false, true turns on type 1
    /// only. Switches are set on the template, so the copy has them from its start.
    /// </summary>
    private static DebugManager Make(string name, bool debug, bool log = false, bool record = false, params bool[] flags)
    {
        var template = GameObject.CreateTemplate(name);
        var dm = template.AddComponent<DebugManager>();
        dm.DEBUG = debug;
        dm.DEBUG_LOG = log;
        dm.IS_RECORD_VIDEO = record;
        dm.mDebugFlg.AddRange(flags);
        return EngineObject.Instantiate(template).GetComponent<DebugManager>()!;
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_switches_across_scene_loads()
    {
        var first = Make("First", debug: true, record: true);
        // The next scene brings a manager of its own with no switches set here, so the true values
        // read after the load have to come from the first one.
        _f.Engine.Resources.Register("Next", () =>
        {
            var t = GameObject.CreateTemplate("Next");
            t.AddComponent<DebugManager>();
            return t;
        });
        _f.Engine.Scenes.LoadScene("Next");
        _f.Step(2);
        Assert.True(first.Alive());
        Assert.Same(first, DebugManager.Instance);
        Assert.True(DebugManager.Instance!.DEBUG);
        Assert.True(DebugManager.Instance.IsRecordVideo);
        Assert.Single(_f.Engine.Scenes.FindObjectsOfType<DebugManager>());
    }

    [Theory]
    // DEBUG, DEBUG_LOG, flag of type 1, asked type: IsDebug, IsShowLog
    [InlineData(false, true, true, 0, false, false)]
    [InlineData(false, true, true, 1, false, false)]
    [InlineData(true, false, true, 1, true, false)]
    [InlineData(true, true, false, 1, false, true)]
    [InlineData(true, true, true, 0, true, true)]
    [InlineData(true, true, true, 5, false, true)]
    public void Switches_follow_the_master_switch(bool debug, bool log, bool flag1, int type, bool isDebug, bool showLog)
    {
        // Flag 0 is passed as false, yet type 0 answers true whenever DEBUG is on: it asks for the
        // master switch alone. Other types need their own flag too, and type 5, beyond the two
        // flags, gives false instead of failing. IsShowLog needs both DEBUG and DEBUG_LOG.
        var dm = Make("DM", debug, log, false, false, flag1);
        Assert.Equal(isDebug, dm.IsDebug(type));
        Assert.Equal(showLog, dm.IsShowLog());
        dm.ReverseDebugFlg();
        Assert.Equal(!debug, dm.DEBUG);
        // In rows that start with DEBUG off, the reversal has just turned it on, so the false
        // below comes from DebugOff itself.
        dm.DebugOff(3);
        Assert.False(dm.IsDebug(0));
    }

    [Fact]
    public void The_debug_text_and_debug_objects_show_exactly_while_debugging()
    {
        var dm = Make("DM", debug: false);
        var text = new GameObject("DebugText", dm.Transform);
        dm.mDebugText = text;
        var marker = new GameObject("Marker");
        marker.AddComponent<DebugObject>();
        _f.Step(2);
        Assert.False(text.ActiveSelf);
        Assert.False(marker.ActiveSelf);
        // Hiding does more than deactivate the object: it also moves it to a local Y of 2000.
        Assert.Equal(2000f, marker.Transform.LocalPosition.Y);
        dm.DEBUG = true;
        _f.Step();
        Assert.True(text.ActiveSelf);
        var shown = new GameObject("Shown");
        shown.AddComponent<DebugObject>();
        Assert.True(shown.ActiveSelf);
        Assert.Equal(0f, shown.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Frame_counters_read_zero_in_the_first_second_then_the_frame_rate()
    {
        var go = new GameObject("Fps");
        var fps = go.AddComponent<FpsMonitor>();
        var tool = go.AddComponent<DebugTool>();
        tool.mDebugTool = true;
        // At 60 frames a second, 59 frames stay just short of the first full second, so FpsMonitor
        // still reads 0.0 while DebugTool already shows a rate.
        _f.Step(59);
        Assert.Equal("fps : 0.0", fps.Label);
        Assert.Equal((18f, 15f, 79f, 30f), fps.inner);
        Assert.Equal("FPS : 60.0", tool.FpsText);
        _f.Engine.Time.TimeScale = 0; // real time: the counters go on
        // Two more frames pass the one-second mark. Scaled time stands still here, so a counter
        // built on it would stay at 0.0.
        _f.Step(2);
        Assert.Equal("fps : 60.0", fps.Label);
        Assert.Equal("fps : 60.0", go.GetComponentInChildren<Vantrel.Engine.Ui2D.Text>()!.Value);
    }
}
