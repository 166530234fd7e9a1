using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.Attainments;

/// <summary>
/// One attainment's icon: pointing at it (or selecting it) shows its name and description in the description box
/// and lights it white unless it is gold (held); leaving restores it.
/// </summary>
public sealed class AchievementIcon : Behaviour, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public const string AttainedPrefix = "<color=#D17B33>ATTAINMENT COMPLETED</color>\n\n";

    public GameObject? DescriptionBox;
    public TextRenderer? NameDisplay;
    public TextRenderer? DescriptionDisplay;
    public SpriteRenderer? sr;
    public Color originalColor;

    /// <summary>The name and description terms.</summary>
    public new string Name = "";
    public string Description = "";

    /// <summary>The attainment's key in the progress store.</summary>
    public string Key = "";

    /// <summary>Put before the description once the attainment is held.</summary>
    public string DescriptionPrefix = "";

    public Vector3 originalScale;

    protected override void Awake() => sr = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        DescriptionBox.SetActiveIfAlive(false);
        if (sr is not null) originalColor = sr.Color;
        originalScale = Transform.LocalScale;
    }

    /// <summary>Shows the icon as held: gold, its description prefixed.</summary>
    public void MarkAttained()
    {
        DescriptionPrefix = AttainedPrefix;
        // The panel may mark its icons before they have woken.
        sr ??= GetComponent<SpriteRenderer>();
        if (sr is null) return;
        sr.Color = UiColors.Gold;
        originalColor = sr.Color;
    }

    /// <summary>Marks the icon when the store holds its key.</summary>
    public void Refresh()
    {
        if (Key.Length > 0 && BetterPrefs.HasKey(Key)) MarkAttained();
    }

    public void OnPointerEnter(PointerEventData eventData) => Show();

    public void OnPointerExit(PointerEventData eventData) => Hide();

    public void OnSelect(BaseEventData eventData) => Show();

    public void OnDeselect(BaseEventData eventData) => Hide();

    private void Show()
    {
        if (NameDisplay is not null) NameDisplay.Text = GameText.Translate(Name);
        if (DescriptionDisplay is not null) DescriptionDisplay.Text = DescriptionPrefix + GameText.Translate(Description);
        DescriptionBox.SetActiveIfAlive(true);
        if (sr is not null && !IsGold(sr.Color)) sr.Color = Color.White;
        Tweens.Kill(Transform, complete: true);
        Transform.TweenScale(originalScale + new Vector3(0.04f), 0.2f);
    }

    private void Hide()
    {
        DescriptionBox.SetActiveIfAlive(false);
        if (sr is not null) sr.Color = originalColor;
        Tweens.Kill(Transform);
        Transform.LocalScale = originalScale;
    }

    private static bool IsGold(Color c)
    {
        var g = UiColors.Gold;
        float dr = c.R - g.R, dg = c.G - g.G, db = c.B - g.B, da = c.A - g.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}
