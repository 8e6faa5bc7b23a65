using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A counter with a comparison for puzzles of several steps (three toys into the basket): scene
/// events count up and down, and the checker fires its events as the comparison comes to hold or
/// stops holding.
/// </summary>
public sealed class UseableChecker : Component
{
    public typeOfIf _typeOfIf;
    public int valueToIf;
    public int value;
    public SceneEvent callVoidOnIfTrigger = new();
    public SceneEvent callVoidOnIfNotInTrigger = new();
    public Vector3 localPositionAfterIfCall;
    public int numberOfFalling;

    public int Value { get => value; set => this.value = value; }

    public bool Holds => _typeOfIf switch
    {
        typeOfIf.Less => value < valueToIf,
        typeOfIf.More => value > valueToIf,
        _ => value == valueToIf,
    };

    public void valuePlusOne()
    {
        value++;
        if (Holds) callVoidOnIfTrigger.Invoke();
    }

    public void valueMinusOne()
    {
        value--;
        if (!Holds) callVoidOnIfNotInTrigger.Invoke();
    }

    public void checkIf()
    {
        if (Holds) callVoidOnIfTrigger.Invoke();
        else callVoidOnIfNotInTrigger.Invoke();
    }

    public void changeLocalPositionTo() => transform.localPosition = localPositionAfterIfCall;

    public void SelfDestroy(float timeToDestroy) => SceneObject.Destroy(sceneObject, float.IsFinite(timeToDestroy) ? Math.Max(0f, timeToDestroy) : 0f);

    public void changeCollisionDetectionToContinuous() => Falling.Start(this, 3f, 0f, () => numberOfFalling, n => numberOfFalling = n);
}
