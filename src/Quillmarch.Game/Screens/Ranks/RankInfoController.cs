/*
 * Fills the rank panel from the stored preferences. SetInfo does the work: OnEnable calls it with
 * the current degree, and ChooseSetButton calls it through the static Instance after storing a new
 * one. It handles two degrees. The one passed in picks the buttons to reset, the curse display,
 * the degree name, the goals and the total victory; the stored one picks the rank name, the
 * honourable victory, the endless records and the overkill. Callers therefore store the degree
 * before calling. The static key builders name the stored results, and ChooseRankButton uses two
 * of them as well.
 */
using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.Start;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.Ranks;

/// <summary>
/// The rank panel: for the chosen rank degree its name and degree, its goals, total and honourable victory, the
/// endless records, the best overkill with its targets and the play button's label.
/// </summary>
public sealed class RankInfoController : Behaviour
{
    public const int NUM_GOALS = 3;
    /// <summary>
    /// Goals and their heading show below this degree and the endless records from
    /// FIRST_INITIATE_RANK on, so degrees 9 to 17 show neither.
    /// </summary>
    public const int FIRST_2ND_RANK = 9;
    public const int FIRST_INITIATE_RANK = 18;
    public const string GameSceneName = "Store";
    public const string UnknownDegreeText = "???";

    /// <summary>
    /// Set in Awake and null once the panel is destroyed, so callers use it with a null check.
    /// </summary>
    public static RankInfoController? Instance;

    public Localize? RankHeadingLocalizer;
    public Localize? RankHeadingNumberLocalizer;
    public LocalizationParams? AttainmentsHeading;
    public List<ChooseSetButton> ChooseSetButtons = [];
    public List<GoalCheckbox> GoalCheckboxes = [];
    public GoalCheckbox? TotalVictoryCheckbox;
    public GoalCheckbox? HonorableVictoryCheckbox;
    public GoalCheckbox? EndlessHighestBattleCheckbox;
    public GoalCheckbox? TotalSerpentsDestroyedCheckbox;
    public Localize? PlayButtonText;
    public GameObject? Book;
    public GameObject? EndlessInfoGO;
    public List<string> degreeTerms = [];

    /// <summary>Indexed by rank degree; degrees that cannot be chosen have none.</summary>
    public List<GameObject?> StartingCurseDisplays = [];

    public TextRenderer? HighestOverkillTextMesh;
    public Color UndoneColor = Color.FromHex("#6E625A");
    public List<OverkillIcon> OverkillIcons = [];

    /// <summary>
    /// The goal-key prefix of a rank degree: the degree's own number, so the goals and total victory of every degree have
    /// keys of their own ("{0}-goal-{1}", "{0}-total-victory").
    /// </summary>
    public static string GetRankString(int _rankNum) => _rankNum.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Goals count from 1: degree 10 and goal 2 give "10-goal-2".
    /// </summary>
    public static string GoalKey(int rankDegree, int goal) => string.Format(CultureInfo.InvariantCulture, "{0}-goal-{1}", GetRankString(rankDegree), goal);

    public static string TotalVictoryKey(int rankDegree) => GetRankString(rankDegree) + "-total-victory";

    /// <summary>
    /// ChooseRankButton looks this key up for the degree below: "18-honorable-victory" is what
    /// opens degree 19. The stored value is text, which SetInfo shows as the line's amount.
    /// </summary>
    public static string HonorableVictoryKey(int rankDegree) => string.Format(CultureInfo.InvariantCulture, "{0}-honorable-victory", rankDegree);

    public static string BestOverkillKey(int rankDegree) => string.Format(CultureInfo.InvariantCulture, "bestOverkillForRankDegree{0}", rankDegree);

    public static int GetCurrentRank() => GameManager.CurrentRankDegree();

    protected override void Awake()
    {
        Instance = this;
        degreeTerms = ["first-degree", "second-degree", "third-degree"];
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this panel, so a panel that has since
        // registered itself is kept.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        SetInfo(GetCurrentRank());
        SetRankHeading();
    }

    /// <summary>The term of the rank's name for the stored rank degree.</summary>
    public static string RankHeadingTerm(int order) => order switch
    {
        >= U.SERPENTS_ARENA_RANK => "serpents-arena",
        >= U.FIRST_ADEPT_RANK => "third-rank-name",
        < U.FIRST_PENITENT_RANK => "first-rank-name",
        _ => "second-rank-name",
    };

    public void SetRankHeading()
    {
        if (RankHeadingLocalizer.IsAlive()) RankHeadingLocalizer!.Term = RankHeadingTerm(GetCurrentRank());
    }

    /// <summary>The degree term's index (0 to 2) of a rank degree.</summary>
    public static int DegreeIndex(int rankDegree)
    {
        // The amounts taken off are multiples of three, so the remainder is unaffected: 40 becomes
        // 4 and gives 1, 20 becomes 2 and gives 2. The last step keeps negatives in range: -1
        // gives 2.
        int d = rankDegree;
        if (d >= 36) d -= 36;
        if (d >= 18) d -= 18;
        if (d >= 9) d -= 9;
        return ((d % 3) + 3) % 3;
    }

    /// <summary>The play button's term: continue a saved run of this degree, begin a new one, or go on to the knowledge shop.</summary>
    public static string PlayButtonTerm(int order)
    {
        // Checked first, so the gained currency takes precedence even over a saved run that
        // matches the degree.
        if (BetterPrefs.HasKey(PlayButton.MetaHasGottenCurrencyKey)) return "next";
        return PlayButton.SavedRunMatches(order) ? "continue-button" : "begin-button";
    }

    /// <summary>Fills the panel for the rank degree <paramref name="_selectedRank"/>.</summary>
    public void SetInfo(int _selectedRank)
    {
        // s is the degree asked for and o the stored one; they are equal when the caller has
        // stored its choice first.
        int s = _selectedRank;
        int o = GetCurrentRank();

        // The selected button is left out because it sets its own selected face and sunk text.
        foreach (var button in ChooseSetButtons)
            if (button.IsAlive() && button.ButtonForOrder != s) button.ShowNormal();

        // All displays go off before one goes on, so just the selected degree's shows. A degree
        // outside the list, or with a null entry, shows none.
        foreach (var display in StartingCurseDisplays) display.SetActiveIfAlive(false);
        if (s >= 0 && s < StartingCurseDisplays.Count) StartingCurseDisplays[s].SetActiveIfAlive(true);

        SetRankHeading();

        if (RankHeadingNumberLocalizer.IsAlive())
        {
            // The stored degree decides whether a degree name is shown at all, while the name
            // itself comes from the selected one.
            if (o < U.SERPENTS_ARENA_RANK)
            {
                RankHeadingNumberLocalizer!.Term = degreeTerms[DegreeIndex(s)];
            }
            else
            {
                RankHeadingNumberLocalizer!.Term = "";
                if (RankHeadingNumberLocalizer.GetComponent<TextRenderer>() is { } text) text.Text = UnknownDegreeText;
            }
        }

        int unlocked = 0;
        for (int n = 1; n <= NUM_GOALS && n <= GoalCheckboxes.Count; n++)
        {
            var line = GoalCheckboxes[n - 1];
            if (!line.IsAlive()) continue;
            // Hidden first, so a hidden line does not look its term up.
            line.GameObject.SetActive(GetCurrentRank() < FIRST_2ND_RANK);
            // Setup runs for hidden lines too, so the count covers each live line whose key is
            // stored. The empty term makes the line use its key as its term.
            if (line.Setup(GoalKey(s, n), "", "")) unlocked++;
        }
        if (AttainmentsHeading.IsAlive())
        {
            AttainmentsHeading!.SetParameterValue("NUM_UNLOCKED", unlocked.ToString(CultureInfo.InvariantCulture));
            AttainmentsHeading.GameObject.SetActive(GetCurrentRank() < FIRST_2ND_RANK);
        }

        TotalVictoryCheckbox?.Setup(TotalVictoryKey(s), "", "");

        string k = HonorableVictoryKey(o);
        // The book needs an honourable victory at the stored degree itself, and stays hidden in
        // the arena even with one.
        Book.SetActiveIfAlive(BetterPrefs.HasKey(k) && o < U.SERPENTS_ARENA_RANK);

        if (GetCurrentRank() >= FIRST_INITIATE_RANK)
        {
            EndlessInfoGO.SetActiveIfAlive(true);
            // The record is kept per degree, for example "highestLevel20"; the serpents total
            // below has a single key for all degrees.
            string highest = "highestLevel" + o.ToString(CultureInfo.InvariantCulture);
            EndlessHighestBattleCheckbox?.Setup(highest, Int(highest), "highestBattle");
            // With no victory the amount is empty, and Setup then leaves the line's parameter
            // untouched.
            HonorableVictoryCheckbox?.Setup(k, BetterPrefs.HasKey(k) ? BetterPrefs.GetString(k, "") : "", "honorable-victory");
            TotalSerpentsDestroyedCheckbox?.Setup("totalSerpentsDestroyed", Int("totalSerpentsDestroyed"), "total-serpents-destroyed");
            // Both lines are filled above, then one is shown: serpents destroyed in the arena,
            // honourable victory elsewhere.
            bool arena = GetCurrentRank() >= U.SERPENTS_ARENA_RANK;
            HonorableVictoryCheckbox?.GameObject.SetActive(!arena);
            TotalSerpentsDestroyedCheckbox?.GameObject.SetActive(arena);
        }
        else
        {
            EndlessInfoGO.SetActiveIfAlive(false);
        }

        // In the store scene the panel stops here, leaving the play label and the overkill display
        // as they were.
        if (string.Equals(SceneManager.ActiveScene.Name, GameSceneName, StringComparison.OrdinalIgnoreCase)) return;

        if (PlayButtonText.IsAlive()) PlayButtonText!.Term = PlayButtonTerm(GetCurrentRank());

        int best = BetterPrefs.GetInt(BestOverkillKey(o), 0);
        if (HighestOverkillTextMesh.IsAlive())
        {
            HighestOverkillTextMesh!.Color = best > 0 ? Color.White : UndoneColor;
            HighestOverkillTextMesh.GetComponent<LocalizationParams>()?.SetParameterValue(GoalCheckbox.AmountParameter, best.ToString(CultureInfo.InvariantCulture));
        }
        // Icon i stands for target i; an icon beyond the degree's last target hides itself in
        // Setup.
        for (int i = 0; i < OverkillIcons.Count; i++)
            if (OverkillIcons[i].IsAlive()) OverkillIcons[i].Setup(o, best, i);
    }

    private static string Int(string key) => BetterPrefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture);
}
