using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Screens.Attainments;

/// <summary>
/// Unlocks the game's own attainments: a held attainment is the key of its name ("unlocked"), with a
/// "WasJustUnlocked" mark that the end-of-run reveal clears. Nothing is gained in the tutorial ritual or twice.
/// </summary>
public sealed class AttainmentsController : Behaviour
{
    public const string UnlockedValue = "unlocked";
    public const string JustUnlockedSuffix = "WasJustUnlocked";
    public const string JustUnlockedValue = "woo!";

    public static AttainmentsController? Instance;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Unlocks <paramref name="attainmentName"/> unless the tutorial ritual runs or it is held already; <paramref name="alert"/> is not read.</summary>
    public void UnlockAttainment(string attainmentName, bool alert = false)
    {
        if (string.IsNullOrEmpty(attainmentName)) return;
        if (BetterPrefs.GetInt(GameDataManager.CurrentOrderKey, 0) == 0) return;
        if (BetterPrefs.HasKey(attainmentName)) return;
        BetterPrefs.SetString(attainmentName, UnlockedValue);
        BetterPrefs.SetString(attainmentName + JustUnlockedSuffix, JustUnlockedValue);
        Log.Info(attainmentName + " was just unlocked");
    }
}
