using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The general relay of the level scripts: a set of scene events fired by animation events, by
/// other scene events (by number), by the interaction dispatcher and by other components, plus a
/// few small operations scene events call (teleports, pausing the game, animator flags).
/// </summary>
public class CallScriptEvent : Component
{
    public SceneEvent CallVoid = new();
    public SceneEvent CallVoid2 = new();
    public SceneEvent CallVoid3 = new();
    public SceneEvent CallVoid4 = new();
    public SceneEvent CallVoid5 = new();
    public SceneEvent CallVoid6 = new();
    public SceneEvent CallVoid7 = new();
    public SceneEvent CallVoidOnEnabled = new();
    public SceneEvent CallVoidOnDisable = new();
    public SceneEvent CallVoidOnStart = new();

    private Vector3 _startPosition;
    private Quaternion _startQuaternion = Quaternion.Identity;
    private int _numberOfVoidPublic;

    public const string WrongNumberText = "Ошибка в номере numberOfVoid. Такой номер отсутсвует";

    /// <summary>The number <see cref="PublicPlayEventFromAnimation"/> uses when asked for −1.</summary>
    public int NumberOfVoidPublic { get => _numberOfVoidPublic; set => _numberOfVoidPublic = value; }

    protected override void OnStart()
    {
        CallVoidOnStart.Invoke();
        _startPosition = transform.position;
        _startQuaternion = transform.rotation;
    }

    protected override void OnEnable() => FireGuarded(CallVoidOnEnabled);

    protected override void OnDisable() => FireGuarded(CallVoidOnDisable);

    // A broken enable or disable chain must not stop the object from switching.
    private static void FireGuarded(SceneEvent e)
    {
        try { e.Invoke(); }
        catch (Exception ex) { Console.Out.WriteLine(ex); }
    }

    // Animation events reach these by name.
    private void playEventFromAnimation() => CallVoid.Invoke();
    private void playEventFromAnimation2() => CallVoid2.Invoke();
    private void playEventFromAnimation3() => CallVoid3.Invoke();
    private void playEventFromAnimation4() => CallVoid4.Invoke();
    private void playEventFromAnimation5() => CallVoid5.Invoke();
    private void playEventFromAnimation6() => CallVoid6.Invoke();
    private void playEventFromAnimation7() => CallVoid7.Invoke();

    /// <summary>Fires CallVoid … CallVoid7 by number 1…7; −1 takes <see cref="NumberOfVoidPublic"/>.</summary>
    public void PublicPlayEventFromAnimation(int numberOfVoid)
    {
        if (numberOfVoid == -1) numberOfVoid = _numberOfVoidPublic;
        var e = numberOfVoid switch
        {
            1 => CallVoid,
            2 => CallVoid2,
            3 => CallVoid3,
            4 => CallVoid4,
            5 => CallVoid5,
            6 => CallVoid6,
            7 => CallVoid7,
            _ => null,
        };
        if (e == null) { Log.Info(WrongNumberText); return; }
        e.Invoke();
    }

    public void numberOfVoidPlusOne() => _numberOfVoidPublic++;

    public void teleportToStartPosition()
    {
        transform.position = _startPosition;
        transform.rotation = _startQuaternion;
    }

    public void teleportTo(SceneObject gm)
    {
        if (gm == null) return;
        transform.position = gm.transform.position;
        transform.rotation = gm.transform.rotation;
    }

    public void teleportToOnlyPosition(SceneObject gm)
    {
        if (gm == null) return;
        transform.position = gm.transform.position;
    }

    public void copyLocalScale(SceneObject gm)
    {
        if (gm == null) return;
        transform.localScale = gm.transform.localScale;
    }

    public void PauseGame() => Time.timeScale = 0f;

    public void ContinueGame() => Time.timeScale = 1f;

    public void SetBoolTrueInAnimator(string nameOfBoolParameter) => SetAnimatorBool(nameOfBoolParameter, true);

    public void SetBoolFalseInAnimator(string nameOfBoolParameter) => SetAnimatorBool(nameOfBoolParameter, false);

    private void SetAnimatorBool(string name, bool value)
    {
        var animator = GetComponent<Animator>();
        if (animator == null) { Log.Warning($"{sceneObject.Path}: no animator to set {name} on"); return; }
        animator.SetBool(name, value);
    }
}
