/*
 * Checks the timing and the two looks of the screen wipe. Each test builds a template,
 * instantiates it, starts a fade and samples it after a number of fixed frames. At 1/60 s per
 * frame a 0.25 s fade lasts 15 frames, so 8 frames land at about 0.53 and 10 more run past the
 * end.
 */
using Vantrel.Engine.Core;
using Vantrel.Game.Framework.Core;

namespace Vantrel.Game.Tests.Framework.Core;

[Collection("Engine")]
public sealed class TransFadeTests : IDisposable
{
    private readonly EngineFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_wipe_covers_and_uncovers_in_real_time_with_touches_blocked_meanwhile()
    {
        var blocker = new GameObject("Block");
        blocker.SetActive(false);
        var template = GameObject.CreateTemplate("Wipe");
        template.AddComponent<TransFade>().touchObj = blocker;
        var fade = EngineObject.Instantiate(template).GetComponent<TransFade>()!;
        // Stops scaled time, so the fade can only progress if it counts unscaled time.
        _f.Engine.Time.TimeScale = 0;
        fade.FadeIn(0.25f);
        // The blocker must be active before the first frame is stepped, or touches could slip
        // through at the start.
        Assert.True(blocker.ActiveSelf);
        _f.Step(8);
        Assert.InRange(fade.TransValue, 0.4f, 0.6f);
        Assert.Equal(fade.TransValue, fade.transImage!.Color.A);
        _f.Step(10);
        Assert.Equal(1f, fade.TransValue);
        Assert.False(blocker.ActiveSelf);
        fade.FadeOut(0.25f);
        _f.Step(8);
        Assert.InRange(fade.transImage.FillAmount, 0.4f, 0.6f);
        _f.Step(10);
        Assert.Equal(0f, fade.transImage.FillAmount);
        Assert.Equal(0f, fade.TransValue);
        Assert.Equal(Vantrel.Engine.Ui2D.FillMethod.Radial90, fade.transImage.FillMethod);
    }

    [Fact]
    public void The_wipe_look_reads_the_wipe_value_as_the_share_of_its_quarter_fan()
    {
        var template = GameObject.CreateTemplate("Wipe");
        // With this look the fill amount carries the progress and the image ends opaque; the test
        // above sees alpha follow the value instead.
        template.AddComponent<TransFade>().matTransition = [TransFade.LOOK_WIPE];
        var fade = EngineObject.Instantiate(template).GetComponent<TransFade>()!;
        fade.FadeIn(0.25f);
        _f.Step(8);
        Assert.InRange(fade.TransValue, 0.4f, 0.6f);
        Assert.Equal(fade.TransValue, fade.transImage!.FillAmount);
        _f.Step(10);
        Assert.Equal(1f, fade.transImage.FillAmount);
        Assert.Equal(1f, fade.transImage.Color.A);
    }
}
