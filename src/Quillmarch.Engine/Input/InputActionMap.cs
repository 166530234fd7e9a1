/*
 * Groups input actions into named maps and maps into one asset, and turns the binding overrides
 * made by rebinding into JSON and back. Names are unique within their list when compared without
 * case, because the add methods look for an existing match first. Enabling, disabling and removing
 * overrides pass down from asset to map to action, and the action does the work. Both levels save
 * and load through BindingOverrideJson, which identifies a binding by its action's full name and
 * its position, so renaming an action or reordering its bindings changes what saved text matches.
 */
using System.Text.Json;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Input;

/// <summary>A named set of actions, enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();

    public InputActionMap(string name) => Name = name;

    public string Name { get; }

    public InputActionAsset? Asset { get; internal set; }

    public IReadOnlyList<InputAction> Actions => _actions;

    public InputAction AddAction(string name, InputActionType type = InputActionType.Button, params string[] bindings)
    {
        if (FindAction(name) is not null) throw new ArgumentException($"Map '{Name}' already has an action '{name}'.", nameof(name));
        // The map is set before the bindings are added, rather than passing them to the
        // constructor, because AddBinding uses FullName when it warns of an unknown path:
        // "UI/Submit" instead of "Submit".
        var action = new InputAction(name, type) { ActionMap = this };
        foreach (var b in bindings) action.AddBinding(b);
        _actions.Add(action);
        return action;
    }

    /// <summary>The action of that name, ignoring case; null when absent unless <paramref name="throwIfNotFound"/>.</summary>
    public InputAction? FindAction(string name, bool throwIfNotFound = false)
    {
        var found = _actions.Find(a => string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase));
        if (found is null && throwIfNotFound) throw new ArgumentException($"Map '{Name}' has no action '{name}'.", nameof(name));
        return found;
    }

    public void Enable()
    {
        foreach (var a in _actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in _actions) a.Disable();
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var a in _actions) a.RemoveAllBindingOverrides();
    }

    public string SaveBindingOverridesAsJson() => BindingOverrideJson.Save(_actions);

    public bool LoadBindingOverridesFromJson(string json) => BindingOverrideJson.Load(json, _actions);
}

/// <summary>The game's actions: maps found by name, actions by "map/action" or by name alone.</summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> _maps = new();

    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    public IEnumerable<InputAction> AllActions => _maps.SelectMany(static m => m.Actions);

    public InputActionMap AddActionMap(string name)
    {
        if (FindActionMap(name) is not null) throw new ArgumentException($"An action map '{name}' exists already.", nameof(name));
        var map = new InputActionMap(name) { Asset = this };
        _maps.Add(map);
        return map;
    }

    public InputActionMap? FindActionMap(string name) =>
        _maps.Find(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>"map/action" looks in that map; a bare name takes the first map that has it.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        InputAction? found;
        int slash = nameOrPath.IndexOf('/');
        // Only the first slash splits, so "UI/Submit" asks map "UI" for "Submit"; an unknown map
        // gives null just as an unknown action does.
        if (slash >= 0) found = FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        else found = _maps.Select(m => m.FindAction(nameOrPath)).FirstOrDefault(static a => a is not null);
        if (found is null && throwIfNotFound) throw new ArgumentException($"No input action '{nameOrPath}'.", nameof(nameOrPath));
        return found;
    }

    public void Enable()
    {
        foreach (var m in _maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var m in _maps) m.RemoveAllBindingOverrides();
    }

    public string SaveBindingOverridesAsJson() => BindingOverrideJson.Save(AllActions);

    public bool LoadBindingOverridesFromJson(string json) => BindingOverrideJson.Load(json, AllActions);
}

/// <summary>
/// Binding overrides as JSON: <c>{"bindings":[{"action":"UI/Submit","index":0,"path":"&lt;Gamepad&gt;/buttonEast"}]}</c>.
/// Loading replaces the overrides of the actions given; entries for unknown actions or bindings are skipped
/// with a warning, and text that is not such a document changes nothing.
/// </summary>
internal static class BindingOverrideJson
{
    public static string Save(IEnumerable<InputAction> actions)
    {
        var entries = new List<Entry>();
        // An override of an empty string is saved too, since it disables the binding; only null,
        // meaning no override, is left out.
        foreach (var action in actions)
            for (int i = 0; i < action.Bindings.Count; i++)
                if (action.Bindings[i].OverridePath is { } path) entries.Add(new Entry(action.FullName, i, path));
        return JsonSerializer.Serialize(new Document(entries), Options);
    }

    public static bool Load(string json, IEnumerable<InputAction> actions)
    {
        Document? doc;
        try
        {
            // Null becomes empty text, which throws JsonException like malformed text does. The
            // JSON literal null parses to a null document instead and is caught by the check
            // below.
            doc = JsonSerializer.Deserialize<Document>(json ?? "", Options);
        }
        catch (JsonException e)
        {
            Log.Warning($"Binding overrides could not be read: {e.Message}");
            return false;
        }
        if (doc?.Bindings is null)
        {
            Log.Warning("Binding overrides could not be read: no \"bindings\" list.");
            return false;
        }
        var list = actions.ToList();
        // Old overrides go only once the text has parsed, so bad text keeps the current bindings.
        // An empty list puts these actions back on their authored paths.
        foreach (var a in list) a.RemoveAllBindingOverrides();
        foreach (var e in doc.Bindings)
        {
            if (e is null || e.Path is null) continue;
            // FullName includes the map, so text saved from the whole asset and loaded into one
            // map warns about the other maps' entries.
            var action = list.Find(a => string.Equals(a.FullName, e.Action, StringComparison.OrdinalIgnoreCase));
            // The index is checked here because ApplyBindingOverride throws when it is out of
            // range, which would stop the load halfway with the old overrides already gone.
            if (action is null || e.Index < 0 || e.Index >= action.Bindings.Count)
            {
                Log.Warning($"Binding override for '{e.Action}' #{e.Index} matches no binding and was skipped.");
                continue;
            }
            action.ApplyBindingOverride(e.Index, e.Path);
        }
        return true;
    }

    /// <summary>
    /// Property names are matched by case on reading, so a list called "Bindings" counts as
    /// missing.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private sealed record Document(List<Entry>? Bindings);

    private sealed record Entry(string? Action, int Index, string? Path);
}
