using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Localization;

namespace Quillmarch.Game.Tests.Screens;

/// <summary>Checks that the game's English term tables give every one of a list of terms a text.</summary>
public static class Terms
{
    public static void AllHaveEnglishText(IEnumerable<string> terms)
    {
        using var host = new HeadlessHost();
        Assert.All(terms, t => Assert.True(LocalizationManager.TryGetTranslation(t, out var text) && text.Length > 0, t));
    }
}
