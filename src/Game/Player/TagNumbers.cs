using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Floor kinds; the names are the tags of floors and floor volumes.</summary>
public enum TagNumbers
{
    Untagged = 0,
    SimpleFloor = 1,
    VentilationFloor = 2,
    Silence = 3,
    GrassFloor = 4,
    BetonFloor = 5,
    WaterFloor = 6,
    VentilationFloor2 = 7,
}
