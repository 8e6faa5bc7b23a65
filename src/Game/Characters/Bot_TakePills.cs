using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Taking pills at the nurse's table: the character steps up to the table, swallows its pills
/// with a glass of water (the animation plays the swallowing sound and ends the routine), and
/// from then on walks past every pill waypoint of its route.
/// </summary>
public sealed class Bot_TakePills : CharacterRoutine
{
    public AudioClip? drinkSound;

    private readonly string _animToPlay = "is_drinking";
    private bool isPillsTaken;
    private AudioSource? _audioSource;
    /// <summary>Longest the swallowing may take before the character walks on by itself, should
    /// the animation never end the routine.</summary>
    public float longestDrinking = 20f;

    public bool IsPillsTaken => isPillsTaken;

    protected override void OnCreate()
    {
        TakeReferences();
        _audioSource = sceneObject.GetComponent<AudioSource>();
    }

    public void callEventFromPointToTakePills(isPointFree point, SceneObject? rta)
    {
        TakeReferences();
        _isPointFree = point;
        _isBusy = true;
        StartRoutine(Taking(rta));
    }

    private IEnumerator Taking(SceneObject? rta)
    {
        yield return UntilAlmostStopped();
        SetAgent(false);
        CopyPose(rta);
        SetBool(_animToPlay, true);
        isPillsTaken = true;
        Invoke(nameof(WalkOnIfForgotten), longestDrinking);
    }

    /// <summary>Animation event: the swallow.</summary>
    public void PlayDrinkSound() => _globalManager?.playSound(drinkSound, false, _audioSource);

    /// <summary>Animation event at the end of the drinking.</summary>
    public void stopTakePills()
    {
        CancelInvoke(nameof(WalkOnIfForgotten));
        SetBool(_animToPlay, false);
        if (!_isBusy) return;
        LeavePoint();
        _isPointFree = null;
    }

    private void WalkOnIfForgotten()
    {
        if (!_isBusy) return;
        Log.Warning($"{sceneObject.Path}: the drinking animation never ended; the character walks on");
        stopTakePills();
    }
}
