using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.RulesHelp;

/// <summary>
/// The rules help overlay: four categories of explanations, each shown as bullet points made from its terms,
/// switched by the category buttons (child i of <see cref="ButtonContainer"/> shows category i). It starts hidden
/// with the first category prepared; while shown it shows the main camera's "clickblocker", if the scene has one.
/// </summary>
public sealed class Wiki : Behaviour
{
    public const string ClickBlockerName = "clickblocker";

    /// <summary>The term lists of the categories, indexed by <see cref="WikiCategory"/>.</summary>
    public static readonly IReadOnlyList<string[]> CategoryTerms =
    [
        ScriptTerms.tips_levellingup.All,
        ScriptTerms.tips_attackorder.All,
        ScriptTerms.tips_attacktargeting.All,
        ScriptTerms.tips_celleffects.All,
    ];

    public static Wiki? Instance;

    /// <summary>The bullet point to copy: a localised text, kept hidden.</summary>
    public TextRenderer? BulletPointTemplate;
    public Transform? BulletPointsContainer;
    public Transform? ButtonContainer;
    public List<List<string>> Categories = new();
    public Color ButtonUnhighlightedColor = Color.White;
    public Color ButtonHighlightedColor = Color.White;

    public const string BulletMark = "»";
    public const string BulletMarkName = "Bullet Mark";

    /// <summary>The bullet mark's column, in font sizes.</summary>
    public const float BulletIndentEms = 0.85f;

    /// <summary>Vertical gap between bullet points, in local units.</summary>
    public float BulletSpacing = 0.04f;

    /// <summary>The category shown last.</summary>
    public int CurrentCategory { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        if (ButtonContainer is not null)
            for (int i = 0; i < ButtonContainer.ChildCount; i++)
                if (ButtonContainer.GetChild(i).GameObject.GetComponent<WikiButton>() is { } button) button.CategoryIndex = i;
        Categories = CategoryTerms.Select(static terms => terms.ToList()).ToList();
        BulletPointTemplate?.GameObject.SetActive(false);
        ShowCategory(0);
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        // The texts may have changed language while the wiki was hidden.
        LayoutBulletPoints();
        SetClickBlocker(true);
    }

    protected override void OnDisable() => SetClickBlocker(false);

    /// <summary>Shows the bullet points of category <paramref name="index"/>, highlights its button and shows the wiki.</summary>
    public void ShowCategory(int index)
    {
        if (index < 0 || index >= Categories.Count) return;
        CurrentCategory = index;
        ClearBulletPoints();
        foreach (var term in Categories[index]) AddBulletPoint(term);
        LayoutBulletPoints();
        if (ButtonContainer is not null)
        {
            foreach (var image in ButtonContainer.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                image.Color = ButtonUnhighlightedColor;
            if (index < ButtonContainer.ChildCount && ButtonContainer.GetChild(index).GameObject.GetComponent<SpriteRenderer>() is { } chosen)
                chosen.Color = ButtonHighlightedColor;
        }
        GameObject.SetActive(true);
    }

    /// <summary>Destroys every bullet point shown.</summary>
    public void ClearBulletPoints()
    {
        if (BulletPointsContainer is null) return;
        for (int i = BulletPointsContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = BulletPointsContainer.GetChild(i).GameObject;
            // Detached at once, so the new points are laid out alone even before the old ones are gone.
            child.Transform.SetParent(null, worldPositionStays: false);
            Destroy(child);
        }
    }

    /// <summary>
    /// Places a copy of the template with <paramref name="term"/> under the container: the text, and the bullet mark
    /// before it in a column of its own, so that wrapped lines start under the text.
    /// </summary>
    private void AddBulletPoint(string term)
    {
        if (BulletPointTemplate is null || BulletPointsContainer is null) return;
        var go = new GameObject("Bullet Point");
        go.Transform.SetParent(BulletPointsContainer, worldPositionStays: false);
        go.AddComponent<TextRenderer>(t => CopyTemplate(t, GameText.Translate(term)));
        go.AddComponent<Localize>(l => l.Term = term);
        var mark = new GameObject(BulletMarkName);
        mark.Transform.SetParent(go.Transform, worldPositionStays: false);
        mark.AddComponent<TextRenderer>(t => CopyTemplate(t, BulletMark));
    }

    private void CopyTemplate(TextRenderer t, string text)
    {
        var template = BulletPointTemplate!;
        t.Text = text;
        t.FontSize = template.FontSize;
        t.Color = template.Color;
        t.Font = template.Font;
        t.HorizontalAlignment = HorizontalAlignment.Left;
        t.VerticalAlignment = VerticalAlignment.Top;
        t.WordWrap = true;
        t.SortingLayerName = template.SortingLayerName;
        t.SortingOrder = template.SortingOrder;
    }

    /// <summary>The width of the bullet mark's column: the mark and a space after it.</summary>
    private float BulletIndent => BulletPointTemplate is { } t ? t.FontSize * BulletIndentEms : 0;

    /// <summary>
    /// Stacks the bullet points from the container's origin down, each as tall as its wrapped text; the texts stand
    /// right of the marks' column, each mark beside its text's first line.
    /// </summary>
    public void LayoutBulletPoints()
    {
        if (BulletPointTemplate is null || BulletPointsContainer is null) return;
        float width = BulletPointTemplate.RectSize.X;
        float indent = BulletIndent;
        float top = 0;
        for (int i = 0; i < BulletPointsContainer.ChildCount; i++)
        {
            var point = BulletPointsContainer.GetChild(i);
            var text = point.GameObject.GetComponent<TextRenderer>();
            if (text is null) continue;
            text.RectSize = new Vector2(width - indent, 100f);
            float height = text.PreferredSize.Y;
            text.RectSize = new Vector2(width - indent, height);
            text.Transform.LocalPosition = new Vector3(indent / 2, top - height / 2, 0);
            if (point.Find(BulletMarkName)?.GameObject.GetComponent<TextRenderer>() is { } mark)
            {
                mark.RectSize = new Vector2(indent, height);
                mark.Transform.LocalPosition = new Vector3(-width / 2, 0, 0);
            }
            top -= height + BulletSpacing;
        }
    }

    private static void SetClickBlocker(bool shown)
    {
        var blocker = Camera.Main?.Transform.Find(ClickBlockerName);
        blocker?.GameObject.SetActive(shown);
    }
}
