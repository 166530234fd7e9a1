using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Indulgences;

/// <summary>
/// One of a board's nine indulgence slots: shows entry <see cref="Index"/> of the board's list and is the place from
/// which that indulgence acts. The compendium reuses it to show a template.
/// </summary>
public partial class IndulgenceSpot : Selectable, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, ISubmitHandler
{
    private GridManager? _grid;

    public GridManager? Grid { get => _grid.IsAlive() ? _grid : null; set => _grid = value; }

    public int Index;
    public TextRenderer? NameDisplay;

    /// <summary>Drawn only while a record other than <see cref="IndulgenceId.None"/> is shown.</summary>
    public SpriteRenderer? ImageBacking;

    /// <summary>One child per indulgence picture, each named after its <see cref="IndulgenceId"/> value.</summary>
    public Transform? IndulgenceSprites;

    /// <summary>Makes the picture child of an id when the holder has none yet.</summary>
    public Func<IndulgenceId, GameObject>? IndulgenceArtFactory;

    /// <summary>The record shown: the very entry of the board's list, not a copy.</summary>
    public SerializableIndulgenceData? indulgence;

    public Prefab? LilIndulgenceExclamationPrefab;
    public Sprite? ogSprite;
    public Sprite? HoverSprite;
    public bool CompendiumMode;
    public GameObject? LockImage;
    public GameObject? JustUnlockedImage;
    public GameObject? QuestionMark;

    /// <summary>False while binding; hover does nothing before the slot is bound.</summary>
    public bool activated;

    /// <summary>Binds <paramref name="record"/> (none for an empty slot) to the slot.</summary>
    public void Activate(SerializableIndulgenceData? record, GridManager? parentGrid, int index, bool compendiumMode)
    {
        activated = false;
        CompendiumMode = compendiumMode;
        Grid = parentGrid;
        Index = index;
        if (ImageBacking.IsAlive())
        {
            ogSprite = ImageBacking.Sprite;
            ImageBacking.Enabled = false;
        }
        indulgence = record;
        if (record is not null)
        {
            IndulgenceSprites?.GameObject.SetActiveIfAlive(true);
            if (NameDisplay.IsAlive()) NameDisplay.Text = record.LocalizedIndulgenceDisplayName;
            int order = 0;
            if (record.Id != IndulgenceId.None && ImageBacking.IsAlive())
            {
                ImageBacking.Enabled = true;
                if (parentGrid?.GridSprite is { } board) ImageBacking.SortingOrder = board.SortingOrder + 1;
                order = ImageBacking.SortingOrder;
            }
            IndulgenceArt.ShowOnly(IndulgenceSprites, record.Id, IndulgenceArtFactory, order + 1);
        }
        else
        {
            IndulgenceSprites?.GameObject.SetActiveIfAlive(false);
            if (NameDisplay.IsAlive()) NameDisplay.Text = "";
        }
        activated = true;
    }

    public void OnPointerEnter(PointerEventData eventData) => Enter();

    public void OnPointerExit(PointerEventData eventData) => Exit();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Press();
    }

    public override void OnSelect(BaseEventData eventData) => Enter();

    public override void OnDeselect(BaseEventData eventData) => Exit();

    public void OnSubmit(BaseEventData eventData) => Press();

    private void Enter()
    {
        if (!activated) return;
        if (ImageBacking.IsAlive() && HoverSprite is not null) ImageBacking.Sprite = HoverSprite;
        if (!CompendiumMode && indulgence is { Id: not IndulgenceId.None } shown) Grid?.InfoOnHover?.ShowIndulgenceInfo(shown, false);
    }

    private void Exit()
    {
        if (ImageBacking.IsAlive() && ogSprite is not null) ImageBacking.Sprite = ogSprite;
        if (!CompendiumMode && indulgence is { Id: not IndulgenceId.None }) Grid?.InfoOnHover?.HideInfo();
    }

    /// <summary>A press on a board slot tells the board which slot was chosen; the picker reads it when the board is full.</summary>
    private void Press()
    {
        if (CompendiumMode || Grid is not { } board) return;
        board.SelectedIndulgenceSpot = Index;
    }
}
