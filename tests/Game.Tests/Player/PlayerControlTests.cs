/*
 * Tests the hub's PlayerControl, through which several takers can claim parts of the player, such
 * as movement, look or the camera, at the same time. Take and Give change who holds what, and the
 * effects are read from the components and from Taken. The rule under test is that a part stays
 * taken while at least one taker holds it and comes back when the last one lets go. The objects
 * are built by hand without the player scene, so nothing else claims control in between.
 */
using QuietHalls.Game;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Player;

public sealed class PlayerControlTests : QuietHalls.Tests.EngineTestBase
{
    private readonly GlobalManager _hub;
    private readonly PlayerMovement _movement;
    private readonly MouseLook _look;
    private readonly interactive _interactive;

    /// <summary>
    /// The hub and the player are switched off before their components are added, so no frame runs
    /// on them while the references are still being filled in. The take and give calls work on the
    /// inactive hub, and a test that needs its frame switches it on.
    /// </summary>
    public PlayerControlTests()
    {
        var hubObject = Make("GlobalManager");
        hubObject.SetActive(false);
        _hub = hubObject.AddComponent<GlobalManager>();
        var player = Make("Player");
        player.SetActive(false);
        _movement = player.AddComponent<PlayerMovement>();
        _interactive = player.AddComponent<interactive>();
        _look = Make("Eyes", player).AddComponent<MouseLook>();
        _hub.playerMovement = _movement;
        _hub.mouseLook = _look;
        _hub._interactive = _interactive;
        _hub.mainCamera = Make("MainCamera");
        _hub.secondCamera = Make("SecondCamera");
        _hub.secondCamera.SetActive(false);
        _hub.mainCanvas = Make("Canvas");
        _hub.notMainCanvas = Make("SecondCanvas");
        _hub.notMainCanvas.SetActive(false);
    }

    /// <summary>
    /// Checks the visible effects as well as Taken, since the bookkeeping could be empty while a
    /// component is still locked.
    /// </summary>
    private void AssertFree()
    {
        Assert.False(_movement.stopMove, "walking is back");
        Assert.True(_look.status, "look is back");
        Assert.False(_interactive.isEPressLocked, "interaction is back");
        Assert.True(_hub.mainCamera!.activeSelf, "the main camera is back");
        Assert.False(_hub.secondCamera!.activeSelf, "the second camera is off");
        Assert.True(_hub.mainCanvas!.activeSelf, "the main canvas is back");
        Assert.Equal(PlayerControlParts.None, _hub.PlayerControl.Taken);
    }

    /// <summary>
    /// Single parts and overlapping combinations, so that takers share parts and a partial give can
    /// cut across what a taker holds.
    /// </summary>
    private static readonly PlayerControlParts[] Parts =
    [
        PlayerControlParts.Move, PlayerControlParts.Look, PlayerControlParts.Interact, PlayerControlParts.Freeze,
        PlayerControlParts.SecondCamera | PlayerControlParts.SecondCanvas | PlayerControlParts.Freeze,
        PlayerControlParts.Interact | PlayerControlParts.Move,
    ];

    /// <summary>
    /// Runs 400 random steps against a simple model and compares after each one. The seed fixes the
    /// sequence, so a failing run can be repeated exactly.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void No_order_of_takes_and_gives_leaves_the_player_frozen(int seed)
    {
        var control = _hub.PlayerControl;
        var takers = Enumerable.Range(0, 5).Select(i => new object()).ToArray();
        // The model: what each taker holds now. A taker without an entry holds nothing.
        var held = new Dictionary<object, PlayerControlParts>();
        var random = new Random(seed);
        for (var step = 0; step < 400; step++)
        {
            var taker = takers[random.Next(takers.Length)];
            // Two of the four values take, one gives everything back and one gives some parts, so
            // takes and gives are equally likely.
            switch (random.Next(4))
            {
                case 0:
                case 1:
                    var parts = Parts[random.Next(Parts.Length)];
                    control.Take(taker, parts);
                    // Parts are merged, not counted. A taker that takes Move twice and gives it
                    // once no longer holds it.
                    held[taker] = (held.TryGetValue(taker, out var p) ? p : 0) | parts;
                    break;
                case 2:
                    control.Give(taker); // also for takers that hold nothing
                    held.Remove(taker);
                    break;
                default:
                    var some = Parts[random.Next(Parts.Length)];
                    control.Give(taker, some);
                    // Removes only the named parts. A holder of Interact and Move that gives
                    // Interact keeps Move, and giving Move as well drops the entry. For a taker
                    // without an entry the call must change nothing.
                    if (held.TryGetValue(taker, out var left) && (left &= ~some) != 0) held[taker] = left;
                    else held.Remove(taker);
                    break;
            }
            // The union over all takers: if one holds Move and another Move and Interact, Move
            // stays taken after the first gives it back.
            var expected = held.Values.Aggregate(PlayerControlParts.None, (a, b) => a | b);
            Assert.Equal(expected, control.Taken);
            Assert.Equal((expected & PlayerControlParts.Move) != 0, _movement.stopMove);
            Assert.Equal((expected & PlayerControlParts.Look) == 0, _look.status);
            Assert.Equal((expected & PlayerControlParts.Interact) != 0, _interactive.isEPressLocked);
            Assert.Equal((expected & PlayerControlParts.SecondCamera) != 0, _hub.secondCamera!.activeSelf);
        }
        // Released in random order, because the last taker to let go must free the player
        // whichever one it is.
        foreach (var t in takers.OrderBy(_ => random.Next())) control.Give(t);
        AssertFree();
    }

    [Fact]
    public void A_second_taker_keeps_the_player_frozen_until_it_gives_back_too()
    {
        var control = _hub.PlayerControl;
        var hiding = new object();
        var inspection = new object();
        control.Take(hiding, PlayerControlParts.Freeze);
        // Take returns a token that gives back on behalf of its own taker. Giving it twice below
        // must be harmless.
        var token = control.Take(inspection, PlayerControlParts.Freeze);
        control.Give(hiding);
        Assert.True(_movement.stopMove);
        Assert.False(_look.status);
        token.Give();
        token.Give();
        AssertFree();
    }

    /// <summary>
    /// The taker is a scene component here, not a plain object, so that it can be destroyed without
    /// ever calling Give.
    /// </summary>
    [Fact]
    public void A_taker_destroyed_while_holding_control_does_not_keep_it()
    {
        var control = _hub.PlayerControl;
        var board = Make("Board").AddComponent<DrawCameraChange>();
        control.Take(board, PlayerControlParts.Freeze | PlayerControlParts.Interact);
        SceneObject.Destroy(board.sceneObject);
        _hub.sceneObject.SetActive(true); // the hub's frame lets go of it
        Step(2);
        AssertFree();
    }

    /// <summary>
    /// Freeze covers movement and look but not interaction. Giving it back must write only the
    /// parts that changed hands; resetting everything would unlock an interaction that was locked
    /// by hand.
    /// </summary>
    [Fact]
    public void Flags_set_directly_stay_until_a_part_changes_hands()
    {
        // A catch locks interaction through the flag itself; an unrelated freeze leaves it alone.
        _interactive.isEPressLocked = true;
        var t = _hub.PlayerControl.Take(new object(), PlayerControlParts.Freeze);
        t.Give();
        Assert.True(_interactive.isEPressLocked);
    }
}
