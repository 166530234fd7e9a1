using Quillmarch.Engine.Async;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.Feedback;

/// <summary>
/// The report form: the player's description, a choice to attach the end of the game's log, a summary of what will
/// be sent, and the send button. A failed send keeps the text and offers to try again; a build without a report
/// endpoint says so and sends nothing.
/// </summary>
public sealed class FeedbackReports : Behaviour
{
    public const string PlayerIdKey = "PlayerId";

    public TextInputField? DescriptionField;
    public bool sending;
    public GameObject? sendingMessage;

    /// <summary>The full report address; from the build's settings when the scene gives none.</summary>
    public Uri? Endpoint;
    public bool EndpointFromSettings = true;
    public TimeSpan Timeout = ReportSender.DefaultTimeout;

    /// <summary>Whether the end of the log goes with the report (the player's choice, off at first).</summary>
    public bool AttachLog;
    public string LogPath = "";

    public TextRenderer? AttachLogLabel;
    public Localize? Preview;
    public Localize? Status;
    public SimpleButton? SendButton;

    /// <summary>The outcome of the last send, none before the first.</summary>
    public SendOutcome? LastOutcome { get; private set; }

    protected override void Awake()
    {
        if (EndpointFromSettings && Endpoint is null) Endpoint = FeedbackSettings.LoadEndpoint();
        if (LogPath.Length == 0) LogPath = PlayerLog.DefaultPath;
    }

    protected override void OnEnable()
    {
        ShowAttachChoice();
        ShowPreview();
        SetStatus(Endpoint is null ? "feedback/unavailable" : "");
        if (SendButton is not null) SendButton.interactable = Endpoint is not null;
        SetSendLabel("feedback/send");
    }

    public void ToggleAttachLog()
    {
        AttachLog = !AttachLog;
        ShowAttachChoice();
        ShowPreview();
    }

    /// <summary>Sends the description (nothing while it is blank, while a report is under way, or without an endpoint).</summary>
    public void SendReport()
    {
        var description = DescriptionField?.Value ?? "";
        if (string.IsNullOrWhiteSpace(description) || sending || Endpoint is null) return;
        var log = AttachLog ? PlayerLog.ReadTail(LogPath) ?? "" : "";
        sendingMessage.SetActiveIfAlive(true);
        sending = true;
        SetStatus("feedback/sending");
        RequestRoutine(Endpoint, description, log).Forget(this);
    }

    /// <summary>The report as it would be sent now with <paramref name="description"/> and <paramref name="log"/>.</summary>
    public static FeedbackReport BuildReport(string description, string log)
    {
        if (!BetterPrefs.HasKey(PlayerIdKey)) BetterPrefs.SetString(PlayerIdKey, Guid.NewGuid().ToString("D"));
        return new FeedbackReport(BetterPrefs.GetString(PlayerIdKey), Application.Version, SceneManager.ActiveScene.Name, AnalyticsController.SessionId,
            description, log, RunInfo());
    }

    /// <summary>"rankId: {0} level: {1}" while a run's scene is open, else empty.</summary>
    public static string RunInfo() =>
        GameManager.Instance.IsAlive() ? $"rankId: {GameManager.CurrentRankDegree()} level: {GameDataManager.GameData.Level}" : "";

    private async Task RequestRoutine(Uri endpoint, string description, string log)
    {
        SendOutcome outcome;
        try
        {
            outcome = await ReportSender.Send(endpoint, BuildReport(description, log), Timeout);
        }
        catch (Exception e)
        {
            outcome = new SendOutcome(false, e.Message);
        }
        LastOutcome = outcome;
        sending = false;
        if (!this.IsAlive()) return;
        sendingMessage.SetActiveIfAlive(false);
        if (outcome.Sent)
        {
            Log.Info($"Report for gameVersion {Application.Version} sent.");
            if (DescriptionField.IsAlive() && DescriptionField.Value == description) DescriptionField.Value = "";
            SetStatus("feedback/sent");
            SetSendLabel("feedback/send");
        }
        else
        {
            Log.Error("The report could not be sent: " + outcome.Error, this);
            SetStatus("feedback/failed");
            SetSendLabel("feedback/retry");
        }
    }

    private void ShowAttachChoice()
    {
        if (AttachLogLabel is not null) AttachLogLabel.Text = (AttachLog ? "[x] " : "[ ] ") + GameText.Translate("feedback/attach-log");
    }

    private void ShowPreview()
    {
        if (Preview is null) return;
        var parameters = Preview.GetComponent<LocalizationParams>() ?? Preview.GameObject.AddComponent<LocalizationParams>();
        parameters.SetParameterValue("VERSION", Application.Version);
        parameters.SetParameterValue("SCENE", SceneManager.ActiveScene.Name);
        parameters.SetParameterValue("RUN", RunInfo().Length > 0 ? GameText.Translate("feedback/preview-run") : "");
        parameters.SetParameterValue("LOG", GameText.Translate(AttachLog ? "feedback/preview-log" : "feedback/preview-no-log"));
        Preview.Term = "feedback/preview";
        Preview.OnLocalize();
    }

    private void SetStatus(string term)
    {
        if (Status is null) return;
        Status.GameObject.SetActive(term.Length > 0);
        if (term.Length > 0) Status.Term = term;
    }

    private void SetSendLabel(string term)
    {
        if (SendButton?.ButtonText?.GetComponent<Localize>() is { } label) label.Term = term;
    }
}
