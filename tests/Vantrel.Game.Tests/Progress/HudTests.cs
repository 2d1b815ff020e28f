/*
 * Checks what the in-game display shows at scene start, during a run, after a hit and when an
 * upgrade is bought. The tests work through a ProgressFixture: saved values are written first,
 * then StartUp or StartRun builds the scene, and Step moves it on. Order matters, because the
 * display picks up the saved coins and upgrades as the scene starts.
 */
using Vantrel.Content.Progress;
using Vantrel.Engine.Core;
using Vantrel.Game.Progress;

namespace Vantrel.Game.Tests.Progress;

[Collection("Engine")]
public sealed class HudTests : IDisposable
{
    private readonly ProgressFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Scene_start_shows_the_coins_and_a_hidden_zero_height_that_the_run_start_reveals()
    {
        PlayerPrefs.SetInt(GameSaveData.HAVE_POINT, 1234);
        _f.StartUp();
        _f.Step(2);
        var hud = ProgressFixture.Hud;
        Assert.Equal("1234", hud.scoreText!.Text);
        // The height text is already filled in while its background is inactive, so starting the
        // run only has to reveal it.
        Assert.Equal("0.0", hud.reachDistanceText!.Text);
        Assert.False(hud.reachDistanceBack!.GameObject.ActiveInHierarchy);
        Assert.False(hud.stageDataAnchor!.ActiveSelf);
        Assert.False(hud.upgradePointText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(hud.damageFade!.GameObject.ActiveSelf);
        Assert.Equal(0f, hud.bossMark!.Color.A);
        Assert.Equal(HudLayout.CoinAnchorName, hud.coinAnchor!.Name);

        GameEngine.FindFirstObjectOfType<Game.Flow.Scene_MainGame>()!.title!.GameStart();
        _f.Step(1);
        Assert.True(hud.reachDistanceBack.GameObject.ActiveInHierarchy);
        ProgressFixture.SetReachDistance(1234f);
        _f.Step(1);
        Assert.Equal("1,234.0", hud.reachDistanceText.Text);

        hud.ShowBossMark();
        // 40 frames are 0.67 s, enough for the mark to fade from alpha 0 to 1.
        _f.Step(40);
        Assert.Equal(1f, hud.bossMark.Color.A, 3);
        Assert.Equal(HudLayout.BossColor.R, hud.bossMark.Color.R, 3);
    }

    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(12.5f, "12.5")]
    [InlineData(999.9f, "999.9")]
    [InlineData(1234f, "1,234.0")]
    [InlineData(1234567.8f, "1,234,567.8")]
    public void Heights_show_one_decimal_and_group_separators(float h, string shown)
        => Assert.Equal(shown, UiManager.FormatHeight(h));

    [Fact]
    public void The_damage_flash_rises_and_falls_in_about_a_third_of_a_second_and_a_second_hit_does_not_restart_it()
    {
        _f.StartRun();
        var hud = ProgressFixture.Hud;
        var peak = hud.DamageFadeAlphaDef;
        Assert.True(peak > 0.5f);
        hud.StartDamageAni();
        Assert.True(hud.IsDamageAni);
        Assert.Equal(0f, hud.damageFade!.ColorA);
        var alphas = new List<float>();
        // Takes one alpha sample after each frame. The limit of 30 stops the loop if the flash
        // never ends, and the second hit at i = 4 falls in the rising half.
        for (var i = 0; i < 30 && hud.IsDamageAni; i++)
        {
            _f.Step(1);
            alphas.Add(hud.damageFade.ColorA);
            if (i == 4) hud.StartDamageAni();
        }
        Assert.False(hud.IsDamageAni);
        Assert.Equal(0f, hud.damageFade.ColorA);
        // 0.15 s up and 0.15 s down at 60 frames a second; the second request changed nothing.
        Assert.Equal(18, alphas.Count);
        Assert.Equal(peak, alphas[8], 4);
        for (var i = 1; i <= 8; i++) Assert.True(alphas[i] > alphas[i - 1]);
        for (var i = 9; i < alphas.Count; i++) Assert.True(alphas[i] < alphas[i - 1]);
    }

    /// <summary>
    /// Whatever turned these on, one frame is enough for the display to switch them off again.
    /// </summary>
    [Fact]
    public void Gauges_and_the_crowd_label_turned_on_by_the_scene_are_hidden_again_after_the_frame()
    {
        _f.StartRun();
        var hud = ProgressFixture.Hud;
        hud.gaugePlayer.anchor!.GameObject.SetActive(true);
        foreach (var g in hud.gaugeEnemy) g.anchor!.GameObject.SetActive(true);
        hud.charaNumBack!.GameObject.SetActive(true);
        _f.Step(1);
        Assert.False(hud.gaugePlayer.anchor.GameObject.ActiveSelf);
        Assert.All(hud.gaugeEnemy, g => Assert.False(g.anchor!.GameObject.ActiveSelf));
        Assert.False(hud.charaNumBack.GameObject.ActiveSelf);
        Assert.Equal(2, hud.gaugeEnemy.Length);
    }

    /// <summary>
    /// The price is (upgrades + 1) * 1000, held at 10000, and the level shown is upgrades + 1, held
    /// at 10. With 2 upgrades and 9500 coins, a press costs 3000, leaves 6500 and raises the next
    /// price to 4000. The third row is one coin short, and the last has all ten upgrades; in both
    /// the press changes nothing.
    /// </summary>
    [Theory]
    // upgrades bought, coins owned -> price shown before the press, price and level after it, coins and upgrades after
    [InlineData(2, 9500, 3000, 4000, "Lv.4", 6500, 3)]
    [InlineData(0, 1000, 1000, 2000, "Lv.2", 0, 1)]
    [InlineData(2, 2999, 3000, 3000, "Lv.3", 2999, 2)]
    [InlineData(9, 10000, 10000, 10000, "Lv.10", 0, 10)]
    [InlineData(10, 50000, 10000, 10000, "Lv.10", 50000, 10)]
    public void Upgrade_prices_rise_by_a_thousand_to_ten_thousand_and_stop_after_ten(
        int bought, int coins, int price, int priceAfter, string levelAfter, int coinsAfter, int boughtAfter)
    {
        PlayerPrefs.SetInt(GameSaveData.PREF_UPGRADE, bought);
        PlayerPrefs.SetInt(GameSaveData.HAVE_POINT, coins);
        _f.StartRun();
        var hud = ProgressFixture.Hud;
        hud.SetUpgradePoint();
        Assert.Equal(price, hud.nextUpgradePoint);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.upgradePointText!.Text);
        hud.ClickUpgradeBtn();
        Assert.Equal(priceAfter, hud.nextUpgradePoint);
        // The label is compared only when an upgrade was really bought; a refused press is judged
        // by price, coins and count.
        if (boughtAfter != bought) Assert.Equal(levelAfter, hud.upgradePointLevel!.Text);
        Assert.Equal(coinsAfter, GameSaveData.GetHavePoint());
        Assert.Equal(boughtAfter, GameSaveData.GetUpgradeNum());
        Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.scoreText!.Text);
    }
}
