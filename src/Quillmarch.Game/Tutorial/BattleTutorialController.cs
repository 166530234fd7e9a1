using Quillmarch.Engine.Core;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Tutorial;

/// <summary>
/// The tutorial ritual's panels during its battles, enabled with the battle controls. The first battle shows panel 0
/// until Begin is pressed, then panel 1, and from its second round panel 2 with a mark on each enemy cell that still
/// holds a unit; the second battle shows panel 3. The panels go when the battle is decided.
/// </summary>
public sealed class BattleTutorialController : Behaviour
{
    public const int FirstBattleBegun = 1;
    public const int FirstBattleRounds = 2;
    public const int SecondBattle = 3;

    public static BattleTutorialController? Instance { get; private set; }

    public GameObject?[] Tutorials = [];
    public GridSpot?[] EnemyGridSpots = [];
    public GameObject?[] DefaultAttackReticles = [];

    /// <summary>Index of the panel shown; −1 when none is.</summary>
    public int Shown { get; private set; } = -1;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        GridManager.BattleDecided -= OnBattleDecided;
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        GridManager.BattleDecided -= OnBattleDecided;
        GridManager.BattleDecided += OnBattleDecided;
        HideAll();
        if (GameManager.CurrentRankDegree() != 0) return;
        int level = GameDataManager.GameData.Level;
        if (level == 0) ShowTutorial(0);
        else if (level == 1) ShowTutorial(SecondBattle);
    }

    protected override void OnDisable()
    {
        GridManager.BattleDecided -= OnBattleDecided;
        HideAll();
    }

    protected override void Update()
    {
        if (Shown < 0 || GameManager.Instance is not { } gm || gm.CurrentPhase != GamePhase.Battle) return;
        if (Shown == 0 && gm.BeginBattleButton is { ActiveSelf: false }) ShowTutorial(FirstBattleBegun);
        else if (Shown == FirstBattleBegun && gm.PlayerGrid is { CurrentRound: >= 2 }) ShowTutorial(FirstBattleRounds);
        // The marks follow the enemies as they fall.
        else if (Shown == FirstBattleRounds) MarkOccupiedEnemyCells();
    }

    /// <summary>Shows panel <paramref name="index"/> alone (none for an index past the list); panel 2 brings the marks of the enemies left.</summary>
    public void ShowTutorial(int index)
    {
        HideAll();
        if (index < 0 || index >= Tutorials.Length) return;
        Tutorials[index].SetActiveIfAlive(true);
        Shown = index;
        if (index == FirstBattleRounds) MarkOccupiedEnemyCells();
    }

    private void MarkOccupiedEnemyCells()
    {
        for (int i = 0; i < DefaultAttackReticles.Length; i++)
            DefaultAttackReticles[i].SetActiveIfAlive(EnemyGridSpots.ElementAtOrDefault(i) is { HasUnit: true } cell && cell.IsAlive());
    }

    private void HideAll()
    {
        foreach (var panel in Tutorials) panel.SetActiveIfAlive(false);
        foreach (var reticle in DefaultAttackReticles) reticle.SetActiveIfAlive(false);
        Shown = -1;
    }

    private void OnBattleDecided(GridManager board, BattleOutcome outcome)
    {
        if (this.IsAlive()) HideAll();
    }
}
