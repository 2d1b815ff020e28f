using Vantrel.Engine;
using Vantrel.Framework.Audio;
using Vantrel.Framework.Core;
using Vantrel.Game.Flow;
using Vantrel.Tools.Debug;

namespace Vantrel.Content.Framework;

/// <summary>The start-up scene, the framework scene with its long-lived managers, the scene templates and the
/// framework's sounds.</summary>
internal sealed class FrameworkContent : IContentModule
{
    public const string MainSceneName = "Scene_Main";

    public int Order => -100;

    public void Register(Engine.Engine engine)
    {
        var res = engine.Resources;
        Engine.Ui2D.SpriteCollection.Register(LoadingPictures.CollectionName, LoadingPictures.Build);
        res.Register(ContentRegistry.StartScene, BuildLoadingScene);
        res.Register(MainSceneName, BuildMainScene);
        res.Register("Scene_Title", () => GameObject.CreateTemplate("Scene_Title"));
        res.Register("Scene_Connect", () => GameObject.CreateTemplate("Scene_Connect"));
        res.Register("Scene_SkinSelect", () => GameObject.CreateTemplate("Scene_SkinSelect"));
        for (var i = 0; i < SoundSynth.EffectNames.Length; i++)
        {
            var index = i;
            var name = EffectClipName(i);
            res.Register(name, () => new AudioClip(name, SoundSynth.Effect(index), SoundSynth.Rate));
        }
        for (var i = 0; i < MusicClipNames.Length; i++)
        {
            var index = i;
            var name = MusicClipNames[i];
            res.Register(name, () => new AudioClip(name, SoundSynth.Music(index), SoundSynth.Rate));
        }
    }

    /// <summary>Resource name of effect <paramref name="i"/>, as "se_coin".</summary>
    public static string EffectClipName(int i) => "se_" + SoundSynth.EffectNames[i].ToLowerInvariant();

    public static readonly string[] MusicClipNames = ["bgm_main_game", "bgm_menu"];

    private static GameObject BuildLoadingScene()
    {
        var root = GameObject.CreateTemplate(ContentRegistry.StartScene);
        root.AddComponent<Scene_Loading>();
        return root;
    }

    private static GameObject BuildMainScene()
    {
        var root = GameObject.CreateTemplate(MainSceneName);

        var debug = new GameObject("DebugManager", root.Transform);
        debug.AddComponent<DebugManager>();
        var debugTool = new GameObject("DebugTool", debug.Transform);
        debugTool.AddComponent<DebugTool>();
        debugTool.AddComponent<FpsMonitor>().Enabled = false;

        var audio = new GameObject("AudioManager", root.Transform);
        var am = audio.AddComponent<AudioManager>();
        for (var i = 0; i < SoundSynth.EffectNames.Length; i++) am.arraySeName.Add(EffectClipName(i));
        am.arrayBgmName.AddRange(MusicClipNames);

        var camera = new GameObject("GlobalCameraManager", root.Transform);
        var uiCamera = FrameworkScene.BuildCamera(camera);

        var touch = new GameObject("TouchManager", root.Transform);
        var tm = touch.AddComponent<TouchManager>();
        tm.myCamera = uiCamera;
        tm.mSpriteCamera = uiCamera;

        var dialogs = new GameObject("DialogManager", root.Transform);
        FrameworkScene.BuildPart(FrameworkScene.DialogHolder, dialogs);

        var fadeCanvas = new GameObject("FadeCanvas", root.Transform);
        var loading = new GameObject("LoadingManager", fadeCanvas.Transform);
        var lm = loading.AddComponent<LoadingManager>();
        lm.FADE_TIME = 0.3f;
        lm.originColor = new Color(0f, 0f, 0f, 0f);
        FrameworkScene.BuildOverlay(fadeCanvas, lm);

        var scenes = new GameObject("SceneManager", root.Transform);
        var sm = scenes.AddComponent<SceneManager>();
        sm.START_SCENE = SceneManager.SceneType.MAIN_GAME;
        sm.mLoadingManager = lm;
        sm.mFadeCanvas = fadeCanvas;
        return root;
    }
}

/// <summary>The main-game scene's stand-in tree, registered only when no other content provides one.</summary>
internal sealed class MainGamePlaceholderContent : IContentModule
{
    public const string Name = "Scene_MainGame";

    public int Order => 10_000;

    public void Register(Engine.Engine engine)
    {
        if (engine.Resources.IsRegistered(Name)) return;
        engine.Resources.Register(Name, () =>
        {
            var root = GameObject.CreateTemplate(Name);
            root.AddComponent<MainGamePlaceholder>();
            return root;
        });
    }
}

/// <summary>Stand-in scene component: owns its layer on the layer-close stack while it is enabled.</summary>
public sealed class MainGamePlaceholder : BehaviourBase
{
    protected override void OnEnable()
    {
        Log.Info("Scene_MainGame (placeholder) enabled");
        SceneManager.Instance?.AddNowLayerCloseCallBack(LayerEnd);
    }

    public bool IsActive() => Equals(SceneManager.Instance?.GetNowLayerCloseCallBack(), (SceneManager.LayerClose)LayerEnd);

    private void LayerEnd(SceneManager.LayerCloseType _closeType) { }
}
