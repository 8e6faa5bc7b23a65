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
        // Ctrl+C ends the run after the current frame, so the preferences are still saved.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.RequestStop(); };
        // The same for a polite kill of a headless run.
        using var term = OnTerminate(host.RequestStop);
        return host.Run(args);
    }

    private static IDisposable? OnTerminate(Action stop)
    {
        try { return PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop(); }); }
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
