namespace QuietHalls.Game;

/// <summary>A routine a character does at a waypoint; while it runs, standing still is the point.</summary>
public interface ICharacterRoutine
{
    bool IsInRoutine { get; }
}
