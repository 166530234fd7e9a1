using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Utilities;

public static class PersistentInstance
{
    /// <summary>
    /// Publishes <paramref name="self"/> as the one live instance and keeps its object across scene loads; a later
    /// duplicate destroys its own object instead and gets false.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance.IsAlive() && instance != self)
        {
            EngineObject.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        EngineObject.DontDestroyOnLoad(self.GameObject);
        return true;
    }
}
