using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;

namespace Quillmarch.Game.Screens.Feedback;

/// <summary>The outcome of one send: success, or the reason it failed (never the report itself).</summary>
public readonly record struct SendOutcome(bool Sent, string Error);

/// <summary>Posts a report as compact UTF-8 JSON; the response body is not read. The body is never logged.</summary>
public static class ReportSender
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    private static HttpClient? _client;

    /// <summary>Made on the first send: the network stack it loads (some megabytes) is not kept for a form never sent.</summary>
    private static HttpClient Client => _client ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan };

    public static byte[] Body(FeedbackReport report) =>
        new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(JsonConvert.SerializeObject(report, Formatting.None));

    /// <summary>Sends <paramref name="report"/> to <paramref name="uri"/>; resumes on the caller's frame loop.</summary>
    public static async Task<SendOutcome> Send(Uri uri, FeedbackReport report, TimeSpan? timeout = null)
    {
        using var cancel = new CancellationTokenSource(timeout ?? DefaultTimeout);
        using var content = new ByteArrayContent(Body(report));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        try
        {
            using var response = await Client.PostAsync(uri, content, cancel.Token);
            return response.IsSuccessStatusCode
                ? new SendOutcome(true, "")
                : new SendOutcome(false, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new SendOutcome(false, "no answer within " + (timeout ?? DefaultTimeout).TotalSeconds + " s");
        }
        catch (HttpRequestException e)
        {
            return new SendOutcome(false, e.Message);
        }
    }
}
