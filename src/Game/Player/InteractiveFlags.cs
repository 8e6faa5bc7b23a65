using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The dispatcher's flags the inspection hands back when it ends.</summary>
internal static class InteractiveFlags
{
    public static void GiveHandsBack(interactive? dispatcher)
    {
        if (dispatcher != null) dispatcher.Freehands = true;
    }

    public static bool EscapeMenuOpen(interactive? dispatcher) => dispatcher?.IsEscapeMenuOpened ?? false;
}
