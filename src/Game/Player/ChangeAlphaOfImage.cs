/*
 * Each enable starts a coroutine that sets the image's alpha once per period, so at the default
 * period of 1 a run takes about 100 seconds.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Blinks its image: 100 changes between opaque and clear white, ending clear.</summary>
public sealed class ChangeAlphaOfImage : Component
{
    public float periodToChangeAlphaOfImage = 1f;
    private Image? _image;

    protected override void OnCreate() => _image = GetComponent<Image>();

    protected override void OnEnable() => StartRoutine(Blink());

    private IEnumerator Blink()
    {
        // A non-finite period becomes 1, and 0 or a negative one becomes 0.1.
        var period = Math.Clamp(float.IsFinite(periodToChangeAlphaOfImage) ? periodToChangeAlphaOfImage : 1f, 0.1f, 10f);
        for (var i = 0; i < 100; i++)
        {
            // Even steps are opaque, so the last one, 99, is clear.
            if (_image != null) _image.color = new Color(1f, 1f, 1f, i % 2 == 0 ? 1f : 0f);
            yield return new WaitForSeconds(period);
        }
    }
}
