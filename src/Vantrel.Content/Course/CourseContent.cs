using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Course;
using Vantrel.Game.Player;
using T = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Content.Course;

/// <summary>Registers the course's resources, sets the project's gravity, and adds two look-at scenes:
/// "course-test" (the tower, with the camera rising along it at 3 units a second from height 3) and
/// "course-gallery" (every kind of course object in a row; the camera moves to the next one every second, and
/// each is touched half a second after the camera arrives so that its effect shows).</summary>
public sealed class CourseContent : IContentModule
{
    public const string TestScene = "course-test";
    public const string GalleryScene = "course-gallery";

    public int Order => -10;

    public void Register(GameEngine engine)
    {
        engine.GetSystem<PhysicsSystem>().Gravity = new Vector3(0, -CourseMetrics.Gravity, 0);
        engine.Resources.Register(Vantrel.Game.Course.Effects.BattleEffect.PLAYER_PREF, () => CourseEffects.StickMan());
        // the course of the main-game scene, on the stage manager's holder; the camera rig starts at its offset
        MainGame.MainGameScene.SetPart(MainGame.MainGameScene.StageHolder, holder =>
        {
            holder.AddComponent<CourseLookSettings>();
            CourseBuilder.FillStage(holder, MainGame.MainGameScene.CameraOffset);
        });
        engine.Resources.Register(TestScene, () => BuildTestScene());
        engine.Resources.Register(GalleryScene, () => BuildGalleryScene());
    }

    /// <summary>A follow-camera rig like the game's: looking along +z at the shaft from in front and a little above.</summary>
    public static (GameObject rig, Camera cam) CameraRig(Transform parent, Vector3 at)
    {
        var rig = new GameObject("CameraRig", parent);
        rig.Transform.LocalPosition = at;
        var cm = rig.AddComponent<CameraManager>();
        cm.moveAnchor = rig.Transform;
        var camGo = new GameObject("Main Camera", rig.Transform) { Tag = Camera.MainCameraTag };
        camGo.Transform.LocalPosition = new Vector3(0, 1.5f, -11.5f);
        camGo.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 200f;
        cm.cameraObj = cam;
        return (rig, cam);
    }

    public static void Sun(Transform parent)
    {
        var light = new GameObject("Sun", parent);
        light.Transform.LocalEulerAngles = new Vector3(45, 25, 0);
        light.AddComponent<Light>().Intensity = 0.85f;
    }

    private static GameObject BuildTestScene()
    {
        var root = GameObject.CreateTemplate(TestScene);
        root.AddComponent<CourseLookSettings>();
        Sun(root.Transform);
        var (rig, _) = CameraRig(root.Transform, new Vector3(0, 3, 0));
        var sm = CourseBuilder.BuildStage(root.Transform, rig.Transform.LocalPosition);
        var climberStandIn = new GameObject("Climber", root.Transform);
        var driver = root.AddComponent<CourseTestDriver>();
        driver.stage = sm;
        driver.rig = rig.Transform;
        driver.climber = climberStandIn.Transform;
        return root;
    }

    private static GameObject BuildGalleryScene()
    {
        var root = GameObject.CreateTemplate(GalleryScene);
        root.AddComponent<CourseLookSettings>();
        Sun(root.Transform);
        var (rig, cam) = CameraRig(root.Transform, new Vector3(0, 0, 0));
        cam.Transform.LocalPosition = new Vector3(0, 1.2f, -4.5f);
        cam.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        var sm = CourseBuilder.BuildStage(root.Transform, Vector3.Zero);
        var gallery = BuildGalleryPart();
        sm.stageData!.stagePartsPrefs = new[] { gallery, gallery };
        sm.stageData.NeedleStageNoList = Array.Empty<int>();
        var driver = root.AddComponent<CourseGalleryDriver>();
        driver.stage = sm;
        driver.rig = rig.Transform;
        return root;
    }

    /// <summary>Every kind of object in a row along x, 4 units apart, each on a short floor.</summary>
    private static StageParts BuildGalleryPart()
    {
        var layout = new PartLayout("Gallery", 4, "brick");
        var kinds = Enum.GetValues<T>().Where(t => t != T.MAX).ToArray();
        for (var i = 0; i < kinds.Length; i++)
        {
            var x = i * 4f;
            layout.Pieces.Add(new Piece(PieceKind.Floor, x, 0.35f, 3.2f, 0.3f));
            var (w, h) = kinds[i] switch
            {
                T.COIN => (0.5f, 0.5f),
                T.MAGNET => (0.6f, 0.6f),
                T.POWER => (1.4f, 1.4f),
                T.POWER_DOUBLE => (2.8f, 1.3f),
                T.CORN => (0.5f, 0.7f),
                T.WALL => (0.8f, 1.6f),
                T.PROPELLER => (0.7f, 0.7f),
                T.SAW => (0.9f, 0.9f),
                T.NG_MOVE => (0.8f, 0.8f),
                T.WOOD_BARREL => (0.8f, 1.0f),
                _ => (1.0f, 0.8f),
            };
            layout.Pieces.Add(new Piece(PieceKind.Object, x, 0.5f, w, h)
            {
                Type = kinds[i], Variants = 1, MoveSpeed = kinds[i] == T.SAW ? 240f : 1.5f, MoveDistance = 0.8f,
                Texts = kinds[i] == T.POWER_DOUBLE ? new[] { "x2", "+3" } : new[] { "+1" },
            });
        }
        return CourseBuilder.BuildPart(layout, 99);
    }
}
