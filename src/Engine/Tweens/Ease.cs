/*
 * Turns a tween's linear progress into eased progress. Evaluate limits its input to 0..1, then
 * picks a formula by Ease; the bounce cases go through OutBounce, and some Out and InOut cases
 * call Evaluate again with mirrored or doubled progress. Nothing is kept between calls, so the
 * result depends on the arguments alone. LoopType is only declared here and plays no part in the
 * curves.
 */
namespace TaigaEngine;

/// <summary>How a tween's progress bends over its duration.</summary>
public enum Ease
{
    /// <summary>
    /// Values are implicit, so a name inserted in the middle renumbers those after it.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>What a looping tween does at the end of each loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,
    /// <summary>Run back to the start value, then forwards again.</summary>
    Yoyo,
    /// <summary>Go on from the end value by the same change again.</summary>
    Incremental,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: InBack dips to about -0.1 near t = 0.42, and OutBack
    /// mirrors that to about 1.1. Callers must accept results outside 0..1.
    /// </summary>
    const float Back = 1.70158f;

    /// <summary>The eased progress for a linear progress t in 0..1 (0 at 0 and 1 at 1 for every ease).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Past 1 the circular cases would take the root of a negative number and give NaN.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Two half-size curves meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            // 2^(10t-10) starts 1/1024 above 0: rescaled so the curve runs exactly from 0 to 1.
            case Ease.InExpo: return (MathF.Pow(2f, 10f * t - 10f) - 1f / 1024f) / (1f - 1f / 1024f);
            case Ease.OutExpo: return 1f - Evaluate(Ease.InExpo, 1f - t);
            case Ease.InOutExpo: return t < 0.5f ? Evaluate(Ease.InExpo, 2f * t) / 2f : 1f - Evaluate(Ease.InExpo, 2f - 2f * t) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc: return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: return 1f + (Back + 1f) * MathF.Pow(t - 1f, 3f) + Back * MathF.Pow(t - 1f, 2f);
            case Ease.InOutBack:
                {
                    // The larger factor makes up for halving each side, so the overshoot stays
                    // about 0.1.
                    const float c = Back * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2f * t, 2f) * ((c + 1f) * 2f * t - c) / 2f
                        : (MathF.Pow(2f * t - 2f, 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
                }
            // The ends are returned as they are because the sine term is not zero at t = 0: the
            // formula would start near -0.0005.
            case Ease.InElastic: return t is 0f or 1f ? t : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic: return t is 0f or 1f ? t : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f ? Evaluate(Ease.InElastic, 2f * t) / 2f : 0.5f + Evaluate(Ease.OutElastic, 2f * t - 1f) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas with low points 0, 0.75, 0.9375 and 0.984375, each meeting the next at 1.
    /// Expects t in 0..1.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Shifting t centres the parabola on its low point: t = 0.5 becomes about -0.045 and gives
        // 0.765625.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
