using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Marks a touch area of the mobile screen; it only knows the hub.</summary>
public class TouchField : Component
{
    private GlobalManager? _globalManager;

    protected override void OnStart()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
    }
}
