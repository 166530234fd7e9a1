using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Localization;

/// <summary>
/// Shows a term's translation on the <see cref="TextRenderer"/> of its object, with the parameters of the
/// object's <see cref="LocalizationParams"/>, and again whenever the language changes. A term without a text
/// shows the term key itself (warned once).
/// </summary>
public sealed class Localize : Behaviour
{
    private string _term = "";
    private bool _subscribed;

    /// <summary>The term key; setting it refreshes the text at once while the component is active.</summary>
    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            if (IsActiveAndEnabled) OnLocalize();
        }
    }

    /// <summary>The text last put on the renderer.</summary>
    public string? Translation { get; private set; }

    public void SetTerm(string term) => Term = term;

    protected internal override void OnEnable()
    {
        if (!_subscribed)
        {
            Runtime.Current.Localization.LanguageChanged += OnLocalize;
            _subscribed = true;
        }
        OnLocalize();
    }

    protected internal override void OnDisable() => Unsubscribe();

    protected internal override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (Runtime.HasCurrent) Runtime.Current.Localization.LanguageChanged -= OnLocalize;
    }

    /// <summary>Writes the term's current text to the renderer.</summary>
    public void OnLocalize()
    {
        if (!this.IsAlive() || string.IsNullOrEmpty(_term)) return;
        var service = Runtime.Current.Localization;
        string text;
        if (service.TryGetTranslation(_term, out var translation))
        {
            text = translation;
            foreach (var p in GetComponents<LocalizationParams>())
                text = LocalizationService.ApplyParameters(text, p.Parameters);
        }
        else
        {
            service.WarnMissingOnce(_term, this);
            text = _term;
        }
        Translation = text;
        var target = GetComponent<TextRenderer>();
        if (target.IsAlive()) target!.Text = text;
    }
}
