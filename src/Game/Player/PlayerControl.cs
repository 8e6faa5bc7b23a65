using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>What a taker may take from the player.</summary>
[Flags]
public enum PlayerControlParts
{
    None = 0,
    /// <summary>Walking and jumping (<c>PlayerMovement.stopMove</c>).</summary>
    Move = 1,
    /// <summary>The main camera's look (<c>MouseLook.status</c> off).</summary>
    Look = 2,
    /// <summary>Using things (<c>interactive.isEPressLocked</c>).</summary>
    Interact = 4,
    /// <summary>Crouching (<c>PlayerMovement.disableSitButton</c>).</summary>
    Crouch = 8,
    /// <summary>The hub's second camera in place of the main camera.</summary>
    SecondCamera = 16,
    /// <summary>The hub's second canvas in place of the main canvas.</summary>
    SecondCanvas = 32,
    /// <summary>A free, visible cursor in place of the locked one.</summary>
    Cursor = 64,
    /// <summary>Movement and look: what every close-up and camera view takes.</summary>
    Freeze = Move | Look,
}

/// <summary>
/// The one place through which the player's control is taken and given back. Every taker (a
/// hiding place, an inspected object, the drawing board, later the phone, the locks, the diary,
/// the exam, a catch, sleep) holds one token; a part of the player's control is off while any
/// live token holds it and comes back when the last one gives it back, whatever the order. The
/// flags the rest of the game reads (<c>stopMove</c>, <c>status</c>, <c>isEPressLocked</c>, ...)
/// stay the visible state: the service writes them when a part changes hands, and only then,
/// so a component that sets one of them directly keeps working as before.
/// </summary>
public sealed class PlayerControl
{
    private readonly GlobalManager _hub;
    private readonly List<PlayerControlToken> _held = new();
    private PlayerControlParts _applied;

    public PlayerControl(GlobalManager hub) => _hub = hub;

    /// <summary>The parts some token holds now.</summary>
    public PlayerControlParts Taken => _applied;

    public bool IsTaken(PlayerControlParts part) => (_applied & part) == part && part != PlayerControlParts.None;

    /// <summary>How many takers hold a token.</summary>
    public int TakerCount => _held.Count;

    /// <summary>Takes these parts for <paramref name="taker"/>. A taker has one token: taking
    /// again adds parts to it and returns the same token.</summary>
    public PlayerControlToken Take(object taker, PlayerControlParts parts)
    {
        ArgumentNullException.ThrowIfNull(taker);
        Prune();
        var token = Find(taker);
        if (token == null)
        {
            token = new PlayerControlToken(this, taker);
            _held.Add(token);
        }
        token.Parts |= parts;
        Apply();
        return token;
    }

    /// <summary>Gives back everything the taker holds; false when it held nothing.</summary>
    public bool Give(object? taker)
    {
        var token = taker == null ? null : Find(taker);
        if (token == null) { Prune(); Apply(); return false; }
        Release(token);
        return true;
    }

    /// <summary>Gives back some parts and keeps the rest.</summary>
    public void Give(object taker, PlayerControlParts parts)
    {
        var token = Find(taker);
        if (token == null) return;
        token.Parts &= ~parts;
        if (token.Parts == PlayerControlParts.None) Release(token);
        else { Prune(); Apply(); }
    }

    public bool Holds(object taker) => Find(taker) != null;

    /// <summary>Gives back what destroyed takers still hold (the hub calls it every frame).</summary>
    public void ReleaseDestroyedTakers()
    {
        if (_held.Count == 0) return;
        var before = _held.Count;
        Prune();
        if (_held.Count != before) Apply();
    }

    /// <summary>Gives everything back (a scene that ends, a catch that resets the player).</summary>
    public void GiveAll()
    {
        foreach (var t in _held) t.Parts = PlayerControlParts.None;
        _held.Clear();
        Apply();
    }

    internal void Release(PlayerControlToken token)
    {
        token.Parts = PlayerControlParts.None;
        _held.Remove(token);
        Prune();
        Apply();
    }

    private PlayerControlToken? Find(object taker)
    {
        foreach (var t in _held) if (ReferenceEquals(t.Taker, taker)) return t;
        return null;
    }

    // A taker that was destroyed while holding control cannot give it back any more.
    private void Prune() => _held.RemoveAll(static t => t.Taker is Component c && c.isDestroyed);

    private void Apply()
    {
        var want = PlayerControlParts.None;
        foreach (var t in _held) want |= t.Parts;
        var changed = want ^ _applied;
        _applied = want;
        if (changed == PlayerControlParts.None) return;
        var hub = _hub;
        if ((changed & PlayerControlParts.Move) != 0 && hub.playerMovement != null) hub.playerMovement.stopMove = Has(want, PlayerControlParts.Move);
        if ((changed & PlayerControlParts.Crouch) != 0 && hub.playerMovement != null) hub.playerMovement.disableSitButton(Has(want, PlayerControlParts.Crouch));
        if ((changed & PlayerControlParts.Look) != 0 && hub.mouseLook != null) hub.mouseLook.status = !Has(want, PlayerControlParts.Look);
        if ((changed & PlayerControlParts.Interact) != 0 && hub._interactive != null) hub._interactive.isEPressLocked = Has(want, PlayerControlParts.Interact);
        if ((changed & PlayerControlParts.SecondCanvas) != 0)
        {
            var second = Has(want, PlayerControlParts.SecondCanvas);
            hub.mainCanvas?.SetActive(!second);
            hub.notMainCanvas?.SetActive(second);
        }
        if ((changed & PlayerControlParts.SecondCamera) != 0)
        {
            var second = Has(want, PlayerControlParts.SecondCamera);
            hub.secondCamera?.SetActive(second);
            hub.mainCamera?.SetActive(!second);
        }
        if ((changed & PlayerControlParts.Cursor) != 0)
        {
            var free = Has(want, PlayerControlParts.Cursor);
            Cursor.lockState = free ? CursorLock.Confined : CursorLock.Locked;
            Cursor.visible = free;
        }
    }

    private static bool Has(PlayerControlParts set, PlayerControlParts part) => (set & part) != 0;
}

/// <summary>One taker's hold on the player's control.</summary>
public sealed class PlayerControlToken
{
    private readonly PlayerControl _owner;
    public object Taker { get; }
    public PlayerControlParts Parts { get; internal set; }
    public bool IsHeld => Parts != PlayerControlParts.None;

    internal PlayerControlToken(PlayerControl owner, object taker)
    {
        _owner = owner;
        Taker = taker;
    }

    /// <summary>Gives everything back; a second call does nothing.</summary>
    public void Give()
    {
        if (IsHeld) _owner.Release(this);
    }
}
