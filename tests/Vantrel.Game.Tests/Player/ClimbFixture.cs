/*
 * Builds a complete small climbing scene in code and runs it on an engine with fixed frame time,
 * as the base for tests of the climber. The constructor resets static run values, registers the
 * scene builder and the result screen as resources, then loads the scene and steps once so that
 * its objects exist before a test begins. Tests advance time with Frames and queue touches with
 * Tap, which an input source turns into press and release frames. The managers are reached through
 * the static CAC accessors, so they are valid once the scene has been loaded.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tests.Player;

/// <summary>A small main-game scene: a climber on a wide floor, a wall to the right, a course with one part
/// holding a block, a coin and a magnet, the follow camera, touch input and the scene driver.</summary>
public abstract class ClimbTestBase : IDisposable
{
    protected const string SceneName = "Scene_Climb_Test";
    public const float WallX = 3f;          // the wall's left face
    public const float BodyHeight = 1f;
    public const float BodyHalfWidth = 0.25f;
    protected readonly Vantrel.Engine.Core.GameEngine Engine;
    private readonly TapSource _taps = new();

    protected ClimbTestBase()
    {
        Engine = new Vantrel.Engine.Core.GameEngine(new EngineOptions { FixedFrameTime = true });
        Log.Output = TextWriter.Null;
        // Run values, game mode and the tutorial flag are static and survive earlier tests, so
        // they are set before the scene is loaded and can read them.
        GameSaveData.ResetRunValues();
        GameSaveData.SetSelectMainGameMode(GameSaveData.MainGameMode.MAIN);
        PlayerManager.isShowTutorial[0] = false;
        Analytics.Reporter = null!;
        // A fixed gravity keeps jump heights and fall times the same for the tests built on this
        // scene.
        Physics.Gravity = new Vector3(0, -15f, 0);
        Engine.AddInputSource(_taps);
        // Registers the builder, not a built object; the scene is made when it is loaded by name
        // below.
        Engine.Resources.Register(SceneName, BuildScene);
        Engine.Resources.Register(Vantrel.Game.Shared.ResourceName.RESULT_MANAGER, () =>
        {
            var t = GameObject.CreateTemplate("ResultManager");
            t.AddComponent<ResultManager>();
            return t;
        });
        Engine.Scenes.LoadScene(SceneName);
        Engine.Step();
    }

    public void Dispose()
    {
        Engine.Dispose();
        // The log output is static, so the silence set in the constructor has to be undone here.
        Log.Output = Console.Error;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The shorthands suppress null warnings because the constructor has already loaded the scene
    /// that supplies these managers.
    /// </summary>
    protected PlayerManager Pm => CAC.PM!;
    protected Game.Player.Player Climber => Pm.GetPlayer(0);
    protected CameraManager Cm => CAC.CM!;
    protected MainGameManager Mgm => CAC.MGM!;
    protected StageData Stage => CAC.SM!.Stage!;

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Step();
    }

    /// <summary>A finger-0 touch that begins on the next frame and ends on the one after.</summary>
    protected void Tap() => _taps.Pending++;

    /// <summary>Runs frames until the run's start delay is over and the climber rests on the floor.</summary>
    protected void WaitForStart() => Frames(45);

    /// <summary>
    /// Fails with the object's name both when the object is missing and when it lacks the
    /// component.
    /// </summary>
    protected T Find<T>(string name) where T : class
        => GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " not found");

    /// <summary>
    /// Turns each pending tap into two frames, a press and then a release. Two queued taps give
    /// down, up, down, up over four frames.
    /// </summary>
    private sealed class TapSource : IInputSource
    {
        public int Pending;
        private bool _down;

        public void Feed(Vantrel.Engine.Core.GameEngine engine, InputState input)
        {
            var p = new Vector2(200, 400);
            // The release comes first and returns, so a press and a release never share a frame
            // and the next tap waits its turn.
            if (_down)
            {
                input.TouchUp(0, p);
                _down = false;
                return;
            }
            if (Pending <= 0) return;
            Pending--;
            input.TouchDown(0, p);
            _down = true;
        }
    }

    /// <summary>
    /// The position is local to the parent and marks the centre of the box, so callers shift it by
    /// half a size to line up a face.
    /// </summary>
    protected static GameObject Box(string name, Transform parent, Vector3 pos, Vector3 size, string tag, string layer, bool trigger = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Tag = tag;
        go.Layer = Layers.NameToLayer(layer);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Makes a course object whose origin is at its base: the model is raised by half its height,
    /// so the block of height 1 at y 10 fills 10 to 11. Pickups are triggers on the object layer,
    /// while solid objects stay on the default layer and can be stood against.
    /// </summary>
    private static StageObj Obj(string name, Transform parent, Vector3 pos, Vector3 size, StageObj.ObjType type, bool trigger)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        var so = go.AddComponent<StageObj>();
        so.objType = type;
        var model = Box(name + "Model", go.Transform, new Vector3(0, size.Y / 2, 0), size, GameDataParams.TAG_OBJECT,
            trigger ? GameDataParams.LAYER_OBJECT : "Default", trigger);
        so.modelList = new[] { model };
        so.obj = new[] { model };
        so.sizeCor = new[] { model.GetComponent<BoxCollider>()! };
        return so;
    }

    /// <summary>
    /// Assembles the scene as a template, so components can refer to each other before the loaded
    /// copy starts running.
    /// </summary>
    private static GameObject BuildScene()
    {
        var root = GameObject.CreateTemplate(SceneName);
        new GameObject("MainGameManager", root.Transform).AddComponent<MainGameManager>();
        new GameObject("TouchManager", root.Transform).AddComponent<TouchManager>();
        new GameObject("UiManager", root.Transform).AddComponent<UiManager>();

        // The course: one part (used twice) with a block, a coin and a magnet far from the start.
        var smObj = new GameObject("StageManager", root.Transform);
        var sm = smObj.AddComponent<StageManager>();
        var sd = smObj.AddComponent<StageData>();
        sm.stageData = sd;
        var objAnchor = new GameObject("ObjAnchor", smObj.Transform);
        objAnchor.Transform.LocalPosition = new Vector3(0, 0, 0);
        sd.objAnchor = objAnchor.Transform;
        var part = GameObject.CreateTemplate("TestPart");
        var sp = part.AddComponent<StageParts>();
        var bottom = new GameObject("Bottom", part.Transform);
        var top = new GameObject("Top", part.Transform);
        // The two anchors mark the part's bottom and top, which makes it 100 units tall.
        top.Transform.LocalPosition = new Vector3(0, 100, 0);
        sp.sizeAnchor = new[] { bottom.Transform, top.Transform };
        sp.stageObjs = new[]
        {
            Obj("Block", part.Transform, new Vector3(-6, 10, 0), new Vector3(1, 1, 1), StageObj.ObjType.CONCRETE, false),
            Obj("Coin", part.Transform, new Vector3(-6, 20, 0), new Vector3(0.5f, 0.5f, 0.5f), StageObj.ObjType.COIN, true),
            Obj("Magnet", part.Transform, new Vector3(-6, 30, 0), new Vector3(0.5f, 0.5f, 0.5f), StageObj.ObjType.MAGNET, true),
        };
        // The same part is listed twice, so both entries share one prefab.
        sd.stagePartsPrefs = new[] { sp, sp };

        // A centre at -0.5 with height 1 puts the walking surface at y 0.
        Box("Floor", root.Transform, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4), GameDataParams.TAG_FIELD, "Default");
        // The centre lies half a width right of WallX, so the left face is exactly at 3; the wall
        // rises from y 0 to 10.
        Box("Wall", root.Transform, new Vector3(WallX + 0.5f, 5, 0), new Vector3(1, 10, 4), GameDataParams.TAG_WALL, GameDataParams.LAYER_WALL);

        var pmObj = new GameObject("PlayerManager", root.Transform);
        var pm = pmObj.AddComponent<PlayerManager>();
        var anchor = new GameObject("PlayerAnchor", pmObj.Transform);
        pm.playerAnchor = anchor.Transform;
        var climberObj = new GameObject("Climber", anchor.Transform);
        var climber = climberObj.AddComponent<Game.Player.Player>();
        var rb = climberObj.AddComponent<Rigidbody>();
        // The body starts under script control and is not moved by gravity until this is switched
        // off.
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        rb.CanSleep = false;
        climber.rigid = rb;
        var body = new GameObject("Body", climberObj.Transform);
        body.Layer = Layers.NameToLayer(GameDataParams.LAYER_PLAYER);
        var bc = body.AddComponent<BoxCollider>();
        bc.Size = new Vector3(2 * BodyHalfWidth, BodyHeight, 2 * BodyHalfWidth);
        // Raised by half the height so that the climber's origin is at its feet.
        bc.Center = new Vector3(0, BodyHeight / 2, 0);
        // The collider and the character script sit on a child, while the rigidbody is on the
        // climber itself.
        climber.stickMan.Add(body.AddComponent<CharacterScript>());
        pm.player.Add(climber);

        var cmObj = new GameObject("CameraManager", root.Transform);
        var cm = cmObj.AddComponent<CameraManager>();
        var rig = new GameObject("Rig", cmObj.Transform);
        // The rig, not the camera, carries the viewing offset, and it is what the camera manager
        // moves.
        rig.Transform.LocalPosition = new Vector3(0, 2.5f, -14f);
        cm.moveAnchor = rig.Transform;
        var cam = new GameObject("Camera", rig.Transform).AddComponent<Camera>();
        cm.cameraObj = cam;

        new GameObject("Scene", root.Transform).AddComponent<Scene_MainGame>();
        return root;
    }
}
