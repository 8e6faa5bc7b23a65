/*
 * Sends real HTTP requests to a running report server and checks three things: the status it
 * answers, the rows its store then holds, and the dashboard page built from them. Well-formed ad
 * reports get their address from the game's own ReportClient.AdReportUrl, so client and server are
 * tested against each other. Malformed ones are written out by hand. Store is read directly, past
 * the HTTP layer, to show what a request did or did not leave behind.
 */
using System.Net;
using System.Text;
using QuietHalls.Game;
using Xunit;

namespace QuietHalls.ReportServer.Tests;

public sealed class ServerTests : IAsyncLifetime
{
    private RunningServer _server = null!;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// xUnit makes a new instance for each test and each theory case and awaits this first, so
    /// every case begins with its own server and empty tables. Counts such as 0 and 1 below rely on
    /// that.
    /// </summary>
    public async Task InitializeAsync() => _server = await RunningServer.Start();
    public async Task DisposeAsync() { _http.Dispose(); await _server.DisposeAsync(); }

    private long Ads => _server.Store.Count("ad_reports");

    [Fact]
    public async Task The_games_escaped_report_addresses_store_the_exact_identifier_and_impression_parts()
    {
        // A device name with "&" and "=" must not add parameters; spaces and "|" come through as they are.
        var user = "V_1|D2|Box & Co=1 Ünïcode|Russian|2026/12/24 20:30:00";
        // The markers cut the data into four parts: the JSON before Dop is the impression,
        // LoadingScene before Dop2 the place, PlayerTest before Dop3 the scene, and 0.3.1 before
        // Dop4 the version. "Dop30.3.1" is therefore the marker Dop3 followed by 0.3.1.
        var data = "{\"revenue\":0.1, \"unit\":\"a b\"}DopLoadingSceneDop2PlayerTestDop30.3.1Dop4";
        var url = ReportClient.AdReportUrl(_server.BaseAddress, "/d2/shown/v1", user, 0, data);
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(url)).StatusCode);
        // Single also fails on a second row, so the request must have stored exactly one.
        var row = _server.Store.Query("SELECT format, event, user_id, type_of_ad, impression, place, scene, version FROM ad_reports;").Single();
        Assert.Equal(new object?[] { "d2", "shown", user, 0L, "{\"revenue\":0.1, \"unit\":\"a b\"}", "LoadingScene", "PlayerTest", "0.3.1" }, row);
    }

    /// <summary>
    /// The d1 paths go with TypeOfAd=1 and the d2 paths with 0. A known path with bad parameters
    /// answers 400, while an unknown format or event answers 404. A repeated UserId is refused
    /// rather than one of the two being picked.
    /// </summary>
    [Theory]
    [InlineData("/d2/requested/v1?UserId=a&TypeOfAd=1", HttpStatusCode.BadRequest)]       // the kind does not match the path
    [InlineData("/d1/filled/v1?TypeOfAd=1", HttpStatusCode.BadRequest)]                   // no user
    [InlineData("/d2/requested/v1?UserId=a&UserId=b&TypeOfAd=0", HttpStatusCode.BadRequest)]
    [InlineData("/d2/requested/v1?UserId=a&TypeOfAd=0&Data=x", HttpStatusCode.BadRequest)] // only impressions carry data
    [InlineData("/d2/shown/v1?UserId=%FF%FE&TypeOfAd=0", HttpStatusCode.BadRequest)]       // not UTF-8
    [InlineData("/d2/shown/v1?UserId=%C3&TypeOfAd=0", HttpStatusCode.BadRequest)]          // a cut sequence
    [InlineData("/d2/shown/v1?UserId=a%00b&TypeOfAd=0", HttpStatusCode.BadRequest)]        // control characters
    [InlineData("/d3/shown/v1?UserId=a&TypeOfAd=0", HttpStatusCode.NotFound)]
    [InlineData("/d2/clicked/v1?UserId=a&TypeOfAd=0", HttpStatusCode.NotFound)]
    public async Task Malformed_ad_reports_are_refused_and_nothing_is_stored(string path, HttpStatusCode expected)
    {
        // The path is appended as written, because building it with AdReportUrl would escape the
        // values and lose the malformed sequences.
        Assert.Equal(expected, (await _http.GetAsync(_server.BaseAddress + path)).StatusCode);
        Assert.Equal(0, Ads);
    }

    [Fact]
    public async Task Huge_requests_are_refused_without_storing_and_the_server_keeps_serving()
    {
        // For the 40,000-character value any failure status will do, but the 5,000-character one
        // must be answered with 400.
        var longQuery = await _http.GetAsync(_server.BaseAddress + "/d2/requested/v1?TypeOfAd=0&UserId=" + new string('x', 40_000));
        Assert.False(longQuery.IsSuccessStatusCode);
        var tooLongValue = await _http.GetAsync(_server.BaseAddress + "/d2/requested/v1?TypeOfAd=0&UserId=" + new string('x', 5000));
        Assert.Equal(HttpStatusCode.BadRequest, tooLongValue.StatusCode);
        var body = new StringContent("{\"name\":\"" + new string('a', 400_000) + "\"}", Encoding.UTF8, "application/json");
        Assert.False((await _http.PostAsync(_server.BaseAddress + "/analytics", body)).IsSuccessStatusCode);
        // In turn: text that is not JSON, JSON that is not an object, an empty name, and a name
        // that is not a string.
        foreach (var bad in new[] { "{not json", "[1,2]", "{\"name\":\"\"}", "{\"name\":5}" })
            Assert.Equal(HttpStatusCode.BadRequest, (await _http.PostAsync(_server.BaseAddress + "/analytics", new StringContent(bad, Encoding.UTF8, "application/json"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await _http.PostAsync(_server.BaseAddress + "/crash", new StringContent("{}", Encoding.UTF8, "text/plain"))).StatusCode);
        Assert.Equal(0, Ads);
        Assert.Equal(0, _server.Store.Count("analytics"));
        Assert.Equal(0, _server.Store.Count("crashes"));
        // An ordinary report must still be accepted after all the refusals, and it is the only row
        // stored.
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(_server.BaseAddress + "/d2/requested/v1?UserId=a&TypeOfAd=0")).StatusCode);
        Assert.Equal(1, Ads);
    }

    [Fact]
    public async Task Sql_and_markup_in_values_are_stored_as_text_and_shown_escaped()
    {
        // The quote and bracket would end a statement that had the value pasted into it. Reading
        // the same text back from the table shows that it was stored as data and that the table
        // still exists.
        var hostile = "x'); DROP TABLE ad_reports; --<script>alert(1)</script>";
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(ReportClient.AdReportUrl(_server.BaseAddress, "/d1/requested/v1", hostile, 1))).StatusCode);
        var json = new StringContent("{\"name\":\"EndBed'; DELETE FROM analytics; --\",\"scene\":\"<b>x</b>\"}", Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.OK, (await _http.PostAsync(_server.BaseAddress + "/analytics", json)).StatusCode);
        Assert.Equal(hostile, _server.Store.Query("SELECT user_id FROM ad_reports;").Single()[0]);
        Assert.Equal(1, _server.Store.Count("analytics"));
        var page = await _http.GetStringAsync(_server.BaseAddress + "/dashboard/live");
        Assert.DoesNotContain("<b>x</b>", page);
        // The apostrophe comes out as &#39; and the rest of the name is unchanged, so the event is
        // still listed, only escaped.
        Assert.Contains("EndBed&#39;; DELETE FROM analytics; --", page);
    }

    [Fact]
    public async Task The_dashboard_counts_requests_fills_fill_rate_impressions_events_and_crashes()
    {
        // The type follows from the path, 1 for d1 and 0 otherwise, since the server refuses a
        // mismatch.
        string U(string path, string? data = null) => ReportClient.AdReportUrl(_server.BaseAddress, path, "player one", path.StartsWith("/d1") ? 1 : 0, data);
        foreach (var url in new[] { U("/d2/requested/v1"), U("/d2/requested/v1"), U("/d2/filled/v1"), U("/d2/shown/v1", "{}DopCatched_adsPanelDop2SampleSceneDop31.0Dop4"), U("/d1/requested/v1") })
            Assert.True((await _http.GetAsync(url)).IsSuccessStatusCode);
        Assert.True((await _http.PostAsync(_server.BaseAddress + "/analytics", new StringContent("{\"name\":\"All endings\"}", Encoding.UTF8, "application/json"))).IsSuccessStatusCode);
        Assert.True((await _http.PostAsync(_server.BaseAddress + "/crash", new StringContent("{\"fatal\":true,\"type\":\"System.InvalidOperationException\",\"message\":\"Test Crash Ignore Default\",\"scene\":\"ServicesTest\",\"log\":[\"a\"]}", Encoding.UTF8, "application/json"))).IsSuccessStatusCode);
        var page = await _http.GetStringAsync(_server.BaseAddress + "/");
        // Two d2 requests and one fill give 1 / 2 = 50.0 %, followed by one impression. The d1
        // request must not be counted in this row, or it would show 3.
        Assert.Contains("<td>Interstitial (d2)</td><td class=\"n\">2</td><td class=\"n\">1</td><td class=\"n\">50.0 %</td><td class=\"n\">1</td>", page);
        Assert.Contains("<td>Catched_adsPanel</td><td>SampleScene</td>", page);
        Assert.Contains("All endings (ending)", page);
        Assert.Contains("Test Crash Ignore Default", page);
        // Looks only for the script's text in the page; the refresh itself is not run here.
        Assert.Contains("setInterval(refresh", page);
    }
}
