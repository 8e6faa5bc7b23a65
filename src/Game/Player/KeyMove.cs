/*
 * AnimDoorOpen places the key at the lock with gravity and its box collider off, starts the
 * animator and launches a routine that polls for the end of the animation. When the end is seen,
 * Checks restores gravity and the collider and stops the animator, which lets the key fall.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>A key that flies into its lock and drops once the lock animation has ended.</summary>
public sealed class KeyMove : Component
{
    public Vector3 coordintesToRotate = new(0f, 90f, 0f);
    private BoxCollider? _box;
    private RigidBody? _rb;
    private Animator? _animator;
    private KeyAnimStatusEvent? _animEnd;

    protected override void OnCreate()
    {
        _box = GetComponent<BoxCollider>();
        _rb = GetComponent<RigidBody>();
        _animator = sceneObject.GetComponentInChildren<Animator>(true);
        // The lock animation marks its end on the key itself or on one of its parts.
        _animEnd = sceneObject.GetComponentInChildren<KeyAnimStatusEvent>(true);
    }

    public void AnimDoorOpen(SceneObject? lockObject)
    {
        Log.Info("АНИМАЦИЯ НАЧАЛО");
        if (_rb != null) _rb.isKinematic = true;
        transform.eulerAngles = coordintesToRotate;
        if (_rb != null) _rb.isKinematic = false;
        if (lockObject != null) transform.position = lockObject.transform.position;
        // Without gravity and collider the key stays at the lock instead of falling or bumping
        // into it during the animation.
        if (_rb != null) _rb.useGravity = false;
        if (_box != null) _box.enabled = false;
        if (_animator != null) _animator.enabled = true;
        _animEnd ??= sceneObject.GetComponentInChildren<KeyAnimStatusEvent>(true);
        // A repeated call drops the earlier polling loop, so two loops never run side by side.
        StopAllRoutines();
        StartRoutine(Checks());
    }

    /// <summary>
    /// A key with no end marker counts as finished, so the first check releases it rather than
    /// waiting forever.
    /// </summary>
    private bool AnimationEnded() => _animEnd == null || _animEnd.getAnimStatus();

    private IEnumerator Checks()
    {
        while (true)
        {
            Log.Info("Выполняю проверку");
            if (AnimationEnded())
            {
                if (_rb != null) _rb.useGravity = true;
                if (_animator != null) _animator.enabled = false;
                if (_box != null) _box.enabled = true;
                Log.Info("Не Выполняю проверку");
                yield break;
            }
            // Polling twice a second means the drop can come up to about half a second after the
            // animation ends.
            yield return new WaitForSeconds(0.5f);
        }
    }
}
