using Quillmarch.Engine.App;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Boot;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Vantorel.Saves;
using GameInstanceComponent = Vantorel.GameInstance.GameInstance;

namespace Quillmarch.Game.Tests.Screens;

public class BootFlowTests
{
    /// <summary>A table store that notes, when the progress table is read, how far start-up had come.</summary>
    private sealed class ObservingStore(MemoryTableStore inner) : IPrefsTableStore
    {
        public List<string> Notes { get; } = new();

        public Task Save(string[,] table, string name) => inner.Save(table, name);

        public Task<string[,]?> Load(string name)
        {
            Notes.Add($"prefs read: framework ready {GameInstanceComponent.Instance is { IsSceneLoading: false }}, language {LocalizationManager.CurrentLanguage}");
            return inner.Load(name);
        }
    }

    [Fact]
    public void BootWaitsForTheFrameworkThenReadsProgressThenTheLanguageThenOpensTheCandleScene()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope(loaded: false);
        var store = new ObservingStore(prefs.Store);
        BetterPrefs.TableStore = store;
        prefs.Store.Tables["2dArray"] = MemoryTableStore.Table(["string", "askedToPlayTutorial", "no"]);
        host.Runtime.Localization.AddTerms("Testish", new Dictionary<string, string> { ["candle/title"] = "Lite a kandel" });
        host.Platform.RefreshRate = new RefreshRate(60000, 1001);

        GameScenes.Register();
        GameInstanceSetup.Register(host.Runtime);
        SceneManager.SceneLoaded += (scene, _) => store.Notes.Add($"loaded {scene.Name}: askedToPlayTutorial {BetterPrefs.GetString("askedToPlayTutorial", "-")}, language {LocalizationManager.CurrentLanguage}");
        // The progress read is held while the language file is written, so the routine finds it when it gets there.
        prefs.Store.ReadGate = new TaskCompletionSource();
        host.Start(GameScenes.First);
        Assert.True(host.RunUntil(() => prefs.Store.Reads == 1, 600));
        host.RunTask(SaveMethodsProvider.SaveToCommon("Testish", "currentLanguage"));
        host.Step(3);
        Assert.Equal(BootScene.Name, SceneManager.ActiveScene.Name);
        prefs.Store.ReadGate.SetResult();
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name.Equals(CandleScene.Name, StringComparison.OrdinalIgnoreCase), 600),
            string.Join(" | ", store.Notes));

        Assert.Equal(
        [
            "loaded Boot: askedToPlayTutorial , language English",
            "prefs read: framework ready True, language English",
            "loaded Candle: askedToPlayTutorial no, language Testish",
        ], store.Notes);
        Assert.Equal((0, 59), (host.Platform.VSyncCount, host.Platform.TargetFrameRate));
        // The candle scene's music rule matches the scene's own name, so its loop starts once it is made.
        var music = Quillmarch.Game.Audio.AudioController.Instance!.AudioSource!;
        Assert.True(host.RunUntil(() => music.IsPlaying, TimeSpan.FromSeconds(300)), "no music in the candle scene");
        Assert.Equal("Ambient1", music.Clip!.Name);
        // Quit as the application would, so the save facades end with this runtime.
        host.Quit();
    }
}
