/*
 * Holds input/player.yaml, the set that Build loads by default, to the names and bindings listed
 * here. Two of the tests load the set on its own and read its actions, bindings and display names,
 * while the last presses keys in a built desktop scene. Bindings are compared as text, so a change
 * to a name or path in that file needs the same change in these tables.
 */
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Input;

/// <summary>The game's action set: every action the game reads, with the bindings players
/// expect on desktop and the on-screen controls the phone buttons click.</summary>
public sealed class PlayerActionSetTests : InputFixture
{
    /// <summary>
    /// The strings after the action name are bindings it must have. Further bindings in the set are
    /// accepted; a missing or differently written one fails.
    /// </summary>
    [Theory]
    [InlineData("Interact", "<Keyboard>/E", "<OnScreen>/Button_Interact")]
    [InlineData("GetHelp", "<Keyboard>/H", "<OnScreen>/Button_GetHelp")]
    [InlineData("UseInHand", "<Keyboard>/F", "<OnScreen>/Button_UseInHand")]
    [InlineData("Drop", "<Keyboard>/Q", "<OnScreen>/Button_Drop")]
    [InlineData("Attack", "<Mouse>/LeftButton")]
    [InlineData("Scroll", "<Mouse>/Scroll/y")]
    [InlineData("Escape", "<Keyboard>/Escape", "<OnScreen>/Button_Pause")]
    [InlineData("ShowTasks", "<Keyboard>/Tab")]
    [InlineData("Zoom", "<Mouse>/RightButton", "<OnScreen>/Button_Zoom")]
    [InlineData("Sprint", "<Keyboard>/LeftShift")]
    [InlineData("Crouch", "<Keyboard>/C", "<Keyboard>/LeftControl", "<OnScreen>/Button_Crouch")]
    [InlineData("Jump", "<Keyboard>/Space", "<OnScreen>/Button_Jump")]
    [InlineData("Look", "<Mouse>/Delta", "<Touch>/Delta")]
    [InlineData("Move", "2DVector(W/A/S/D)", "2DVector(Up Arrow/Left Arrow/Down Arrow/Right Arrow)")]
    [InlineData("MouseDelta", "<Mouse>/Delta")]
    [InlineData("TouchPress", "<Touch>/Press")]
    [InlineData("TouchPosition", "<Touch>/Position")]
    [InlineData("TouchDelta", "<Touch>/Delta")]
    public void Every_action_the_game_reads_is_in_the_set_with_its_bindings(string action, params string[] bindings)
    {
        var set = InputActionAsset.Load("input/player.yaml");
        // A damaged line does not make loading throw, so the error list has to be looked at
        // separately.
        Assert.Empty(set.errors);
        var a = set.FindAction(action);
        Assert.NotNull(a);
        // A composite becomes one string with its parts in the order up, left, down, right, as in
        // 2DVector(W/A/S/D), so Move is compared as a whole.
        var have = a!.bindings.Select(b => b.ToString()).ToList();
        foreach (var b in bindings) Assert.Contains(b, have);
    }

    [Theory]
    [InlineData("Button_Interact", "Interact", "E")]
    [InlineData("Button_Jump", "Jump", "Space")]
    [InlineData("Button_Crouch", "Crouch", "C")]
    [InlineData("Button_Zoom", "Zoom", "Right Button")]
    public void Rebindable_keys_are_stored_under_the_button_names(string bindingName, string action, string display)
    {
        var set = InputActionAsset.Load("input/player.yaml");
        // The lookup goes by binding name and returns the action with the index of that binding.
        // For Button_Crouch the index must lead to C, although Crouch is also bound to
        // LeftControl.
        var found = set.FindBinding(bindingName);
        Assert.NotNull(found);
        Assert.Equal(action, found!.Value.action.name);
        Assert.Equal(display, found.Value.action.GetBindingDisplayString(found.Value.index));
    }

    [Theory]
    [InlineData(Key.E, "Interact")]
    [InlineData(Key.Tab, "ShowTasks")]
    [InlineData(Key.LeftControl, "Crouch")]
    [InlineData(Key.Mouse0, "Attack")]
    public void A_key_press_is_one_press_of_its_action(Key key, string action)
    {
        Build(mobile: false);
        Step();
        InputSystem.Scripted.Press(key);
        Step();
        Assert.True(Action(action).WasPressedThisFrame());
        // The key is not released, so the second frame separates the two queries: the press is
        // over as an event, but the action is still held.
        Step();
        Assert.False(Action(action).WasPressedThisFrame());
        Assert.True(Action(action).IsPressed());
    }
}
