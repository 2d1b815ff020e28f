/*
 * Gives each course test its own seeded engine with a fixed frame time and the means to build
 * small courses by hand. xUnit makes a new instance for each test case, so the constructor hooks
 * the static sound player and log, and Dispose unhooks them afterwards. The builders nest: MakeObj
 * makes an object, MakePart places objects in a template, and MakeCourse takes the templates,
 * after which the test itself calls Init or CreateStageParts. Sounds and Errors gather what the
 * course reports meanwhile.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Course;
using Type = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Game.Tests.Course;

/// <summary>A fresh engine with small hand-made part templates and a course to build them with; records the
/// course's sounds.</summary>
public abstract class CourseFixture : IDisposable
{
    protected readonly Vantrel.Engine.Core.GameEngine Engine;
    protected readonly List<(AudioManager.SE_INDEX se, float volume, float delay)> Sounds = new();
    protected readonly List<string> Errors = new();

    /// <summary>
    /// The seed fixes the engine's random draws; a test that compares several towers reseeds
    /// Engine.Random itself.
    /// </summary>
    protected CourseFixture(ulong seed = 1)
    {
        Engine = new Vantrel.Engine.Core.GameEngine(new EngineOptions { FixedFrameTime = true, Seed = seed });
        CourseSound.Player = (se, v, d) => Sounds.Add((se, v, d));
        Log.Listener += OnLog;
        Log.Output = TextWriter.Null;
    }

    /// <summary>
    /// Drops the levels other than Error, so a test can look for a refusal message in Errors.
    /// </summary>
    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    public virtual void Dispose()
    {
        // The hooks are static and outlive the test: left in place, they would go on filling this
        // instance's lists during later tests.
        Log.Listener -= OnLog;
        Log.Output = Console.Error;
        CourseSound.Player = null;
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The tests count 60 of these fixed frames as one second, so 30 frames are 0.5 s.
    /// </summary>
    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step();
    }

    /// <summary>A part template of the given height with the given course objects placed along it.</summary>
    protected static StageParts MakePart(string name, float height, params StageObj[] objs)
    {
        var root = GameObject.CreateTemplate(name);
        var part = root.AddComponent<StageParts>();
        var bottom = new GameObject("SizeBottom", root.Transform);
        var top = new GameObject("SizeTop", root.Transform);
        // The two anchors share x and z and differ in y alone, by the part's height.
        top.Transform.LocalPosition = new Vector3(0.5f, height, 0.25f);
        bottom.Transform.LocalPosition = new Vector3(0.5f, 0, 0.25f);
        part.sizeAnchor = new[] { bottom.Transform, top.Transform };
        foreach (var o in objs) o.Transform.SetParent(root.Transform, false);
        part.stageObjs = objs;
        return part;
    }

    /// <summary>A detached course object with <paramref name="variants"/> inactive models, each with a size box and
    /// a collider part, and a break effect template.</summary>
    protected static StageObj MakeObj(Type type, Vector3 pos, int variants = 1, Vector3? size = null, GameObject? effect = null)
    {
        var go = GameObject.CreateTemplate(type.ToString());
        go.Tag = "Object";
        go.Transform.LocalPosition = pos;
        var so = go.AddComponent<StageObj>();
        so.objType = type;
        var models = new GameObject[variants];
        var boxes = new BoxCollider[variants];
        var parts = new List<GameObject>();
        for (var i = 0; i < variants; i++)
        {
            var m = new GameObject("Model" + i, go.Transform);
            // Models start inactive with their colliders off, so a test can see which variant Init
            // switches on.
            m.SetActive(false);
            var box = m.AddComponent<BoxCollider>();
            box.Enabled = false;
            box.Size = size ?? new Vector3(1, 1, 1);
            models[i] = m;
            boxes[i] = box;
            var col = new GameObject("Col" + i, m.Transform);
            parts.Add(col);
        }
        so.obj = models;
        so.sizeCor = boxes;
        // Holds the child of each model, not the model itself; the tests of turning and of the
        // object lookup rely on that.
        so.modelList = parts.ToArray();
        so.breakEffect = effect;
        return so;
    }

    protected static GameObject MakeEffect(string name = "Burst") => GameObject.CreateTemplate(name);

    /// <summary>A course with anchors under a scene root, using the given templates.</summary>
    protected static StageData MakeCourse(params StageParts[] templates)
    {
        var root = new GameObject("Stage");
        var data = root.AddComponent<StageData>();
        var anchor = new GameObject("ObjAnchor", root.Transform);
        data.objAnchor = anchor.Transform;
        data.stagePartsPrefs = templates;
        return data;
    }

    /// <summary>Fifteen plain templates of height 10, each with one wall block.</summary>
    protected static StageParts[] PlainSet(int count = 15, float height = 10f)
    {
        var set = new StageParts[count];
        for (var i = 0; i < count; i++) set[i] = MakePart("Part" + i, height, MakeObj(Type.WALL, new Vector3(0, 2, 0)));
        return set;
    }

    /// <summary>
    /// Matches by name, since a built part keeps the name of its template. Names must differ within
    /// a set, or the first match wins; -1 means that none fits.
    /// </summary>
    protected static int TemplateIndex(StageData data, StageParts part)
    {
        for (var i = 0; i < data.stagePartsPrefs.Length; i++)
            if (data.stagePartsPrefs[i].Name == part.Name) return i;
        return -1;
    }
}
