using BenchmarkDotNet.Attributes;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;

namespace QuietHalls.Bench;

/// <summary>
/// One frame of the services test room (its board, the transition overlay, the ads stand-in and
/// the services pump), at rest and with an interstitial on screen counting down, and the making of
/// one ad report address. Goals: a frame at rest allocates nothing; a frame under an ad allocates
/// only when its countdown turns to the next second; an address is made in under 2 µs.
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    public enum State { AtRest, AdOnScreen }

    [Params(State.AtRest, State.AdOnScreen)]
    public State Room;

    private Engine _engine = null!;
    private StandInAds _ads = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        _engine = new Engine(seed: 1);
        _engine.Clock.FixedFrameTime = 1f / 60f;
        // Ads on, consent given, no reporting server: nothing leaves the machine.
        LaunchOptions.Current = new LaunchOptions { GameOptions = new Dictionary<string, string> { ["--ads"] = "on" } };
        Prefs.SetInt("GdprConsentStatus", 3);
        // Ads that never end, so the countdown runs for the whole measurement.
        _ads = new StandInAds(new StandInAdSettings { LoadLatency = 0f, InterstitialSeconds = 1e6f });
        GameServices.Ads = _ads;
        _engine.SceneSource = new YamlSceneSource(Assets.Root);
        if (!_engine.LoadSceneImmediately("ServicesTest")) throw new InvalidOperationException("ServicesTest did not load");
        for (var i = 0; i < 10; i++) _engine.Step(1f / 60f);
        if (Room == State.AdOnScreen)
        {
            InterstitialAdController.InterstitialControllerStatic!.ShowInterstitial();
            for (var i = 0; i < 10; i++) _engine.Step(1f / 60f);
            if (_ads.Screen == null) throw new InvalidOperationException("no ad on screen");
        }
        for (var i = 0; i < 120; i++) _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);

    [Benchmark]
    public string ReportAddress() => ReportClient.AdReportUrl("http://127.0.0.1:5080", "/d2/shown/v1",
        "V_1|D2|Test Tablet|English|2026/12/24 20:30:05", 0, "{\"revenue\":0.0012}DopLoadingSceneDop2ServicesTestDop30.1.0Dop4");

    [GlobalCleanup]
    public void Cleanup()
    {
        GameStatics.ResetAll();
        _engine.Dispose();
    }
}
