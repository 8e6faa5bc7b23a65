/*
 * Plays through the InteractionTest scene loaded from its YAML data, so a failure can lie in the
 * scene's wiring as well as in the code. Load starts the scene, fills the shared player, head and
 * inventory fields and lets things settle; Face places and aims the player, Tap presses a key, and
 * PickUp joins the two. Face needs those fields, so a test that does not call Load has to fill
 * them itself. Results are read from active flags, label texts and the hand.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Interaction;

/// <summary>The interaction test room as it ships: the puzzles are wired in scene data, so these
/// walk the player (placed and aimed directly, the room's walker switched off) through them.</summary>
public sealed class InteractionTestRoomTests : EngineTestBase
{
    private SceneObject _player = null!;
    private Transform _head = null!;
    private FastInventory _inventory = null!;
    private InputSystem Input => Engine.Module<InputSystem>();

    /// <summary>
    /// The game assembly is registered before the scene loads, so that the component types named in
    /// the data can be found. The walker is off unless asked for, since it moves the same player
    /// and head that Face sets directly.
    /// </summary>
    private void Load(bool walker = false)
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately("InteractionTest"));
        Engine.Module<UiSystem>().screenSize = new Vector2(1280, 720);
        _player = SceneObject.Find("Player")!;
        _player.GetComponent<InteractionTestWalker>()!.enabled = walker;
        _head = _player.transform.Find("Head")!;
        _inventory = _player.GetComponent<FastInventory>()!;
        // Everything settles on its table.
        StepSeconds(1f);
    }

    /// <summary>
    /// Inactive objects are included because much of what is checked is switched off: picked-up
    /// items, the tap's stream, the help label. A mistyped path yields null and fails at its first
    /// use.
    /// </summary>
    private static SceneObject Obj(string path) => SceneObject.Find(path, includeInactive: true)!;
    private static TextLabel Label(string name) => Obj("Canvas/" + name).GetComponent<TextLabel>()!;

    /// <summary>Stands in front of a point (on the side towards -Z) and looks at it.</summary>
    private void Face(Vector3 point, float distance = 1.2f)
    {
        // A negative distance puts the player on the far side: -1.2 gives Z + 1.2. The body keeps
        // facing +Z even then, and only the head turns round.
        _player.transform.position = new Vector3(point.X, 0, point.Z - distance);
        _player.transform.rotation = Quaternion.Identity;
        Step();
        // Aimed only after a frame with the player in the new place; the second frame lets the
        // dispatcher look along the new direction before a key is pressed.
        _head.LookAt(point);
        Step();
    }

    private void Tap(Key key)
    {
        Input.Scripted.Press(key);
        Step();
        Input.Scripted.Release(key);
        Step();
    }

    /// <summary>Picks an item up from in front, or from behind the table where the front row hides it.</summary>
    private void PickUp(string name, bool fromBehind = false)
    {
        var item = Obj(name);
        Face(item.transform.position + new Vector3(0, 0.03f, 0), fromBehind ? -1.2f : 1.2f);
        Tap(Key.E);
        // Checked here so that a missed item is reported by name, not as a puzzle that later
        // refuses to open.
        Assert.False(item.activeSelf, $"{name} was not picked up");
    }

    [Fact]
    public void The_rooms_walker_walks_with_the_keys_and_turns_with_the_mouse()
    {
        Load(walker: true);
        var start = _player.transform.position;
        Input.Scripted.Press(Key.W);
        StepSeconds(0.5f);
        Input.Scripted.Release(Key.W);
        Step();
        // Half a second of walking, so the range stands for a speed of about 1.8 to 2.6 units a
        // second.
        Assert.InRange(_player.transform.position.Z - start.Z, 0.9f, 1.3f);
        Input.Scripted.Value("<Mouse>/Delta", new Vector2(100, 0));
        Step(2);
        // A mouse movement of 100 turns the body by about 12 degrees. Sideways movement goes to
        // the body, vertical movement to the head.
        Assert.InRange(_player.transform.eulerAngles.Y, 11f, 13f);
        Input.Scripted.Value("<Mouse>/Delta", new Vector2(0, 100));
        Step(2);
        // Looking up is a negative pitch, and the angle is read in the range up to 360: about -12
        // degrees appears as 348.
        Assert.InRange(_head.localEulerAngles.X, 347f, 349f);
    }

    [Fact]
    public void The_lockbox_opens_only_with_the_key_and_the_tap_hints_at_the_bucket()
    {
        Load();
        Assert.False(Obj("Canvas/prompt_Help").activeSelf);
        // The key is the wrong item for the tap, which therefore stays dry and shows its hint. The
        // refusal must also leave the key in the hand, because the lockbox needs it below.
        PickUp("Key");
        Face(Obj("Tap").transform.position + new Vector3(0, 0.5f, 0));
        Tap(Key.E);
        Assert.False(Obj("Tap/Stream").activeSelf);
        Assert.True(Label("prompt").enabled);
        Assert.Equal(LanguageSetting.GETRowData(112, null), Label("prompt").text);
        Tap(Key.H);
        Assert.True(Obj("Canvas/prompt_Help").activeSelf);
        Assert.Equal(LanguageSetting.GETRowData(124, null), Label("prompt_Help").text);
        // The help label's relays bring the hint up and take it away again after a while.
        StepSeconds(8.5f);
        Assert.False(Obj("Canvas/prompt_Help").activeSelf);

        Face(Obj("Lockbox").transform.position + new Vector3(0, 0.3f, 0));
        Assert.Contains(LanguageSetting.GETRowData(102, new[] { "E" }), Label("UseUI").text);
        Tap(Key.E);
        Assert.False(Obj("Lockbox/Lid").activeSelf);
        Assert.True(Obj("Lockbox/LidOpen").activeSelf);
        // The lockbox uses the key up, and it takes no second use afterwards.
        Assert.Null(_inventory.ReturnGameObject());
        Assert.False(Obj("Lockbox").GetComponent<UseableObject>()!.IsAvailableToUse);
    }

    [Fact]
    public void On_a_first_start_prompts_name_their_keys_before_any_menu_was_opened()
    {
        // The test depends on an empty preference store; a stored key would hide whether loading
        // the scene writes the defaults.
        Assert.False(Prefs.HasKey("Button_Interact"));
        Prefs.SetString("Button_Drop", "G"); // a key the player chose earlier stays
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        // Load is not used here because it runs a second of frames, and the defaults have to be
        // stored by the loading alone.
        Assert.True(Engine.LoadSceneImmediately("InteractionTest"));
        // Stored before the first frame, movement parts and mouse buttons included.
        Assert.Equal("E", Prefs.GetString("Button_Interact"));
        Assert.Equal("Mouse1", Prefs.GetString("Button_Zoom"));
        Assert.Equal("W", Prefs.GetString("Button_GoForward"));
        Assert.Equal("G", Prefs.GetString("Button_Drop"));
        // The lookup table must agree with the stored text, as the Key value E and not just the
        // string.
        Assert.Equal(Key.E, ButtonPressController.ControllerButtons["Button_Interact"]);

        _player = SceneObject.Find("Player")!;
        _player.GetComponent<InteractionTestWalker>()!.enabled = false;
        _head = _player.transform.Find("Head")!;
        Face(Obj("Lockbox").transform.position + new Vector3(0, 0.3f, 0));
        Assert.Contains(LanguageSetting.GETRowData(102, new[] { "E" }), Label("UseUI").text);
    }

    [Fact]
    public void Three_toys_in_the_basket_light_its_lamp_and_a_sword_is_refused()
    {
        Load();
        var basket = Obj("Basket").transform.position + new Vector3(0, 0.3f, 0);
        PickUp("Sword");
        Face(basket);
        Tap(Key.E);
        Assert.Equal(LanguageSetting.GETRowData(114, null), Label("prompt").text);
        // Drops the refused sword. If it stayed in the hand, the toys would go into other slots
        // and the basket would be offered the sword again.
        Tap(Key.Q);
        foreach (var toy in new[] { "ToyBall", "ToyBallStar", "ToyDuck" })
        {
            PickUp(toy);
            Face(basket);
            Tap(Key.E);
            Assert.Null(_inventory.ReturnGameObject());
        }
        Assert.True(Obj("Basket/Lamp").activeSelf);
        // The count is exactly three, so the refused sword did not add to it.
        Assert.Equal(3, Obj("Basket").GetComponent<UseableChecker>()!.Value);
    }

    [Fact]
    public void The_screwdriver_loosens_the_grille_in_two_turns_and_it_falls()
    {
        Load();
        PickUp("Screwdriver", fromBehind: true);
        var grille = Obj("VentGrille");
        // Vector3 is a value type, so this keeps the starting place while the grille itself moves.
        var start = grille.transform.position;
        // The grille is on the right wall: stand to its left and look along +X.
        _player.transform.position = new Vector3(start.X - 1.3f, 0, start.Z);
        // Face cannot be used here, as it only places the player along the Z axis; its sequence of
        // step, aim, step is repeated by hand.
        Step();
        _head.LookAt(start);
        Step();
        Tap(Key.E);
        // The second turn finishes the job: the grille stops taking uses, and the two seconds that
        // follow give it time to fall.
        Tap(Key.E);
        Assert.False(grille.GetComponent<UseableObject>()!.IsAvailableToUse);
        StepSeconds(2f);
        Assert.True(grille.transform.position.Y < start.Y - 0.5f, $"the grille hangs at {grille.transform.position}");
    }
}
