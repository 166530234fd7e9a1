using Quillmarch.Engine.App;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Start;

/// <summary>
/// The web pages this build may open. A link button opens only an https address that is on this list, so no scene
/// data or save can make the game open anything else.
/// </summary>
public static class GameLinks
{
    /// <summary>The game's own pages; none are published yet.</summary>
    public static readonly IReadOnlyList<string> Addresses = [];

    /// <summary>Whether <paramref name="url"/> is an absolute https address that <paramref name="allowed"/> holds exactly.</summary>
    public static bool IsAllowed(string? url, IReadOnlyList<string> allowed) =>
        url is not null
        && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
        && allowed.Contains(url, StringComparer.Ordinal);
}

/// <summary>Opens its web page in the system browser (as one argument, without a shell) when the page is one of the game's own.</summary>
public sealed class URLLinkButton : QMButton, ISubmitHandler
{
    public string URL = "";

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Open(URL, GameLinks.Addresses, this);
    }

    public void OnSubmit(BaseEventData eventData) => OnMouseDown();

    /// <summary>Opens <paramref name="url"/> when <paramref name="allowed"/> lists it; anything else is refused and logged.</summary>
    public static bool Open(string url, IReadOnlyList<string> allowed, Engine.Core.EngineObject? context = null)
    {
        if (!GameLinks.IsAllowed(url, allowed))
        {
            Log.Warning($"Refused to open '{url}': it is not one of the game's own https pages.", context);
            return false;
        }
        return Application.OpenUrl(url);
    }
}
