using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A security camera whose picture is the monitors' "good signal": it draws into its own picture,
/// which becomes the first good material of the monitor switch and is shown at once while the
/// cable is in.
/// </summary>
public sealed class SecurityCameraFeed : Component
{
    public ChangeCameraStatus? monitors;
    public int width = 320;
    public int height = 240;

    private RenderTexture? _picture;
    private Material? _feed;

    public Material? Feed => _feed;

    protected override void OnStart()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) { Log.Warning($"{sceneObject.Path}: SecurityCameraFeed needs a camera on its object"); return; }
        _picture = new RenderTexture(width, height, sceneObject.name);
        cam.targetTexture = _picture;
        _feed = new Material("Monitor feed") { mainTexture = _picture, renderMode = RenderMode.Unlit };
        if (monitors == null) return;
        if (monitors.materialsGoodCamera.Count == 0) monitors.materialsGoodCamera.Add(_feed);
        else monitors.materialsGoodCamera[0] = _feed;
        if (!monitors.statusOfCable) return;
        foreach (var m in monitors.monitors)
            if (m != null && m.GetComponent<Renderer>() is { } r) r.sharedMaterial = _feed;
    }
}
