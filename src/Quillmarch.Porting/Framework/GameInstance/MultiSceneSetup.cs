/*
 * Describes a scene change as one main scene plus further scenes, and decides whether a setup is
 * usable and whether two setups mean the same scenes. The main scene comes either by name or by
 * catalogue reference; Validate accepts exactly one of the two and logs the reason otherwise.
 * IsEquivalentTo matches setups across both forms, setting a reference against a plain name
 * through the scene name authored beside it. The other scenes are compared as counted names, so
 * their order plays no part.
 */
using Quillmarch.Engine;
using Vantorel.Collections;
using Vantorel.DebugLog;

namespace Vantorel.GameInstance;

/// <summary>The catalogue asset behind a scene reference: the name of the scene it loads.</summary>
public sealed record SceneAsset(string SceneName);

/// <summary>A reference to a scene through the asset catalogue, by key.</summary>
public sealed record SceneAssetReference(string AssetGuid)
{
    /// <summary>Present and known to the catalogue as a scene asset.</summary>
    public static bool IsUsable(SceneAssetReference? reference) =>
        reference is not null && !string.IsNullOrEmpty(reference.AssetGuid) && Runtime.HasCurrent &&
        Runtime.Current.Assets.Contains(reference.AssetGuid);

    public override string ToString() => $"SceneAssetReference({AssetGuid})";
}

/// <summary>One main scene that replaces the loaded ones plus further scenes loaded beside it, by name or by reference.</summary>
public sealed class MultiSceneSetup : IStorageCallbacks
{
    private SceneAssetReference? _mainSceneAddress;
    private List<SceneAssetReference> _otherSceneAddresses = new();
    private string _mainSceneName = "";
    private List<string> _otherSceneNames = new();
    private string _addressedMainSceneName = "";
    private List<string> _otherAddressedSceneNames = new();

    public string MainSceneName
    {
        get => _mainSceneName;
        set => _mainSceneName = value ?? "";
    }

    public List<string> OtherSceneNames
    {
        get => _otherSceneNames;
        // The list is kept as passed, not copied, so later changes by the caller show here. Null
        // becomes an empty list, so the loops over it need no check.
        set => _otherSceneNames = value ?? new List<string>();
    }

    public SceneAssetReference? MainSceneAddress
    {
        get => _mainSceneAddress;
        set => _mainSceneAddress = value;
    }

    public List<SceneAssetReference> OtherSceneAddresses
    {
        get => _otherSceneAddresses;
        set => _otherSceneAddresses = value ?? new List<SceneAssetReference>();
    }

    /// <summary>The scene name behind <see cref="MainSceneAddress"/>, as authored.</summary>
    public string AddressedMainSceneName
    {
        get => _addressedMainSceneName;
        set => _addressedMainSceneName = value ?? "";
    }

    /// <summary>The scene names behind <see cref="OtherSceneAddresses"/>, as authored.</summary>
    public List<string> OtherAddressedSceneNames
    {
        get => _otherAddressedSceneNames;
        set => _otherAddressedSceneNames = value ?? new List<string>();
    }

    // The editor writes the addressed names into the asset; at run time the storage hooks and the refresh have nothing to do.
    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
    }

    public void RefreshSceneNames()
    {
    }

    private static bool IsBlank(string? name) => string.IsNullOrWhiteSpace(name);

    public bool IsMainSceneValid() => !IsBlank(_mainSceneName);

    /// <summary>
    /// Depends on the running catalogue as well as on the field: while Runtime has no current
    /// instance, a setup with only a reference counts as having no main scene.
    /// </summary>
    public bool IsMainSceneAddressValid() => SceneAssetReference.IsUsable(_mainSceneAddress);

    public bool HasMultipleMainScenes() => IsMainSceneValid() && IsMainSceneAddressValid();

    public bool HasNoMainScene() => !IsMainSceneValid() && !IsMainSceneAddressValid();

    /// <summary>
    /// True when exactly one form of main scene counts. A name beside a reference unknown to the
    /// catalogue still passes, since only usable references are considered.
    /// </summary>
    public bool IsValid() => !HasMultipleMainScenes() && !HasNoMainScene();

    public bool Validate()
    {
        if (HasMultipleMainScenes())
        {
            VDebug.LogErrorFormat("{0} has multiple main scenes set: {1} and {2}.", this, _mainSceneName, _mainSceneAddress);
            return false;
        }
        if (HasNoMainScene())
        {
            VDebug.LogErrorFormat("{0} has no main scene set.", this);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The name is tried before the reference. When this setup has no main scene, the other must
    /// have none either, and the further scenes are not compared.
    /// </summary>
    public bool IsEquivalentTo(MultiSceneSetup other)
    {
        if (IsMainSceneValid()) return IsMainSceneEquivalentTo(other) && AreOtherScenesEquivalentTo(other);
        if (IsMainSceneAddressValid()) return IsMainSceneAddressEquivalentTo(other) && AreOtherScenesEquivalentTo(other);
        return other.HasNoMainScene();
    }

    private bool IsMainSceneEquivalentTo(MultiSceneSetup other)
    {
        if (other.IsMainSceneValid()) return _mainSceneName == other._mainSceneName;
        if (other.IsMainSceneAddressValid()) return _mainSceneName == other._addressedMainSceneName;
        return HasNoMainScene();
    }

    /// <summary>
    /// Two references match by key, so different keys leading to the same scene name do not match.
    /// Against a plain name the authored name decides: a reference authored as "Hub" equals a setup
    /// naming "Hub".
    /// </summary>
    private bool IsMainSceneAddressEquivalentTo(MultiSceneSetup other)
    {
        if (other.IsMainSceneValid()) return _addressedMainSceneName == other._mainSceneName;
        if (other.IsMainSceneAddressValid()) return _mainSceneAddress!.AssetGuid == other._mainSceneAddress!.AssetGuid;
        return HasNoMainScene();
    }

    private bool AreOtherScenesEquivalentTo(MultiSceneSetup other)
    {
        var mine = CountOtherScenes();
        var theirs = other.CountOtherScenes();
        return HasSameValuesAs(mine, theirs);
    }

    /// <summary>
    /// Names and authored reference names go into one count, so a scene matches whichever way it is
    /// listed: names [A, B] with reference names [A] give A=2, B=1, equal to names [B, A, A].
    /// </summary>
    private Dictionary<string, int> CountOtherScenes()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        IncrementScenesCounts(counts, _otherSceneNames);
        IncrementScenesCounts(counts, _otherAddressedSceneNames);
        return counts;
    }

    private static void IncrementScenesCounts(Dictionary<string, int> counts, IEnumerable<string> names)
    {
        foreach (var name in names) IncrementSceneCount(counts, name);
    }

    private static void IncrementSceneCount(Dictionary<string, int> counts, string name) =>
        counts[name] = counts.GetValueOrDefault(name) + 1;

    /// <summary>
    /// Equal sizes plus each pair of a found in b is enough, as b then has no room for a further
    /// key. A=2 against A=1 fails on the count; A=1 against A=1, B=1 fails on the size.
    /// </summary>
    private static bool HasSameValuesAs(Dictionary<string, int> a, Dictionary<string, int> b) =>
        a.Count == b.Count && a.All(pair => HasPair(b, pair));

    private static bool HasPair(Dictionary<string, int> counts, KeyValuePair<string, int> pair) =>
        counts.TryGetValue(pair.Key, out var n) && n == pair.Value;

    public override string ToString() => $"MultiSceneSetup({(IsBlank(_mainSceneName) ? _mainSceneAddress?.ToString() ?? "" : _mainSceneName)})";
}

/// <summary>A system that takes the loading of a scene change over.</summary>
public interface ISceneChangingSystem
{
    Task ChangeScene(MultiSceneSetup setup);
}
