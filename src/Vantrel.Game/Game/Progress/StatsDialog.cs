using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Game.Progress;

/// <summary>The statistics panel, opened from the options: runs played, height climbed, the best height, coins
/// collected, how runs ended and the daily streak.</summary>
public class StatsDialog : SimpleDialogBase
{
    /// <summary>One label and one value per line of <see cref="RunStatistics.Lines"/>.</summary>
    public TextMesh[] labels = [];
    public TextMesh[] values = [];

    public void OpenDialog()
    {
        LoadParams();
        Open();
    }

    public void LoadParams()
    {
        var lines = RunStatistics.Lines(DailyTower.Today());
        for (var i = 0; i < lines.Count; i++)
        {
            if (i < labels.Length && labels[i].Alive()) labels[i].Text = lines[i].label;
            if (i < values.Length && values[i].Alive()) values[i].Text = lines[i].value;
        }
    }

    public void ClickCloseBtn()
    {
        if (!IsBtnActive()) return;
        Close();
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
    }
}
