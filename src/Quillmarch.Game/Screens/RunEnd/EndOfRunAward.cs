using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Screens.RunEnd;

/// <summary>
/// What a finished run is worth: its numbers turned into experience, whole bars of 9999 into understanding, the rest
/// carried to the next run. Reckoned in 64 bits, so no sum of a long run overflows.
/// </summary>
public sealed record EndOfRunAward(
    int Rank, int Wins, BattleOutcome Outcome, int TotalEssenceSpent, int TotalDamageDealt, int TotalDamageTaken, int TotalOverkill,
    int StartXp, long EarnedXp, long BarsFilled, int Leftover, int BalanceBefore, int BalanceAfter)
{
    public const int WinsMultiplier = 999;
    public const int EssenceMultiplier = 99;
    public const int xpToFill = 9999;

    public const string CurrencyKey = "Meta_CurrencyCount";
    public const string LeftoverXpKey = "Meta_LeftoverXP";
    public const string HasGottenCurrencyKey = "Meta_HasGottenCurrency";
    public const string BestOverkillKey = "bestOverkillForRankDegree{0}";

    /// <summary>The experience a run earns: 999 a win, 99 an essence spent, one a point of damage dealt or taken.</summary>
    public static long Earned(SerializedGameData run) =>
        WinsMultiplier * (long)Math.Max(0, run.Wins) + EssenceMultiplier * (long)Math.Max(0, run.TotalEssenceSpent)
        + Math.Max(0, run.TotalDamageDealt) + (long)Math.Max(0, run.TotalDamageTaken);

    /// <summary>The award of <paramref name="earned"/> experience on top of <paramref name="startXp"/> carried over, for a balance of <paramref name="balance"/>.</summary>
    public static EndOfRunAward Of(SerializedGameData run, int rank, int startXp, long earned, int balance)
    {
        startXp = Math.Clamp(startXp, 0, xpToFill - 1);
        balance = Math.Max(0, balance);
        earned = Math.Max(0, earned);
        long total = startXp + earned;
        long bars = total / xpToFill;
        int after = (int)Math.Min(int.MaxValue, balance + bars);
        return new EndOfRunAward(rank, run.Wins, run.BattleOutcome, run.TotalEssenceSpent, run.TotalDamageDealt, run.TotalDamageTaken,
            run.TotalOverkill, startXp, earned, bars, (int)(total % xpToFill), balance, after);
    }

    public static string BestOverkillKeyFor(int rank) => string.Format(CultureInfo.InvariantCulture, BestOverkillKey, rank);

    /// <summary>
    /// Settles the run in progress once: the understanding, the carried experience and the best overkill are stored
    /// and the run record deleted in one write of the progress file, before anything is shown. A run already settled
    /// earns nothing again: in the game scene its game manager says so (a total victory deletes the record before the
    /// run is settled); elsewhere no record left means settled.
    /// </summary>
    public static EndOfRunAward Settle(SerializedGameData run, int rank)
    {
        int balance = BetterPrefs.GetInt(CurrencyKey, 0);
        int start = BetterPrefs.GetInt(LeftoverXpKey, 0);
        var gm = GameManager.Instance;
        bool settled = gm.IsAlive() ? gm.RunSettled : !BetterPrefs.HasKey(GameDataManager.GameDataKey);
        if (settled)
        {
            Log.Warning("The run was settled already; it earns nothing again.");
            return Of(run, rank, start, 0, balance);
        }
        var award = Of(run, rank, start, Earned(run), balance);
        BetterPrefs.SetInt(CurrencyKey, award.BalanceAfter);
        BetterPrefs.SetInt(LeftoverXpKey, award.Leftover);
        if (award.BarsFilled > 0) BetterPrefs.SetBool(HasGottenCurrencyKey, true);
        string best = BestOverkillKeyFor(rank);
        if (BetterPrefs.GetInt(best, 0) < run.TotalOverkill) BetterPrefs.SetInt(best, run.TotalOverkill);
        Drop();
        return award;
    }

    /// <summary>Deletes the run record and writes the progress file.</summary>
    public static void Drop()
    {
        if (GameManager.Instance is { } gm) gm.RunSettled = true;
        BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
        BetterPrefs.Save(BetterPrefs.DefaultSavePath);
    }
}
