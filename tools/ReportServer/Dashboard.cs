/*
 * Turns the rows of a ReportStore into HTML for people and into a plain object for scripts,
 * without keeping state of its own. Page wraps the result of Live in a full document, and the
 * script in that document later swaps in a newer result of Live from /dashboard/live. Live runs
 * its queries afresh on each call and builds the cards and the four tables in one StringBuilder,
 * so the order of the appends is the order on the screen and opened tags must be closed by later
 * appends. Columns are read by position, so a changed SELECT list needs the matching r[n] changed
 * too.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace QuietHalls.ReportServer;

/// <summary>
/// The dashboard: ad requests, fills, fill rate and impressions by format, impressions by place
/// and scene, analytics events (the endings among them) and the latest crashes. The page fetches
/// its live part again every two seconds. Every stored value is HTML-escaped on the way out.
/// </summary>
public static class Dashboard
{
    /// <summary>
    /// Compared with the analytics event names exactly, case included; a name missing here is still
    /// listed, only without the ending colour and label.
    /// </summary>
    private static readonly string[] Endings = { "EndVentilation", "EndNight", "EndBed", "EndBasement", "All endings" };

    /// <summary>
    /// With two dollar signs only double braces are interpolated, so the single braces of the CSS
    /// and the script stay literal. Live is called here as well, which fills the page before the
    /// first refresh. A failed fetch or a status that is not OK leaves the last content standing,
    /// and the next attempt comes two seconds later.
    /// </summary>
    public static string Page(ReportStore store) => $$"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>Quiet Halls reports</title>
        <style>
          body { font-family: "DejaVu Sans", Arial, sans-serif; background: #141b2b; color: #e6e9f0; margin: 28px 40px; }
          h1 { color: #ffd27a; font-weight: 600; margin: 0 0 4px; } .sub { color: #8d98ad; margin-bottom: 22px; }
          .grid { display: grid; grid-template-columns: 1fr 1fr; gap: 22px; }
          section { background: #1d2740; border-radius: 12px; padding: 14px 18px; }
          h2 { font-size: 17px; color: #a8c7ff; margin: 2px 0 10px; }
          table { border-collapse: collapse; width: 100%; font-size: 14px; }
          th, td { text-align: left; padding: 5px 8px; border-bottom: 1px solid #2c3858; }
          th { color: #8d98ad; font-weight: 500; } td.n { text-align: right; font-variant-numeric: tabular-nums; }
          .ending td { color: #a8e6a3; } .fatal { color: #ff8a8a; } .empty { color: #6f7d92; font-style: italic; }
          .cards { display: flex; gap: 16px; margin-bottom: 22px; } .card { background: #24304d; border-radius: 12px; padding: 12px 18px; min-width: 150px; }
          .card b { display: block; font-size: 28px; color: #ffd27a; } .card span { color: #8d98ad; font-size: 13px; }
        </style></head>
        <body><h1>Quiet Halls — reports</h1><div class="sub">Ad requests, fills and impressions, analytics events and crashes, as they arrive.</div>
        <div id="live">{{Live(store)}}</div>
        <script>
          async function refresh() {
            try { const r = await fetch('/dashboard/live', { cache: 'no-store' }); if (r.ok) document.getElementById('live').innerHTML = await r.text(); } catch (e) { }
          }
          setInterval(refresh, 2000);
        </script></body></html>
        """;

    /// <summary>
    /// Null becomes an empty string, and the invariant culture keeps numbers alike on differently
    /// configured machines. The text &lt;b&gt; leaves as &amp;lt;b&amp;gt;, which matters because
    /// the browser puts Live's output into innerHTML.
    /// </summary>
    private static string E(object? v) => WebUtility.HtmlEncode(Convert.ToString(v, CultureInfo.InvariantCulture) ?? "");

    /// <summary>
    /// Whatever is not d1 is labelled interstitial, which relies on the report route accepting only
    /// d1 and d2. A third format needs a case here.
    /// </summary>
    private static string FormatName(object? f) => (f as string) == "d1" ? "Rewarded (d1)" : "Interstitial (d2)";

    public static string Live(ReportStore store)
    {
        var sb = new StringBuilder();
        // In SQLite a comparison yields 1 or 0, so each SUM counts the rows of one event kind. An
        // empty table gives no groups at all, hence no null sums to convert below. The descending
        // order puts d2 above d1.
        var byFormat = store.Query("""
            SELECT format,
                   SUM(event = 'requested'), SUM(event = 'filled'), SUM(event = 'shown')
            FROM ad_reports GROUP BY format ORDER BY format DESC;
            """);
        // The cards' totals are added up from the grouped rows, so they agree with the table below
        // them.
        long req = 0, fill = 0, shown = 0;
        foreach (var r in byFormat) { req += Convert.ToInt64(r[1]); fill += Convert.ToInt64(r[2]); shown += Convert.ToInt64(r[3]); }
        var events = store.Count("analytics");
        var crashes = store.Count("crashes");
        sb.Append("<div class=\"cards\">");
        Card(sb, req.ToString(CultureInfo.InvariantCulture), "ad requests");
        Card(sb, fill.ToString(CultureInfo.InvariantCulture), "fills");
        Card(sb, Rate(fill, req), "fill rate");
        Card(sb, shown.ToString(CultureInfo.InvariantCulture), "impressions");
        Card(sb, events.ToString(CultureInfo.InvariantCulture), "analytics events");
        Card(sb, crashes.ToString(CultureInfo.InvariantCulture), "crashes");
        sb.Append("</div><div class=\"grid\">");

        sb.Append("<section><h2>Ads by format</h2><table><tr><th>Format</th><th>Requests</th><th>Fills</th><th>Fill rate</th><th>Impressions</th></tr>");
        foreach (var r in byFormat)
        {
            // Converted to long because Rate needs numbers; being numbers, they go into the markup
            // without passing through E.
            var rq = Convert.ToInt64(r[1]); var fl = Convert.ToInt64(r[2]);
            sb.Append($"<tr><td>{E(FormatName(r[0]))}</td><td class=\"n\">{rq}</td><td class=\"n\">{fl}</td><td class=\"n\">{Rate(fl, rq)}</td><td class=\"n\">{E(r[3])}</td></tr>");
        }
        if (byFormat.Count == 0) Empty(sb, 5, "No ad reports yet");
        sb.Append("</table></section>");

        // COALESCE turns a missing place or scene into an empty string, which the loop shows as a
        // dash. Rewarded impressions get there this way, since only d2 data is split into place
        // and scene.
        var byPlace = store.Query("""
            SELECT format, COALESCE(place, ''), COALESCE(scene, ''), COUNT(*)
            FROM ad_reports WHERE event = 'shown' GROUP BY format, place, scene ORDER BY COUNT(*) DESC LIMIT 20;
            """);
        sb.Append("<section><h2>Impressions by place and scene</h2><table><tr><th>Format</th><th>Place</th><th>Scene</th><th>Impressions</th></tr>");
        foreach (var r in byPlace)
            sb.Append($"<tr><td>{E(FormatName(r[0]))}</td><td>{E(r[1] is "" ? "—" : r[1])}</td><td>{E(r[2] is "" ? "—" : r[2])}</td><td class=\"n\">{E(r[3])}</td></tr>");
        if (byPlace.Count == 0) Empty(sb, 4, "No impressions yet");
        sb.Append("</table></section>");

        // Only the 20 most frequent names are listed, while the analytics card counts the whole
        // table, so the rows can add up to less than the card.
        var byName = store.Query("SELECT name, COUNT(*), MAX(received) FROM analytics GROUP BY name ORDER BY COUNT(*) DESC LIMIT 20;");
        sb.Append("<section><h2>Analytics events</h2><table><tr><th>Event</th><th>Count</th><th>Last</th></tr>");
        foreach (var r in byName)
        {
            // A value that is not a string becomes null here, which is not in the list, so the row
            // is drawn as an ordinary event.
            var ending = Array.IndexOf(Endings, r[0] as string) >= 0;
            sb.Append(ending ? "<tr class=\"ending\">" : "<tr>");
            sb.Append($"<td>{E(r[0])}{(ending ? " (ending)" : "")}</td><td class=\"n\">{E(r[1])}</td><td>{E(r[2])}</td></tr>");
        }
        if (byName.Count == 0) Empty(sb, 3, "No analytics events yet");
        sb.Append("</table></section>");

        // The newest are chosen by descending id rather than by the received time.
        var latest = store.Query("SELECT received, fatal, type, message, scene, version FROM crashes ORDER BY id DESC LIMIT 8;");
        sb.Append("<section><h2>Latest crashes</h2><table><tr><th>Received (UTC)</th><th>Kind</th><th>Failure</th><th>Scene</th><th>Version</th></tr>");
        foreach (var r in latest)
        {
            // The flag is read as a number, and only 1 marks the row as a crash; this decides both
            // the CSS class and the word shown.
            var fatal = Convert.ToInt64(r[1]) == 1;
            sb.Append($"<tr><td>{E(r[0])}</td><td class=\"{(fatal ? "fatal" : "")}\">{(fatal ? "crash" : "non-fatal")}</td><td>{E(r[2])}: {E(r[3])}</td><td>{E(r[4])}</td><td>{E(r[5])}</td></tr>");
        }
        if (latest.Count == 0) Empty(sb, 5, "No crashes reported");
        sb.Append("</table></section></div>");
        return sb.ToString();
    }

    private static void Card(StringBuilder sb, string value, string caption) => sb.Append($"<div class=\"card\"><b>{E(value)}</b><span>{E(caption)}</span></div>");
    /// <summary>
    /// The column count must equal the number of headings in the table it is used in, so that the
    /// message spans the full width.
    /// </summary>
    private static void Empty(StringBuilder sb, int columns, string text) => sb.Append($"<tr><td colspan=\"{columns}\" class=\"empty\">{E(text)}</td></tr>");
    /// <summary>
    /// Multiplying by 100.0 first makes the division a floating-point one: 3 fills of 4 requests
    /// give "75.0 %". Zero requests give a dash instead of a division by zero.
    /// </summary>
    private static string Rate(long fills, long requests) => requests == 0 ? "—" : (100.0 * fills / requests).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// The property names of the anonymous objects become the JSON keys that scripts read, so
    /// renaming one changes the output of /api/summary. Unlike the tables in Live, these groups are
    /// not cut to a top 20.
    /// </summary>
    public static object Summary(ReportStore store)
    {
        var ads = store.Query("SELECT format, event, COUNT(*) FROM ad_reports GROUP BY format, event;")
            .Select(r => new { format = r[0], @event = r[1], count = r[2] }).ToList();
        var events = store.Query("SELECT name, COUNT(*) FROM analytics GROUP BY name;").Select(r => new { name = r[0], count = r[1] }).ToList();
        return new { ads, events, crashes = store.Count("crashes") };
    }
}
