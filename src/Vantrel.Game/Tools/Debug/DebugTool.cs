using Vantrel.Engine.Core;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Tools.Debug;

/// <summary>An on-screen frames-per-second reading and a free debug text.</summary>
public partial class DebugTool : SingletonCustom<DebugTool>
{
    /// <summary>Shows the tool.</summary>
    public bool mDebugTool;
    [NonSerialized] public float mOldTime;
    [NonSerialized] public int mFrame;
    /// <summary>Seconds of real time between readings.</summary>
    public float INTERVAL = 0.5f;

    /// <summary>The last reading as shown.</summary>
    public string FpsText { get; private set; } = "";

    /// <summary>The free debug text as shown.</summary>
    public string DebugText { get; private set; } = "";

    protected override void Start()
    {
        GameObject.SetActive(mDebugTool);
        ShowTexts(mDebugTool);
        mOldTime = GameEngine.Current.Time.UnscaledTime;
        mFrame = 0;
    }

    protected override void Update()
    {
        if (!mDebugTool) return;
        var now = GameEngine.Current.Time.UnscaledTime;
        var elapsed = now - mOldTime;
        if (elapsed <= 0) return; // the frame of the reading itself
        mFrame++;
        if (elapsed < Math.Max(INTERVAL, 1e-3f)) return;
        FpsText = "FPS : " + (mFrame / elapsed).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        SetFpsText(FpsText);
        mOldTime = now;
        mFrame = 0;
    }

    /// <summary>Puts <paramref name="_text"/> into the debug text.</summary>
    public void SetDebugText(string _text)
    {
        DebugText = _text ?? "";
        SetDebugTextMesh(DebugText);
    }
}
