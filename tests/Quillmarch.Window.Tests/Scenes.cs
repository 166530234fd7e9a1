/*
 * Reads the engine's scene and selection state afresh on each call, so a wait can poll it until it
 * changes.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Window.Tests;

/// <summary>Conditions on the scene the scripts wait for and check.</summary>
internal static class Scenes
{
    /// <summary>
    /// False while a load is in progress, even if the active scene's name already matches.
    /// </summary>
    public static bool Is(string name) =>
        !SceneManager.IsLoading && SceneManager.ActiveScene.Name.Equals(name, StringComparison.OrdinalIgnoreCase);

    public static GameObject? Selected => EventSystem.Current?.CurrentSelectedGameObject;

    public static string SelectedName => Selected?.Name ?? "(nothing)";
}
