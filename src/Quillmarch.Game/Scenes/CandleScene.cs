/*
 * Assembles the candle choice scene from code. Build makes the eyes, the tutorial popup and the
 * flame controller first, because each candle's LightCandleButton is handed all of them. The rows
 * of Candles then become candles, which LinkCandles joins into one row for selection. Candles and
 * sconces share BuildCandleBody, but the sconces get a second controller that starts lit and
 * leaves their light to a flicker component. The popup's answers reach TransitionFromCandleScene
 * through its Instance when they are clicked, not while the scene is built.
 */
using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The candle scene: four candles on an altar shelf before a dark wall — the first rite (the tutorial), the canon,
/// the triad and a sealed candle — with the wall's watching eyes, two sconces and the tutorial question.
/// </summary>
public static class CandleScene
{
    public const string Name = "Candle";

    /// <summary>
    /// World height of the candle roots. Labels and locks are children of a root, so they are
    /// placed at LabelY − ShelfY = −0.215 in its local space.
    /// </summary>
    private const float ShelfY = -0.385f;
    private const float LabelY = -0.60f;

    /// <summary>
    /// One candle's data. Body and Sigil are sprite names, Term is the label's localization term,
    /// and a candle that is not Interactable also gets an unlock text.
    /// </summary>
    private sealed record CandleSpec(string Name, float X, string Body, string Sigil, string Term, bool Interactable, bool Distorted, bool Triadic);

    /// <summary>
    /// Listed left to right, which is also the order of selection. One row must be Triadic, because
    /// LinkCandles looks that row up for the default selection and a failed search would give index
    /// −1.
    /// </summary>
    private static readonly CandleSpec[] Candles =
    [
        new("Candle First Rite", -1.05f, "candle-stout", "sigil-square", "candle/first-rite", true, false, false),
        new("Candle Canon", -0.35f, "candle-tall", "sigil-star", "candle/canon", true, true, false),
        new("Candle Triad", 0.35f, "candle-red", "sigil-tri", "candle/triad", true, false, true),
        new("Candle Sealed", 1.05f, "candle-sealed", "sigil-square", "candle/sealed", false, false, false),
    ];

    private static readonly Vector2[] EyePlaces = [new(-1.52f, 0.74f), new(-0.78f, 0.9f), new(0.02f, 0.62f), new(0.86f, 0.86f), new(1.55f, 0.58f), new(-1.6f, 0.1f), new(1.62f, 0.05f)];

    public static void Build(Scene scene)
    {
        var art = SceneKit.CandleWallScene();

        new GameObject("Ambient").AddComponent<GlobalLight2D>(l =>
        {
            l.Color = Color.FromHex("#B9A0B8");
            l.Intensity = 0.55f;
            l.UnlitFromLayerName = "UI";
        });

        new GameObject("Candle Transition").AddComponent<TransitionFromCandleScene>();

        SceneKit.Text("Title", null, new Vector3(0, 0.8f, 0), TextSizes.Large, "candle/title", color: Color.FromHex("#D9A441"));
        SceneKit.Text("Hint", null, new Vector3(0, -0.86f, 0), TextSizes.Medium, "candle/hint", color: Color.FromHex("#8A7560"));

        var eyes = BuildEyes(art);
        var popup = BuildTutorialPopup(art);
        var controller = CandleAnimatorController(art);

        // The sconces start in Lit, and that clip has no light track, so the animation does not
        // overwrite the intensity that FlickeringCandleLight works on.
        var sconces = CandleAnimatorController(art, "Lit", lightTracks: false);
        BuildSconce(art, sconces, new Vector3(-1.55f, ShelfY, 0));
        BuildSconce(art, sconces, new Vector3(1.55f, ShelfY, 0));
        // ToList runs the lazy query here, once. Enumerating the bare query again would build
        // another set of candles.
        var candles = Candles.Select(spec => BuildCandle(art, controller, spec, eyes, popup)).ToList();
        LinkCandles(candles);
    }

    /// <summary>The candles in a row for the arrows and a pad, starting on the triad; a selected candle looks hovered.</summary>
    private static void LinkCandles(List<LightCandleButton> candles)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // Selecting and deselecting reuse the mouse enter and exit handlers, so both kinds of
        // input take the same path through the button.
        var controls = candles.Select(c => SceneKit.Navigable(c, c.OnMouseEnter, c.OnMouseExit, SceneKit.PressAndRelease(c))).ToList();
        SceneKit.LinkRow(controls, null, null);
        new GameObject("Candle Navigation").AddComponent<GamepadPanelUI>(p =>
        {
            // An index into Candles also fits controls, as both hold one element per candle in the
            // same order.
            p._defaultSelectable = controls[Array.FindIndex(Candles, c => c.Triadic)];
            p._mainButtons = [.. controls];
        });
    }

    /// <summary>
    /// Places the eyes fully transparent and returns their renderers, which every candle button
    /// shares. Indices 1 and 4 of the seven get the narrow sprite.
    /// </summary>
    private static SpriteRenderer[] BuildEyes(TextureAtlas art)
    {
        var eyes = new List<SpriteRenderer>();
        for (int i = 0; i < EyePlaces.Length; i++)
        {
            var go = new GameObject($"Eyes {i + 1}");
            go.Transform.Position = new Vector3(EyePlaces[i], 0);
            eyes.Add(go.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = art.GetSprite(i % 3 == 1 ? "eyes-narrow" : "eyes");
                s.Color = Color.White with { A = 0 };
                s.SortingLayerName = "UI";
            }));
        }
        return eyes.ToArray();
    }

    /// <summary>The candle's flame states: unlit, lighting (on "LightCandle"), lit, and extinguishing (on "Extinguish").</summary>
    internal static AnimatorController CandleAnimatorController(TextureAtlas art, string entry = "Unlit", bool lightTracks = true)
    {
        // The frame sprites of a state, numbered from 0: F("unlit", 3) reads flame-unlit-0 to
        // flame-unlit-2.
        Sprite[] F(string state, int n) => Enumerable.Range(0, n).Select(i => art.GetSprite($"flame-{state}-{i}")).ToArray();
        // Both binders turn the object a track points at into a setter, or null when it lacks the
        // component. The paths "Flame" and "Flame/Light" must match the child names given in
        // BuildCandleBody.
        static Func<GameObject, Action<Sprite>?> SpriteOf() => go => go.GetComponent<SpriteRenderer>() is { } r ? s => r.Sprite = s : null;
        static Func<GameObject, Action<float>?> LightOf() => go => go.GetComponent<PointLight2D>() is { } l ? v => l.Intensity = v : null;
        static Keyframe<float> K(float t, float v) => new(t, v);

        // A single step key holds the light at 0 for as long as the candle is unlit.
        var unlit = new AnimationClip("Unlit").Frames("Flame", 3f, F("unlit", 3), SpriteOf())
            .AddTrack("Flame/Light", LightOf(), float.Lerp, Interpolation.Step, K(0, 0));
        // Four frames at 10 a second last 0.4 s, which is where the light's ramp from 0.2 to 2.1
        // ends. Changing the frame count or rate means moving that key too.
        var lighting = new AnimationClip("Lighting").Frames("Flame", 10f, F("lighting", 4), SpriteOf())
            .AddTrack("Flame/Light", LightOf(), float.Lerp, Interpolation.Linear, K(0, 0.2f), K(0.4f, 2.1f));
        var lit = new AnimationClip("Lit").Frames("Flame", 8f, F("lit", 4), SpriteOf());
        // Four frames at 8 a second last 0.5 s. The first and last keys are both 1.7, so the light
        // does not jump when the loop restarts.
        if (lightTracks) lit.AddTrack("Flame/Light", LightOf(), float.Lerp, Interpolation.Linear, K(0, 1.7f), K(0.13f, 1.95f), K(0.25f, 1.6f), K(0.38f, 1.85f), K(0.5f, 1.7f));
        // Three frames at 8 a second last 0.375 s, the time at which the light reaches 0.
        var extinguishing = new AnimationClip("Extinguishing").Frames("Flame", 8f, F("extinguishing", 3), SpriteOf())
            .AddTrack("Flame/Light", LightOf(), float.Lerp, Interpolation.Linear, K(0, 1.6f), K(0.375f, 0));

        var c = new AnimatorController("Candle");
        c.AddTrigger(LightCandleButton.LightCandleTrigger);
        c.AddTrigger("Extinguish");
        // The states form a ring. The two looping states wait for a trigger, while Lighting and
        // Extinguishing play through and move on by themselves.
        c.AddState("Unlit", unlit, loop: true).AddTransition("Lighting").When(LightCandleButton.LightCandleTrigger);
        c.AddState("Lighting", lighting).AddTransition("Lit").AfterExitTime();
        c.AddState("Lit", lit, loop: true).AddTransition("Extinguishing").When("Extinguish");
        c.AddState("Extinguishing", extinguishing).AddTransition("Unlit").AfterExitTime();
        c.EntryState = entry;
        return c;
    }

    /// <summary>
    /// Builds what candles and sconces have in common: the body, a flame at its top, a light inside
    /// the flame, and the animator on the root. Top is the flame's height above the root, which
    /// BuildCandle needs for the collider.
    /// </summary>
    private static (GameObject Root, Animator Animator, float Top) BuildCandleBody(TextureAtlas art, AnimatorController controller, string name, string body, Vector3 position)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var sprite = art.GetSprite(body);
        root.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.SortingLayerName = "Candles";
        });
        float top = SceneKit.FlameTop(sprite);

        var flame = new GameObject("Flame");
        flame.Transform.SetParent(root.Transform, worldPositionStays: false);
        flame.Transform.LocalPosition = new Vector3(0, top, 0);
        flame.AddComponent<SpriteRenderer>(s =>
        {
            s.SortingLayerName = "Candles";
            s.SortingOrder = 1;
        });
        var light = new GameObject("Light");
        light.Transform.SetParent(flame.Transform, worldPositionStays: false);
        light.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        light.AddComponent<PointLight2D>(l =>
        {
            l.Color = SceneKit.Ember;
            // Dark at first; a candle's light is then driven by its clips, and BuildSconce sets
            // its own value.
            l.Intensity = 0;
            l.InnerRadius = 0.08f;
            l.OuterRadius = 1.1f;
        });
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        return (root, animator, top);
    }

    /// <summary>A lit wall candle at the side of the shelf, its light flickering.</summary>
    private static void BuildSconce(TextureAtlas art, AnimatorController controller, Vector3 position)
    {
        var (root, _, _) = BuildCandleBody(art, controller, "Sconce", "candle-stout", position);
        root.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        // Relies on the names BuildCandleBody gives the flame and its light; if either is renamed,
        // this lookup finds nothing.
        var light = root.Transform.Find("Flame/Light")!.GameObject;
        var point = light.GetComponent<PointLight2D>()!;
        point.Intensity = 1.5f;
        point.OuterRadius = 1.2f;
        light.AddComponent<FlickeringCandleLight>(f =>
        {
            // The flicker ranges lie evenly around the values set above: radius 1.05 to 1.35
            // around 1.2, intensity 1.2 to 1.8 around 1.5. Change them together.
            f.Light = point;
            f.flickerIntensity = 0.15f;
            f.flickerSpeed = 0.09f;
            f.minRadius = 1.05f;
            f.maxRadius = 1.35f;
            f.minIntensity = 1.2f;
            f.maxIntensity = 1.8f;
            f.positionFlickerRange = 0.006f;
        });
    }

    /// <summary>
    /// Builds one candle with its sigil, label, lock and optional unlock text, then adds the button
    /// last, since its configuration refers to all of these.
    /// </summary>
    private static LightCandleButton BuildCandle(TextureAtlas art, AnimatorController controller, CandleSpec spec, SpriteRenderer[] eyes, GameObject popup)
    {
        var (root, animator, top) = BuildCandleBody(art, controller, spec.Name, spec.Body, new Vector3(spec.X, ShelfY, 0));
        root.AddComponent<BoxCollider2D>(c =>
        {
            // The box reaches from 0.25 below the root to 0.2 above the flame's base, so it takes
            // in the label's centre at −0.215. With a top of 0.3 the height is 0.75 and the centre
            // 0.125, giving −0.25 to 0.5. The width of 0.5 leaves a gap of 0.2 between candles
            // spaced 0.7 apart.
            c.Size = new Vector2(0.5f, top + 0.45f);
            c.Offset = new Vector2(0, (top + 0.45f) / 2f - 0.25f);
        });

        // Not a child of the candle, so its position is in world space. It starts transparent and
        // is passed to the button as BackgroundTexture.
        var sigil = new GameObject("Sigil");
        sigil.Transform.Position = new Vector3(spec.X, 0.22f, 0);
        sigil.Transform.LocalScale = new Vector3(0.625f, 0.625f, 1);
        var sigilRenderer = sigil.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite(spec.Sigil);
            s.Color = Color.White with { A = 0 };
            s.SortingLayerName = "Default";
        });

        var label = SceneKit.Text("Label", root.Transform, new Vector3(0, LabelY - ShelfY, 0), TextSizes.Medium, spec.Term);
        label.GameObject.AddComponent<MakeChineseTextABitBigger>(m => m.changeFontSizeBy = 0.012f);

        var lockObject = new GameObject("Lock");
        lockObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        // The same spot as the label; the button receives both objects.
        lockObject.Transform.LocalPosition = new Vector3(0, LabelY - ShelfY, 0);
        lockObject.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-lock");
            s.SortingLayerName = "UI";
        });

        // Stays null for interactable candles, so code using the button's UnlockInfo has to allow
        // for that.
        GameObject? unlockInfo = null;
        if (!spec.Interactable)
        {
            var info = SceneKit.Text("Unlock Info", null, new Vector3(spec.X - 0.1f, -0.74f, 0), TextSizes.Small, "candle/sealed-info", color: Color.FromHex("#A89480"));
            info.RectSize = new Vector2(0.9f, 0.2f);
            info.WordWrap = true;
            unlockInfo = info.GameObject;
            unlockInfo.SetActive(false);
        }

        return root.AddComponent<LightCandleButton>(b =>
        {
            b.interactable = spec.Interactable;
            b.shouldPlayButtonHoverSFX = false;
            b.ButtonText = label;
            b.CandleAnimator = animator;
            b.BackgroundTexture = sigilRenderer;
            b.Eyes = eyes;
            b.UnlockInfo = unlockInfo;
            b.TextLocalize = label.GetComponent<Localize>();
            b.ButtonLock = lockObject;
            b.Distorted = spec.Distorted;
            b.Triadic = spec.Triadic;
            b.TutorialPopup = popup;
        });
    }

    /// <summary>The question asked on the first launch; an answer hides it again.</summary>
    private static GameObject BuildTutorialPopup(TextureAtlas art)
    {
        var popup = new GameObject("Tutorial Popup");
        popup.Transform.Position = new Vector3(0, 0.38f, 0);
        // Shared by the panel sprite and its collider, so the clickable area matches what is
        // drawn.
        var size = new Vector2(1.9f, 0.62f);
        popup.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = art.GetSprite("candle-panel");
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = size;
            s.SortingLayerName = "Popup";
        });
        popup.AddComponent<BoxCollider2D>(c => c.Size = size);
        var question = SceneKit.Text("Question", popup.Transform, new Vector3(0, 0.12f, 0), TextSizes.Medium, "candle/tutorial-question", layer: "Popup");
        question.RectSize = new Vector2(1.7f, 0.3f);
        question.WordWrap = true;
        question.SortingOrder = 1;

        // Instance is read at the click. If there is none, the response is skipped and the popup
        // still closes.
        var yes = AnswerButton(art, popup, "Yes", -0.42f, "candle/yes", () => TransitionFromCandleScene.Instance?.RespondYes());
        var no = AnswerButton(art, popup, "No", 0.42f, "candle/no", () => TransitionFromCandleScene.Instance?.RespondNo());
        List<Selectable> answers = [yes, no];
        SceneKit.LinkRow(answers, null, null);
        popup.AddComponent<GamepadPanelUI>(p =>
        {
            p._defaultSelectable = yes;
            p._mainButtons = [.. answers];
        });
        // Hidden only after its children and navigation are in place. The candle buttons hold the
        // reference through which it can be shown.
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Builds one answer on the popup's layer, with the button at order 2 and its label at 3, above
    /// the question's 1. The returned Selectable is what the popup's row links and default
    /// selection use.
    /// </summary>
    private static Selectable AnswerButton(TextureAtlas art, GameObject popup, string name, float x, string term, Action respond)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(popup.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(x, -0.13f, 0);
        var size = new Vector2(0.62f, 0.22f);
        var normal = art.GetSprite("candle-button");
        go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = normal;
            s.DrawMode = SpriteDrawMode.Sliced;
            s.Size = size;
            s.SortingLayerName = "Popup";
            s.SortingOrder = 2;
        });
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
        var label = SceneKit.Text("Label", go.Transform, Vector3.Zero, TextSizes.Medium, term, layer: "Popup");
        label.SortingOrder = 3;
        var button = go.AddComponent<SimpleButton>(b =>
        {
            b.KeepColor = true;
            b.SpriteNormal = normal;
            b.SpritePressed = art.GetSprite("candle-button-pressed");
            b.ButtonText = label;
            // The response is registered before the handler that hides the popup, so keep this
            // order if the response should find the popup still active.
            b.OnClick.Add(respond);
            b.OnClick.Add(() => popup.SetActive(false));
        });
        return SceneKit.Navigable(button, button.OnMouseEnter, button.OnMouseExit, SceneKit.PressAndRelease(button));
    }
}
