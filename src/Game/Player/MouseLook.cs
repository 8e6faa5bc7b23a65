using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Main-camera look. This holds what the rest of the game reaches through the hub: the look
/// freeze flag <see cref="status"/> and the anchor the camera sits at; turning the view from the
/// look deltas comes with the player controls.
/// </summary>
public sealed class MouseLook : Component
{
    /// <summary>False freezes main-camera look (close-ups, hiding, the exam).</summary>
    public bool status = true;
    /// <summary>The anchor the camera is kept at; shakes are centred on it.</summary>
    public Transform? objTransform;

    public bool Status { get => status; set => status = value; }
    public Transform? ObjTransform => objTransform ?? transform.parent;
}
