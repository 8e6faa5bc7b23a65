namespace QuietHalls.Platform;

public enum CursorLock
{
    /// <summary>The pointer moves freely and may leave the window.</summary>
    None,
    /// <summary>Hidden and held at the window's centre; only its motion counts (mouse look).</summary>
    Locked,
    /// <summary>Visible but kept inside the window (menus, puzzles).</summary>
    Confined,
}

/// <summary>
/// The mouse cursor as the game wants it. Game code sets the lock state and the visible flag;
/// the backend compares <see cref="Version"/> with what it last applied and changes the real
/// cursor, so headless runs keep the same state without a window.
/// </summary>
public static class Cursor
{
    private static CursorLock _lockState;
    private static bool _visible = true;

    /// <summary>Bumps on every change, so a backend knows when to apply the state again.</summary>
    public static int Version { get; private set; }

    public static CursorLock lockState
    {
        get => _lockState;
        set
        {
            if (!Enum.IsDefined(value)) { Log.Warning($"Cursor lock state {(int)value} does not exist; the cursor stays {_lockState}"); return; }
            if (_lockState == value) return;
            _lockState = value;
            Version++;
        }
    }

    public static bool visible
    {
        get => _visible;
        set { if (_visible == value) return; _visible = value; Version++; }
    }

    /// <summary>Whether the pointer is drawn: a locked cursor never is.</summary>
    public static bool IsShown => _visible && _lockState != CursorLock.Locked;

    /// <summary>Back to a free, visible cursor (tests and a new run).</summary>
    public static void Reset()
    {
        _lockState = CursorLock.None;
        _visible = true;
        Version++;
    }
}
