using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// World-space line segments drawn over the scene when the program runs with debug drawing
/// (physics shapes, navigation paths). Subsystems register a source once; the backend asks every
/// source each frame. <see cref="Draw"/> adds a segment for the current frame only.
/// </summary>
public static class DebugLines
{
    private static readonly List<Func<IEnumerable<(Vector3 a, Vector3 b, Color c)>>> Sources = new();
    private static readonly List<(Vector3 a, Vector3 b, Color c)> Frame = new();

    /// <summary>Registers a source; dispose the handle to remove it.</summary>
    public static IDisposable AddSource(Func<IEnumerable<(Vector3 a, Vector3 b, Color c)>> source)
    {
        lock (Sources) Sources.Add(source);
        return new Handle(source);
    }

    /// <summary>A segment drawn in the next frame only.</summary>
    public static void Draw(Vector3 a, Vector3 b, Color c) { lock (Frame) Frame.Add((a, b, c)); }

    /// <summary>Hands every segment of this frame to <paramref name="sink"/> and forgets the one-frame ones.
    /// A source that throws is logged and skipped.</summary>
    public static int Collect(Action<Vector3, Vector3, Color> sink)
    {
        var n = 0;
        lock (Sources)
            foreach (var s in Sources)
            {
                try { foreach (var (a, b, c) in s()) { sink(a, b, c); n++; } }
                catch (Exception e) { Log.Exception(e, "debug line source"); }
            }
        lock (Frame)
        {
            foreach (var (a, b, c) in Frame) { sink(a, b, c); n++; }
            Frame.Clear();
        }
        return n;
    }

    public static void Clear() { lock (Sources) Sources.Clear(); lock (Frame) Frame.Clear(); }

    private sealed class Handle(Func<IEnumerable<(Vector3 a, Vector3 b, Color c)>> source) : IDisposable
    {
        public void Dispose() { lock (Sources) Sources.Remove(source); }
    }
}
