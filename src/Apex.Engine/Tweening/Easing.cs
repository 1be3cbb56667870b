namespace Apex.Engine;

/// <summary>
/// The shapes a tween can follow, by the names the game's designers use. After linear the families come in
/// threes, in, out and in-out, in this order; <see cref="Easing"/> relies on it.
/// </summary>
public enum EaseType
{
    linear,
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInQuart, easeOutQuart, easeInOutQuart,
    easeInQuint, easeOutQuint, easeInOutQuint,
    easeInSine, easeOutSine, easeInOutSine,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInCirc, easeOutCirc, easeInOutCirc,
    easeInBack, easeOutBack, easeInOutBack,
    easeInElastic, easeOutElastic, easeInOutElastic,
    easeInBounce, easeOutBounce, easeInOutBounce,

    /// <summary>Overshoots the end and settles on it, like a released spring.</summary>
    spring,

    /// <summary>Kicks toward the end value and shakes back to the start: it ends where it began.</summary>
    punch,
}

/// <summary>What a tween does when its time is up: end, start over, or run back and forth.</summary>
public enum LoopType { none, loop, pingPong }

/// <summary>The ease curves: progress in [0, 1] to the share of the way from start to end.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased share at progress <paramref name="t"/>. Exactly 0 at the start and exactly 1 at the end (0 for
    /// <see cref="EaseType.punch"/>), whatever rounding the curve's formula has there.
    /// </summary>
    public static float Evaluate(EaseType ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return ease == EaseType.punch ? 0f : 1f;
        switch (ease)
        {
            case EaseType.linear: return t;
            case EaseType.spring: return 1f - MathF.Cos(4.5f * MathF.PI * t) * MathF.Exp(-6f * t);
            case EaseType.punch: return MathF.Sin(4f * MathF.PI * t) * (1f - t) * (1f - t);
            case < EaseType.linear or > EaseType.easeInOutBounce:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease type");
        }
        // The families come in threes (in, out, in-out), each built from its in curve.
        var index = ease - EaseType.easeInQuad;
        var family = index / 3;
        return (index % 3) switch
        {
            0 => In(family, t, BackOvershoot),
            1 => 1f - In(family, 1f - t, BackOvershoot),
            _ => t < 0.5f
                ? In(family, 2f * t, BackOvershoot * 1.525f) / 2f
                : 1f - In(family, 2f - 2f * t, BackOvershoot * 1.525f) / 2f,
        };
    }

    /// <summary>The in curve of a family: 0 quad, 1 cubic, 2 quart, 3 quint, 4 sine, 5 expo, 6 circ, 7 back, 8 elastic, 9 bounce.</summary>
    static float In(int family, float t, float overshoot) => family switch
    {
        <= 3 => MathF.Pow(t, family + 2),
        4 => 1f - MathF.Cos(t * MathF.PI / 2f),
        5 => MathF.Pow(2f, 10f * t - 10f),
        6 => 1f - MathF.Sqrt(1f - t * t),
        7 => t * t * ((overshoot + 1f) * t - overshoot),
        8 => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * MathF.PI / 3f)),
        _ => 1f - BounceOut(1f - t),
    };

    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
