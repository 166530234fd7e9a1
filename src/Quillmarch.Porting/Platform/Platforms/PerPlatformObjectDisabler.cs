using Quillmarch.Engine.Core;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.SceneObjects;

namespace Vantorel.Platforms;

/// <summary>Hides its object on the chosen platforms once the framework has injected it, and whenever it is re-enabled.</summary>
public class PerPlatformObjectDisabler : Behaviour, ISceneInjectee
{
    [Inject] private PlatformManager? _platformManager = null;
    private Platform _disableOnPlatforms;

    public Platform DisableOnPlatforms
    {
        get => _disableOnPlatforms;
        set => _disableOnPlatforms = value;
    }

    public void OnInjected() => HideIfNeeded();

    protected override void OnEnable() => HideIfNeeded();

    private void HideIfNeeded()
    {
        if (!_platformManager.IsAlive() || !_platformManager.ContainsCurrentPlatform(_disableOnPlatforms)) return;
        GameObject.SetActive(false);
    }
}
