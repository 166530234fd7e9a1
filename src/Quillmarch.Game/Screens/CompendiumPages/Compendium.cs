using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.CompendiumPages;

/// <summary>
/// The catalogue of everything a rite can show: the player's units (at a chosen level), the enemies, items,
/// indulgences, curses and the good and bad cell effects, each page behind a tab. Opening it recounts the progress
/// and stores the two numbers of the completion percentage. Holding I and pressing 9 marks everything as known.
/// </summary>
public sealed partial class Compendium : Behaviour
{
    public GameDatabases? Databases;
    public List<GameObject> CategoryButtonGOs = new();
    public List<GameObject> CategoryParentGOs = new();
    public Color SelectedButtonColor = Color.White;
    public Color UnselectedButtonColor = Color.White;
    public int LastLevelSelected = 1;
    public TextRenderer? UnlocksProgress;
    public int CurrentTab;
    public List<GameObject> HideOnClose = new();
    public List<GameObject> ShowOnClose = new();

    /// <summary>Where the entry pointed at or selected is described.</summary>
    public GameObject? DescriptionBox;
    public TextRenderer? DescriptionName;
    public TextRenderer? DescriptionBody;

    public Transform? CharactersParent;
    public Transform? EnemiesParent;
    public Transform? ItemsParent;
    public Transform? IndulgenceParent;
    public Transform? CursesParent;
    public Transform? CellEffectsParent;
    public Transform? NegativeCellEffectsParent;

    protected override void Start() => ShowTab(CurrentTab);

    protected override void OnEnable() => SetEverything();

    protected override void OnDisable()
    {
        foreach (var go in HideOnClose) go.SetActiveIfAlive(false);
        foreach (var go in ShowOnClose) go.SetActiveIfAlive(true);
    }

    protected override void Update()
    {
        if (Input.GetKey(Key.I) && Input.GetKeyDown(Key.Digit9)) UnlockAllCheat();
    }

    /// <summary>Opens the compendium when closed and closes it when open.</summary>
    public void ToggleActive() => GameObject.SetActive(!GameObject.ActiveSelf);

    public void UnlockAllCheat()
    {
        if (Databases is null) return;
        CompendiumProgress.UnlockAll(Databases);
        SetEverything();
        ShowTab(0);
    }

    /// <summary>Shows page <paramref name="idx"/> and marks its tab.</summary>
    public void ShowTab(int idx)
    {
        CurrentTab = idx;
        DescriptionBox.SetActiveIfAlive(false);
        for (int i = 0; i < CategoryParentGOs.Count; i++)
        {
            CategoryParentGOs[i].SetActiveIfAlive(i == idx);
            if (i < CategoryButtonGOs.Count && CategoryButtonGOs[i].GetComponent<CompendiumTabButton>() is { } tab) tab.ShowSelected(i == idx);
        }
        LinkTabsToPage(idx);
    }

    /// <summary>Down from the tabs leads into the shown page: its first control (a level button or an entry).</summary>
    private void LinkTabsToPage(int idx)
    {
        if (idx < 0 || idx >= CategoryParentGOs.Count || !CategoryParentGOs[idx].IsAlive()) return;
        var first = CategoryParentGOs[idx].GetComponentsInChildren<Selectable>().FirstOrDefault();
        foreach (var go in CategoryButtonGOs)
            if (go.IsAlive() && go.GetComponent<Selectable>() is { } tab) tab.Navigation = tab.Navigation with { SelectOnDown = first };
        var current = idx < CategoryButtonGOs.Count ? CategoryButtonGOs[idx].GetComponent<Selectable>() : null;
        foreach (var entry in CategoryParentGOs[idx].GetComponentsInChildren<Selectable>())
            if (entry.Navigation.SelectOnUp is null) entry.Navigation = entry.Navigation with { SelectOnUp = current };
    }

    /// <summary>Shows the entry's name and description in the box; a name without a description stands alone in the box's middle.</summary>
    public void ShowEntryDescription(CompendiumEntry entry)
    {
        bool described = entry.Description.Length > 0;
        if (DescriptionName is not null)
        {
            _namePlace ??= DescriptionName.Transform.LocalPosition;
            DescriptionName.Text = entry.Title;
            DescriptionName.Transform.LocalPosition = described ? _namePlace.Value : _namePlace.Value with { X = 0 };
        }
        if (DescriptionBody is not null)
        {
            DescriptionBody.Text = entry.Description;
            DescriptionBody.GameObject.SetActive(described);
        }
        DescriptionBox.SetActiveIfAlive(true);
    }

    private System.Numerics.Vector3? _namePlace;

    public void HideEntryDescription(CompendiumEntry entry)
    {
        if (DescriptionName is null || DescriptionName.Text == entry.Title) DescriptionBox.SetActiveIfAlive(false);
    }

    /// <summary>Recounts the progress and fills every page.</summary>
    public void SetEverything()
    {
        if (Databases is null) return;
        CalculateAndDisplayUnlockProgress();
        SetAllUnits(LastLevelSelected);
        Fill(ItemsParent, CompendiumProgress.CountedItems(Databases), SetItem);
        Fill(IndulgenceParent, Databases.Indulgences.Indulgences, SetIndulgence);
        Fill(CursesParent, Databases.Curses.Indulgences, SetIndulgence);
        Fill(CellEffectsParent, CompendiumProgress.PositiveEffects, SetPositiveCellEffect);
        Fill(NegativeCellEffectsParent, CompendiumProgress.NegativeEffects, SetNegativeCellEffect);
    }

    public void CalculateAndDisplayUnlockProgress()
    {
        if (Databases is null) return;
        var (count, total) = CompendiumProgress.CalculateAndStore(Databases);
        if (UnlocksProgress is not null) UnlocksProgress.Text = $"{count}/{total}";
    }

    /// <summary>Shows the player's units and the enemies at <paramref name="level"/>.</summary>
    public void SetAllUnits(int level)
    {
        LastLevelSelected = Math.Clamp(level, 1, 9);
        foreach (var button in GetComponentsInChildren<CompendiumUnitLevelButton>(includeInactive: true)) button.ShowChosen(button.level == LastLevelSelected);
        if (Databases is null) return;
        Fill(CharactersParent, Databases.PlayerCharacters.Characters, (e, c) => SetCharacter(e, c, LastLevelSelected));
        Fill(EnemiesParent, CompendiumProgress.CountedEnemies(Databases), (e, c) => SetCharacter(e, c, LastLevelSelected));
    }

    public static void SetCharacter(CompendiumEntry entry, Level1CharacterData template, int level)
    {
        var state = template.HideUntilEncountered && !template.Encountered ? EntryState.Hidden
            : template.IsLockedInCompendium ? EntryState.Locked : EntryState.Known;
        // A locked tile shows its lock where the numbers stand; its goal is told in the description below.
        var detail = state == EntryState.Known
            ? $"{U.NumberTruncation(template.AttackExtrapolatedForLevel(level))} / {U.NumberTruncation(template.HealthExtrapolatedForLevel(level))}" : "";
        entry.Show(GameText.Translate(template.DisplayName), detail, state, template.WasJustUnlocked, Describe(state, template.UnlockGoal, () => AbilityRow(template, level)),
            (template.Id.ToString(), CatalogueArt.Portrait(template.Id)));
    }

    public static void SetItem(CompendiumEntry entry, ItemData template)
    {
        var state = template.HideUntilEncountered && !template.Encountered ? EntryState.Hidden
            : template.IsLockedInCompendium ? EntryState.Locked : EntryState.Known;
        entry.Show(GameText.Translate(template.DisplayName), "", state, template.WasJustUnlocked,
            Describe(state, template.UnlockGoal, () => template.ToSerializableItemData().GetAbilityData()),
            (template.Id.ToString(), CatalogueArt.ItemIcon(template.Id)));
    }

    public static void SetIndulgence(CompendiumEntry entry, IndulgenceData template)
    {
        var state = template.IsLockedInCompendium ? EntryState.Locked
            : !template.StartLockedInCompendium && !template.Encountered ? EntryState.Hidden : EntryState.Known;
        entry.Show(GameText.Translate(template.DisplayName), "", state, template.WasJustUnlocked,
            Describe(state, template.UnlockGoal, () => template.ToSerializableIndulgenceData().GetAbilityData()),
            (template.Id.ToString(), CatalogueArt.IndulgenceIcon(template.Id)));
    }

    public void SetPositiveCellEffect(CompendiumEntry entry, PositiveCellEffect effect)
    {
        var data = Databases?.CellEffects.CellEffects.FirstOrDefault(c => c.Id == effect);
        bool known = Prefs.BetterPrefs.HasKey(CompendiumProgress.PositiveCellKey(effect));
        // The tile has room for the picture only; the description box below tells what the effect does, as the board's cells do.
        entry.Show(GameText.Translate(data?.Name is { Length: > 0 } name ? name : PositiveCellEffectTerm(effect)), "",
            known ? EntryState.Known : EntryState.Hidden, data?.WasJustUnlocked ?? false, known ? CellEffectLine(GridSpot.PositiveTerms, effect) : ScriptLocalization.encounter_to_unlock_message,
            (effect.ToString(), CatalogueArt.CellEffectIcon(effect)));
    }

    public static void SetNegativeCellEffect(CompendiumEntry entry, NegativeCellEffect effect)
    {
        bool known = Prefs.BetterPrefs.HasKey(CompendiumProgress.NegativeCellKey(effect));
        entry.Show(GameText.Translate(NegativeCellEffectTerm(effect)), "", known ? EntryState.Known : EntryState.Hidden, false,
            known ? CellEffectLine(GridSpot.NegativeTerms, effect) : ScriptLocalization.encounter_to_unlock_message, (effect.ToString(), CatalogueArt.CellEffectIcon(effect)));
    }

    private static string CellEffectLine<T>(IReadOnlyDictionary<T, GridSpot.CellEffectTerms> table, T effect) where T : notnull =>
        table.TryGetValue(effect, out var terms) ? GridSpot.CompendiumLine(terms) : "";

    /// <summary>The name term of a good cell effect that has no entry in the cell-effect data.</summary>
    public static string PositiveCellEffectTerm(PositiveCellEffect effect) => $"cell-effect/positive/{effect}";

    /// <summary>The name term of a bad cell effect.</summary>
    public static string NegativeCellEffectTerm(NegativeCellEffect effect) => $"cell-effect/negative/{effect}";

    /// <summary>What the description box says: the ability of a known entry, the goal of a locked one, how to meet a hidden one.</summary>
    private static string Describe(EntryState state, string goal, Func<AbilityData> row) => state switch
    {
        EntryState.Hidden => ScriptLocalization.encounter_to_unlock_message,
        EntryState.Locked => ToUnlock(goal),
        _ => AbilityLine(row()),
    };

    /// <summary>"When it fires: what it does", or only the part that has a text.</summary>
    public static string AbilityLine(AbilityData row)
    {
        if (row.Type == AbilityType.None) return "";
        var trigger = AbilityTriggerText.Get(row.Trigger);
        var description = AbilityDescriptionText.Get(row);
        if (description.Length > 0) description = char.ToUpperInvariant(description[0]) + description[1..];
        return trigger.Length == 0 ? description : description.Length == 0 ? trigger : $"{trigger}: {description}";
    }

    /// <summary>A unit template's ability row at <paramref name="level"/> (its last row when it has fewer).</summary>
    public static AbilityData AbilityRow(Level1CharacterData t, int level)
    {
        int i = Math.Clamp(level - 1, 0, Math.Max(0, t.AbilityTriggers.Length - 1));
        return new AbilityData
        {
            Trigger = t.AbilityTriggers.ElementAtOrDefault(i),
            Type = t.AbilityTypes.ElementAtOrDefault(i),
            TargetingStrategy = t.AbilityTargetingStrategies.ElementAtOrDefault(i),
            Value = t.AbilityValues.ElementAtOrDefault(i) ?? "",
            DescriptionReplaceValue = t.AbilityDescriptionReplaceValues.ElementAtOrDefault(i) ?? "",
        };
    }

    private static string ToUnlock(string goal) => ScriptLocalization.to_unlock.Replace("{[amt1]}", GameText.Translate(goal));

    /// <summary>Pairs the page's active entries with <paramref name="templates"/> by position; extra entries are hidden.</summary>
    private static void Fill<T>(Transform? parent, IEnumerable<T> templates, Action<CompendiumEntry, T> set)
    {
        if (parent is null) return;
        var entries = parent.GameObject.GetComponentsInChildren<CompendiumEntry>(includeInactive: true);
        int i = 0;
        foreach (var template in templates)
        {
            if (i >= entries.Length) break;
            entries[i].GameObject.SetActive(true);
            set(entries[i++], template);
        }
        for (; i < entries.Length; i++) entries[i].GameObject.SetActive(false);
    }
}
