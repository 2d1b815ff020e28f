using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Tools.Debug;

/// <summary>A small box in the window's top left corner with the frames per second of the last second.</summary>
public partial class FpsMonitor : BehaviourBase
{
    public const float GUI_WIDTH = 95f;
    public const float GUI_HEIGHT = 40f;
    public const float MARGIN_X = 10f;
    public const float MARGIN_Y = 10f;
    public const float INNER_X = 8f;
    public const float INNER_Y = 5f;
    public const int FONT_SIZE = 18;

    [NonSerialized] public int tick;
    [NonSerialized] public float elapsed;
    [NonSerialized] public float fps;
    /// <summary>Outer box and inner label area in window pixels: x, y (from the top), width, height.</summary>
    [NonSerialized] public (float x, float y, float w, float h) outer, inner;

    /// <summary>The label as drawn.</summary>
    public string Label => "fps : " + fps.ToString("0.0", CultureInfo.InvariantCulture);

    private Text? _label;
    private float _shown = -1;

    protected override void Start()
    {
        outer = (MARGIN_X, MARGIN_Y, GUI_WIDTH, GUI_HEIGHT);
        inner = (MARGIN_X + INNER_X, MARGIN_Y + INNER_Y, GUI_WIDTH - 2 * INNER_X, GUI_HEIGHT - 2 * INNER_Y);
        BuildGui();
    }

    // The box and the label on a canvas of window pixels above everything, placed from the top left corner.
    private void BuildGui()
    {
        var root = new GameObject("FpsMonitorGui", Transform);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = 1000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var box = Place("Box", root.Transform, outer);
        box.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var label = Place("Label", root.Transform, inner);
        _label = label.GameObject.AddComponent<Text>();
        _label.FontSize = FONT_SIZE;
        _label.Color = Color.White;
        _label.Alignment = TextAnchor.MiddleLeft;
        _label.Value = Label;
    }

    private static RectTransform Place(string name, Transform parent, (float x, float y, float w, float h) r)
        => RectTransform.Create(name, parent).Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
            new Vector2(r.w, r.h), new Vector2(r.x, -r.y));

    protected override void Update()
    {
        tick++;
        // Real time: the reading stays true while the game's time is stopped.
        elapsed += GameEngine.Current.Time.UnscaledDeltaTime;
        if (elapsed < 1f) return;
        fps = tick / elapsed;
        tick = 0;
        elapsed = 0;
        if (_label.Alive() && fps != _shown)
        {
            _shown = fps;
            _label.Value = Label;
        }
    }
}
