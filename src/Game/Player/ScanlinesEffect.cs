/*
 * Supplies the scanlines effect and its settings to ScreenEffect, which puts it on the camera and
 * calls ApplyValues every frame while it is on.
 */
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Scanlines with noise on its camera.</summary>
public sealed class ScanlinesEffect : ScreenEffect
{
    public int grayscale;
    public int amount = 800;
    public float strength = 0.9f;
    public float noise = 0.4f;
    public float speed = 5f;

    protected override string Kind => CameraEffect.ScanlinesKind;
    protected override CameraEffect Create() => CameraEffect.Scanlines();

    protected override void ApplyValues(CameraEffect effect)
    {
        // Only the values sent are limited, the fields stay as set: an amount of 5000 arrives as
        // 1000.
        effect.SetInt("_Grayscale", Math.Clamp(grayscale, 0, 1));
        effect.SetInt("_Amount", Math.Clamp(amount, 100, 1000));
        effect.SetFloat("_Strength", Math.Clamp(strength, 0f, 2f));
        effect.SetFloat("_Noise", Math.Clamp(noise, 0f, 2f));
        effect.SetFloat("_Speed", Math.Clamp(speed, 0f, 10f));
    }
}
