using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Number keys put the camera at the viewpoints listed (1 the first, 2 the second, ...), so a
/// person watching a test room can look from one corner to the next at once; the free camera
/// flies on from there.
/// </summary>
public sealed class CameraViewpoints : Component
{
    public List<Transform> viewpoints = new();

    private static readonly Key[] Keys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9 };

    protected override void OnUpdate()
    {
        var n = Math.Min(viewpoints.Count, Keys.Length);
        for (var i = 0; i < n; i++)
        {
            if (!Input.GetKeyDown(Keys[i]) || viewpoints[i] == null) continue;
            GoTo(i);
            return;
        }
    }

    public void GoTo(int index)
    {
        if (index < 0 || index >= viewpoints.Count || viewpoints[index] == null) return;
        var v = viewpoints[index];
        transform.SetPositionAndRotation(v.position, v.rotation);
    }
}
