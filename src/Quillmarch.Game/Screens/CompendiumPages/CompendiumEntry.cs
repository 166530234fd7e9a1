using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.UI.InfoPanel;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Screens.CompendiumPages;

/// <summary>How an entry of the compendium is shown.</summary>
public enum EntryState
{
    Known,
    Locked,
    Hidden,
}

/// <summary>
/// One tile of a compendium page: the entry's name, its picture as play draws it and its numbers; the picture
/// darkened with a lock below while locked, with a question mark while hidden. Pointing at it or selecting it shows its description in the compendium's description box.
/// </summary>
public sealed class CompendiumEntry : Behaviour, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>A hidden entry shows no name, only its question mark.</summary>
    public const string HiddenName = "";

    public TextRenderer? NameText;
    public TextRenderer? DetailText;
    public SpriteRenderer? Backing;
    public GameObject? Lock;
    public GameObject? QuestionMark;
    public GameObject? JustUnlockedMark;
    /// <summary>Holds one picture child per entry shown here, named as the entry; only the current one is active.</summary>
    public Transform? Picture;
    /// <summary>The room a picture is scaled down to fit.</summary>
    public Vector2 PictureBox = Vector2.One;
    /// <summary>The height of that room's centre in the tile.</summary>
    public float PictureCentre;
    public string PictureLayer = "Default";
    /// <summary>The tint that darkens a hidden or locked entry's picture, its shape still seen.</summary>
    public Color ShadowColor = Color.FromHex("#3C3236");
    public Color KnownColor = Color.White;
    public Color DarkColor = Color.White;
    public Color HighlightColor = Color.White;

    public EntryState State { get; private set; }

    /// <summary>The name shown in the description box (none while hidden).</summary>
    public string Title { get; private set; } = "";

    /// <summary>What the description box says of the entry.</summary>
    public string Description { get; private set; } = "";

    /// <summary>
    /// Shows the entry; <paramref name="picture"/> names the picture child (the entry's id) and its sprite in the
    /// catalogue art, none for an entry without one.
    /// </summary>
    public void Show(string name, string detail, EntryState state, bool justUnlocked, string description = "", (string Child, string Sprite)? picture = null)
    {
        State = state;
        Title = state == EntryState.Hidden ? HiddenName : name;
        Description = description;
        if (NameText is not null) NameText.Text = state == EntryState.Hidden ? HiddenName : name;
        if (DetailText is not null) DetailText.Text = state == EntryState.Hidden ? "" : detail;
        Tint(false);
        Lock.SetActiveIfAlive(state == EntryState.Locked);
        QuestionMark.SetActiveIfAlive(state == EntryState.Hidden);
        JustUnlockedMark.SetActiveIfAlive(justUnlocked);
        ShowPicture(picture, state != EntryState.Known);
        KeepNameClearOfPicture();
    }

    /// <summary>
    /// A name whose second line would cover the picture keeps both lines at the font's own size; the picture moves into
    /// the room left under the name, at the largest whole-pixel scale that fits it.
    /// </summary>
    private void KeepNameClearOfPicture()
    {
        if (NameText is null || !Picture.IsAlive() || ShownPicture is not { Sprite: { } sprite } shown) return;
        Picture!.LocalPosition = new Vector3(0, PictureCentre, 0);
        shown.Transform.LocalScale = new Vector3(WholePixelScale(sprite, PictureBox));
        if (NameText.LineCount < 2 || !NameText.Bounds.Overlaps(shown.Bounds)) return;
        float bottom = PictureCentre - PictureBox.Y / 2;
        float top = NameText.Transform.LocalPosition.Y + NameText.LocalBounds.Y - NameGap;
        shown.Transform.LocalScale = new Vector3(WholePixelScale(sprite, new Vector2(PictureBox.X, top - bottom)));
        Picture.LocalPosition = new Vector3(0, (top + bottom) / 2, 0);
    }

    /// <summary>The space kept between a two-line name and the picture under it.</summary>
    private const float NameGap = 0.002f;

    /// <summary>The picture child shown now, if any.</summary>
    public SpriteRenderer? ShownPicture
    {
        get
        {
            if (!Picture.IsAlive()) return null;
            for (int i = 0; i < Picture!.ChildCount; i++)
                if (Picture.GetChild(i).GameObject is { ActiveSelf: true } child) return child.GetComponent<SpriteRenderer>();
            return null;
        }
    }

    private void ShowPicture((string Child, string Sprite)? picture, bool dark)
    {
        if (!Picture.IsAlive()) return;
        InfoOnHover.ShowOnlyPicture(Picture, picture?.Child ?? "", picture is { } p ? child => MakePicture(child, p.Sprite) : null);
        if (ShownPicture is { } shown) shown.Color = dark ? ShadowColor : Color.White;
    }

    /// <summary>The sprite drawn as large as fits the picture's room; an empty holder when the art lacks it.</summary>
    private GameObject MakePicture(string child, string spriteName)
    {
        Sprite sprite;
        try
        {
            sprite = CatalogueArt.Get(spriteName);
        }
        catch (KeyNotFoundException)
        {
            Log.Error($"Compendium: no picture '{spriteName}'.");
            return new GameObject(child);
        }
        var renderer = UnitCardKit.Sprite(null, child, sprite, Vector3.Zero);
        renderer.SortingLayerName = PictureLayer;
        renderer.SortingOrder = 13;
        renderer.Transform.LocalScale = new Vector3(WholePixelScale(sprite, PictureBox));
        return renderer.GameObject;
    }

    /// <summary>
    /// The largest scale at which <paramref name="sprite"/> fits <paramref name="box"/> with each art pixel a whole number
    /// of screen pixels; a box too small for even one screen pixel an art pixel gets the scale that fits.
    /// </summary>
    public static float WholePixelScale(Sprite sprite, Vector2 box)
    {
        float fit = MathF.Min(box.X / sprite.Size.X, box.Y / sprite.Size.Y);
        float onePixel = sprite.PixelsPerUnit * UnitCardKit.Pixel;
        float whole = MathF.Floor(fit / onePixel + 1e-4f);
        return whole >= 1 ? whole * onePixel : fit;
    }

    public void OnPointerEnter(PointerEventData eventData) => Point(true);

    public void OnPointerExit(PointerEventData eventData) => Point(false);

    public void OnSelect(BaseEventData eventData) => Point(true);

    public void OnDeselect(BaseEventData eventData) => Point(false);

    private void Point(bool at)
    {
        Tint(at);
        if (at) Owner?.ShowEntryDescription(this);
        else Owner?.HideEntryDescription(this);
    }

    private void Tint(bool pointedAt)
    {
        if (Backing is not null) Backing.Color = pointedAt ? HighlightColor : State == EntryState.Known ? KnownColor : DarkColor;
    }

    private Compendium? Owner => GetComponentInParent<Compendium>(includeInactive: true);
}
