/*
 * Copies the slider's value, cut to a whole number, into a field and the label; readers get the
 * value of the last copy, or 1 before any.
 */
using System.Globalization;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>The label of the drawing board's brush-size slider.</summary>
public sealed class SliderChange : Component
{
    public Slider? slider;
    public TextLabel? sliderText;

    private int _sliderNumInt = 1;

    public void SetBrushSizeToTMP()
    {
        if (slider == null) return;
        _sliderNumInt = (int)slider.value;
        if (sliderText != null) sliderText.text = "Brush size: " + _sliderNumInt;
    }

    public int GetsliderNumInt() => _sliderNumInt;
}
