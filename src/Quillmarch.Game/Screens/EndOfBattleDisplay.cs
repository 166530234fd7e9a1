using System.Globalization;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens;

/// <summary>
/// The banner shown when a battle ends: the outcome, the wins against the wins needed, and the run's outcome mark.
/// Once shown, any key, press or gamepad button sets <see cref="clicked"/>.
/// </summary>
public class EndOfBattleDisplay : Behaviour
{
    public static EndOfBattleDisplay? Instance { get; private set; }

    public bool clicked;
    public bool IsShown;
    public GameObject? SpotlightParent;
    public GameObject? Panel;
    public TextRenderer? Title;
    public TextRenderer? WinsText;

    protected override void Awake()
    {
        Instance = this;
        Panel.SetActiveIfAlive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (IsShown && !clicked && (Input.AnyKeyDown || Input.GetMouseButtonDown(0) || (Gamepad.Current is { } pad && pad.ButtonSouth.WasPressedThisFrame)))
            clicked = true;
    }

    /// <summary>Shows the banner of the outcome and marks the run's outcome; completes once it is shown.</summary>
    public async Task ShowEndOfBattleDisplay(BattleOutcome _battleOutcome)
    {
        var run = GameDataManager.GameData;
        int needed = GameManager.ENEMY_STARTING_LIVES * GameManager.LIFE_SETS_FOR_NORMAL_VICTORY;
        string term;
        switch (_battleOutcome)
        {
            case BattleOutcome.Win when run.Wins >= needed && GameManager.CurrentRankDegree() < Utilities.U.SERPENTS_ARENA_RANK:
                term = "end-of-battle/honorable-victory";
                run.BattleOutcome = BattleOutcome.Honorable;
                break;
            case BattleOutcome.Win:
                term = "end-of-battle/victory";
                break;
            case BattleOutcome.Lose or BattleOutcome.Draw when run.Lives < 1:
                term = "end-of-battle/total-defeat";
                run.BattleOutcome = BattleOutcome.Lose;
                break;
            case BattleOutcome.Lose:
                term = "end-of-battle/defeat";
                run.BattleOutcome = BattleOutcome.Renounce;
                break;
            case BattleOutcome.Draw when run.Wins != needed:
                term = "end-of-battle/draw";
                run.BattleOutcome = BattleOutcome.Renounce;
                break;
            default:
                term = "end-of-battle/honorable-victory";
                run.BattleOutcome = BattleOutcome.Honorable;
                break;
        }
        if (Title.IsAlive()) Title.Text = GameText.Translate(term);
        if (WinsText.IsAlive())
            WinsText.Text = "WINS: " + run.Wins.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        Panel.SetActiveIfAlive(true);
        clicked = false;
        // The press that ended the last step must not count: listen from the next frame on.
        await Wait.NextFrame();
        IsShown = true;
    }

    public void Hide()
    {
        IsShown = false;
        Panel.SetActiveIfAlive(false);
    }
}
