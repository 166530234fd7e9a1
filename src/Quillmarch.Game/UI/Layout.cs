using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.UI;

[Flags]
public enum PlatformFlags
{
    None = 0,
    Windows = 1,
    MacOS = 2,
    Linux = 4,
    Android = 8,
    iOS = 16,
    WebGL = 32,
    Switch = 64,
    PS4 = 128,
    PS5 = 256,
    XboxOne = 512,
    XboxSeriesX = 1024,
}

/// <summary>Shows the background of the rank degree in play ("currentOrder").</summary>
public class BackgroundImage : Behaviour
{
    public static BackgroundImage? Instance;

    public SpriteRenderer? BackgroundImageRenderer;
    public GameObject? CourtyardBackground;
    public GameObject? LibraryBackground;
    public GameObject? ScaryBackground;
    public GameObject? SerpentBackground;

    protected override void Awake()
    {
        Instance = this;
        foreach (var background in new[] { CourtyardBackground, LibraryBackground, ScaryBackground, SerpentBackground })
            background.SetActiveIfAlive(false);

        var shown = ForOrder(GameManager.CurrentRankDegree());
        if (!shown.IsAlive()) return;
        shown!.SetActive(true);
        BackgroundImageRenderer = shown.GetComponent<SpriteRenderer>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private GameObject? ForOrder(int order) => order switch
    {
        > 44 => SerpentBackground,
        > 35 => ScaryBackground,
        > 26 => LibraryBackground,
        _ => CourtyardBackground,
    };
}

/// <summary>Scales a background up on screens wider than 16:9 or narrower than 16:10.</summary>
public class BackgroundSizer : Behaviour
{
    public Vector3 ogScale;
    public Vector2 lastScreenSize;
    public Vector2 screenSize;

    protected override void Awake() => ogScale = Transform.LocalScale;

    protected override void Update()
    {
        screenSize = new Vector2(Application.ScreenWidth, Application.ScreenHeight);
        if (screenSize == lastScreenSize) return;
        lastScreenSize = screenSize;
        Transform.LocalScale = ogScale * ScaleFactor(screenSize.X, screenSize.Y);
    }

    /// <summary>The factor for a screen of that size.</summary>
    public static float ScaleFactor(float width, float height)
    {
        if (height <= 0) return 1f;
        float a = width / height;
        if (a > 1.778f) return a + 1f - 1.778f;
        if (a < 1.6f) return 2.6f - a;
        return 1f;
    }
}

/// <summary>Keeps its object only on the platforms flagged; this build counts as <see cref="PlatformFlags.Android"/>.</summary>
public class VisibleOnPlatforms : Behaviour
{
    public PlatformFlags visibleOnPlatforms;

    protected override void Awake() => GameObject.SetActive((visibleOnPlatforms & GetCurrentPlatformFlag()) != 0);

    public static PlatformFlags GetCurrentPlatformFlag() => PlatformFlags.Android;
}

/// <summary>A marker without behaviour.</summary>
public class HideInWebGL : Behaviour
{
}

/// <summary>Shows the objects that fit the input type in use, and again on every change of it.</summary>
public class ToggleObjectsIfGamepad : Behaviour
{
    public GameObject? ObjectToShowForKBM;
    public GameObject? ObjectToShowForController;
    public GameObject? ObjectToShowForMobile;

    private bool _subscribed;

    protected override void Start()
    {
        InputManager.OnControllerChanged += OnControllerChanged;
        _subscribed = true;
        Apply(InputManager.GamepadInUse);
    }

    // Unsubscribed when the object goes, so a destroyed toggle is never called.
    protected override void OnDestroy()
    {
        if (_subscribed) InputManager.OnControllerChanged -= OnControllerChanged;
    }

    private void OnControllerChanged(InputType type) =>
        Apply(InputManager.IsGamepadType(type));

    private void Apply(bool gamepad)
    {
        if (gamepad)
        {
            ObjectToShowForKBM.SetActiveIfAlive(false);
            ObjectToShowForController.SetActiveIfAlive(true);
            return;
        }
        bool mobile = ObjectToShowForMobile.IsAlive();
        if (mobile) ObjectToShowForMobile!.SetActive(true);
        ObjectToShowForKBM.SetActiveIfAlive(!mobile);
        ObjectToShowForController.SetActiveIfAlive(false);
    }
}

/// <summary>Keeps its interface rectangle on the screen's safe area (clear of notches and rounded corners).</summary>
public class MobileScreenSafeArea : Behaviour
{
    private RectTransform? _rect;
    private Rect _lastSafeArea;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        var safe = Application.SafeArea;
        if (safe == _lastSafeArea || !_rect.IsAlive()) return;
        float width = Application.ScreenWidth, height = Application.ScreenHeight;
        // A screen without size (a minimised window) gives no anchors; take the area once it has one.
        if (width <= 0 || height <= 0) return;
        _lastSafeArea = safe;
        _rect.AnchorMin = new Vector2(safe.X / width, safe.Y / height);
        _rect.AnchorMax = new Vector2((safe.X + safe.Width) / width, (safe.Y + safe.Height) / height);
        _rect.OffsetMin = Vector2.Zero;
        _rect.OffsetMax = Vector2.Zero;
    }
}

/// <summary>Gives the horizontal layout group on its object more room at the sides and top, once.</summary>
public class HorizontalGroupAndroidFixer : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<HorizontalLayoutGroup>() is not { } group) return;
        group.Padding.Left += 25;
        group.Padding.Right += 25;
        group.Padding.Top += 10;
    }
}
