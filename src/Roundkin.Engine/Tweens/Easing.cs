/*
 * Reshapes a tween's linear progress into the fraction Tween.Advance uses to blend From into To,
 * keeping no state between calls.
 */
namespace Roundkin.Engine.Tweens;

/// <summary>Easing curves over t in [0, 1]; elastic and back curves overshoot on purpose.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InOutCubic:
                // The halves meet at t = 0.5: 4 × 0.125 and 1 − 1/2 both give 0.5.
                return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
                {
                    // c3 must stay c1 + 1 so the curve starts at 0: 1 − 2.70158 + 1.70158.
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
                }
            case Ease.InBack:
                {
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    return c3 * t * t * t - c1 * t * t;
                }
            case Ease.InOutElastic:
                {
                    // The formula below misses the ends slightly, giving about 0.00008 at t = 0,
                    // so both are returned exactly.
                    if (t is 0f or 1f) return t;
                    const float c5 = 2f * MathF.PI / 4.5f;
                    return t < 0.5f
                        ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                        : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
                }
            // Linear, like any value without a case, leaves the clamped progress unchanged.
            default:
                return t;
        }
    }
}
