using Quillmarch.Engine.Core;

namespace Vantorel.Achievements;

public enum PS4TrophyType
{
    Bronze = 0,
    Silver = 1,
    Gold = 2,
    Platinum = 3,
}

/// <summary>One platform achievement. Only the name and the Google Play fields are read by this build; pictures are art keys.</summary>
public sealed class Achievement : DataAsset
{
    public string? Name;
    public string? Description;
    public string? LockedDescription;
    public string? Image;
    public string? LockedImage;
    public bool IsHidden;
    public bool SteamEnabled = true;
    public string? SteamId;
    public bool EpicEnabled = true;
    public string? EpicId;
    public bool GogEnabled = true;
    public string? GogId;
    public bool PS4Enabled = true;
    public PS4TrophyType PS4TypeOfTrophy;
    public string? PS4Image;
    public int PS4Id;
    public bool PS5Enabled = true;
    public int PS5Id;
    public bool XboxGameCoreEnabled = true;
    public string? XboxGameCoreId;
    public bool IOSEnabled = true;
    public string? IOSId;
    public bool GooglePlayEnabled = true;
    public string? GooglePlayId;
}

/// <summary>A request to the achievement platform about one achievement, with an optional result callback.</summary>
public sealed class AchievementData
{
    private readonly Action<Achievement, bool>? _callback;

    public AchievementData(Achievement achievement, Action<Achievement, bool>? callback = null)
    {
        Achievement = achievement;
        _callback = callback;
    }

    public Achievement Achievement { get; }

    public void InvokeCallback(bool result) => _callback?.Invoke(Achievement, result);
}
