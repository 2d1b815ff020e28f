using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Course;
using Vantrel.Game.Flow;
using Vantrel.Game.Player;
using Vantrel.Game.Progress;

namespace Vantrel.Content.MainGame;

/// <summary>The "Scene_MainGame" template: the objects that carry the game-layer singletons, the climber with its
/// stick-man body, the camera rig, the HUD root, the title and the scene driver. Other content adds its own
/// parts to the holder objects named here before the scene is first built.</summary>
public static class MainGameScene
{
    public const string Name = "Scene_MainGame";

    /// <summary>Holder objects other content may add to (each gets the manager of that name).</summary>
    public const string MainGameHolder = "MainGameManager";
    public const string StageHolder = "StageManager";
    public const string PlayerHolder = "PlayerManager";
    public const string CameraHolder = "CameraManager";
    public const string UiHolder = "UiManager";
    public const string TitleHolder = "Title";
    public const string PauseHolder = "Pause";

    private static readonly Dictionary<string, Action<GameObject>> s_parts = new();

    /// <summary>Sets the builder that adds content to a holder object (one builder per holder).</summary>
    public static void SetPart(string holder, Action<GameObject> build)
    {
        lock (s_parts) s_parts[holder] = build;
    }

    private static void Part(string holder, GameObject go)
    {
        Action<GameObject>? build;
        lock (s_parts) s_parts.TryGetValue(holder, out build);
        build?.Invoke(go);
    }

    /// <summary>Where the camera rig sits relative to the climber's start, and its downward tilt.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 2.6f, -12f);
    public const float CameraPitch = 6f;
    public const float CameraFieldOfView = 50f;

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);

        var light = new GameObject("DirectionalLight", root.Transform);
        light.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        light.AddComponent<Light>().Intensity = 1f;

        var mgm = new GameObject(MainGameHolder, root.Transform);
        mgm.AddComponent<MainGameManager>();
        Part(MainGameHolder, mgm);

        var stage = new GameObject(StageHolder, root.Transform);
        stage.AddComponent<StageManager>();
        Part(StageHolder, stage);

        var players = new GameObject(PlayerHolder, root.Transform);
        var pm = players.AddComponent<PlayerManager>();
        var anchor = new GameObject("PlayerAnchor", players.Transform);
        pm.playerAnchor = anchor.Transform;
        var climber = new GameObject("Player", anchor.Transform);
        var player = climber.AddComponent<Player>();
        var carObjAnchor = new GameObject("CarObjAnchor", climber.Transform);
        var body = StickManBody.Build(carObjAnchor.Transform);
        player.stickMan.Add(body);
        pm.player.Add(player);
        Part(PlayerHolder, players);

        var cameras = new GameObject(CameraHolder, root.Transform);
        var cmgr = cameras.AddComponent<CameraManager>();
        var rig = new GameObject("CameraRig", cameras.Transform);
        rig.Transform.LocalPosition = CameraOffset;
        var cam = new GameObject("MainCamera", rig.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        cmgr.moveAnchor = rig.Transform;
        Part(CameraHolder, cameras);

        var ui = new GameObject(UiHolder, root.Transform);
        ui.AddComponent<UiManager>();
        Part(UiHolder, ui);

        var titleObj = new GameObject(TitleHolder, root.Transform);
        var title = titleObj.AddComponent<TitleScript>();
        var titleRoot = new GameObject("TitleRoot", titleObj.Transform);
        titleRoot.SetActive(false);
        title.rootObj = titleRoot;
        Part(TitleHolder, titleObj);

        var skins = new GameObject("SkinListManager", root.Transform);
        SkinModels.Fill(skins.AddComponent<SkinListManager>());

        // The driver comes last, so that every manager above exists when it initialises them.
        var pauseObj = new GameObject(PauseHolder, root.Transform);
        var pause = pauseObj.AddComponent<PauseManager>();
        Part(PauseHolder, pauseObj);

        var scene = new GameObject("Scene_MainGame", root.Transform);
        var driver = scene.AddComponent<Scene_MainGame>();
        driver.title = title;
        pause.scene = driver;
        return root;
    }
}

/// <summary>Registers the main-game scene template and the stick-man test scene.</summary>
internal sealed class MainGameContent : IContentModule
{
    public void Register(GameEngine engine)
    {
        engine.Resources.Register(MainGameScene.Name, MainGameScene.Build);
        engine.Resources.Register(StickManShowcase.SceneName, StickManShowcase.Build);
    }
}
