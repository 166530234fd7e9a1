using System.Globalization;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.Start;

/// <summary>The parent of the start screen's menu buttons.</summary>
public sealed class MenuButtonsParent : Behaviour
{
    public static MenuButtonsParent? Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

/// <summary>Shows the application's version.</summary>
public sealed class VersionWatermark : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<TextRenderer>() is { } text) text.Text = Application.Version + " ";
    }
}

/// <summary>Shows the completion percentage, rounded half to even, once there is any.</summary>
public sealed class PercentComplete : Behaviour
{
    public TextRenderer? percentageText;

    protected override void Awake()
    {
        percentageText ??= GetComponent<TextRenderer>();
        percentageText?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!percentageText.IsAlive()) return;
        float percent = U.CalculatePercentComplete();
        if (percent <= 0) return;
        percentageText!.Text = Format(percent);
        percentageText.GameObject.SetActive(true);
    }

    public static string Format(float percent) =>
        Math.Round(percent, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
}

/// <summary>The wins, ties and losses of the player's first won run, as "W - T - L".</summary>
public sealed class ShowCreditsRecord : Behaviour
{
    public TextRenderer? textMesh;

    protected override void Awake()
    {
        textMesh = GetComponent<TextRenderer>();
        if (textMesh is not null) textMesh.Text = "";
    }

    protected override void OnEnable()
    {
        if (textMesh.IsAlive()) textMesh!.Text = Record();
    }

    public static string Record() => string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2}",
        BetterPrefs.GetInt("totalWinsOnFirstWin", 0), BetterPrefs.GetInt("totalTiesOnFirstWin", 0), BetterPrefs.GetInt("totalLossesOnFirstWin", 0));
}

/// <summary>Hides its object while the chosen rank degree is below <see cref="RankToShowAt"/>.</summary>
public sealed class HideBeforeRank : Behaviour
{
    public int RankToShowAt;

    protected override void Start()
    {
        if (GameManager.CurrentRankDegree() < RankToShowAt) GameObject.SetActive(false);
    }
}
