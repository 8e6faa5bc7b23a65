using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>A trigger that turns the player towards something for a moment (a noise, a face at the window).</summary>
public sealed class CameraTurn : Component
{
    public SceneObject? objToTern;
    public MouseLook? mouseLook;
    public PlayerMovement? playerMovement;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.tag != "Player" || objToTern == null) return;
        var turn = other.sceneObject.GetComponent<CameraTurn2>() ?? other.sceneObject.GetComponentInParent<CameraTurn2>();
        if (turn == null) { Log.Warning($"{sceneObject.Path}: the player has no CameraTurn2 to turn with"); return; }
        turn.setObjectToTern(objToTern);
        turn.enabled = true;
        objToTern.GetComponent<Animator>()?.SetBool("Look", true);
        if (mouseLook != null) mouseLook.enabled = false;
        if (playerMovement != null) playerMovement.enabled = false;
        // The hub runs the give-back, so a trigger switched off meanwhile cannot leave the player frozen.
        var hub = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        if (hub != null && hub.isActiveAndEnabled) hub.StartRoutine(GiveBack(turn));
        else StartRoutine(GiveBack(turn));
    }

    private IEnumerator GiveBack(CameraTurn2 turn)
    {
        yield return new WaitForRealSeconds(1f);
        if (Alive(mouseLook)) mouseLook!.enabled = true;
        if (Alive(playerMovement)) playerMovement!.enabled = true;
        if (Alive(turn)) turn.enabled = false;
    }
}
