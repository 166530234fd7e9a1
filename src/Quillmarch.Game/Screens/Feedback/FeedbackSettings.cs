using Newtonsoft.Json.Linq;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Game.Screens.Feedback;

/// <summary>
/// Where reports go: the "reportEndpoint" of content/settings/feedback.json, a base address such as
/// "https://reports.example". Empty means this build sends no reports. Only HTTPS is accepted, or plain HTTP to
/// this machine's loopback address.
/// </summary>
public static class FeedbackSettings
{
    public const string File = "settings/feedback.json";
    public const string ReportPath = "/api/Reports";

    /// <summary>The report endpoint of the build's settings, or none (with the problems logged).</summary>
    public static Uri? LoadEndpoint()
    {
        var text = ContentFiles.LoadText(File);
        if (text is null) return null;
        string? value;
        try
        {
            value = JObject.Parse(text)["reportEndpoint"]?.Value<string>();
        }
        catch (Exception e)
        {
            Log.Error($"{File} could not be read: {e.Message}");
            return null;
        }
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (TryEndpoint(value, out var endpoint, out var problem)) return endpoint;
        Log.Error($"{File}: {problem}");
        return null;
    }

    /// <summary>Checks a base address and gives the full report address on it.</summary>
    public static bool TryEndpoint(string value, out Uri? reportUri, out string problem)
    {
        reportUri = null;
        if (!Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri))
        {
            problem = $"\"{value}\" is not an absolute address.";
            return false;
        }
        bool https = uri.Scheme == Uri.UriSchemeHttps;
        bool localHttp = uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!https && !localHttp)
        {
            problem = $"\"{value}\" must be an https address.";
            return false;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            problem = "the report address must not hold a user name or password.";
            return false;
        }
        reportUri = new UriBuilder(uri.Scheme, uri.Host, uri.Port, ReportPath).Uri;
        problem = "";
        return true;
    }
}
