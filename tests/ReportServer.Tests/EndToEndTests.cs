/*
 * Follows one ad from its request to the dashboard. The test starts the server, points the report
 * client at it and loads a scene whose controller fetches an interstitial, then switches scene so
 * that the transition shows it. StepUntil drives the game's frames while the server and the HTTP
 * calls go on alongside. Once the reports are stored, they are read back from the database and
 * from the web page.
 */
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.ReportServer.Tests;

/// <summary>The game and the reporting server together: a scene change through the transition with
/// an interstitial, headless, against a real server on a loopback port.</summary>
public sealed class EndToEndTests : EngineTestBase
{
    private void StepUntil(Func<bool> condition, int maxFrames = 1200)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Gives up only when both limits are used up: maxFrames frames and 15 seconds. Fast frames
        // alone could run out before the network has answered.
        for (var i = 0; i < maxFrames || clock.Elapsed < TimeSpan.FromSeconds(15); i++)
        {
            if (condition()) return;
            Step();
            // Gives real time to the server and the network, which do not advance with the game's
            // frames.
            Thread.Sleep(1);
        }
        Assert.Fail("the condition never held");
    }

    [Fact]
    public async Task The_transitions_interstitial_is_stored_as_request_fill_and_impression_and_shown_on_the_dashboard()
    {
        await using var server = await RunningServer.Start();
        using var reports = new ReportClient();
        // This is static, so the finally block puts a new client here before this one is disposed;
        // otherwise later tests could report through a disposed client.
        GameServices.Reports = reports;
        try
        {
            GameServices.Ads = new StandInAds(new StandInAdSettings { LoadLatency = 0.2f, InterstitialSeconds = 0.5f });
            LaunchOptions.Current = new LaunchOptions { GameOptions = new Dictionary<string, string> { ["--ads"] = "on" } };
            Prefs.SetString(ReportClient.ServerKey, server.BaseAddress);
            Prefs.SetInt("GdprConsentStatus", 3);
            GameServices.UserDataFolder = Path.Combine(Path.GetTempPath(), "qh-e2e-" + Guid.NewGuid().ToString("N"));
            Engine.SceneSource = new YamlSceneSource(Assets.Root);
            Assert.True(Engine.LoadSceneImmediately("ServicesTest"));
            var ads = InterstitialAdController.InterstitialControllerStatic!;
            StepUntil(() => ads.Interstitial != null);

            var before = SceneTransition.instance;
            SceneTransition.SwitchToScene("ServicesTest");
            var stand = (StandInAds)GameServices.Ads;
            StepUntil(() => stand.Screen != null);
            var screen = stand.Screen!;
            StepUntil(() => screen.CanClose);
            screen.Close();
            // An instance that is neither null nor the old one shows that the new scene's
            // transition has taken over.
            StepUntil(() => SceneTransition.instance != before && SceneTransition.instance != null);
            // Both halves are needed: nothing may be in flight between two reports, and a row can
            // be stored before the client has its reply.
            StepUntil(() => reports.InFlight == 0 && server.Store.Count("ad_reports") >= 3);

            var rows = server.Store.Query("SELECT event, format, type_of_ad, user_id, place, scene, version FROM ad_reports ORDER BY id;");
            // The new scene's controller copy removed itself, so only the one controller reported.
            // Each report travels on its own, so they may arrive in any order.
            Assert.Equal(new[] { "filled", "requested", "shown" }, rows.Select(r => (string)r[0]!).Order());
            Assert.All(rows, r => Assert.Equal(("d2", 0L, ads.UserId), ((string)r[1]!, (long)r[2]!, (string)r[3]!)));
            // Columns 4 onwards are place, scene and version: the ad was shown in the loading
            // scene on the way to ServicesTest.
            Assert.Equal(new object?[] { "LoadingScene", "ServicesTest", AppInfo.version }, rows.Single(r => (string)r[0]! == "shown")[4..]);
            Assert.StartsWith("V_1|D2|", ads.UserId);

            using var http = new HttpClient();
            var page = await http.GetStringAsync(server.BaseAddress + "/");
            Assert.Contains("<td>LoadingScene</td><td>ServicesTest</td><td class=\"n\">1</td>", page);
            Assert.Contains("<td class=\"n\">100.0 %</td>", page);
        }
        finally { GameServices.Reports = new ReportClient(); }
    }
}
