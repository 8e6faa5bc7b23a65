using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The canteen's serving hatch. While it has never been opened a world-space hint floats over it
/// when looked at; scene events open it (<see cref="OpenWall"/>), and the player walking away from
/// its trigger lets it close again.
/// </summary>
public sealed class OpenFood : Component
{
    public static readonly int Open = Animator.StringToHash("open");

    public bool _doorStatus = true;
    private Animator? _animator;
    private WorldText? _hint;

    public bool DoorStatus => _doorStatus;
    public WorldText? Hint => _hint;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        _hint = GetComponentInChildren<WorldText>(includeInactive: true);
        if (_hint != null) _hint.enabled = false;
    }

    /// <summary>Shows the hint while the hatch has not been opened yet, and hands it over.</summary>
    public WorldText? lookAtDoor()
    {
        if (_doorStatus && _hint != null) _hint.enabled = true;
        return _hint;
    }

    public void OpenWall()
    {
        _doorStatus = false;
        if (_hint != null) _hint.enabled = false;
        _animator?.SetBool(Open, true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.CompareTag("Player")) _animator?.SetBool(Open, false);
    }
}
