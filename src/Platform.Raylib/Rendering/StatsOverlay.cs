using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace QuietHalls.Platform.Raylib.Rendering;

/// <summary>
/// The --stats corner: frame time, frames per second, draw calls, objects drawn and culled,
/// and managed bytes allocated in the last frame. Text is written into a fixed byte buffer so
/// that showing the numbers allocates nothing itself.
/// </summary>
internal sealed unsafe class StatsOverlay
{
    private readonly byte[] _buffer = new byte[512];
    private int _length;
    private long _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    private readonly float[] _frameTimes = new float[60];
    private int _frameIndex, _frameFilled;

    /// <summary>Managed bytes allocated on the main thread during the last frame.</summary>
    public long AllocatedLastFrame { get; private set; }
    public float AverageFrameSeconds { get; private set; }

    /// <summary>Measures the frame that just ended; call once per frame.</summary>
    public void Measure(float frameSeconds)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        AllocatedLastFrame = now - _lastAllocated;
        _lastAllocated = now;
        _frameTimes[_frameIndex] = frameSeconds;
        _frameIndex = (_frameIndex + 1) % _frameTimes.Length;
        if (_frameFilled < _frameTimes.Length) _frameFilled++;
        var sum = 0f;
        for (var i = 0; i < _frameFilled; i++) sum += _frameTimes[i];
        AverageFrameSeconds = _frameFilled == 0 ? 0 : sum / _frameFilled;
    }

    public void Draw(in RenderStats stats, int x, int y)
    {
        var avg = AverageFrameSeconds;
        var fps = avg > 0 ? 1f / avg : 0f;
        var lineHeight = 20;
        RL.DrawRectangle(x - 6, y - 6, 330, lineHeight * 4 + 10, new Raylib_cs.Color(0, 0, 0, 150));
        Begin(); Text("frame "); Number(avg * 1000f, 2); Text(" ms   fps "); Number(fps, 1); Line(x, y);
        Begin(); Text("draw calls "); Number(stats.DrawCalls, 0); Text("   cameras "); Number(stats.Cameras, 0); Line(x, y + lineHeight);
        Begin(); Text("drawn "); Number(stats.ObjectsDrawn, 0); Text("   culled "); Number(stats.ObjectsCulled, 0); Text("   tris "); Number(stats.Triangles, 0); Line(x, y + lineHeight * 2);
        Begin(); Text("allocated "); Number(AllocatedLastFrame, 0); Text(" bytes/frame"); Line(x, y + lineHeight * 3);
    }

    private void Begin() => _length = 0;

    private void Text(string s)
    {
        foreach (var ch in s) if (_length < _buffer.Length - 1) _buffer[_length++] = (byte)ch;
    }

    private void Number(double v, int decimals)
    {
        if (double.IsNaN(v) || double.IsInfinity(v)) { Text("-"); return; }
        Span<char> tmp = stackalloc char[32];
        if (v.TryFormat(tmp, out var n, decimals == 0 ? "0" : decimals == 1 ? "0.0" : "0.00", System.Globalization.CultureInfo.InvariantCulture))
            for (var i = 0; i < n && _length < _buffer.Length - 1; i++) _buffer[_length++] = (byte)tmp[i];
    }

    private void Line(int x, int y)
    {
        _buffer[_length] = 0;
        fixed (byte* p = _buffer) RL.DrawText((sbyte*)p, x, y, 18, Raylib_cs.Color.RayWhite);
    }
}
