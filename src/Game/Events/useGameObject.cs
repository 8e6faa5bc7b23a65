using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>One ambient sound of <see cref="PlaySoundRandomTime"/>: the object whose relay fires,
/// and the random pause after it.</summary>
[SceneData]
public sealed class useGameObject
{
    public SceneObject? gameObjectToUse;
    public float randomDelayFromAfter;
    public float randomDelayToAfter;
}
