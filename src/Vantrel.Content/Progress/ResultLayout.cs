using System.Globalization;
using System.Numerics;
using Vantrel.Content.Layout;
using Vantrel.Content.Sprites;
using P = Vantrel.Content.Progress.ResultPlaces;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Framework.UI;
using Vantrel.Game.Progress;

namespace Vantrel.Content.Progress;

/// <summary>The "ResultManager" template, created under the HUD's object (at the centre of the screen): a dimmed
/// backdrop, the title, the score line, the ranking board (a canvas of the UI package: a cream panel, a masked
/// list of rows placed by code, a scroll bar that is switched off), the next button and the game-over banner.</summary>
public static class ResultLayout
{
    /// <summary>Height and width of one row of the board and the size of the list's window, in canvas units. The
    /// rows leave room at the sides for the player's row, which grows by a fifth while it climbs.</summary>
    public const float RowHeight = 64f;
    public const float RowWidth = 536f;
    public const float ListWidth = 646f;
    public const float ListHeight = 470f;

    /// <summary>Background of the rows with an odd rank (even ranks are white, the player's row yellow).</summary>
    public static readonly Color OddRow = Color.FromBytes(226, 236, 252);

    /// <summary>Centre of the board on the screen (canvas units from the centre) and its size.</summary>
    public static readonly Vector2 BoardCentre = new(0, -100);
    public static readonly Vector2 BoardSize = new(690, 600);

    public const float TitleY = 452f, ScoreY = 360f, ButtonY = -508f, BannerY = 150f;

    public static GameObject Build()
    {
        var atlas = UiSprites.Collection;
        var root = GameObject.CreateTemplate("ResultManager");
        var result = root.AddComponent<ResultManager>();

        var visible = new GameObject("RootObj", root.Transform);
        result.rootObj = visible;

        var backdrop = HudLayout.Sliced(visible, "Backdrop", atlas, "white", P.Backdrop, UiStyle.Navy.WithAlpha(0.62f));
        // Under the HUD: the coins and the height of the run stay bright above it.
        backdrop.SortingOrder = -1;

        // What ended the run, on a dark band.
        var causeBack = HudLayout.Sliced(visible, "CauseBack", atlas, "panel_dark", P.CauseBack, UiStyle.Navy.WithAlpha(0.85f));
        causeBack.SortingOrder = 11;
        result.causeText = HudLayout.Text(causeBack.GameObject, "Cause", "FELL BEHIND", P.Cause, TextAnchor.MiddleCenter, CauseColor, bold: true);
        result.causeText.SortingOrder = 12;

        // The run's height, large.
        HudLayout.Text(visible, "HeightLabel", "HEIGHT", P.HeightLabel, TextAnchor.MiddleCenter, HudLayout.Label, bold: true).SortingOrder = 12;
        result.heightText = HudLayout.Text(visible, "Height", "0.0", P.Height, TextAnchor.MiddleCenter, Color.White, bold: true);
        result.heightText.SortingOrder = 12;

        // The coins of this run.
        var coinsFrame = HudLayout.Sliced(visible, "RunCoinsFrame", atlas, "panel_dark", P.RunCoinsFrame, HudLayout.Frame);
        coinsFrame.SortingOrder = 11;
        HudLayout.Plain(coinsFrame.GameObject, "Coin", atlas, "icon_coin", P.RunCoinsIcon).SortingOrder = 12;
        result.runCoinsText = HudLayout.Text(coinsFrame.GameObject, "RunCoins", "+0", P.RunCoins, TextAnchor.MiddleLeft, UiStyle.Gold, bold: true);
        result.runCoinsText.SortingOrder = 12;

        // The score line: the run's score (added to the coins owned), shown only when it is not 0.
        var scoreFrame = HudLayout.Sliced(visible, "ScoreFrame", atlas, "panel_dark", P.ScoreFrame, HudLayout.Frame);
        scoreFrame.SortingOrder = 11;
        HudLayout.Text(scoreFrame.GameObject, "ScoreLabel", "SCORE", P.ScoreLabel, TextAnchor.MiddleCenter, HudLayout.Label, bold: true).SortingOrder = 12;
        var total = HudLayout.Text(scoreFrame.GameObject, "TotalScore", "0", P.Score, TextAnchor.MiddleLeft, Color.White, bold: true);
        total.SortingOrder = 12;
        result.totalScore = total;
        scoreFrame.GameObject.SetActive(false);

        // A new best: the tilted mark over the height and the confetti.
        var newBest = HudLayout.Text(visible, "NewBest", "NEW BEST!", P.NewBest, TextAnchor.MiddleCenter, UiStyle.Gold, bold: true);
        newBest.Transform.LocalEulerAngles = new Vector3(0, 0, P.NewBestTilt);
        newBest.SortingOrder = 13;
        newBest.GameObject.AddComponent<PulseScale>();
        newBest.GameObject.SetActive(false);
        result.newBest = newBest.GameObject;
        result.confetti = BuildConfetti(visible, atlas);

        // The next button: a plain sprite with a touch box, the toolkit button and its wrapper.
        var next = HudLayout.Plain(visible, "NextButton", atlas, ProgressSprites.NextButton, P.NextButton);
        next.SortingOrder = 12;
        next.GameObject.AddComponent<UiBoxCollider>();
        next.GameObject.AddComponent<ToolkitButton>();
        next.GameObject.AddComponent<SpriteController>();
        result.nextButton = next.GameObject.AddComponent<SpriteButtonController>();

        // The replay of the run just played: a small button beside the next one.
        var watch = HudLayout.Sliced(visible, "WatchButton", atlas, "button_blue", P.WatchButton, Color.White);
        watch.SortingOrder = 12;
        var watchIcon = HudLayout.Plain(watch.GameObject, "Icon", atlas, "icon_play", P.WatchIcon);
        watchIcon.SortingOrder = 13;
        watchIcon.Color = UiStyle.ButtonInk;
        HudLayout.Text(watch.GameObject, "Label", "WATCH", P.WatchLabel, TextAnchor.MiddleCenter, UiStyle.ButtonInk, bold: true).SortingOrder = 13;
        var watchPress = Title.TitleUi.Button(watch.GameObject, root, nameof(ResultManager.ClickWatchButton), P.WatchButton.Size);
        result.watchButton = watch.GameObject;
        var daily = HudLayout.Text(visible, "DailyLine", "", P.DailyLine, TextAnchor.MiddleCenter, Color.White, bold: true);
        daily.SortingOrder = 12;
        result.dailyLine = daily;

        // The options button: the options dialog over the result screen.
        var options = HudLayout.Sliced(visible, "OptionButton", atlas, "button_blue", P.OptionButton, Color.White);
        options.SortingOrder = 12;
        var optionLabel = HudLayout.Text(options.GameObject, "Label", "OPTIONS", P.OptionLabel, TextAnchor.MiddleCenter, UiStyle.ButtonInk, bold: true);
        optionLabel.SortingOrder = 13;
        options.GameObject.AddComponent<UiBoxCollider>();
        var optionPress = options.GameObject.AddComponent<ToolkitButton>();
        result.optionButton = options.GameObject.AddComponent<SpriteButtonController>();

        var focus = visible.AddComponent<FocusList>();
        focus.order = 15;
        focus.Add(next.GameObject.GetComponent<ToolkitButton>());
        focus.Add(watchPress);
        focus.Add(optionPress);
        focus.defaultButton = next.GameObject.GetComponent<ToolkitButton>();

        var banner = HudLayout.Plain(visible, "GameOver", atlas, ProgressSprites.GameOverBanner, P.GameOverBanner);
        banner.SortingOrder = 14;
        banner.GameObject.SetActive(false);
        result.gameOver = banner.GameObject;

        result.ranking = BuildBoard(visible, atlas);
        result.ranking.viewHeight = ListHeight;
        // The scroll area over the list's window (the board's canvas units are the 2D camera's native units):
        // rows follow a vertical drag and the mouse wheel once the climb has ended.
        var scrollObj = new GameObject("RankingScroll", visible.Transform);
        scrollObj.Transform.LocalPosition = new Vector3(BoardCentre.X - 8f, BoardCentre.Y + BoardSize.Y / 2f - 96f - ListHeight / 2f, 0f);
        var scroll = scrollObj.AddComponent<ScrollManager>();
        scroll.scrollTypeVertical = ScrollManager.SCROLL_TYPE.UP;
        scroll.scrollTypeHorizon = ScrollManager.SCROLL_TYPE.NONE;
        scroll.effectiveNeedLength = new Vector2(0f, 8f);
        scroll.scrollOverLength = new Vector3(0f, 40f, 0f);
        scroll.scrollTourchArea = new ScrollManager.ScrollTourchArea(ListHeight / 2f, -ListHeight / 2f, -ListWidth / 2f, ListWidth / 2f);
        scroll.wheelStep = RowHeight * 1.5f;
        scroll.Enabled = false;
        result.ranking.scroll = scroll;
        visible.SetActive(false);
        return root;
    }

    /// <summary>Colour of the cause of the run's end.</summary>
    public static readonly Color CauseColor = Color.FromBytes(255, 120, 90);

    private static readonly Color[] ConfettiColors =
    [
        UiStyle.Gold, UiStyle.Red, UiStyle.Blue, UiStyle.Green, UiStyle.Purple, Color.FromBytes(255, 255, 255), UiStyle.Orange,
    ];

    private static ResultConfetti BuildConfetti(GameObject parent, SpriteCollection atlas)
    {
        var go = new GameObject("Confetti", parent.Transform);
        go.Transform.LocalPosition = new Vector3(0, P.Height.Y, -0.5f);
        var c = go.AddComponent<ResultConfetti>();
        var pieces = new ToolkitRenderer[P.ConfettiPieces];
        for (var i = 0; i < pieces.Length; i++)
        {
            var s = HudLayout.Plain(go, "Piece" + i, atlas, "white", new SpritePlace(0, 0));
            s.Scale = new Vector3(P.ConfettiPiece.X / 8f, P.ConfettiPiece.Y / 8f, 1f);
            s.Color = ConfettiColors[i % ConfettiColors.Length];
            s.SortingOrder = 15;
            s.GameObject.SetActive(false);
            pieces[i] = s;
        }
        c.pieces = pieces;
        return c;
    }

    private static Ranking BuildBoard(GameObject parent, SpriteCollection atlas)
    {
        var canvasObj = new GameObject("RankingCanvas", parent.Transform);
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>().SortingOrder = 10;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.MatchMode = ScreenMatchMode.Expand;
        var ranking = canvasObj.AddComponent<Ranking>();

        var board = RectTransform.Create("Board", canvasObj.Transform);
        board.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), BoardSize, BoardCentre);
        var panel = board.GameObject.AddComponent<Image>();
        panel.Sprite = atlas.GetSprite("panel_cream");
        panel.Type = ImageType.Sliced;
        ranking.rootObj = board.GameObject;

        // Header: a trophy and the word.
        var trophy = RectTransform.Create("Trophy", board.Transform);
        trophy.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), P.TrophySize, P.Trophy);
        var trophyImage = trophy.GameObject.AddComponent<Image>();
        trophyImage.Sprite = atlas.GetSprite("icon_trophy");
        trophyImage.PreserveAspect = true;
        trophyImage.Color = UiStyle.Gold;
        var header = UiText(board.Transform, "Header", "RANKING", P.HeaderTextSize, TextAnchor.MiddleLeft, UiStyle.Navy, bold: true);
        header.RectTransform!.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0.5f), P.HeaderSize, P.Header);

        // The list: a masked window, the rows' parent (moved to scroll), the layout group (switched off by the board).
        var view = RectTransform.Create("Viewport", board.Transform);
        view.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(ListWidth, ListHeight), new Vector2(-8, -96));
        var viewBack = view.GameObject.AddComponent<Image>();
        viewBack.Sprite = atlas.GetSprite("round_rect");
        viewBack.Type = ImageType.Sliced;
        viewBack.Color = Color.FromBytes(236, 228, 204);
        view.GameObject.AddComponent<RectMask2D>();

        var contents = RectTransform.Create("Contents", view.Transform);
        contents.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, ListHeight), Vector2.Zero);
        var layout = contents.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 0;
        ranking.contentsAnchor = contents;
        ranking.scrollLayout = layout;
        ranking.baseContent = BuildRow(contents.Transform, atlas);

        // Scroll bar beside the list.
        var barRect = RectTransform.Create("Scrollbar", board.Transform);
        barRect.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(10, ListHeight), new Vector2(-16, -96));
        var track = barRect.GameObject.AddComponent<Image>();
        track.Sprite = atlas.GetSprite("round_rect");
        track.Type = ImageType.Sliced;
        track.PixelsPerUnitMultiplier = 4;
        track.Color = Color.FromBytes(214, 200, 170);
        var bar = barRect.GameObject.AddComponent<Scrollbar>();
        bar.Direction = ScrollbarDirection.TopToBottom;
        var handle = RectTransform.Create("Handle", barRect.Transform);
        handle.Stretch();
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Sprite = atlas.GetSprite("round_rect");
        handleImage.Type = ImageType.Sliced;
        handleImage.PixelsPerUnitMultiplier = 4;
        handleImage.Color = Color.FromBytes(176, 150, 110, 0);
        bar.HandleRect = handle;
        bar.Size = 0.3f;
        ranking.scrollbar = bar;

        var flags = new Sprite?[FlagSprites.Count];
        for (var i = 0; i < flags.Length; i++) flags[i] = atlas.GetSprite(FlagSprites.Prefix + i);
        ranking.flagSprites = flags;

        board.GameObject.SetActive(false);
        return ranking;
    }

    /// <summary>The template row: background, rank, flag, name and height, at the top of the list.</summary>
    private static ResultBaseContent BuildRow(Transform parent, SpriteCollection atlas)
    {
        var row = RectTransform.Create("RowTemplate", parent);
        row.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(RowWidth, RowHeight), new Vector2(0, -RowHeight / 2));
        var content = row.GameObject.AddComponent<ResultBaseContent>();
        content.rectTransform = row;

        var backRect = RectTransform.Create("Back", row.Transform);
        backRect.Stretch(6, 3, 6, 3);
        var back = backRect.GameObject.AddComponent<Image>();
        back.Sprite = atlas.GetSprite("row_back");
        back.Type = ImageType.Sliced;
        back.Color = OddRow;
        content.back = back;

        var rank = UiText(row.Transform, "Rank", "0", 28, TextAnchor.MiddleCenter, UiStyle.Navy, bold: true);
        rank.RectTransform!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 50), new Vector2(56, 0));
        content.rank = rank;

        var flagRect = RectTransform.Create("Flag", row.Transform);
        flagRect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(57, 38), new Vector2(140, 0));
        var flag = flagRect.GameObject.AddComponent<Image>();
        flag.PreserveAspect = true;
        content.image = flag;

        var name = UiText(row.Transform, "Name", "", 30, TextAnchor.MiddleLeft, UiStyle.Ink);
        name.Wrap = false;
        name.RectTransform!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(200, 50), new Vector2(182, 0));
        content.playerName = name;

        var score = UiText(row.Transform, "Score", "0.0", 30, TextAnchor.MiddleRight, UiStyle.Ink, bold: true);
        score.RectTransform!.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(140, 50), new Vector2(-18, 0));
        content.score = score;
        return content;
    }

    private static Text UiText(Transform parent, string name, string value, int size, TextAnchor align, Color color, bool bold = false)
    {
        var rt = RectTransform.Create(name, parent);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color;
        if (bold) t.FontStyle = FontStyle.Bold;
        return t;
    }
}

/// <summary>Registers the result screen and adds the HUD to the main-game scene.</summary>
internal sealed class ProgressContent : IContentModule
{
    public void Register(GameEngine engine)
    {
        UiSprites.EnsureRegistered();
        engine.Resources.Register(Game.Shared.ResourceName.RESULT_MANAGER, ResultLayout.Build);
        MainGame.MainGameScene.SetPart(MainGame.MainGameScene.UiHolder, go => HudFeelLayout.Build(go, HudLayout.Build(go)));
    }
}
