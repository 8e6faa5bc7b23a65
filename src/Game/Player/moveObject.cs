using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Slides along world z every physics step; remembers where it started (walls reset to it).</summary>
public sealed class moveObject : Component
{
    public int speed = 10;
    private Vector3 _start;

    protected override void OnStart() => _start = transform.position;

    protected override void OnPhysicsStep() => transform.position += new Vector3(0f, 0f, speed * Time.deltaTime);

    public Vector3 GetWallsPosition() => _start;
}
