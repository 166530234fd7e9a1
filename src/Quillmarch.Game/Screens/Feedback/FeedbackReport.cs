namespace Quillmarch.Game.Screens.Feedback;

/// <summary>The body of a feedback report; its members, in this order, are the JSON members sent.</summary>
public sealed record FeedbackReport(
    string playerId,
    string gameVersion,
    string sceneName,
    string sessionId,
    string description,
    string playerLog,
    string other);

/// <summary>An analytic event as the screens name it; nothing sends it.</summary>
public sealed record AnalyticEvent(string playerId, string gameVersion, string sessionId, string eventName, string additionalData);
