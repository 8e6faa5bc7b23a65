using System.Runtime.InteropServices;

namespace QuietHalls.Platform.Raylib;

/// <summary>
/// Mouse button presses as the X server reports them, every one. raylib keeps only each button's
/// state at the end of a frame, so a click whose press and release both arrive between two frames
/// (a quick click, a slow frame) would be lost. This reads the raw button events of the X input
/// extension on a connection of its own, without blocking; the device turns a press that the
/// end-of-frame state missed into a press and release in that frame. Where there is no X server
/// (Wayland, other systems) it reports nothing and the state alone is used.
/// </summary>
internal sealed class X11ButtonClicks : IDisposable
{
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    private IntPtr _display;
    private int _opcode;
    // Presses per engine mouse button (left, right, middle, back, forward) since the last read.
    private readonly int[] _presses = new int[5];
    private readonly IntPtr _event = Marshal.AllocHGlobal(24 * 8);

    public bool IsOpen => _display != IntPtr.Zero;

    public static X11ButtonClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var reader = new X11ButtonClicks();
            if (reader.Open()) return reader;
            reader.Dispose();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"Raw mouse button events are not available ({e.Message}); quick clicks rely on the frame's button state");
        }
        return null;
    }

    private unsafe bool Open()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) return false;
        if (!XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _)) return false;
        int major = 2, minor = 0;
        if (XIQueryVersion(_display, ref major, ref minor) != 0) return false;
        var bits = stackalloc byte[4];
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = (IntPtr)bits };
        XISelectEvents(_display, XDefaultRootWindow(_display), ref mask, 1);
        XFlush(_display);
        return true;
    }

    /// <summary>Reads what arrived since the last call; then <see cref="PressesOf"/> tells the counts.</summary>
    public void Drain()
    {
        Array.Clear(_presses);
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            try
            {
                var evtype = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                if (evtype != XI_RawButtonPress || data == IntPtr.Zero) continue;
                var button = EngineButton(Marshal.ReadInt32(data, 56));
                if (button >= 0) _presses[button]++;
            }
            finally { XFreeEventData(_display, _event); }
        }
    }

    public int PressesOf(int button) => button >= 0 && button < _presses.Length ? _presses[button] : 0;

    // X numbers buttons 1 left, 2 middle, 3 right, 4-7 the wheel, 8 back, 9 forward.
    private static int EngineButton(int x) => x switch { 1 => 0, 3 => 1, 2 => 2, 8 => 3, 9 => 4, _ => -1 };

    public void Dispose()
    {
        if (_display != IntPtr.Zero) { XCloseDisplay(_display); _display = IntPtr.Zero; }
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public IntPtr mask; }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);
}
