using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Utilities;
using Vantorel.PortingUtilities;
using Vantorel.Saves;

namespace Quillmarch.Game.Screens;

/// <summary>
/// Tells the player, over whatever scene is open, that a save file could not be read or that a save did not reach the
/// disk, naming the file. Each notice stays for <see cref="ShowSeconds"/> of real time; several stack in one panel at
/// the top of the screen. The object lives across scene loads.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string UnreadableTerm = "saves/unreadable";
    public const string NotSavedTerm = "saves/not-saved";
    public const float ShowSeconds = 12f;

    private const float Margin = 16f;
    private const float Padding = 14f;
    private const float WidthShare = 0.62f;

    private static SaveNotice? instance;

    private readonly List<string> _lines = new();
    private IDisposable? _listening;
    private GameObject? _panel;
    private RectTransform? _panelRect;
    private TextRenderer? _text;

    /// <summary>The sliced panel behind the notices.</summary>
    public Sprite? PanelSprite;

    public Color TextColor = Color.White;

    public static SaveNotice? Instance => instance;

    /// <summary>The notices shown now, oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected override void Awake()
    {
        if (!PersistentInstance.Claim(ref instance, this)) return;
        Build();
    }

    protected override void Start() => Listen().LogException().Forget();

    protected override void OnDestroy()
    {
        _listening?.Dispose();
        _listening = null;
        if (instance == this) instance = null;
    }

    private async Task Listen()
    {
        var listening = await SaveMethodsProvider.ListenForProblems(Show);
        if (IsDestroyed) listening.Dispose();
        else _listening = listening;
    }

    private void Show(SaveProblem problem)
    {
        var term = problem.Kind == SaveProblemKind.Unreadable ? UnreadableTerm : NotSavedTerm;
        var line = GameText.Translate(term, new Dictionary<string, string> { ["FILE"] = problem.FileName });
        if (line.Length == 0) line = problem.FileName + ": " + problem.Reason;
        // A save that keeps failing says so once while its notice is up.
        if (_lines.Contains(line)) return;
        _lines.Add(line);
        Refresh();
        // A notice raised by a scene's save still goes after its time once that scene has gone.
        Wait.OwnedBy(this, () => Expire(line)).Forget(this);
    }

    private async Task Expire(string line)
    {
        await Wait.RealSeconds(ShowSeconds);
        if (IsDestroyed) return;
        _lines.Remove(line);
        Refresh();
    }

    private void Refresh()
    {
        if (_panel is null || _panelRect is null || _text is null) return;
        _panel.SetActive(_lines.Count > 0);
        if (_lines.Count == 0) return;
        _text.Text = string.Join("\n", _lines);
        var width = MathF.Max(320f, Application.ScreenWidth * WidthShare);
        _text.FontSize = MathF.Max(14f, Application.ScreenHeight / 36f);
        var height = _text.GetPreferredSize(width - 2 * Padding).Y + 2 * Padding;
        _panelRect.SizeDelta = new Vector2(width, height);
    }

    private void Build()
    {
        var canvas = GameObject.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            c.SortingOrder = short.MaxValue;
        });
        _panel = new GameObject("Panel");
        _panel.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        _panelRect = _panel.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0, -Margin);
        });
        if (PanelSprite is not null)
            _panel.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = PanelSprite;
                s.DrawMode = SpriteDrawMode.Sliced;
            });

        var text = new GameObject("Text");
        text.Transform.SetParent(_panel.Transform, worldPositionStays: false);
        text.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.OffsetMin = new Vector2(Padding, Padding);
            r.OffsetMax = new Vector2(-Padding, -Padding);
        });
        _text = text.AddComponent<TextRenderer>(t =>
        {
            t.Color = TextColor;
            t.WordWrap = true;
            t.HorizontalAlignment = HorizontalAlignment.Center;
            t.VerticalAlignment = VerticalAlignment.Middle;
            t.SortingOrder = 1;
        });
        _panel.SetActive(false);
    }
}
