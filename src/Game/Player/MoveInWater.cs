/*
 * Turns gravity off for game_object's body while it stays in the trigger and pushes it with W, S,
 * A or D along this volume's own up and right axes; OnTriggerExit turns gravity back on.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Swimming: while the body is in the water volume it floats and the movement keys push it.</summary>
public sealed class MoveInWater : Component
{
    public SceneObject? game_object;
    public float m_Thrust = 20f;
    private RigidBody? _body;

    protected override void OnStart() => _body = game_object?.GetComponent<RigidBody>();

    protected override void OnTriggerStay(Collider other)
    {
        if (game_object == null || other.sceneObject != game_object) return;
        // A second try for when OnStart found no body.
        _body ??= game_object.GetComponent<RigidBody>();
        if (_body == null) return;
        Log.Info("Object in water");
        _body.useGravity = false;
        var up = transform.up;
        var right = transform.right;
        // One else-if chain, so a call gives one push at most: W held together with D pushes along
        // up alone.
        if (Input.GetKey(Key.W)) { _body.AddForce(up * m_Thrust); Log.Info("PRESS W"); }
        else if (Input.GetKey(Key.S)) { _body.AddForce(-up * m_Thrust); Log.Info("PRESS S"); }
        else if (Input.GetKey(Key.A)) { _body.AddForce(-right * m_Thrust); Log.Info("PRESS A"); }
        else if (Input.GetKey(Key.D)) { _body.AddForce(right * m_Thrust); Log.Info("PRESS D"); }
    }

    protected override void OnTriggerExit(Collider other)
    {
        _body ??= game_object?.GetComponent<RigidBody>();
        if (_body != null) _body.useGravity = true;
    }
}
