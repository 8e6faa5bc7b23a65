using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The input side of an on-screen button: a click presses and releases the control at
/// <c>m_ControlPath</c> within one frame, so the actions bound to it are pressed this frame
/// exactly once, as if a key went down and up.
/// </summary>
public class OnScreenButtonClick : OnScreenControl, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e)
    {
        SendValueToControl(1f);
        SendValueToControl(0f);
    }
}
