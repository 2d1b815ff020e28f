/*
 * Checks which calls a component receives, in which order and in which frame, from its creation to
 * its destruction, and also messages, object search and scene loads. Most tests create recorders
 * that write entries such as "A.Update@1" into one journal, step some frames and compare the
 * journal with the expected one. The counter is 0 before the first step, so a call caused between
 * steps carries the number of the last finished frame.
 */
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Core;

[Collection("Engine")]
public sealed class LifecycleTests : EngineTestBase
{
    private readonly List<string> _j = new();

    /// <summary>
    /// A recorder picks up the static journal in a field initializer, before its Awake, so the
    /// journal has to be set before AddComponent. It is cleared again so that recorders added in
    /// other ways write nowhere.
    /// </summary>
    private Recorder Make(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name, parent);
        // Done before the component is added, or Awake and OnEnable would already be in the
        // journal.
        if (!active) go.SetActive(false);
        Recorder.NextJournal = _j;
        var r = go.AddComponent<Recorder>();
        Recorder.NextJournal = null;
        return r;
    }

    /// <summary>
    /// The whole journal is compared, so an extra call fails a row just as a missing one does. In a
    /// frame the fixed step comes before pending Start calls, which is why a component has no Fixed
    /// entry in its first frame: in the second row A.Fixed@2 precedes B.Start@2 and B.Fixed@2 is
    /// absent.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        {
            "added to an active object: awake and enable at once, started before the first frame call, fixed steps from the next frame on, after-frame calls last",
            new[] { "A.Awake@0", "A.OnEnable@0", "A.Start@1", "A.Update@1", "A.Late@1", "A.Fixed@2", "A.Update@2", "A.Late@2" }
        },
        {
            "created during another's frame call: created at once, started on the next frame",
            new[] { "A.Awake@0", "A.OnEnable@0", "A.Start@1", "A.Update@1", "B.Awake@1", "B.OnEnable@1", "A.Late@1",
                    "A.Fixed@2", "B.Start@2", "A.Update@2", "B.Update@2", "A.Late@2", "B.Late@2" }
        },
        {
            "destroyed during a frame call: runs out the frame, then disable and destroy calls; nothing after",
            new[] { "A.Awake@0", "A.OnEnable@0", "A.Start@1", "A.Update@1", "A.Late@1", "A.OnDisable@1", "A.OnDestroy@1" }
        },
        {
            "inactive object: no calls until activated, then awake and enable at once",
            new[] { "A.Awake@1", "A.OnEnable@1", "A.Start@2", "A.Update@2", "A.Late@2" }
        },
        {
            "component disabled then enabled: no frame calls while disabled, start only once",
            new[] { "A.Awake@0", "A.OnEnable@0", "A.OnDisable@0", "A.OnEnable@2", "A.Start@3", "A.Update@3", "A.Late@3" }
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Calls_follow_the_frame_order(string scenario, string[] expected)
    {
        // The first twelve characters of the description choose the steps, so they must stay
        // unique and equal to the case labels.
        switch (scenario[..12])
        {
            case "added to an ":
                Make("A");
                Frames(2);
                break;
            case "created duri":
                var a = Make("A");
                // Without the check on the frame, the second frame would make another B.
                a.OnUpdate = r => { if (Time.FrameCount == 1) Make("B"); };
                Frames(2);
                break;
            case "destroyed du":
                var d = Make("A");
                d.OnUpdate = r => EngineObject.Destroy(r.GameObject);
                // The second frame shows that nothing is called after OnDestroy.
                Frames(2);
                Assert.False(d.GameObject.Alive());
                break;
            case "inactive obj":
                var i = Make("A", active: false);
                Frames(1);
                i.GameObject.SetActive(true);
                Frames(1);
                break;
            case "component di":
                var c = Make("A");
                // Disabled before the first step, so Start is still due and comes only in frame 3,
                // after the component is enabled again.
                c.Enabled = false;
                Frames(2);
                c.Enabled = true;
                Frames(1);
                break;
        }
        Assert.Equal(expected, _j);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_enables_them()
    {
        var p = Make("P");
        Make("C", p.Transform);
        Frames(1);
        // Drops the creation and first-frame entries, leaving only what the deactivation causes.
        _j.Clear();
        p.GameObject.SetActive(false);
        // The calls come at once, without a step, and the parent's comes before the child's.
        Assert.Equal(new[] { "P.OnDisable@1", "C.OnDisable@1" }, _j);
        Assert.False(p.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        _j.Clear();
        Frames(1);
        Assert.Empty(_j);
        p.GameObject.SetActive(true);
        // Only OnEnable is repeated; Awake belongs to the first activation.
        Assert.Equal(new[] { "P.OnEnable@2", "C.OnEnable@2" }, _j);
    }

    [Fact]
    public void Destroying_a_parent_removes_the_tree_at_the_end_of_the_frame()
    {
        var p = Make("P");
        var c = Make("C", p.Transform);
        Frames(1);
        _j.Clear();
        EngineObject.Destroy(p.GameObject);
        // Destroy only marks the tree; it stays alive until the next frame has run.
        Assert.True(p.GameObject.Alive());
        Assert.True(c.Alive());
        Frames(1);
        Assert.False(p.GameObject.Alive());
        Assert.False(c.GameObject.Alive());
        Assert.False(c.Alive());
        Assert.Contains("C.OnDestroy@2", _j);
        Assert.Equal(0, Engine.Scenes.ActiveScene.RootCount);
        Assert.Null(Engine.Scenes.FindFirstObjectOfType<Recorder>());
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        var a = Make("A");
        // Added without Make, so this recorder has no journal.
        var extra = a.GameObject.AddComponent<Recorder>();
        Frames(1);
        EngineObject.Destroy(extra);
        Frames(1);
        Assert.False(extra.Alive());
        Assert.True(a.Alive());
        Assert.Same(a, a.GetComponent<Recorder>());
    }

    [Fact]
    public void Delayed_destruction_waits_game_time()
    {
        var a = Make("A");
        EngineObject.Destroy(a.GameObject, 0.5f);
        // 0.5 s is 30 frames. The test looks after 29 and after 31, which leaves the exact frame
        // open to rounding.
        Frames(29);
        Assert.True(a.Alive());
        Frames(2);
        Assert.False(a.Alive());
    }

    [Fact]
    public void A_throwing_frame_call_is_logged_and_the_others_still_run()
    {
        var errors = new List<string>();
        void L(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // The listener and the output are static, so the finally block has to restore them or
        // later tests would be affected. The null writer keeps the expected error out of the test
        // output.
        Log.Listener += L;
        var output = Log.Output;
        Log.Output = TextWriter.Null;
        try
        {
            var a = Make("A");
            a.OnUpdate = _ => throw new InvalidOperationException("boom");
            // Created after A, so its Update comes after the one that throws.
            Make("B");
            Frames(1);
            Assert.Contains("B.Update@1", _j);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally
        {
            Log.Listener -= L;
            Log.Output = output;
        }
    }

    [Fact]
    public void Send_message_calls_the_named_method_with_or_without_argument()
    {
        var go = new GameObject("M");
        var m = go.AddComponent<MessageTarget>();
        go.SendMessage("ButtonClick");
        go.SendMessage("Take", 7);
        // A name without a matching method is passed over without an exception.
        go.SendMessage("Missing");
        Assert.Equal(new[] { "click", "take 7" }, m.Got);
    }

    /// <summary>
    /// Nothing calls these private methods directly; they are found by name, so renaming one breaks
    /// the test.
    /// </summary>
    private sealed class MessageTarget : Behaviour
    {
        public readonly List<string> Got = new();
        private void ButtonClick() => Got.Add("click");
        private void Take(object o) => Got.Add("take " + o);
    }

    [Fact]
    public void Find_first_object_skips_inactive_and_disabled()
    {
        var a = Make("A", active: false);
        var b = Make("B");
        b.Enabled = false;
        var c = Make("C");
        Assert.Same(c, Engine.Scenes.FindFirstObjectOfType<Recorder>());
        a.GameObject.SetActive(true);
        // A was created before C, so it comes first as soon as it is active.
        Assert.Same(a, Engine.Scenes.FindFirstObjectOfType<Recorder>());
    }

    [Fact]
    public void Scene_load_replaces_the_scene_but_keeps_objects_kept_across_loads()
    {
        var t = GameObject.CreateTemplate("Level");
        // Sits inside the template, so it takes part in a scene only through the copy made by the
        // load.
        new GameObject("Inside", t.Transform).AddComponent<Recorder>();
        Engine.Resources.Register("Level", t);
        var keep = Make("Keep");
        EngineObject.DontDestroyOnLoad(keep.GameObject);
        var gone = Make("Gone");
        Engine.Scenes.LoadScene("Level");
        // The load is carried out by the frame, so its results are checked after one step.
        Frames(1);
        Assert.False(gone.Alive());
        Assert.True(keep.Alive());
        Assert.Equal("Level", Engine.Scenes.ActiveScene.Name);
        // The kept recorder is alive too, yet the search meets the loaded scene's own object
        // first.
        var inside = Engine.Scenes.FindFirstObjectOfType<Recorder>();
        Assert.NotNull(inside);
        Assert.Equal("Inside", inside!.Name);
        // Loading must leave the registered template's own child intact.
        Assert.False(t.Transform.GetChild(0).GameObject.IsDestroyed);
    }
}
