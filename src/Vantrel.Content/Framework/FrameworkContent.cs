using Vantrel.Engine.Core;
using Vantrel.Engine.Audio;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.Core;
using Vantrel.Game.Flow;
using Vantrel.Game.Tools.Debug;

namespace Vantrel.Content.Framework;

/// <summary>The start-up scene, the framework scene with its long-lived managers, the scene templates and the
/// framework's sounds.</summary>
internal sealed class FrameworkContent : IContentModule
{
    public const string MainSceneName = "Scene_Main";

    public int Order => -100;

    /// <summary>A scene that plays every sound effect in turn and then quits (<c>--scene sound-check</c>).</summary>
    public const string SoundCheckScene = "sound-check";

    /// <summary>The framework scene starting on the title stand-in, whose tap changes to the main game behind the
    /// fade and the loading picture (<c>--scene framework-demo</c>).</summary>
    public const string DemoScene = "framework-demo";

    public void Register(GameEngine engine)
    {
        var res = engine.Resources;
        Engine.Ui2D.SpriteCollection.Register(LoadingPictures.CollectionName, LoadingPictures.Build);
        // Painted (or read from the cache folder) beside the rest of the start-up: the loading screen, the first
        // thing drawn after the start picture, waits for it otherwise.
        s_loadingPictures ??= Task.Run(() => Engine.Ui2D.SpriteCollection.Find(LoadingPictures.CollectionName));
        res.Register(ContentRegistry.StartScene, BuildLoadingScene);
        res.Register(MainSceneName, () => BuildMainScene(MainSceneName, SceneManager.SceneType.MAIN_GAME));
        res.Register(SoundCheckScene, BuildSoundCheck);
        res.Register(DemoScene, () => BuildMainScene(DemoScene, SceneManager.SceneType.TITLE));
        res.Register("Scene_Title", () => Placeholder("Scene_Title", new Color(0.98f, 0.75f, 0.35f), SceneManager.SceneType.MAIN_GAME));
        res.Register("Scene_Connect", () => GameObject.CreateTemplate("Scene_Connect"));
        res.Register("Scene_SkinSelect", () => GameObject.CreateTemplate("Scene_SkinSelect"));
        // The sounds are synthesised on worker threads from now on, beside the rest of the start-up; a clip asked
        // for before its samples are ready waits for them.
        var effects = s_effects ??= Synthesise(SoundSynth.EffectNames.Length, SoundSynth.Effect);
        var music = s_music ??= Synthesise(MusicClipNames.Length, SoundSynth.Music);
        for (var i = 0; i < SoundSynth.EffectNames.Length; i++)
        {
            var samples = effects[i];
            var name = EffectClipName(i);
            res.Register(name, () => new AudioClip(name, samples.Result, SoundSynth.Rate));
        }
        for (var i = 0; i < MusicClipNames.Length; i++)
        {
            var samples = music[i];
            var name = MusicClipNames[i];
            res.Register(name, () => new AudioClip(name, samples.Result, SoundSynth.Rate));
        }
    }

    private static Task? s_loadingPictures;

    // Once per process: the samples never change, and every engine of the process shares them.
    private static Task<float[]>[]? s_effects, s_music;

    private static Task<float[]>[] Synthesise(int count, Func<int, float[]> make)
    {
        var tasks = new Task<float[]>[count];
        for (var i = 0; i < count; i++)
        {
            var index = i;
            tasks[i] = Task.Run(() => make(index));
        }
        return tasks;
    }

    /// <summary>Resource name of effect <paramref name="i"/>, as "se_coin".</summary>
    public static string EffectClipName(int i) => "se_" + SoundSynth.EffectNames[i].ToLowerInvariant();

    public static readonly string[] MusicClipNames = ["bgm_main_game", "bgm_menu"];

    /// <summary>A stand-in scene: a coloured screen with its name; a tap changes to <paramref name="next"/>.</summary>
    internal static GameObject Placeholder(string name, Color color, SceneManager.SceneType next)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<MainGamePlaceholder>().next = next;
        var canvas = new GameObject("Canvas", root.Transform);
        canvas.AddComponent<Engine.Ui2D.RectTransform>();
        canvas.AddComponent<Engine.Ui2D.Canvas>().SortingOrder = 0;
        canvas.AddComponent<Engine.Ui2D.CanvasScaler>();
        var back = Engine.Ui2D.RectTransform.Create("Background", canvas.Transform).Stretch();
        back.GameObject.AddComponent<Engine.Ui2D.Image>().Color = color;
        var label = Engine.Ui2D.RectTransform.Create("Label", canvas.Transform).Stretch(40, 500, 40, 500);
        var text = label.GameObject.AddComponent<Engine.Ui2D.Text>();
        text.Value = name + "\n(tap to change scene)";
        text.FontSize = 44;
        text.Alignment = Engine.Ui2D.TextAnchor.MiddleCenter;
        text.Color = new Color(0.1f, 0.12f, 0.2f);
        return root;
    }

    private static GameObject BuildSoundCheck()
    {
        var root = GameObject.CreateTemplate(SoundCheckScene);
        var am = root.AddComponent<AudioManager>();
        for (var i = 0; i < SoundSynth.EffectNames.Length; i++) am.arraySeName.Add(EffectClipName(i));
        root.AddComponent<SoundCheck>();
        return root;
    }

    private static GameObject BuildLoadingScene()
    {
        var root = GameObject.CreateTemplate(ContentRegistry.StartScene);
        root.AddComponent<Scene_Loading>();
        return root;
    }

    private static GameObject BuildMainScene(string name, SceneManager.SceneType start)
    {
        var root = GameObject.CreateTemplate(name);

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
        sm.START_SCENE = start;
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

    public void Register(GameEngine engine)
    {
        if (engine.Resources.IsRegistered(Name)) return;
        engine.Resources.Register(Name, () =>
        {
            return FrameworkContent.Placeholder(Name, new Color(0.45f, 0.75f, 0.98f), SceneManager.SceneType.TITLE);
        });
    }
}
