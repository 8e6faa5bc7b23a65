using QuietHalls.ReportServer;

// The reporting server of Quiet Halls: ad reports, analytics events and crash reports, stored in
// SQLite, with a live dashboard at "/". Options: --urls (default http://127.0.0.1:5080) and
// --db PATH (default reports.db in the user's data folder).
var app = ReportServerApp.Build(args);
app.Run();
