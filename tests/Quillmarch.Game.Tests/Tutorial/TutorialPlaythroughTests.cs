using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Store;
using Quillmarch.Game.Tutorial;

namespace Quillmarch.Game.Tests.Tutorial;

/// <summary>A new player's tutorial: from the first candle to the third win, by pointer presses on what the screen shows.</summary>
public class TutorialPlaythroughTests
{
    private const int MostFrames = 20_000;

    private sealed class Player(HeadlessHost host)
    {
        public readonly List<string> Steps = [];
        public readonly List<BattleOutcome> Battles = [];

        /// <summary>The battle panels seen, by level, and whether one still showed over the end of a battle.</summary>
        public readonly List<(int Level, int Panel)> BattlePanels = [];
        public bool PanelOverBattleEnd;

        /// <summary>Where the item area stood once the item step was left, against where it belongs.</summary>
        public (Vector3 At, Vector3 Home)? ItemArea;

        /// <summary>The steps in which a store caption showed while its offers were away from under it.</summary>
        public readonly HashSet<string> CaptionsOverEmptyPlaces = [];

        /// <summary>Set when the enemy showed its merge before the third battle.</summary>
        public bool EnemyMerged;
        private int _pause;

        private static Vector2 ScreenOf(Component c) => Camera.Main!.WorldToScreenPoint(c.Transform.Position);

        /// <summary>A press and release over a thing, over three frames as a hand would.</summary>
        private void Click(Component c)
        {
            var at = ScreenOf(c);
            host.MovePointer(at);
            host.Step();
            host.PressPointer(at);
            host.Step();
            host.ReleasePointer();
            host.Step();
            _pause = 10;
        }

        /// <summary>A card picked up and let go over another thing.</summary>
        private void Drag(Component from, Component to)
        {
            host.MovePointer(ScreenOf(from));
            host.Step();
            host.PressPointer(ScreenOf(from));
            host.Step(2);
            host.MovePointer(ScreenOf(to));
            host.Step(2);
            host.ReleasePointer();
            host.Step();
            _pause = 10;
        }

        private void Hover(Component c)
        {
            host.MovePointer(ScreenOf(c));
            _pause = 10;
        }

        /// <summary>One look at the screen and at most one act, then a frame.</summary>
        public void Act()
        {
            // Until the game scene's own manager is up (an earlier test's may still be remembered), only a frame passes.
            if (_pause-- > 0 || GameManager.Instance is not { } gm || !gm.IsAlive() || gm.TutorialController is not { } tutorial)
            {
                host.Step();
                return;
            }
            string step = tutorial.CurrentStepName;
            if (step.Length > 0 && (Steps.Count == 0 || Steps[^1] != step)) Steps.Add(step);
            var store = gm.PlayerGrid!.AssociatedStore!;
            var board = gm.PlayerGrid!;
            // The merge runs while the levelling step shows; it is over once the step after it is reached.
            if (step == "YouNowKnowAllYouNeed") EnemyMerged |= gm.EnemyGrid!.GetCharacters().Any(static u => u.CharacterData is { Level: 2 });
            if (step == "EssencePerPhase") ItemArea ??= (store.ItemStuff!.Transform.Position, store.OriginalItemStuffPosition);
            bool itemsAway = !store.ItemStuff!.ActiveInHierarchy || Vector3.Distance(store.ItemStuff.Transform.Position, store.OriginalItemStuffPosition) > 0.01f;
            if ((store.UnitsLabel!.ActiveInHierarchy && !store.AllyStuff!.ActiveInHierarchy) || (store.ItemsLabel!.ActiveInHierarchy && itemsAway))
                CaptionsOverEmptyPlaces.Add(step);

            // This scene's panels (an earlier test's controller may still be remembered as the instance).
            var battlePanels = gm.BattleControls?.GetComponentInChildren<BattleTutorialController>(true);
            if (battlePanels is { Shown: >= 0 and var panel } && !BattlePanels.Contains((GameDataManager.GameData.Level, panel)))
                BattlePanels.Add((GameDataManager.GameData.Level, panel));
            if (EndOfBattleDisplay.Instance is { Shown: true, clicked: false } display)
            {
                PanelOverBattleEnd |= battlePanels is { Shown: >= 0 };
                Click(display);
                return;
            }
            if (tutorial.NextButton is { } next && next.GameObject.ActiveInHierarchy && !Tweening(next))
            {
                Click(next);
                return;
            }
            if (gm.CurrentPhase == GamePhase.Store && gm.StoreOpen && !store.IsDrawing && !store.isAnimating)
            {
                var freeCell = board.GridSpots.FirstOrDefault(static s => !s.HasUnit);
                if (step == "TutorialAddAllies" && board.GetCharacters().Count < 2 && Offer(store) is { } offered && freeCell is not null)
                {
                    Drag(offered, freeCell);
                    return;
                }
                if (step == "TutorialHover" && board.GetCharacters().FirstOrDefault() is { } unit)
                {
                    Hover(unit);
                    return;
                }
                if (step == "TutorialAddItems" && store.ItemBuySpots.Select(static s => s.AssignedItem).FirstOrDefault(static i => i is not null) is { } item
                    && board.GetCharacters().FirstOrDefault() is { } holder)
                {
                    Drag(item, holder);
                    return;
                }
                // Out of the tutorial's hands the player buys what the essence covers onto free cells, then fights.
                if (step.Length == 0 && freeCell is not null && store.CharacterBuySpots
                        .Select(static s => s.AssignedCharacter).FirstOrDefault(u => u?.CharacterData is { } d && d.BuyPrice <= store.Gold) is { } buy)
                {
                    Drag(buy, freeCell);
                    return;
                }
                if (store.BattleButton is { } battle && battle.ActiveInHierarchy && battle.GetComponent<BattleButton>() is { interactable: true, clicked: false })
                {
                    Click(battle.GetComponent<BattleButton>()!);
                    return;
                }
            }
            if (gm is { CurrentPhase: GamePhase.Battle, BeginBattleButton: { ActiveInHierarchy: true } begin } && !Tweening(begin.Transform))
            {
                Click(begin.Transform);
                return;
            }
            // Turn by turn, the battle waits for the step control while autoplay is off.
            if (gm.CurrentPhase == GamePhase.Battle && AdvanceButton.Instance is { interactable: true } advance && advance.GameObject.ActiveInHierarchy)
            {
                Click(advance);
                return;
            }
            if (Time.TimeScale > 0 && gm.CurrentPhase == GamePhase.Battle && tutorial.tutorialStep < 0) Time.TimeScale = 8;
            host.Step();
        }

        private static bool Tweening(Component c) => Engine.Tweening.Tweens.IsTweening(c.Transform);

        private static Game.Units.CharacterManager? Offer(StoreManager store) =>
            store.CharacterBuySpots.Select(static s => s.AssignedCharacter).FirstOrDefault(static u => u is not null);
    }

    /// <summary>The next level opens the game scene again, as the game's own flow does; the run's end is not reached here.</summary>
    private sealed class NextLevels : IRunEndScreens
    {
        public void LoadNextLevel() => Engine.Scenes.SceneManager.LoadScene(StoreSceneBuilder.Name);

        public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats) => throw new InvalidOperationException("The tutorial run ended without its third win.");
    }

    [Fact]
    public void ANewPlayerPlaysTheTutorialFromTheFirstCandleToTheThirdWin()
    {
        using var prefs = new PrefsScope();
        using var host = new HeadlessHost();
        using var log = new CaptureLogSink();
        EngineRandom.InitState(7);
        var player = new Player(host);
        void Decided(GridManager board, BattleOutcome outcome) => player.Battles.Add(outcome);
        GridManager.BattleDecided += Decided;
        var ends = RunEndScreens.Current;
        RunEndScreens.Current = new NextLevels();
        try
        {
            GameScenes.Register();
            host.Start("candle");
            host.Step(60);
            var candle = GameObject.Find("Candle Canon")!.GetComponent<LightCandleButton>()!;
            host.Click(Camera.Main!.WorldToScreenPoint(candle.Transform.Position + new Vector3(0, 0.15f, 0)));
            host.Step(30);
            var yes = candle.TutorialPopup!.Transform.Find("Yes")!;
            host.Click(Camera.Main!.WorldToScreenPoint(yes.Position));

            // The run record and the display are statics an earlier test may have left at three wins: count this run's battles too.
            for (int frame = 0; frame < MostFrames && !(player.Battles.Count == 3 && GameDataManager.GameData.Wins == 3 && EndOfBattleDisplay.Instance is { Shown: true }); frame++)
                player.Act();

            var gm = GameManager.Instance;
            Assert.True(GameDataManager.GameData.Wins == 3, string.Join(",", player.Steps) + " | battles " + string.Join(",", player.Battles)
                + " | scene " + Engine.Scenes.SceneManager.ActiveScene.Name + " phase " + gm?.CurrentPhase + " open " + gm?.StoreOpen
                + " step " + gm?.TutorialController?.tutorialStep + " sel " + gm?.SelectedCharacter?.Name + " units " + gm?.PlayerGrid?.GetCharacters().Count
                + " items " + string.Join(";", gm!.PlayerGrid!.AssociatedStore!.ItemBuySpots.Select(static s => s.AssignedItem is { } i ? $"{i.Transform.Position} {i.GameObject.ActiveInHierarchy} {i.ItemData?.BuyPrice}" : "none"))
                + " gold " + gm.PlayerGrid.AssociatedStore.Gold
                + " | " + string.Join(" / ", log.Entries.Where(static e => e.Level >= LogLevel.Warning).Take(8).Select(static e => e.Message)));
            // The tutorial's enemies are beaten by a player who only does what the panels say.
            Assert.Equal([BattleOutcome.Win, BattleOutcome.Win, BattleOutcome.Win], player.Battles);
            Assert.Equal(0, BetterPrefs.GetInt("currentOrder"));
            Assert.Equal("done", BetterPrefs.GetString("tutorialDone"));
            // Every step was seen, in order: the player never skipped one nor met one twice.
            Assert.Equal(TutorialKit.StepNames, player.Steps);
            Assert.Equal(player.ItemArea!.Value.Home, player.ItemArea.Value.At);
            Assert.Empty(player.CaptionsOverEmptyPlaces);
            Assert.True(player.EnemyMerged);
            // The first battle explains its controls before and after Begin; the second speaks of the item; each goes with its battle.
            Assert.Equal([(0, 0), (0, 1)], player.BattlePanels.Take(2));
            Assert.Equal([(1, 3)], player.BattlePanels.Where(static p => p.Level > 0));
            Assert.False(player.PanelOverBattleEnd);
            Assert.DoesNotContain(log.Entries, static e => e.Level >= LogLevel.Error);
        }
        finally
        {
            GridManager.BattleDecided -= Decided;
            RunEndScreens.Current = ends;
        }
    }
}
