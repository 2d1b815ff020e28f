using System.Globalization;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Shared;

namespace Vantrel.Game.Progress;

/// <summary>One row of the ranking board: background, rank, flag, name and height.</summary>
public class ResultBaseContent : Behaviour
{
    /// <summary>Background colour of the player's own row.</summary>
    public const string PLAYER_COLOR = "#FFF887";

    public RectTransform? rectTransform;
    public Image? back;
    public Text? rank;
    public Image? image;
    public Text? playerName;
    public Text? score;
    [SerializeField] private int rankNum;

    [NonSerialized] private int shownRank = int.MinValue;

    public RectTransform? Rect => rectTransform;

    public int RankNum => rankNum;

    /// <summary>Fills the row. The player's row is yellow, other rows with an even rank white, odd ranks keep the
    /// template's colour; the height is shown with one decimal.</summary>
    public void SetData(int _rank, string _name, float _reachDistance, Sprite? _flag, bool _isPlayer)
    {
        if (back.Alive())
        {
            if (_isPlayer) back.Color = Color.TryParseHex(PLAYER_COLOR, out var c) ? c : ColorPalet.white;
            else if (_rank % 2 == 0) back.Color = ColorPalet.white;
        }
        rankNum = _rank;
        SetRankText(_rank);
        if (playerName.Alive()) playerName.Value = _name ?? "";
        if (score.Alive()) score.Value = UiManager.FormatHeight(_reachDistance);
        if (image.Alive()) image.Sprite = _flag;
    }

    /// <summary>Shows a rank number; the row's own rank is unchanged.</summary>
    public void SetRankText(int _rank)
    {
        if (_rank == shownRank || !rank.Alive()) return;
        shownRank = _rank;
        rank.Value = _rank.ToString(CultureInfo.InvariantCulture);
    }
}
