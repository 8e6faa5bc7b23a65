using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Which volume setting of the menu scales a sound object.</summary>
public enum EnumOfTypeSound
{
    gameObjectsSound = 0,
    musicSound = 1,
}
