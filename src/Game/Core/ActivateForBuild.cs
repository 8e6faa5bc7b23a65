using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Scene glue for the two builds: shows the objects that belong to the running build (on-screen
/// controls and the mobile task list on phones, key hints on desktops) and hides the others,
/// once, when the scene starts. The build is the hub's flag.
/// </summary>
public sealed class ActivateForBuild : Component
{
    public List<SceneObject> mobileOnly = new();
    public List<SceneObject> desktopOnly = new();

    protected override void OnCreate()
    {
        var hub = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        var mobile = GameCommandLine.Mobile || (hub?.isMobileVersion ?? false);
        foreach (var o in mobileOnly) o?.SetActive(mobile);
        foreach (var o in desktopOnly) o?.SetActive(!mobile);
    }
}
