/*
 * Prepares the test assembly and gives each test a report server of its own. The module
 * initializer registers the game with the engine's test support once, before other code in the
 * assembly runs. RunningServer.Start builds and starts the server, and DisposeAsync takes it down
 * and removes its folder.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using System.Runtime.CompilerServices;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Tests;

[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace QuietHalls.ReportServer.Tests;

internal static class TestSetup
{
    [ModuleInitializer]
    internal static void Init()
    {
        TestReset.Register(GameStatics.ResetAll);
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
    }
}

/// <summary>A report server on a free loopback port with its own database, for one test.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;
    public string BaseAddress { get; }
    public ReportStore Store { get; }

    private RunningServer(WebApplication app, string folder, string address)
    {
        _app = app;
        _folder = folder;
        BaseAddress = address;
        Store = app.Services.GetRequiredService<ReportStore>();
    }

    public static async Task<RunningServer> Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "qh-reports-" + Guid.NewGuid().ToString("N"));
        var app = ReportServerApp.Build([], Path.Combine(folder, "reports.db"), "http://127.0.0.1:0");
        await app.StartAsync();
        // Port 0 is replaced by the real port only once the server has started, so the address is
        // read after StartAsync.
        var address = app.Urls.First().TrimEnd('/');
        return new RunningServer(app, folder, address);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // The store is closed after the server has stopped taking requests and before its folder
        // is deleted. A folder that cannot be deleted is left behind without failing the test.
        Store.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
