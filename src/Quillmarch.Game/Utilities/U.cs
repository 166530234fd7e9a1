using System.Globalization;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;

namespace Quillmarch.Game.Utilities;

/// <summary>
/// The shared utilities of the game's scenes: the scaled-time wait that paces play, delayed actions, localised
/// texts with two parameters, number abbreviation, rank-degree names and constants, the completion percentage,
/// links, and the interface colours. The latest instance is <see cref="tils"/>.
/// </summary>
public sealed partial class U : Behaviour
{
    public const int FIRST_INITIATE_RANK = 18;
    public const int FIRST_PENITENT_RANK = 27;
    public const int FIRST_ADEPT_RANK = 36;
    public const int SERPENTS_ARENA_RANK = 45;
    public const string METAPROGRESSION_UNLINK_INDULGENCE_PICKS_KEY = "Meta_SeparateCurseIndulgencePick";

    private static readonly string[] HonorableVictoryKeys =
    [
        "18-honorable-victory", "19-honorable-victory", "20-honorable-victory",
        "27-honorable-victory", "28-honorable-victory", "29-honorable-victory",
        "36-honorable-victory", "37-honorable-victory", "38-honorable-victory",
    ];

    /// <summary>The latest instance; none after it is destroyed.</summary>
    public static U? tils;

    /// <summary>False until the first instance of the process has started the store's load.</summary>
    public static bool LoadedThisSesh;

    /// <summary>Set while a unit card's freeze frame runs.</summary>
    public bool IsFreezeFraming;

    /// <summary>The battle's light, as the scene gives it; no step reads it.</summary>
    public Quillmarch.Engine.Rendering.GlobalLight2D? BattleLight;

    // The game's interface palette, the values the interface colours start with.
    public static readonly Color DefaultColorGold = Color.FromHex("#FFD27A");
    public static readonly Color DefaultColorButtonHover = Color.FromHex("#FFE9B8");
    public static readonly Color DefaultColorNormalButton = Color.FromHex("#FFFFFF");
    public static readonly Color DefaultColorPushButtonFaded = Color.FromHex("#6E625A");

    public Color ColorGold = DefaultColorGold;
    public Color ColorRed;
    public Color ColorRedFaded;
    public Color ColorGreen;
    public Color ColorPurple;
    public Color ColorButtonHover = DefaultColorButtonHover;
    public Color ColorNormalButton = DefaultColorNormalButton;
    public Color ColorPushButtonFaded = DefaultColorPushButtonFaded;
    public Color CharacterInnerBackingOnHover;
    public Color ColorBlueBackground;
    public Color ColorBackgroundStoreEnemyTurn;
    public Color OldColorBackgroundStore;
    public Color ColorBackgroundStore;
    public Color ColorBackgroundBattle;
    public Color ColorNegativeCellEffect;
    public Color ColorRedLight;

    /// <summary>The invitation page of the players' chat server.</summary>
    public string DiscordUrl = "";

    /// <summary>The game's store page.</summary>
    public string SteamUrl = "";

    protected override void Awake()
    {
        if (!LoadedThisSesh)
        {
            LoadedThisSesh = true;
            // The loading screen normally has the store loaded (or loading) by now; read it only when nobody has.
            if (!BetterPrefs.IsLoaded) BetterPrefs.Load(BetterPrefs.DefaultSavePath).Forget(this);
        }
        tils = this;
    }

    protected override void OnDestroy()
    {
        if (tils == this) tils = null;
        CursorOnDestroy();
    }

    protected override void OnApplicationQuit()
    {
        BetterPrefs.Save(BetterPrefs.DefaultSavePath);
        // The write runs in the background: keep the application alive until it has reached the file.
        Application.AddQuitBlocker(BetterPrefs.PendingWrites());
    }

    /// <summary>Completes after <paramref name="time"/> milliseconds of scaled game time; stalls while the time scale is 0.</summary>
    public static Task TimeScaleWait(float time) => Wait.Seconds(time / 1000f);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time, in a routine owned by <see cref="tils"/>.</summary>
    public static Task WaitAndPerform(float delay, Action action)
    {
        if (delay < 0) Log.Warning("Can't wait negative time. Perhaps you want WaitAndPerformFrame?");
        if (delay <= 0)
        {
            action();
            return Task.CompletedTask;
        }
        var owner = tils.IsAlive() ? tils : null;
        var routine = WaitAndPerformRoutine(delay, action, owner);
        routine.Forget(owner);
        return routine;
    }

    private static async Task WaitAndPerformRoutine(float delay, Action action, U? owner)
    {
        await Wait.Seconds(delay);
        // A routine ends with the instance that runs it.
        if (owner is not null && !owner.IsAlive()) return;
        action();
    }

    /// <summary>Destroys <paramref name="target"/> after the given seconds of game time.</summary>
    public async Task DestroyAfterSeconds(EngineObject target, float seconds)
    {
        await Wait.Seconds(seconds);
        if (this.IsAlive() && target.IsAlive()) Destroy(target);
    }

    /// <summary>
    /// The term translated with "{[amt1]}" and "{[amt2]}" filled from the text form of <paramref name="_replaceValues"/>
    /// split at ","; further parts are ignored.
    /// </summary>
    public static string LocalizedStringWithParams(string _key, object? _replaceValues)
    {
        var text = _replaceValues is null ? "" : Convert.ToString(_replaceValues, CultureInfo.InvariantCulture) ?? "";
        var parts = text.Split(',');
        var parameters = new Dictionary<string, string>(2, StringComparer.Ordinal)
        {
            ["amt1"] = parts[0],
            ["amt2"] = parts.Length > 1 ? parts[1] : "",
        };
        return GameText.Translate(_key, parameters);
    }

    /// <summary>Abbreviates thousands, millions and billions with their letter terms; other numbers as they are.</summary>
    public static string NumberTruncation(float number)
    {
        int b = number >= 1000f && float.IsFinite(number) ? (int)(Math.Floor(Math.Log10(number)) / 3) : 0;
        if (GameText.CurrentLanguage == GameText.Polish) b = 0;
        string? term = b switch
        {
            1 => "thousands-letter",
            2 => "millions-letter",
            3 => "billions-letter",
            _ => null,
        };
        if (term is not null)
        {
            var letter = GameText.Translate(term);
            if (letter.Length > 0)
            {
                var scaled = (number / Math.Pow(10, 3 * b)).ToString("N1", CultureInfo.CurrentCulture);
                return letter.Replace("{0}", scaled, StringComparison.Ordinal);
            }
        }
        return number.ToString("0.#######", CultureInfo.CurrentCulture);
    }

    /// <summary>"Initiata" for rank degree 0, "Intellectus" for 1, "Eternal" otherwise.</summary>
    public static string GetCurrentOrderName() => OrderName(GameManager.CurrentRankDegree());

    public static string GetHighestOrderString() => OrderName(BetterPrefs.GetInt("highestOrder", 0));

    private static string OrderName(int order) => order switch
    {
        0 => "Initiata",
        1 => "Intellectus",
        _ => "Eternal",
    };

    /// <summary>Progress in percent: honourable victories, beaten overkill targets and the compendium's counts.</summary>
    public static float CalculatePercentComplete()
    {
        int reached = 0, total = 0;
        foreach (var key in HonorableVictoryKeys)
        {
            total++;
            if (BetterPrefs.HasKey(key)) reached++;
        }
        foreach (var (rank, targets) in OverkillTargetTable.OverkillTargets)
        {
            int best = BetterPrefs.GetInt(string.Format(CultureInfo.InvariantCulture, "bestOverkillForRankDegree{0}", rank), 0);
            foreach (var target in targets)
            {
                total++;
                if (best > target) reached++;
            }
        }
        reached += BetterPrefs.GetInt("compendiumUnlockedAndEncounteredContentCount", 0);
        total += BetterPrefs.GetInt("compendiumContentCount", 0);
        return total <= 0 ? 0f : (float)reached / total * 100f;
    }

    /// <summary>Opens an http or https address in the system browser.</summary>
    public void OpenUrl(string url) => Application.OpenUrl(url);

    public void OpenDiscordLink() => OpenUrl(DiscordUrl);

    public void OpenSteamLink() => OpenUrl(SteamUrl);

    public void LoadTrailerScene() => SceneManager.LoadScene(TrailerSceneBuilder.Name);
}
