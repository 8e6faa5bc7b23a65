/*
 * Loads an on-screen controls prefab, drives its buttons and look stick with a scripted pointer,
 * and checks colours, raised actions and look deltas. The scene tests call Build and then Step
 * once, since the buttons enter the hub's table in that first frame and Button looks them up there
 * by name. A button is lit or dimmed either by its own enable and disable calls or by
 * MobileButtonActivation.Apply, which works from the hub's list. Drag turns a series of finger
 * steps into the list of deltas that the controller sent.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Input;

/// <summary>The on-screen controls prefab: registration, lit and dimmed buttons, clicks into
/// actions, the pressed flag and drags that turn the view.</summary>
public sealed class MobileButtonTests : InputFixture
{
    private const string Mobile = "prefabs/ui/mobile_controls";
    /// <summary>
    /// The two states differ in alpha alone, 1 against 0.2, so the colour checks below are really
    /// checks of opacity.
    /// </summary>
    private static readonly Color Lit = new(1, 1, 1, 1), Dim = new(1, 1, 1, 0.2f);

    private static Color ColorOf(MobileButtonVoids b) => b.sceneObject.GetComponent<Image>()!.color;

    [Theory]
    [InlineData("Button_Interact", true)]
    [InlineData("Button_GetHelp", true)]
    [InlineData("Button_UseInHand", true)]
    [InlineData("Button_Drop", true)]
    [InlineData("Button_Jump", true)]
    [InlineData("Button_Crouch", true)]
    [InlineData("Button_Zoom", false)]
    [InlineData("Button_GoForward", false)]
    [InlineData("Button_GoBack", false)]
    [InlineData("Button_GoLeft", false)]
    [InlineData("Button_GoRight", false)]
    public void Every_button_registers_at_its_first_frame_hidden_ones_too(string name, bool shown)
    {
        Build(mobile: true, Mobile);
        Step();
        // The lookup is itself the registration check: a button that is inactive in the prefab
        // must still be found under its name.
        var b = Button(name);
        Assert.Equal(name, b.NameOfMobileButton);
        Assert.Equal(shown, b.sceneObject.activeSelf);
        // Only the crouch button starts lit: it shows the crouch state, not something to act on.
        Assert.Equal(name == "Button_Crouch" ? Lit : Dim, ColorOf(b));
        Assert.NotNull(b.sceneObject.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void The_activation_pass_lights_the_list_dims_the_rest_and_never_touches_crouch()
    {
        Build(mobile: true, Mobile);
        Step();
        // Adding a name lights its button at once, before Apply has run. Adding it again must not
        // put a second entry in the list.
        Hub.AddToActivateMobileButton("Button_Interact");
        Assert.Equal(Lit, ColorOf(Button("Button_Interact")));
        Hub.AddToActivateMobileButton("Button_Interact");
        Assert.Single(Hub.MobileButtonsToActivate);

        Hub.AddToActivateMobileButton("Button_Jump");
        // Drop is lit by hand but not listed, so Apply has to dim it. Crouch is dimmed by hand and
        // has to stay as it was set.
        Button("Button_Drop").EnableButton();
        Button("Button_Crouch").DisableButton(); // the crouch lock in the ducts
        MobileButtonActivation.Apply(Hub);
        Assert.Equal(Lit, ColorOf(Button("Button_Interact")));
        Assert.Equal(Lit, ColorOf(Button("Button_Jump")));
        Assert.Equal(Dim, ColorOf(Button("Button_Drop")));
        Assert.Equal(Dim, ColorOf(Button("Button_Crouch")));

        // The opposite case: crouch is now lit by hand and the list is emptied. Apply dims
        // Interact but must leave crouch lit, which together with the pass above shows that it
        // neither lights nor dims that button.
        Button("Button_Crouch").EnableButton();
        Hub.ClearActivateMobileButton();
        MobileButtonActivation.Apply(Hub);
        Assert.Equal(Dim, ColorOf(Button("Button_Interact")));
        Assert.Equal(Lit, ColorOf(Button("Button_Crouch")));
    }

    [Theory]
    [InlineData("Button_Interact", "Interact")]
    [InlineData("Button_GetHelp", "GetHelp")]
    [InlineData("Button_UseInHand", "UseInHand")]
    [InlineData("Button_Drop", "Drop")]
    [InlineData("Button_Jump", "Jump")]
    [InlineData("Button_Crouch", "Crouch")]
    public void A_tap_on_a_button_is_exactly_one_press_of_its_action(string button, string action)
    {
        Build(mobile: true, Mobile);
        Step();
        var started = 0;
        Action(action).started += _ => started++;
        var presses = 0;
        Pointer.Tap(0, CentreOf(Button(button)));
        // WasPressedThisFrame holds for one frame, so it is polled after each step; five frames
        // leave room for both the press and the release of the tap. The event count and the polled
        // count must agree on one, and the action must have been let go by the end.
        for (var i = 0; i < 5; i++)
        {
            Step();
            if (Action(action).WasPressedThisFrame()) presses++;
        }
        Assert.Equal(1, presses);
        Assert.Equal(1, started);
        Assert.False(Action(action).IsPressed());
    }

    [Fact]
    public void A_finger_on_a_button_holds_its_pressed_flag_until_it_lifts()
    {
        Build(mobile: true, Mobile);
        Step();
        var jump = Button("Button_Jump");
        Pointer.Press(0, CentreOf(jump));
        Step();
        Assert.True(jump.IsPressed);
        // No new pointer input arrives in these frames, so the flag has to last through idle
        // frames until the finger lifts.
        Step(3);
        Assert.True(jump.IsPressed);
        Pointer.Release(0);
        Step();
        Assert.False(jump.IsPressed);
    }

    [Fact]
    public void The_crouch_button_swaps_between_its_standing_and_crouched_pictures()
    {
        Build(mobile: true, Mobile);
        Step();
        var crouch = Button("Button_Crouch");
        var image = crouch.sceneObject.GetComponent<Image>()!;
        // Picture 1 is the crouched one and 0 the standing one. The name is read without a Step in
        // between, so the swap must take effect within the call.
        crouch.setSpriteToButton(1);
        Assert.Equal("Crouched", image.sprite!.name);
        crouch.setSpriteToButton(0);
        Assert.Equal("Stand", image.sprite!.name);
    }

    [Fact]
    public void Desktop_controls_register_only_the_hidden_zoom_button()
    {
        Build(mobile: false, "prefabs/ui/desktop_controls");
        Step();
        // Checks the whole table, so another button registering from the desktop prefab would fail
        // here. The zoom button is present although its object is inactive.
        var zoom = Assert.Single(Hub.mobileButtonsVoids);
        Assert.Equal("Button_Zoom", zoom.Key);
        Assert.False(zoom.Value.sceneObject.activeSelf);
    }

    /// <summary>Press, then move the finger by the given steps, one frame each; the look deltas.</summary>
    private List<Vector2> Drag(Vector2 from, params Vector2[] steps)
    {
        var turns = new List<Vector2>();
        void Listen(Vector2 d) => turns.Add(d);
        Controller.RotationInputReceived += Listen;
        // The press gets a frame of its own, so the first move is measured from this point instead
        // of merging with the landing of the finger.
        Pointer.Press(0, from);
        Step();
        var at = from;
        foreach (var s in steps)
        {
            // Steps are relative: from (1400, 500), the steps (30, 0) and (20, 10) put the finger
            // at (1430, 500) and then (1450, 510).
            at += s;
            Pointer.Move(0, at);
            Step();
        }
        Pointer.Release(0);
        Step();
        // Listen appends to the list being returned, so it is taken off first; otherwise a later
        // Drag in the same test would go on adding to this result.
        Controller.RotationInputReceived -= Listen;
        return turns;
    }

    [Fact]
    public void Each_drag_on_the_look_field_measures_its_first_step_from_where_it_began()
    {
        Build(mobile: true, Mobile);
        Step();
        // This drag ends at (1450, 510) and the next one first moves to (1100, 775). A start point
        // left over from here would make that first delta (-350, 265) instead of (0, -25).
        Assert.Equal(new[] { new Vector2(30, 0), new Vector2(20, 10) }, Drag(new Vector2(1400, 500), new(30, 0), new(20, 10)));
        // A second drag elsewhere starts over: nothing carries over from where the first one ended.
        Assert.Equal(new[] { new Vector2(0, -25), new Vector2(-5, 0) }, Drag(new Vector2(1100, 800), new(0, -25), new(-5, 0)));
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_turns_the_view()
    {
        Build(mobile: true, Mobile);
        Step();
        // Unlike a drag on the look field, which reports its first step in full, this one loses
        // the (15, 0); the later steps must arrive unchanged.
        var turns = Drag(CentreOf(Button("Button_Interact")), new(15, 0), new(-20, 8), new(4, 4));
        // The look stick appears under the finger when the drag begins, so that step turns nothing.
        Assert.Equal(new[] { Vector2.Zero, new Vector2(-20, 8), new Vector2(4, 4) }, turns);
        Assert.True(Hub._joystickTouchField!.GetComponent<Joystick>()!.activePointer is null or 0);
    }

    [Fact]
    public void An_unknown_picture_name_gives_a_plain_disc_and_says_so()
    {
        // No scene is needed, as the picture is asked for directly. At size 32 the pixel (16, 16)
        // lies in the middle: dark for the plain disc, nearly full red for the Interact picture,
        // so the two cannot be taken for each other.
        var sprite = ButtonIconArt.Get("NoSuchIcon", 32);
        Assert.True(LogContains("\"NoSuchIcon\" is not drawn"));
        Assert.True(sprite.texture.GetPixel(16, 16).r < 0.2f);
        Assert.True(ButtonIconArt.Get("Interact", 32).texture.GetPixel(16, 16).r > 0.9f);
    }
}
