using System.Runtime.InteropServices;
using QuietHalls.Platform;
using QuietHalls.Platform.Raylib;

namespace QuietHalls;

/// <summary>The game's entry point: the command line goes to the host, which wires the raylib
/// window (or nothing, with --headless) to the engine and runs the first scene.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Hidden: a window with every UI control and a line in each language, for checking fonts.
        var uiTest = Array.IndexOf(args, "--ui-test-screen");
        if (uiTest >= 0)
            return QuietHalls.Samples.UiTestScreenRunner.Run(uiTest + 1 < args.Length && !args[uiTest + 1].StartsWith("--") ? args[uiTest + 1] : null);
        if (args.Contains("--render-demo")) return QuietHalls.Samples.RenderDemo.Run(args);
        Log.WriteToConsole = true;
        var host = new GameHost(new HostServices
        {
            SceneSource = MakeSceneSource,
            WindowBackend = MakeWindowBackend,
            GameAssemblies = [QuietHalls.Game.GameAssembly.Assembly],
            GameOptions = QuietHalls.Game.GameCommandLine.All,
            OptionsRead = QuietHalls.Game.GameCommandLine.Apply,
        });
        // Ctrl+C and a polite kill end the run within a second wherever it is, with the
        // preferences saved: after the current frame, or at once if the start is still busy.
        using var interrupt = OnSignal(PosixSignal.SIGINT, () => host.Terminate(130));
        using var term = OnSignal(PosixSignal.SIGTERM, () => host.Terminate(143));
        return host.Run(args);
    }

    private static IDisposable? OnSignal(PosixSignal signal, Action handle)
    {
        try { return PosixSignalRegistration.Create(signal, c => { c.Cancel = true; handle(); }); }
        catch (PlatformNotSupportedException) { return null; }
    }

    /// <summary>The raylib window, with the UI drawn over each camera pass.</summary>
    private static IPlatformBackend MakeWindowBackend()
    {
        var backend = new RaylibBackend { MouseActsAsFinger = QuietHalls.Game.GameCommandLine.Mobile };
        QuietHalls.Platform.Raylib.UI.RaylibUiRenderer? ui = null;
        backend.DrawOverlay = () => (ui ??= new QuietHalls.Platform.Raylib.UI.RaylibUiRenderer(Engine.Current, backend.Resources)).Draw();
        return backend;
    }

    /// <summary>The scenes under assets/scenes, in build order.</summary>
    private static ISceneSource MakeSceneSource() =>
        new QuietHalls.Platform.Data.YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
}
