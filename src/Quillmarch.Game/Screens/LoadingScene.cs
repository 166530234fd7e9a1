using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Logging;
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

        // A file that cannot be read is reported to the player by the save layer; start-up goes on without it.
        await Guarded(BetterPrefs.Load(BetterPrefs.DefaultSavePath), "progress");

        var language = await Guarded(SaveMethodsProvider.LoadFromCommon<string>(GameSettings.CurrentLanguageFile), "language");
        if (!string.IsNullOrEmpty(language)) LocalizationManager.SetLanguage(language);

        var load = SceneManager.LoadSceneAsync(TransitionFromCandleScene.CandleSceneName);
        while (!load.IsCompleted) await Wait.NextFrame();
    }

    private static async Task Guarded(Task step, string what)
    {
        try
        {
            await step;
        }
        catch (Exception e)
        {
            Log.Error($"The {what} could not be loaded; start-up goes on without it. {e.Message}");
        }
    }

    private static async Task<T?> Guarded<T>(Task<T?> step, string what)
    {
        try
        {
            return await step;
        }
        catch (Exception e)
        {
            Log.Error($"The {what} could not be loaded; start-up goes on without it. {e.Message}");
            return default;
        }
    }
}
