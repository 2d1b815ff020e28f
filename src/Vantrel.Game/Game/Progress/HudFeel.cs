using System.Globalization;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;
using Vantrel.Game.Flow;
using Vantrel.Game.Framework.Audio;

namespace Vantrel.Game.Progress;

/// <summary>The HUD's answers and lessons during a run: a pulsing "Tap to start" while the climber waits for its
/// first tap; the second-jump hint at the top of the first jumps, until the second jump has been used a few times
/// (counted in the save file); a banner at each 100 of height and when the stored best is passed; a pop of the coin
/// counter on each coin; a red glow at the bottom edge while the climber is near or under it; and the "BEST" label
/// beside the best-height line. It reads the run's managers; it changes nothing of the run.</summary>
public class HudFeel : Behaviour
{
    public const string TAP_TO_START = "Tap to start";
    public const string SECOND_JUMP_HINT = "Tap again in the air to jump higher";
    public const string NEW_BEST_BANNER = "NEW BEST!";

    /// <summary>The hint shows until the second jump has been used this many times (saved).</summary>
    public const int SECOND_JUMP_HINT_UNTIL = 3;

    /// <summary>How long the hint stays after the first jump that showed it has ended, seconds (long enough to read).</summary>
    public float HINT_LINGER = 1.4f;

    /// <summary>A banner every this much height.</summary>
    public float BANNER_STEP = 100f;
    public float BANNER_TIME = 1.6f;

    /// <summary>The "BEST" label sits this far (native units) above the line.</summary>
    public float BEST_LABEL_LIFT = 28f;

    public TextMesh? tapToStart;
    public TextMesh? jumpHint;
    public TextMesh? banner;
    public Transform? coinFrame;
    public ToolkitRenderer? dangerGlow;
    public TextMesh? bestLabel;
    /// <summary>The HUD's "BEST" line under the height: the stored best, then this run's height once it is beaten.</summary>
    public TextMesh? bestText;
    /// <summary>The best-height line in the world (scene), whose screen height the label follows.</summary>
    public BestHeightLine? bestLine;

    [NonSerialized] private float dangerLevel;
    [NonSerialized] private float popTime = -1f;
    [NonSerialized] private Vector3 coinFrameScale = Vector3.One;
    [NonSerialized] private float bannerTime = -1f;
    [NonSerialized] private int bannerStep;
    [NonSerialized] private bool bestPassed;
    [NonSerialized] private float storedBest;
    [NonSerialized] private float clock;
    [NonSerialized] private float shownBest;
    [NonSerialized] private float hintLeft;

    /// <summary>"Tap to start" is showing.</summary>
    public bool IsTapToStartShown => tapToStart.Alive() && tapToStart.GameObject.ActiveSelf;

    /// <summary>The second-jump hint is showing.</summary>
    public bool IsJumpHintShown => jumpHint.Alive() && jumpHint.GameObject.ActiveSelf;

    /// <summary>A banner is showing; its text.</summary>
    public bool IsBannerShown => banner.Alive() && banner.GameObject.ActiveSelf;
    public string BannerText => banner.Alive() ? banner.Text : "";

    /// <summary>The danger glow's level (0 to 1) as last set.</summary>
    public float DangerLevel => dangerLevel;

    protected override void Start()
    {
        if (coinFrame.Alive()) coinFrameScale = coinFrame.LocalScale;
        if (!bestLine.Alive()) bestLine = CAC.PM?.GetComponentInChildren<BestHeightLine>(true);
        storedBest = GameSaveData.GetBestScore();
        if (bestLabel.Alive()) bestLabel.Text = "BEST " + UiManager.FormatHeight(storedBest);
        shownBest = storedBest;
        if (bestText.Alive()) bestText.Text = "BEST " + UiManager.FormatHeight(storedBest);
        Hide(tapToStart);
        Hide(jumpHint);
        Hide(banner);
        if (dangerGlow.Alive())
        {
            dangerGlow.Color = dangerGlow.Color.WithAlpha(0f);
            dangerGlow.GameObject.SetActive(false);
        }
    }

    /// <summary>How near the climber is to the bottom edge, 0 to 1; the glow follows it while the run goes on.</summary>
    public void SetDangerLevel(float _level) => dangerLevel = Math.Clamp(_level, 0f, 1f);

    /// <summary>Pops the coin counter (a coin was collected).</summary>
    public void PopCoins() => popTime = 0f;

    /// <summary>The second-jump hint is wanted for this state of the climber: it is in its first jump (the moment a
    /// second tap would help) and the saved count of second jumps is below <see cref="SECOND_JUMP_HINT_UNTIL"/>.</summary>
    public bool WantsJumpHint(Player.Player? c)
    {
        if (c is null || c.IsDrop || c.JumpNo != 1) return false;
        return GameSaveData.GetSecondJumpCount() < SECOND_JUMP_HINT_UNTIL;
    }

    /// <summary>Shows "BEST" and the height as <see cref="UiManager.FormatHeight"/> writes it; a new string only when
    /// the shown text changes (the height rises a little every frame of a climb, its tenths less often).</summary>
    private static void SetBest(TextMesh text, float h)
    {
        const string Prefix = "BEST ";
        Span<char> buf = stackalloc char[64];
        Prefix.AsSpan().CopyTo(buf);
        if (!h.TryFormat(buf[Prefix.Length..], out var n, "N1", CultureInfo.InvariantCulture))
        {
            text.Text = Prefix + UiManager.FormatHeight(h);
            return;
        }
        var shown = buf[..(Prefix.Length + n)];
        if (!shown.SequenceEqual(text.Text)) text.Text = new string(shown);
    }

    protected override void Update()
    {
        var dt = GameEngine.Current.Time.UnscaledDeltaTime;
        clock += dt;
        var mgm = CAC.MGM;
        var pm = CAC.PM;
        var running = mgm is not null && !mgm.IsGameEnd && mgm.CheckState(MainGameManager.StateType.RUN);
        var c = pm is not null && pm.player.Count > 0 && pm.player[0].Alive() ? pm.player[0] : null;

        // Waiting for the first tap.
        var waiting = running && c is not null && !c.IsDrop && c.Feel is { JumpCount: 0 };
        if (SetShown(tapToStart, waiting))
            Pulse(tapToStart!, 1f + 0.07f * MathF.Sin(clock * 5f), 0.65f + 0.35f * (0.5f + 0.5f * MathF.Sin(clock * 5f)));

        // The hint comes with a first jump and stays a moment after it, so that short hops leave time to read it;
        // a second jump (the lesson taken) or the count reached takes it away at once.
        if (running && WantsJumpHint(c)) hintLeft = HINT_LINGER;
        else if (!running || c is null || c.JumpNo == 2 || GameSaveData.GetSecondJumpCount() >= SECOND_JUMP_HINT_UNTIL) hintLeft = 0f;
        else hintLeft -= dt;
        if (SetShown(jumpHint, hintLeft > 0f))
            Pulse(jumpHint!, 1f + 0.04f * MathF.Sin(clock * 8f), MathF.Min(1f, hintLeft / 0.3f));

        // Banners: every 100 of height, and the stored best passed.
        if (running && pm is not null)
        {
            var h = pm.ReachDistance;
            if (h > shownBest && bestText.Alive())
            {
                shownBest = h;
                SetBest(bestText, h);
            }
            var step = BANNER_STEP > 0f ? (int)MathF.Floor(h / BANNER_STEP) : 0;
            if (step > bannerStep)
            {
                bannerStep = step;
                ShowBanner((step * BANNER_STEP).ToString("N0", CultureInfo.InvariantCulture) + "!");
            }
            else if (!bestPassed && storedBest > 0f && h > storedBest)
            {
                bestPassed = true;
                ShowBanner(NEW_BEST_BANNER);
            }
        }
        if (bannerTime >= 0f && banner.Alive())
        {
            bannerTime += dt;
            var t = bannerTime / BANNER_TIME;
            if (t >= 1f)
            {
                bannerTime = -1f;
                Hide(banner);
            }
            else
            {
                var grow = MathF.Min(bannerTime / 0.18f, 1f);
                var scale = 0.6f + 0.4f * grow + 0.15f * MathF.Sin(grow * MathF.PI);
                Pulse(banner, scale, t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
            }
        }

        // The coin counter's pop.
        if (popTime >= 0f && coinFrame.Alive())
        {
            popTime += dt;
            var t = popTime / 0.22f;
            var k = t >= 1f ? 1f : 1f + 0.28f * MathF.Sin(t * MathF.PI);
            coinFrame.LocalScale = coinFrameScale * k;
            if (t >= 1f) popTime = -1f;
        }

        // The glow at the bottom edge.
        if (dangerGlow.Alive())
        {
            var level = running ? dangerLevel : 0f;
            var a = level <= 0f ? 0f : level * (0.55f + 0.45f * (0.5f + 0.5f * MathF.Sin(clock * 9f)));
            // Off while clear: a large see-through sprite costs drawing even when it shows nothing.
            var on = a > 0f;
            if (dangerGlow.GameObject.ActiveSelf != on) dangerGlow.GameObject.SetActive(on);
            if (on) dangerGlow.Color = dangerGlow.Color.WithAlpha(a);
        }
    }

    protected override void LateUpdate()
    {
        if (!bestLabel.Alive()) return;
        var shown = bestLine.Alive() && bestLine.IsShown && bestLine.TryScreenPoint(out _);
        if (!shown)
        {
            Hide(bestLabel);
            return;
        }
        bestLine!.TryScreenPoint(out var screen);
        var cam2d = ToolkitCamera.Main;
        if (cam2d is null) return;
        var world = cam2d.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
        var p = bestLabel.Transform.Position;
        bestLabel.Transform.Position = new Vector3(p.X, world.Y + BEST_LABEL_LIFT, p.Z);
        bestLabel.GameObject.SetActive(true);
    }

    private void ShowBanner(string text)
    {
        if (!banner.Alive()) return;
        banner.Text = text;
        banner.GameObject.SetActive(true);
        bannerTime = 0f;
        AudioManager.Instance?.SePlay(AudioManager.SE_INDEX.POWER_UP_POINT);
    }

    private static bool SetShown(TextMesh? t, bool shown)
    {
        if (!t.Alive()) return false;
        if (t.GameObject.ActiveSelf != shown) t.GameObject.SetActive(shown);
        return shown;
    }

    private static void Hide(TextMesh? t)
    {
        if (t.Alive() && t.GameObject.ActiveSelf) t.GameObject.SetActive(false);
    }

    private static void Pulse(TextMesh t, float scale, float alpha)
    {
        t.Transform.LocalScale = new Vector3(scale, scale, 1f);
        t.Color = t.Color.WithAlpha(alpha);
    }
}
