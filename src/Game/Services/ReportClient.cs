using System.Net;
using System.Text;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The HTTP side of the ad reports, analytics events and crash reports. One client serves the
/// whole run with a 10-second time-out. Every exchange runs on a worker thread: the caller gets a
/// task it never has to wait for, and the only trace of a failure is a log line, so a slow,
/// silent or missing server never holds up a frame.
/// </summary>
public sealed class ReportClient : IDisposable
{
    /// <summary>The stored preference with the reporting server's address (the program keeps
    /// --report-server there).</summary>
    public const string ServerKey = GameCommandLine.ReportServerKey;

    private readonly HttpClient _httpClient;
    private int _inFlight;

    public ReportClient(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        handler ??= new SocketsHttpHandler
        {
            // A burst of reports shares a few connections instead of opening hundreds.
            MaxConnectionsPerServer = 8,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = timeout ?? TimeSpan.FromSeconds(10),
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
        };
        _httpClient = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
    }

    public TimeSpan Timeout => _httpClient.Timeout;

    /// <summary>Exchanges started and not yet finished.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The reporting server's base address from the stored preferences, or null when
    /// none is set (then nothing is sent at all).</summary>
    public static string? ServerAddress()
    {
        var address = Prefs.GetString(ServerKey, "");
        if (string.IsNullOrWhiteSpace(address)) return null;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        return address.Trim().TrimEnd('/');
    }

    /// <summary>
    /// An ad report's address: the base, the path, then the user identifier, the ad kind and,
    /// for impressions, the data text. The values are escaped: the identifier and the data hold
    /// spaces and "|", and a device name with "&amp;" or "=" in it must not add parameters.
    /// </summary>
    public static string AdReportUrl(string baseAddress, string path, string userId, int typeOfAd, string? data = null)
    {
        var sb = new StringBuilder(baseAddress.TrimEnd('/'));
        sb.Append(path).Append("?UserId=").Append(Uri.EscapeDataString(userId ?? ""));
        sb.Append("&TypeOfAd=").Append(typeOfAd.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (data != null) sb.Append("&Data=").Append(Uri.EscapeDataString(data));
        return sb.ToString();
    }

    /// <summary>Sends one GET; the response is not examined. Time-outs and failures are logged.</summary>
    public Task SendGet(string url)
    {
        Interlocked.Increment(ref _inFlight);
        return Task.Run(async () =>
        {
            try
            {
                using var response = await _httpClient.GetAsync(url).ConfigureAwait(false);
            }
            catch (TaskCanceledException)
            {
                Log.Info($"Запрос превысил лимит времени {_httpClient.Timeout.Seconds} секунд и был отменен.");
            }
            catch (Exception e)
            {
                Log.Info("Ошибка: " + e.Message);
            }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }

    /// <summary>POSTs a JSON body; the task gives null on success and the error text otherwise
    /// (an answer other than success counts as an error).</summary>
    public Task<string?> PostJson(string url, string json)
    {
        Interlocked.Increment(ref _inFlight);
        return Task.Run(async () =>
        {
            try
            {
                using var content = new StringContent(json, Encoding.UTF8, "application/json");
                using var response = await _httpClient.PostAsync(url, content).ConfigureAwait(false);
                return response.IsSuccessStatusCode ? null : $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
            }
            catch (TaskCanceledException)
            {
                return $"timed out after {_httpClient.Timeout.TotalSeconds:0} s";
            }
            catch (Exception e)
            {
                return e.Message;
            }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }

    public void Dispose() => _httpClient.Dispose();
}
