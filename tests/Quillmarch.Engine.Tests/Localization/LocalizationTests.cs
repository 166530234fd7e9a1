/*
 * Tests loading of the language tables, lookup of terms and the Localize component that keeps a
 * TextRenderer up to date. A test writes the files from Tables to a temporary content folder and
 * starts a host on it, which has to happen before LocalizationManager is asked for terms.
 * Languages are switched through static calls on LocalizationManager, and an enabled Localize
 * picks up the change without a step. Warnings are checked through a CaptureLogSink.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tests.Content;

namespace Quillmarch.Engine.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// The tables are uneven on purpose for the tests below. English is split over two files that
    /// both define bear-witness, Korean lacks some of the English terms, and broken.json names no
    /// language.
    /// </summary>
    private static TempContent Tables() => new(
        ("localization/English.json", """
            {
              // comments and trailing commas are allowed
              "language": "English", "code": "en",
              "terms": {
                "bear-witness": "Bear witness",
                "ability/description/attack-random": "Deal {[amt1]} damage{[amt2]} to a random enemy.",
                "label/discard-with-amount": "Discard (+{[amt]})",
                "only-english": "Only in English",
              }
            }
            """),
        ("localization/English.tips.json", """{ "language": "English", "terms": { "tips/levellingup/01": "Level up!", "bear-witness": "dup" } }"""),
        ("localization/Korean.json", """{ "language": "Korean", "code": "ko", "terms": { "bear-witness": "목격하라", "label/discard-with-amount": "버리기 (+{[amt]})" } }"""),
        ("localization/broken.json", """{ "terms": { } }"""));

    [Fact]
    public void Tables_load_merge_per_language_and_start_in_english()
    {
        using var content = Tables();
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = content.Root });
        using var log = new CaptureLogSink();

        Assert.Equal(new[] { "English", "Korean" }, LocalizationManager.Languages);
        Assert.Equal("English", LocalizationManager.CurrentLanguage);
        Assert.Equal("Level up!", LocalizationManager.GetTranslation("tips/levellingup/01"));
        // The duplicate in English.tips.json is logged and ignored, so the first definition stays,
        // while its other term is merged in.
        Assert.Equal("Bear witness", LocalizationManager.GetTranslation("bear-witness"));
        Assert.True(log.Contains("'bear-witness' is already defined"));
        // A table without a language is mentioned in the log and adds no entry to Languages.
        Assert.True(log.Contains("broken.json"));
    }

    [Theory]
    [InlineData("3", "", "Deal 3 damage to a random enemy.")]
    [InlineData("3", " twice", "Deal 3 damage twice to a random enemy.")]
    [InlineData("{[amt2]}", "x", "Deal {[amt2]} damagex to a random enemy.")]
    public void Named_parameters_are_filled_in_one_pass(string amt1, string amt2, string expected)
    {
        using var content = Tables();
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = content.Root });

        // The third row passes "{[amt2]}" as the value of amt1. It must come out unchanged,
        // because text that was filled in is not searched for parameters again. An empty value
        // simply closes the gap, giving "Deal 3 damage to".
        var text = LocalizationManager.GetTranslation("ability/description/attack-random",
            new Dictionary<string, string> { ["amt1"] = amt1, ["amt2"] = amt2 });
        Assert.Equal(expected, text);
        // Names that do not match and an opening without an end are left as they are.
        Assert.Equal("a {[unknown]} b {[", LocalizationManager.ApplyParameter("a {[unknown]} b {[", "amt1", "1"));
    }

    [Fact]
    public void Missing_terms_fall_back_to_english_and_then_to_nothing()
    {
        using var content = Tables();
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = content.Root });

        // A language can be chosen by its code, but CurrentLanguage reports its name.
        Assert.True(LocalizationManager.SetLanguage("ko"));
        Assert.Equal("Korean", LocalizationManager.CurrentLanguage);
        Assert.Equal("목격하라", LocalizationManager.GetTranslation("bear-witness"));
        // Korean has no such term, so the English text is used instead.
        Assert.Equal("Only in English", LocalizationManager.GetTranslation("only-english"));
        Assert.False(LocalizationManager.TryGetTranslation("no-such-term", out _));
        Assert.Null(LocalizationManager.GetTranslation("no-such-term"));

        using var log = new CaptureLogSink();
        // An unknown language is refused with a log entry, and the current one stays in force.
        Assert.False(LocalizationManager.SetLanguage("Klingon"));
        Assert.Equal("Korean", LocalizationManager.CurrentLanguage);
        Assert.True(log.Contains("Klingon"));
    }

    [Fact]
    public void Localize_follows_language_changes_and_parameters_while_enabled()
    {
        using var content = Tables();
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = content.Root });
        var go = new GameObject("discard");
        var text = go.AddComponent<TextRenderer>();
        var parameters = go.AddComponent<LocalizationParams>();
        // Set before Localize is added, so the very first text already has its number.
        parameters.SetParameterValue("amt", "2");
        var localize = go.AddComponent<Localize>(l => l.Term = "label/discard-with-amount");
        Assert.Equal("Discard (+2)", text.Text);

        // Changing a parameter rewrites the text at once, without a step.
        parameters.SetParameterValue("amt", "5");
        Assert.Equal("Discard (+5)", text.Text);

        LocalizationManager.SetLanguage("Korean");
        Assert.Equal("버리기 (+5)", text.Text);

        localize.Enabled = false;
        // A disabled Localize misses this change and leaves the Korean text standing. It catches
        // up when enabled again.
        LocalizationManager.SetLanguage("English");
        Assert.Equal("버리기 (+5)", text.Text);
        localize.Enabled = true;
        Assert.Equal("Discard (+5)", text.Text);

        EngineObject.Destroy(go);
        // The step completes the destruction. After it, the language change no longer reaches the
        // component and the text keeps its last value.
        host.Step();
        LocalizationManager.SetLanguage("Korean");
        Assert.Equal("Discard (+5)", text.Text);
    }

    [Fact]
    public void Localize_shows_a_missing_term_key_and_warns_once()
    {
        using var content = Tables();
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = content.Root });
        using var log = new CaptureLogSink();
        var go = new GameObject("label");
        var text = go.AddComponent<TextRenderer>();
        go.AddComponent<Localize>(l => l.Term = "label/missing");
        // The term is looked up again on each of these calls, yet the log must hold a single
        // warning for it. The key itself is shown as the text.
        LocalizationManager.LocalizeAll();
        LocalizationManager.LocalizeAll();

        Assert.Equal("label/missing", text.Text);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("label/missing"));
    }
}
