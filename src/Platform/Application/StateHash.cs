using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// A fingerprint of the simulation: every live object's scene, path, active flag and world pose,
/// the clocks, and the random source's next draw. Two runs with the same seed and frame time
/// must give the same value frame by frame; the first frame where they differ is where a replay
/// went astray.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Engine engine)
    {
        var h = Offset;
        var clock = engine.Clock;
        Add(ref h, clock.FrameCount);
        Add(ref h, clock.GameTime);
        Add(ref h, clock.RealTime);
        Add(ref h, clock.FixedTime);
        Add(ref h, clock.TimeScale);
        Add(ref h, engine.Random.PeekNext());
        Add(ref h, engine.ActiveScene.name);
        foreach (var o in engine.AllObjects())
        {
            Add(ref h, o.scene.name);
            Add(ref h, o.Path);
            Add(ref h, o.activeSelf ? 1 : 0);
            var t = o.transform;
            Add(ref h, t.position);
            var r = t.rotation;
            // q and -q are the same rotation; hash one of them.
            if (r.W < 0 || (r.W == 0 && r.X < 0)) r = Quaternion.Negate(r);
            Add(ref h, r.X); Add(ref h, r.Y); Add(ref h, r.Z); Add(ref h, r.W);
            Add(ref h, t.lossyScale);
        }
        return h;
    }

    /// <summary>The hash as 16 hex digits, for logs and replay files.</summary>
    public static string Text(Engine engine) => Of(engine).ToString("x16");

    private static void Add(ref ulong h, ulong v)
    {
        for (var i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= Prime;
        }
    }

    private static void Add(ref ulong h, int v) => Add(ref h, (ulong)(uint)v);
    private static void Add(ref ulong h, double v) => Add(ref h, (ulong)BitConverter.DoubleToInt64Bits(v == 0 ? 0d : v));
    // -0 and +0 are the same place.
    private static void Add(ref ulong h, float v) => Add(ref h, (ulong)(uint)BitConverter.SingleToInt32Bits(v == 0 ? 0f : v));
    private static void Add(ref ulong h, Vector3 v) { Add(ref h, v.X); Add(ref h, v.Y); Add(ref h, v.Z); }

    private static void Add(ref ulong h, string s)
    {
        Add(ref h, s.Length);
        foreach (var c in s) { h ^= c; h *= Prime; }
    }
}
