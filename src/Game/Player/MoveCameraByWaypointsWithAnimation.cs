using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Marks hiding places whose camera is moved by an animation; it has no behaviour of its own.</summary>
public sealed class MoveCameraByWaypointsWithAnimation : Component
{
}
