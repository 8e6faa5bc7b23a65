using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The screwdriver of the grille minigame, a screen-space object of the grille's canvas with a 2D
/// trigger. It follows the mouse (or the finger on a phone). Held over a screw it turns it a
/// little every physics step, with the screwing sound; after a hundred turns the screw is out.
/// When the fourth screw is out the grille is open and falls from the wall, out in front of it.
/// </summary>
public sealed class VentilationUnlock : Component
{
    private const int _allBolts = 4;
    private const int _limitToRotate = 100;
    private const float _rotationSpeed = 7f;
    /// <summary>How fast the freed grille leaves its wall (units a second, the way it faces).</summary>
    public const float FallOutSpeed = 1.6f;

    public SceneObject? doorToVentilation;

    private AudioSource? _audioSource;
    private RigidBody? doorToVentilationRigidBody;
    private StartUnlockVentilation? doorToVentilationScript;
    private readonly Dictionary<string, int> dictOfBolts = new();
    private string _nameOfActiveBolt = "";
    private int _countOfReadyBolts;
    private UiRect? _rect;

    public int CountOfReadyBolts => _countOfReadyBolts;
    public int TurnsOf(string bolt) => dictOfBolts.TryGetValue(bolt, out var n) ? n : 0;
    public string NameOfActiveBolt => _nameOfActiveBolt;

    protected override void OnCreate()
    {
        _audioSource = sceneObject.GetComponent<AudioSource>();
        _rect = sceneObject.GetComponent<UiRect>();
        doorToVentilationRigidBody = doorToVentilation?.GetComponent<RigidBody>();
        doorToVentilationScript = doorToVentilation?.GetComponent<StartUnlockVentilation>();
    }

    protected override void OnUpdate()
    {
        if (_rect == null) return;
        if (!TryPointer(out var at)) return;
        // Move the pivot onto the pointer: the offset in screen pixels, in the parent's units.
        var now = _rect.position;
        var scale = _rect.lossyScale;
        var ls = transform.localScale;
        var parentScale = new Vector2(ls.X == 0 ? scale.X : scale.X / ls.X, ls.Y == 0 ? scale.Y : scale.Y / ls.Y);
        if (parentScale.X == 0 || parentScale.Y == 0) return;
        _rect.anchoredPosition += new Vector2((at.X - now.X) / parentScale.X, (at.Y - now.Y) / parentScale.Y);
    }

    /// <summary>A finger on the screen leads; otherwise the mouse.</summary>
    private bool TryPointer(out Vector2 at)
    {
        var input = engine.GetModule<InputSystem>();
        at = default;
        if (input == null) return false;
        var pointers = input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].kind == PointerKind.Touch && pointers[i].isDown)
            {
                at = pointers[i].position;
                return true;
            }
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].kind == PointerKind.Mouse)
            {
                at = pointers[i].position;
                return true;
            }
        at = input.mousePosition;
        return true;
    }

    private static IEnumerator LieStill(RigidBody body)
    {
        yield return new WaitForSeconds(1f);
        for (var i = 0; i < 10 && body.velocity.LengthSquared() > 0.05f; i++) yield return new WaitForSeconds(0.5f);
        body.isKinematic = true;
        body.detectCollisions = false;
        var box = body.sceneObject.GetComponent<Collider>();
        if (box != null) box.enabled = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        _nameOfActiveBolt = other.name;
        _audioSource?.Play();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (_nameOfActiveBolt == other.name) _nameOfActiveBolt = "";
        _audioSource?.Pause();
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        Log.Info("TriggerVENT");
        var bolt = other.name;
        if (!dictOfBolts.TryGetValue(bolt, out var count))
        {
            count = 0;
            dictOfBolts.Add(bolt, 0);
        }
        if (count <= _limitToRotate)
        {
            other.transform.Rotate(new Vector3(0, 0, _rotationSpeed));
            dictOfBolts[bolt] = count + 1;
            return;
        }
        _audioSource?.Pause();
        other.sceneObject.SetActive(false);
        _countOfReadyBolts++;
        if (_countOfReadyBolts == _allBolts)
        {
            if (doorToVentilationScript != null) doorToVentilationScript.isVentilationOpen = true;
            if (doorToVentilationRigidBody != null)
            {
                doorToVentilationRigidBody.isKinematic = false;
                doorToVentilationRigidBody.useGravity = true;
                doorToVentilationRigidBody.WakeUp();
                // Its top comes away from the wall first, the way it faces: it tips over and lies
                // flat in front of the mouth. One that dropped straight down stood on its edge in
                // front of the opening, and the next one to crawl in pushed it into the mouth.
                var t = doorToVentilation!.transform;
                doorToVentilationRigidBody.AddForceAtPosition(t.forward * FallOutSpeed, t.position + t.up * 0.6f, ForceMode.VelocityChange);
                // Fallen, it lies still for good and is walked over like the floor; the grille's
                // own body runs that, as this canvas closes with the game.
                doorToVentilationRigidBody.StartRoutine(LieStill(doorToVentilationRigidBody));
            }
        }
    }
}
