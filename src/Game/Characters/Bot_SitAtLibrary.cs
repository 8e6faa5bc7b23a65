using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Reading in the library: the character stands at its reading place, sits down (an animation
/// event pulls the chair in with the reader on it), reads for 25 seconds, stands up (the chair
/// slides back) and walks on when the stand-up animation hands it back to its group.
/// </summary>
public sealed class Bot_SitAtLibrary : CharacterRoutine
{
    public SceneObject? chair;
    public SceneObject? realParentGroup;

    private Routine? _libraryRoutine;
    private static readonly WaitForSeconds SettleWait = new(3f);
    /// <summary>Longest a reading may take before the character gets up by itself, should the
    /// animation never send its events.</summary>
    public float longestReading = 45f;

    public void callEventFromPointToSitAtLibrary(isPointFree point, SceneObject rta)
    {
        TakeReferences();
        _isPointFree = point;
        _isBusy = true;
        if (_libraryRoutine != null) StopRoutine(_libraryRoutine);
        _libraryRoutine = StartRoutine(Sitting(rta));
    }

    private IEnumerator Sitting(SceneObject rta)
    {
        yield return SettleWait;
        SetAgent(false);
        CopyPose(rta);
        SetBool("is_reading", true);
        _libraryRoutine = null;
        Invoke(nameof(GetUpIfForgotten), longestReading);
    }

    /// <summary>Animation event: sat down; the chair moves in with the reader, who reads 25 s.</summary>
    public void sitAtPointAndMoveChair()
    {
        if (chair == null) { Log.Warning($"{sceneObject.Path}: no chair to pull in"); }
        else
        {
            var chairAnimator = chair.GetComponent<Animator>();
            if (chairAnimator != null) chairAnimator.enabled = true;
            sceneObject.SetParent(chair, worldPositionStays: true);
            chairAnimator?.SetBool("is_move", true);
        }
        Invoke(nameof(stopReading), 25f);
    }

    public void stopReading() => SetBool("is_reading", false);

    /// <summary>Animation event: getting up; the chair slides back.</summary>
    public void StandFromPointAndMoveChairBack() => chair?.GetComponent<Animator>()?.SetBool("is_move", false);

    /// <summary>Animation event at the end of getting up: back in the group, on to the next waypoint.</summary>
    public void SetParentToRealGroup()
    {
        CancelInvoke(nameof(GetUpIfForgotten));
        sceneObject.SetParent(realParentGroup, worldPositionStays: true);
        if (!_isBusy) return;
        LeavePoint();
        _isPointFree = null;
    }

    private void GetUpIfForgotten()
    {
        if (!_isBusy) return;
        Log.Warning($"{sceneObject.Path}: the reading animation never stood the reader up; it gets up now");
        CancelInvoke(nameof(stopReading));
        SetBool("is_reading", false);
        StandFromPointAndMoveChairBack();
        SetParentToRealGroup();
    }

    /// <summary>A chase or a teleport ends the reading at once. The reader's agent comes back on,
    /// so it can walk again.</summary>
    public void stopAllInLibrary()
    {
        if (_libraryRoutine != null) { StopRoutine(_libraryRoutine); _libraryRoutine = null; }
        CancelInvoke(nameof(stopReading));
        CancelInvoke(nameof(GetUpIfForgotten));
        SetBool("is_reading", false);
        chair?.GetComponent<Animator>()?.SetBool("is_move", false);
        sceneObject.SetParent(realParentGroup, worldPositionStays: true);
        SetAgent(true);
        _isBusy = false;
        if (_isPointFree != null) { ReleaseIfMine(_isPointFree); _isPointFree = null; }
    }
}
