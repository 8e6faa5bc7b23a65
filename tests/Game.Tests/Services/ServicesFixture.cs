using System.Collections.Concurrent;
using System.Net;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;

namespace QuietHalls.Game.Tests.Services;

/// <summary>Records every report the game sends and answers 200, without a network.</summary>
internal sealed class RecordingHandler : HttpMessageHandler
{
    public readonly ConcurrentQueue<(string Method, string Url, string? Body)> Requests = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content == null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
        Requests.Enqueue((request.Method.Method, request.RequestUri!.OriginalString, body));
        return new HttpResponseMessage(HttpStatusCode.OK);
    }
}

/// <summary>
/// The game's services wired for a test: the ads stand-in with a short latency and short ads, a
/// report client that records instead of sending, a reporting server address, ads switched on.
/// </summary>
public abstract class ServicesFixture : EngineTestBase
{
    internal RecordingHandler Http { get; } = new();
    protected ReportClient Reports { get; }
    protected StandInAds Ads { get; }
    protected const string Server = "http://reports.test";

    protected ServicesFixture()
    {
        Reports = new ReportClient(handler: Http);
        GameServices.Reports = Reports;
        Ads = new StandInAds(new StandInAdSettings { LoadLatency = 0.1f, InterstitialSeconds = 1f, RewardedSeconds = 2f });
        GameServices.Ads = Ads;
        LaunchOptions.Current = new LaunchOptions { GameOptions = new Dictionary<string, string> { ["--ads"] = "on" } };
        Prefs.SetString(ReportClient.ServerKey, Server);
        AppInfo.deviceModel = "Test Tablet";
        AppInfo.systemLanguage = SystemLanguage.English;
        AppInfo.LocalClock = () => Now;
    }

    /// <summary>The local time the game sees; tests move it on.</summary>
    protected DateTime Now { get; set; } = new(2026, 12, 24, 20, 30, 5);

    /// <summary>The reports sent so far, once every exchange has finished.</summary>
    protected List<(string Method, string Url, string? Body)> Sent()
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (Reports.InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(2);
        return Http.Requests.ToList();
    }

    protected List<string> SentPaths() => Sent().Where(r => r.Method == "GET").Select(r => new Uri(r.Url).AbsolutePath).ToList();

    /// <summary>The query values of a report address, unescaped.</summary>
    protected static Dictionary<string, string> Query(string url)
    {
        var q = new Uri(url).Query.TrimStart('?');
        return q.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => Uri.UnescapeDataString(p[0]), p => Uri.UnescapeDataString(p.Length > 1 ? p[1] : ""));
    }

    protected GlobalManager MakeHub(Action<GlobalManager>? setup = null)
    {
        var o = Make("GlobalManager");
        o.tag = "GlobalManager";
        var hub = new GlobalManager();
        setup?.Invoke(hub);
        o.Attach(hub);
        return hub;
    }

    protected InterstitialAdController MakeControllers()
    {
        var o = Make("Services");
        var ads = o.AddComponent<InterstitialAdController>();
        o.AddComponent<RewardedAdController>();
        return ads;
    }

    protected static RewardedAdController Rewarded => RewardedAdController.RewardedControllerStatic!;

    /// <summary>Steps until the condition holds (at most the given real-time frames).</summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        // Background work (a scene read on a worker, a report) takes real time, so a busy
        // machine gets at least ten seconds on top of the frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < maxFrames || clock.Elapsed < TimeSpan.FromSeconds(10); i++)
        {
            if (condition()) return;
            Step();
            if (i >= maxFrames) Thread.Sleep(1);
        }
        throw new Xunit.Sdk.XunitException("the condition never held");
    }

    protected AdScreen Screen => Ads.Screen ?? throw new Xunit.Sdk.XunitException("no ad is on screen");

    /// <summary>Runs the ad on screen for its full time and closes it.</summary>
    protected void WatchAndClose()
    {
        var screen = Screen;
        StepUntil(() => screen.CanClose && (screen.Ad is not { IsRewarded: true } || screen.RewardPaid));
        screen.Close();
        Step();
    }

    /// <summary>The catch advertisement panel with its buttons' component, inactive as scene data leaves it.</summary>
    protected (SceneObject panel, Catched_adsPanel catched, LoadingAdsPanel loading) MakePanels(GlobalManager hub)
    {
        var canvas = Make("AdPanels");
        canvas.AddComponent<Canvas>();
        var panel = Make("CatchedAdsPanel", canvas);
        var catched = panel.AddComponent<Catched_adsPanel>();
        panel.SetActive(false);
        var loadingObject = Make("LoadingAdsPanel", canvas);
        var loading = loadingObject.AddComponent<LoadingAdsPanel>();
        Make("LoadingText", loadingObject).AddComponent<TextLabel>();
        loadingObject.SetActive(false);
        hub.CatchedAdsPanel = panel;
        hub.LoadingAdsPanel = loading;
        return (panel, catched, loading);
    }

    public override void Dispose()
    {
        GameServices.Reports = new ReportClient();
        Reports.Dispose();
        base.Dispose();
    }
}
