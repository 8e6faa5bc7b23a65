/*
 * Hands the base class a bad-television effect and copies two distortion strengths into it when
 * the base asks for the values.
 */
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The rolling picture of a badly tuned television on its camera.</summary>
public sealed class BadTVEffect : ScreenEffect
{
    public float thickDistort = 3f;
    public float fineDistort = 1f;

    protected override string Kind => CameraEffect.BadTvKind;
    protected override CameraEffect Create() => CameraEffect.BadTv();

    protected override void ApplyValues(CameraEffect effect)
    {
        // Clamped only on the way out: a field of 25 reaches the effect as 10.
        effect.SetFloat("_ThickDistort", Math.Clamp(thickDistort, 0.1f, 10f));
        effect.SetFloat("_FineDistort", Math.Clamp(fineDistort, 0.1f, 10f));
    }
}
