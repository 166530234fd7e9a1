using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>The boon and curse picks of a preparation: the offer draws, the three picks and their rerolls, and the slot rows.</summary>
public partial class GameManager
{
    public const int OffersPerPick = 3;
    public const int MostDrawsPerPick = 1000;
    public const int RerollPrice = 1;

    /// <summary>The rows of indulgence slots under each board.</summary>
    public GameObject? PlayerIndulgenceSpotsRow;
    public GameObject? EnemyIndulgenceSpotsRow;

    /// <summary>The game area's gamepad navigation; each pick gives the selection back to its default control.</summary>
    public UI.Navigation.GamepadMaimGameAreaNavigationManager? gamepadMaimGameAreaNavigationManager;

    /// <summary>Draws again and shows the new offers in the pick that is waiting for the player, if any.</summary>
    private Func<Task>? _redrawPendingPick;

    /// <summary>The reroll control, shown while a pick waits for the player.</summary>
    public Indulgences.PickRerollControl? PickReroll;

    private void OpenPick(Func<Task> redraw, Action reroll, Indulgences.IndulgencePicker? playersPicker)
    {
        _redrawPendingPick = redraw;
        if (PickReroll.IsAlive()) PickReroll!.Show(reroll, playersPicker);
    }

    private void ClosePick()
    {
        _redrawPendingPick = null;
        if (PickReroll.IsAlive()) PickReroll!.Hide();
    }

    /// <summary>Draws made by the picks of this level; with the run and the level it seeds each draw, so a run repeats.</summary>
    private int _pickDraws;

    /// <summary>
    /// The run record as it stands now: a pick reads it afresh at each step, since a reroll's purchase mirrors the
    /// record into a new copy while the pick waits.
    /// </summary>
    private static SerializedGameData CurrentRun => GameDataManager.GameData;

    private Random NewPickRandom()
    {
        var run = GameDataManager.GameData;
        return new Random(StableHash.Of(run.Id + "/picks/" + run.Level + "/" + _pickDraws++));
    }

    /// <summary>Up to three weighted offers of different ids from the candidates, at most 1000 draws.</summary>
    private List<SerializableIndulgenceData> DrawOffers(List<IndulgenceData> candidates)
    {
        var random = NewPickRandom();
        var offers = new List<SerializableIndulgenceData>();
        for (int draws = 0; offers.Count < OffersPerPick && draws < MostDrawsPerPick; draws++)
        {
            candidates.RemoveAll(c => offers.Any(o => o.Id == c.Id));
            int total = candidates.Sum(static c => c.RandomWeight);
            int roll = total > 0 ? random.Next(total) : 0;
            int sum = 0;
            foreach (var candidate in candidates)
            {
                sum += candidate.RandomWeight;
                if (sum <= roll) continue;
                offers.Add(candidate.ToSerializableIndulgenceData());
                break;
            }
        }
        return offers;
    }

    /// <summary>Curse offers: the curse database less the lock below rank degree 20, the avoided ids and the non-repeatable curses the enemy holds.</summary>
    public List<SerializableIndulgenceData> DrawCurseOffers()
    {
        var enemy = EnemyGrid!;
        var candidates = CurseDatabase.Indulgences
            .Where(t => !(t.Id == IndulgenceId.CurseLock && CurrentRankDegree() < 20) && !indulgenceCurseIdsToAvoid.Contains(t.Id))
            .Where(t => t.Repeatable || !enemy.Indulgences.Any(i => i.Id == t.Id))
            .ToList();
        return DrawOffers(candidates);
    }

    /// <summary>Boon offers: the run's pool, less held non-repeatable boons, boons with nothing to act on and the avoided ids.</summary>
    public List<SerializableIndulgenceData> DrawIndulgenceOffers()
    {
        var player = PlayerGrid!;
        var run = GameDataManager.GameData;
        var units = player.GetCharacters().Select(static u => u.CharacterData).OfType<CharacterData>().ToList();
        var candidates = IndulgenceDatabase.Indulgences.Where(t =>
                run.AvailableIndulgenceIdsForThisRun.Contains(t.Id)
                && (t.Repeatable || !player.Indulgences.Any(i => i.Id == t.Id))
                && (t.Id != IndulgenceId.AdditionalItemSlotForUnitsInGrid || units.Count > 0)
                && (t.Id != IndulgenceId.WhenChosenLevelUp || units.Any(static u => u.Level < MAX_ALLOWED_CHARACTER_LEVEL))
                && !indulgenceCurseIdsToAvoid.Contains(t.Id))
            .ToList();
        return DrawOffers(candidates);
    }

    /// <summary>The separate curse pick on the enemy store's picker.</summary>
    public async Task PlayerCursePick(bool animateIn)
    {
        var enemy = EnemyGrid!;
        enemy.Indulgences = CurrentRun.EnemyCurses;
        enemy.ShowIndulgenceIconsInIndulgenceSpots();
        if (CurrentRun.StoreCurses.Count == 0) CurrentRun.StoreCurses = DrawCurseOffers();
        if (!await Offer(PickerKind.EnemyStore, enemy, () => CurrentRun.StoreCurses, () => CurrentRun.StoreCurses = DrawCurseOffers(), animateIn, "curse")) return;
        CurrentRun.EnemyCurses = enemy.Indulgences;
        CurrentRun.StoreCurses = [];
        GameDataManager.SaveGameData(_important: false);
        await U.TimeScaleWait(1000);
        gamepadMaimGameAreaNavigationManager?.DefaultNavigationSetup();
    }

    /// <summary>The separate boon pick on the player store's picker, logged as the level's indulgence choice.</summary>
    public async Task PlayerIndulgencePick(bool animateIn)
    {
        var player = PlayerGrid!;
        player.ShowIndulgenceIconsInIndulgenceSpots();
        if (CurrentRun.StoreIndulgences.Count == 0) CurrentRun.StoreIndulgences = DrawIndulgenceOffers();
        Time.TimeScale = 1;
        if (!await Offer(PickerKind.PlayerStore, player, () => CurrentRun.StoreIndulgences, () => CurrentRun.StoreIndulgences = DrawIndulgenceOffers(), animateIn, "boon")) return;
        await U.TimeScaleWait(1000);
        gamepadMaimGameAreaNavigationManager?.DefaultNavigationSetup();
        RecordIndulgenceChoice(IndulgencePickers.Current.IndulgenceIndexPicked(PickerKind.PlayerStore));
    }

    /// <summary>The linked pick: boon and curse offers side by side, one press taking a boon with its curse.</summary>
    public async Task LinkedCurseIndulgencePick(bool animateIn)
    {
        var player = PlayerGrid!;
        var enemy = EnemyGrid!;
        enemy.Indulgences = CurrentRun.EnemyCurses;
        enemy.ShowIndulgenceIconsInIndulgenceSpots();
        player.ShowIndulgenceIconsInIndulgenceSpots();
        if (CurrentRun.StoreCurses.Count == 0) CurrentRun.StoreCurses = DrawCurseOffers();
        if (CurrentRun.StoreIndulgences.Count == 0) CurrentRun.StoreIndulgences = DrawIndulgenceOffers();
        Time.TimeScale = 1;
        var pickers = IndulgencePickers.Current;
        bool curses = CurrentRun.StoreCurses.Count > 0, boons = CurrentRun.StoreIndulgences.Count > 0;
        if (!curses) Log.Warning("No curse can be offered; the linked pick goes on without one.");
        if (!boons) Log.Warning("No boon can be offered; the linked pick goes on without one.");
        if (!curses && !boons) return;

        void Show(bool animate)
        {
            if (boons) pickers.Activate(PickerKind.PlayerLinked, player, CurrentRun.StoreIndulgences, animate).Forget(this);
            if (curses) pickers.Activate(PickerKind.EnemyLinked, enemy, CurrentRun.StoreCurses, animate).Forget(this);
        }
        Show(animateIn);
        OpenPick(() =>
        {
            if (curses) CurrentRun.StoreCurses = DrawCurseOffers();
            if (boons) CurrentRun.StoreIndulgences = DrawIndulgenceOffers();
            Show(false);
            return Task.CompletedTask;
        }, RerollLinkedCurseIndulgencePick, boons ? PlayerLinkedIndulgencePicker : EnemyLinkedCursePicker);
        try
        {
            if (curses)
            {
                await WaitForPick(PickerKind.EnemyLinked);
                CurrentRun.EnemyCurses = enemy.Indulgences;
                CurrentRun.StoreCurses = [];
                GameDataManager.SaveGameData(_important: false);
            }
            if (boons) await WaitForPick(PickerKind.PlayerLinked);
        }
        finally
        {
            ClosePick();
        }
        await U.TimeScaleWait(500);
        gamepadMaimGameAreaNavigationManager?.DefaultNavigationSetup();
        if (boons) RecordIndulgenceChoice(pickers.IndulgenceIndexPicked(PickerKind.PlayerLinked));
        else GameDataManager.SaveGameData(_important: false);
    }

    /// <summary>
    /// Shows a pick's offers and waits for the choice, drawing again inside this same pick on a reroll. A pick that
    /// has nothing to offer is skipped with a warning and reports false.
    /// </summary>
    private async Task<bool> Offer(PickerKind picker, GridManager board, Func<List<SerializableIndulgenceData>> offers,
        Action redraw, bool animateIn, string what)
    {
        if (offers().Count == 0)
        {
            Log.Warning($"No {what} can be offered; the pick is skipped.");
            return false;
        }
        await IndulgencePickers.Current.Activate(picker, board, offers(), animateIn);
        OpenPick(() =>
        {
            redraw();
            return IndulgencePickers.Current.Activate(picker, board, offers(), false);
        }, picker == PickerKind.PlayerStore ? RerollPlayerIndulgencePick : RerollPlayerCursePick, board.IndulgencePicker);
        try
        {
            await WaitForPick(picker);
        }
        finally
        {
            ClosePick();
        }
        return true;
    }

    private async Task WaitForPick(PickerKind picker)
    {
        while (!IndulgencePickers.Current.IndulgenceWasPicked(picker)) await Wait.NextFrame();
    }

    /// <summary>The level's snapshot takes the player's indulgences and the log records the choice; the mirror is updated.</summary>
    private void RecordIndulgenceChoice(int indexPicked)
    {
        var run = GameDataManager.GameData;
        var snapshot = run.FinalGridCharacterAndIndulgenceDatasByLevel[run.Level];
        snapshot.Indulgences = PlayerGrid!.Indulgences;
        AppendStoreAction(new StoreAction
        {
            StoreActionType = StoreActionType.ChooseIndulgence,
            StoreIndulgences = run.StoreIndulgences,
            FromIndex = indexPicked,
            ToIndex = run.Level,
        });
        run.StoreIndulgences = [];
        GameDataManager.SaveGameData(_important: false);
    }

    public void RerollPlayerCursePick() => Reroll();

    public void RerollPlayerIndulgencePick() => Reroll();

    public void RerollLinkedCurseIndulgencePick() => Reroll();

    /// <summary>
    /// Pays 1 essence, avoids the offers on screen and has the waiting pick draw again and show the new offers; the
    /// pick goes on waiting on the same picker. Without a waiting pick, or without the essence, nothing changes.
    /// </summary>
    private void Reroll()
    {
        if (_redrawPendingPick is not { } redraw) return;
        var run = GameDataManager.GameData;
        if (!PreparationStores.Current.Buy(PlayerGrid!, RerollPrice)) return;
        var avoid = new List<IndulgenceId>();
        for (int i = 0; i < OffersPerPick; i++)
        {
            if (run.StoreIndulgences.ElementAtOrDefault(i) is { } boon) avoid.Add(boon.Id);
            if (run.StoreCurses.ElementAtOrDefault(i) is { } curse) avoid.Add(curse.Id);
        }
        indulgenceCurseIdsToAvoid = avoid;
        redraw().Forget(this);
    }

    /// <summary>Shows or hides both boards' indulgence slot rows for the rank degree; the early rank degrees' enemy holds none.</summary>
    public void ShowIndulgenceSpots()
    {
        int r = CurrentRankDegree();
        PlayerIndulgenceSpotsRow.SetActiveIfAlive(r >= START_INDULGENCES_ON_LEVEL);
        bool excluded = EXCLUDE_ENEMY_INDULGENCES_ON_LEVELS.Contains(r);
        EnemyIndulgenceSpotsRow.SetActiveIfAlive(!excluded);
        if (excluded && EnemyGrid is { } enemy) enemy.Indulgences = [];
    }
}
