using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Content.Framework;

/// <summary>Extension points of the framework scene: other content adds its managers to the holders here
/// (for example the dialog manager on the "DialogManager" holder) before the scene is first loaded.</summary>
public static class FrameworkScene
{
    public const string DialogHolder = "DialogManager";

    private static readonly Dictionary<string, Action<GameObject>> s_parts = new();

    /// <summary>Sets the builder of a holder object of the framework scene (one builder per holder).</summary>
    public static void SetPart(string holder, Action<GameObject> build)
    {
        lock (s_parts) s_parts[holder] = build;
    }

    internal static void BuildPart(string holder, GameObject go)
    {
        Action<GameObject>? build;
        lock (s_parts) s_parts.TryGetValue(holder, out build);
        build?.Invoke(go);
    }

    /// <summary>The screen fitting and the framework's 2D camera ("UICamera"), fitted full screen to the window:
    /// 750 native units wide, the height following the window's shape.</summary>
    internal static ToolkitCamera BuildCamera(GameObject go)
    {
        var gc = go.AddComponent<GlobalCameraManager>();
        var cameraObject = new GameObject("UICamera", go.Transform);
        var camera = cameraObject.AddComponent<ToolkitCamera>();
        gc.mMainCameraSprite = camera;
        gc.FIT_TO_WINDOW = true;
        gc.FIT_FULL_SCREEN = true;
        return camera;
    }

    /// <summary>The loading overlay: a canvas drawn above everything with a full-window black quad and the
    /// loading picture in the middle.</summary>
    internal static void BuildOverlay(GameObject fadeCanvas, LoadingManager lm)
    {
        fadeCanvas.AddComponent<RectTransform>();
        fadeCanvas.AddComponent<Canvas>().SortingOrder = 999;
        var scaler = fadeCanvas.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(750, 1334);

        var quad = RectTransform.Create("FadeQuad", fadeCanvas.Transform).Stretch();
        var image = quad.GameObject.AddComponent<Image>();
        image.Color = new Color(0.06f, 0.07f, 0.12f, 0f);
        image.RaycastTarget = true;
        image.Enabled = false;
        lm.mFade = image;

        var picture = RectTransform.Create("LoadingPicture", fadeCanvas.Transform);
        picture.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(LoadingPictures.Size, LoadingPictures.Size), new Vector2(0, 40));
        var pictureImage = picture.GameObject.AddComponent<Image>();
        pictureImage.PreserveAspect = true;
        pictureImage.SetSprite(SpriteCollection.Find(LoadingPictures.CollectionName), "loading_obj_0");
        picture.GameObject.AddComponent<LoadingObject>();
        var label = RectTransform.Create("LoadingText", picture.Transform);
        label.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(400, 60), new Vector2(0, -24));
        var text = label.GameObject.AddComponent<Text>();
        text.Color = new Color(1f, 1f, 1f, 0.9f);
        text.Value = "LOADING";
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        picture.GameObject.SetActive(false);
        lm.mLoading = picture.GameObject;
    }
}
