using System.Net;
using System.Net.Sockets;
using System.Text;
using Newtonsoft.Json.Linq;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.Feedback;
using Quillmarch.Game.Tests.UI;

namespace Quillmarch.Game.Tests.Screens;

/// <summary>A report server on the loopback address that answers each request with the next status of a script.</summary>
public sealed class LoopbackReportServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Queue<HttpStatusCode?> _answers = new();

    public LoopbackReportServer(params HttpStatusCode?[] answers)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        foreach (var a in answers) _answers.Enqueue(a);
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = Serve();
    }

    public string BaseAddress { get; }

    public List<(string Path, string ContentType, string[] HeaderNames, byte[] Body)> Requests { get; } = new();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            lock (Requests) Requests.Add((context.Request.Url!.AbsolutePath, context.Request.ContentType ?? "", context.Request.Headers.AllKeys.OfType<string>().ToArray(), body.ToArray()));
            HttpStatusCode? answer;
            lock (_answers) answer = _answers.Count > 0 ? _answers.Dequeue() : HttpStatusCode.OK;
            if (answer is not { } status) continue; // never answered: the client times out
            context.Response.StatusCode = (int)status;
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}

public class FeedbackTests
{
    /// <summary>Leaves no run manager of an earlier test standing: one made and destroyed here is the last.</summary>
    private static void EndAnyRun(Engine.Hosting.HeadlessHost host)
    {
        EngineObject.Destroy(new GameObject("Old Game").AddComponent<GameManager>().GameObject);
        host.Step();
    }

    private sealed class FormFixture : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly PrefsScope Prefs = new();
        public readonly CaptureLogSink Log = new();
        public readonly FeedbackReports Form;
        public readonly string LogPath = Path.Combine(Path.GetTempPath(), "qm-report-log-" + Guid.NewGuid().ToString("N"));

        public FormFixture(string? endpoint, TimeSpan? timeout = null)
        {
            EndAnyRun(Ui.Host);
            var root = FeedbackPanel.Prefab.Instantiate();
            Form = root.GetComponent<FeedbackReports>()!;
            Form.EndpointFromSettings = false;
            if (endpoint is not null)
            {
                Assert.True(FeedbackSettings.TryEndpoint(endpoint, out var uri, out _));
                Form.Endpoint = uri;
            }
            Form.LogPath = LogPath;
            if (timeout is { } t) Form.Timeout = t;
            root.SetActive(true);
            Ui.Host.Step(2);
        }

        private const int MaxSendFrames = 60_000;

        public void Type(string text) => Form.DescriptionField!.Value = text;

        /// <summary>
        /// Steps frames until the send is over. The send ends by itself (answer, refusal or its own timeout); the frame
        /// bound only keeps a send that never ends from holding the tests, and a busy machine only makes it longer.
        /// </summary>
        public void AwaitSend()
        {
            for (int frame = 0; Form.sending && frame < MaxSendFrames; frame++)
            {
                Ui.Host.Step();
                // Gives the sender's threads their turn between frames.
                Thread.Sleep(2);
            }
            Assert.False(Form.sending, "the report never finished");
            Ui.Host.Step();
        }

        public string Status => Form.Status!.GameObject.ActiveSelf ? Form.Status.Term : "";

        public void Dispose()
        {
            File.Delete(LogPath);
            Log.Dispose();
            Prefs.Dispose();
            Ui.Dispose();
        }
    }

    [Fact]
    public void OneReportIsPostedAsTheFormShowsAndTheTextIsClearedAfterward()
    {
        using var server = new LoopbackReportServer();
        using var fx = new FormFixture(server.BaseAddress);
        var home = PlayerLog.HomeFolder;
        File.WriteAllText(fx.LogPath, $"start\nsaved to {home}/saves\n");
        fx.Type("The store froze.");
        fx.Form.ToggleAttachLog();
        Assert.Contains("256 KB", fx.Form.Preview!.GetComponent<Engine.Rendering.TextRenderer>()!.Text);

        fx.Form.SendReport();
        fx.Form.SendReport();
        Assert.True(fx.Form.sendingMessage!.ActiveSelf);
        fx.AwaitSend();

        var request = Assert.Single(server.Requests);
        Assert.Equal("/api/Reports", request.Path);
        Assert.Equal("application/json", request.ContentType);
        Assert.DoesNotContain("Access-Control-Allow-Origin", request.HeaderNames, StringComparer.OrdinalIgnoreCase);
        Assert.False(request.Body.Length >= 3 && request.Body[0] == 0xEF, "no byte-order mark");
        var json = JObject.Parse(Encoding.UTF8.GetString(request.Body));
        Assert.Equal(["playerId", "gameVersion", "sceneName", "sessionId", "description", "playerLog", "other"], json.Properties().Select(p => p.Name));
        Assert.Equal("The store froze.", (string?)json["description"]);
        Assert.Equal(BetterPrefs.GetString(FeedbackReports.PlayerIdKey), (string?)json["playerId"]);
        Assert.True(Guid.TryParse((string?)json["playerId"], out _));
        Assert.Equal(AnalyticsController.SessionId, (string?)json["sessionId"]);
        Assert.Equal("start\nsaved to ~/saves\n", (string?)json["playerLog"]);
        Assert.Equal("", (string?)json["other"]);

        Assert.Equal("", fx.Form.DescriptionField!.Value);
        Assert.Equal("feedback/sent", fx.Status);
        Assert.False(fx.Form.sendingMessage.ActiveSelf);
        Assert.Contains(fx.Log.Entries, e => e.Message.StartsWith("Report for gameVersion") && e.Message.EndsWith(" sent."));
        Assert.DoesNotContain(fx.Log.Entries, e => e.Message.Contains("The store froze."));
    }

    [Fact]
    public void AFailedSendKeepsTheTextSaysSoAndTheRetryGoesThrough()
    {
        using var server = new LoopbackReportServer(HttpStatusCode.InternalServerError, HttpStatusCode.OK);
        using var fx = new FormFixture(server.BaseAddress);
        fx.Type("Lost a candle twice.");
        fx.Form.SendReport();
        fx.AwaitSend();

        Assert.Equal("Lost a candle twice.", fx.Form.DescriptionField!.Value);
        Assert.Equal("feedback/failed", fx.Status);
        Assert.Equal("feedback/retry", fx.Form.SendButton!.ButtonText!.GetComponent<Engine.Localization.Localize>()!.Term);
        Assert.Contains(fx.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("500"));
        Assert.DoesNotContain(fx.Log.Entries, e => e.Message.Contains("Lost a candle"));

        fx.Form.SendReport();
        fx.AwaitSend();
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal("feedback/sent", fx.Status);
        Assert.Equal("", fx.Form.DescriptionField.Value);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOutAsAFailure()
    {
        using var server = new LoopbackReportServer((HttpStatusCode?)null);
        using var fx = new FormFixture(server.BaseAddress, TimeSpan.FromMilliseconds(300));
        fx.Type("Hello?");
        fx.Form.SendReport();
        fx.AwaitSend();
        Assert.Equal("feedback/failed", fx.Status);
        Assert.Equal("Hello?", fx.Form.DescriptionField!.Value);
        Assert.False(fx.Form.LastOutcome!.Value.Sent);
    }

    [Fact]
    public void WithoutAnEndpointOrWordsNothingIsSent()
    {
        using (var none = new FormFixture(null))
        {
            Assert.Equal("feedback/unavailable", none.Status);
            Assert.False(none.Form.SendButton!.interactable);
            none.Type("Anything");
            none.Form.SendReport();
            Assert.False(none.Form.sending);
        }

        using var server = new LoopbackReportServer();
        using var fx = new FormFixture(server.BaseAddress);
        fx.Type("   \n ");
        fx.Form.SendReport();
        Assert.False(fx.Form.sending);
        Assert.False(fx.Form.sendingMessage!.ActiveSelf);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void TheReportNamesTheRunWhileARunSceneIsOpen()
    {
        using var fx = new UiFixture();
        using var prefs = new PrefsScope();
        EndAnyRun(fx.Host);
        Assert.Equal("", FeedbackReports.RunInfo());
        BetterPrefs.SetInt("currentOrder", 27);
        GameDataManager.GameData = new SerializedGameData { Level = 4 };
        var game = new GameObject("Game").AddComponent<GameManager>();
        Assert.Equal("rankId: 27 level: 4", FeedbackReports.RunInfo());
        Assert.Equal("rankId: 27 level: 4", FeedbackReports.BuildReport("x", "").other);
        EngineObject.Destroy(game.GameObject);
        fx.Host.Step();
        Assert.Equal("", FeedbackReports.RunInfo());
    }

    [Fact]
    public void TheLogIsCutToItsLast256KiloBytesFromAWholeLine()
    {
        using var log = new CaptureLogSink();
        var path = Path.Combine(Path.GetTempPath(), "qm-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var line = "/home/player/.local/share/Quillmarch says hello\n";
            File.WriteAllText(path, string.Concat(Enumerable.Repeat(line, 400_000 / line.Length)) + "last\n");
            var tail = PlayerLog.ReadTail(path, home: "/home/player")!;
            Assert.True(Encoding.UTF8.GetByteCount(tail) <= PlayerLog.MaxBytes);
            Assert.StartsWith("~/.local/share/Quillmarch says hello\n", tail);
            Assert.EndsWith("last\n", tail);
            Assert.DoesNotContain("/home/player", tail);
        }
        finally
        {
            File.Delete(path);
        }

        Assert.Null(PlayerLog.ReadTail(path, home: "/nobody"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Player log file not found at: " + path);
    }

    [Fact]
    public void TheFieldTakesTheKeyboardOnlyWhileSelected()
    {
        using var fx = new FormFixture(null);
        var field = fx.Form.DescriptionField!;
        // The form opens with the field selected, ready for typing.
        Assert.True(field.IsFocused);
        fx.Ui.Host.TypeText("Abc");
        fx.Ui.Host.TapKey(Engine.Input.Key.Backspace);
        fx.Ui.Host.TapKey(Engine.Input.Key.Enter);
        fx.Ui.Host.TypeText("d\u0007");
        Assert.Equal("Ab\nd", field.Value);
        Assert.False(field.Placeholder!.GameObject.ActiveSelf);

        Engine.Input.EventSystem.Current!.SetSelectedGameObject(null);
        fx.Ui.Host.TypeText("zzz");
        Assert.Equal("Ab\nd", field.Value);
        field.Value = "";
        fx.Ui.Host.Step();
        Assert.True(field.Placeholder.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("https://reports.example", "https://reports.example/api/Reports")]
    [InlineData("https://reports.example:8443/ignored/path", "https://reports.example:8443/api/Reports")]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/api/Reports")]
    [InlineData("http://reports.example", null)]
    [InlineData("ftp://reports.example", null)]
    [InlineData("https://user:secret@reports.example", null)]
    [InlineData("reports.example", null)]
    public void OnlyASafeEndpointIsAccepted(string value, string? expected)
    {
        Assert.Equal(expected is not null, FeedbackSettings.TryEndpoint(value, out var uri, out var problem));
        Assert.Equal(expected, uri?.ToString());
        Assert.Equal(expected is null, problem.Length > 0);
    }
}
