using Quillmarch.Engine.Core;

namespace Vantorel.Platforms;

/// <summary>Reads per-store credentials from settings (environment variables) instead of keeping them in code or data.</summary>
public static class PlatformSecrets
{
    public const string EpicClientSecretSetting = "QUILLMARCH_EPIC_CLIENT_SECRET";
    public const string GogClientSecretSetting = "QUILLMARCH_GOG_CLIENT_SECRET";

    public static string? Read(string setting)
    {
        var value = Environment.GetEnvironmentVariable(setting);
        return string.IsNullOrEmpty(value) ? null : value;
    }
}

public sealed class AndroidRuntimeConfig : DataAsset
{
}

public sealed class Ps4RuntimeConfig : DataAsset
{
}

public sealed class Ps5RuntimeConfig : DataAsset
{
}

public enum EpicStoreLogCategory
{
    AllCategories = 0,
}

public enum EpicStoreLogLevel
{
    Off = 0,
    Fatal = 1,
    Error = 2,
    Warning = 3,
    Info = 4,
    Verbose = 5,
    VeryVerbose = 6,
}

public sealed class EpicRuntimeConfig : DataAsset
{
    public bool SignInFromEditor { get; init; }

    public string? ProductId { get; init; }

    public string? SandboxId { get; init; }

    public string? DeploymentId { get; init; }

    public string? ClientId { get; init; }

    /// <summary>The client secret, from the setting <see cref="PlatformSecrets.EpicClientSecretSetting"/>; it is never kept in code or data.</summary>
    public string? ClientSecret => PlatformSecrets.Read(PlatformSecrets.EpicClientSecretSetting);

    public EpicStoreLogCategory LogCategory { get; init; }

    public EpicStoreLogLevel LogLevel { get; init; }

    public int LoginScopeFlags { get; init; }
}

public sealed class GogRuntimeConfig : DataAsset
{
    public string? GogClientId { get; init; }

    /// <summary>The client secret, from the setting <see cref="PlatformSecrets.GogClientSecretSetting"/>; it is never kept in code or data.</summary>
    public string? GogClientSecret => PlatformSecrets.Read(PlatformSecrets.GogClientSecretSetting);
}

public sealed class SteamRuntimeConfig : DataAsset
{
    public uint SteamAppId { get; init; }
}

public enum PerformanceConfiguration
{
    Invalid = 0,
    Cpu1020MhzGpu768MhzEmc1600Mhz = 65537,
    Cpu1020MhzGpu307MhzEmc1331Mhz = 131075,
    Cpu1020MhzGpu384MhzEmc1331Mhz = 131076,
}

public sealed class SwitchRuntimeConfig : DataAsset
{
    public PerformanceConfiguration HandheldPerformanceConfiguration { get; init; } = PerformanceConfiguration.Cpu1020MhzGpu307MhzEmc1331Mhz;
}
