using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;
using Vantorel.PortingUtilities;
using Vantorel.Saves;
using GameInstanceComponent = Vantorel.GameInstance.GameInstance;

namespace Quillmarch.Game.Screens;

/// <summary>
/// The boot scene's work: waits for the game instance, reads the progress store and the chosen language, then opens
/// the candle scene. It also frees the frame rate from vertical sync and paces it to the display.
/// </summary>
public sealed class LoadingScene : Behaviour
{
    /// <summary>The routine started by the first update; none before.</summary>
    public Task? Loading { get; private set; }

    protected override void Start()
    {
        Loading = LoadRoutine();
        Loading.LogException().Forget();
        Application.VSyncCount = 0;
        if (TargetFrameRateFor(Application.RefreshRate) is { } rate) Application.TargetFrameRate = rate;
    }

    /// <summary>The refresh rate truncated to whole frames (59.94 Hz gives 59); none when the display reports no rate.</summary>
    public static int? TargetFrameRateFor(RefreshRate refreshRate) =>
        refreshRate.Denominator == 0 || refreshRate.Numerator == 0 ? null : (int)(refreshRate.Numerator / refreshRate.Denominator);

    private static async Task LoadRoutine()
    {
        while (GameInstanceComponent.Instance is not { IsSceneLoading: false }) await Wait.NextFrame();

        await BetterPrefs.Load(BetterPrefs.DefaultSavePath);

        var language = await SaveMethodsProvider.LoadFromCommon<string>(GameSettings.CurrentLanguageFile);
        if (!string.IsNullOrEmpty(language)) LocalizationManager.SetLanguage(language);

        var load = SceneManager.LoadSceneAsync(TransitionFromCandleScene.CandleSceneName);
        while (!load.IsCompleted) await Wait.NextFrame();
    }
}
