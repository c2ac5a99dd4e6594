using System.IO;
using System.Net.Http;
using System.Threading.Tasks;
using PetBastion.Game.Platform;

namespace PetBastion.Game.Economy;

/// <summary>
/// The real time source: an HTTP GET to <see cref="InternetTime.Address"/> that reads only the response's
/// headers. The request runs on the thread pool, so the frame loop only ever polls a task.
/// </summary>
public sealed class InternetTimeHttp : IInternetTimeSource
{
    public static readonly InternetTimeHttp Shared = new();

    // One client for the whole run (sockets are pooled); made on first use, so runs that never ask build none.
    // Redirects are not followed: only the configured host's own answer is trusted with the time.
    // The time-out runs on Clock, not on the client's own timer, so a test can move time on.
    private static readonly Lazy<HttpClient> Client = new(static () =>
        new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan });

    /// <summary>The clock the time-out counts on; tests put a fake one here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    internal static void ResetState() => Clock = TimeProvider.System;

    public InternetTimeRequest Send()
    {
        string? address = InternetTime.Address;
        if (!UrlOpener.TryValidate(address, out string uri, out string problem))
        {
            return InternetTimeRequest.Done(InternetTimeAnswer.Failure(
                "no request sent: the internet time address " + (address is null ? "is not set" : "\"" + address + "\" is not usable (" + problem + ")")));
        }
        // Task.Run: even the first request's set-up (handler, TLS, name lookup) stays off the frame loop.
        return InternetTimeRequest.From(Task.Run(() => Get(uri)));
    }

    private static string Clip(string text) => text.Length <= 80 ? text : text.Substring(0, 80) + "...";

    private static async Task<InternetTimeAnswer> Get(string uri)
    {
        try
        {
            using var timeout = new System.Threading.CancellationTokenSource(InternetTime.Timeout, Clock);
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status >= 300 && status < 400)
                return InternetTimeAnswer.Failure("HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + ": the time source sends us on to " + Clip(response.Headers.Location?.ToString() ?? "nowhere")
                    + "; only " + request.RequestUri!.Host + " is asked for the time");
            if (!response.IsSuccessStatusCode)
                return InternetTimeAnswer.Failure("HTTP error " + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " " + (response.ReasonPhrase ?? response.StatusCode.ToString()));
            // The raw text, not the parsed header: the check reads it in its own exact pattern.
            if (response.Headers.NonValidated.TryGetValues("date", out var values))
                return InternetTimeAnswer.Date(values.ToString());
            return InternetTimeAnswer.Date(null);
        }
        catch (TaskCanceledException)
        {
            return InternetTimeAnswer.Failure("the request timed out after " + InternetTime.Timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (HttpRequestException e)
        {
            return InternetTimeAnswer.Failure(e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException or UriFormatException)
        {
            return InternetTimeAnswer.Failure(e.Message);
        }
    }
}
