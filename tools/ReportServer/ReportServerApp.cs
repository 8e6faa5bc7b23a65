/*
 * Builds the web application that takes reports in over HTTP, checks them and hands them to one
 * shared ReportStore, from which the Dashboard routes read. Ad reports come as query strings and
 * pass through StrictQuery, ReadAdReport and One, where a bad value refuses the whole request.
 * Analytics and crashes come as JSON through ReadJson and Text, which are more lenient: an
 * overlong string is cut and a field of the wrong kind counts as absent. In the handlers the store
 * is written to last, after the checks have passed.
 */
using System.Text.Json;

namespace QuietHalls.ReportServer;

/// <summary>
/// The reporting server: "/d1/..." (rewarded) and "/d2/..." (interstitial) GET ad reports,
/// "/analytics" and "/crash" JSON posts, the dashboard at "/" with its live part at
/// "/dashboard/live", and "/api/summary" for scripts. Requests are bounded (line, headers,
/// body, each value); a value that is too long, not valid UTF-8 or of the wrong kind is refused
/// with 400 and nothing is stored.
/// </summary>
public static class ReportServerApp
{
    /// <summary>
    /// The first three count characters of a decoded value; MaxBody counts bytes of the request
    /// body.
    /// </summary>
    public const int MaxUserId = 512, MaxData = 8192, MaxName = 200, MaxBody = 256 * 1024;
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// For both the database and the address an argument of this method wins over the
    /// configuration, which includes the command line, and the default comes last. The application
    /// is returned without being started; the caller runs it.
    /// </summary>
    public static WebApplication Build(string[] args, string? dbPath = null, string? urls = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var db = dbPath ?? builder.Configuration["db"] ?? DefaultDatabase();
        builder.WebHost.UseUrls(urls ?? builder.Configuration["urls"] ?? DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // This counts encoded bytes, while MaxData counts decoded characters: 6000 characters
            // written as %XX take 18000 bytes and are refused here, before a route runs.
            k.Limits.MaxRequestLineSize = 16 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            k.Limits.MaxRequestBodySize = MaxBody;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.AddServerHeader = false;
        });
        builder.Services.AddSingleton(new ReportStore(db));
        var app = builder.Build();
        var store = app.Services.GetRequiredService<ReportStore>();

        // The pattern matches any three-part path ending in v1, so the handler itself answers 404
        // for unknown formats and kinds. Problems in the query give 400.
        app.MapGet("/{format}/{kind}/v1", (string format, string kind, HttpRequest request) =>
        {
            if (format is not ("d1" or "d2") || kind is not ("requested" or "filled" or "shown")) return Results.NotFound();
            var query = StrictQuery.Parse(request.QueryString.Value);
            if (query == null) return Results.BadRequest("the query is not valid UTF-8 text");
            var report = ReadAdReport(format, kind, query, out var problem);
            if (report == null) return Results.BadRequest(problem);
            store.AddAdReport(report);
            return Results.Ok();
        });

        app.MapPost("/analytics", async (HttpRequest request) =>
        {
            var (doc, problem) = await ReadJson(request);
            if (doc == null) return Results.BadRequest(problem);
            // The parsed document must stay open while its elements are read. What goes to the
            // store is strings, which remain valid after the disposal.
            using (doc)
            {
                var root = doc.RootElement;
                var name = Text(root, "name", MaxName);
                if (string.IsNullOrWhiteSpace(name)) return Results.BadRequest("an event needs a name");
                // Kept as raw JSON text, and only when it is an object; an array or a plain value
                // is dropped and the event is still stored.
                var parameters = root.TryGetProperty("parameters", out var p) && p.ValueKind == JsonValueKind.Object ? p.GetRawText() : null;
                store.AddAnalytics(new AnalyticsEvent(name, Text(root, "userId", MaxUserId), Text(root, "scene", MaxName), Text(root, "version", MaxName), parameters));
                return Results.Ok();
            }
        });

        app.MapPost("/crash", async (HttpRequest request) =>
        {
            var (doc, problem) = await ReadJson(request);
            if (doc == null) return Results.BadRequest(problem);
            using (doc)
            {
                var root = doc.RootElement;
                // Entries that are not strings are skipped before counting, so the first 200
                // strings are kept. Without a log array this stays null, which differs from an
                // empty log.
                string[]? log = null;
                if (root.TryGetProperty("log", out var l) && l.ValueKind == JsonValueKind.Array)
                    log = l.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString() ?? "").Take(200).ToArray();
                // Only the JSON literal true counts; the string "true", the number 1 or a missing
                // field make the crash non-fatal. No field is required here, so an empty object is
                // stored too.
                var fatal = root.TryGetProperty("fatal", out var f) && f.ValueKind == JsonValueKind.True;
                store.AddCrash(new CrashReport(fatal, Text(root, "type", MaxName), Text(root, "message", MaxData), Text(root, "stack", 64 * 1024),
                    Text(root, "where", MaxData), Text(root, "scene", MaxName), Text(root, "version", MaxName), Text(root, "userId", MaxUserId), log));
                return Results.Ok();
            }
        });

        app.MapGet("/", () => Results.Content(Dashboard.Page(store), "text/html; charset=utf-8"));
        app.MapGet("/dashboard/live", () => Results.Content(Dashboard.Live(store), "text/html; charset=utf-8"));
        app.MapGet("/api/summary", () => Results.Json(Dashboard.Summary(store)));
        return app;
    }

    public static string DefaultDatabase()
    {
        // A rooted XDG_DATA_HOME wins on Windows as well; a relative one is ignored, as it would
        // depend on the working directory. With /data the result is
        // /data/quiet-halls-reports/reports.db.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "quiet-halls-reports", "reports.db");
    }

    /// <summary>The ad report in a query, or null with what is wrong with it.</summary>
    public static AdReport? ReadAdReport(string format, string kind, IReadOnlyDictionary<string, List<string>> query, out string problem)
    {
        problem = "";
        if (!One(query, "UserId", MaxUserId, required: true, out var user, out problem)) return null;
        if (!One(query, "TypeOfAd", 2, required: true, out var typeText, out problem)) return null;
        // The type in the query must agree with the path: 1 for d1, 0 for d2.
        var expected = format == "d1" ? "1" : "0";
        if (typeText != expected) { problem = $"TypeOfAd must be {expected} on /{format}/"; return null; }
        if (!One(query, "Data", MaxData, required: false, out var data, out problem)) return null;
        // An empty string still counts as Data here; only an absent parameter is null.
        if (kind != "shown" && data != null) { problem = "only impressions carry Data"; return null; }
        // Data that is rewarded or cannot be split stays whole as the impression text, with place,
        // scene and version null. The unsplit data is stored beside the parts either way.
        string? impression = data, place = null, scene = null, version = null;
        if (data != null && format == "d2" && SplitImpression(data) is { } parts)
            (impression, place, scene, version) = parts;
        return new AdReport(format, kind, user!, int.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), data, impression, place, scene, version);
    }

    /// <summary>An interstitial impression's data: impression text "Dop" place "Dop2" scene "Dop3" version "Dop4".</summary>
    public static (string Impression, string Place, string Scene, string Version)? SplitImpression(string data)
    {
        // Markers are sought from the end backwards, so marker-like text inside the impression
        // does no harm. For "adDopmenuDop2HallDop31.0Dop4" the positions are 24, 17, 9 and 2,
        // giving "ad", "menu", "Hall" and "1.0". Text after Dop4 is ignored, and a missing marker
        // gives null.
        var i4 = data.LastIndexOf("Dop4", StringComparison.Ordinal);
        if (i4 < 0) return null;
        var i3 = data.LastIndexOf("Dop3", i4, StringComparison.Ordinal);
        if (i3 < 0) return null;
        var i2 = data.LastIndexOf("Dop2", i3, StringComparison.Ordinal);
        if (i2 < 0) return null;
        // The bare Dop is also the beginning of the numbered markers, so the search is limited to
        // the text before Dop2.
        var i1 = data[..i2].LastIndexOf("Dop", StringComparison.Ordinal);
        if (i1 < 0) return null;
        return (data[..i1], data[(i1 + 3)..i2], data[(i2 + 4)..i3], data[(i3 + 4)..i4]);
    }

    /// <summary>
    /// The result tells whether the request may go on, not whether a value was found: an absent
    /// optional parameter gives true with a null value. Required concerns presence only, so an
    /// empty value passes. A repeated name is refused rather than one of its values being picked.
    /// </summary>
    private static bool One(IReadOnlyDictionary<string, List<string>> query, string name, int max, bool required, out string? value, out string problem)
    {
        value = null;
        problem = "";
        if (!query.TryGetValue(name, out var values) || values.Count == 0)
        {
            if (required) problem = $"{name} is missing";
            return !required;
        }
        if (values.Count > 1) { problem = $"{name} is given more than once"; return false; }
        value = values[0];
        if (value.Length > max) { problem = $"{name} is longer than {max} characters"; return false; }
        if (HasControl(value)) { problem = $"{name} is not valid text"; return false; }
        return true;
    }

    /// <summary>
    /// Tab is the one character below 0x20 let through; a line break, for example, is refused.
    /// </summary>
    private static bool HasControl(string s)
    {
        foreach (var ch in s) if (ch < 0x20 && ch != '\t') return true;
        return false;
    }

    /// <summary>
    /// A non-null document belongs to the caller, who must dispose it; otherwise Problem holds the
    /// text for the 400 answer.
    /// </summary>
    private static async Task<(JsonDocument? Doc, string Problem)> ReadJson(HttpRequest request)
    {
        // Comparing only the beginning lets "application/json; charset=utf-8" through.
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, "the body must be application/json");
        try
        {
            var doc = await JsonDocument.ParseAsync(request.Body, new JsonDocumentOptions { MaxDepth = 16 });
            // The handlers call TryGetProperty on the root, which throws on anything but an
            // object, so other kinds are turned away here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { doc.Dispose(); return (null, "the body must be a JSON object"); }
            return (doc, "");
        }
        catch (JsonException) { return (null, "the body is not valid JSON"); }
        catch (BadHttpRequestException e) { return (null, e.Message); }
    }

    /// <summary>
    /// Null means missing or not a string, so a version sent as a number is not kept. Longer text
    /// is cut, unlike in One: a name of 250 characters is stored as its first 200.
    /// </summary>
    private static string? Text(JsonElement root, string name, int max)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return null;
        var s = v.GetString() ?? "";
        return s.Length > max ? s[..max] : s;
    }
}
