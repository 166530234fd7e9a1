/*
 * Groups one immutable record per store, each saying whether the store is enabled and how the
 * product is identified there. Every section starts as a default record, so an entity with nothing
 * filled in has all stores disabled and no null sections.
 */
using Quillmarch.Engine.Core;

namespace Vantorel.Platforms;

/// <summary>The product's page on each store. The Android platform does not open store pages.</summary>
public sealed class StoreEntity : DataAsset
{
    public Ps4StoreEntity Ps4StoreEntity { get; init; } = new();

    public Ps5StoreEntity Ps5StoreEntity { get; init; } = new();

    public XboxGameCoreStoreEntity XboxGameCoreStoreEntity { get; init; } = new();

    public SwitchStoreEntity SwitchStoreEntity { get; init; } = new();

    public SteamStoreEntity SteamStoreEntity { get; init; } = new();

    public EpicStoreEntity EpicStoreEntity { get; init; } = new();

    public GogStoreEntity GogStoreEntity { get; init; } = new();

    public StandaloneStoreEntity StandaloneStoreEntity { get; init; } = new();
}

/// <summary>
/// Has the same shape as the Ps5 record but is a separate type, so the two never compare equal.
/// </summary>
public sealed record Ps4StoreEntity(bool IsEnabled = false, string? ProductLabel = null, uint ServiceLabel = 0);

public sealed record Ps5StoreEntity(bool IsEnabled = false, string? ProductLabel = null, uint ServiceLabel = 0);

public sealed record XboxGameCoreStoreEntity(bool IsEnabled = false, string? StoreId = null);

public sealed record SwitchStoreEntity(bool IsEnabled = false, string? StoreId = null);

/// <summary>
/// The id is a number here, so an unset one reads as 0 and not as null.
/// </summary>
public sealed record SteamStoreEntity(bool IsEnabled = false, uint StoreId = 0);

public sealed record EpicStoreEntity(bool IsEnabled = false, string? StoreUrl = null);

public sealed record GogStoreEntity(bool IsEnabled = false, string? StoreUrl = null);

public sealed record StandaloneStoreEntity(bool IsEnabled = false, string? Url = null);
