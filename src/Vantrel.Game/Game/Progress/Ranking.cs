using System.Collections;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.Audio;
using Vantrel.Game.Framework.UI;

namespace Vantrel.Game.Progress;

/// <summary>The ranking board of the result screen, made up on the spot: generated rows around the player's height,
/// ranks derived from the height, and a short climb of the player's row past the rows it beat.</summary>
public class Ranking : Behaviour
{
    /// <summary>Index of the player's row.</summary>
    public const int PLAYER_INDEX = 6;

    /// <summary>Rows below the player's, besides the rows it passes, and above it: N = n + 12.</summary>
    public const int EXTRA_ROWS = 12;

    /// <summary>Length of the climb, seconds.</summary>
    public const float CLIMB_TIME = 3f;

    public GameObject? rootObj;
    public ResultBaseContent? baseContent;
    public Scrollbar? scrollbar;
    public RectTransform? contentsAnchor;
    [NonSerialized] public ResultBaseContent[] contentsList = [];
    [NonSerialized] public Action? endCallBack;
    public bool isEndProduction;
    public VerticalLayoutGroup? scrollLayout;
    public Sprite?[] flagSprites = [];
    /// <summary>The scroll area over the list (scene; off until the climb has ended): drag and wheel move the rows.</summary>
    public ScrollManager? scroll;
    /// <summary>Height of the list's window, canvas units (scene): how much of the rows shows at once.</summary>
    public float viewHeight;

    [NonSerialized] private int topRank;
    [NonSerialized] private int passNum;
    [NonSerialized] private Coroutine? production;

    /// <summary>Rank of the top row (B) of the board last shown.</summary>
    public int TopRank => topRank;

    /// <summary>Number of rows the player passes (n) on the board last shown.</summary>
    public int PassNum => passNum;

    /// <summary>The climb is still running.</summary>
    public bool IsProduction => production is not null;

    /// <summary>The rank offset m for a height: (5000 − h) to the power 1.2, or 0 when h is above 5000.</summary>
    public static float CalcRankOffset(float _reachDistance)
    {
        var d = 5000f - _reachDistance;
        if (!(d >= 0f)) return 0f;
        var m = MathF.Pow(d, 1.2f);
        return float.IsFinite(m) ? m : 0f;
    }

    /// <summary>The rows passed for a height before the random part: a quarter of the height, at most 20.</summary>
    public static int CalcPassBase(float _reachDistance)
    {
        var q = _reachDistance * 0.25f;
        if (!(q > 0f)) return 0;
        return q >= 20f ? 20 : (int)q;
    }

    /// <summary>Builds the board for the height <paramref name="_reachDistance"/> and starts the climb.</summary>
    /// <summary>A row to place on the next board by its height (a daily run's best of the day), or null; used
    /// once.</summary>
    public (string name, float height)? ShowMark { get; set; }

    /// <summary>The row of the mark on the board shown last; -1 when it had none.</summary>
    public int MarkIndex { get; private set; } = -1;

    /// <summary>The row of a mark at <paramref name="_mark"/> on a board for <paramref name="_h"/> of
    /// <paramref name="_count"/> rows: in height order with the rows drawn around the player's.</summary>
    public static int MarkRow(float _h, float _mark, int _count)
    {
        var step = _h / _count;
        var k = step > 0f ? PLAYER_INDEX - (int)MathF.Round((_mark - _h) / step) : PLAYER_INDEX;
        if (k == PLAYER_INDEX) k = _mark > _h ? PLAYER_INDEX - 1 : PLAYER_INDEX + 1;
        return Math.Clamp(k, 0, _count - 1);
    }

    public void Show(float _reachDistance, Action? _endCallBack)
    {
        if (scrollLayout.Alive()) scrollLayout.Enabled = false;
        endCallBack = _endCallBack;
        var h = float.IsFinite(_reachDistance) ? _reachDistance : 0f;

        var m = CalcRankOffset(h);
        var a = Rng.Range(100, 300);
        var top = (int)Math.Min(a + (double)m, int.MaxValue / 2);
        var n = CalcPassBase(h) + Rng.Range(10, 15);
        var count = n + EXTRA_ROWS;
        var step = h / count;
        topRank = top;
        passNum = n;

        ClearRows();
        if (!baseContent.Alive())
        {
            Log.Error("Ranking: no row template");
            return;
        }
        var parent = baseContent.Transform.Parent;
        var rowHeight = RowHeight;
        var spacing = scrollLayout.Alive() ? scrollLayout.Spacing : 0f;
        var baseY = baseContent.Transform.LocalPosition.Y;
        contentsList = new ResultBaseContent[count];
        var mark = ShowMark;
        ShowMark = null;
        MarkIndex = mark is { } m0 ? MarkRow(h, m0.height, count) : -1;
        for (var k = 0; k < count; k++)
        {
            var row = Instantiate(baseContent, parent);
            row.GameObject.SetActive(true);
            row.Transform.LocalPosition = Vector3.Zero;
            row.Transform.LocalPosition = new Vector3(0f, baseY - (spacing + rowHeight) * k, 0f);
            string name;
            Sprite? flag;
            float height;
            if (k == PLAYER_INDEX)
            {
                name = GameSaveData.GetPlayerName();
                flag = Flag(GameSaveData.GetPlayerCountry());
                height = h;
            }
            else
            {
                name = DefaultNameList.GetEnglishRandomAll();
                flag = flagSprites.Length > 0 ? flagSprites[Rng.Range(0, flagSprites.Length)] : null;
                var r = Rng.Range(-step / 2f, step / 2f);
                height = MathF.Floor((h - step * (k - PLAYER_INDEX) + r) * 10f) / 10f;
            }
            if (mark is { } mk && k == MarkIndex)
            {
                name = mk.name;
                flag = Flag(GameSaveData.GetPlayerCountry());
                height = mk.height;
            }
            var rank = top + k + (k > n + PLAYER_INDEX ? 1 : 0);
            row.SetData(rank, name, height, flag, k == PLAYER_INDEX);
            contentsList[k] = row;
        }

        // The player's row waits at the bottom of the rows it is about to pass, with the rank it starts from.
        var player = contentsList[PLAYER_INDEX];
        Move(player.Transform, -rowHeight * n);
        player.SetRankText(top + PLAYER_INDEX + n + 1);
        player.Transform.SetAsLastSibling();
        if (contentsAnchor.Alive()) Move(contentsAnchor.Transform, rowHeight * n);
        for (var k = PLAYER_INDEX + 1; k <= n + PLAYER_INDEX; k++) Move(contentsList[k].Transform, rowHeight);

        baseContent.GameObject.SetActive(false);
        if (scrollbar.Alive())
        {
            var img = scrollbar.GetComponent<Image>();
            if (img is not null) img.Enabled = false;
            scrollbar.Enabled = false;
        }
        rootObj?.SetActive(true);
        Log.Info("ランキング表示");
        if (production is not null) StopCoroutine(production);
        production = StartCoroutine(Production(PLAYER_INDEX, n, rowHeight));
    }

    /// <summary>Height of one row (the template's rectangle).</summary>
    public float RowHeight => baseContent.Alive() && baseContent.Rect is { } rt && rt.Alive() ? rt.Size.Y : 0f;

    private Sprite? Flag(int _country)
    {
        if ((uint)_country < (uint)flagSprites.Length) return flagSprites[_country];
        if (flagSprites.Length == 0) return null;
        Log.Warning($"Ranking: country {_country} has no flag; showing the first");
        return flagSprites[0];
    }

    private void ClearRows()
    {
        foreach (var row in contentsList)
            if (row.Alive()) Destroy(row.GameObject);
        contentsList = [];
    }

    private static void Move(Transform t, float dy)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, p.Y + dy, p.Z);
    }

    private IEnumerator Production(int _playerIndex, int _passNum, float _rowHeight)
    {
        yield return new WaitForSeconds(0.5f);
        var player = contentsList[_playerIndex];
        player.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        yield return new WaitForSeconds(0.25f);
        var t = 0f;
        var playerY = player.Transform.LocalPosition.Y;
        var anchorY = contentsAnchor.Alive() ? contentsAnchor.Transform.LocalPosition.Y : 0f;
        var distance = _rowHeight * _passNum;
        var shownRank = int.MinValue;
        var lastTick = float.NegativeInfinity;
        while (true)
        {
            t = MathF.Min(t + Time.DeltaTime, CLIMB_TIME);
            var u = 1f - t / CLIMB_TIME;
            var c = 1f - u * u * u;
            var rank = player.RankNum + (int)MathF.Floor((1f - c) * _passNum);
            player.SetRankText(rank);
            // A tick for each rank passed (at most one every 50 ms), rising in pitch as the climb goes on.
            if (rank != shownRank)
            {
                if (shownRank != int.MinValue && Time.UnscaledTime - lastTick >= 0.05f)
                {
                    lastTick = Time.UnscaledTime;
                    AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.RANK_TICK, false, 0f, 0.7f, 1f + 0.6f * c);
                }
                shownRank = rank;
            }
            SetY(player.Transform, playerY + c * distance);
            if (contentsAnchor.Alive()) SetY(contentsAnchor.Transform, anchorY - c * distance);
            if (t >= CLIMB_TIME) break;
            yield return null;
        }
        yield return null;
        player.Transform.LocalScale = Vector3.One;
        player.SetRankText(player.RankNum);
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.RESULT_SCORE_UP);
        for (var k = _playerIndex + 1; k <= _passNum + _playerIndex && k < contentsList.Length; k++)
            Move(contentsList[k].Transform, -_rowHeight);
        production = null;
        EnableScroll(_rowHeight);
    }

    /// <summary>The list can be scrolled from where the climb left it (the top rows) down to its last row.</summary>
    private void EnableScroll(float _rowHeight)
    {
        if (!scroll.Alive() || !contentsAnchor.Alive()) return;
        scroll.scrollObj = contentsAnchor.GameObject;
        var p = contentsAnchor.Transform.LocalPosition;
        var length = MathF.Max(0f, contentsList.Length * _rowHeight - viewHeight);
        scroll.endPos = new Vector3(p.X, p.Y + length, p.Z);
        scroll.Enabled = true;
    }

    private static void SetY(Transform t, float y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Hides the board and calls its end callback.</summary>
    public void Hide()
    {
        rootObj?.SetActive(false);
        endCallBack?.Invoke();
        Log.Info("ランキングHide");
    }

    /// <summary>Closes the board once its production has ended (this game never ends it, so the board stays open).</summary>
    public void ClickOkButton()
    {
        if (!isEndProduction) return;
        Hide();
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.BUTTON_COMMON);
    }
}
