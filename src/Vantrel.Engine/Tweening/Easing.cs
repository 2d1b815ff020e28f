namespace Vantrel.Engine.Tweening;

/// <summary>The easing curves of both tween packages. The order and numbering match the framework's own easing
/// list, so an integer or any enumeration with the same numbering may be given where an easing is asked for.</summary>
public enum EaseType
{
    /// <summary>Slow at the start: a square curve.</summary>
    EaseInQuad,
    /// <summary>Slow at the end: a square curve.</summary>
    EaseOutQuad,
    /// <summary>Slow at both ends: a square curve.</summary>
    EaseInOutQuad,
    /// <summary>Slow at the start: a cube curve.</summary>
    EaseInCubic,
    /// <summary>Slow at the end: a cube curve.</summary>
    EaseOutCubic,
    /// <summary>Slow at both ends: a cube curve.</summary>
    EaseInOutCubic,
    /// <summary>Slow at the start: a fourth-power curve.</summary>
    EaseInQuart,
    /// <summary>Slow at the end: a fourth-power curve.</summary>
    EaseOutQuart,
    /// <summary>Slow at both ends: a fourth-power curve.</summary>
    EaseInOutQuart,
    /// <summary>Slow at the start: a fifth-power curve.</summary>
    EaseInQuint,
    /// <summary>Slow at the end: a fifth-power curve.</summary>
    EaseOutQuint,
    /// <summary>Slow at both ends: a fifth-power curve.</summary>
    EaseInOutQuint,
    /// <summary>Slow at the start: a quarter sine.</summary>
    EaseInSine,
    /// <summary>Slow at the end: a quarter sine.</summary>
    EaseOutSine,
    /// <summary>Slow at both ends: a quarter sine.</summary>
    EaseInOutSine,
    /// <summary>Slow at the start: an exponential curve.</summary>
    EaseInExpo,
    /// <summary>Slow at the end: an exponential curve.</summary>
    EaseOutExpo,
    /// <summary>Slow at both ends: an exponential curve.</summary>
    EaseInOutExpo,
    /// <summary>Slow at the start: a quarter circle.</summary>
    EaseInCirc,
    /// <summary>Slow at the end: a quarter circle.</summary>
    EaseOutCirc,
    /// <summary>Slow at both ends: a quarter circle.</summary>
    EaseInOutCirc,
    /// <summary>Constant speed.</summary>
    Linear,
    /// <summary>Overshoots and settles like a spring.</summary>
    Spring,
    /// <summary>Slow at the start: bounces like a dropped ball.</summary>
    EaseInBounce,
    /// <summary>Slow at the end: bounces like a dropped ball.</summary>
    EaseOutBounce,
    /// <summary>Slow at both ends: bounces like a dropped ball.</summary>
    EaseInOutBounce,
    /// <summary>Slow at the start: overshoot (the curve goes past its end and comes back).</summary>
    EaseInBack,
    /// <summary>Slow at the end: overshoot (the curve goes past its end and comes back).</summary>
    EaseOutBack,
    /// <summary>Slow at both ends: overshoot (the curve goes past its end and comes back).</summary>
    EaseInOutBack,
    /// <summary>Slow at the start: a spring's ringing.</summary>
    EaseInElastic,
    /// <summary>Slow at the end: a spring's ringing.</summary>
    EaseOutElastic,
    /// <summary>Slow at both ends: a spring's ringing.</summary>
    EaseInOutElastic,
    /// <summary>A decaying shake that returns to the start.</summary>
    Punch,
    /// <summary>Ends with a strong overshoot.</summary>
    EaseOutBackPowerful,
    /// <summary>Starts with a strong overshoot.</summary>
    EaseInBackPowerful,
    /// <summary>Ends with a slight overshoot.</summary>
    EaseOutBackFeeble,
    /// <summary>Starts with a slight overshoot.</summary>
    EaseInBackFeeble,
}

/// <summary>How a tween repeats: not at all, from the start again, or back and forth.</summary>
public enum LoopType
{
    /// <summary>Once, then the tween ends.</summary>
    None = 0,
    /// <summary>From the start again, forever.</summary>
    Loop = 1,
    /// <summary>Back and forth, forever.</summary>
    PingPong = 2,
}

/// <summary>Easing functions in the (start, end, value) form: the eased value between <c>start</c> and <c>end</c>
/// at progress <c>value</c> (0 to 1). Exponential curves are 2^-10 of the range off their ends, as the formulas
/// give; the tween packages themselves land exactly on the end values.</summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;
    /// <summary>How far the back curves overshoot (the classic 10 % past the end).</summary>
    public const float BackOvershoot = 1.70158f;
    /// <summary>The overshoot of the powerful back curves.</summary>
    public const float BackOvershootPowerful = 5.00158f;
    /// <summary>The overshoot of the feeble back curves.</summary>
    public const float BackOvershootFeeble = 1.00158f;

    /// <summary>The curve <paramref name="ease"/> between start and end at progress <paramref name="value"/>.
    /// <see cref="EaseType.Punch"/> gives start + (end − start) × punch(1, value), a decaying shake that returns to start.</summary>
    public static float Evaluate(EaseType ease, float start, float end, float value) => ease switch
    {
        EaseType.EaseInQuad => InQuad(start, end, value),
        EaseType.EaseOutQuad => OutQuad(start, end, value),
        EaseType.EaseInOutQuad => InOutQuad(start, end, value),
        EaseType.EaseInCubic => InCubic(start, end, value),
        EaseType.EaseOutCubic => OutCubic(start, end, value),
        EaseType.EaseInOutCubic => InOutCubic(start, end, value),
        EaseType.EaseInQuart => InQuart(start, end, value),
        EaseType.EaseOutQuart => OutQuart(start, end, value),
        EaseType.EaseInOutQuart => InOutQuart(start, end, value),
        EaseType.EaseInQuint => InQuint(start, end, value),
        EaseType.EaseOutQuint => OutQuint(start, end, value),
        EaseType.EaseInOutQuint => InOutQuint(start, end, value),
        EaseType.EaseInSine => InSine(start, end, value),
        EaseType.EaseOutSine => OutSine(start, end, value),
        EaseType.EaseInOutSine => InOutSine(start, end, value),
        EaseType.EaseInExpo => InExpo(start, end, value),
        EaseType.EaseOutExpo => OutExpo(start, end, value),
        EaseType.EaseInOutExpo => InOutExpo(start, end, value),
        EaseType.EaseInCirc => InCirc(start, end, value),
        EaseType.EaseOutCirc => OutCirc(start, end, value),
        EaseType.EaseInOutCirc => InOutCirc(start, end, value),
        EaseType.Linear => Linear(start, end, value),
        EaseType.Spring => Spring(start, end, value),
        EaseType.EaseInBounce => InBounce(start, end, value),
        EaseType.EaseOutBounce => OutBounce(start, end, value),
        EaseType.EaseInOutBounce => InOutBounce(start, end, value),
        EaseType.EaseInBack => InBack(start, end, value),
        EaseType.EaseOutBack => OutBack(start, end, value),
        EaseType.EaseInOutBack => InOutBack(start, end, value),
        EaseType.EaseInElastic => InElastic(start, end, value),
        EaseType.EaseOutElastic => OutElastic(start, end, value),
        EaseType.EaseInOutElastic => InOutElastic(start, end, value),
        EaseType.Punch => start + (end - start) * Punch(1f, value),
        EaseType.EaseOutBackPowerful => OutBack(start, end, value, BackOvershootPowerful),
        EaseType.EaseInBackPowerful => InBack(start, end, value, BackOvershootPowerful),
        EaseType.EaseOutBackFeeble => OutBack(start, end, value, BackOvershootFeeble),
        EaseType.EaseInBackFeeble => InBack(start, end, value, BackOvershootFeeble),
        _ => Linear(start, end, value),
    };

    /// <summary>Constant speed from start to end at progress value (0..1).</summary>
    public static float Linear(float start, float end, float value) => start + (end - start) * value;

    /// <summary>Angles in degrees, the short way round.</summary>
    public static float Clerp(float start, float end, float value)
    {
        const float min = 0f, max = 360f;
        var half = MathF.Abs((max - min) * 0.5f);
        var d = end - start;
        if (d < -half) return start + (max - start + end) * value;
        if (d > half) return start - (max - end + start) * value;
        return start + d * value;
    }

    /// <summary>Overshoots and settles like a spring, at progress value (0..1).</summary>
    public static float Spring(float start, float end, float value)
    {
        var v = Math.Clamp(value, 0f, 1f);
        v = (MathF.Sin(v * MathF.PI * (0.2f + 2.5f * v * v * v)) * MathF.Pow(1f - v, 2.2f) + v) * (1f + 1.2f * (1f - v));
        return start + (end - start) * v;
    }

    /// <summary>A decaying shake: 0 at 0 and 1, amplitude × 2^(−10 v) × sin(v × 2π / 0.3) between.</summary>
    public static float Punch(float amplitude, float value)
    {
        if (value == 0f || value == 1f) return 0f;
        return amplitude * MathF.Pow(2f, -10f * value) * MathF.Sin(value * TwoPi / 0.3f);
    }

    /// <summary>From start to end at progress value (0..1), slow at the start: a square curve.</summary>
    public static float InQuad(float start, float end, float value) => (end - start) * value * value + start;
    /// <summary>From start to end at progress value (0..1), slow at the end: a square curve.</summary>
    public static float OutQuad(float start, float end, float value) => -(end - start) * value * (value - 2f) + start;
    /// <summary>From start to end at progress value (0..1), slow at both ends: a square curve.</summary>
    public static float InOutQuad(float start, float end, float value)
    {
        var c = end - start;
        value /= 0.5f;
        if (value < 1f) return c * 0.5f * value * value + start;
        value--;
        return -c * 0.5f * (value * (value - 2f) - 1f) + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at the start: a cube curve.</summary>
    public static float InCubic(float start, float end, float value) => (end - start) * value * value * value + start;
    /// <summary>From start to end at progress value (0..1), slow at the end: a cube curve.</summary>
    public static float OutCubic(float start, float end, float value)
    {
        value--;
        return (end - start) * (value * value * value + 1f) + start;
    }
    /// <summary>From start to end at progress value (0..1), slow at both ends: a cube curve.</summary>
    public static float InOutCubic(float start, float end, float value)
    {
        var c = end - start;
        value /= 0.5f;
        if (value < 1f) return c * 0.5f * value * value * value + start;
        value -= 2f;
        return c * 0.5f * (value * value * value + 2f) + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at the start: a fourth-power curve.</summary>
    public static float InQuart(float start, float end, float value) => (end - start) * value * value * value * value + start;
    /// <summary>From start to end at progress value (0..1), slow at the end: a fourth-power curve.</summary>
    public static float OutQuart(float start, float end, float value)
    {
        value--;
        return -(end - start) * (value * value * value * value - 1f) + start;
    }
    /// <summary>From start to end at progress value (0..1), slow at both ends: a fourth-power curve.</summary>
    public static float InOutQuart(float start, float end, float value)
    {
        var c = end - start;
        value /= 0.5f;
        if (value < 1f) return c * 0.5f * value * value * value * value + start;
        value -= 2f;
        return -c * 0.5f * (value * value * value * value - 2f) + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at the start: a fifth-power curve.</summary>
    public static float InQuint(float start, float end, float value) => (end - start) * value * value * value * value * value + start;
    /// <summary>From start to end at progress value (0..1), slow at the end: a fifth-power curve.</summary>
    public static float OutQuint(float start, float end, float value)
    {
        value--;
        return (end - start) * (value * value * value * value * value + 1f) + start;
    }
    /// <summary>From start to end at progress value (0..1), slow at both ends: a fifth-power curve.</summary>
    public static float InOutQuint(float start, float end, float value)
    {
        var c = end - start;
        value /= 0.5f;
        if (value < 1f) return c * 0.5f * value * value * value * value * value + start;
        value -= 2f;
        return c * 0.5f * (value * value * value * value * value + 2f) + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at the start: a quarter sine.</summary>
    public static float InSine(float start, float end, float value)
    {
        var c = end - start;
        return -c * MathF.Cos(value * HalfPi) + c + start;
    }
    /// <summary>From start to end at progress value (0..1), slow at the end: a quarter sine.</summary>
    public static float OutSine(float start, float end, float value) => (end - start) * MathF.Sin(value * HalfPi) + start;
    /// <summary>From start to end at progress value (0..1), slow at both ends: a quarter sine.</summary>
    public static float InOutSine(float start, float end, float value) => -(end - start) * 0.5f * (MathF.Cos(MathF.PI * value) - 1f) + start;

    /// <summary>From start to end at progress value (0..1), slow at the start: an exponential curve.</summary>
    public static float InExpo(float start, float end, float value) => (end - start) * MathF.Pow(2f, 10f * (value - 1f)) + start;
    /// <summary>From start to end at progress value (0..1), slow at the end: an exponential curve.</summary>
    public static float OutExpo(float start, float end, float value) => (end - start) * (-MathF.Pow(2f, -10f * value) + 1f) + start;
    /// <summary>From start to end at progress value (0..1), slow at both ends: an exponential curve.</summary>
    public static float InOutExpo(float start, float end, float value)
    {
        var c = end - start;
        value /= 0.5f;
        if (value < 1f) return c * 0.5f * MathF.Pow(2f, 10f * (value - 1f)) + start;
        value--;
        return c * 0.5f * (-MathF.Pow(2f, -10f * value) + 2f) + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at the start: a quarter circle.</summary>
    public static float InCirc(float start, float end, float value) => -(end - start) * (MathF.Sqrt(1f - value * value) - 1f) + start;
    /// <summary>From start to end at progress value (0..1), slow at the end: a quarter circle.</summary>
    public static float OutCirc(float start, float end, float value)
    {
        value--;
        return (end - start) * MathF.Sqrt(1f - value * value) + start;
    }
    /// <summary>From start to end at progress value (0..1), slow at both ends: a quarter circle.</summary>
    public static float InOutCirc(float start, float end, float value)
    {
        var c = end - start;
        value /= 0.5f;
        if (value < 1f) return -c * 0.5f * (MathF.Sqrt(1f - value * value) - 1f) + start;
        value -= 2f;
        return c * 0.5f * (MathF.Sqrt(1f - value * value) + 1f) + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at the end: bounces like a dropped ball.</summary>
    public static float OutBounce(float start, float end, float value)
    {
        var c = end - start;
        if (value < 1f / 2.75f) return c * (7.5625f * value * value) + start;
        if (value < 2f / 2.75f)
        {
            value -= 1.5f / 2.75f;
            return c * (7.5625f * value * value + 0.75f) + start;
        }
        if (value < 2.5f / 2.75f)
        {
            value -= 2.25f / 2.75f;
            return c * (7.5625f * value * value + 0.9375f) + start;
        }
        value -= 2.625f / 2.75f;
        return c * (7.5625f * value * value + 0.984375f) + start;
    }
    /// <summary>From start to end at progress value (0..1), slow at the start: bounces like a dropped ball.</summary>
    public static float InBounce(float start, float end, float value)
    {
        var c = end - start;
        return c - OutBounce(0f, c, 1f - value) + start;
    }
    /// <summary>From start to end at progress value (0..1), slow at both ends: bounces like a dropped ball.</summary>
    public static float InOutBounce(float start, float end, float value)
    {
        var c = end - start;
        if (value < 0.5f) return InBounce(0f, c, value * 2f) * 0.5f + start;
        return OutBounce(0f, c, value * 2f - 1f) * 0.5f + c * 0.5f + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at the start: overshoot (the curve goes past its end and comes back).</summary>
    public static float InBack(float start, float end, float value) => InBack(start, end, value, BackOvershoot);
    /// <summary>From start to end at progress value (0..1), slow at the end: overshoot (the curve goes past its end and comes back).</summary>
    public static float OutBack(float start, float end, float value) => OutBack(start, end, value, BackOvershoot);

    /// <summary>Back-in with overshoot <paramref name="s"/>.</summary>
    public static float InBack(float start, float end, float value, float s)
        => (end - start) * value * value * ((s + 1f) * value - s) + start;

    /// <summary>Back-out with overshoot <paramref name="s"/>.</summary>
    public static float OutBack(float start, float end, float value, float s)
    {
        value -= 1f;
        return (end - start) * (value * value * ((s + 1f) * value + s) + 1f) + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at both ends: overshoot (the curve goes past its end and comes back).</summary>
    public static float InOutBack(float start, float end, float value)
    {
        var s = BackOvershoot * 1.525f;
        var c = end - start;
        value /= 0.5f;
        if (value < 1f) return c * 0.5f * (value * value * ((s + 1f) * value - s)) + start;
        value -= 2f;
        return c * 0.5f * (value * value * ((s + 1f) * value + s) + 2f) + start;
    }

    private const float ElasticPeriod = 0.3f;
    private const float ElasticPhase = ElasticPeriod / 4f;

    /// <summary>From start to end at progress value (0..1), slow at the start: a spring's ringing.</summary>
    public static float InElastic(float start, float end, float value)
    {
        var c = end - start;
        if (value == 0f) return start;
        if (value == 1f) return start + c;
        value -= 1f;
        return -(c * MathF.Pow(2f, 10f * value) * MathF.Sin((value - ElasticPhase) * TwoPi / ElasticPeriod)) + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at the end: a spring's ringing.</summary>
    public static float OutElastic(float start, float end, float value)
    {
        var c = end - start;
        if (value == 0f) return start;
        if (value == 1f) return start + c;
        return c * MathF.Pow(2f, -10f * value) * MathF.Sin((value - ElasticPhase) * TwoPi / ElasticPeriod) + c + start;
    }

    /// <summary>From start to end at progress value (0..1), slow at both ends: a spring's ringing.</summary>
    public static float InOutElastic(float start, float end, float value)
    {
        var c = end - start;
        if (value == 0f) return start;
        value /= 0.5f;
        if (value == 2f) return start + c;
        if (value < 1f)
        {
            value -= 1f;
            return -0.5f * (c * MathF.Pow(2f, 10f * value) * MathF.Sin((value - ElasticPhase) * TwoPi / ElasticPeriod)) + start;
        }
        value -= 1f;
        return c * MathF.Pow(2f, -10f * value) * MathF.Sin((value - ElasticPhase) * TwoPi / ElasticPeriod) * 0.5f + c + start;
    }
}
