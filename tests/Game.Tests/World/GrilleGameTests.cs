/*
 * Plays the grille's screwdriver game from the first look to the fall of the grille, once with the
 * mouse and once with a finger. StartUnlockVentilation takes the player into the game and back
 * out, while VentilationUnlock counts the turns of the bolt under the pointer. A test faces the
 * grille, taps E to enter, puts the pointer on a bolt and lets frames pass; a second E leaves the
 * game early. The turns outlive such an exit, and the last bolt ends the game by itself.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.World;

/// <summary>The grille's screwdriver game played with the mouse: screws come out one by one,
/// leaving half-way keeps the progress, and the last screw drops the grille.</summary>
public sealed class GrilleGameTests : WorldSceneFixture
{
    /// <summary>
    /// Looked up again on each read. The component is gone once the game is won, so from then on
    /// this yields null and the test asks the object directly.
    /// </summary>
    private StartUnlockVentilation Grille => Obj("VentGrille").GetComponent<StartUnlockVentilation>()!;
    private VentilationUnlock Screwdriver => Comp<VentilationUnlock>("VentCanvas/Screwdriver");
    /// <summary>
    /// Takes the bolt's centre from its rectangle on the screen, so the pointer still lands on it
    /// if the plate's layout changes.
    /// </summary>
    private static Vector2 BoltOnScreen(int n) => Obj($"VentCanvas/Plate/Bolt{n}").GetComponent<UiRect>()!.screenRect.center;

    private void FaceGrille() => StandAndLook(0.4f, 36f, new Vector3(-2.8f, 0.9f, 36f));

    private void PointAt(Vector2 screen)
    {
        Keys.Value("<Mouse>/Position", screen);
        // The new position needs frames to be read and acted on before the active bolt can be
        // checked.
        Step(2);
    }

    [Fact]
    public void Without_the_screwdriver_the_grille_only_says_what_it_needs()
    {
        FaceGrille();
        // Shows that the aim is right, so the refusal below is about the missing screwdriver and
        // not about a press that hit nothing.
        Assert.Same(Obj("VentGrille"), Dispatcher.Hit.sceneObject);
        Assert.Equal("\n\nE" + LanguageSetting.GETRowData(39, null), Label("UseUI").text);
        Tap(Key.E);
        Assert.False(Grille.IsInMinigame);
        Assert.Equal(WorldCases.NeedScrewdriverText, Label("prompt").text);
    }

    [Fact]
    public void The_screwdriver_game_keeps_its_progress_when_left_and_drops_the_grille_when_the_last_screw_is_out()
    {
        PickUp("Corridor/Screwdriver", 0.2f, 33.9f);
        FaceGrille();
        Tap(Key.E);
        Assert.True(Grille.IsInMinigame);
        Assert.True(Obj("VentCamera").activeSelf);
        Assert.True(Obj("VentCanvas").activeSelf);
        // The game takes the whole screen: the player and his canvas are switched off while it
        // runs, and both must be back after either way out.
        Assert.False(PlayerObject.activeSelf);
        Assert.False(Obj("MainCanvas").activeSelf);
        Assert.Equal(CursorLock.Confined, Cursor.lockState);

        // Half of the first screw, then away.
        PointAt(BoltOnScreen(1));
        Assert.Equal("Bolt1", Screwdriver.NameOfActiveBolt);
        Assert.True(Screwdriver.sceneObject.GetComponent<AudioSource>()!.isPlaying);
        StepSeconds(1f);
        var turned = Screwdriver.TurnsOf("Bolt1");
        // A second of holding gives about 50 turns, which leaves the screw partly undone; the
        // range allows for the frames PointAt has already spent on the bolt.
        Assert.InRange(turned, 45, 56);
        Tap(Key.E);
        Assert.False(Grille.IsInMinigame);
        Assert.True(PlayerObject.activeSelf);
        Assert.True(Obj("MainCanvas").activeSelf);
        Assert.False(Obj("VentCanvas").activeSelf);
        Assert.Equal(CursorLock.Locked, Cursor.lockState);

        // Back to it: the first screw carries on where it stopped.
        FaceGrille();
        Tap(Key.E);
        Assert.True(Grille.IsInMinigame);
        // The pointer was last put on this bolt, so a turn or two may be added as the game opens
        // again; a lower number would mean lost progress.
        Assert.InRange(Screwdriver.TurnsOf("Bolt1"), turned, turned + 2);
        var grilleBody = Obj("VentGrille").GetComponent<RigidBody>()!;
        for (var n = 1; n <= 4; n++)
        {
            PointAt(BoltOnScreen(n));
            // The cap of 160 makes a stuck screw fail the test by name instead of keeping it
            // waiting for ever.
            Assert.True(StepUntil(() => !Obj($"VentCanvas/Plate/Bolt{n}").activeSelf, 160), $"Bolt{n} did not come out");
            // With one to three screws out the grille must still hang; only the fourth may free
            // its body.
            if (n < 4) Assert.True(grilleBody.isKinematic);
        }
        Assert.Equal(4, Screwdriver.CountOfReadyBolts);
        Assert.False(grilleBody.isKinematic);
        Step(3);
        // The game ended by itself: the player is back, the grille's game is gone for good.
        Assert.True(PlayerObject.activeSelf);
        Assert.Null(Obj("VentGrille").GetComponent<StartUnlockVentilation>());
        Assert.True(Obj("VentGrille").GetComponent<AudioSource>()!.isPlaying || LogContains("The grille is off"));
        // Kept in a variable because the screw is destroyed later, and isDestroyed is then read
        // from this reference.
        var screw = Obj("VentGrille/Screw1");
        Assert.False(screw.GetComponent<RigidBody>()!.isKinematic);
        StepSeconds(1f);
        Assert.True(Obj("VentGrille").transform.position.Y < 0.85f);
        StepSeconds(10f);
        Assert.True(screw.isDestroyed);
    }
}

/// <summary>The screwdriver game on the phone build: the finger leads the screwdriver.</summary>
public sealed class GrillePhoneTests : WorldSceneFixture
{
    /// <summary>
    /// The phone build is chosen when the scene is set up, before the test body runs.
    /// </summary>
    public GrillePhoneTests() : base(mobile: true) { }

    /// <summary>A finger on the phone's screen where the test puts it.</summary>
    private sealed class Finger : IInputDevices
    {
        /// <summary>
        /// Null means that no finger is on the glass: Poll then adds no touch. A set point is
        /// reported each time as a still touch, so the screwdriver has to go by position and not by
        /// movement.
        /// </summary>
        public Vector2? at;
        public string Name => "finger";
        public void Poll(InputDeviceFrame frame)
        {
            if (at is { } p) frame.AddTouch(new TouchPoint(0, p, Vector2.Zero, TouchPhase.Stationary));
        }
    }

    private StartUnlockVentilation Grille => Obj("VentGrille").GetComponent<StartUnlockVentilation>()!;
    private VentilationUnlock Screwdriver => Comp<VentilationUnlock>("VentCanvas/Screwdriver");
    private static Vector2 BoltOnScreen(int n) => Obj($"VentCanvas/Plate/Bolt{n}").GetComponent<UiRect>()!.screenRect.center;
    private void FaceGrille() => StandAndLook(0.4f, 36f, new Vector3(-2.8f, 0.9f, 36f));

    [Fact]
    public void On_the_phone_the_screwdriver_follows_the_finger()
    {
        var finger = new Finger();
        Engine.Module<InputSystem>().Devices = finger;
        Hold("Corridor/Screwdriver");
        FaceGrille();
        Tap(Key.E);
        Assert.True(Grille.IsInMinigame);
        // The third bolt is used, and the first is checked for zero turns, to show that the finger
        // picks the bolt rather than the game working through them in order.
        finger.at = BoltOnScreen(3);
        Step(2);
        Assert.Equal("Bolt3", Screwdriver.NameOfActiveBolt);
        StepSeconds(0.5f);
        Assert.InRange(Screwdriver.TurnsOf("Bolt3"), 20, 30);
        Assert.Equal(0, Screwdriver.TurnsOf("Bolt1"));

        // Leaving gives the phone its confined cursor back, not the desktop's locked one.
        finger.at = null;
        Tap(Key.E);
        Assert.False(Grille.IsInMinigame);
        Assert.Equal(CursorLock.Confined, Cursor.lockState);
    }
}
