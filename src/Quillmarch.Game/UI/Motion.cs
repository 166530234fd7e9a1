using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Game.UI;

/// <summary>Idle bobbing in real time: a size punch now and then, or a small move down and back.</summary>
public class Booper : Behaviour
{
    public bool Size;
    public bool UI;

    protected override void Start()
    {
        if (Size)
        {
            Tweens.Sequence()
                .AppendInterval(0.25f)
                .Append(Transform.TweenPunchScale(new Vector3(0.1f), 0.25f, vibrato: 0, elasticity: 0))
                .AppendInterval(0.25f)
                .SetLoops(-1, LoopType.Yoyo)
                .SetRealTime();
            return;
        }
        if (UI)
        {
            var rect = GetComponent<RectTransform>();
            if (rect is null)
            {
                Log.Warning($"Booper on '{Name}' moves an interface rectangle, but its object has none.");
                return;
            }
            rect.TweenAnchoredPositionY(rect.AnchoredPosition.Y - 5f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
            return;
        }
        Transform.TweenPositionY(Transform.Position.Y - 0.02f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }
}

/// <summary>Idle bobbing sideways in real time.</summary>
public class HorizontalBooper : Behaviour
{
    protected override void Start() =>
        Transform.TweenPositionX(Transform.Position.X - 0.02f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
}

/// <summary>A slow drift up and back, in real time.</summary>
public class BackgroundSine : Behaviour
{
    protected override void Start() =>
        Transform.TweenPositionY(Transform.Position.Y + 0.03f, 5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
}

/// <summary>Sweeps the material's shine across the sprite again and again, on game time.</summary>
public class ShineAnimator : Behaviour
{
    private SpriteRenderer? _sr;

    protected override void Awake() => _sr = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        if (_sr is null) return;
        _sr.Material.TweenFloat(QMPushButton.ShineLocation, 1f, 10f).SetLoops(-1, LoopType.Restart);
    }
}

/// <summary>Pulses the outline while enabled when a gamepad is in use, on game time.</summary>
public class PulseOutlineWhenEnabled : Behaviour
{
    public const string OutlineWidth = "_OutlineWidth";

    public SpriteRenderer? sr;
    public float ogOutlineWidth;

    protected override void Awake()
    {
        sr ??= GetComponent<SpriteRenderer>();
        if (sr is not null) ogOutlineWidth = sr.Material.GetFloat(OutlineWidth);
    }

    protected override void OnEnable()
    {
        if (sr is null) return;
        var material = sr.Material;
        Tweens.Kill(material);
        if (InputManager.GamepadInUse) QMPushButton.PulseOutline(material);
    }
}

/// <summary>Turns about its own z axis, <see cref="Speed"/> degrees a second of game time.</summary>
public class Rotate : Behaviour
{
    public float Speed = 100f;

    protected override void Update() => Transform.LocalRotation += Speed * Time.DeltaTime;
}

/// <summary>Moves toward a target by the fraction <see cref="LerpSpeed"/> × frame time each frame.</summary>
public class LerpFollow : Behaviour
{
    public Transform? ThingToFollow;
    public float LerpSpeed;

    protected override void Update()
    {
        if (!ThingToFollow.IsAlive()) return;
        float t = Math.Clamp(LerpSpeed * Time.DeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, ThingToFollow!.Position, t);
    }
}

/// <summary>Stands at the pointer's world position plus the offsets.</summary>
public class FollowMouse : Behaviour
{
    public float xOffset;
    public float yOffset;

    protected override void Update()
    {
        var world = Input.PointerWorldPosition;
        Transform.Position = new Vector3(world.X + xOffset, world.Y + yOffset, Transform.Position.Z);
    }
}

/// <summary>A candle's light: radius, intensity and position flicker around their values at enabling, on game time.</summary>
public class FlickeringCandleLight : Behaviour
{
    public PointLight2D? Light;
    public float flickerIntensity = 0.1f;
    public float flickerSpeed = 0.1f;
    public float minRadius = 0.5f;
    public float maxRadius = 1.5f;
    public float minIntensity = 0.5f;
    public float maxIntensity = 1.5f;
    public float positionFlickerRange = 0.1f;
    public float originalRadius;
    public float originalIntensity;
    public Vector3 originalPosition;

    private int _run;

    protected override void OnEnable()
    {
        Light ??= GetComponent<PointLight2D>();
        if (Light is not null)
        {
            originalRadius = Light.OuterRadius;
            originalIntensity = Light.Intensity;
        }
        originalPosition = Transform.Position;
        Flicker(++_run).Forget(this);
    }

    protected override void OnDisable() => _run++;

    private async Task Flicker(int run)
    {
        // A re-enable starts a new loop; the old one ends at its next turn.
        while (run == _run && this.IsAlive() && IsActiveAndEnabled)
        {
            float d = CosmeticRandom.Range(-flickerIntensity, flickerIntensity);
            if (Light.IsAlive())
            {
                Light!.OuterRadius = Math.Clamp(originalRadius + d, minRadius, maxRadius);
                Light.Intensity = Math.Clamp(originalIntensity + d, minIntensity, maxIntensity);
            }
            float dx = CosmeticRandom.Range(-positionFlickerRange, positionFlickerRange);
            float dy = CosmeticRandom.Range(-positionFlickerRange, positionFlickerRange);
            Transform.Position = originalPosition + new Vector3(dx, dy, 0);
            await Wait.Seconds(flickerSpeed);
        }
    }
}

/// <summary>Puts the sprites directly under <see cref="ChildParent"/> one sorting order above this object's sprite.</summary>
public class SetOrderOfChildSpritesAboveThis : Behaviour
{
    public Transform? ChildParent;

    protected override void OnEnable()
    {
        var own = GetComponent<SpriteRenderer>();
        if (own is null || !ChildParent.IsAlive()) return;
        foreach (var child in ChildParent!.Children)
            if (child.GetComponent<SpriteRenderer>() is { } renderer) renderer.SortingOrder = own.SortingOrder + 1;
    }
}

/// <summary>Plays the audio source of its own object, for interface events.</summary>
public class PlayAudioSource : Behaviour
{
    private AudioSource? _source;

    protected override void Start() => _source = GetComponent<AudioSource>();

    public void PlayAudio() => _source?.Play();
}

/// <summary>Gives the sprite mask on its object the sprite its sprite renderer shows, so the mask follows an animation.</summary>
public class AnimatedSpriteMask : Behaviour
{
    private SpriteRenderer? _spriteRenderer;
    private SpriteMask? _mask;

    protected override void Start()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _mask = GetComponent<SpriteMask>();
    }

    protected override void Update()
    {
        if (_spriteRenderer.IsAlive() && _mask.IsAlive()) _mask.Sprite = _spriteRenderer.Sprite;
    }
}

/// <summary>Placed on the rock backings of the scenes; it animates nothing.</summary>
public class RockBackingAnimator : Behaviour
{
}
