/*
 * Plays back a finished run's award without storing anything. ShowStats runs Fill, which puts up
 * the statistics lines and then loops over the earned experience: FillTo moves the bar, and Award
 * sends a token to the balance for each full bar. The balance starts at the award's BalanceBefore
 * and climbs in a local count, since the stored balance already holds the result. However Fill
 * ends, ShowStats puts the final balance up and brings back the next button. Scene references may
 * be absent, so they are tested before use, again after waits where they could have gone.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.Ranks;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.RunEnd;

/// <summary>
/// The end-of-run statistics: the run's four numbers come up one by one, then the experience fills the understanding
/// bar, each further bar faster. It only shows an award already stored: leaving early loses nothing, and past
/// <see cref="MaxBarsShown"/> bars the rest is shown at once.
/// </summary>
public sealed class EndStats : Behaviour
{
    /// <summary>The most bars that fill one by one; the award beyond them shows in one step.</summary>
    public const int MaxBarsShown = 12;

    /// <summary>The most chromatic aberration the filling bar adds to the screen.</summary>
    public const float MaxAberration = 0.5f;

    public Localize? Heading;
    public LocalizationParams? HighestBattleWon;
    public LocalizationParams? TotalEssenceSpent;
    public LocalizationParams? DamageDealt;
    public LocalizationParams? DamageReceived;
    public GameObject? NextButton;
    public GameObject? FullXPBar;
    /// <summary>
    /// Fill overwrites this on each run while the bar is alive; Punch returns the bar to it before
    /// every punch.
    /// </summary>
    public Vector3 ogFullXPBarScale;
    public TextRenderer? BarFillText;
    public Transform? BarFill;
    public TextRenderer? UnderstandingCountText;
    public Vector3 ogUnderstandingCountTextScale;
    public Prefab? UnderstandingParticle;
    public TextRenderer? OverkillTextMesh;
    public List<OverkillIcon> OverkillIcons = new();

    /// <summary>True once the screen has shown everything it will.</summary>
    public bool Done { get; private set; }

    /// <summary>Fills the screen with <paramref name="award"/>; the next button shows at the end whatever happens.</summary>
    public async Task ShowStats(EndOfRunAward award)
    {
        Done = false;
        try
        {
            await Fill(award);
        }
        finally
        {
            // Fill waits many times, so the screen may be destroyed before it ends; then nothing
            // is touched and Done stays false. An exception from Fill still reaches the caller
            // after this block.
            if (this.IsAlive())
            {
                // Corrects the shown count when Fill stopped early, at the bar limit or on an
                // exception.
                ShowBalance(award.BalanceAfter);
                NextButton.SetActiveIfAlive(true);
                Done = true;
            }
        }
    }

    private async Task Fill(EndOfRunAward award)
    {
        // Both scales are read before any punch of this run, because Punch resets to them.
        if (FullXPBar.IsAlive()) ogFullXPBarScale = FullXPBar!.Transform.LocalScale;
        if (UnderstandingCountText.IsAlive()) ogUnderstandingCountTextScale = UnderstandingCountText!.Transform.LocalScale;
        GameManager.Instance?.PlayerGrid?.AssociatedStore?.GameObject.SetActive(false);
        // An outcome without a heading term of its own gives null, and the heading keeps the term
        // it has.
        if (HeadingTerm(award.Outcome) is { } term && Heading.IsAlive()) Heading!.Term = term;
        if (OverkillTextMesh.IsAlive()) OverkillTextMesh!.Text = award.TotalOverkill.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < OverkillIcons.Count; i++)
            if (OverkillIcons[i].IsAlive()) OverkillIcons[i].Setup(award.Rank, award.TotalOverkill, i);

        // The order must match the numbers array below: both are read with the same index.
        LocalizationParams?[] lines = [HighestBattleWon, TotalEssenceSpent, DamageDealt, DamageReceived];
        foreach (var line in lines) line?.GameObject.SetActive(false);
        FullXPBar.SetActiveIfAlive(false);
        NextButton.SetActiveIfAlive(false);
        int balance = award.BalanceBefore;
        ShowBalance(balance);

        (int, int?)[] numbers =
        [
            (award.Wins, EndOfRunAward.WinsMultiplier), (award.TotalEssenceSpent, EndOfRunAward.EssenceMultiplier),
            (award.TotalDamageDealt, null), (award.TotalDamageTaken, null),
        ];
        for (int i = 0; i < lines.Length; i++)
        {
            // A missing line is skipped together with its pause, so the others still come up.
            if (lines[i] is not { } line || !line.IsAlive()) continue;
            line.SetParameterValue("amt1", numbers[i].Item1.ToString(CultureInfo.InvariantCulture), false);
            // Only the wins and essence lines carry a multiplier; the damage lines have null here
            // and get no second parameter.
            if (numbers[i].Item2 is { } multiplier) line.SetParameterValue("amt2", multiplier.ToString(CultureInfo.InvariantCulture), false);
            line.GameObject.SetActive(true);
            if (i < lines.Length - 1) await U.TimeScaleWait(100);
        }

        int start = award.StartXp;
        long earned = award.EarnedXp;
        SetBar(start);
        FullXPBar.SetActiveIfAlive(true);
        float fills = 1f;
        // Each pass shows one bar. With 9000 carried and 12000 earned, the first pass uses 999 and
        // leaves 11001, the second uses 9999 and leaves 1002, and the third stops at 1002/9999,
        // which equals Leftover. With nothing earned the bar just shows the carried experience.
        for (int bar = 0; earned >= 1 && this.IsAlive(); bar++)
        {
            // Bars 0 to 11 have been played by now. The bar jumps to its final rest here, and
            // ShowStats supplies the final balance.
            if (bar == MaxBarsShown)
            {
                SetBar(award.Leftover);
                return;
            }
            SetBar(start);
            await U.TimeScaleWait(100 / fills);
            // The sum is divided in 64-bit terms and capped at 1, so a ratio of 1 means this bar
            // fills completely.
            float ratio = (float)Math.Min(1.0, (start + earned) / (double)EndOfRunAward.xpToFill);
            long amount = ratio >= 1 ? EndOfRunAward.xpToFill - start : earned;
            // The duration follows the share of the bar covered, divided by the speed: 999 points
            // at speed 1 take about 0.1, a whole bar at speed 1.5 about 0.67.
            await FillTo(ratio, amount / (float)EndOfRunAward.xpToFill / fills);
            if (ratio < 1)
            {
                SetBar(award.Leftover);
                return;
            }
            SetBar(EndOfRunAward.xpToFill);
            earned -= EndOfRunAward.xpToFill - start;
            start = 0;
            await Award(++balance, fills);
            // The speed runs 1, 1.5, 2 and so on, and divides the waits and the durations of the
            // next bar.
            fills += 0.5f;
        }
    }

    private static string? HeadingTerm(BattleOutcome outcome) => outcome switch
    {
        BattleOutcome.Lose => "endstats/heading-loss",
        BattleOutcome.Honorable => "endstats/heading-honorable",
        BattleOutcome.LossInEndless => "endstats/heading-endless",
        _ => null,
    };

    /// <summary>Animates the fill to <paramref name="ratio"/>, ticking the number, the sound and the screen's aberration.</summary>
    private async Task FillTo(float ratio, float duration)
    {
        var volume = PostProcessing.Instance?.Volume;
        // Each fill starts from the same aberration, so the rise doesn't build up from bar to bar.
        if (volume is not null) volume.ChromaticAberration = PostProcessing.StartingChromaticAberrationValue;
        if (BarFill.IsAlive())
        {
            var fill = BarFill!;
            await Tweens.To(() => fill.LocalScale.X, x => fill.LocalScale = fill.LocalScale with { X = x }, ratio, duration)
                .OnUpdate(() =>
                {
                    // The text follows the animated scale, cut to a whole number: 0.5 gives 4999.
                    SetBarText((int)(fill.LocalScale.X * EndOfRunAward.xpToFill));
                    AudioController.Instance?.PlayBarFillSound();
                    if (volume is not null) volume.ChromaticAberration = Math.Clamp(volume.ChromaticAberration + 0.01f, 0, MaxAberration);
                });
        }
        // Not awaited, so the aberration fades while the award or the end of the screen goes on.
        if (volume is not null) _ = Tweens.To(() => volume.ChromaticAberration, v => volume.ChromaticAberration = v, 0, 0.5f);
    }

    /// <summary>A full bar: the bar punches, a token flies to the balance, and the balance shows one more.</summary>
    private async Task Award(int balance, float fills)
    {
        AudioController.Instance?.PlayLevelUp();
        Punch(FullXPBar?.Transform, ogFullXPBarScale);
        GameObject? token = null;
        if (UnderstandingParticle is not null && FullXPBar.IsAlive()) token = UnderstandingParticle.Instantiate(FullXPBar!.Transform.Position);
        await U.TimeScaleWait(100 / fills);
        // Either end of the flight may have gone during the wait; without both the token doesn't
        // fly, but the count still rises.
        if (token.IsAlive() && UnderstandingCountText.IsAlive())
            await token!.Transform.TweenJump(UnderstandingCountText!.Transform.Position, 0.25f, 1, 0.3f / fills);
        await U.TimeScaleWait(100 / fills);
        if (token.IsAlive()) Destroy(token!);
        Punch(UnderstandingCountText?.Transform, ogUnderstandingCountTextScale);
        ShowBalance(balance);
    }

    private static void Punch(Transform? t, Vector3 scale)
    {
        if (t is null || !t.IsAlive()) return;
        // Later bars come faster, so a punch may still be running. It is stopped and the scale
        // restored first, or the new punch would start from a distorted size.
        Tweens.Kill(t);
        t.LocalScale = scale;
        _ = t.TweenPunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.25f, 10, 1);
    }

    private void SetBar(int xp)
    {
        // Only X changes, from 0 for an empty bar to 1 for 9999.
        if (BarFill.IsAlive()) BarFill!.LocalScale = BarFill.LocalScale with { X = xp / (float)EndOfRunAward.xpToFill };
        SetBarText(xp);
    }

    private void SetBarText(int xp)
    {
        if (BarFillText.IsAlive())
            BarFillText!.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", xp, EndOfRunAward.xpToFill);
    }

    private void ShowBalance(int balance)
    {
        if (UnderstandingCountText.IsAlive()) UnderstandingCountText!.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", balance);
    }
}
