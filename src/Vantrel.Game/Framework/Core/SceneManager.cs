using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Core;

/// <summary>The application's root: builds each scene's tree from its template under itself, switches scenes
/// behind the loading fade, and keeps the layer-close stack that gives input and the back key to the top layer.</summary>
public class SceneManager : SingletonCustom<SceneManager>
{
    public enum SceneType
    {
        TITLE = 0,
        CONNECT = 1,
        MAIN_GAME = 2,
        SKIN_SELECT = 3,
        /// <summary>As an argument: the scene chosen by the last request.</summary>
        MAX = 4,
    }

    public enum LayerCloseType
    {
        /// <summary>The layer closes itself.</summary>
        NORMAL = 0,
        /// <summary>The scene is being replaced.</summary>
        CHANGE_SCENE = 1,
        /// <summary>The back key was pressed.</summary>
        BACK_KEY = 2,
    }

    /// <summary>A layer's close callback. Two callbacks are equal when they name the same method of the same object.</summary>
    public delegate void LayerClose(LayerCloseType _closeType);

    /// <summary>Closes every open dialog when the scene changes; the dialog manager subscribes.</summary>
    public static event Action<LayerCloseType>? CloseAllDialogs;

    public LoadingManager? mLoadingManager;
    public GameObject? mFadeCanvas;
    [NonSerialized] public SceneType mPrevScene;
    [NonSerialized] public SceneType mNowScene;
    [NonSerialized] public SceneType mNextScene;
    [NonSerialized] public SceneType mBeforLastScene;
    [NonSerialized] public GameObject?[] mSceneObject = new GameObject?[(int)SceneType.MAX];
    [NonSerialized] public GameObject?[] mSceneObjectPref = new GameObject?[(int)SceneType.MAX];
    public string[] LOAD_SCENE_NAME = ["Scene_Title", "Scene_Connect", "Scene_MainGame", "Scene_SkinSelect"];
    [NonSerialized] public List<LayerClose> mLayerCloseList = new();
    public SceneType START_SCENE = SceneType.MAIN_GAME;

    protected override void Start()
    {
        Log.Info("SceneManager: start, first scene " + START_SCENE);
        mFadeCanvas?.SetActive(true);
        if (mLoadingManager.Alive()) mLoadingManager.GameObject.SetActive(true);
        mSceneObject = new GameObject?[(int)SceneType.MAX];
        mSceneObjectPref = new GameObject?[(int)SceneType.MAX];
        mPrevScene = mNowScene = mNextScene = mBeforLastScene = START_SCENE;
        NextScene(START_SCENE, LoadingManager.FADE_TYPE.IN_IMMEDIATE);
        var settings = GameEngine.Current.Settings;
        settings.VSyncCount = 0;
        settings.GyroEnabled = false;
        settings.CompassEnabled = false;
        settings.TargetFrameRate = 60;
        Log.Info("SceneManager: vertical sync off, gyroscope and compass off, 60 frames a second; engine log off");
        Log.Enabled = false;
    }

    protected override void Update()
    {
        if (!GameEngine.Current.Input.BackKeyDown) return;
        if (AudioManager.Instance is { } audio) audio.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
        var top = GetNowLayerCloseCallBack();
        top?.Invoke(LayerCloseType.BACK_KEY);
    }

    /// <summary>Asks for a scene change; ignored while a fade runs.</summary>
    public void NextScene(SceneType _scene, LoadingManager.FADE_TYPE _type = LoadingManager.FADE_TYPE.OUT,
        bool _NonLoadingScene = false, float _loadingDelay = 0f)
    {
        if (GetFadeFlg()) return;
        mNextScene = _scene;
        var hasTree = (uint)_scene < (uint)SceneType.MAX && mSceneObject[(int)_scene].Alive();
        var loadingTime = _NonLoadingScene || hasTree ? 0f : 0.5f;
        Log.Info($"SceneManager: next scene {_scene} ({_type}, loading {loadingTime} s)");
        if (mLoadingManager.Alive()) mLoadingManager.STATE_FADE(_type, true, loadingTime, _loadingDelay);
        else Log.Error("SceneManager: no loading overlay; the scene cannot change");
        StateBaseClass.SetPauseFlg(StateBaseClass.PAUSE_LEVEL.GAME);
    }

    /// <summary>Replaces the current scene by <paramref name="_scene"/> (MAX: the requested one). The loading
    /// overlay calls it while the screen is covered.</summary>
    public void LoadScene(SceneType _scene = SceneType.MAX)
    {
        if (_scene == SceneType.MAX) _scene = mNextScene;
        CloseAllDialogs?.Invoke(LayerCloseType.CHANGE_SCENE);
        mLayerCloseList.Clear();
        if (AudioManager.Instance is { } audio) audio.SeStop(AudioManager.SE_INDEX.MAX_NUM);
        StopAllCoroutines();
        Vantrel.Engine.Tweening.TableTween.StopAll();
        mBeforLastScene = mPrevScene;
        mPrevScene = mNowScene;
        if ((uint)_scene < (uint)SceneType.MAX)
        {
            var i = (int)_scene;
            if (mSceneObject[i].Alive())
            {
                mSceneObject[i]!.SetActive(true);
            }
            else
            {
                if (!mSceneObjectPref[i].Alive())
                    mSceneObjectPref[i] = Engine.Core.Resources.Load<GameObject>(LOAD_SCENE_NAME[i]);
                var template = mSceneObjectPref[i];
                if (template is null)
                {
                    Log.Error("SceneManager: no template \"" + LOAD_SCENE_NAME[i] + "\"; the scene has no tree");
                }
                else
                {
                    mSceneObject[i] = Instantiate(template, Transform.Position, System.Numerics.Quaternion.Identity, Transform);
                    Log.Info("SceneManager: built " + LOAD_SCENE_NAME[i]);
                }
                if (mPrevScene != SceneType.MAIN_GAME)
                {
                    mSceneObjectPref[i] = null;
                    Engine.Core.Resources.UnloadUnusedAssets();
                    GC.Collect();
                }
            }
        }
        mNowScene = mNextScene;
    }

    /// <summary>Puts the current scene away (the main game is destroyed, the others deactivated). The loading
    /// overlay calls it when the screen is covered.</summary>
    public void DestroyScene(SceneType _scene = SceneType.MAX)
    {
        var i = (int)mNowScene;
        if ((uint)i >= (uint)SceneType.MAX || !mSceneObject[i].Alive()) return;
        if (mNowScene == SceneType.MAIN_GAME)
        {
            Destroy(mSceneObject[i]);
            mSceneObject[i] = null;
            Engine.Core.Resources.UnloadUnusedAssets();
            GC.Collect();
            Log.Info("SceneManager: destroyed " + LOAD_SCENE_NAME[i]);
        }
        else
        {
            mSceneObject[i]!.SetActive(false);
        }
    }

    public bool GetFadeFlg() => mLoadingManager.Alive() && mLoadingManager.GetFadeFlg();

    /// <summary>The next loading pause shows no loading picture.</summary>
    public void HideLoadingText() => mLoadingManager?.HideLoadingText();

    public SceneType GetNowScene() => mNowScene;
    public SceneType GetPrevScene() => mPrevScene;
    public SceneType GetNextScene() => mNextScene;
    public SceneType GetBeforePrevScene() => mBeforLastScene;
    public bool CheckNowScene(SceneType _scene) => mNowScene == _scene;
    public bool CheckPrevScene(SceneType _scene) => mPrevScene == _scene;
    public bool CheckNextScene(SceneType _scene) => mNextScene == _scene;
    public bool CheckBeforePrevScene(SceneType _scene) => mBeforLastScene == _scene;

    /// <summary>The live tree of a scene, or null.</summary>
    public GameObject? GetSceneObject(SceneType _scene)
        => (uint)_scene < (uint)SceneType.MAX && mSceneObject[(int)_scene].Alive() ? mSceneObject[(int)_scene] : null;

    /// <summary>Pushes a layer's close callback.</summary>
    public void AddNowLayerCloseCallBack(LayerClose _callBack) => mLayerCloseList.Add(_callBack);

    /// <summary>The top callback, or null with an empty stack.</summary>
    public LayerClose? GetNowLayerCloseCallBack() => mLayerCloseList.Count == 0 ? null : mLayerCloseList[^1];

    /// <summary>Takes a layer's callback off the stack wherever it lies (the top one first looked at); a screen
    /// that closes while a layer it opened is above it uses this. False when it was not there.</summary>
    public bool RemoveLayerCloseCallBack(LayerClose _callBack)
    {
        for (var i = mLayerCloseList.Count - 1; i >= 0; i--)
        {
            if (!mLayerCloseList[i].Equals(_callBack)) continue;
            mLayerCloseList.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>The callback is on top of the stack.</summary>
    public bool IsTopLayer(LayerClose _callBack) => GetNowLayerCloseCallBack() is { } top && top.Equals(_callBack);

    /// <summary>Pops the top callback; a layer calls it when it has finished closing.</summary>
    public void CloseComplete()
    {
        if (mLayerCloseList.Count > 0) mLayerCloseList.RemoveAt(mLayerCloseList.Count - 1);
    }
}
