using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

/// <summary>A test that drives a virtual display with real X input: skipped with the reason when
/// the X server or its test extension is missing.</summary>
public sealed class NeedsXServerFactAttribute : FactAttribute
{
    public NeedsXServerFactAttribute()
    {
        if (ScreenshotTests.FindOnPath("Xvfb") == null) Skip = "Xvfb is not installed, so there is no display to drive";
        else if (!XDisplay.LibrariesPresent()) Skip = "the X client libraries (libX11, libXtst) are not installed";
    }
}

/// <summary>
/// The program in a window on a virtual display of its own, driven like a player's hands through
/// the X test extension: pointer motion, clicks and keys arrive as real device events.
/// </summary>
public sealed class RealInputTests : RenderTestBase
{
    [NeedsXServerFact]
    public void Mouse_look_goes_on_when_the_pointer_is_pushed_past_the_windows_edge()
    {
        using var x = XDisplay.Start(1280, 720);
        // The pointer starts in the middle; 900 pixels to the right run past the edge at 640.
        x.MoveTo(640, 360);
        using var game = x.Run("--scene", "PlayerTest", "--size", "1280x720", "--frames", "420", "--stats");
        game.WaitUntilRunning();
        Thread.Sleep(800);
        for (var i = 0; i < 30; i++) { x.MoveBy(30, 0); Thread.Sleep(15); }
        var output = game.WaitForExit();
        var m = Regex.Match(output, @"view yaw (-?[\d.]+) at the first frame, (-?[\d.]+) at the last");
        Assert.True(m.Success, "no view line in the output:\n" + output);
        var turned = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) - float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        turned = ((turned % 360f) + 360f) % 360f;
        // 900 pixels at the default look sensitivity are 150 degrees; a pointer stopped at the
        // edge would have turned the view by at most 640 pixels' worth (about 107).
        Assert.True(turned > 130f && turned < 170f, $"the view turned {turned:0.0} degrees:\n{output}");
        // Given back on exit: the pointer is free again.
        Assert.False(x.PointerGrabbedByAnyone(), "the pointer is still held after the game ended");
    }

    [NeedsXServerFact]
    public void A_key_and_a_click_that_each_fit_inside_one_frame_still_count()
    {
        using var x = XDisplay.Start(1280, 720);
        using var game = x.Run("--scene", "PlayerTest", "--size", "1280x720", "--frames", "360");
        game.WaitUntilRunning();
        Thread.Sleep(800);
        // Escape opens the settings; press and release go out together, between two frames.
        x.TapKey(0xff1b);
        Thread.Sleep(600);
        // "Show frame rate" on the panel, clicked as quickly as the X server allows.
        x.MoveTo(627, 387);
        Thread.Sleep(200);
        x.Click(1);
        var output = game.WaitForExit();
        var stored = PrefsStore.Open(game.PrefsPath);
        Assert.True(stored.GetString("toggleIsNeedShowFramerate") == "T", $"the quick click did not reach the toggle (stored \"{stored.GetString("toggleIsNeedShowFramerate")}\"):\n{output}");
    }
}

/// <summary>An Xvfb server on a free display number and a client connection to drive it.</summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process _server;
    private readonly IntPtr _display;
    public string Name { get; }
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "qh-x-" + Guid.NewGuid().ToString("N"));

    private XDisplay(Process server, string name, IntPtr display)
    {
        _server = server; Name = name; _display = display;
        Directory.CreateDirectory(Dir);
    }

    public static bool LibrariesPresent()
    {
        foreach (var lib in new[] { X11, Xtst })
        {
            if (!NativeLibrary.TryLoad(lib, out var h)) return false;
            NativeLibrary.Free(h);
        }
        return true;
    }

    public static XDisplay Start(int width, int height)
    {
        for (var n = 140 + Environment.ProcessId % 200; ; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            for (var i = 0; i < 100 && !server.HasExited; i++)
            {
                var d = XOpenDisplay($":{n}");
                if (d != IntPtr.Zero) return new XDisplay(server, $":{n}", d);
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
            if (n > 900) throw new InvalidOperationException("no Xvfb display could be started");
        }
    }

    public void MoveTo(int x, int y) { XTestFakeMotionEvent(_display, 0, x, y, 0); XFlush(_display); }
    public void MoveBy(int dx, int dy) { XTestFakeRelativeMotionEvent(_display, dx, dy, 0); XFlush(_display); }

    /// <summary>Press and release sent at once: both reach the game between two of its frames.</summary>
    public void Click(uint button)
    {
        XTestFakeButtonEvent(_display, button, true, 0);
        XTestFakeButtonEvent(_display, button, false, 0);
        XFlush(_display);
    }

    public void TapKey(ulong keysym)
    {
        var code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, true, 0);
        XTestFakeKeyEvent(_display, code, false, 0);
        XFlush(_display);
    }

    /// <summary>Whether some client holds the pointer (a grab makes ours fail).</summary>
    public bool PointerGrabbedByAnyone()
    {
        var root = XDefaultRootWindow(_display);
        var status = XGrabPointer(_display, root, false, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, 0);
        if (status == 0) XUngrabPointer(_display, 0);
        XFlush(_display);
        return status != 0;
    }

    public GameRun Run(params string[] args) => new(this, args);

    public void Dispose()
    {
        XCloseDisplay(_display);
        try { if (!_server.HasExited) _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The program on this display, with preferences of its own.</summary>
    internal sealed class GameRun : IDisposable
    {
        private readonly Process _p;
        private readonly Task<string> _out, _err;
        public string PrefsPath { get; }

        public GameRun(XDisplay x, string[] args)
        {
            PrefsPath = Path.Combine(x.Dir, "prefs.json");
            var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = ScreenshotTests.RepositoryRoot(), RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = x.Name;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            foreach (var a in BuiltProgram.Arguments(args)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--prefs");
            psi.ArgumentList.Add(PrefsPath);
            _p = Process.Start(psi)!;
            _out = _p.StandardOutput.ReadToEndAsync();
            _err = _p.StandardError.ReadToEndAsync();
        }

        /// <summary>The scene is up once its first stored values reach the disk.</summary>
        public void WaitUntilRunning()
        {
            var clock = Stopwatch.StartNew();
            while (!File.Exists(PrefsPath) && !_p.HasExited && clock.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(50);
            if (_p.HasExited) Assert.Fail("the program ended before its window was up:\n" + _out.Result + _err.Result);
            Assert.True(File.Exists(PrefsPath), "the program did not start within two minutes");
        }

        public string WaitForExit()
        {
            if (!_p.WaitForExit(120_000)) { _p.Kill(entireProcessTree: true); return "timed out\n" + _out.Result + _err.Result; }
            return _out.Result + _err.Result;
        }

        public void Dispose()
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.Dispose();
        }
    }

    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] private static extern int XGrabPointer(IntPtr display, IntPtr window, bool ownerEvents, uint mask, int pointerMode, int keyboardMode, IntPtr confineTo, IntPtr cursor, ulong time);
    [DllImport(X11)] private static extern int XUngrabPointer(IntPtr display, ulong time);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeRelativeMotionEvent(IntPtr display, int dx, int dy, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
}
