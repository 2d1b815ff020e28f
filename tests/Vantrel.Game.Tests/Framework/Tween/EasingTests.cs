/*
 * Compares two implementations of the same easing curves, the framework's cTween and the engine's
 * Easing, against one table of worked values. Each table row names a curve, and that name selects
 * both the cTween function, through reflection, and the EaseType member. Separate tests cover what
 * the table cannot show: angle wrapping, the punch amplitude and the small gap at the ends of the
 * exponential curves. No engine is needed, since these are pure functions.
 */
using Vantrel.Engine.Tweening;
using Vantrel.Game.Framework.Tween;

namespace Vantrel.Game.Tests.Framework.Tween;

public sealed class EasingTests
{
    // Each curve from 1 to 3 at progress 0, 0.25, 0.5, 0.75 and 1, worked out separately from the textbook
    // equations (double precision). "punch" is the curve form: start + range × punch(1, value).
    public static readonly TheoryData<string, float[]> Table = new()
    {
        { "easeInQuad", new[] { 1.000000f, 1.125000f, 1.500000f, 2.125000f, 3.000000f } },
        { "easeOutQuad", new[] { 1.000000f, 1.875000f, 2.500000f, 2.875000f, 3.000000f } },
        { "easeInOutQuad", new[] { 1.000000f, 1.250000f, 2.000000f, 2.750000f, 3.000000f } },
        { "easeInCubic", new[] { 1.000000f, 1.031250f, 1.250000f, 1.843750f, 3.000000f } },
        { "easeOutCubic", new[] { 1.000000f, 2.156250f, 2.750000f, 2.968750f, 3.000000f } },
        { "easeInOutCubic", new[] { 1.000000f, 1.125000f, 2.000000f, 2.875000f, 3.000000f } },
        { "easeInQuart", new[] { 1.000000f, 1.007812f, 1.125000f, 1.632812f, 3.000000f } },
        { "easeOutQuart", new[] { 1.000000f, 2.367188f, 2.875000f, 2.992188f, 3.000000f } },
        { "easeInOutQuart", new[] { 1.000000f, 1.062500f, 2.000000f, 2.937500f, 3.000000f } },
        { "easeInQuint", new[] { 1.000000f, 1.001953f, 1.062500f, 1.474609f, 3.000000f } },
        { "easeOutQuint", new[] { 1.000000f, 2.525391f, 2.937500f, 2.998047f, 3.000000f } },
        { "easeInOutQuint", new[] { 1.000000f, 1.031250f, 2.000000f, 2.968750f, 3.000000f } },
        { "easeInSine", new[] { 1.000000f, 1.152241f, 1.585786f, 2.234633f, 3.000000f } },
        { "easeOutSine", new[] { 1.000000f, 1.765367f, 2.414214f, 2.847759f, 3.000000f } },
        { "easeInOutSine", new[] { 1.000000f, 1.292893f, 2.000000f, 2.707107f, 3.000000f } },
        { "easeInExpo", new[] { 1.001953f, 1.011049f, 1.062500f, 1.353553f, 3.000000f } },
        { "easeOutExpo", new[] { 1.000000f, 2.646447f, 2.937500f, 2.988951f, 2.998047f } },
        { "easeInOutExpo", new[] { 1.000977f, 1.031250f, 2.000000f, 2.968750f, 2.999023f } },
        { "easeInCirc", new[] { 1.000000f, 1.063508f, 1.267949f, 1.677124f, 3.000000f } },
        { "easeOutCirc", new[] { 1.000000f, 2.322876f, 2.732051f, 2.936492f, 3.000000f } },
        { "easeInOutCirc", new[] { 1.000000f, 1.133975f, 2.000000f, 2.866025f, 3.000000f } },
        { "linear", new[] { 1.000000f, 1.500000f, 2.000000f, 2.500000f, 3.000000f } },
        { "spring", new[] { 1.000000f, 2.326673f, 3.102032f, 2.972690f, 3.000000f } },
        { "easeInBounce", new[] { 1.000000f, 1.054688f, 1.468750f, 2.054688f, 3.000000f } },
        { "easeOutBounce", new[] { 1.000000f, 1.945312f, 2.531250f, 2.945312f, 3.000000f } },
        { "easeInOutBounce", new[] { 1.000000f, 1.234375f, 2.000000f, 2.765625f, 3.000000f } },
        { "easeInBack", new[] { 1.000000f, 0.871727f, 0.824605f, 1.365181f, 3.000000f } },
        { "easeOutBack", new[] { 1.000000f, 2.634819f, 3.175395f, 3.128273f, 3.000000f } },
        { "easeInOutBack", new[] { 1.000000f, 0.800636f, 2.000000f, 3.199364f, 3.000000f } },
        { "easeInElastic", new[] { 1.000000f, 0.988951f, 0.968750f, 1.176777f, 3.000000f } },
        { "easeOutElastic", new[] { 1.000000f, 2.823223f, 3.031250f, 3.011049f, 3.000000f } },
        { "easeInOutElastic", new[] { 1.000000f, 0.984375f, 2.000000f, 3.015625f, 3.000000f } },
        { "punch", new[] { 1.000000f, 0.693814f, 0.945873f, 1.000000f, 1.000000f } },
        { "easeOutBackPowerful", new[] { 1.000000f, 3.562944f, 4.000395f, 3.437648f, 3.000000f } },
        { "easeInBackPowerful", new[] { 1.000000f, 0.562352f, -0.000395f, 0.437056f, 3.000000f } },
        { "easeOutBackFeeble", new[] { 1.000000f, 2.437944f, 3.000395f, 3.062648f, 3.000000f } },
        { "easeInBackFeeble", new[] { 1.000000f, 0.937352f, 0.999605f, 1.562056f, 3.000000f } },
    };

    /// <summary>
    /// Runs parallel to the value arrays in Table: expected[i] belongs to Points[i]. Adding a point
    /// here means adding a value to every row.
    /// </summary>
    private static readonly float[] Points = { 0f, 0.25f, 0.5f, 0.75f, 1f };

    /// <summary>The framework's function of that name (the Powerful backs carry "Powerfull" in the function name).</summary>
    private static Func<float, float, float, float> Framework(string name)
    {
        // punch takes an amplitude and a progress instead of start, end and progress, so it is
        // wrapped to fit the common signature. From 1 to 3 at 0.25 it gives 1 + 2 × (-0.1531),
        // about 0.6938.
        if (name == "punch") return (s, e, v) => s + (e - s) * cTween.punch(1f, v);
        // The parameter types pick the overload with three floats. GetMethod returns null for an
        // unknown name, and the throw then names the curve instead of failing later with a null
        // reference.
        var method = typeof(cTween).GetMethod(name.Replace("Powerful", "Powerfull"), new[] { typeof(float), typeof(float), typeof(float) })
                     ?? throw new InvalidOperationException($"no easing function {name}");
        return (s, e, v) => (float)method.Invoke(null, new object[] { s, e, v })!;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Framework_functions_and_the_tween_packages_curves_match_the_worked_values(string name, float[] expected)
    {
        var f = Framework(name);
        // Case is ignored here but not for EASE_TYPE below, so the table's names must match the
        // framework's spelling exactly.
        var ease = Enum.Parse<EaseType>(name, ignoreCase: true);
        Assert.Equal((int)Enum.Parse<cTween.EASE_TYPE>(name), (int)ease); // same numbering in both lists
        for (var i = 0; i < Points.Length; i++)
        {
            // Each curve is run from 1 to 3 rather than 0 to 1, so a mix-up of the end value with
            // the range, or a forgotten start, shows up. Four decimals leave room for float
            // rounding.
            Assert.Equal(expected[i], f(1f, 3f, Points[i]), 4);
            Assert.Equal(expected[i], Easing.Evaluate(ease, 1f, 3f, Points[i]), 4);
        }
    }

    /// <summary>
    /// Both lists are sorted, so only the names count and not their order. An enum member without a
    /// row fails, and so does a row without a member or a duplicate row.
    /// </summary>
    [Fact]
    public void Table_covers_every_easing()
        => Assert.Equal(Enum.GetNames<cTween.EASE_TYPE>().OrderBy(n => n), Table.Select(r => (string)r[0]).OrderBy(n => n));

    /// <summary>
    /// A difference beyond 180 degrees is taken the other way round. From 350 to 10 the raw
    /// difference of -340 becomes +20, so halfway is 360; from 10 to 350 it becomes -20, so halfway
    /// is 0. Results are not brought back into 0 to 360, and callers comparing angles must allow
    /// for that.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]  // the short way across 0
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(10f, 350f, 1f, -10f)]    // ends at the same angle, written below 0
    [InlineData(350f, 10f, 0f, 350f)]
    [InlineData(90f, 180f, 0.5f, 135f)]  // no wrap needed
    public void Clerp_goes_the_short_way_round(float start, float end, float value, float expected)
        => Assert.Equal(expected, cTween.clerp(start, end, value), 3);

    [Fact]
    public void Punch_is_zero_at_both_ends_and_scales_with_its_amplitude()
    {
        Assert.Equal(0f, cTween.punch(5f, 0f));
        // The formula alone would leave 5 × 2^-10 × sin(2π / 0.3), about 0.004, at progress 1. The
        // comparison is exact, so the end has to be handled as a case of its own.
        Assert.Equal(0f, cTween.punch(5f, 1f));
        // amplitude × 2^(−10 v) × sin(v × 2π / 0.3) at v = 0.1: 2 × 0.5 × sin(2π/3)
        Assert.Equal(0.866025f, cTween.punch(2f, 0.1f), 4);
    }

    [Fact]
    public void Exponential_curves_stop_two_to_the_minus_ten_of_the_range_short_of_their_ends()
    {
        // Chosen because 2^-10 of 1024 is exactly 1, which makes the gap easy to read.
        const float range = 1024f;
        Assert.Equal(1f, cTween.easeInExpo(0f, range, 0f), 3);
        Assert.Equal(range - 1f, cTween.easeOutExpo(0f, range, 1f), 3);
        // The in-out curve spends half the range on each half, so its gap is 512 × 2^-10 = 0.5 at
        // either end. Code that needs the exact end value has to set it itself once the progress
        // reaches 1.
        Assert.Equal(0.5f, cTween.easeInOutExpo(0f, range, 0f), 3);
        Assert.Equal(range - 0.5f, cTween.easeInOutExpo(0f, range, 1f), 3);
    }
}
