/*
 * Turns linear progress into eased progress with one closed formula per curve, keeping no state.
 * Most in-out curves join two halves at 0.5, the second mirroring the first.
 */
namespace Vantrel.Engine;

/// <summary>Evaluates <see cref="Ease"/> curves: 0 maps to 0 and 1 to 1.</summary>
public static class Easing
{
    /// <summary>The ease of every tween that sets none.</summary>
    public const Ease Default = Ease.OutQuad;

    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // The end points are returned exactly because some formulas miss them: InExpo would give
        // 2^-10, about 0.001, at 0. Progress outside the range is clamped too.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Cube(1f - t) * (1f - t);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Cube(1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Dips below 0 before rising: at 0.5 it gives 0.25 * (1.35079 - 1.70158), about
            // -0.088. OutBack likewise passes 1 before settling.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot);
            }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                var u = 2f * t;
                if (u < 1f) return 0.5f * u * u * ((s + 1f) * u - s);
                // Shifts the second half to run from -1 to 0, so 0.75 gives u = -0.5 and a result
                // of about 1.1.
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Cube(float x) => x * x * x;

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        // Four parabolas that meet at 1, each later one shifted to its own lowest point. For 0.5
        // the second applies: t becomes about -0.045, and the result is about 0.766.
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
