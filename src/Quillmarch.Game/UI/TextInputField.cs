using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game.UI;

/// <summary>
/// A box the player types into: it takes the keyboard while it is selected (a click selects it), Backspace
/// removes the last character and Enter starts a new line. Shows a blinking caret while typing and its
/// placeholder while empty and idle. Holds at most <see cref="MaxLength"/> characters.
/// </summary>
public sealed class TextInputField : Selectable, IPointerDownHandler
{
    public TextRenderer? Text;
    public TextRenderer? Placeholder;
    public SpriteRenderer? Frame;
    public Color IdleColor = Color.White;
    public Color FocusedColor = Color.White;
    public int MaxLength = 2000;

    private string _value = "";

    /// <summary>The text typed so far.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value ?? "";
            if (_value.Length > MaxLength) _value = _value[..MaxLength];
            Show();
        }
    }

    public bool IsFocused => IsSelected;

    public override bool TakesTypedText => true;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable()) Select();
    }

    public override void OnSelect(BaseEventData eventData) => Show();

    public override void OnDeselect(BaseEventData eventData) => Show();

    protected override void OnEnable() => Show();

    protected override void Update()
    {
        if (!IsFocused)
        {
            Show();
            return;
        }
        var typed = Input.inputString;
        var value = _value;
        if (Input.GetKeyDown(Key.Backspace) && value.Length > 0) value = value[..^(char.IsLowSurrogate(value[^1]) && value.Length > 1 ? 2 : 1)];
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.NumpadEnter)) value += "\n";
        foreach (var c in typed)
            if (!char.IsControl(c)) value += c;
        if (value != _value) Value = value;
        else Show();
    }

    private void Show()
    {
        bool focused = IsFocused;
        bool caret = focused && (long)(Time.RealTime * 2) % 2 == 0;
        if (Text is not null) Text.Text = _value + (caret ? "_" : "");
        Placeholder?.GameObject.SetActive(_value.Length == 0 && !focused);
        if (Frame is not null) Frame.Color = focused ? FocusedColor : IdleColor;
    }
}
