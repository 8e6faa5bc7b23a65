namespace QuietHalls.Game;

/// <summary>
/// Class-wide values of the game (published controllers, the language table, the mobile flag)
/// outlive scenes by design. Each owner registers how to put its value back to the start-of-run
/// state, so a new run in the same process (a test, a replay) starts clean.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    public static void OnReset(Action reset) { lock (Resets) Resets.Add(reset); }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
