/*
 * Drives the game's report client over real loopback sockets, first against servers that never
 * complete an answer, then against a working one under load. The first test steps the engine while
 * three sends are pending, timing each step, and then checks the total time and the log. The
 * second starts a thousand sends together and counts the stored rows. Both read Logged under its
 * lock.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.ReportServer.Tests;

/// <summary>Reports against servers that misbehave: the frames go on, the exchange ends at the
/// client's 10-second time-out with its log line, and a burst of reports arrives complete.</summary>
public sealed class ReliabilityTests : EngineTestBase
{
    private const string TimeoutLine = "Запрос превысил лимит времени 10 секунд и был отменен.";

    /// <summary>Accepts connections and never says a word.</summary>
    private sealed class SilentServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly List<TcpClient> _held = new();
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Port 0 lets the system choose a free port. The listener starts before the accept loop,
        /// so Address can give the chosen port as soon as the constructor returns.
        /// </summary>
        public SilentServer(bool trickle)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                    catch (Exception) { return; }
                    // Holding the client keeps its connection open until Dispose, which walks the
                    // list on another thread, hence the lock.
                    lock (_held) _held.Add(client);
                    if (trickle) _ = Trickle(client);
                }
            });
        }

        /// <summary>Answers one byte of a status line every half second, never finishing it.</summary>
        private async Task Trickle(TcpClient client)
        {
            // These 225 bytes would take about 112 seconds at two a second, and no blank line ends
            // the headers. Some 20 bytes have gone out by the time-out, so arriving data must not
            // extend the limit.
            var bytes = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nX-Slow: " + new string('a', 200));
            try
            {
                var s = client.GetStream();
                foreach (var b in bytes)
                {
                    await s.WriteAsync(new[] { b }, _stop.Token);
                    await Task.Delay(500, _stop.Token);
                }
            }
            catch (Exception) { }
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    private static string RefusingAddress()
    {
        // A port that was just free and has no listener: the connection is refused at once.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    [Fact]
    public void Silent_refusing_and_slow_servers_never_hold_up_a_frame_and_end_at_the_time_out()
    {
        using var silent = new SilentServer(trickle: false);
        using var slow = new SilentServer(trickle: true);
        using var client = new ReportClient();
        // This property is static, so the finally block puts a fresh client there before this one
        // is disposed at the end of the method.
        GameServices.Reports = client;
        try
        {
            var controller = Make("Ads").AddComponent<InterstitialAdController>();
            Step();
            var sends = new[] { silent.Address, RefusingAddress(), slow.Address }
                .Select(a => controller.SendHttpRequestV2(ReportClient.AdReportUrl(a, InterstitialAdController.RequestedPath, controller.UserId, 0)))
                .ToArray();

            var clock = Stopwatch.StartNew();
            var longest = TimeSpan.Zero;
            var frame = new Stopwatch();
            // Giving up at 14 seconds makes a send that never ends fail the assertion below
            // instead of hanging the test. The sleep is outside the frame stopwatch.
            while (!Task.WhenAll(sends).IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(14))
            {
                frame.Restart();
                Step();
                frame.Stop();
                if (frame.Elapsed > longest) longest = frame.Elapsed;
                Thread.Sleep(4);
            }
            Assert.True(Task.WhenAll(sends).IsCompleted, "the reports did not end at the time-out");
            Assert.InRange(clock.Elapsed.TotalSeconds, 9.0, 13.0);
            Assert.True(longest < TimeSpan.FromMilliseconds(250), $"the longest frame took {longest.TotalMilliseconds:0.0} ms");
            lock (Logged)
            {
                // The silent and the slow server give one time-out line each, and the refused
                // connection gives the single error line.
                Assert.Equal(2, Logged.Count(e => e.Message == TimeoutLine));
                Assert.Single(Logged, e => e.Message.StartsWith("Ошибка: ", StringComparison.Ordinal));
            }
        }
        finally { GameServices.Reports = new ReportClient(); }
    }

    [Fact]
    public async Task A_thousand_reports_from_one_run_arrive_once_each()
    {
        await using var server = await RunningServer.Start();
        using var client = new ReportClient();
        var sends = Enumerable.Range(0, 1000)
            .Select(i => client.SendGet(ReportClient.AdReportUrl(server.BaseAddress, "/d2/requested/v1", $"player {i}", 0)))
            .ToArray();
        var all = Task.WhenAll(sends);
        // WhenAny returns whichever task ends first, so this fails if the sends are still running
        // after 30 seconds.
        Assert.Same(all, await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(30))));
        Assert.Equal(1000L, server.Store.Count("ad_reports"));
        // Both counts are needed: one report lost and another stored twice would still make 1000
        // rows, but only 999 distinct users.
        Assert.Equal(1000L, Convert.ToInt64(server.Store.Query("SELECT COUNT(DISTINCT user_id) FROM ad_reports;")[0][0]));
        lock (Logged) Assert.DoesNotContain(Logged, e => e.Message.StartsWith("Ошибка", StringComparison.Ordinal));
    }
}
