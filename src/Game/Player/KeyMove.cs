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
    private Component? _animEnd;

    protected override void OnCreate()
    {
        _box = GetComponent<BoxCollider>();
        _rb = GetComponent<RigidBody>();
        _animator = sceneObject.GetComponentInChildren<Animator>(true);
        _animEnd = FindEndMarker(sceneObject);
    }

    private static Component? FindEndMarker(SceneObject obj)
    {
        var c = obj.GetComponent("KeyAnimStatusEvent");
        if (c != null) return c;
        for (var i = 0; i < obj.transform.childCount; i++)
        {
            c = FindEndMarker(obj.transform.GetChild(i).sceneObject);
            if (c != null) return c;
        }
        return null;
    }

    public void AnimDoorOpen(SceneObject? lockObject)
    {
        Log.Info("АНИМАЦИЯ НАЧАЛО");
        if (_rb != null) _rb.isKinematic = true;
        transform.eulerAngles = coordintesToRotate;
        if (_rb != null) _rb.isKinematic = false;
        if (lockObject != null) transform.position = lockObject.transform.position;
        if (_rb != null) _rb.useGravity = false;
        if (_box != null) _box.enabled = false;
        if (_animator != null) _animator.enabled = true;
        StopAllRoutines();
        StartRoutine(Checks());
    }

    private static readonly string[] EndMarkerNames = ["isAnimEnd", "IsAnimEnd", "_isAnimEnd"];

    private bool AnimationEnded()
    {
        if (_animEnd == null) return true;
        foreach (var name in EndMarkerNames)
            if (ReachByName.Has(_animEnd, name)) return ReachByName.Get(_animEnd, name, false);
        return false;
    }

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
            yield return new WaitForSeconds(0.5f);
        }
    }
}
