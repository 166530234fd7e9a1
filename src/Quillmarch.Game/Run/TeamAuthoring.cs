using Quillmarch.Engine.Content;

namespace Quillmarch.Game.Run;

/// <summary>
/// The team-authoring switches the game scene gives its run manager, and where the recorded enemy teams are read
/// from: the content folder, or, while teams are being recorded, the folder they are recorded into.
/// </summary>
public sealed record TeamAuthoring(bool MakingEnemyTeams = false, bool RevisingEnemyTeam = false, string RevisingId = "", string? TeamFolder = null)
{
    /// <summary>A player's run: no authoring, the shipped teams.</summary>
    public static readonly TeamAuthoring Off = new();

    /// <summary>The switches the next game scene is built with.</summary>
    public static TeamAuthoring Current { get; set; } = Off;

    private ContentFolder? _teams;

    /// <summary>A file of the recorded teams ("EnemyTeamData/..."), read from the team folder when one is set, else from the content folder.</summary>
    public bool TryLoadTeamText(string path, out string text)
    {
        if (TeamFolder is null) return ContentFiles.TryLoadText(path, out text);
        _teams ??= new ContentFolder(TeamFolder);
        return _teams.TryLoadText(path, out text);
    }
}
