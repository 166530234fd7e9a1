using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.SceneObjects;

namespace Vantorel.Platforms;

/// <summary>Hides its object on the chosen platforms once the framework has injected it, and whenever it is re-enabled;
/// an interface layout around it is rebuilt at once.</summary>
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
        // The layout it was part of closes the gap at once.
        if (GameObject.GetComponentInParent<RectTransform>(includeInactive: true) is not null) Canvas.Of(GameObject)?.UpdateLayout();
    }
}
