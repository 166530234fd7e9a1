using Quillmarch.Game.Audio;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Tutorial;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Board;

public class HostDisposalTests
{
    /// <summary>
    /// A host put away in the middle of a battle, without quitting, tears its scenes down: no static is left on an
    /// object of them, nor the run record, for the next test in the process.
    /// </summary>
    [Fact]
    public void Disposing_a_host_mid_battle_leaves_no_static_set()
    {
        var fx = new BattleFixture();
        var record = GameDataManager.GameData;
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(AdvanceButton.Instance);
        Assert.NotNull(EndOfBattleDisplay.Instance);
        fx.Dispose();

        Assert.Null(GameManager.Instance);
        Assert.Null(AdvanceButton.Instance);
        Assert.Null(EndOfBattleDisplay.Instance);
        Assert.Null(FinalAnnouncement.Instance);
        Assert.Null(BattleTutorialController.Instance);
        Assert.Null(InputManager.Instance);
        Assert.Null(AudioController.Instance);
        Assert.Null(U.tils);
        Assert.NotSame(record, GameDataManager.GameData);
    }
}
