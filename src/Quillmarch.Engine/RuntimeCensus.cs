using Quillmarch.Engine.Core;

namespace Quillmarch.Engine;

/// <summary>How many things a runtime holds at one moment: what a finished scene should leave none of.</summary>
public readonly record struct RuntimeCensus(int GameObjects, int Behaviours, int Waits, int Tweens, int Animators, int Voices, int InputListeners, int AssetHandles)
{
    public override string ToString() =>
        $"objects {GameObjects}, behaviours {Behaviours}, waits {Waits}, tweens {Tweens}, animators {Animators}, voices {Voices}, input listeners {InputListeners}, asset handles {AssetHandles}";
}

public sealed partial class Runtime
{
    /// <summary>Counts what the runtime holds now, destroyed objects awaiting removal included.</summary>
    public RuntimeCensus Census()
    {
        int objects = 0;
        foreach (var scene in Scenes.AllScenes())
            foreach (var root in scene.Roots)
                objects += CountTree(root.Transform);
        return new RuntimeCensus(objects, Lifecycle.BehaviourCount, Waits.Count, Tweens.Count, Animation.Count, Audio.VoiceCount, Input.ListenerCount,
            Assets.LoadedHandleCount);
    }

    private static int CountTree(Transform transform)
    {
        int count = 1;
        for (int i = 0; i < transform.ChildCount; i++) count += CountTree(transform.GetChild(i));
        return count;
    }
}
