using System.Globalization;
using Quillmarch.Engine.Logging;

namespace Vantorel.Achievements;

/// <summary>The outcome of a games-services sign-in.</summary>
public enum SignInStatus
{
    Success,
    InternalError,
    Canceled,
}

/// <summary>A games-services client: activation, sign-in, and achievement progress reports.</summary>
public interface IGamesServicesClient
{
    /// <summary>Makes this client the one that progress reports go to.</summary>
    void Activate();

    /// <summary>Starts signing the player in; the callback receives the outcome, possibly later.</summary>
    void Authenticate(Action<SignInStatus> onStatus);

    /// <summary>Reports an achievement's progress in percent. Throws when the request cannot be made.</summary>
    void ReportProgress(string achievementId, double percentComplete, Action<bool> onComplete);
}

/// <summary>
/// The desktop's games services: no store account exists, so the player is signed in at once and every
/// report succeeds, is written to the log and is kept in <see cref="Reports"/>.
/// </summary>
public sealed class DesktopGamesServicesClient : IGamesServicesClient
{
    private readonly List<(string AchievementId, double PercentComplete)> _reports = new();

    public bool IsActive { get; private set; }

    public IReadOnlyList<(string AchievementId, double PercentComplete)> Reports => _reports;

    public void Activate() => IsActive = true;

    public void Authenticate(Action<SignInStatus> onStatus) => onStatus(SignInStatus.Success);

    public void ReportProgress(string achievementId, double percentComplete, Action<bool> onComplete)
    {
        if (!IsActive) throw new InvalidOperationException("The games-services client has not been activated.");
        _reports.Add((achievementId, percentComplete));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Achievement {0} reported at {1}%.", achievementId, percentComplete));
        onComplete(true);
    }
}
