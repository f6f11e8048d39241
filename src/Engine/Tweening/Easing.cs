/*
 * Reshapes a tween's linear progress into an eased fraction. Evaluate settles the default shape
 * parameter, computes the simpler curves inline and hands bounce and elastic to OutBounce and
 * InElastic. Just one direction of those two is written out: the other is its mirror, 1 - f(1 -
 * t), and the in-out form squeezes both into half the time and height. No state is kept between
 * calls. Back and elastic results can leave [0, 1], so callers must cope with that.
 */
namespace Korvessa.Engine;

/// <summary>The easing functions: f(0) = 0, f(1) = 1, t in [0, 1].</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;

    /// <param name="overshootOrAmplitude">Back: the overshoot (NaN: 1.70158); Elastic: the amplitude (NaN: 1; at least 1).</param>
    /// <param name="period">Elastic: the period (0 means 0.3).</param>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = 0f)
    {
        // NaN marks an omitted value because 0 is a usable overshoot, with which InBack becomes
        // plain t cubed.
        if (float.IsNaN(overshootOrAmplitude)) overshootOrAmplitude = ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic ? 1f : DefaultOvershoot;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            // The halves meet at 0.5; t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return Cube(t - 1f) + 1f;
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 0.5f * Cube(2f * t - 2f) + 1f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Quart(t - 1f);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Quart(t) : 1f - 8f * Quart(t - 1f);
            case Ease.InQuint: return Quart(t) * t;
            case Ease.OutQuint: return Quart(t - 1f) * (t - 1f) + 1f;
            case Ease.InOutQuint: return t < 0.5f ? 16f * Quart(t) * t : 1f + 16f * Quart(t - 1f) * (t - 1f);
            // The power is still 2^-10, about 0.001, at t = 0, so the exact test is what makes the
            // curve start at 0.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Needs t in [0, 1]: at t = 1.1 the root's argument is negative and the result is NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - Square(2f * t - 2f)) + 1f);
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, period);
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshootOrAmplitude, period);
            case Ease.InOutElastic:
                // The longer default, 0.45, must be put in here, since InElastic would turn a
                // period of 0 into 0.3.
                return t < 0.5f
                    ? 0.5f * InElastic(2f * t, overshootOrAmplitude, period == 0f ? DefaultElasticPeriod * 1.5f : period)
                    : 1f - 0.5f * InElastic(2f - 2f * t, overshootOrAmplitude, period == 0f ? DefaultElasticPeriod * 1.5f : period);
            case Ease.InBack: return t * t * ((overshootOrAmplitude + 1f) * t - overshootOrAmplitude);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return u * u * ((overshootOrAmplitude + 1f) * u + overshootOrAmplitude) + 1f;
            }

            case Ease.InOutBack:
            {
                float s = overshootOrAmplitude * 1.525f;
                float u = 2f * t;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default: return t;
        }
    }

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;
    private static float Quart(float x) => x * x * x * x;

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // The assignment inside the product shifts t before the second factor reads it, so the
        // shifted value is squared: t = 0.5 becomes about -0.045 and gives about 0.766.
        if (t < 2f / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t == 0f || t == 1f) return t;
        if (period == 0f) period = DefaultElasticPeriod;
        float s;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            s = period / 4f;
        }
        else
        {
            // Asin needs an argument of at most 1, hence the clamp above. This phase shift makes
            // the wave equal 1 at t = 1; for amplitude 1 it is also period / 4.
            s = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        }

        float u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }
}
