/*
 * Passes visibility and strings from the debug tool to its two scene texts, skipping either one
 * that is not alive.
 */
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Tools.Debug;

public partial class DebugTool
{
    /// <summary>The frames-per-second text (scene).</summary>
    public TextMesh? mFPS;
    /// <summary>The free debug text (scene).</summary>
    public TextMesh? mDebugText;

    private void ShowTexts(bool show)
    {
        if (mFPS.Alive()) mFPS.GameObject.SetActive(show);
        if (mDebugText.Alive()) mDebugText.GameObject.SetActive(show);
    }

    private void SetFpsText(string text)
    {
        // With no live text nothing is drawn, but the caller has already stored the reading in
        // FpsText.
        if (mFPS.Alive()) mFPS.Text = text;
    }

    private void SetDebugTextMesh(string text)
    {
        if (mDebugText.Alive()) mDebugText.Text = text;
    }
}
