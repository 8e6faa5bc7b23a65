using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>A coloured world-space line segment for debug drawing.</summary>
public readonly record struct DebugLine(Vector3 a, Vector3 b, Color c);
