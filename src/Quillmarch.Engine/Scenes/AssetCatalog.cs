/*
 * Maps string keys and labels to registered assets and counts the handles outstanding on each.
 * Loading or instantiating raises an entry's count; releasing a handle or an instance lowers it,
 * never below zero. The count is bookkeeping only: at zero the asset stays registered and
 * loadable. Work finishes synchronously, so the returned tasks are already completed or faulted.
 * The static class forwards to the catalogue of the current runtime.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Scenes;

/// <summary>A handle on a loaded asset; release it when done.</summary>
public sealed class AssetHandle<T>
{
    internal AssetHandle(string key, T asset)
    {
        Key = key;
        Asset = asset;
    }

    public string Key { get; }

    public T Asset { get; }

    public bool IsReleased { get; internal set; }
}

/// <summary>Assets by key and label: prefabs (factories) and data objects.</summary>
public sealed class AssetCatalog
{
    /// <summary>
    /// Keys are case-sensitive. Nothing here removes an entry, which the registration order
    /// promised by LoadAssetsAsync leans on.
    /// </summary>
    private readonly Dictionary<string, Entry> _byKey = new(StringComparer.Ordinal);
    /// <summary>
    /// The key each live instance was made from, so that its release finds the entry to lower.
    /// </summary>
    private readonly Dictionary<GameObject, string> _instances = new();

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Counts instances as well as loads. An instance destroyed without ReleaseInstance is still
    /// included until a later InstantiateAsync sweeps it out.
    /// </summary>
    public int LoadedHandleCount => _byKey.Values.Sum(static e => e.Handles);

    public void Register(string key, object asset, params string[] labels)
    {
        if (_byKey.ContainsKey(key)) throw new InvalidOperationException($"An asset is already registered under the key '{key}'.");
        _byKey[key] = new Entry(key, asset, labels);
    }

    public bool Contains(string key) => _byKey.ContainsKey(key);

    /// <summary>
    /// Only sets the flag; registering and loading work whether or not it has run.
    /// </summary>
    public Task InitializeAsync()
    {
        IsInitialized = true;
        return Task.CompletedTask;
    }

    public Task<AssetHandle<T>> LoadAssetAsync<T>(string key) where T : class
    {
        if (!_byKey.TryGetValue(key, out var entry))
            return Task.FromException<AssetHandle<T>>(new KeyNotFoundException($"No asset is registered under the key '{key}'."));
        // Checked before the count rises, so a load of the wrong type faults its task and leaves
        // no handle to release.
        if (entry.Asset is not T typed)
            return Task.FromException<AssetHandle<T>>(new InvalidCastException($"The asset '{key}' is a {entry.Asset.GetType().Name}, not a {typeof(T).Name}."));
        entry.Handles++;
        return Task.FromResult(new AssetHandle<T>(key, typed));
    }

    /// <summary>Every asset of type <typeparamref name="T"/> carrying the label, in registration order.</summary>
    public Task<AssetHandle<IReadOnlyList<T>>> LoadAssetsAsync<T>(string label) where T : class
    {
        var found = new List<T>();
        foreach (var entry in _byKey.Values)
        {
            if (!entry.Labels.Contains(label) || entry.Asset is not T typed) continue;
            // One returned handle raises the count of every match: a label on three assets of type
            // T adds 3 to LoadedHandleCount, and releasing that handle takes the 3 back. No match
            // gives an empty list, not a fault.
            entry.Handles++;
            found.Add(typed);
        }
        return Task.FromResult(new AssetHandle<IReadOnlyList<T>>(label, found));
    }

    public Task<GameObject> InstantiateAsync(string key, Transform? parent = null) => InstantiateAsync(key, null, parent);

    public Task<GameObject> InstantiateAsync(string key, Vector3? position, Transform? parent = null)
    {
        // An asset that is not a prefab faults like an unknown key, unlike the
        // InvalidCastException of LoadAssetAsync.
        if (!_byKey.TryGetValue(key, out var entry) || entry.Asset is not Prefab prefab)
            return Task.FromException<GameObject>(new KeyNotFoundException($"No prefab is registered under the key '{key}'."));
        // Copied to an array first, because ReleaseDead removes from the dictionary being
        // searched.
        foreach (var dead in _instances.Keys.Where(static k => k.IsDestroyed).ToArray()) ReleaseDead(dead);
        var instance = position is { } p ? prefab.Instantiate(p, parent) : prefab.Instantiate(parent);
        // Counted only after the prefab has been built, so a builder that throws leaves the count
        // as it was.
        entry.Handles++;
        _instances[instance] = key;
        return Task.FromResult(instance);
    }

    public void Release<T>(AssetHandle<T> handle)
    {
        if (handle.IsReleased)
        {
            Log.Warning($"The asset handle '{handle.Key}' was already released.");
            return;
        }
        handle.IsReleased = true;
        // T is a class in LoadAssetsAsync, so its list converts to a list of objects by
        // covariance; here the handle's Key is the label, not an asset key.
        if (handle.Asset is IReadOnlyList<object> many)
        {
            // The list test spares entries that share the label but were not loaded, being of
            // another type or registered later.
            foreach (var entry in _byKey.Values)
                if (entry.Labels.Contains(handle.Key) && many.Contains(entry.Asset) && entry.Handles > 0) entry.Handles--;
            return;
        }
        if (_byKey.TryGetValue(handle.Key, out var e) && e.Handles > 0) e.Handles--;
    }

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync(string, Transform?)"/> and releases its handle.</summary>
    public bool ReleaseInstance(GameObject instance)
    {
        // Removing the record first makes a second call return false and keeps the sweep from
        // lowering the count again.
        if (!_instances.Remove(instance, out var key)) return false;
        if (_byKey.TryGetValue(key, out var e) && e.Handles > 0) e.Handles--;
        EngineObject.Destroy(instance);
        return true;
    }

    /// <summary>An instance destroyed without <see cref="ReleaseInstance"/> gives its handle back here.</summary>
    private void ReleaseDead(GameObject instance)
    {
        if (_instances.Remove(instance, out var key) && _byKey.TryGetValue(key, out var e) && e.Handles > 0) e.Handles--;
    }

    private sealed class Entry(string key, object asset, string[] labels)
    {
        public string Key { get; } = key;
        public object Asset { get; } = asset;
        public HashSet<string> Labels { get; } = new(labels, StringComparer.Ordinal);
        public int Handles { get; set; }
    }
}

/// <summary>Static access to the current runtime's asset catalogue.</summary>
public static class Assets
{
    /// <summary>
    /// Looked up on each call, so calls follow whichever runtime is current.
    /// </summary>
    private static AssetCatalog Catalog => Runtime.Current.Assets;

    public static void Register(string key, object asset, params string[] labels) => Catalog.Register(key, asset, labels);

    public static Task InitializeAsync() => Catalog.InitializeAsync();

    public static Task<AssetHandle<T>> LoadAssetAsync<T>(string key) where T : class => Catalog.LoadAssetAsync<T>(key);

    public static Task<AssetHandle<IReadOnlyList<T>>> LoadAssetsAsync<T>(string label) where T : class => Catalog.LoadAssetsAsync<T>(label);

    public static Task<GameObject> InstantiateAsync(string key, Transform? parent = null) => Catalog.InstantiateAsync(key, parent);

    public static void Release<T>(AssetHandle<T> handle) => Catalog.Release(handle);

    public static bool ReleaseInstance(GameObject instance) => Catalog.ReleaseInstance(instance);
}
