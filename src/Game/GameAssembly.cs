namespace QuietHalls.Game;

/// <summary>Marks the game's assembly so the program can index its component types before any scene names them.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
