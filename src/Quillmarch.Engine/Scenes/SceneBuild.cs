using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Scenes;

/// <summary>A scene being built: its load, its slices still to run and the construction scope its objects wake at the end of.</summary>
internal sealed class SceneBuild(SceneSystem.PendingLoad load, Scene scene, Scene previousActive, Lifecycle.ConstructionScope construction)
{
    /// <summary>The most slices a build may take; one that goes on past them is ended as failed rather than holding frames for ever.</summary>
    public const int MaxSlices = 10_000;

    private IEnumerator<string>? _slices;
    private int _count;

    public SceneSystem.PendingLoad Load { get; } = load;

    public Scene Scene { get; } = scene;

    public Scene PreviousActive { get; } = previousActive;

    public Lifecycle.ConstructionScope Construction { get; } = construction;

    /// <summary>The part the last slice that ran has built; null before the first has ended.</summary>
    public string? LastPart { get; private set; }

    /// <summary>Runs the next slice; false once the builder has no more.</summary>
    public bool Next()
    {
        _slices ??= Load.Build(Scene).GetEnumerator();
        if (!_slices.MoveNext()) return false;
        LastPart = _slices.Current;
        if (++_count >= MaxSlices) throw new InvalidOperationException($"The build did not end within {MaxSlices} slices.");
        return true;
    }

    /// <summary>Lets go of the builder, ended or not.</summary>
    public void Close()
    {
        var slices = _slices;
        _slices = null;
        slices?.Dispose();
    }

    public string Describe() => LastPart is null ? $"Scene '{Scene.Name}' failed in its first slice." : $"Scene '{Scene.Name}' failed in the slice after '{LastPart}'.";
}
