using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens;

/// <summary>
/// The main camera's entry and exit of a scene: a full-screen overlay whose "_FadeAmount" is the scene's
/// visibility (0 covered, 1 shown), a short zoom, the background colour, and the camera fitted to the scene's sizer.
/// </summary>
public class Transitioner : Behaviour
{
    public Renderer? TransitionRenderer;
    public Material? TransitionMaterial;

    /// <summary>Seconds of one fade.</summary>
    public float DURATION = 0.75f;

    /// <summary>The scene neither starts covered nor fades in by itself.</summary>
    public bool DontFadeIn;

    public SpriteRenderer? CameraSizer;

    /// <summary>The orthographic size at the zoomed end of a fade.</summary>
    public float ORTHO_ANIM_SIZE = 0.95f;

    /// <summary>The orthographic size that fits <see cref="CameraSizer"/> to the screen.</summary>
    public float CorrectOrthoSize;

    public Renderer? BackgroundRenderer;
    public Material? BackgroundMaterial;
    public Material? BackgroundImageMaterial;

    public event Action<int, int>? ScreenSizeChangeEvent;

    public Vector2 lastScreenSize;

    private Camera? _camera;

    private Camera? Cam => _camera ??= GetComponent<Camera>();

    protected override void Awake()
    {
        Application.RunInBackground = true;
        if (!BetterPrefs.HasKey("screenshake")) BetterPrefs.SetInt("screenshake", 1);
        ApplyCrtSetting();

        lastScreenSize = new Vector2(Application.ScreenWidth, Application.ScreenHeight);
        FitCameraToSizer();
        ScreenSizeChangeEvent += (_, _) => FitCameraToSizer();

        if (BackgroundRenderer is not null) BackgroundMaterial = BackgroundRenderer.Material;
        Time.TimeScale = 1f;
        if (TransitionRenderer is not null) TransitionMaterial = TransitionRenderer.Material;
        if (!DontFadeIn) TransitionMaterial?.SetFloat(Material.FadeAmount, 0f);
    }

    protected override void OnEnable()
    {
        if (!DontFadeIn) FadeIn().Forget(this);
    }

    protected override void Update()
    {
        var size = new Vector2(Application.ScreenWidth, Application.ScreenHeight);
        if (size == lastScreenSize) return;
        lastScreenSize = size;
        OnScreenSizeChange((int)size.X, (int)size.Y);
    }

    public virtual void OnScreenSizeChange(int Width, int Height) => ScreenSizeChangeEvent?.Invoke(Width, Height);

    /// <summary>
    /// "crtEnabled" switches the retro effects of the camera's child volume: on exactly when it is 1. A first start
    /// stores 1 and leaves the effects as authored.
    /// </summary>
    private void ApplyCrtSetting()
    {
        if (!BetterPrefs.HasKey(PostProcessing.CrtEnabledKey))
        {
            BetterPrefs.SetInt(PostProcessing.CrtEnabledKey, 1);
            return;
        }
        var volume = GetComponentInChildren<PostProcessing>(includeInactive: true);
        volume?.SetRetroEffects(BetterPrefs.GetInt(PostProcessing.CrtEnabledKey) == 1);
    }

    /// <summary>Fits the orthographic size so the whole sizer shows: its width fills a narrow screen, its height any other.</summary>
    public void FitCameraToSizer()
    {
        var cam = Cam;
        if (cam is null) return;
        if (CameraSizer is not null && Application.ScreenWidth > 0 && Application.ScreenHeight > 0)
            cam.OrthographicSize = FittedOrthoSize(CameraSizer.Bounds.Size, Application.ScreenWidth, Application.ScreenHeight);
        CorrectOrthoSize = cam.OrthographicSize;
    }

    /// <summary>
    /// The size showing all of a sizer of <paramref name="sizer"/> world units on a screen of the given pixels. The
    /// test is made at the height-filling size, so the answer does not depend on the size the camera had before.
    /// </summary>
    public static float FittedOrthoSize(Vector2 sizer, float screenWidth, float screenHeight)
    {
        float heightFit = sizer.Y / 2f;
        return 2f * heightFit * screenWidth / screenHeight < sizer.X ? sizer.X * screenHeight / screenWidth / 2f : heightFit;
    }

    public Task FadeIn()
    {
        var material = TransitionMaterial;
        if (material is not null)
        {
            Tweens.Kill(material);
            material.SetFloat(Material.FadeAmount, 0f);
        }
        AudioController.Instance?.PlayFadeInSound();

        if (BackgroundMaterial is { } background)
        {
            Tweens.Kill(background);
            background.SetColor(Material.GlowColor, Color.Black);
            var storeColor = U.tils?.ColorBackgroundStore ?? Color.Black;
            background.TweenColor(Material.GlowColor, storeColor, DURATION).SetDelay(DURATION + 0.1f);
        }

        if (Cam is { } cam)
        {
            Tweens.Kill(cam);
            cam.OrthographicSize = ORTHO_ANIM_SIZE;
            OrthoTween(cam, CorrectOrthoSize, DURATION / 1.5f).SetEase(Ease.OutQuad);
        }

        if (material is null) return Task.CompletedTask;
        return material.TweenFloat(Material.FadeAmount, 1f, DURATION).SetRealTime().AsTask();
    }

    /// <summary>Covers the scene before a transition; <paramref name="fadeOut"/> is accepted and changes nothing.</summary>
    public Task FadeOut(bool fadeOut)
    {
        AudioController.Instance?.PlayFadeOutSound();
        var material = TransitionMaterial;
        if (material is not null)
        {
            Tweens.Kill(material);
            material.SetFloat(Material.FadeAmount, 0.8f);
        }

        foreach (var light in FindObjectsOfType<PointLight2D>())
        {
            var flicker = light.GetComponent<FlickeringCandleLight>();
            if (flicker is not null)
            {
                flicker.Enabled = false;
                light.GameObject.SetActive(false);
            }
            Tweens.To(() => light.Intensity, v => light.Intensity = v, 0f, DURATION + 0.1f).SetTarget(light).SetRealTime();
        }

        if (Cam is { } cam)
        {
            Tweens.Kill(cam);
            OrthoTween(cam, ORTHO_ANIM_SIZE, DURATION / 1.5f).SetEase(Ease.OutCubic);
        }

        if (material is null) return Task.CompletedTask;
        return material.TweenFloat(Material.FadeAmount, 0.15f, DURATION).SetEase(Ease.OutCubic).SetRealTime().AsTask();
    }

    private static ValueTween<float> OrthoTween(Camera cam, float end, float duration) =>
        Tweens.To(() => cam.OrthographicSize, v => cam.OrthographicSize = v, end, duration).SetTarget(cam);

    public void ChangeBackgroundToStoreColor()
    {
        var storeColor = U.tils?.ColorBackgroundStore ?? Color.Black;
        BackgroundMaterial?.TweenColor(Material.GlowColor, storeColor, 0.5f);
    }

    public void ChangeBackgroundToBattleColor()
    {
        var image = BackgroundImage.Instance;
        if (image is null) return;
        AudioController.Instance?.PlayFadeInSound();
        BackgroundImageMaterial = image.BackgroundImageRenderer?.Material;
        if (BackgroundMaterial is { } background)
        {
            Tweens.Kill(background);
            background.TweenColor(Material.GlowColor, U.tils?.ColorBackgroundBattle ?? Color.Black, 0.01f);
        }
        BackgroundImageMaterial?.TweenFloat(Material.FadeAmount, 1f, 3f);
    }

    public void ChangeBackgroundToLostLifeBackground() =>
        BackgroundMaterial?.TweenColor(Material.GlowColor, Color.Black, 2f);

    public void EndOfAlienScene() => EndOfAlienSceneRoutine().Forget(this);

    private async Task EndOfAlienSceneRoutine()
    {
        await FadeOut(false);
        SceneManager.LoadScene(CandleScene.Name);
    }
}
