using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens;

/// <summary>How each outcome is presented: its text fading in, the sound, the music and the punch.</summary>
public partial class EndOfBattleDisplay
{
    public const string SpotlightLayer = "Spotlight";
    private static readonly Vector3 Punch = new(0.015f, 0.015f, 0.015f);

    public void ShowLoss(GameObject? defeatText, float pitch)
    {
        FadeIn(defeatText, 2f, ShowPrompt);
        AudioController.Instance?.DuckMusic(500);
        AudioController.Instance?.SetPitch(pitch);
        AudioController.Instance?.PlayDenyWithDelay();
        PunchText(defeatText, 0.25f, 1);
    }

    private void ShowDraw()
    {
        FadeIn(DrawText, 2f, ShowPrompt);
        AudioController.Instance?.DuckMusic(500);
        AudioController.Instance?.PlayDenyWithDelay();
        PunchText(DrawText, 0.25f, 1);
    }

    public void ShowWin()
    {
        FadeIn(VictoryText, 0.5f, ShowPrompt);
        AudioController.Instance?.PlayGong();
        AudioController.Instance?.DuckMusic(1000);
        PunchText(VictoryText, 1f, 2);
    }

    /// <summary>
    /// The honourable victory. When it ends the run (its wins are all the enemy's candles) the prompt follows its
    /// text; otherwise the choice of going on in endless mode or giving up does.
    /// </summary>
    public void ShowHonorableVictory()
    {
        var run = GameDataManager.GameData;
        bool endsRun = run.Wins == GameManager.ENEMY_STARTING_LIVES * GameManager.ENEMY_LIFE_SETS;
        FadeIn(HonorableVictoryText, 2f, endsRun ? ShowPrompt : () => HonorableVictoryChoice.SetActiveIfAlive(true));
        Celebrate(HonorableVictoryText);
    }

    /// <summary>The tutorial ritual's completion; its own button leads on.</summary>
    private void ShowInitiationComplete()
    {
        FadeIn(InitiationComplete, 2f, null);
        Celebrate(InitiationComplete);
    }

    private void Celebrate(GameObject? text)
    {
        AudioController.Instance?.PlayGong();
        AudioController.Instance?.DuckMusic(1000);
        U.tils?.SetCursorSortingLayer(SpotlightLayer);
        PunchText(text, 1f, 2);
    }

    /// <summary>From here on a press answers the display.</summary>
    private void ShowPrompt()
    {
        PressAnyButtonText.SetActiveIfAlive(true);
        AcceptsPress = true;
    }

    /// <summary>Shows <paramref name="text"/> and fades its text in over <paramref name="seconds"/>, in real time; then <paramref name="done"/>.</summary>
    private static void FadeIn(GameObject? text, float seconds, Action? done)
    {
        if (!text.IsAlive())
        {
            done?.Invoke();
            return;
        }
        text.SetActive(true);
        if (text.GetComponent<TextRenderer>() is not { } renderer)
        {
            done?.Invoke();
            return;
        }
        renderer.Color = renderer.Color with { A = 0 };
        var fade = renderer.TweenFade(1f, seconds).SetRealTime();
        if (done is not null) fade.OnComplete(done);
    }

    private static void PunchText(GameObject? text, float seconds, float elasticity)
    {
        if (text.IsAlive()) text.Transform.TweenPunchScale(Punch, seconds, 10, elasticity).SetRealTime();
    }
}
