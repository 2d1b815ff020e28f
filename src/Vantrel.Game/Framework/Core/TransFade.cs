using System.Collections;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Framework.Core;

/// <summary>A screen wipe on its own top canvas: <see cref="FadeIn"/> covers the screen (colour and wipe value
/// rise), <see cref="FadeOut"/> uncovers it with a quarter-turn radial fill. Both run in real time. The look picked
/// from <see cref="matTransition"/> reads the wipe value (<see cref="TransValue"/>) as the cover runs:
/// <see cref="LOOK_FADE"/> shows it as the colour's alpha alone, <see cref="LOOK_WIPE"/> also as the share of the
/// quarter fan that covers the screen.</summary>
public class TransFade : BehaviourBase
{
    /// <summary>The look that fades the colour in (the default, also for an unknown name).</summary>
    public const string LOOK_FADE = "Fade";
    /// <summary>The look that sweeps the cover in as a quarter fan while it fades in.</summary>
    public const string LOOK_WIPE = "Wipe";

    public Color transitionColor = Color.Black;
    /// <summary>Blocks touches while a wipe runs (scene).</summary>
    public GameObject? touchObj;
    /// <summary>Names of the wipe looks; one is picked at random (scene).</summary>
    public string[] matTransition = [];

    [NonSerialized] public Canvas? fadeCanvas;
    [NonSerialized] public CanvasScaler? fadeCancasScaler;
    [NonSerialized] public GameObject? transImageObj;
    [NonSerialized] public RectTransform? transImageRectTransfrm;
    [NonSerialized] public Image? transImage;
    [NonSerialized] public string transSprite = "TranstionName";
    [NonSerialized] public string chosenTransition = "";

    /// <summary>The wipe value the look reads, 0 (open) to 1 (covered).</summary>
    public float TransValue { get; private set; }

    protected override void Awake()
    {
        fadeCanvas = GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        fadeCanvas.SortingOrder = 999;
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
        fadeCancasScaler = GetComponent<CanvasScaler>() ?? GameObject.AddComponent<CanvasScaler>();
        fadeCancasScaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        fadeCancasScaler.ReferenceResolution = new Vector2(Math.Max(Screen.Width, 1), Math.Max(Screen.Height, 1));
        fadeCancasScaler.MatchMode = ScreenMatchMode.Shrink;
        fadeCancasScaler.ReferencePixelsPerUnit = 100;
        transImageRectTransfrm = RectTransform.Create("Transition Image", Transform).Stretch();
        transImageObj = transImageRectTransfrm.GameObject;
        var s = Math.Max(Screen.Height / (float)Math.Max(Screen.Width, 1), 1f);
        transImageObj.Transform.LocalScale = new Vector3(s, s, 1);
        transImage = transImageObj.AddComponent<Image>();
        transImage.Color = transitionColor;
        transImage.Type = ImageType.Filled;
        transImage.FillMethod = FillMethod.Radial90;
        transImage.FillAmount = 1;
        transImage.PreserveAspect = true;
        chosenTransition = matTransition.Length == 0 ? LOOK_FADE : matTransition[Rng.Range(0, matTransition.Length)];
        if (chosenTransition != LOOK_FADE && chosenTransition != LOOK_WIPE)
            Log.Warning($"TransFade {Name}: no wipe look \"{chosenTransition}\"; it fades");
    }

    /// <summary>Shows the wipe value through the chosen look (during the cover).</summary>
    private void ApplyLook()
    {
        if (!transImage.Alive()) return;
        transImage.Color = transitionColor.WithAlpha(TransValue);
        if (chosenTransition == LOOK_WIPE) transImage.FillAmount = TransValue;
    }

    /// <summary>Covers the screen over <paramref name="_time"/> seconds of real time.</summary>
    public void FadeIn(float _time) => StartCoroutine(Cover(_time));

    /// <summary>Uncovers the screen over <paramref name="_time"/> seconds of real time.</summary>
    public void FadeOut(float _time) => StartCoroutine(Uncover(_time));

    private IEnumerator Cover(float time)
    {
        touchObj?.SetActive(true);
        TransValue = 0;
        if (transImage.Alive()) transImage.FillAmount = 1;
        var counter = 0f;
        while (counter <= time)
        {
            TransValue = time <= 0 ? 1f : Math.Clamp(counter / time, 0f, 1f);
            ApplyLook();
            counter += GameEngine.Current.Time.UnscaledDeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        TransValue = 1;
        ApplyLook();
        touchObj?.SetActive(false);
    }

    private IEnumerator Uncover(float time)
    {
        if (transImage.Alive()) transImage.FillAmount = 1;
        var counter = 0f;
        while (counter <= time)
        {
            if (transImage.Alive()) transImage.FillAmount = 1f - (time <= 0 ? 1f : Math.Clamp(counter / time, 0f, 1f));
            counter += GameEngine.Current.Time.UnscaledDeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        if (transImage.Alive()) transImage.FillAmount = 0;
        TransValue = 0;
        touchObj?.SetActive(false);
    }
}
