/*
 * Plays Dima's errand and the catch that follows as nested enumerators: a yielded enumerator runs
 * to its end before the outer one goes on, and a yielded null waits a frame. DimasCars collects
 * the cars, hands them over, picks up the screwdriver and passes it to CaughtWith. A step that
 * does not come about ends the run with PilotFailed.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Game;
using QuietHalls.Platform;

namespace QuietHalls.Pilot;

/// <summary>Dima's three cars, the screwdriver he leaves out, and being caught with it by the guard:
/// the day must still be finished after a catch that took something away.</summary>
public sealed partial class DayPilot
{
    /// <summary>Plays Dima's task and walks into the guard with the screwdriver on the way.</summary>
    public bool GetCaught { get; init; }

    private FastInventory Pockets => Hub!.fastInventory ?? throw new PilotFailed("the player has no pockets");

    /// <summary>Turns the mouse wheel until the thing is the one in hand.</summary>
    private IEnumerator InHand(SceneObject thing)
    {
        // Tries at most eight notches. Each holds the wheel at 1 for one frame and then at 0 for
        // two, so that the next is a new movement and the hand has time to change before it is
        // checked.
        for (var i = 0; i < 8 && Pockets.ReturnGameObject() != thing; i++)
        {
            Keys.Value("<Mouse>/Scroll/y", 1f);
            yield return null;
            Keys.Value("<Mouse>/Scroll/y", 0f);
            yield return null;
            yield return null;
        }
        if (Pockets.ReturnGameObject() != thing) throw new PilotFailed($"could not get {thing.name} into the hand");
    }

    private bool InPockets(SceneObject thing) => Pockets.prefabs.Contains(thing);

    private IEnumerator DimasCars()
    {
        var talk = Obj("People/Dima/Talk");
        var dima = talk.GetComponent<TakeTask>()!;
        yield return WalkTo(talk.transform.position, 2.6f, "Dima");
        yield return Use(talk, () => dima.TimeOfActivation > 0, "Dima's task");
        Note("Dima asked for his three cars");
        var cars = new[] { "ToyCar1", "ToyCar2", "ToyCar3" }.Select(Obj).ToList();
        // The order is worked out once, from where the pilot stands beside Dima, and is not
        // recalculated after each car.
        foreach (var car in cars.OrderBy(c => Vector3.Distance(c.transform.position, Hub!.fpp!.transform.position)))
        {
            yield return WalkTo(car.transform.position, 1.9f, car.name);
            yield return Use(car, () => InPockets(car), $"{car.name} in the pocket");
            Note($"found {car.name}");
        }
        yield return WalkTo(talk.transform.position, 2.6f, "Dima");
        foreach (var car in cars)
        {
            yield return InHand(car);
            // Dima takes one car at a time, so the pilot waits until he has finished with the last
            // one before using him again.
            yield return WaitFor(() => !dima.isTextureChanging && dima.IsFreeToTalk, 10f, "Dima to listen");
            yield return Use(talk, () => !InPockets(car), $"Dima to take {car.name}");
            Note($"gave Dima {car.name}");
        }
        var screwdriver = Obj("Screwdriver");
        yield return WaitFor(() => screwdriver.activeInHierarchy, 5f, "the screwdriver Dima leaves out");
        // Noted before the pick-up, as the place to measure from after the catch.
        var foundAt = screwdriver.transform.position;
        yield return WalkTo(foundAt, 1.9f, "the screwdriver");
        yield return Use(screwdriver, () => InPockets(screwdriver), "the screwdriver in the pocket");
        Note("took the screwdriver");
        yield return CaughtWith(screwdriver, foundAt);
    }

    /// <summary>Goes up to the guard with the screwdriver in hand and lets him catch him.</summary>
    private IEnumerator CaughtWith(SceneObject thing, Vector3 foundAt)
    {
        yield return InHand(thing);
        var guard = Obj("People/Guard");
        var back = Obj("GuardReturnPoint").transform.position;
        var until = Time.time + 120f;
        // Both signs are required: the thing has left the pockets, and the player is within 3 m of
        // the return point, measured flat. Merely walking past that point with the screwdriver
        // does not count.
        bool Caught() => !InPockets(thing) && Flat(Hub!.fpp!.transform.position, back) < 3f;
        while (!Caught())
        {
            if (Time.time > until) throw new PilotFailed("the guard never caught the pilot with the screwdriver");
            // While movement is stopped, as during a catch, the pilot only waits. Otherwise it
            // heads for the guard's current position, passed as a function because he moves.
            if (!Hub!.playerMovement!.stopMove)
                yield return WalkTo(() => guard.transform.position, 2.5f, "the guard", openDoors: true);
            yield return Wait(0.5f);
        }
        Note($"caught by the guard; the screwdriver is back {Vector3.Distance(thing.transform.position, foundAt):0.0} m from where it was found");
        yield return WaitFor(() => !Hub!.playerMovement!.stopMove, 20f, "standing up after the catch");
        // Checked only once the player can move again: the screwdriver must be active in the scene
        // and out of the pockets. The distance noted above is for the reader and does not decide
        // the result.
        if (thing.activeInHierarchy == false || InPockets(thing)) throw new PilotFailed("the catch did not put the screwdriver back");
    }
}
