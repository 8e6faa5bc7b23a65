using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Carrying a tray from the serving hatch to a table: after a moment at the hatch the tray appears
/// in the hands and the character walks slowly to the next free eating place of its list, which it
/// reserves; arriving there starts its <see cref="Bot_Eat"/>. When every place it tries is taken
/// it waits at the hatch with the tray and tries again, holding no place it is not going to.
/// </summary>
public sealed class Bot_CarryTray : CharacterRoutine
{
    public SceneObject? trayInHand;
    public Transform[] moveFoodPositionTransform = Array.Empty<Transform>();

    public int numberPlaceToEat = -1;

    private Routine? _carryRoutine;
    private static readonly WaitForSeconds SettleWait = new(4f);
    private static readonly WaitForSeconds RetryWait = new(2f);
    private const int TriesPerSearch = 5;

    public void callEventFromPointCarryTray(SceneObject? rta)
    {
        TakeReferences();
        _isBusy = true;
        if (_carryRoutine != null) StopRoutine(_carryRoutine);
        _carryRoutine = StartRoutine(Carry(rta));
    }

    private IEnumerator Carry(SceneObject? rta)
    {
        yield return SettleWait;
        SetAgent(false);
        CopyPose(rta, position: false);
        trayInHand?.SetActive(true);
        SetAgent(true);
        var place = ChooseEatingPlace();
        while (place == null)
        {
            yield return RetryWait;
            place = ChooseEatingPlace();
        }
        if (_navMeshAgent != null)
        {
            _navMeshAgent.speed = 1.5f;
            if (_navMeshAgent.isActiveAndEnabled) _navMeshAgent.SetDestination(place.transform.position);
        }
        SetBool("is_carrying", true);
        _isBusy = false;
        _carryRoutine = null;
    }

    /// <summary>The next eating place in turn that is free, reserved for this character; none
    /// when the five tried are all taken.</summary>
    private isPointFree? ChooseEatingPlace()
    {
        var count = moveFoodPositionTransform.Length;
        if (count == 0)
        {
            Log.Warning($"{sceneObject.Path}: Bot_CarryTray has no eating places to carry the tray to");
            return null;
        }
        numberPlaceToEat = numberPlaceToEat + 1 >= count ? 0 : numberPlaceToEat + 1;
        for (var tries = 0; tries < TriesPerSearch; tries++)
        {
            var p = PlaceAt(numberPlaceToEat);
            if (p != null && p.isPointFreeToGo)
            {
                p.isPointFreeToGo = false;
                p.GoingGameObject = sceneObject;
                return p;
            }
            if (tries < TriesPerSearch - 1) numberPlaceToEat = numberPlaceToEat + 1 >= count ? 0 : numberPlaceToEat + 1;
        }
        if (Log.Enabled) Log.Info($"{sceneObject.Path}: every table tried is taken; waiting with the tray");
        return null;
    }

    private isPointFree? PlaceAt(int index)
    {
        if (index < 0 || index >= moveFoodPositionTransform.Length) return null;
        var t = moveFoodPositionTransform[index];
        return t == null ? null : t.sceneObject.GetComponent<isPointFree>();
    }

    public void callEventTrayActivation() => trayInHand?.SetActive(true);

    /// <summary>Scene data: the tray goes onto the table.</summary>
    public void callEventFromPointToEat()
    {
        trayInHand?.SetActive(false);
        SetBool("is_carrying", false);
        ReleaseCurrentPlace();
    }

    public void callEatAnimation() => ReleaseCurrentPlace();

    public void stopAllInCarryTray()
    {
        trayInHand?.SetActive(false);
        SetBool("is_carrying", false);
        if (numberPlaceToEat >= 0) ReleaseCurrentPlace();
    }

    // A place somebody else holds by now is theirs: only our own reservation is let go.
    private void ReleaseCurrentPlace()
    {
        var p = PlaceAt(numberPlaceToEat);
        if (p == null || p.GoingGameObject != null && p.GoingGameObject != sceneObject) return;
        p.isPointFreeToGo = true;
        p.GoingGameObject = null;
    }
}
