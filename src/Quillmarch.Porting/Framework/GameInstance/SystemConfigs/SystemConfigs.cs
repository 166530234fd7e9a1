namespace Vantorel.GameInstance.SystemConfigs;

/// <summary>Names the asset label of the lifetime systems.</summary>
public sealed class GlobalSystemConfig
{
    private string? lifetimeSystems = "";

    public string? LifetimeSystems
    {
        get => lifetimeSystems;
        init => lifetimeSystems = value;
    }
}

/// <summary>Names the asset label of the scene systems.</summary>
public sealed class SceneSystemConfig
{
    private string? sceneSystems = "";

    public string? SceneSystems
    {
        get => sceneSystems;
        init => sceneSystems = value;
    }
}
