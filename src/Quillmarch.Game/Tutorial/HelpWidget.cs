using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.RulesHelp;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tutorial;

/// <summary>
/// A help line of a tutorial panel that opens the rules help at its category. Its question mark is left out while the
/// enemy's store shows, or while the tutorial shows in its first two levels.
/// </summary>
public sealed class HelpWidget : QMPushButton
{
    /// <summary>The question mark of the line; the engine draws no inline pictures, so it is a text mark.</summary>
    public const string QUESTION_MARK_SPRITE = "(?) ";

    public WikiCategory WikiCategoryToShow;
    public TextRenderer? ThisText;
    public string OriginalString = "";

    protected override void Awake()
    {
        base.Awake();
        if (ThisText.IsAlive()) OriginalString = ThisText.Text;
    }

    protected override void Update()
    {
        base.Update();
        if (!ThisText.IsAlive()) return;
        string bare = OriginalString.Replace(QUESTION_MARK_SPRITE, "", StringComparison.Ordinal);
        // A change of language writes the line anew: that text is remembered from then on.
        if (ThisText.Text != OriginalString && ThisText.Text != bare)
        {
            OriginalString = ThisText.Text;
            bare = OriginalString.Replace(QUESTION_MARK_SPRITE, "", StringComparison.Ordinal);
        }
        ThisText.Text = HideMark() ? bare : OriginalString;
    }

    private static bool HideMark()
    {
        var gm = GameManager.Instance;
        bool enemyStore = gm?.EnemyGrid?.AssociatedStore is { } store && store.IsAlive() && store.GameObject.ActiveInHierarchy;
        bool earlyTutorial = gm?.TutorialController is { tutorialStep: >= 0 } && GameDataManager.GameData.Level < 2;
        return enemyStore || earlyTutorial;
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        Show();
    }

    /// <summary>Opens the rules help at <see cref="WikiCategoryToShow"/>.</summary>
    public void Show()
    {
        AudioController.Instance?.PlayLilBoop();
        Wiki.Instance?.ShowCategory((int)WikiCategoryToShow);
    }
}
