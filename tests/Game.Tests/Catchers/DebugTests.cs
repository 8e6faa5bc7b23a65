/*
 * Drives the guard through one hunt, sends the player under the bed and prints the guard's state
 * while he reacts, to be read in the test output; it asserts nothing, so only an exception fails
 * it.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;
using Xunit.Abstractions;

namespace QuietHalls.Game.Tests.Catchers;

public sealed class DebugTests : CatchSceneFixture
{
    private readonly ITestOutputHelper _out;
    public DebugTests(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Dbg()
    {
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 6f, 20f);
        PlacePlayer(7f, 16f, 270f);
        Hold(Key.W);
        StepSeconds(1.2f);
        Let(Key.W);
        StepUntil(() => Hub.IsHunting, 1.5f);
        PlacePlayer(-15.4f, 9f, 270f);
        LookAt(SceneObject.Find("HidingBed")!.transform.position + new Vector3(0f, 1.2f, 0f));
        Tap(Key.E);
        // Forty samples, a quarter second apart, follow him for ten simulated seconds.
        for (var i = 0; i < 40; i++) { StepSeconds(0.25f); _out.WriteLine($"guard {Guard.transform.position} dest {Guard.Agent!.destination} en {Guard.Agent.enabled} sight {Guard.LastSight} hunt {Hub.IsHunting} hid {Hub.IsHided}/{Hub.IsSafeHided} player {PlayerPosition} speed {Guard.Agent.speed} status {Guard.Agent.pathStatus}"); }
    }
}
