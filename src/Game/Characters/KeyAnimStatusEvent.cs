using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A marker that an animation sets when it has played to its end (a key's turn in its
/// lock, for example); whoever waits for the animation reads it.</summary>
public sealed class KeyAnimStatusEvent : Component
{
    private bool _animEnd;

    /// <summary>Animation event at the end of the clip.</summary>
    public void setAnimEndTrue() => _animEnd = true;

    public bool getAnimStatus() => _animEnd;
}
